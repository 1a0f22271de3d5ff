/*
 * Runs remote calls and room events between three clients of one room, through a real service on
 * loopback. Each test starts its own bed, and ThreePlayers fills the room with Ann as creator and
 * gives new objects a "Hit" handler. A test sends, then lets the bed service the clients until the
 * expected number of arrivals is reached. Where surplus deliveries matter, For services them a
 * little longer before the assertions. The evidence is what piled up on the receiving side: the
 * strings in TestObject.Calls, the clients' Events and the traffic counters.
 */
using System.Numerics;
using Zindral.Net;

namespace Zindral.Net.Tests;

public sealed class RemoteCallTests
{
    private static readonly RoomOptions Options = new() { MaxPlayers = 4, PlayerTtl = -1, EmptyRoomTtl = 1_000 };

    /// <summary>Three players in one room; every copy of every object records its "Hit" calls.</summary>
    private static (TestClient Ann, TestClient Bob, TestClient Cid) ThreePlayers(RoomTestBed bed)
    {
        // Ann has to come first: the joiners need her RoomName, and creating the room makes her
        // the master client that both target tables expect.
        var ann = bed.Creator("Ann", Options);
        var bob = bed.Joiner("Bob", ann.RoomName);
        var cid = bed.Joiner("Cid", ann.RoomName);
        foreach (var c in new[] { ann, bob, cid })
        {
            var client = c;
            // Set before a test instantiates anything, because TestPool runs OnCreated only while
            // it makes an object; a copy made earlier would have no "Hit" handler.
            c.Pool.OnCreated = (view, obj) => view.OnRpc("Hit", call =>
            {
                var v = call.Args[1].AsVector2();
                // A call from Bob with 255 and (4, 5) is recorded on Ann's copy as
                // "Ann<-Bob:255:4/5". Whole-number coordinates keep the text free of a culture's
                // decimal separator.
                obj.Calls.Add($"{client.Name}<-{call.Sender?.NickName}:{call.Args[0].AsByte()}:{v.X}/{v.Y}");
            });
        }
        return (ann, bob, cid);
    }

    /// <summary>
    /// Bob is the sender, so Others leaves him out and All includes his own copy. Names stand in
    /// the order Ann, Bob, Cid, since the test compares sequences.
    /// </summary>
    public static TheoryData<RpcTarget, string[]> CallTargets => new()
    {
        { RpcTarget.Others, ["Ann", "Cid"] },
        { RpcTarget.MasterClient, ["Ann"] },
        { RpcTarget.All, ["Ann", "Bob", "Cid"] },
    };

    [Theory]
    [MemberData(nameof(CallTargets))]
    public async Task RemoteCallRunsOnTheTargetedCopiesWithItsTypedArguments(RpcTarget target, string[] expected)
    {
        await using var bed = await RoomTestBed.StartAsync();
        var (ann, bob, cid) = ThreePlayers(bed);
        var view = bob.Client.Instantiate("Player", new Vector3(2, 3, 0))!;
        bed.Until(() => ann.Pool.Live.Count == 1 && cid.Pool.Live.Count == 1, "the object exists everywhere");

        Assert.True(view.Rpc("Hit", target, (byte)255, new Vector2(4, 5)));
        // The sum alone could be right with calls on the wrong copies. The filter below therefore
        // keeps just the copies that ran exactly one, so a call run twice on Ann's copy and never
        // on Cid's gives an empty list instead of both names.
        bed.Until(() => ann.Pool.Live.Concat(bob.Pool.Live).Concat(cid.Pool.Live).Sum(o => o.Calls.Count) == expected.Length, "the calls run");
        bed.For(0.05);
        var ran = new[] { ann, bob, cid }.Where(c => c.Pool.Live[0].Calls.Count == 1).Select(c => c.Name);
        Assert.Equal(expected, ran);
        var first = new[] { ann, bob, cid }.First(c => c.Name == expected[0]);
        Assert.Equal($"{expected[0]}<-Bob:255:4/5", first.Pool.Live[0].Calls[0]);
    }

