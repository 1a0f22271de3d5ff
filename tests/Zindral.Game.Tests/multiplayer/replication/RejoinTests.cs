/*
 * Drops one client of a two-player room and checks what its return does to the characters on both
 * sides. The test first builds a state worth losing (a damaged Bob, copies on each client), then
 * starts Bob's controller, adds one more character of Ann's, disconnects and waits for each effect
 * in turn.
 */
using Zindral.Engine;
using Zindral.Game.Gameplay;
using Zindral.Game.Multiplayer;
using Zindral.Game.Multiplayer.Replication;
using Zindral.Net;

namespace Zindral.Game.Tests.Multiplayer.Replication;

/// <summary>Bob loses his connection mid-match and his match controller takes him back into the room.</summary>
public sealed class RejoinTests : IAsyncLifetime
{
    private ReplicatedMatch match = null!;

    public async Task InitializeAsync() => match = await ReplicatedMatch.StartAsync();

    public async Task DisposeAsync() => await match.DisposeAsync();

    [Fact]
    public void BackInTheRoomTheOthersPlayTheReconnectAndCopiesMadeAgainGo()
    {
        var ann = match.Connect("Ann");
        var bob = match.Connect("Bob");
        match.Meet(ann, bob);
        ann.CurrentRoom!.PlayerTtl = 30_000;
        var annOwn = match.Spawn(ann, 5f);
        var bobOwn = match.Spawn(bob, 10f);
        // Only the wait matters here: Ann's character must have reached Bob before his controller
        // starts.
        match.CharacterOn(bob, ReplicatedMatch.ViewOf(annOwn));
        var bobOnAnn = match.CharacterOn(ann, ReplicatedMatch.ViewOf(bobOwn));
        bobOwn.ApplyDamage(30, 0f, false, false);
        // 100 health less 30 gives 70, which must still stand on Ann's copy after the rejoin.
        match.Until(() => bobOnAnn.CurrentHealth == 70, "Bob's damage reaches Ann");

        var controller = NetworkGameController.Create(bob);
        match.Frames(2);
        controller.StartGame();
        // A character of Ann's that Bob's match never adopted, as the service makes again on a rejoin.
        var clone = match.CopyOn(bob, ann.Instantiate(ReplicatedMatch.Hero, new System.Numerics.Vector3(7f, 1.2f, 0f))!.ViewId);
        var reconnected = 0;
        ann.GetView(ReplicatedMatch.ViewOf(bobOwn))!.OnRpc(CharacterInputMultiplayer.ReconnectedCall, _ => reconnected++);

        bob.Disconnect();
        // Without seeing him out first, the next wait could pass on the old membership.
        match.Until(() => !bob.InRoom, "Bob loses the connection");
        match.Until(() => bob.InRoom, "Bob is back in the room", seconds: 15);
        match.Until(() => reconnected == 1, "Ann's copy of Bob hears that he is back");
        match.Until(() => clone.IsDestroyed, "the copy Bob's match never adopted goes", seconds: 5);
        // The wait above ends at the first call; ten more frames let a duplicate show up in the
        // count.
        match.Frames(10);

        Assert.Equal(1, reconnected);
        Assert.False(bobOwn.IsDestroyed);
        Assert.False(((SceneObject)bob.GetView(ReplicatedMatch.ViewOf(annOwn))!.SceneObject!).IsDestroyed);
        Assert.Equal(70, bobOnAnn.CurrentHealth);
    }
}
