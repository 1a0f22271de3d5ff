using System.Numerics;
using Zindral.Engine;

namespace Zindral.Game.Gameplay;

/// <summary>
/// The controller shared by the player's character and every enemy: driven from outside by Move every
/// physics step and Perform every frame.
/// </summary>
public partial class Character : Component
{
    /// <summary>
    /// The values double as signs: Jump multiplies the wall push by them, so facing Left gives 100
    /// * -1 = -100.
    /// </summary>
    public enum Direction { Left = -1, Right = 1 }

    public enum WeaponType { None = 0, Staff = 1, Sword = 2, Bow = 3, Gun = 4 }

    [Flags]
    public enum Action
    {
        Jump = 1,
        RunModified = 2,
        QuickAttack = 4,
        Attack = 8,
        Cast = 16,
        ThrowOff = 32,
        ThromMain = 64,
        Consume = 128,
        Block = 256,
        Hurt = 512,
        JumpDown = 1024,
        Crouch = 2048,
    }

    // ---- configuration ----
    public Transform? GroundChecker;
    /// <summary>
    /// A bit mask and not a layer index: layer 8 is 1 &lt;&lt; 8 = 256. It must leave out the
    /// character's own layer, or Start logs a warning.
    /// </summary>
    public int GroundLayer;
    public float RunSpeed = 250f;
    public float RunModifierFactor = -0.75f;
    public float BlockingMoveFactor = -0.75f;
    public bool AllowDoubleJump = true;
    public bool AllowAirControl = true;
    public float JumpPower = 550f;
    public bool AllowWallJump = true;
    public Transform? WallCheckerFront;
    public Transform? WallCheckerBack;
    public int WallLayer;
    public float WallSlideFactor = -0.25f;
    public float WallJumpHorizontalPower = 100f;
    public bool AllowJumpDownPlatforms = true;
    public float JumpDownTimeout = 1f;
    public bool UseLadders = true;
    public bool UseWater = true;
    public float WaterMoveFactor = -0.75f;
    public bool UseIce = true;
    /// <summary>
    /// The rate at which speed on ice nears the wanted speed: at 1 and a step of 0.02 s, 2% of the
    /// gap closes per step.
    /// </summary>
    public float IceFriction = 1f;
    public bool IgnoreAnimationStates;
    public float GravityScale = 3f;
    public SceneObject? SplashEmitter;
    public SceneObject? BubbleEmitter;
    public SceneObject? DustEmitter;
    public float DustCloudThreshold = -10f;
    public bool isPlayer;

    public int AttackPower = 10;
    public int MaxHealth = 100;
    public bool IsZombified;
    public WeaponType EquippedWeaponType;
    public bool IsBlockEnabled;

    // ---- run-time state ----
    public Direction startDirection = Direction.Right;
    public bool isGrounded, isNearWall, isOnWall, isOnWallFront, isOnLadder, isInWater, isOnIce;
    public bool isBlocking, isCrouching, isJumpPressed, isJumpingDown, isReadyForDust, isRunningNormal;
    public int jumpCount;
    public float groundRadius = 0.1f;
    /// <summary>
    /// Turns the wall push into seconds of carry: 0.006 * 100 = 0.6, which Run then lowers by the
    /// step time, so it fades in about 0.6 s.
    /// </summary>
    public float wallDecayX = 0.006f;
    public float wallJumpX;
    public int activeLadders;
    public bool canLongJump = true;
    public bool isRemote;
    public bool isPlayerOut;

    /// <summary>
    /// Zero until health is set, and IsDead is true for as long as it is.
    /// </summary>
    private int currentHealth;

    /// <summary>Raised on every double jump (the multiplayer player relays it).</summary>
    public event System.Action? onDoubleJump;

    /// <summary>
    /// Begins as 0, which is neither direction, so the first ChangeDirection to Left is not skipped
    /// as unchanged.
    /// </summary>
    public Direction CurrentDirection { get; private set; }

    public int CurrentHealth
    {
        get => currentHealth;
        set => currentHealth = value;
    }

    public bool IsDead => currentHealth <= 0;

    /// <summary>A factor f gives f + 1 when negative, else f itself (-0.75 means a quarter of the speed).</summary>
    public static float GetMultiplier(float factor) => factor < 0f ? factor + 1f : factor;

    /// <summary>
    /// With the defaults, 250 * (-0.75 + 1) = 62.5.
    /// </summary>
    public float ModifiedSpeed => RunSpeed * GetMultiplier(RunModifierFactor);

    public static bool IsAction(Action value, Action flag) => (value & flag) != 0;

    public void InitHealth() => currentHealth = MaxHealth;

    public void SetRemoteMode(bool remote) => isRemote = remote;
    public bool IsRemote() => isRemote;

    // ---- replaying another device's character ----

    /// <summary>A remote copy shows the owner's movement state: held input, ground and wall contact.</summary>
    public void UpdateAnimations(bool horizontalPressed, bool verticalPressed, bool grounded, bool onWall)
    {
        SetAnimatorBool("IsGrounded", grounded);
        SetAnimatorBool("IsOnWall", onWall);
        SetAnimatorBool("HasMoveInput", horizontalPressed);
        SetAnimatorBool("IsCrouching", isCrouching && grounded);
    }

    /// <summary>A remote copy shows the speed the position stream moves it at (its kinematic body has none).</summary>
    public void UpdateMotion(Vector2 velocity)
    {
        SetAnimatorFloat("AbsX", MathF.Abs(velocity.X));
        SetAnimatorFloat("AbsY", MathF.Abs(velocity.Y));
        SetAnimatorFloat("VelocityY", velocity.Y);
        SetAnimatorFloat("VelocityX", MathF.Abs(velocity.X));
    }

    /// <summary>The roll of a double jump, replayed on a remote copy.</summary>
    public void UpdateJump() => PlayRoll();
}
