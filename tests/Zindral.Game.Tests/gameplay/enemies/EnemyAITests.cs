/*
 * Places enemies with FightScene.Play and checks how their brains patrol, notice the player and
 * time their attacks. The sign of EnemyAI.input is the walking direction and its size the pace:
 * 0.5 on patrol, 1 when charging, 0 when standing to attack. Tests step the host, 0.02 seconds at
 * a time, and read the brain between steps. CountAttacks does its own stepping, so the time it
 * covers passes inside the call.
 */
using Zindral.Engine;
using Zindral.Game.Gameplay;
using Zindral.Game.Tests.Gameplay.Combat;

namespace Zindral.Game.Tests.Gameplay.Enemies;

/// <summary>The enemy brains of the catalog's templates, in the game scene against the player.</summary>
public class EnemyAITests : IDisposable
{
    private readonly FightScene fight = new();

    public void Dispose() => fight.Dispose();

    private static EnemyAI Brain(Character c) => c.GetComponent<EnemyAI>()!;

    /// <summary>Attacks started by the character (rising edges of its attack states) over a number of steps.</summary>
    private int CountAttacks(Character c, int steps, List<int>? at = null)
    {
        // The state is sampled after each step, and an attack counts when the sample turns from
        // false to true, so one lasting many steps counts once. An attack already running at the
        // first sample counts too. The list receives step numbers from 1, relative to this call.
        var attacks = 0;
        var was = false;
        for (var i = 0; i < steps; i++)
        {
            fight.Rig.Host.Step(1);
            var now = c.IsAttackingAnyWeapon || (c.animatorObject?.GetCurrentStateName(Character.AttackLayer) is "Throw Main");
            if (now && !was)
            {
                attacks++;
                at?.Add(i + 1);
            }
            was = now;
        }
        return attacks;
    }

    [Fact]
    public void ANewEnemyOutOfSightPatrolsLeftAtHalfSpeedAndTurnsAtAWall()
    {
        // Three blocks at column 10 hide the player from the skeleton, and the single block at
        // column 16 is the wall where it has to turn.
        fight.Play("Knight",
            ("Stone Block", 10, 1, null), ("Stone Block", 10, 2, null), ("Stone Block", 10, 3, null),
            ("Stone Block", 16, 1, null), ("Skeleton", 20, 1, null));
        var skeleton = fight.Foe("Skeleton");
        var brain = Brain(skeleton);
        fight.Rig.Host.Step(10);
        Assert.Equal(-0.5f, brain.input);
        var x = skeleton.Transform.Position.X;
        fight.Rig.Host.Step(25);
        // Input -0.5 times speed 200 times 0.02 gives -2 units a second; 25 steps are half a
        // second, so the skeleton moves by -1.
        Assert.Equal(-0.5f * 200f * 0.02f * 0.5f, skeleton.Transform.Position.X - x, 1); // 2 units a second

        Assert.True(fight.Rig.Host.StepUntil(() => brain.input > 0f, 150));
        Assert.InRange(skeleton.Transform.Position.X, 16.5f, 17.5f);
        fight.Rig.Host.Step(20);
        Assert.Equal(0.5f, brain.input);
        Assert.True(skeleton.Transform.Position.X > 17.5f);
    }

    [Fact]
    public void AMeleeEnemyThatSeesThePlayerRunsAtItAndStrikesOncePerCycle()
    {
        // A wall behind the player: the blows must not push it off the floor's end, where it would fall out.
        fight.Play("Knight", ("Skeleton", 9, 1, null), ("Stone Block", 0, 1, null), ("Stone Block", 0, 2, null));
        var skeleton = fight.Foe("Skeleton");
        fight.Rig.Host.Step(3);
        Assert.Equal(-1f, Brain(skeleton).input);
        Assert.True(fight.Rig.Host.StepUntil(() => fight.Player.CurrentHealth < 100, 200));
        Assert.Equal(100 - skeleton.AttackPower, fight.Player.CurrentHealth);
        // One blow per second (attack rate 1) while the player stands there.
        var health = fight.Player.CurrentHealth;
        fight.Rig.Host.Step(150);
        // Three seconds at one blow a second give three blows, or two when one falls just outside
        // the window.
        Assert.InRange((health - fight.Player.CurrentHealth) / skeleton.AttackPower, 2, 3);
    }

