/*
 * Plays small levels drawn as text and checks timed hazards, pickups, breakable boxes, explosions
 * and a moving platform. Rows run from top to bottom with one letter per cell; Play wraps them in
 * a SampleLevel, after which a test finds its objects by name through rig.Spawned or
 * rig.Loader.spawnedObjects. Hazard clocks run from the start of play, so steps spent on landing
 * or walking count towards their phases. Several tests also read the play counts of
 * SoundController to tell that something happened the right number of times.
 */
using System.Numerics;
using Zindral.Engine;
using Zindral.Game.Gameplay;
using Zindral.Game.Level;
using Zindral.Game.Tests.Gameplay.Scene;
using Zindral.Tools.Level.Samples;

namespace Zindral.Game.Tests.Gameplay.Hazards;

/// <summary>Hazards on their timers, what they break, and what the player takes.</summary>
public class HazardTests : IDisposable
{
    private readonly GameSceneRig rig = new();

    public void Dispose() => rig.Dispose();

    private void Play(params string[] rows) => rig.Play(new SampleLevel("hazards", 0, rows));

    [Fact]
    public void AFlameStartsOffAndSwitchesEveryTwoSecondsHurtingOnlyWhileOnOncePerEntry()
    {
        Play(
            "..........",
            ".....P....",
            ".....F....",
            "gggggggggg");
        var flame = rig.Spawned("Flame Jet")!.GetComponent<Obstacle>()!;
        var zone = flame.GetComponent<Collider2D>()!;
        // The wait also shows that contact with a flame that is off costs nothing.
        rig.Host.Step(20); // the player lands on the jet's base, inside its flame
        Assert.False(flame.IsOn);
        Assert.False(zone.Enabled);
        Assert.Equal(100, rig.Player.CurrentHealth);

        // Off for two seconds from the start of play, then on for two, off for two...
        Assert.True(rig.Host.StepUntil(() => flame.IsOn, 100));
        Assert.InRange(Time.GameTime, 2f, 2.15f);
        Assert.True(zone.Enabled);
        rig.Host.Step(2);
        Assert.Equal(60, rig.Player.CurrentHealth); // 40, once
        Assert.Equal("On", flame.GetComponent<Animator>()!.GetCurrentStateName(0));
        // With the two steps above, this is about 1.94 seconds into the lit phase; the next 0.1
        // passes the two-second mark and the flame goes out.
        rig.Host.StepSeconds(1.9f);
        Assert.True(flame.IsOn);
        Assert.Equal(60, rig.Player.CurrentHealth); // standing in it does not hurt again
        rig.Host.StepSeconds(0.1f);
        Assert.False(flame.IsOn);
        Assert.False(zone.Enabled);
        rig.Host.StepSeconds(1.9f);
        Assert.False(flame.IsOn);
        rig.Host.StepSeconds(0.1f);
        Assert.True(flame.IsOn);
        rig.Host.Step(2);
        // Switching the collider off and on makes the player enter it anew without moving, so 60
        // drops by another 40.
        Assert.Equal(20, rig.Player.CurrentHealth); // a new entry: hurt again
        Assert.Equal(20f / 100f, rig.Controller.lifebar!.GetComponent<Lifebar>()!.FillAmount, 3);
    }

    [Fact]
    public void AFireballWaitsRisesItsDistanceFallsBackFlippedVanishesAndRepeats()
    {
        Play(
            "..........",
            ".P......f.",
            "gggggggggg");
        var ball = rig.Spawned("Fireball")!;
        var obstacle = ball.GetComponent<Obstacle>()!;
        var sprite = ball.GetComponent<SpriteRenderer>()!;
        var rest = ball.Transform.Position.Y;
        // While it waits the ball is both invisible and without a collider, so it cannot hurt
        // unseen.
        Assert.False(sprite.Enabled);
        Assert.False(ball.GetComponent<Collider2D>()!.Enabled);

        rig.Host.StepSeconds(1.4f); // the pause of 1.5 seconds
        Assert.Equal("waiting", obstacle.FireballPhase);
        Assert.Equal(rest, ball.Transform.Position.Y, 3);
        // Elapsed time is now 1.6 seconds, just past the pause. The rise ends at 2.4 and the fall
        // at 3.3, so the checks at about 2.42 and 3.34 catch each new phase right after it begins.
        // The second pause ends at 4.8, before the last check at 4.94.
        rig.Host.StepSeconds(0.2f);
        Assert.Equal("rising", obstacle.FireballPhase);
        Assert.True(sprite.Enabled);
        Assert.True(ball.GetComponent<Collider2D>()!.Enabled);
        Assert.False(sprite.FlipY);
        rig.Host.StepSeconds(0.82f); // 0.9 seconds up
        Assert.Equal("falling", obstacle.FireballPhase);
        Assert.InRange(ball.Transform.Position.Y - rest, 2.9f, 3f);
        Assert.True(sprite.FlipY);
        rig.Host.StepSeconds(0.92f); // and 0.9 down
        Assert.Equal("waiting", obstacle.FireballPhase);
        Assert.Equal(rest, ball.Transform.Position.Y, 2);
        Assert.False(sprite.Enabled);
        rig.Host.StepSeconds(1.6f);
        Assert.Equal("rising", obstacle.FireballPhase);
    }

