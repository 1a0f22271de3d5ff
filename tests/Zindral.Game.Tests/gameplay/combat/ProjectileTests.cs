/*
 * Runs shots, thrown items and lightning through the game scene and checks their flight, hits,
 * credit and removal. FightScene.Play takes the player's skin and tuples of object name, column,
 * row and optional numbers, of which the second is health, the third attack power and the fourth
 * speed. A shot starts either from a held key, which passes through the character's animation, or
 * from Shoot, which launches it directly. Nothing moves until the host is stepped, and 50 steps
 * make one second. The lightning tests also watch the static WeaponEffect.backgroundColorChangers,
 * which must return to zero.
 */
using System.Numerics;
using Zindral.Engine;
using Zindral.Game.Gameplay;
using Zindral.Game.Tests.Gameplay.Scene;

namespace Zindral.Game.Tests.Gameplay.Combat;

/// <summary>Shots and thrown items of the shipped catalog, launched by the game's characters in the game scene.</summary>
public class ProjectileTests : IDisposable
{
    private readonly FightScene fight = new();

    public void Dispose() => fight.Dispose();

    /// <summary>
    /// Turns the character first, because the launch follows its facing. Without a template the
    /// character's own CastProjectile is used. Input and animation are bypassed, so the shot exists
    /// on return without a step.
    /// </summary>
    private WeaponProjectile Shoot(Character from, WeaponProjectile? template = null, int direction = 1)
    {
        from.ChangeDirection(direction < 0 ? Character.Direction.Left : Character.Direction.Right);
        var shot = from.LaunchProjectile(template ?? from.CastProjectile);
        Assert.NotNull(shot);
        return shot;
    }

    [Fact]
    public void AnArrowIsARealBodyThatKillsTheEnemyItHitsForTheLocalPlayerAndVanishes()
    {
        // The skeleton's health of 30 equals the arrow's damage, so the single arrow is enough to
        // kill it.
        fight.Play("Ranger", ("Skeleton", 12, 1, [1f, 30f, 15f, 200f]));
        var skeleton = fight.Foe("Skeleton");
        fight.Rig.Host.Step(2);

        fight.Rig.Hold(1, Key.L); // cast: the bow releases its arrow at the clip's release frame
        Assert.True(fight.Rig.Host.StepUntil(() => fight.Projectiles().Count == 1, 60));
        var arrow = fight.Projectiles()[0];
        Assert.Equal(GameLayers.Projectile, arrow.SceneObject.Layer);
        Assert.Equal("Bullet", arrow.SceneObject.Tag);
        Assert.Equal(30, arrow.Damage); // a player's shot keeps the template's damage
        var start = arrow.Transform.Position.X;
        fight.Rig.Host.Step(3);
        Assert.True(arrow.GetComponent<Rigidbody2D>()!.Velocity.X > 5f);
        Assert.True(arrow.Transform.Position.X > start);

        Assert.True(fight.Rig.Host.StepUntil(() => skeleton.IsDead, 100));
        Assert.Equal(100, fight.Player.CurrentHealth);
        // The arrow's removal is checked one step after the kill, not in the same step.
        fight.Rig.Host.Step(1);
        Assert.True(arrow.SceneObject.IsDestroyed);
        var death = Assert.Single(fight.Deaths);
        Assert.Same(skeleton, death.Who);
        Assert.True(death.ByLocalPlayer);
    }

    [Fact]
    public void AnEnemyFallingOutOfTheLevelIsNobodysKill()
    {
        fight.Play("Knight", ("Orc", 45, 6, null));
        var pit = new SceneObject("out") { Tag = "Out" };
        pit.Transform.Position = new Vector2(45f, -3f);
        var zone = pit.AddComponent<BoxCollider2D>();
        // Centred on (45, -3), the trigger covers x 40 to 50 and y -4 to -2, below the column
        // where the orc starts.
        zone.Size = new Vector2(10f, 2f);
        zone.IsTrigger = true;
        var orc = fight.Foe("Orc");
        Assert.True(fight.Rig.Host.StepUntil(() => orc.IsDead, 200));
        var death = Assert.Single(fight.Deaths);
        // The death is still reported, but no blow of the player led to it, so it earns no credit.
        Assert.False(death.ByLocalPlayer);
    }

