using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Zindral.Net;

/// <summary>
/// Named values of a room or a player, and the set of changes reported when some of them change.
/// Writing the null value under a key removes that key when the change is applied.
/// </summary>
public sealed class NetProperties : IReadOnlyDictionary<string, NetValue>
{
    private readonly Dictionary<string, NetValue> _values;

    public NetProperties() => _values = new Dictionary<string, NetValue>(StringComparer.Ordinal);

    public NetProperties(NetProperties source) =>
        _values = new Dictionary<string, NetValue>(source._values, StringComparer.Ordinal);

    public NetValue this[string key]
    {
        get => _values.TryGetValue(key, out var v) ? v : NetValue.Null;
        set => _values[key] = value;
    }

    public int Count => _values.Count;
    public IEnumerable<string> Keys => _values.Keys;
    public IEnumerable<NetValue> Values => _values.Values;

    public bool ContainsKey(string key) => _values.ContainsKey(key);

    public bool TryGetValue(string key, [MaybeNullWhen(false)] out NetValue value) => _values.TryGetValue(key, out value);

    public bool Remove(string key) => _values.Remove(key);

    public void Clear() => _values.Clear();

    /// <summary>The value as a 32-bit integer (bytes and shorts widen), or the fallback when absent or not a number.</summary>
    public int GetInt(string key, int fallback = 0) =>
        _values.TryGetValue(key, out var v) && v.Type is NetValueType.Int or NetValueType.Short or NetValueType.Byte
            ? v.AsInt()
            : fallback;

    public bool GetBool(string key, bool fallback = false) =>
        _values.TryGetValue(key, out var v) && v.Type == NetValueType.Bool ? v.AsBool() : fallback;

    public float GetFloat(string key, float fallback = 0f) =>
        _values.TryGetValue(key, out var v) && v.Type is NetValueType.Float or NetValueType.Int or NetValueType.Short or NetValueType.Byte
            ? v.AsFloat()
            : fallback;

    public string? GetString(string key, string? fallback = null) =>
        _values.TryGetValue(key, out var v) && v.Type == NetValueType.String ? v.AsString() : fallback;

    /// <summary>Applies a change set: null values remove their key, others replace or add.</summary>
    public void Merge(NetProperties changes)
    {
        foreach (var (key, value) in changes._values)
        {
            if (value.IsNull) _values.Remove(key);
            else _values[key] = value;
        }
    }

    public Dictionary<string, NetValue>.Enumerator GetEnumerator() => _values.GetEnumerator();

    IEnumerator<KeyValuePair<string, NetValue>> IEnumerable<KeyValuePair<string, NetValue>>.GetEnumerator() => _values.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _values.GetEnumerator();
}
