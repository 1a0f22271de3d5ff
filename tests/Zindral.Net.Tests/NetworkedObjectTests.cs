/*
 * Checks that networked objects stay the same on each client in a room through late joins, changes
 * of master, reconnects and scene loads. A client creates or destroys objects, and the test waits
 * until the other clients' pools reach the expected count before it looks at owners, identifiers
 * or scenes. Objects are matched between clients by ViewId, since each client holds its own copy
 * in its own pool.
 */
using System.Numerics;
using Zindral.Net;

namespace Zindral.Net.Tests;

public sealed class NetworkedObjectTests
{
    private static readonly RoomOptions Options = new() { MaxPlayers = 4, PlayerTtl = -1, EmptyRoomTtl = 1_000 };

    [Fact]
    public async Task LateJoinerGetsTheObjectsThatStillExistWithTheirOwners()
    {
        await using var bed = await RoomTestBed.StartAsync();
        var ann = bed.Creator("Ann", Options);
        var bob = bed.Joiner("Bob", ann.RoomName);
        var annPlayer = ann.Client.Instantiate("Player", new Vector3(1, 2, 0))!;
        var enemy = ann.Client.InstantiateRoomObject("Enemy", new Vector3(5, 6, 0))!;
        var chest = ann.Client.InstantiateRoomObject("Chest", new Vector3(7, 7, 0))!;
        var bobPlayer = bob.Client.Instantiate("Player", new Vector3(3, 2, 0))!;
        // Both calls are turned down at once with null: Bob is not the master, and the template is
        // unknown. Neither adds an object, so the total awaited below is 1 + 2 + 1 = 4.
        Assert.Null(bob.Client.InstantiateRoomObject("Enemy", Vector3.Zero));
        Assert.Null(ann.Client.Instantiate("NoSuchTemplate", Vector3.Zero));
        Assert.True(annPlayer.IsMine && enemy.IsMine && bobPlayer.IsMine);
        Assert.True(enemy.IsRoomObject);
        bed.Until(() => ann.Pool.Live.Count == 4 && bob.Pool.Live.Count == 4, "both see four objects");
        Assert.True(ann.Client.Destroy(chest));
        bed.Until(() => bob.Pool.Live.Count == 3, "the chest goes");

        var cid = bed.Joiner("Cid", ann.RoomName);
        bed.Until(() => cid.Pool.Live.Count == 3, "the late joiner gets the objects");
        // Keyed by ViewId, so the identifiers known from the creating clients find the matching
        // copies here.
        var seen = cid.Pool.Live.Select(o => o.View).ToDictionary(v => v.ViewId);
        Assert.Equal(["Enemy", "Player", "Player"], cid.Pool.Live.Select(o => o.View.TemplateName).Order());
        Assert.Equal("Ann", seen[annPlayer.ViewId].Owner!.NickName);
        Assert.Equal("Bob", seen[bobPlayer.ViewId].Owner!.NickName);
        Assert.Equal("Ann", seen[enemy.ViewId].Owner!.NickName); // a room object answers to the master client
        Assert.False(seen[enemy.ViewId].IsMine);
        // The late joiner's copy stands where the object was created; the pool object's position
        // is two-dimensional, so Z is not compared.
        Assert.Equal(new Vector2(5, 6), cid.Pool.Find(enemy.ViewId)!.Position);

        // The master may destroy another player's object, and then everything at once.
        Assert.True(ann.Client.Destroy(ann.Client.GetView(bobPlayer.ViewId)!));
        bed.Until(() => bob.Pool.Live.Count == 2 && cid.Pool.Live.Count == 2, "Bob's player goes");
        Assert.True(ann.Client.DestroyAll());
        bed.Until(() => bob.Pool.Live.Count == 0 && cid.Pool.Live.Count == 0, "everything goes");
        Assert.Empty(ann.Pool.Live);
        var dan = bed.Joiner("Dan", ann.RoomName);
        // Absence cannot be waited for, so a fixed time passes in which leftover objects would
        // have arrived.
        bed.For(0.1);
        Assert.Empty(dan.Pool.Live);
    }

    [Fact]
    public async Task RoomObjectsPassToTheNewMasterAndALeaversObjectsStay()
    {
        await using var bed = await RoomTestBed.StartAsync();
        var ann = bed.Creator("Ann", Options);
        var bob = bed.Joiner("Bob", ann.RoomName);
        var enemy = ann.Client.InstantiateRoomObject("Enemy", Vector3.Zero)!;
        ann.Client.Instantiate("Player", Vector3.Zero);
        bed.Until(() => bob.Pool.Live.Count == 2, "Bob sees both");
        ann.Client.LeaveRoom(becomeInactive: false);
        // Bob's promotion and Ann's own "left" answer travel separately: wait for both.
        bed.Until(() => bob.Client.IsMasterClient && ann.Reports.Contains("left"), "Bob becomes master and Ann has left");
        // Ann left for good, yet her player object remains in the room beside the enemy.
        Assert.Equal(2, bob.Pool.Live.Count);
        // Control of a room object follows the master role, so the enemy now belongs to Bob
        // without being created again.
        Assert.True(bob.Client.GetView(enemy.ViewId)!.IsMine);
        Assert.Empty(ann.Pool.Live); // leaving the room clears its objects from the leaver's scene
    }

