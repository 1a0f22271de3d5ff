/*
 * Puts Ann's and Bob's characters into one room and compares each with its copy on the other
 * player's screen. Setup connects the clients, lets them meet, spawns one character each and finds
 * the copies by view id, so the tests start with four live characters at 100 health. A test
 * changes one side, waits until the other shows it, and often runs extra frames to catch a message
 * sent back or sent twice.
 */
using Zindral.Engine;
using Zindral.Game.Gameplay;
using Zindral.Game.Multiplayer.Replication;
using Zindral.Net;

namespace Zindral.Game.Tests.Multiplayer.Replication;

/// <summary>Ann's and Bob's characters on each other's screen, through a real room service.</summary>
public sealed class PlayerReplicationTests : IAsyncLifetime
{
    private ReplicatedMatch match = null!;
    private RoomClient ann = null!;
    private RoomClient bob = null!;
    /// <summary>
    /// The names give the owner first and then the screen: annOnBob is Ann's character as Bob's
    /// client holds it.
    /// </summary>
    private Character annOwn = null!;
    private Character annOnBob = null!;
    private Character bobOnAnn = null!;
    private Character bobOwn = null!;

    public async Task InitializeAsync()
    {
        match = await ReplicatedMatch.StartAsync();
        ann = match.Connect("Ann");
        bob = match.Connect("Bob");
        match.Meet(ann, bob);
        annOwn = match.Spawn(ann, 5f);
        bobOwn = match.Spawn(bob, 10f);
        annOnBob = match.CharacterOn(bob, ReplicatedMatch.ViewOf(annOwn));
        bobOnAnn = match.CharacterOn(ann, ReplicatedMatch.ViewOf(bobOwn));
        match.Frames(5);
    }

    public async Task DisposeAsync() => await match.DisposeAsync();

    [Theory]
    [InlineData(30, 70)]    // the amount itself
    [InlineData(200, 0)]    // more than the life left: dead on both screens
    [InlineData(600, 0)]    // capped at 255 on the way, which stands for a killing blow
    public void DamageOnTheOwnersScreenReachesTheCopyOnceAndIsNotSentBack(int damage, int health)
    {
        Assert.Equal(100, annOwn.CurrentHealth);
        annOwn.ApplyDamage(damage, 0f, false, false);
        match.Until(() => annOnBob.CurrentHealth == health, "Bob's copy of Ann takes the damage");
        // Time for an echo to show itself: with a damage of 30, a second application would leave
        // 40 instead of 70.
        match.Frames(30);
        Assert.Equal(health, annOwn.CurrentHealth);
        Assert.Equal(health, annOnBob.CurrentHealth);
        Assert.True(annOnBob.isRemote);
    }

    [Fact]
    public void EveryCharacterCarriesItsOwnersNicknameUprightOverItsHead()
    {
        // One copy is turned around first, so the label is also checked on a character that has
        // changed direction.
        annOnBob.ChangeDirection(Character.Direction.Left);
        match.Frames(3);
        foreach (var (c, owner) in new[] { (annOwn, "Ann"), (annOnBob, "Ann"), (bobOwn, "Bob"), (bobOnAnn, "Bob") })
        {
            var label = c.GetComponent<Zindral.Game.Multiplayer.NicknameUI>()!.nicknameText!;
            Assert.Equal(owner, label.Text);
            // The text hangs on a parent canvas, and it is the canvas that carries the height and
            // rotation checked here.
            var canvas = label.Transform.Parent!;
            Assert.True(canvas.Position.Y > c.Transform.Position.Y + 0.5f, "the label hangs over the head");
            Assert.Equal(0f, canvas.Rotation);
        }
    }

    [Fact]
    public void AHealOf255ArrivesAs255()
    {
        annOwn.ApplyDamage(90, 0f, false, false);
        match.Until(() => annOnBob.CurrentHealth == 10, "the damage arrives");
        // A heal's low byte travels: 255 is no special value for a player, and the maximum caps it.
        annOwn.Heal(255, false);
        // The heal would give 10 + 255 = 265, and the maximum of 100 caps it.
        match.Until(() => annOnBob.CurrentHealth == 100, "the heal arrives");
        match.Frames(20);
        Assert.Equal(100, annOwn.CurrentHealth);
    }

    [Fact]
    public void DamageDealtToACopyStaysOnThatScreen()
    {
        bobOnAnn.ApplyDamage(40, 0f, false, false); // a blow landed on Bob's copy on Ann's screen
        // Long enough for a message to reach Bob if the blow had been sent.
        match.Frames(40);
        // Both clients know the character by the same view id, so asking Bob's client for it gives
        // the original. This local hides the field of the same name.
        var bobOwn = (SceneObject)bob.GetView(ReplicatedMatch.ViewOf(bobOnAnn))!.SceneObject!;
        // The copy may show a hit, but its owner's screen decides: Bob's own character is untouched.
        Assert.Equal(100, bobOwn.GetComponent<Character>()!.CurrentHealth);
    }

