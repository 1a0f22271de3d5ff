using Zindral.Engine;

namespace Zindral.Desktop;

/// <summary>Picks the menu layer: the Myra one (<c>MyraUiLayer</c>) when the host has it, else none.</summary>
public static class UiLayerFactory
{
    public const string MyraTypeName = "MyraUiLayer";

    public static IUiLayer Create()
    {
        // Found by name: the menu layer lives beside this host and may not exist in every build.
        foreach (var type in typeof(UiLayerFactory).Assembly.GetTypes())
        {
            if (type.Name != MyraTypeName || !typeof(IUiLayer).IsAssignableFrom(type) || type.IsAbstract) continue;
            if (type.GetConstructor(Type.EmptyTypes) == null)
            {
                Log.Error($"{type.FullName} has no parameterless constructor; running without menus");
                break;
            }
            return (IUiLayer)Activator.CreateInstance(type)!;
        }
        Log.Warning($"no {MyraTypeName} in this build: running without menus");
        return new NullUiLayer();
    }
}
