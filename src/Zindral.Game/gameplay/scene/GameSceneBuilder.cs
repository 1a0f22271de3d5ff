using System.Numerics;
using Zindral.Engine;
using Zindral.Game.App;
using Zindral.Game.Level;
using Zindral.Game.Online;

namespace Zindral.Game.Gameplay;

/// <summary>
/// Builds the game scene: the camera that follows the player inside the level, the tiled backdrop
/// that becomes the play area and the static backdrop picture, the level loader with both catalogs
/// and their templates, the file transfer for online levels, the game controller with its fall-out
/// zone, display and panels, the music and sound effects and, when the settings ask for them, the
/// on-screen controls.
/// </summary>
public static class GameSceneBuilder
{
    /// <summary>
    /// Half the visible height: 11.25 cells from top to bottom, so that the 32-pixel art is drawn at
    /// exactly twice its size in a 720-pixel-high window (and four times at 1440).
    /// </summary>
    public const float CameraHalfHeight = 5.625f;
    public const int TiledBackdropOrder = -100;
    public const int StaticBackdropOrder = -99;
    public const string TiledBackdropSprite = "backdrop_tile";

    public static readonly Color SkyColor = new(0.42f, 0.66f, 0.86f);

    /// <summary>Installs this builder as the app's game scene (before or after the app registers its scenes).</summary>
    public static void Register(GameSceneSettings settings, ShippedContent content) =>
        GameScenes.SetBuilder(GameScenes.GameScene, scene => Build(scene, settings, content));

    /// <summary>Makes the game scene <paramref name="build"/>'s, whether or not the app has registered its scenes.</summary>
    public static void EnsureRegistered(Action<Scene> build)
    {
        GameScenes.SetBuilder(GameScenes.GameScene, build);
        // Replaces a registration made outside the app's table (tests, tools) in place, or adds the scene.
        SceneManager.Register(GameScenes.GameScene, GameScenes.WithServices(build));
    }

    /// <summary>
    /// Builds the game scene; local play starts <paramref name="level"/> when the caller has read one
    /// (else the level the preferences name). The settings and the content go into the scene's
    /// services. Returns the scene's level loader.
    /// </summary>
    public static LevelLoader Build(Scene scene, GameSceneSettings settings, ShippedContent shipped, LevelData? level = null)
    {
        GameLayers.Define();
        var content = LoadContent(shipped);
        var services = SceneServices.Of(scene).Set(settings);
        if (content != null) services.Set(content);

        var camera = BuildCamera();
        var tiled = BuildTiledBackdrop(content);
        var still = BuildStaticBackdrop(camera);

        var loader = new SceneObject("LevelLoader").AddComponent<LevelLoader>();
        loader.loadOnStart = false; // the game controller starts the load
        loader.zIndex = 0f;
        loader.bgTile = tiled;
        loader.preparedLevel = level;
        loader.staticBGImage = still;
        if (content != null)
        {
            var builder = new TemplateBuilder(content);
            loader.containerDefault = content.Catalog.Default;
            loader.containerMultiplayer = content.Catalog.Multiplayer;
            loader.templatesDefault = builder.NewTemplates();
            loader.templatesMultiplayer = builder.NewTemplates();
            loader.staticBacgrounds = StaticBackdrops(content);
            new SceneObject("LevelDressing").AddComponent<LevelDressing>().content = content;
        }

        // The scene's own file transfer downloads its online levels, whichever scene is active.
        var online = new SceneObject("WorkFTP");
        var transfer = online.AddComponent<WorkFTP>();
        // The end of an online play rates the level and shares its link through the catalog.
        online.AddComponent<DatabaseController>();
        online.AddComponent<ShareManager>();
        services.Set(transfer);
        loader.RemoteLevelSource = (remotePath, localPath, done) => DownloadLevel(transfer, remotePath, localPath, done);

        GameSceneAudio.Create();
        Ads.AdController.Ensure(OnlineSettings.Of(scene)); // the menu's, when the play came from it

        var controller = new SceneObject("GameController").AddComponent<GameController>();
        controller.menuSceneName = GameScenes.MenuScene;
        controller.levelEditorSceneName = GameScenes.EditorScene;
        controller.deathTrigger = BuildDeathTrigger();
        controller.rewardedOffer = new AdRewardedOffer();
        controller.shareAction = static () => ShareManager.Instance?.SharePlayedLevel();
        controller.beforeLeaving = static () => RateLevelTab.Current?.SubmitRating();
        GameSceneSounds.Create(controller);
        GameHud.Create(controller, content);
        GameMenus.Create(controller, content);
        if (settings.TouchControls && content != null)
        {
            var controls = TouchControls.Create(content);
            App.Controls.ControlsEditor.Attach(controls.Root, controls.Pictures); // the player's saved layout
            controller.enableMobileInput = true;
            controller.mobileControls = controls.Root;
            controller.moveJoystick = controls.Joystick;
            controller.jumpButton = controls.JumpButton;
            controller.attackButton = controls.AttackButton;
        }
        return loader;
    }

