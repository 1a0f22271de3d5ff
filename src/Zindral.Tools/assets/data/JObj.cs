namespace Zindral.Tools.Assets;

/// <summary>An ordered JSON object for <see cref="JsonOut"/>: keys keep the order they were added in.</summary>
public sealed class JObj : List<KeyValuePair<string, object?>>
{
    public JObj Set(string key, object? value)
    {
        Add(new KeyValuePair<string, object?>(key, value));
        return this;
    }
}
