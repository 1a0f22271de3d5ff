using System.Runtime.CompilerServices;
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Zindral.Engine;

/// <summary>
/// Copies components for <see cref="SceneObject.Instantiate"/>: a field-by-field copy whose references
/// into the copied hierarchy are redirected to the copies, and whose lists and arrays are new.
/// </summary>
internal static class ObjectCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldsByType = new();
    [ThreadStatic] private static Dictionary<object, object>? remapping;
    /// <summary>
    /// Looks up the map when called, not when created, so it works only during CopyForInstance and
    /// on the same thread.
    /// </summary>
    private static readonly Func<object, object> remapCurrent = static o => remapping!.TryGetValue(o, out var m) ? m : o;

    public static Component CloneComponent(Component source) => source.CopyForClone();

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void FixReferences(Component copy, Component original, Dictionary<object, object> map)
    {
        foreach (var field in FieldsOf(copy.GetType()))
        {
            var value = field.GetValue(copy);
            if (value == null) continue;
            var replaced = Remap(value, map);
            if (!ReferenceEquals(replaced, value)) field.SetValue(copy, replaced);
        }
        // A throwing OnCloned is logged here, so the remaining copies still get their references
        // fixed.
        try
        {
            copy.OnCloned(original);
        }
        catch (Exception e)
        {
            Log.Error($"OnCloned of {copy.GetType().Name} on '{copy.SceneObject?.Name}' failed: {e}");
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static object Remap(object value, Dictionary<object, object> map)
    {
        if (map.TryGetValue(value, out var mapped)) return mapped;
        switch (value)
        {
            case ICopiedOnInstantiate copied:
            {
                // One delegate for every copy: a closure per copied event would be garbage by the thousand per level.
                var outer = remapping;
                remapping = map;
                try
                {
                    return copied.CopyForInstance(remapCurrent);
                }
                finally
                {
                    remapping = outer;
                }
            }
            case Array array when array.Rank == 1:
            {
                var copy = (Array)array.Clone();
                if (!array.GetType().GetElementType()!.IsValueType)
                    for (var i = 0; i < copy.Length; i++)
                    {
                        var e = copy.GetValue(i);
                        if (e != null && map.TryGetValue(e, out var m)) copy.SetValue(m, i);
                    }
                return copy;
            }
            case IList list when ListCopier(value.GetType()) is { } copyList:
                return copyList(list, map);
            default:
                return value;
        }
    }

    /// <summary>Copies a <c>List&lt;T&gt;</c> with its elements remapped; null for every other type. One per type, made once.</summary>
    private static Func<IList, Dictionary<object, object>, IList>? ListCopier(Type type) => listCopiers.GetOrAdd(type, static t =>
        t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)
            ? typeof(ObjectCloner).GetMethod(nameof(CopyList), BindingFlags.NonPublic | BindingFlags.Static)!
                .MakeGenericMethod(t.GetGenericArguments()[0])
                .CreateDelegate<Func<IList, Dictionary<object, object>, IList>>()
            : null);

    private static readonly ConcurrentDictionary<Type, Func<IList, Dictionary<object, object>, IList>?> listCopiers = new();

    private static IList CopyList<T>(IList source, Dictionary<object, object> map)
    {
        var list = (List<T>)source;
        var copy = new List<T>(list.Count);
        foreach (var e in list)
            copy.Add(e != null && !typeof(T).IsValueType && map.TryGetValue(e, out var m) ? (T)m : e);
        return copy;
    }

    private static FieldInfo[] FieldsOf(Type type) => fieldsByType.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var k = t; k != null && k != typeof(Component); k = k.BaseType)
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (MayHoldRemapped(f.FieldType)) fields.Add(f);
        return fields.ToArray();
    });

    /// <summary>
    /// Whether a field of this type may hold something <see cref="Remap"/> replaces. A sealed type
    /// that is none of those (a sprite, a clip) never does: a level's copies skip looking at it.
    /// </summary>
    private static bool MayHoldRemapped(Type type)
    {
        if (type.IsValueType || type == typeof(string) || typeof(Delegate).IsAssignableFrom(type)) return false;
        if (!type.IsSealed) return true;
        return typeof(Component).IsAssignableFrom(type) || type == typeof(SceneObject) || type == typeof(Transform)
            || typeof(ICopiedOnInstantiate).IsAssignableFrom(type) || type.IsArray || typeof(IList).IsAssignableFrom(type);
    }
}