    /// <summary>The fall-out zone: the controller spreads it under the level once the level exists.</summary>
    private static BoxCollider2D BuildDeathTrigger()
    {
        var o = new SceneObject("DeathTrigger") { Tag = ObjectTags.Out };
        var zone = o.AddComponent<BoxCollider2D>();
        zone.IsTrigger = true;
        zone.Enabled = false;
        return zone;
    }

    /// <summary>The shipped content, or null when it can't be read (the load then fails and the menu says so).</summary>
    private static GameContent? LoadContent(ShippedContent shipped)
    {
        try
        {
            return shipped.Get();
        }
        catch (ContentException e)
        {
            Log.Error($"the game's content can't be read: {e.Message}");
            return null;
        }
    }

    private static Camera BuildCamera()
    {
        var o = new SceneObject("Main Camera");
        var camera = o.AddComponent<Camera>();
        camera.OrthographicSize = CameraHalfHeight;
        camera.BackgroundColor = SkyColor;
        o.AddComponent<CamerFollow>();
        return camera;
    }

    /// <summary>The backdrop tile, centred at the origin: the loader sizes it to the play area and moves it to cover cells from (0, 0).</summary>
    private static SpriteRenderer BuildTiledBackdrop(GameContent? content)
    {
        var o = new SceneObject("Backdrop");
        var renderer = o.AddComponent<SpriteRenderer>();
        renderer.Sprite = content?.Sprite(TiledBackdropSprite);
        renderer.SortingOrder = TiledBackdropOrder;
        return renderer;
    }

    /// <summary>The static backdrop picture rides on the camera and fills its view; hidden until a level asks for one.</summary>
    private static SpriteRenderer BuildStaticBackdrop(Camera camera)
    {
        var o = new SceneObject("StaticBackdrop", camera.Transform);
        var renderer = o.AddComponent<SpriteRenderer>();
        renderer.SortingOrder = StaticBackdropOrder;
        renderer.Enabled = false;
        o.AddComponent<BackdropFitter>();
        return renderer;
    }

    /// <summary>The pictures of the backdrop templates: backdrop n (n ≥ 1) shows entry n − 1.</summary>
    private static Sprite[] StaticBackdrops(GameContent content)
    {
        var categories = content.Catalog.Default.objectCategories;
        if (categories.Count <= ObjectContainer.BackgroundCategory || categories[ObjectContainer.BackgroundCategory].themes.Count == 0)
            return [];
        var prefabs = categories[ObjectContainer.BackgroundCategory].themes[0].prefabs;
        var pictures = new List<Sprite>();
        for (var i = 1; i < prefabs.Count; i++)
        {
            var sprite = content.Sprite(prefabs[i].backdrop);
            if (sprite == null)
            {
                // Later numbers would shift onto the wrong picture: they keep the tiled backdrop instead.
                Log.Warning($"backdrop {i} ('{prefabs[i].name}') has no picture '{prefabs[i].backdrop}'; backdrops from {i} on keep the tiled one");
                break;
            }
            pictures.Add(sprite);
        }
        return pictures.ToArray();
    }

    /// <summary>Online levels come through the scene's file transfer; only its final report counts.</summary>
    private static void DownloadLevel(WorkFTP transfer, string remotePath, string localPath, Action<bool> done)
    {
        if (transfer.IsDestroyed)
        {
            Log.Error("the game scene's file transfer is gone");
            done(false);
            return;
        }
        transfer.DownloadFile(remotePath, localPath, state =>
        {
            if (state.status is TransferState.Status.Completed or TransferState.Status.Error)
                done(state.status == TransferState.Status.Completed);
        });
    }
}
