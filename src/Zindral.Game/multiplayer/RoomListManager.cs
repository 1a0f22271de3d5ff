using Zindral.Engine;
using Zindral.Engine.UI;
using Zindral.Game.App;
using Zindral.Net;

namespace Zindral.Game.Multiplayer;

/// <summary>
/// The lobby's rooms while the client is in the lobby: the public rooms to list, and the names of
/// the open private rooms, which are the only keys a typed private key may name.
/// </summary>
public sealed class RoomListManager : Component
{
    public static RoomListManager? Instance { get; private set; }

    /// <summary>Public rooms currently listed, by name.</summary>
    public readonly Dictionary<string, RoomInfo> cachedRoomList = new(StringComparer.Ordinal);
    /// <summary>Rooms the last lobby update reported as open and not visible.</summary>
    public readonly List<string> privateRooms = new();

    /// <summary>Rows currently shown, by room name.</summary>
    public readonly Dictionary<string, RoomTab> roomListEntries = new(StringComparer.Ordinal);
    /// <summary>The parent of the rows (the room chooser's list), or none while no list is shown.</summary>
    public RectTransform? contentRoot;
    /// <summary>Makes one row under the given parent.</summary>
    public Func<RectTransform, RoomTab>? rowTemplate;

    /// <summary>The list changed (the rows are rebuilt from <see cref="cachedRoomList"/>).</summary>
    public event Action? RoomsChanged;

    private RoomClient client = null!;

    /// <summary>Adds the list to the connection manager's object.</summary>
    public static RoomListManager Create(NetworkConnectionManager connection)
    {
        var list = connection.SceneObject.AddComponent<RoomListManager>();
        list.client = connection.Client;
        list.client.RoomListUpdated += list.OnRoomListUpdate;
        list.client.LeftLobby += list.OnLeftLobby;
        return list;
    }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Applies a lobby update in order: listed rooms are added or replaced; any other leaves the list.</summary>
    public void OnRoomListUpdate(IReadOnlyList<RoomInfo> rooms)
    {
        ClearRoomListView();
        privateRooms.Clear();
        foreach (var info in rooms)
        {
            if (info.IsOpen && info.IsVisible && !info.RemovedFromList)
            {
                cachedRoomList[info.Name] = info;
                continue;
            }
            cachedRoomList.Remove(info.Name);
            if (info.IsOpen && !info.IsVisible) privateRooms.Add(info.Name);
        }
        UpdateRoomsListUI();
        RoomsChanged?.Invoke();
    }

    private void OnLeftLobby()
    {
        cachedRoomList.Clear();
        ClearRoomListView();
        RoomsChanged?.Invoke();
    }

    /// <summary>Every update rebuilds all rows: a room is never shown twice, and a row shows its room's latest values.</summary>
    public void ClearRoomListView()
    {
        foreach (var row in roomListEntries.Values)
            if (!row.IsDestroyed) SceneObject.Destroy(row.SceneObject);
        roomListEntries.Clear();
    }

    public void UpdateRoomsListUI()
    {
        if (contentRoot is not { IsDestroyed: false } root || rowTemplate == null) return;
        foreach (var (name, info) in cachedRoomList)
        {
            var row = rowTemplate(root);
            row.Transform.LocalScale = System.Numerics.Vector2.One;
            row.Init(info);
            roomListEntries[name] = row;
        }
    }

    /// <summary>The key as typed, with every space removed.</summary>
    public static string NormalizeKey(string typed) => typed.Replace(" ", "", StringComparison.Ordinal);

    /// <summary>
    /// Joins the private room a typed key names; an empty key or one that names no private room
    /// seen in the lobby is refused with a message. True when the join was asked for.
    /// </summary>
    public bool JoinByKey(string typed)
    {
        var key = NormalizeKey(typed ?? "");
        if (key.Length == 0)
        {
            MultiplayerNotice.ShowKey("ENTER_PRIVATE_KEY", NotificationMessage.MessageType.Negative);
            return false;
        }
        if (!privateRooms.Contains(key))
        {
            MultiplayerNotice.ShowKey("NO_ROOM_WITH_KEY", NotificationMessage.MessageType.Negative);
            return false;
        }
        NetworkMatchmakingManager.Instance?.JoinRoomByID(key);
        return true;
    }
}