    [Fact]
    public async Task RejoinKeepsTheObjectsStillInTheRoomWithoutDuplicatesAndDropsTheOthers()
    {
        await using var bed = await RoomTestBed.StartAsync();
        var ann = bed.Creator("Ann", Options);
        var bob = bed.Joiner("Bob", ann.RoomName);
        var kept = ann.Client.InstantiateRoomObject("Enemy", Vector3.Zero)!;
        var doomed = ann.Client.InstantiateRoomObject("Chest", Vector3.Zero)!;
        var bobsOwn = bob.Client.Instantiate("Player", Vector3.Zero)!;
        bed.Until(() => bob.Pool.Live.Count == 3 && ann.Pool.Live.Count == 3, "all objects exist");
        // This reference is compared after the rejoin to show that the copy was kept and not
        // replaced by an equal one.
        var keptCopy = bob.Pool.Find(kept.ViewId);

        bob.Client.DropConnectionSilently();
        bed.Until(() => bob.Client.State == ClientState.Disconnected, "Bob drops");
        // While Bob is offline one object goes and another comes, so his scene is out of date when
        // he returns.
        ann.Client.Destroy(doomed);
        var added = ann.Client.InstantiateRoomObject("Chest", Vector3.One)!;
        bed.For(0.05);
        Assert.Equal(3, bob.Pool.Live.Count); // a disconnect alone keeps the scene as it is

        bob.Client.ReconnectAndRejoin();
        // The count is 3 both before and after the rejoin, so it proves nothing alone; finding the
        // added object shows that the new state has arrived.
        bed.Until(() => bob.Client.InRoom && bob.Pool.Live.Count == 3 && bob.Pool.Find(added.ViewId) is not null, "Bob is back");
        Assert.Same(keptCopy, bob.Pool.Find(kept.ViewId));
        Assert.Null(bob.Pool.Find(doomed.ViewId));
        Assert.NotNull(bob.Pool.Find(bobsOwn.ViewId));
        // Bob's next object gets an identifier nobody used before.
        var next = bob.Client.Instantiate("Chest", Vector3.Zero)!;
        Assert.True(next.ViewId > bobsOwn.ViewId);
        bed.Until(() => ann.Pool.Find(next.ViewId) is not null, "Ann sees Bob's new object");
    }

    [Fact]
    public async Task SceneLoadOfTheMasterIsFollowedAndReportsWaitForTheNewScene()
    {
        await using var bed = await RoomTestBed.StartAsync();
        var ann = bed.Creator("Ann", Options);
        var bob = bed.Joiner("Bob", ann.RoomName);
        // Set on both clients before the first load, because the test expects Bob to follow Ann's
        // scene without a call of his own.
        foreach (var c in new[] { ann, bob }) c.Client.AutomaticallySyncScene = true;

        ann.Client.LoadLevel("GameScene");
        Assert.True(ann.Client.LevelLoadingProgress < 1f);
        bed.Until(() => bob.Scenes.ActiveSceneName == "GameScene" && ann.Scenes.ActiveSceneName == "GameScene", "both load the scene");
        // Exactly one load: following the master must not load the same scene twice.
        Assert.Equal(["GameScene"], bob.Scenes.Loads);
        Assert.Equal([0.25f, 0.5f, 0.75f, 1f], bob.Scenes.SeenProgress);
        Assert.Equal(1f, bob.Client.LevelLoadingProgress);

        // Created right after the next load starts: the copies must appear in the new scene.
        ann.Client.LoadLevel("ReloadScene");
        // Only Ann's load is awaited. Bob may still be loading when the object is announced, which
        // is the case under test.
        bed.Until(() => !ann.Scenes.IsLoading, "Ann loads");
        ann.Client.Instantiate("Player", Vector3.Zero);
        bed.Until(() => bob.Pool.Live.Count == 1, "Bob gets the object");
        Assert.Equal("ReloadScene", bob.Pool.Live[0].Scene);

        var cid = bed.Connected("Cid");
        // Set before joining, so that entering the room makes the client load the scene the room
        // is in.
        cid.Client.AutomaticallySyncScene = true;
        cid.Client.JoinRoom(ann.RoomName);
        bed.Until(() => cid.Pool.Live.Count == 1, "the late joiner follows the scene and gets the object");
        // The joiner loads only the current scene; the earlier GameScene is not replayed.
        Assert.Equal(["ReloadScene"], cid.Scenes.Loads);
        Assert.Equal("ReloadScene", cid.Pool.Live[0].Scene);
    }
}
