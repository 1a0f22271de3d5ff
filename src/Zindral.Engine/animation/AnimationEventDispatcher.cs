/*
 * Looks up, by reflection, a method with the event's name on each live component and invokes it
 * with the event value that fits its parameter. Send drives this, Find picks the method once per
 * type and name, and Argument picks the value.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Zindral.Engine;

/// <summary>Calls a clip event's method by name on the components of the animator's object.</summary>
internal static class AnimationEventDispatcher
{
    /// <summary>
    /// Misses are stored as null, so a type without the method is not searched again.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> methods = new();
    private static readonly Type[] accepted = [typeof(string), typeof(float), typeof(int), typeof(AnimationEvent)];

    public static void Send(Animator animator, in AnimationEvent e)
    {
        var obj = animator.SceneObject;
        var received = false;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            var method = methods.GetOrAdd((c.GetType(), e.FunctionName), static key => Find(key.Item1, key.Item2));
            if (method == null) continue;
            // Set before the call, so a receiver that throws still counts as found.
            received = true;
            // Reflection wraps what the method throws, so the inner exception is logged and the
            // remaining components still get the event.
            try
            {
                var parameters = method.GetParameters();
                if (parameters.Length == 0) method.Invoke(c, null);
                else method.Invoke(c, [Argument(parameters[0].ParameterType, e)]);
            }
            catch (TargetInvocationException ex)
            {
                Log.Error($"animation event {e.FunctionName} of {c.GetType().Name} on '{obj.Name}' failed: {ex.InnerException}");
            }
        }
        if (!received && animator.Controller is { } controller && controller.FirstTime(e.FunctionName))
            Log.Warning($"animation event '{e.FunctionName}' of controller '{controller.Name}' has no receiver on '{obj.Name}'");
    }

    /// <summary>
    /// The last case passes the event itself, which holds because Find admits only the four
    /// accepted types.
    /// </summary>
    private static object Argument(Type type, in AnimationEvent e) =>
        type == typeof(string) ? e.StringParameter ?? "" :
        type == typeof(float) ? e.FloatParameter :
        type == typeof(int) ? e.IntParameter : e;

    private static MethodInfo? Find(Type type, string name)
    {
        // DeclaredOnly with the walk up the base types finds private methods of base classes too
        // and prefers the most derived match. The walk stops before Component, so its own methods
        // cannot be called.
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
            foreach (var m in t.GetMethods(flags))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                var p = m.GetParameters();
                if (p.Length == 0 || (p.Length == 1 && Array.IndexOf(accepted, p[0].ParameterType) >= 0)) return m;
            }
        return null;
    }
}
