using Zindral.Net.Protocol;

namespace Zindral.Net;

/// <summary>The room this client is in: options, properties and players in actor-number order.</summary>
public sealed class Room
{
    private readonly RoomClient _client;
    private readonly List<RoomPlayer> _players = new();
    private byte _maxPlayers;
    private bool _isOpen;
    private bool _isVisible;
    private int _playerTtl;
    private int _emptyRoomTtl;

    internal Room(RoomClient client, string name) => (_client, Name) = (client, name);

    public string Name { get; }
    public NetProperties CustomProperties { get; } = new();
    public IReadOnlyList<string> LobbyProperties { get; internal set; } = [];
    public int MasterClientId { get; internal set; }
    /// <summary>The scene the master client last loaded for everybody ("" before any).</summary>
    public string SceneName { get; internal set; } = "";

    /// <summary>Every player holding a place, active or inactive, in actor-number order.</summary>
    public IReadOnlyList<RoomPlayer> Players => _players;
    public int PlayerCount => _players.Count;

    public RoomPlayer? MasterClient => GetPlayer(MasterClientId);

    // Room options change locally at once and are sent; the service's report that follows carries
    // the values every player agrees on.
    public byte MaxPlayers
    {
        get => _maxPlayers;
        set { _maxPlayers = value; _client.SendRoomOptions(this, RoomOptionFields.MaxPlayers); }
    }

    public bool IsOpen
    {
        get => _isOpen;
        set { _isOpen = value; _client.SendRoomOptions(this, RoomOptionFields.IsOpen); }
    }

    public bool IsVisible
    {
        get => _isVisible;
        set { _isVisible = value; _client.SendRoomOptions(this, RoomOptionFields.IsVisible); }
    }

    /// <summary>Milliseconds; see <see cref="RoomOptions.PlayerTtl"/>.</summary>
    public int PlayerTtl
    {
        get => _playerTtl;
        set { _playerTtl = value; _client.SendRoomOptions(this, RoomOptionFields.PlayerTtl); }
    }

    public int EmptyRoomTtl
    {
        get => _emptyRoomTtl;
        set { _emptyRoomTtl = value; _client.SendRoomOptions(this, RoomOptionFields.EmptyRoomTtl); }
    }

    public RoomPlayer? GetPlayer(int actorNumber)
    {
        foreach (var p in _players)
            if (p.ActorNumber == actorNumber) return p;
        return null;
    }

    public RoomPlayer? GetPlayerByNumber(int playerNumber)
    {
        foreach (var p in _players)
            if (p.PlayerNumber == playerNumber) return p;
        return null;
    }

    /// <summary>
    /// The active player that follows <paramref name="player"/> in actor-number order, wrapping to
    /// the first; null when no other player is active.
    /// </summary>
    public RoomPlayer? GetNextActivePlayer(RoomPlayer player)
    {
        int start = _players.IndexOf(player);
        for (int step = 1; step <= _players.Count; step++)
        {
            var p = _players[(start + step + _players.Count) % _players.Count];
            if (p != player && !p.IsInactive) return p;
        }
        return null;
    }

    /// <summary>Sends a change of the room's properties; every player, the writer included, gets the report.</summary>
    public bool SetCustomProperties(NetProperties changes) => _client.SendRoomProperties(changes);

    internal void SetOptions(byte maxPlayers, bool isOpen, bool isVisible, int playerTtl, int emptyRoomTtl)
    {
        _maxPlayers = maxPlayers;
        _isOpen = isOpen;
        _isVisible = isVisible;
        _playerTtl = playerTtl;
        _emptyRoomTtl = emptyRoomTtl;
    }

    internal void AddOrReplace(RoomPlayer player)
    {
        for (int i = 0; i < _players.Count; i++)
        {
            if (_players[i].ActorNumber == player.ActorNumber)
            {
                _players[i] = player;
                return;
            }
            if (_players[i].ActorNumber > player.ActorNumber)
            {
                _players.Insert(i, player);
                return;
            }
        }
        _players.Add(player);
    }

    internal void Remove(RoomPlayer player) => _players.Remove(player);

    public override string ToString() => $"{Name} {PlayerCount}/{MaxPlayers}";
}