    [Fact]
    public void APoisonAtLowHealthKillsAndAPotionHealsItsWholePointsOnlyOnce()
    {
        // With continue offers off, the death leads straight to the lost state instead of an
        // offer.
        Prefs.SetInt(PrefsKeys.RewardedAds, 0);
        Play(
            "..........",
            ".P.p..q...",
            "gggggggggg");
        rig.Host.Step(5);
        rig.Player.CurrentHealth = 5;
        // The fraction is dropped: 5 plus 10 whole points makes 15. The player, running right,
        // meets this potion before the poison, which then takes the remaining 15.
        rig.Spawned("Potion")!.GetComponent<PickupObject>()!.value = 10.9f;
        rig.Host.HoldKey(Key.Right);
        Assert.True(rig.Host.StepUntil(() => rig.Player.CurrentHealth != 5, 100));
        Assert.Equal(15, rig.Player.CurrentHealth);
        Assert.True(rig.Host.StepUntil(() => rig.Player.IsDead, 100));
        Assert.Equal(0, rig.Player.CurrentHealth);
        Assert.Equal("lost", rig.Controller.StateName);
        Assert.Equal(1, SoundController.Instance!.potionSound!.PlayCount);
    }

    [Fact]
    public void FlamesBreakTheCratesTheyReachAndSpikesDoNot()
    {
        Play(
            "................",
            "...x.......x....",
            "................",
            ".P.^.......F....",
            "gggggggggggggggg");
        // Both crates have the same name, so the order of spawnedObjects tells them apart: the
        // first is the left one over the spikes, the last the right one over the flame.
        var overSpikes = rig.Loader.spawnedObjects.First(o => o.Name == "Wooden Crate");
        var overFlame = rig.Loader.spawnedObjects.Last(o => o.Name == "Wooden Crate");
        rig.Host.StepSeconds(2.5f); // the flame is on from 2 seconds
        Assert.True(overSpikes.GetComponent<BreakableObject>()!.isActive);
        // A broken crate is first only inactive and hidden; the object itself is destroyed some
        // time later, which the four seconds below allow for.
        Assert.False(overFlame.GetComponent<BreakableObject>()!.isActive);
        Assert.False(overFlame.GetComponent<SpriteRenderer>()!.Enabled);
        Assert.Equal(1, SoundController.Instance!.woodCrackSound!.PlayCount);
        rig.Host.StepSeconds(4f);
        Assert.True(overFlame.IsDestroyed);
        Assert.False(overSpikes.IsDestroyed);
    }

    [Fact]
    public void AMovingPlatformCarriesThePlayerStandingOnIt()
    {
        Play(
            "..............",
            "..P...........",
            "..M...........",
            "..............",
            "gggggggggggggg");
        // The player has to land before the starting positions are taken, or its fall and settling
        // would blur the comparison.
        rig.Host.Step(25);
        Assert.True(rig.Player.isGrounded);
        var platform = rig.Spawned("Moving Platform")!;
        var p0 = platform.Transform.Position.X;
        var x0 = rig.Player.Transform.Position.X;
        rig.Host.StepSeconds(2f);
        var moved = platform.Transform.Position.X - p0;
        Assert.InRange(moved, 1.8f, 2.2f); // four units in four seconds
        Assert.Equal(moved, rig.Player.Transform.Position.X - x0, 1);
        Assert.True(rig.Player.isGrounded);
        rig.Host.StepSeconds(4f); // on its way back
        // Both displacements are measured from the same moment, so they must still agree after the
        // platform has turned round.
        Assert.Equal(platform.Transform.Position.X - p0, rig.Player.Transform.Position.X - x0, 1);
    }

    [Fact]
    public void StrikingAMetalCrateClanksAtMostTwiceASecondAndNeverBreaksIt()
    {
        Play(
            "..........",
            ".P.Xb.....", // against a wall, so that it stays in reach
            "gggggggggg");
        var crate = rig.Spawned("Metal Crate")!.GetComponent<BreakableObject>()!;
        rig.Host.HoldKey(Key.Right);
        rig.Host.StepUntil(() => rig.Player.Transform.Position.X > 2.1f, 60);
        rig.Host.ReleaseKey(Key.Right);
        rig.Host.Step(10);
        for (var i = 0; i < 10; i++)
        {
            rig.Hold(5, Key.J); // quick attacks for two seconds
            rig.Host.Step(5);
        }
        // At most one clank every half second allows five in two seconds, counting both ends: 0,
        // 0.5, 1, 1.5 and 2. The lower bound shows that the blows did reach the crate.
        Assert.InRange(crate.ClankCount, 2, 5);
        Assert.True(crate.isActive);
        Assert.Equal(crate.ClankCount, SoundController.Instance!.metalSound!.PlayCount);
    }

