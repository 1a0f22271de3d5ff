/*
 * Checks how action flags and key presses turn into jumps, blocks and sword blows in the full game
 * scene. Each test builds a small level through FightScene.Play, steps the host and then reads the
 * state of the player or a foe. Input goes in two ways: Perform calls the character directly,
 * while held keys take effect only as the host steps. Play has to come first, because the player
 * and the foes exist only once the level is loaded.
 */
using Zindral.Engine;
using Zindral.Game.Gameplay;

namespace Zindral.Game.Tests.Gameplay.Combat;

/// <summary>The action flags of the player's character in the game scene: order, blocking and melee blows.</summary>
public class CharacterActionTests : IDisposable
{
    private readonly FightScene fight = new();

    /// <summary>
    /// Takes FightScene's handler off the static Character.Died event, so that deaths in later
    /// tests do not reach this scene's list.
    /// </summary>
    public void Dispose() => fight.Dispose();

    [Fact]
    public void JumpWinsOverAttackUntilTheJumpIsPendingThenTheAttackGoesThrough()
    {
        fight.Play("Knight");
        fight.Rig.Host.Step(3);
        var player = fight.Player;
        var attacks = player.meleeAttacks;
        // No step runs between the two Perform calls. The first finds no jump pending and takes
        // the jump alone; the second finds isJumpPressed already set and lets the attack through.
        player.Perform(Character.Action.Jump | Character.Action.Attack);
        Assert.True(player.isJumpPressed);
        Assert.Equal(attacks, player.meleeAttacks);

        // Still pending (no physics step yet): the same flags now attack.
        player.Perform(Character.Action.Jump | Character.Action.Attack);
        Assert.Equal(attacks + 1, player.meleeAttacks);
        Assert.True(player.isJumpPressed);
    }

    [Theory]
    [InlineData("Knight", true)]
    [InlineData("Ranger", false)] // no shield: never blocks
    public void HoldingBlockBlocksOnlyWhereBlockingIsEnabled(string skin, bool blocks)
    {
        fight.Play(skin);
        fight.Rig.Host.Step(3);
        fight.Rig.Host.HoldKey(Key.B);
        fight.Rig.Host.Step(10);
        Assert.Equal(blocks, fight.Player.isBlocking);
        Assert.Equal(blocks, fight.Player.animatorObject!.GetBool("IsBlocking"));
        Assert.Equal(blocks, fight.Player.animatorObject.GetCurrentStateName(Character.AttackLayer) == "Block");
        fight.Rig.Host.ReleaseKey(Key.B);
        fight.Rig.Host.Step(10);
        Assert.False(fight.Player.isBlocking);
        Assert.False(fight.Player.animatorObject.GetBool("IsBlocking"));
    }

    [Fact]
    public void TheKnightsSwordHitsOncePerSwingAndTheKillCountsForThePlayer()
    {
        // The foe's numbers are scale, health, attack and speed: 40 health to count down from, and
        // attack 0 so that it cannot wear the player down while it walks in.
        fight.Play("Knight", ("Skeleton", 6, 1, [1f, 40f, 0f, 200f]));
        var skeleton = fight.Foe("Skeleton");
        Assert.True(fight.Rig.Host.StepUntil(() => skeleton.Transform.Position.X < 3.2f, 100));
        fight.Rig.Hold(1, Key.J);
        fight.Rig.Host.Step(30);
        Assert.Equal(40 - fight.Player.AttackPower, skeleton.CurrentHealth); // one hit for one swing
        fight.Rig.Hold(1, Key.K);
        Assert.True(fight.Rig.Host.StepUntil(() => skeleton.IsDead, 40));
        var death = Assert.Single(fight.Deaths);
        Assert.True(death.ByLocalPlayer);
    }

    [Fact]
    public void TwoEnemiesStrikingAtOnceHitOncePerSwingEach()
    {
        // A wall behind the player keeps it between the two blades.
        fight.Play("Knight", ("Skeleton", 6, 1, [1f, 60f, 10f, 200f]), ("Skeleton", 8, 1, [1f, 60f, 10f, 200f]),
            ("Stone Block", 0, 1, null), ("Stone Block", 0, 2, null));
        // Each blow costs 10, so a health of 50 at the end means (100 - 50) / 10 = 5 blows. A
        // blade that hit on each step of its swing would go far past that.
        Assert.True(fight.Rig.Host.StepUntil(() => fight.Player.CurrentHealth < 100, 300));
        fight.Rig.Host.Step(100);
        // One swing a second each, one hit per swing: the first blow, then two each over these two seconds.
        Assert.InRange((100 - fight.Player.CurrentHealth) / 10, 3, 5);
    }

    [Fact]
    public void TheHurtKeyCostsTenAndTheBarFollows()
    {
        fight.Play("Knight");
        fight.Rig.Host.Step(3);
        fight.Rig.Hold(1, Key.H);
        Assert.Equal(90, fight.Player.CurrentHealth);
        Assert.Equal(0.9f, Lifebar.Instance!.FillAmount, 3);
    }

    [Fact]
    public void APlayerMarkedOutReturnsToTheStartWhenRevived()
    {
        fight.Play("Knight");
        fight.Rig.Host.Step(3);
        var player = fight.Player;
        var start = fight.Rig.Controller.startPoint;
        // Walking off first separates the player from the start point, so the last position check
        // passes only if Revive moved the player back.
        fight.Rig.Hold(30, Key.Right);
        var zone = new SceneObject("out") { Tag = "Out" };
        zone.Transform.Position = player.Transform.Position;
        var box = zone.AddComponent<BoxCollider2D>();
        box.Size = new System.Numerics.Vector2(2f, 2f);
        box.IsTrigger = true;
        fight.Rig.Host.Step(2);
        Assert.True(player.isPlayerOut);
        Assert.False(player.IsDead); // above the level's floor: only marked

        player.Revive(false, restoreLife: false);
        Assert.False(player.isPlayerOut);
        Assert.Equal(start, player.Transform.Position);
    }
}
