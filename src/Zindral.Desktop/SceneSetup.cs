using System.Reflection;
using System.Runtime.ExceptionServices;
using Zindral.Engine;

namespace Zindral.Desktop;

/// <summary>
/// Registers the game's scenes through the game's own registration entry
/// (<c>Zindral.Game.App.GameScenes.RegisterAll</c>). Until the game provides it, a placeholder menu
/// scene keeps the executable usable. The renderer's own check scene comes last.
/// </summary>
public static class SceneSetup
{
    public const string EntryTypeName = "Zindral.Game.App.GameScenes";
    public const string EntryMethodName = "RegisterAll";

    public static void RegisterScenes()
    {
        if (!InvokeGameEntry() || SceneManager.SceneCount == 0)
        {
            Log.Warning($"{EntryTypeName}.{EntryMethodName} registered no scenes; opening the placeholder menu");
            PlaceholderScene.Register();
        }
        RenderCheckScene.Register();
    }

    public static IEnumerable<string> SceneNames()
    {
        for (var i = 0; i < SceneManager.SceneCount; i++) yield return SceneManager.GetSceneName(i);
    }

    // Looked up by name: the game's scene list and this host are built by different hands at different times.
    private static bool InvokeGameEntry()
    {
        var entry = typeof(Zindral.Game.Level.IOHelper).Assembly.GetType(EntryTypeName);
        var method = entry?.GetMethod(EntryMethodName, BindingFlags.Public | BindingFlags.Static, Type.EmptyTypes);
        if (method == null) return false;
        try
        {
            method.Invoke(null, null);
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
        return true;
    }
}