    [Fact]
    public void AShotLaunchedLeftIsMirroredFliesLeftAndNeverHitsItsOwner()
    {
        fight.Play("Ranger");
        fight.Rig.Host.Step(2);
        var player = fight.Player;
        // Moved to x 30 so that the arrow has open level to its left and is still flying after
        // five steps.
        player.body2D!.Position = new Vector2(30f, 1.02f);
        var arrow = Shoot(player, direction: -1);
        Assert.True(arrow.Transform.LocalScale.X < 0f);
        fight.Rig.Host.Step(5);
        Assert.True(arrow.GetComponent<Rigidbody2D>()!.Velocity.X < -5f);
        Assert.Equal(100, player.CurrentHealth);
    }

    [Fact]
    public void AnArrowSticksInAWallAndLastsItsLifeTimeABombDrops()
    {
        // Two stacked blocks make the wall at column 8. The bomber at column 30 is there only to
        // supply its bomb template further down.
        fight.Play("Ranger", ("Stone Block", 8, 1, null), ("Stone Block", 8, 2, null), ("Bomber", 30, 1, null));
        fight.Rig.Host.Step(2);
        var arrow = Shoot(fight.Player);
        Assert.True(fight.Rig.Host.StepUntil(() => arrow.isStopped, 60));
        var stuckAt = arrow.Transform.Position;
        Assert.InRange(stuckAt.X, 6.5f, 7.6f);
        // A stuck arrow turns kinematic and loses its collider, so gravity no longer moves it and
        // it can hit nobody.
        Assert.Equal(RigidbodyType2D.Kinematic, arrow.GetComponent<Rigidbody2D>()!.BodyType);
        Assert.False(arrow.GetComponent<Collider2D>()!.Enabled);
        fight.Rig.Host.Step(40);
        Assert.Equal(stuckAt, arrow.Transform.Position);
        // Gone at the end of its life time, three seconds after launch.
        Assert.True(fight.Rig.Host.StepUntil(() => arrow.SceneObject.IsDestroyed, 150));

        // The player throws the bomber's item at the same wall. Unlike the arrow, the bomb must go
        // on falling after it has stopped.
        var bomb = Shoot(fight.Player, fight.Foe("Bomber").ThrowMainProjectile);
        Assert.True(fight.Rig.Host.StepUntil(() => bomb.isStopped, 60));
        var hitAt = bomb.Transform.Position.Y;
        fight.Rig.Host.Step(15);
        Assert.True(bomb.Transform.Position.Y < hitAt - 0.1f, "a bomb drops from where it hit");
    }

    [Fact]
    public void AShotThatDoesNotStopOnGroundFliesThroughWalls()
    {
        fight.Play("Ranger", ("Stone Block", 8, 1, null));
        fight.Rig.Host.Step(2);
        var arrow = Shoot(fight.Player);
        // Set before the next step, so that it already holds when the arrow reaches the block at
        // column 8.
        arrow.ShouldCollideWithGround = false;
        fight.Rig.Host.Step(40);
        Assert.False(arrow.isStopped);
        Assert.True(arrow.Transform.Position.X > 9f);
    }

    [Fact]
    public void ShotsThatMissLeaveTheSceneWhenTheyLeaveTheLevelOrTheirTimeIsUp()
    {
        fight.Play("Ranger");
        fight.Rig.Host.Step(2);
        var left = Shoot(fight.Player, direction: -1);
        fight.Rig.Host.Step(40); // 0.8 s: more than two units beyond the level's left edge
        Assert.True(left.SceneObject.IsDestroyed);

        var right = Shoot(fight.Player, direction: 1); // 3 s at 10 units a second stays inside the 200 cells
        // 145 steps are 2.9 seconds and the ten after them make 3.1, so the two checks lie on
        // either side of the three-second life time.
        fight.Rig.Host.Step(145);
        Assert.False(right.SceneObject.IsDestroyed);
        fight.Rig.Host.Step(10);
        Assert.True(right.SceneObject.IsDestroyed);
    }

