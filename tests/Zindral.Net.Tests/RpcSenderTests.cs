using System.Net;
using System.Numerics;
using Zindral.Net.Protocol;

namespace Zindral.Net.Tests;

/// <summary>
/// Calls that only one player may send, through a real room service: Ann (the master client),
/// Bob and Cid, one player object of Bob's and one room object. Every copy answers "Steer" from
/// the object's owner, "Sync" from the master client and "Hit" from anyone.
/// </summary>
public sealed class RpcSenderTests
{
    private static readonly RoomOptions Options = new() { MaxPlayers = 4, PlayerTtl = -1, EmptyRoomTtl = 1_000 };

    private sealed class Room(RoomTestBed bed, TestClient ann, TestClient bob, TestClient cid, Dictionary<TestClient, RecordingLog> logs)
    {
        public RoomTestBed Bed { get; } = bed;
        public TestClient Ann { get; } = ann;
        public TestClient Bob { get; } = bob;
        public TestClient Cid { get; } = cid;
        public TestClient[] All => [Ann, Bob, Cid];
        public Dictionary<TestClient, RecordingLog> Logs { get; } = logs;

        public TestClient Named(string name) => All.Single(c => c.Name == name);

        /// <summary>The calls each player's copy of the object ran, as "call from sender".</summary>
        public string[][] CallsOn(int viewId) => [.. All.Select(c => c.Pool.Find(viewId)!.Calls.ToArray())];
    }

    private static Room ThreePlayersWithTwoObjects(RoomTestBed bed)
    {
        var logs = new Dictionary<TestClient, RecordingLog>();
        var ann = bed.Creator("Ann", Options);
        var bob = bed.Joiner("Bob", ann.RoomName);
        var cid = bed.Joiner("Cid", ann.RoomName);
        foreach (var c in new[] { ann, bob, cid })
        {
            logs[c] = new RecordingLog();
            c.Client.Log = logs[c];
            c.Pool.OnCreated = (view, obj) =>
            {
                void Record(RpcCall call, string name) => obj.Calls.Add($"{name} from {call.Sender?.NickName}");
                view.OnRpc("Steer", RpcSender.Owner, call => Record(call, "Steer"));
                view.OnRpc("Sync", RpcSender.MasterClient, call => Record(call, "Sync"));
                view.OnRpc("Hit", call => Record(call, "Hit"));
            };
        }
        bob.Client.Instantiate("Player", Vector3.Zero);
        ann.Client.InstantiateRoomObject("Enemy", Vector3.Zero);
        bed.Until(() => new[] { ann, bob, cid }.All(c => c.Pool.Live.Count == 2), "both objects exist everywhere");
        return new Room(bed, ann, bob, cid, logs);
    }

    private static int ViewOf(TestClient client, string template) => client.Pool.Live.Single(o => o.View.TemplateName == template).View.ViewId;

    public static TheoryData<string, string, string, string> ForgedCalls => new()
    {
        // object, call, forger, rightful sender
        { "Player", "Steer", "Cid", "Bob" },   // another player drives Bob's character
        { "Player", "Steer", "Ann", "Bob" },   // not even the master client does
        { "Enemy", "Steer", "Bob", "Ann" },    // a room object belongs to the master client
        { "Enemy", "Sync", "Cid", "Ann" },     // a player plays the room's enemy for everybody
        { "Player", "Sync", "Bob", "Ann" },    // owning the object does not make one the master
    };

    [Theory]
    [MemberData(nameof(ForgedCalls))]
    public async Task ACallFromASenderTheRuleRefusesIsDroppedEverywhereWhileTheRightfulOneRuns(
        string template, string call, string forger, string rightful)
    {
        await using var bed = await RoomTestBed.StartAsync();
        var room = ThreePlayersWithTwoObjects(bed);
        var viewId = ViewOf(room.Ann, template);
        var forging = room.Named(forger);

        // Again and again, the way a cheat would send it every frame; the sender's own copy too.
        for (var i = 0; i < 5; i++) Assert.True(forging.Client.GetView(viewId)!.Rpc(call, RpcTarget.All));
        Assert.True(room.Named(rightful).Client.GetView(viewId)!.Rpc(call, RpcTarget.All));
        bed.Until(() => room.CallsOn(viewId).All(calls => calls.Length == 1), "the rightful call runs everywhere");
        bed.For(0.1);

        Assert.All(room.CallsOn(viewId), calls => Assert.Equal([$"{call} from {rightful}"], calls));
        // One warning per receiver, naming the call and the sender, however often it came.
        var forgerActor = forging.Client.LocalActorNumber;
        foreach (var c in room.All)
            Assert.Single(room.Logs[c].Warnings, w => w.Contains(call) && w.Contains($"actor {forgerActor}"));
    }

