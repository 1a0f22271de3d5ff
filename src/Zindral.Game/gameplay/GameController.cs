using Zindral.Engine;
using Zindral.Game.Level;

namespace Zindral.Game.Gameplay;

/// <summary>
/// Runs one play of a level: starts the load and, once the level's objects exist, connects the
/// player to the controls and the camera.
/// </summary>
public sealed partial class GameController : Component
{
    public static GameController? Instance { get; private set; }

    public SceneObject? player;
    public GamePrefs.GameMode gameMode;
    public System.Numerics.Vector2 startPoint;
    public bool enableMobileInput;
    public TouchJoystick? moveJoystick;
    public ControlButton? jumpButton;
    public ControlButton? attackButton;

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        gameMode = GamePrefs.GetMode();
        LevelLoader.OnLevelObjectsLoaded += GameInit;
        LevelLoader.Instance?.LoadLevel();
    }

    protected override void OnDestroy() => LevelLoader.OnLevelObjectsLoaded -= GameInit;

    public void GameInit()
    {
        if (player == null) return;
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
}