    [Theory]
    [InlineData(12, true, false)] // a wall between: not seen
    [InlineData(12, false, true)] // open ground: seen from afar
    [InlineData(4, true, true)]   // behind the wall but near enough to be felt
    public void AShooterPerceivesThePlayerBySightNotThroughWallsOrByNearness(int archerX, bool wall, bool perceives)
    {
        var extras = new List<(string, int, int, float[]?)> { ("Skeleton Archer", archerX, 1, null) };
        // The wall at column 3 stands between the player and the archer at either distance, so
        // only nearness separates the cases 12 and 4.
        if (wall) extras.AddRange([("Stone Block", 3, 1, null), ("Stone Block", 3, 2, null), ("Stone Block", 3, 3, null)]);
        fight.Play("Knight", extras.ToArray());
        var archer = fight.Foe("Skeleton Archer");
        var brain = Brain(archer);
        fight.Rig.Host.Step(5);
        // canAttack reads false once the player has been noticed, hence the negation. The shooter
        // then stands with input 0, while an unaware one keeps a patrol input.
        Assert.Equal(perceives, !brain.canAttack);
        Assert.Equal(perceives, brain.input == 0f);
        if (perceives) Assert.Equal(Character.Direction.Left, archer.CurrentDirection);
    }

    [Fact]
    public void AShooterStandsAndAttacksOncePerAttackRateHalfACycleAfterDeciding()
    {
        // An attack power of 1 keeps the player alive, and so perceived, through all the shots
        // counted.
        fight.Play("Knight", ("Skeleton Archer", 12, 1, [1f, 50f, 1f, 200f]));
        var archer = fight.Foe("Skeleton Archer");
        var brain = Brain(archer);
        Assert.Equal(1.5f, brain.attackRate);
        var starts = new List<int>();
        var attacks = CountAttacks(archer, 310, starts); // 6.2 seconds
        // With a first attack near step 40 and 75 steps per 1.5-second cycle, the starts fall near
        // 40, 115, 190 and 265. The next, near 340, lies beyond the 310 steps.
        Assert.Equal(4, attacks);
        Assert.InRange(starts[0], 36, 44); // 0.75 s: half a cycle
        for (var i = 1; i < starts.Count; i++) Assert.InRange(starts[i] - starts[i - 1], 74, 76);
        Assert.InRange(archer.Transform.Position.X, 11.9f, 12.1f);
    }

    [Fact]
    public void ADeadPlayerIsNoLongerPerceivedAndTheEnemyPatrolsAgain()
    {
        fight.Play("Knight", ("Goblin", 12, 1, null));
        var goblin = fight.Foe("Goblin");
        fight.Rig.Host.Step(3);
        Assert.Equal(0f, Brain(goblin).input);
        fight.Player.ApplyDamage(1000, 0f, false, false);
        fight.Rig.Host.Step(3);
        // The absolute value is taken because either patrol direction will do.
        Assert.Equal(0.5f, MathF.Abs(Brain(goblin).input));
    }

    [Fact]
    public void AThrowerThrowsItsItemAtThePlayer()
    {
        fight.Play("Knight", ("Goblin", 10, 1, null));
        Assert.True(fight.Rig.Host.StepUntil(() => fight.Projectiles().Count > 0, 100));
        var knife = Assert.IsType<ThrownProjectile>(fight.Projectiles()[0]);
        Assert.Equal(-1, knife.DirectionX);
        Assert.True(fight.Rig.Host.StepUntil(() => fight.Player.CurrentHealth < 100, 100));
    }

    [Fact]
    public void TheSimpleBrainWalksLeftAndLosesAHundredToThePlayersBlade()
    {
        // 150 health lets the zombie survive the blade's 100 with 50 left, so the size of the loss
        // can be seen.
        fight.Play("Knight", ("Zombie", 8, 1, [1f, 150f, 10f, 120f]));
        var zombie = fight.Foe("Zombie");
        fight.Rig.Host.Step(10);
        Assert.Equal(-120f * 0.02f, zombie.body2D!.Velocity.X, 2);
        // The zombie must have walked into the sword's reach before the swing, or the blow would
        // miss.
        Assert.True(fight.Rig.Host.StepUntil(() => zombie.Transform.Position.X < 3.6f, 150));
        fight.Rig.Hold(1, Key.J);
        Assert.True(fight.Rig.Host.StepUntil(() => zombie.CurrentHealth <= 50, 40));
        Assert.False(zombie.IsDead);
    }
}
