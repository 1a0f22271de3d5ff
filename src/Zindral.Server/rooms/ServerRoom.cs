using System.Net;
using System.Security.Cryptography;
using Zindral.Net;
using Zindral.Net.Protocol;

namespace Zindral.Server.Rooms;

/// <summary>A room as the service holds it.</summary>
internal sealed class ServerRoom(string name, RoomOptions options, IPAddress creatorAddress)
{
    private readonly List<ServerActor> _actors = new();

    public string Name { get; } = name;

    /// <summary>
    /// Taken for everything that reads or changes this room. Relayed calls, events and streams take
    /// only this; whatever else changes the room also holds the service's lock, taken first.
    /// </summary>
    public object Gate { get; } = new();

    /// <summary>The message being written to this room's players, under <see cref="Gate"/>.</summary>
    public WireWriter Writer { get; } = new(1024);
    /// <summary>Where the creating connection came from: its rooms count against that address.</summary>
    public IPAddress CreatorAddress { get; } = creatorAddress;
    public byte MaxPlayers { get; set; } = options.MaxPlayers;
    public bool IsOpen { get; set; } = options.IsOpen;
    public bool IsVisible { get; set; } = options.IsVisible;
    public int PlayerTtl { get; set; } = options.PlayerTtl;
    public int EmptyRoomTtl { get; set; } = options.EmptyRoomTtl;
    public IReadOnlyList<string> LobbyKeys { get; } = options.LobbyProperties;
    public NetProperties Properties { get; } = new(options.CustomProperties);
    public int MasterActor { get; set; }
    public string SceneName { get; set; } = "";
    public int NextActorNumber { get; set; } = 1;

    /// <summary>Networked objects in creation order, and by identifier.</summary>
    public List<CachedObject> ObjectOrder { get; } = new();
    public Dictionary<int, CachedObject> Objects { get; } = new();

    /// <summary>Milliseconds since start-up when the last active player left; -1 while someone is active.</summary>
    public long EmptySinceMs { get; set; } = -1;
    public bool Removed { get; set; }

    /// <summary>The lobby's members were last told that this room is listed.</summary>
    public bool Listed { get; set; }
    public bool LobbyDirty { get; set; }

    /// <summary>Active and inactive actors in actor-number order.</summary>
    public IReadOnlyList<ServerActor> Actors => _actors;

    /// <summary>
    /// Open rooms are reported to the lobby; a hidden one as open, not visible and not in the list,
    /// as a room that turns hidden is: a client takes a typed private key only for a room the lobby
    /// reported that way.
    /// </summary>
    public bool IsListable => IsOpen && !Removed;

    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var a in _actors)
                if (a.IsActive) n++;
            return n;
        }
    }

    public void Add(ServerActor actor) => _actors.Add(actor); // numbers only grow: stays sorted

    public void Remove(ServerActor actor) => _actors.Remove(actor);

    public ServerActor? Find(int actorNumber)
    {
        foreach (var a in _actors)
            if (a.ActorNumber == actorNumber) return a;
        return null;
    }

    public ServerActor? FindByToken(byte[] token)
    {
        foreach (var a in _actors)
            if (CryptographicOperations.FixedTimeEquals(a.UserToken, token)) return a;
        return null;
    }

    /// <summary>The smallest player number no current actor holds.</summary>
    public int FreePlayerNumber()
    {
        for (int n = 0; ; n++)
        {
            bool taken = false;
            foreach (var a in _actors)
                if (a.PlayerNumber == n) { taken = true; break; }
            if (!taken) return n;
        }
    }

    /// <summary>The active actor with the lowest actor number, or 0.</summary>
    public int FirstActiveActor()
    {
        foreach (var a in _actors)
            if (a.IsActive) return a.ActorNumber;
        return 0;
    }

    public bool Controls(ServerActor actor, CachedObject obj) =>
        obj.OwnerActorNumber == actor.ActorNumber || (obj.OwnerActorNumber == 0 && MasterActor == actor.ActorNumber);
}