    [Theory]
    [InlineData(7f, 7)]
    [InlineData(0f, 30)] // no attack power of its own: the template's damage
    public void AnEnemysShotCarriesItsAttackPower(float attackPower, int damage)
    {
        fight.Play("Knight", ("Skeleton Archer", 9, 1, [1f, 50f, attackPower, 200f]));
        Assert.True(fight.Rig.Host.StepUntil(() => fight.Player.CurrentHealth < 100, 150));
        // Waiting ends at the first loss of health, so one hit is measured: power 7 leaves 93,
        // while power 0 falls back to the template's 30 and leaves 70.
        Assert.Equal(100 - damage, fight.Player.CurrentHealth);
    }

    [Fact]
    public void OverlappingLightningKeepsTheBackgroundDarkUntilBothEnd()
    {
        fight.Play("Knight", ("Dark Mage", 30, 1, null));
        var mage = fight.Foe("Dark Mage");
        var camera = Camera.Main!;
        var sky = camera.BackgroundColor;
        var backdrop = fight.Rig.Loader.staticBGImage!;
        var picture = backdrop.Color;

        var first = WeaponEffect.Create(mage.Effect!, mage.Transform);
        // Each strike gets a step of its own, because it darkens the background when it starts,
        // not when it is created.
        fight.Rig.Host.Step(1);
        var second = WeaponEffect.Create(mage.Effect!, fight.Player.Transform);
        fight.Rig.Host.Step(1);
        var line = first.GetComponent<LineRenderer>()!;
        Assert.True(line.Enabled);
        Assert.Equal(((LightningStrike)first).ControlPoints + 2, line.PositionCount);
        Assert.Equal(mage.Transform.Position.X, line.GetPosition(0).X, 0.3f); // from above onto its target
        Assert.NotEqual(sky, camera.BackgroundColor);
        Assert.NotEqual(picture, backdrop.Color);

        // The first strike ends while the second still runs. If it restored the colours by itself,
        // the sky would brighten too early; they may return only when the last one stops.
        first.Stop();
        fight.Rig.Host.Step(1);
        Assert.NotEqual(sky, camera.BackgroundColor);
        second.Stop();
        fight.Rig.Host.Step(1);
        Assert.Equal(sky, camera.BackgroundColor);
        Assert.Equal(picture, backdrop.Color);
        // The counter is static and outlives this scene, so a leftover count would carry over into
        // later effects.
        Assert.Equal(0, WeaponEffect.backgroundColorChangers);
    }

    [Fact]
    public void EnemyShotsFlyPastOtherEnemiesOntoThePlayer()
    {
        // The orc stands between the pirate and the player. Its speed of 0 keeps it in the line of
        // fire and its power of 0 means that the player's loss must come from the pirate's shot.
        fight.Play("Knight", ("Orc", 8, 1, [1f, 100f, 0f, 0f]), ("Pirate", 12, 1, [1f, 80f, 10f, 200f]));
        var orc = fight.Foe("Orc");
        Assert.True(fight.Rig.Host.StepUntil(() => fight.Projectiles().Count > 0, 100));
        Assert.Equal(GameLayers.EnemyProjectile, fight.Projectiles()[0].SceneObject.Layer);
        Assert.True(fight.Rig.Host.StepUntil(() => fight.Player.CurrentHealth < 100, 150));
        Assert.Equal(100, orc.CurrentHealth);
    }

    [Theory]
    [InlineData("Ranger", Key.L, "arrow", typeof(HorizontalProjectile))]
    [InlineData("Wizard", Key.L, "bolt", typeof(HorizontalProjectile))]
    [InlineData("Rogue", Key.X, "thrown_main", typeof(ThrownProjectile))]
    [InlineData("Rogue", Key.Z, "thrown_off", typeof(ThrownProjectile))]
    public void EachSkinLaunchesItsOwnWeapon(string skin, Key key, string projectile, Type kind)
    {
        fight.Play(skin);
        fight.Rig.Host.Step(2);
        fight.Rig.Hold(1, key);
        Assert.True(fight.Rig.Host.StepUntil(() => fight.Projectiles().Count == 1, 60));
        var shot = fight.Projectiles()[0];
        Assert.IsType(kind, shot);
        // Damage is compared with the catalog entry, so a change of balance in the data does not
        // break this test, but a skin launching the wrong entry with other damage does.
        Assert.Equal(GameSceneRig.Content.Catalog.Projectiles[projectile].damage, shot.Damage);
        Assert.True(shot.Transform.Position.X > fight.Player.Transform.Position.X);
    }