    [Fact]
    public async Task TrafficCountsTheMessagesAndBytesEachWayOnceEach()
    {
        await using var bed = await RoomTestBed.StartAsync();
        var (ann, bob, _) = ThreePlayers(bed);
        var view = bob.Client.Instantiate("Player", new Vector3(2, 3, 0))!;
        bed.Until(() => ann.Pool.Live.Count == 1, "the object reaches Ann");
        // No position stream in between: only the call travels.
        bob.Client.SerializationRate = 0;
        // Lets traffic from the joins and the instantiation drain, so that it falls before the
        // snapshot and not into the differences taken below.
        bed.For(0.2);
        var (bobSent, annReceived) = (bob.Client.Sent, ann.Client.Received);

        Assert.True(view.Rpc("Hit", RpcTarget.Others, (byte)1, new Vector2(4, 5)));
        bed.Until(() => ann.Pool.Live[0].Calls.Count == 1, "the call runs");
        // Keeps servicing after the call has run, so a repeated or stray message would still raise
        // the counts above one.
        bed.For(0.1);
        var sent = bob.Client.Sent - bobSent;
        var received = ann.Client.Received - annReceived;
        Assert.Equal(1, sent.Messages);
        Assert.Equal(1, received.Messages);
        // The service replaces the call's target (one byte) with the sender's actor number (four).
        Assert.Equal(sent.Bytes + 3, received.Bytes);
    }

    public static TheoryData<EventTarget, string[]> EventTargets => new()
    {
        { EventTarget.All, ["Ann", "Bob", "Cid"] },
        { EventTarget.MasterClient, ["Ann"] },
        { EventTarget.Others, ["Ann", "Cid"] },
    };

    [Theory]
    [MemberData(nameof(EventTargets))]
    public async Task RoomEventReachesItsTargetWithCodeContentAndSender(EventTarget target, string[] expected)
    {
        await using var bed = await RoomTestBed.StartAsync();
        var (ann, bob, cid) = ThreePlayers(bed);
        Assert.True(bob.Client.RaiseEvent(1, 3, target));
        bed.Until(() => new[] { ann, bob, cid }.Sum(c => c.Events.Count) == expected.Length, "the event arrives");
        bed.For(0.05);
        Assert.Equal(expected, new[] { ann, bob, cid }.Where(c => c.Events.Count == 1).Select(c => c.Name));
        foreach (var c in new[] { ann, bob, cid }.Where(c => c.Events.Count == 1))
            Assert.Equal(new RoomEvent(1, 3, bob.Client.LocalActorNumber), c.Events[0]);
    }

    [Fact]
    public async Task EveryPlayerSeesTheRoomsMessagesInTheSameOrder()
    {
        await using var bed = await RoomTestBed.StartAsync();
        var (ann, bob, cid) = ThreePlayers(bed);
        // Two senders interleave; each client must observe one and the same sequence.
        for (int i = 0; i < 100; i++)
        {
            Assert.True(ann.Client.RaiseEvent(1, (byte)i, EventTarget.All));
            Assert.True(bob.Client.RaiseEvent(2, (byte)i, EventTarget.All));
            // Servicing on every tenth round only (0, 10, up to 90) lets both clients queue
            // several events between services.
            if (i % 10 == 0) bed.ServiceAll();
        }
        bed.Until(() => new[] { ann, bob, cid }.All(c => c.Events.Count == 200), "all events arrive");
        // Comparing whole lists demands one common order without saying which sender comes first;
        // the last assertion adds that Ann's own events keep the order she sent them, 0 to 99.
        Assert.Equal(ann.Events, bob.Events);
        Assert.Equal(ann.Events, cid.Events);
        Assert.Equal(Enumerable.Range(0, 100).Select(i => (byte)i), ann.Events.Where(e => e.Code == 1).Select(e => e.Content));
    }

    [Fact]
    public async Task CallForAnUnknownObjectOrNameIsIgnored()
    {
        await using var bed = await RoomTestBed.StartAsync();
        var (ann, bob, _) = ThreePlayers(bed);
        var view = ann.Client.Instantiate("Chest", Vector3.Zero)!;
        bed.Until(() => bob.Pool.Live.Count == 1, "the chest exists");
        // Rpc returns true even for a name without a handler: the sender accepts the call, and the
        // receiving copy ignores it.
        Assert.True(view.Rpc("NoSuchCall", RpcTarget.Others));
        Assert.True(view.Rpc("Hit", RpcTarget.Others, (byte)1, Vector2.One));
        bed.Until(() => bob.Pool.Live[0].Calls.Count == 1, "the known call still runs after the unknown one");
    }
}
