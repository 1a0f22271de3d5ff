/*
 * Checks how a Character loses and regains health, and what follows from it: the death event, the
 * notifications, the blink, the removal of the body and the life bar. Standing builds a character
 * on a floor, and the tests then call ApplyDamage, Heal or Revive directly and step the host only
 * where an effect needs time. Deaths arrive through the static Character.Died event, which each
 * test instance subscribes to in its constructor and leaves in Dispose.
 */
using System.Numerics;
using Zindral.Engine;
using Zindral.Game.Gameplay;

namespace Zindral.Game.Tests.Gameplay.Combat;

/// <summary>Damage, healing, the blink and falling out of the level, on a character standing in a small world.</summary>
public class CharacterHealthTests : IDisposable
{
    private readonly CharacterRig rig = new();
    private readonly List<(Character Who, bool ByLocalPlayer)> deaths = new();

    public CharacterHealthTests() => Character.Died += OnDied;

    public void Dispose()
    {
        // The event is static and would keep this instance alive and still recording deaths from
        // later tests if the handler stayed attached.
        Character.Died -= OnDied;
        rig.Dispose();
    }

    private void OnDied(Character c, bool byLocalPlayer) => deaths.Add((c, byLocalPlayer));

    private Character Standing(bool isPlayer = false)
    {
        rig.Floor(-5, 20, 0);
        var c = rig.Character(new Vector2(0, 1.05f), isPlayer);
        // Visible parts, so that the blink has something to fade.
        new SceneObject("Torso", c.Transform).AddComponent<SpriteRenderer>();
        rig.Host.Step(2);
        return c;
    }

    /// <summary>
    /// ApplyDamage returns whether the character is dead afterwards, which is why one expected
    /// value serves both the result and IsDead. The result is clamped: 100 - 1000 gives 0, and 90 +
    /// 30 gives 100.
    /// </summary>
    [Theory]
    [InlineData(100, 30, 70, false)]
    [InlineData(100, 1000, 0, true)]
    [InlineData(100, 100, 0, true)]
    [InlineData(60, -30, 90, false)] // negative damage heals...
    [InlineData(90, -30, 100, false)] // ...up to the maximum
    public void DamageIsKeptBetweenZeroAndTheMaximum(int before, int damage, int after, bool dead)
    {
        var c = Standing();
        c.CurrentHealth = before;
        Assert.Equal(dead, c.ApplyDamage(damage, 1f, false, false));
        Assert.Equal(after, c.CurrentHealth);
        Assert.Equal(dead, c.IsDead);
    }

    /// <summary>
    /// Unlike damage, healing is clamped only at the top, so 40 - 60 really ends at -20.
    /// </summary>
    [Theory]
    [InlineData(70, 50, 100)]
    [InlineData(0, 30, 30)] // a dead character can be healed
    [InlineData(40, -60, -20)] // no lower limit
    public void HealingStopsAtTheMaximum(int before, int heal, int after)
    {
        var c = Standing();
        c.CurrentHealth = before;
        c.Heal(heal, false);
        Assert.Equal(after, c.CurrentHealth);
    }

    [Fact]
    public void TheDeadTakeNoMoreDamageAndDieOnceAndTheBodyGoesASecondLater()
    {
        var c = Standing();
        Assert.True(c.ApplyDamage(1000, 0f, false, true));
        // A blow to a dead character still returns true but raises no second event. Its last
        // argument is false, yet the kill stays credited to the local player.
        Assert.True(c.ApplyDamage(10, 0f, false, false));
        Assert.Equal(0, c.CurrentHealth);
        var death = Assert.Single(deaths);
        Assert.Same(c, death.Who);
        Assert.True(death.ByLocalPlayer);
        Assert.True(c.killedByLocalPlayer);

        // The body is still there after 45 steps (0.9 seconds) and gone after 55 (1.1 seconds).
        rig.Host.Step(45);
        Assert.False(c.SceneObject.IsDestroyed);
        rig.Host.Step(10);
        Assert.True(c.SceneObject.IsDestroyed);
    }

