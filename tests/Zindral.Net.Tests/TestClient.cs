/*
 * Drives one RoomClient for a test and turns its events into lists the test can read afterwards.
 * The constructor builds the client with this object's own pool and scene loader, then subscribes
 * before handing anything out. Reports gets a line per event in the order raised, except for room
 * events, which go to Events alone; the typed lists keep the arguments for closer checks.
 * Disposing it disposes the client.
 */
using Zindral.Net;

namespace Zindral.Net.Tests;

/// <summary>A room client with everything it reported written down.</summary>
internal sealed class TestClient : IDisposable
{
    public TestClient(string name, RoomClientSettings settings)
    {
        Name = name;
        Client = new RoomClient(settings) { NickName = name, ObjectPool = Pool, SceneLoader = Scenes };
        // The pool and the client share one scene loader, so each pooled object is stamped with
        // the scene that this client shows at that moment.
        Pool.Scenes = Scenes;
        var c = Client;
        c.ConnectedAndReady += () => Reports.Add("ready");
        c.Disconnected += cause => { Reports.Add($"disconnected {cause}"); Causes.Add(cause); };
        c.JoinedLobby += () => Reports.Add("lobby joined");
        c.LeftLobby += () => Reports.Add("lobby left");
        c.RoomListUpdated += list => { RoomLists.Add(list); Reports.Add($"room list {list.Count}"); };
        c.CreatedRoom += () => Reports.Add("created");
        // Relies on CurrentRoom being set before JoinedRoom is raised; a null room would throw
        // inside the handler.
        c.JoinedRoom += () => Reports.Add($"joined {c.CurrentRoom!.Name}");
        c.CreateRoomFailed += (e, m) => { Failures.Add(e); Reports.Add($"create failed {e}"); };
        c.JoinRoomFailed += (e, m) => { Failures.Add(e); Reports.Add($"join failed {e}"); };
        c.JoinRandomFailed += (e, m) => { Failures.Add(e); Reports.Add($"random failed {e}"); };
        c.ErrorReceived += (e, m) => { Failures.Add(e); Reports.Add($"error {e}"); };
        c.LeftRoom += () => Reports.Add("left");
        c.PlayerEnteredRoom += p => { Entered.Add(p); Reports.Add($"entered {p.NickName}"); };
        // Name and inactive flag are read out during the event, so the entry keeps the state of
        // that moment, while Entered holds the RoomPlayer itself.
        c.PlayerLeftRoom += p => { Left.Add((p.NickName, p.IsInactive)); Reports.Add($"left {p.NickName}{(p.IsInactive ? " inactive" : "")}"); };
        c.MasterClientSwitched += p => { Masters.Add(p.NickName); Reports.Add($"master {p.NickName}"); };
        c.RoomPropertiesChanged += ch => { RoomChanges.Add(ch); Reports.Add($"room props {string.Join(",", ch.Keys)}"); };
        c.PlayerPropertiesChanged += (p, ch) => { PlayerChanges.Add((p.NickName, ch)); Reports.Add($"player props {p.NickName} {string.Join(",", ch.Keys)}"); };
        c.EventReceived += e => { Events.Add(e); };
    }

    public string Name { get; }
    public RoomClient Client { get; }
    public TestPool Pool { get; } = new();
    public TestSceneLoader Scenes { get; } = new();
    public List<string> Reports { get; } = new();
    public List<DisconnectCause> Causes { get; } = new();
    public List<IReadOnlyList<RoomInfo>> RoomLists { get; } = new();
    public List<ErrorCode> Failures { get; } = new();
    public List<RoomPlayer> Entered { get; } = new();
    public List<(string Name, bool Inactive)> Left { get; } = new();
    public List<string> Masters { get; } = new();
    public List<NetProperties> RoomChanges { get; } = new();
    public List<(string Target, NetProperties Changes)> PlayerChanges { get; } = new();
    public List<RoomEvent> Events { get; } = new();

    /// <summary>
    /// Only usable while in a room, since it dereferences CurrentRoom.
    /// </summary>
    public string RoomName => Client.CurrentRoom!.Name;

    public void Dispose() => Client.Dispose();
}