    [Fact]
    public async Task ACallFromAnyoneRunsWhoeverSendsIt()
    {
        await using var bed = await RoomTestBed.StartAsync();
        var room = ThreePlayersWithTwoObjects(bed);
        var viewId = ViewOf(room.Ann, "Player");
        Assert.True(room.Cid.Client.GetView(viewId)!.Rpc("Hit", RpcTarget.All));
        bed.Until(() => room.CallsOn(viewId).All(calls => calls.Length == 1), "the hit runs everywhere");
        Assert.All(room.CallsOn(viewId), calls => Assert.Equal(["Hit from Cid"], calls));
    }

    [Fact]
    public async Task TheMasterClientsCallsFollowTheRoleWhenItMoves()
    {
        await using var bed = await RoomTestBed.StartAsync();
        var room = ThreePlayersWithTwoObjects(bed);
        var viewId = ViewOf(room.Ann, "Enemy");
        Assert.True(room.Ann.Client.SetMasterClient(room.Ann.Client.CurrentRoom!.GetPlayer(room.Bob.Client.LocalActorNumber)!));
        bed.Until(() => room.All.All(c => c.Client.CurrentRoom!.MasterClientId == room.Bob.Client.LocalActorNumber), "Bob is the master everywhere");

        Assert.True(room.Ann.Client.GetView(viewId)!.Rpc("Sync", RpcTarget.All));
        Assert.True(room.Bob.Client.GetView(viewId)!.Rpc("Sync", RpcTarget.All));
        Assert.True(room.Bob.Client.GetView(viewId)!.Rpc("Steer", RpcTarget.All));
        bed.Until(() => room.CallsOn(viewId).All(calls => calls.Length == 2), "the new master's calls run");
        bed.For(0.1);
        Assert.All(room.CallsOn(viewId), calls => Assert.Equal(["Sync from Bob", "Steer from Bob"], calls));
    }

    [Fact]
    public async Task TheSenderIsTheConnectionTheServiceRelayedTheCallFromNeverAClaimInTheMessage()
    {
        await using var bed = await RoomTestBed.StartAsync();
        var room = ThreePlayersWithTwoObjects(bed);
        var viewId = ViewOf(room.Ann, "Player");
        using var raw = JoinScript(room);
        var bobActor = room.Bob.Client.LocalActorNumber;

        // Bob's actor number where a forger would hope the sender goes: among the call's values.
        raw.Send(new WireWriter().Start(MessageCode.Rpc).Byte((byte)RpcTarget.Others).Int(viewId)
            .String("Hit", ProtocolLimits.MaxNameBytes).Byte(1).Value(bobActor));
        bed.Until(() => room.CallsOn(viewId).All(calls => calls.Length == 1), "the script's hit runs");
        Assert.All(room.CallsOn(viewId), calls => Assert.Equal(["Hit from raw"], calls));

        // A call as the service relays it, claiming Bob sent it: the service takes no such request.
        raw.Send(new WireWriter().Start(MessageCode.RpcReceived).Int(bobActor).Int(viewId).String("Steer", ProtocolLimits.MaxNameBytes).Byte(0));
        bed.Until(() => room.All.All(c => c.Client.CurrentRoom!.Players.All(p => p.NickName != "raw" || p.IsInactive)), "the script loses its place");
        bed.For(0.1);
        Assert.All(room.CallsOn(viewId), calls => Assert.Equal(["Hit from raw"], calls));

        // Bob's own call still steers his character.
        Assert.True(room.Bob.Client.GetView(viewId)!.Rpc("Steer", RpcTarget.All));
        bed.Until(() => room.CallsOn(viewId).All(calls => calls.Length == 2), "Bob's call runs");
    }

    /// <summary>A player of the room that speaks the protocol by hand, the way a cheat's script would.</summary>
    private static RawRoomClient JoinScript(Room room)
    {
        var raw = new RawRoomClient(IPAddress.Loopback);
        raw.Connect(room.Bed.Port);
        raw.Send(new WireWriter().Start(MessageCode.JoinRoom).String(room.Ann.RoomName, ProtocolLimits.MaxNameBytes));
        raw.Next(MessageCode.RoomJoined);
        room.Bed.Until(() => room.All.All(c => c.Client.CurrentRoom!.PlayerCount == 4), "the script's player is in the room");
        return raw;
    }

    internal sealed class RecordingLog : INetLog
    {
        public List<string> Warnings { get; } = new();
        public void Info(string message) { }
        public void Warning(string message) => Warnings.Add(message);
        public void Error(string message) { }
    }
}
