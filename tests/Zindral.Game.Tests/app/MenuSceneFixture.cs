using System.Numerics;
using Zindral.Engine;
using Zindral.Engine.Testing;
using Zindral.Engine.UI;
using Zindral.Game.App;
using Zindral.Game.Level;
using Zindral.Game.Tests.Level;

namespace Zindral.Game.Tests.App;

/// <summary>
/// The real menu scene on a headless engine with a 1280x720 screen, in-memory preferences, a
/// reachable network and a levels directory of its own. Taps go through the UI model's hit testing.
/// Unless <c>firstLaunch</c> is asked for, the player has seen the consent form before (so it does
/// not cover the menu).
/// </summary>
public abstract class MenuSceneFixture : IDisposable
{
    protected readonly EngineTestHost host;
    protected readonly MenuSceneContext menu;
    private readonly TempDirectory levels = new();
    private readonly string previousLevels = IOHelper.LevelsDirectory;

    protected MenuSceneFixture(Action<Scene>? beforeStart = null, bool firstLaunch = false)
    {
        Camera.ScreenSize = new Vector2(1280, 720);
        UiInput.Reset();
        IOHelper.LevelsDirectory = levels.Path;
        MenuSceneContext? built = null;
        host = new EngineTestHost(scene =>
        {
            if (!firstLaunch) Prefs.SetInt(PrefsKeys.LoadConsent, 0);
            beforeStart?.Invoke(scene);
            built = MenuScene.BuildContext(scene);
        }, GameScenes.MenuScene);
        menu = built!;
        host.Step(); // the scene's components start
    }

    /// <summary>Loads a scene and steps once more, so its components have started.</summary>
    protected void Load(string scene)
    {
        host.LoadScene(scene);
        host.Step();
    }

    public virtual void Dispose()
    {
        host.Dispose();
        UiInput.Reset();
        IOHelper.LevelsDirectory = previousLevels;
        levels.Dispose();
    }

    protected string LevelsPath => levels.Path;

    /// <summary>A tap on the middle of an element, then one more frame.</summary>
    protected void Tap(Component element)
    {
        var rect = element.GetComponent<RectTransform>()!;
        host.Tap(rect.ScreenRect.Center);
        host.Step(2);
    }

    protected T Find<T>(string name) where T : class =>
        host.Scene.Find(name)?.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} named {name}");

    /// <summary>Steps whole frames of 0.02 s for this many seconds.</summary>
    protected void Wait(float seconds) => host.StepSeconds(seconds);
}