    [Fact]
    public void NotificationsCarryTheAmountCappedAndZeroDamageNeitherBlinksNorNotifies()
    {
        var c = Standing();
        var damages = new List<byte>();
        var heals = new List<byte>();
        c.onApplyDamage += damages.Add;
        c.onApplyHeal += heals.Add;

        c.ApplyDamage(0, 0f, false, false);
        rig.Host.Step(1);
        Assert.Empty(damages);
        Assert.False(c.SceneObject.IsTweening());

        c.ApplyDamage(20, 0f, forRemoteClient: true, false); // repeated from another device: no notification
        Assert.Empty(damages);
        c.Heal(5, false);
        // The amount is reported as a byte, so 300 becomes 255. It is not cut down to the health
        // that was left, which is at most 100.
        c.ApplyDamage(300, 0f, false, false);
        Assert.Equal(new byte[] { 255 }, damages);
        Assert.Equal(new byte[] { 5 }, heals);
    }

    [Fact]
    public void AHurtCharacterBlinksOutAndInThreeTimesThenStaysOpaque()
    {
        var c = Standing();
        var torso = c.SceneObject.Transform.Find("Torso")!.SceneObject.GetComponent<SpriteRenderer>()!;
        c.ApplyDamage(10, 0f, false, false);
        var seen = new List<float>();
        for (var i = 0; i < 35; i++)
        {
            rig.Host.Step(1);
            seen.Add(torso.Opacity);
        }
        // Three times down near transparent and back.
        var dips = 0;
        // A dip is a sample below 0.25 that is no higher than either neighbour, as 0.2 is in 0.4,
        // 0.2, 0.4. The loop skips the first and last samples because they lack a neighbour.
        for (var i = 1; i < seen.Count - 1; i++)
            if (seen[i] < 0.25f && seen[i] <= seen[i - 1] && seen[i] <= seen[i + 1]) dips++;
        Assert.Equal(3, dips);
        Assert.Equal(1f, torso.Opacity);
        Assert.False(c.SceneObject.IsTweening());
    }

    [Theory]
    [InlineData(-1f, true)]
    [InlineData(0f, false)]
    public void AnOutZoneKillsOnlyBelowTheLevel(float y, bool dies)
    {
        var c = Standing(isPlayer: true);
        // Gravity is switched off on both the body and the character, so that falling does not
        // change the height under test.
        c.body2D!.GravityScale = 0f;
        c.GravityScale = 0f;
        c.body2D.Position = new Vector2(5f, y);
        rig.Host.Step(1);
        rig.Zone("pit", new Vector2(5f, y), new Vector2(2f, 2f), tag: "Out");
        rig.Host.Step(2);
        Assert.True(c.isPlayerOut);
        // Both rows mark the player as out, but only the one at y = -1 is fatal, because 0 does
        // not count as below the level.
        Assert.Equal(dies, c.IsDead);
        Assert.Equal(dies, deaths.Count == 1);
        if (dies) Assert.False(deaths[0].ByLocalPlayer); // a fall is nobody's kill
    }

    [Fact]
    public void RevivingAPlayerFillsItsLifeAndTheBarAgain()
    {
        // The bar has to exist before the character, which picks it up by itself; the test never
        // assigns it.
        var bar = new SceneObject("bar").AddComponent<Lifebar>();
        var c = Standing(isPlayer: true);
        Assert.Same(bar, c.lifebar);
        c.ApplyDamage(40, 0f, false, false);
        Assert.Equal(0.6f, bar.FillAmount, 3);
        c.ApplyDamage(100, 0f, false, false);
        // The second blow exceeds the 60 health left, so the bar ends at exactly 0 and is
        // disabled. Revive must undo both.
        Assert.Equal(0f, bar.FillAmount);
        Assert.False(bar.barEnabled);

        c.Revive(false, restoreLife: true);
        Assert.Equal(100, c.CurrentHealth);
        Assert.True(bar.barEnabled);
        Assert.Equal(1f, bar.FillAmount);
    }
}
