using Zindral.Net.Protocol;

namespace Zindral.Net;

/// <summary>
/// How a new room is made. The service always keeps a leaving player's networked objects in the
/// room and always reports property changes to every player, the writer included.
/// </summary>
public sealed class RoomOptions
{
    /// <summary>0 means the service's maximum.</summary>
    public byte MaxPlayers { get; set; }
    public bool IsVisible { get; set; } = true;
    public bool IsOpen { get; set; } = true;

    /// <summary>
    /// Milliseconds an inactive player's place stays reserved; -1 keeps it as long as the room
    /// lives; 0 makes every leave final.
    /// </summary>
    public int PlayerTtl { get; set; }

    /// <summary>Milliseconds a room without active players lives on.</summary>
    public int EmptyRoomTtl { get; set; }

    public NetProperties CustomProperties { get; set; } = new();

    /// <summary>The keys of <see cref="CustomProperties"/> that the lobby list shows.</summary>
    public IReadOnlyList<string> LobbyProperties { get; set; } = [];

    public void Write(WireWriter w)
    {
        if (LobbyProperties.Count > ProtocolLimits.MaxLobbyKeys)
            throw new ArgumentException($"more than {ProtocolLimits.MaxLobbyKeys} lobby properties");
        w.Byte(MaxPlayers).Bool(IsVisible).Bool(IsOpen).Int(PlayerTtl).Int(EmptyRoomTtl);
        w.Properties(CustomProperties);
        w.Byte((byte)LobbyProperties.Count);
        foreach (var key in LobbyProperties) w.String(key, ProtocolLimits.MaxKeyBytes);
    }

    public static RoomOptions Read(ref WireReader r)
    {
        var o = new RoomOptions
        {
            MaxPlayers = r.Byte(),
            IsVisible = r.Bool(),
            IsOpen = r.Bool(),
            PlayerTtl = r.Int(),
            EmptyRoomTtl = r.Int(),
            CustomProperties = r.Properties(),
        };
        int n = r.Byte();
        if (n > ProtocolLimits.MaxLobbyKeys) throw new ProtocolException($"{n} lobby properties");
        var keys = new string[n];
        for (int i = 0; i < n; i++) keys[i] = r.String(ProtocolLimits.MaxKeyBytes);
        o.LobbyProperties = keys;
        return o;
    }
}