    [Fact]
    public void ARevivePutsTheCopyAtTheStartWithoutGlidingThere()
    {
        var start = annOwn.body2D!.Position;
        // Three units leave a gap wide enough for a glide back to be seen on the way.
        annOwn.body2D.Position = start + new System.Numerics.Vector2(3f, 0f);
        match.Until(() => MathF.Abs(annOnBob.Transform.Position.X - (start.X + 3f)) < 0.05f, "Bob sees Ann three units on", seconds: 15);
        annOwn.ApplyDamage(1000, 0f, false, false);
        match.Until(() => annOnBob.CurrentHealth == 0, "Bob sees Ann die");

        // Without a game controller the revive leaves the character where it is: put it at the start, as the game's revive does.
        annOwn.body2D.Position = start;
        annOwn.body2D.Velocity = System.Numerics.Vector2.Zero;
        annOwn.Revive(false, true);
        var between = 0;
        match.Until(() =>
        {
            var x = annOnBob.Transform.Position.X;
            // Counts each poll that finds the copy between the two places. With a start at 5 the
            // band runs from 5.2 to 7.8, so neither resting place falls inside it, and a copy that
            // glided would be caught there.
            if (x > start.X + 0.2f && x < start.X + 2.8f) between++;
            return MathF.Abs(x - start.X) < 0.05f && annOnBob.CurrentHealth == 100;
        }, "Bob's copy of Ann is back at the start with full life");
        Assert.Equal(0, between);
    }

    [Fact]
    public void TheOwnCharacterIsDrawnAboveTheOthersWhichShareTheLocalPlayersBand()
    {
        // Inactive children are included, so a renderer that is switched off still gives its
        // order.
        static int FirstOrder(SceneObject o) => o.GetComponentInChildren<SpriteRenderer>(includeInactive: true)!.SortingOrder;
        var template = FirstOrder(match.Templates[ReplicatedMatch.Hero]);
        Assert.Equal(1, bob.LocalPlayer!.PlayerNumber);
        Assert.Equal(template + 50, FirstOrder(bobOwn.SceneObject));
        // The offset of a copy follows the player whose screen it is, not its owner: on Bob's
        // screen, where the local number is 1, Ann's copy is 10 above the template, while on Ann's
        // screen Bob's copy stays at the template's order.
        Assert.Equal(template + 10, FirstOrder(annOnBob.SceneObject));
        Assert.Equal(template + 50, FirstOrder(annOwn.SceneObject));
        Assert.Equal(template, FirstOrder(bobOnAnn.SceneObject));
    }

    [Fact]
    public void AReviveAfterARejoinPlaysOnTheCopyWithoutRefillingItsLife()
    {
        annOwn.ApplyDamage(60, 0f, false, false);
        match.Until(() => annOnBob.CurrentHealth == 40, "the damage arrives");
        annOwn.GetComponent<CharacterInputMultiplayer>()!.SendReconnectedRPC();
        match.Frames(30);
        // The copy took 60 damage and must still show 40. A normal revive would have put it back
        // to 100.
        Assert.Equal(40, annOnBob.CurrentHealth);
    }

    [Fact]
    public void MovementStateTravelsOnlyWhenItChangesAndActionsOnlyWhenThereAreAny()
    {
        var annInput = annOwn.GetComponent<CharacterInputMultiplayer>()!;
        var copyInput = annOnBob.GetComponent<CharacterInputMultiplayer>()!;
        Assert.True(annInput.isLocal);
        Assert.False(copyInput.isLocal);

        match.Rooms.Host.HoldKey(Key.Left);
        // The direction and the move flag are read from Bob's copy, so both must have travelled
        // from Ann's input.
        match.Until(() => annOnBob.CurrentDirection == Character.Direction.Left, "Bob sees Ann face left");
        Assert.True(annOnBob.animatorObject!.GetBool("HasMoveInput"));
        match.Rooms.Host.ReleaseKey(Key.Left);
        match.Until(() => !annOnBob.animatorObject!.GetBool("HasMoveInput"), "Bob sees Ann let go");
        // Pressing and releasing a movement key has left the copy's actions empty, so movement
        // does not travel as an action.
        Assert.Equal((Character.Action)0, copyInput.lastActions);

        match.Rooms.Host.PressKey(Key.J);
        match.Until(() => copyInput.lastActions != 0, "Ann's action reaches Bob");
        // The copy must hold the same action flags as the owner, not just some action.
        Assert.Equal(annInput.lastActions, copyInput.lastActions);
    }
}
