using Zindral.Engine;
using Zindral.Engine.UI;
using Zindral.Game.App;
using Zindral.Game.Gameplay;
using Zindral.Game.Level;
using Zindral.Game.Online;
using Zindral.Game.Tests.App;

namespace Zindral.Game.Tests.Online;

/// <summary>
/// The real menu scene with the level side built in (level manager, lists, login, publishing...),
/// against the catalog and file server the settings name. The game scene is an empty scene, so
/// playing a level can be seen as the scene switch and the stored level parameters.
/// </summary>
public abstract class LevelMenusFixture : MenuSceneFixture
{
    public static readonly string SampleLevels = Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "assets", "levels");

    private static int builds;
    /// <summary>The online settings the host would give every scene of this run (a test may change them).</summary>
    private static OnlineSettings runSettings = new();
    /// <summary>The shipped content, read once for every test (thumbnails are drawn from it).</summary>
    private static readonly Lazy<GameContent> Content = new(static () => GameContent.Load(AssetPaths.Root));

    protected LevelMenusFixture(OnlineSettings settings, Action? beforeStart = null) : base(scene =>
    {
        // The first build takes the settings; a later one (another installation) keeps what the test set.
        if (builds++ == 0) runSettings = settings;
        SceneServices.Of(scene).Set(runSettings);
        beforeStart?.Invoke();
        MenuScene.ClearExtensions(); // one set of panels however often the menu scene is loaded
        MenuScene.AddExtension(static context => OnlineMenus.Build(context, static () => Content.Value));
    })
    {
        // Empty stand-ins, with the run's online settings as the host gives every scene.
        host.RegisterScene(AppSettings.Of(host.Scene).GameSceneName, static scene => SceneServices.Of(scene).Set(runSettings));
        host.RegisterScene(AppSettings.Of(host.Scene).LevelEditorSceneName, static scene => SceneServices.Of(scene).Set(runSettings));
    }

    /// <summary>Changes the run's online settings: the scene now shown takes them, and so does every menu scene built later.</summary>
    protected void UseOnlineSettings(OnlineSettings settings)
    {
        runSettings = settings;
        SceneServices.Of(host.Scene).Set(settings);
    }

    /// <summary>An embedded catalog file of its own under the temporary folder.</summary>
    protected static string TempCatalog() => Path.Combine(Path.GetTempPath(), "zindral-menu-" + Guid.NewGuid().ToString("N") + ".db");

    protected LevelManager Manager => LevelManager.Instance!;
    protected LocalLevelsMenu Local => Manager.localLevelsMenu!;
    protected OnlineLevelsMenu Online => Manager.onlineLevelsMenu!;
    protected DatabaseController Catalog => DatabaseController.Instance!;
    protected string Toast => menu.Notification.notificationLabel!.Text;
    protected string Question => menu.ConfirmMenu.titleLabel!.Text;

    protected static string Text(string key) => Localization.Get(key).ToUpperInvariant();

    /// <summary>Copies a shipped sample level into the levels directory under a name, with a last write time.</summary>
    protected static string AddLevel(string name, DateTime written, string sample = "Castle Mix")
    {
        var path = IOHelper.GetLevelPath(name);
        File.Copy(Path.Combine(SampleLevels, sample + ".lvl"), path, overwrite: true);
        File.SetLastWriteTimeUtc(path, written);
        return path;
    }

    protected static DateTime Minute(int n) => new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc).AddMinutes(n);

    /// <summary>Visible rows of the local list, top to bottom.</summary>
    protected List<LocalLevelTab> LocalRows() => Local.levelTabs.Where(t => t.SceneObject.ActiveSelf).ToList();

    protected bool Shown(Component? c) => c != null && c.SceneObject.ActiveSelf;

    /// <summary>The player clicks into a field, types the whole text and leaves the field.</summary>
    protected static void Type(InputField field, string text)
    {
        field.Focus();
        field.SetTextFromUser(text);
        field.EndEdit();
    }

    protected void OpenLocalLevels()
    {
        Tap(Find<Button>("LocalLevelsButton"));
        Wait(0.25f);
    }

    protected void ConfirmDialog()
    {
        Wait(0.25f);
        Tap(Find<Button>("YesButton"));
        Wait(0.25f);
    }

    /// <summary>Another installation: fresh preferences (nobody logged in) and the menu scene built anew.</summary>
    protected void NewInstallation()
    {
        Prefs.Store = new MemoryPreferencesStore();
        Prefs.SetInt(PrefsKeys.LoadConsent, 0);
        Load(Zindral.Game.App.GameScenes.MenuScene);
    }

    /// <summary>Steps until the scene switch has happened.</summary>
    protected bool ReachedScene(string name) => host.StepUntil(() => SceneManager.ActiveScene?.Name == name, 300);

    public override void Dispose()
    {
        MenuScene.ClearExtensions();
        LinkInbox.Clear();
        builds = 0;
        runSettings = new OnlineSettings();
        base.Dispose();
    }
}