    [Fact]
    public void TheWizardsBoltPlaysItsHitOnAWallAndIsGoneWhenTheHitEnds()
    {
        fight.Play("Wizard", ("Stone Block", 7, 1, null), ("Stone Block", 7, 2, null));
        fight.Rig.Host.Step(2);
        var bolt = Shoot(fight.Player);
        Assert.True(fight.Rig.Host.StepUntil(() => bolt.isStopped, 60));
        fight.Rig.Host.Step(1);
        Assert.Equal("Hit", bolt.animatorObject!.GetCurrentStateName(0));
        // Twenty steps are 0.4 seconds: enough for the hit clip, yet far too short for the life
        // time to be what removes the bolt.
        Assert.True(fight.Rig.Host.StepUntil(() => bolt.SceneObject.IsDestroyed, 20)); // 0.24 s, well before its life time
    }

    [Fact]
    public void TheWizardsLightningEndsWithItsCastEvenWhenAnotherActionCutsItShort()
    {
        fight.Play("Wizard");
        fight.Rig.Host.Step(2);
        var sky = Camera.Main!.BackgroundColor;
        var wizard = fight.Player;
        fight.Rig.Hold(1, Key.L);
        Assert.True(fight.Rig.Host.StepUntil(() => wizard.activeEffect != null, 30));
        fight.Rig.Host.Step(1); // the strike darkens the sky when it starts
        Assert.NotEqual(sky, Camera.Main.BackgroundColor);
        Assert.True(fight.Rig.Host.StepUntil(() => wizard.activeEffect == null, 30)); // the release frame
        Assert.Equal(sky, Camera.Main.BackgroundColor);
        // The release frame does two things: it ends the effect and launches the one bolt.
        Assert.Single(fight.Projectiles());

        fight.Rig.Hold(1, Key.L);
        Assert.True(fight.Rig.Host.StepUntil(() => wizard.activeEffect != null, 30));
        fight.Rig.Hold(1, Key.K); // a sword swing cuts the cast short
        // The second cast never reaches its release frame, so the effect has to be ended by the
        // interruption itself. Otherwise the sky would stay dark.
        fight.Rig.Host.Step(8);
        Assert.Null(wizard.activeEffect);
        Assert.Equal(sky, Camera.Main.BackgroundColor);
        Assert.Equal(0, WeaponEffect.backgroundColorChangers);
    }

    [Fact]
    public void ALongFightLeavesNoShotsBurstsOrEffectsBehind()
    {
        fight.Play("Knight", ("Skeleton Archer", 9, 1, null), ("Dark Mage", 13, 1, null), ("Bomber", 17, 1, null), ("Goblin", 21, 1, null));
        var player = fight.Player;
        // With a million health, refilled every 50 steps below, the player outlasts the whole
        // fight and the foes keep attacking.
        player.MaxHealth = 1_000_000;
        var taken = 0;
        player.onApplyDamage += d => taken += d;
        fight.Rig.Host.Step(100);
        player.Heal(player.MaxHealth, true);
        // The baseline is taken after two seconds, when the fight is already under way, so that
        // its usual shots and bursts are part of the count.
        var early = fight.ObjectsAlive();
        for (var i = 0; i < 20; i++)
        {
            fight.Rig.Host.Step(50);
            player.Heal(player.MaxHealth, true);
        }
        // Guards the count below: if the foes had stopped attacking, a steady number of objects
        // would prove nothing.
        Assert.True(taken > 200, $"the foes kept fighting ({taken} damage)");
        // What is in flight at either moment may differ by a few shots and bursts, no more.
        Assert.InRange(fight.ObjectsAlive(), early - 8, early + 8);
    }
}
