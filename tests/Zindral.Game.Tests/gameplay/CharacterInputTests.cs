/*
 * Checks how CharacterInput turns a touch joystick, on-screen buttons and keys into the axis, held
 * flag and action flags that drive a Character. The tests run in the small physics world of
 * CharacterRig, which is created anew for each test case and disposed after it. The usual path is
 * to put an input component on a character, let a few steps settle it on the ground, then touch,
 * click or press and call Step, because input is only read while the host steps. The results are
 * read from the input's public state or from the character's movement.
 */
using System.Numerics;
using Zindral.Engine;
using Zindral.Game.Gameplay;

namespace Zindral.Game.Tests.Gameplay;

public class CharacterInputTests : IDisposable
{
    private readonly CharacterRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>Records the flags each Perform received, through a character standing on a floor.</summary>
    private (Character Character, CharacterInput Input) Player(
        CharacterInput.CharacterType type = CharacterInput.CharacterType.Melee, AnimatorController? animation = null)
    {
        rig.Floor(-5, 20, 0);
        // The floor blocks end at y = 0.5 and the character is one unit tall, so a centre at 1.05
        // starts it 0.05 above the ground. The two steps below let the components start before a
        // test uses them.
        var c = rig.Character(new Vector2(0, 1.05f));
        if (animation != null) c.SceneObject.AddComponent<Animator>().Controller = animation;
        var input = c.SceneObject.AddComponent<CharacterInput>();
        input.type = type;
        rig.Host.Step(2);
        return (c, input);
    }

    /// <summary>
    /// Each axis is judged on its own against the unit direction. At 200 degrees that direction is
    /// about (-0.94, -0.34), so x counts as left while y is too small to count as down.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]          // exactly at the centre: no direction
    [InlineData(30f, 1f, 0f)]         // 30 degrees above horizontal: right only (y = 0.5 is below 0.7)
    [InlineData(45f, 1f, 1f)]         // the diagonal counts for both axes
    [InlineData(200f, -1f, 0f)]
    public void JoystickDirectionCountsForTheAxesItPointsAlong(float degrees, float right, float up)
    {
        var joystick = new SceneObject("stick").AddComponent<TouchJoystick>();
        joystick.screenCenter = new Vector2(100, 100);
        // The first row needs a special case: zero degrees alone would put the touch 50 units to
        // the right, not on the centre.
        var touch = degrees == 0f && right == 0f
            ? joystick.screenCenter
            : joystick.screenCenter + 50f * new Vector2(MathF.Cos(degrees * MathF.PI / 180f), MathF.Sin(degrees * MathF.PI / 180f));
        joystick.OnPointerDown(touch);
        var move = CharacterInput.getMoveVector(joystick.offset);
        // Sign drops the length, so only the direction of each axis is compared.
        Assert.Equal(right, MathF.Sign(move.X));
        Assert.Equal(up, MathF.Sign(move.Y));
    }

    [Fact]
    public void ReleasedJoystickEasesTheAxisBackWhileHeldFlagDropsAtOnce()
    {
        var (_, input) = Player();
        var joystick = new SceneObject("stick").AddComponent<TouchJoystick>();
        // Passing null for both buttons enables the joystick alone.
        input.SetMobileInputEnabled(joystick, null, null);
        joystick.OnPointerDown(joystick.screenCenter + new Vector2(80, 0));
        rig.Host.Step(30);
        Assert.True(input.axis.X > 0.95f);
        Assert.True(input.isHorizontalStillPressed);

        joystick.OnPointerUp();
        rig.Host.Step(1);
        Assert.False(input.isHorizontalStillPressed);
        // The lower bound proves the axis was not cut to zero on release, the upper bound that it
        // has already begun to fall.
        Assert.InRange(input.axis.X, 0.5f, 0.95f); // easing back over a few steps
        rig.Host.Step(40);
        Assert.InRange(input.axis.X, 0f, 0.01f);
    }