    [Fact]
    public void ABarrelLitByAFlameBurnsItsFuseThenExplodes()
    {
        Play(
            "..........",
            "....B.....",
            ".P..F.....",
            "gggggggggg");
        var barrel = rig.Spawned("Explosive Barrel")!.GetComponent<BreakableObject>()!;
        // isActive turns false when the fuse is lit, not when the barrel blows up, which is why
        // its sprite is still shown below.
        Assert.True(rig.Host.StepUntil(() => !barrel.isActive, 150)); // lit when the flame comes on
        Assert.True(barrel.delayEffect!.ActiveSelf);
        rig.Host.StepSeconds(1.4f);
        Assert.True(barrel.GetComponent<SpriteRenderer>()!.Enabled); // the fuse burns for 1.5 seconds
        Assert.Equal(0, SoundController.Instance!.explosionSound!.PlayCount);
        // Ten steps add 0.2 seconds to the 1.4 already waited, which takes the fuse past its 1.5.
        Assert.True(rig.Host.StepUntil(() => !barrel.GetComponent<SpriteRenderer>()!.Enabled, 10));
        Assert.Equal(1, SoundController.Instance.explosionSound.PlayCount);
        // The blast is a root object of its own, so it can play on after the barrel is hidden. It
        // removes itself within the 3.1 seconds below.
        var blast = Assert.Single(rig.Host.Scene.RootObjects, o => o.GetComponent<ExplosionParticles>() != null);
        Assert.True(blast.GetComponent<ParticleSystem>()!.IsPlaying);
        rig.Host.StepSeconds(3.1f);
        Assert.True(blast.IsDestroyed);
    }

    [Fact]
    public void AnExplosionHurtsACharacterOnceWhateverNumberOfItsParticlesHitAndBreaksTheBoxesItReaches()
    {
        Play(
            "..........",
            "...P..G...",
            "gggggggggg");
        rig.Host.Step(20);
        // 300 health leaves room to tell one hit from several: a single loss of 100 gives 200, a
        // second would give 100.
        rig.Player.MaxHealth = rig.Player.CurrentHealth = 300;
        var glass = rig.Spawned("Glass Box")!.GetComponent<BreakableObject>()!;
        // A dense blast between the two, so that both are hit by many particles.
        var blast = SceneObject.Instantiate(GameSceneRig.Content.Emitter("explosion")!, new System.Numerics.Vector2(4.6f, 1f));
        var particles = blast.GetComponent<ParticleSystem>()!;
        // The particle limit is raised along with the burst, since a lower limit would cap the
        // 400. Clearing the old bursts leaves this one alone.
        particles.MaxParticles = 400;
        particles.Bursts.Clear();
        particles.Bursts.Add(new ParticleBurst(0f, 400));
        particles.Play();
        rig.Host.StepSeconds(1f);
        Assert.Equal(200, rig.Player.CurrentHealth);
        Assert.False(glass.isActive);
    }

    [Theory]
    [InlineData(8, true)]
    [InlineData(2, false)]
    public void ABarrelThatLandsHardExplodesAtOnceWithoutItsFuse(int height, bool explodes)
    {
        var rows = new List<string>();
        // Rows are added from height 9 down to 1 because the first string is the top. The barrel
        // goes at the given height and the player on row 1, just above the ground.
        for (var y = 9; y >= 1; y--) rows.Add(y == height ? "........B." : y == 1 ? ".P........" : "..........");
        rows.Add("gggggggggg");
        rig.Play(new SampleLevel("drop", 0, rows.ToArray()));
        var barrel = rig.Spawned("Explosive Barrel")!.GetComponent<BreakableObject>()!;
        // The height is tested as well as the speed, because a barrel that has not begun to fall
        // also has zero velocity.
        rig.Host.StepUntil(() => barrel.body!.Velocity.Y == 0f && barrel.Transform.Position.Y < 1.2f, 100);
        rig.Host.Step(2);
        Assert.Equal(explodes, !barrel.isActive);
        // A lit fuse would leave the sprite visible for 1.5 seconds, so a hidden sprite two steps
        // after landing means that the fuse was skipped.
        Assert.Equal(explodes, !barrel.GetComponent<SpriteRenderer>()!.Enabled);
        Assert.Equal(explodes ? 1 : 0, SoundController.Instance!.explosionSound!.PlayCount);
    }
}
