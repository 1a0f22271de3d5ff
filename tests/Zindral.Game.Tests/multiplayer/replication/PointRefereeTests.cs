using Zindral.Game.Multiplayer.Replication;
using Zindral.Net;

namespace Zindral.Game.Tests.Multiplayer.Replication;

/// <summary>
/// Points two players take within one round trip (a key both touch, an enemy both strike down),
/// through a real room service: the master hears the claims and the first one wins.
/// </summary>
public sealed class PointRefereeTests : IAsyncLifetime
{
    private ReplicatedMatch match = null!;
    private RoomClient ann = null!;
    private RoomClient bob = null!;
    private NetworkView annView = null!;
    private NetworkView bobView = null!;
    private readonly Dictionary<string, int> won = new() { ["Ann"] = 0, ["Bob"] = 0 };

    public async Task InitializeAsync()
    {
        match = await ReplicatedMatch.StartAsync();
        ann = match.Connect("Ann");
        bob = match.Connect("Bob");
        match.Meet(ann, bob);
        annView = ann.GetView(ReplicatedMatch.ViewOf(match.Spawn(ann, 5f)))!;
        bobView = bob.GetView(ReplicatedMatch.ViewOf(match.Spawn(bob, 10f)))!;
        match.CopyOn(ann, bobView.ViewId);
        match.CopyOn(bob, annView.ViewId);
        MatchRoster.For(ann).Points.LocalPointWon += () => won["Ann"]++;
        MatchRoster.For(bob).Points.LocalPointWon += () => won["Bob"]++;
    }

    public async Task DisposeAsync() => await match.DisposeAsync();

    [Theory]
    [InlineData("the same key", 1)]
    [InlineData("two keys", 2)]
    [InlineData("the same enemy", 1)]
    public void EachPointIsWonOnceByOneOfThePlayersWhoTookIt(string taken, int points)
    {
        var (kind, annsPoint, bobsPoint) = taken switch
        {
            "the same key" => (PointReferee.CellKind, 12, 12),
            "two keys" => (PointReferee.CellKind, 12, 13),
            _ => (PointReferee.NetworkedKind, 7001, 7001),
        };
        // Within one round trip: neither has heard of the other's claim.
        Assert.True(PointReferee.Claim(bobView, kind, bobsPoint, 2));
        Assert.True(PointReferee.Claim(annView, kind, annsPoint, 2));
        match.Until(() => won["Ann"] + won["Bob"] == points, "the verdicts arrive");
        match.Frames(20);

        Assert.Equal(points, won["Ann"] + won["Bob"]);
        if (points == 2) Assert.Equal((1, 1), (won["Ann"], won["Bob"]));
        // Both screens hold the same verdicts.
        Assert.True(MatchRoster.For(ann).Points.IsDecided(kind, annsPoint, 2) && MatchRoster.For(bob).Points.IsDecided(kind, annsPoint, 2));
    }

    [Fact]
    public void AClaimForAPointAlreadyWonIsRefusedAndAFreshLevelDecidesAgain()
    {
        Assert.True(PointReferee.Claim(bobView, PointReferee.CellKind, 3, 4));
        match.Until(() => won["Bob"] == 1, "Bob wins the key");
        Assert.True(PointReferee.Claim(annView, PointReferee.CellKind, 3, 4));
        Assert.True(PointReferee.Claim(bobView, PointReferee.CellKind, 3, 4));
        match.Frames(30);
        Assert.Equal((0, 1), (won["Ann"], won["Bob"]));

        // The same cell of the next level is a new point.
        MatchRoster.For(ann).Points.Reset();
        MatchRoster.For(bob).Points.Reset();
        Assert.True(PointReferee.Claim(annView, PointReferee.CellKind, 3, 4));
        match.Until(() => won["Ann"] == 1, "Ann wins the key of the next level");
    }
}