    [Fact]
    public void DownAndJumpOnDesktopSendJumpDownCrouchAndRunModifiedAndDropThroughAPlatform()
    {
        rig.Floor(-5, 5, 0);
        rig.OneWayPlatform(-3, 3, 3);
        // The platform's top is at 3.5, so the character comes to rest with its centre near 4, and
        // near 1 once it is on the floor. The limit of 2 at the end tells the two apart.
        var c = rig.Character(new Vector2(0, 4.2f));
        var input = c.SceneObject.AddComponent<CharacterInput>();
        rig.Host.Step(20);
        Assert.True(c.isGrounded);

        rig.Host.HoldKey(Key.Down);
        rig.Host.PressKey(Key.Space);
        rig.Host.Step(1);
        var expected = Character.Action.Jump | Character.Action.JumpDown | Character.Action.Crouch | Character.Action.RunModified;
        Assert.Equal(expected, input.actionFlags);
        rig.Host.Step(40);
        rig.Host.ReleaseKey(Key.Down);
        Assert.True(c.Transform.Position.Y < 2f); // fell through instead of jumping
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AJumpFromTheKeyboardCountsOneUntilLandingWhateverTheComponentOrder(bool inputFirst)
    {
        rig.Floor(-5, 20, 0);
        var c = rig.Character(new Vector2(0, 1.05f), inputFirst: inputFirst);
        // With true the rig has already added the input ahead of the character; with false it is
        // added here, behind it.
        if (!inputFirst) c.SceneObject.AddComponent<CharacterInput>();
        rig.Host.Step(5);

        rig.Host.PressKey(Key.Space);
        rig.Host.Step(10);
        Assert.False(c.isGrounded);
        // Still airborne after ten steps, a count of 1 shows that the single press was neither
        // counted twice nor cleared just after take-off.
        Assert.Equal(1, c.jumpCount);
    }

    [Theory]
    [InlineData(CharacterInput.CharacterType.Melee, Character.Action.QuickAttack)]
    [InlineData(CharacterInput.CharacterType.Shootable, Character.Action.Cast)]
    [InlineData(CharacterInput.CharacterType.Throwable, Character.Action.ThromMain)]
    public void MobileAttackButtonMeansTheAttackOfTheCharactersKind(CharacterInput.CharacterType type, Character.Action attack)
    {
        var (_, input) = Player(type);
        var jump = new SceneObject("jump").AddComponent<ControlButton>();
        var attackButton = new SceneObject("attack").AddComponent<ControlButton>();
        input.SetMobileInputEnabled(null, jump, attackButton);
        attackButton.OnClick();
        attackButton.OnClick(); // several clicks in one frame count once
        rig.Host.Step(1);
        Assert.Equal(attack, input.actionFlags);
        Assert.False(attackButton.pressed);
        // The click was used up by the step before, so a further step without a click must yield
        // no action.
        rig.Host.Step(1);
        Assert.Equal((Character.Action)0, input.actionFlags);
    }

    [Fact]
    public void MobileAttackDuringAnAttackIsSwallowedTogetherWithThatFramesJump()
    {
        var controller = new AnimatorController("test");
        // Layers are added up to and including AttackLayer, so that this index exists. Its default
        // state then plays a one-second clip, which has the character attacking from the start
        // without any input.
        for (var i = 0; i <= Character.AttackLayer; i++) controller.AddLayer($"layer {i}");
        var attackLayer = controller.Layers[Character.AttackLayer];
        attackLayer.DefaultState = attackLayer.AddState("Attack", new AnimationClip("attack", 1f));
        var (c, input) = Player(animation: controller);
        Assert.True(c.IsAttacking);

        var jump = new SceneObject("jump").AddComponent<ControlButton>();
        var attackButton = new SceneObject("attack").AddComponent<ControlButton>();
        input.SetMobileInputEnabled(null, jump, attackButton);
        jump.OnClick();
        attackButton.OnClick();
        rig.Host.Step(1);
        Assert.False(jump.pressed);
        Assert.False(attackButton.pressed);
        Assert.Equal(0, c.jumpCount); // Perform was not called this frame
        Assert.False(c.isJumpPressed);
    }

    [Fact]
    public void DesktopKeysMapToTheirActionsOnTheFrameTheyGoDown()
    {
        var (_, input) = Player();
        var seen = new List<Character.Action>();
        foreach (var (key, action) in new[]
        {
            (Key.J, Character.Action.QuickAttack), (Key.K, Character.Action.Attack), (Key.L, Character.Action.Cast),
            (Key.Z, Character.Action.ThrowOff), (Key.X, Character.Action.ThromMain), (Key.C, Character.Action.Consume),
        })
        {
            // The key is down for three of the four steps in each round. The last step runs with
            // it released, so the next key starts from a clean state.
            rig.Host.HoldKey(key, frames: 3);
            rig.Host.Step(1);
            Assert.Equal(action, input.actionFlags);
            rig.Host.Step(1);
            Assert.Equal((Character.Action)0, input.actionFlags); // held, not pressed again
            rig.Host.Step(2);
        }
        rig.Host.HoldKey(Key.B, frames: 2);
        rig.Host.Step(1);
        Assert.Equal(Character.Action.Block, input.actionFlags);
    }
}
