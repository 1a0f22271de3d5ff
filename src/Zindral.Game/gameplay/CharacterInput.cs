/*
 * Samples either the engine's named axes and buttons or the on-screen joystick and two buttons, as
 * isMobile selects. On the fixed step, MovementInput refreshes the axis and the held flags and
 * passes them to Character.Move. On the frame, ActionsInput rebuilds the action flags from zero
 * and passes them to Character.Perform. Both use the Character that InitComponents finds at Start,
 * and GameController.GameInit may switch the source through SetMobileInputEnabled.
 */
using System.Numerics;
using Zindral.Engine;

namespace Zindral.Game.Gameplay;

/// <summary>
/// Turns the player's input into the two calls that drive a <see cref="Character"/>: Move every physics
/// step and Perform every frame, from keys and gamepad or from the on-screen controls.
/// </summary>
public class CharacterInput : Component
{
    public enum CharacterType { Melee = 0, Shootable = 1, Throwable = 2 }

    public Character? character;
    public Vector2 axis;
    public bool isMobile;
    public CharacterType type;
    public ControlButton? jumpButton;
    public ControlButton? attackButton;
    public TouchJoystick? moveJoystick;
    public Character.Action actionFlags;
    public bool isHorizontalStillPressed;
    public bool isVerticalStillPressed;

    protected override void Start() => InitComponents();

    public void InitComponents()
    {
        character = GetComponent<Character>();
        axis = Vector2.Zero;
    }

    /// <summary>
    /// A null control is accepted: a missing joystick reads as centred and a missing button as not
    /// pressed.
    /// </summary>
    public void SetMobileInputEnabled(TouchJoystick? _moveJoystick, ControlButton? _jumpButton, ControlButton? _attackButton)
    {
        moveJoystick = _moveJoystick;
        jumpButton = _jumpButton;
        attackButton = _attackButton;
        isMobile = true;
    }

    protected override void FixedUpdate() => MovementInput();

    protected override void Update() => ActionsInput();

    /// <summary>The joystick offset reduced to the axes it points along (within about 45 degrees).</summary>
    public static Vector2 getMoveVector(Vector2 joystickOffset) => new(
        MathF.Abs(joystickOffset.X) >= 0.7f ? joystickOffset.X : 0f,
        MathF.Abs(joystickOffset.Y) >= 0.7f ? joystickOffset.Y : 0f);

    public virtual void MovementInput()
    {
        if (isMobile)
        {
            var offset = moveJoystick?.offset ?? Vector2.Zero;
            var target = getMoveVector(offset);
            // Each step covers a share of the remaining distance: at a DeltaTime of 0.02, k is
            // 0.2, so an axis heading for 1 goes 0, 0.2, 0.36. The clamp stops a step longer than
            // 0.1 s from overshooting.
            var k = Math.Clamp(10f * Time.DeltaTime, 0f, 1f);
            axis += (target - axis) * k;
            // Taken from the raw offset, not the smoothed axis, so the flag drops at once on
            // release while the axis is still easing back to zero.
            isHorizontalStillPressed = MathF.Abs(offset.X) > 0.7f;
            isVerticalStillPressed = MathF.Abs(offset.Y) > 0.7f;
        }
        else
        {
            axis = new Vector2(Input.GetAxis("Horizontal"), Input.GetAxis("Vertical"));
            isHorizontalStillPressed = Input.GetAxisRaw("Horizontal") != 0f;
            isVerticalStillPressed = Input.GetAxisRaw("Vertical") != 0f;
        }
        character?.Move(axis, isHorizontalStillPressed);
    }

    public virtual void ActionsInput()
    {
        if (character == null) return;
        actionFlags = 0;
        // Stays false with on-screen controls, so crouch, RunModified and JumpDown come from the
        // vertical axis alone.
        var downHeld = !isMobile && Input.GetAxisRaw("Vertical") < 0f;
        if (downHeld) actionFlags |= Character.Action.Crouch | Character.Action.RunModified;

        var jump = isMobile ? jumpButton is { pressed: true } : Input.GetButtonDown("Jump");
        if (jump)
        {
            actionFlags |= Character.Action.Jump;
            if (downHeld) actionFlags |= Character.Action.JumpDown;
        }
        // Cleared after the read so that one click gives one jump, and ahead of the attack branch,
        // whose early return would otherwise leave the press to fire on a later frame.
        if (isMobile && jumpButton != null) jumpButton.pressed = false;

        if (Input.GetButton("Block")) actionFlags |= Character.Action.Block;

        if (isMobile)
        {
            if (attackButton is { pressed: true })
            {
                // Cleared before the IsAttacking check, so a tap during an attack is dropped
                // instead of waiting for it to end.
                attackButton.pressed = false;
                if (character.IsAttacking) return; // swallowed, together with this frame's jump
                switch (type)
                {
                    case CharacterType.Throwable: actionFlags |= Character.Action.ThromMain; break;
                    case CharacterType.Shootable: actionFlags |= Character.Action.Cast; break;
                    default:
                        actionFlags |= Character.Action.QuickAttack;
                        GameplayAudio.Play(this, GameSound.QuickAttack);
                        break;
                }
            }
        }
        else
        {
            if (Input.GetButtonDown("Fire1")) actionFlags |= Character.Action.QuickAttack;
            if (Input.GetButtonDown("Fire2")) actionFlags |= Character.Action.Attack;
            if (Input.GetButtonDown("Fire3")) actionFlags |= Character.Action.Cast;
            if (Input.GetButtonDown("ThrowOff")) actionFlags |= Character.Action.ThrowOff;
            if (Input.GetButtonDown("ThrowMain")) actionFlags |= Character.Action.ThromMain;
            if (Input.GetButtonDown("Consume")) actionFlags |= Character.Action.Consume;
            if (Input.GetButtonDown("Hurt")) actionFlags |= Character.Action.Hurt;
        }
        character.Perform(actionFlags);
    }
}
