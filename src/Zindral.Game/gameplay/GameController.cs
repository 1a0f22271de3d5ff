using System.Numerics;
using Zindral.Engine;
using Zindral.Engine.UI;
using Zindral.Game.App;
using Zindral.Game.Level;

namespace Zindral.Game.Gameplay;

/// <summary>
/// Runs one play of a level: starts the load and, once the level's objects exist, connects the
/// player to the controls and the camera, places the fall-out trigger under the level, decides the
/// mission from the level's contents, counts keys, treasures and enemies, recognises success and
/// failure, and owns the end-of-game panel, the continue offer and the pause menu.
/// </summary>
public sealed partial class GameController : Component
{
    /// <summary>Seconds into the level before the fall-out trigger starts killing.</summary>
    public const float DeathTriggerDelay = 0.5f;

    public static GameController? Instance { get; private set; }

    // ---- configuration (set with the scene) ----
    public SceneObject? lifebar;
    public string menuSceneName = "MenuScene";
    public string levelEditorSceneName = "LevelEditor";
    /// <summary>A box trigger tagged "Out", switched off until the level is set up.</summary>
    public BoxCollider2D? deathTrigger;
    public BaseMenu? pauseMenu;
    public BaseMenu? rewardedAdMenu;
    public NotificationMessage? firstShareNotification;
    public EndGameMenu? gameOverMenu;
    public TextRenderer? targetText;
    public Label? continueText;
    public Label? continueCounterText;
    public SceneObject? mobileControls;
    /// <summary>Shows the way to the exit door while it is out of view.</summary>
    public ExitMarker? exitMarker;
    public Button? editorButtonPause;
    public Button? shareButtonPause;
    public Button? restartButtonPause;
    public Button? changeLevelButtonPause;
    public TouchJoystick? moveJoystick;
    public ControlButton? jumpButton;
    public ControlButton? attackButton;
    public bool enableMobileInput;
    public readonly List<SceneObject> multiplayerObjects = new();
    /// <summary>Raised when a multiplayer game has been set up: the match controller starts the mission.</summary>
    public event System.Action? onGameInitialized;

    // ---- state ----
    public SceneObject? player;
    public GamePrefs.GameMode gameMode;
    public Vector2 startPoint;

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        Instance = this;
        gameMode = GamePrefs.GetMode();
        Character.Died += OnCharacterDied;
        Character.TouchedByPlayer += OnPlayerTouched;
        LevelLoader.OnLevelObjectsLoaded += GameInit;
        SetUpPauseButtons();
        if (Prefs.GetInt(PrefsKeys.RewardedAds, 1) == 0) canContinue = false;
        if (gameMode == GamePrefs.GameMode.Multiplayer)
        {
            Physics2D.IgnoreLayerCollision(GameLayers.Player, GameLayers.Enemy, true);
        }
        else
        {
            Physics2D.IgnoreLayerCollision(GameLayers.Player, GameLayers.Enemy, false);
            foreach (var o in multiplayerObjects) o.SetActive(false);
        }
        // An interstitial waits for the end of the play; the banner may show meanwhile.
        Ads.AdController.Instance?.LoadInterstitialAd(false);
        Ads.AdController.Instance?.ShowBanner();
        LevelLoader.Instance?.LoadLevel();
    }

    protected override void OnDestroy()
    {
        LevelLoader.OnLevelObjectsLoaded -= GameInit;
        Character.Died -= OnCharacterDied;
        Character.TouchedByPlayer -= OnPlayerTouched;
        if (Instance == this) Instance = null;
        Ads.AdController.Instance?.ClearCachedAds();
        Ads.AdController.Instance?.HideBanner();
        // A scene left while paused must not leave the next one frozen.
        if (paused) Time.TimeScale = 1f;
    }

    public void GameInit()
    {
        if (player != null)
        {
            var input = player.GetComponent<CharacterInput>();
            if (enableMobileInput) input?.SetMobileInputEnabled(moveJoystick, jumpButton, attackButton);

            var follow = Camera.Main?.SceneObject.GetComponentInChildren<CamerFollow>() ?? CamerFollow.Instance;
            var loader = LevelLoader.Instance;
            if (follow != null && loader != null)
            {
                follow.SetBounds(loader.BackdropBounds);
                follow.SetTarget(player, smoothTransition: false);
            }
            startPoint = player.Transform.Position;
        }
        PlaceDeathTrigger();

        if (gameMode != GamePrefs.GameMode.Multiplayer)
        {
            InitTargetCounters();
            ShowMissionMessage(MissionKey);
            ChangeTargetUI();
            ActivateObstacles();
            exitMarker?.FindDoor(SceneObject.Scene);
        }
        else
        {
            onGameInitialized?.Invoke();
        }
    }

    /// <summary>The trigger under the whole level, wide enough that nothing falls past its ends.</summary>
    private void PlaceDeathTrigger()
    {
        var loader = LevelLoader.Instance;
        if (deathTrigger == null || loader == null) return;
        var bounds = loader.levelBounds;
        deathTrigger.Size = new Vector2(2f * bounds.extents.X + 100f, 1f);
        deathTrigger.Transform.Position = new Vector2(bounds.center.X, -2.5f);
        deathTrigger.Transform.Z = bounds.center.Z;
        deathTrigger.Enabled = false;
        Invoke(EnableDeathTrigger, DeathTriggerDelay);
    }

    private void EnableDeathTrigger()
    {
        if (deathTrigger != null) deathTrigger.Enabled = true;
    }

    private readonly List<Obstacle> obstacles = new();

    /// <summary>Every hazard of the scene starts its cycle.</summary>
    public void ActivateObstacles()
    {
        obstacles.Clear();
        SceneObject.Scene?.FindComponents(obstacles);
        foreach (var o in obstacles) o.Activate();
    }

    /// <summary>Sets the multiplayer match's player (the loader sets it in single player).</summary>
    public void SetPlayer(SceneObject? newPlayer) => player = newPlayer;
}
