using Zindral.Net;

namespace Zindral.Game.Multiplayer.Replication;

/// <summary>
/// Who earned a point that two players can take within one round trip (a kill of a shared enemy,
/// a key or treasure that every screen holds): the taker asks the master client through its own
/// character, the first claim the master hears wins, and its verdict goes to every screen, where
/// the winner alone counts it. Every client keeps the verdicts, so a new master goes on with them.
/// </summary>
public sealed class PointReferee
{
    public const string ClaimCall = "ClaimPointRPC";
    public const string WonCall = "PointWonRPC";

    /// <summary>A level object with a network view, by its view id.</summary>
    public const byte NetworkedKind = 1;
    /// <summary>A level object that every screen made from the level file, by its cell.</summary>
    public const byte CellKind = 0;

    private readonly HashSet<(byte Kind, int A, int B)> decided = new();
    /// <summary>On the master client: the points it has given a verdict for (the verdict may still be on its way back).</summary>
    private readonly HashSet<(byte Kind, int A, int B)> judged = new();
    /// <summary>
    /// Actor numbers of the players who held the master role during this level: a verdict sent just
    /// before its master left or handed over arrives after the role moved, and is still rightful.
    /// </summary>
    private readonly HashSet<int> masters = new();
    private readonly RoomClient client;

    public PointReferee(RoomClient client)
    {
        this.client = client;
        client.MasterClientSwitched += master => masters.Add(master.ActorNumber);
    }

    /// <summary>The local player won a point it claimed.</summary>
    public event Action? LocalPointWon;

    /// <summary>A new level: no point of it is decided yet.</summary>
    public void Reset()
    {
        decided.Clear();
        judged.Clear();
        masters.Clear();
        if (client.CurrentRoom is { } room) masters.Add(room.MasterClientId);
    }

    /// <summary>The sender is the master client, or was one during this level.</summary>
    private bool IsOrWasMaster(int actorNumber) => actorNumber == client.CurrentRoom?.MasterClientId || masters.Contains(actorNumber);

    public bool IsDecided(byte kind, int a, int b) => decided.Contains((kind, a, b));

    /// <summary>Asks the master through the local player's character; false when it can't be asked.</summary>
    public static bool Claim(NetworkView? ownCharacter, byte kind, int a, int b) =>
        ownCharacter != null && ownCharacter.Rpc(ClaimCall, RpcTarget.MasterClient, kind, a, b);

    /// <summary>Answers the claims and verdicts arriving on a player character's view.</summary>
    public void Register(NetworkView view)
    {
        view.OnRpc(ClaimCall, call =>
        {
            if (!client.IsMasterClient || !TryRead(call.Args, out var key)) return;
            if (decided.Contains(key) || !judged.Add(key)) return; // somebody's claim came first
            view.Rpc(WonCall, RpcTarget.All, key.Kind, key.A, key.B, call.SenderActorNumber);
        });
        view.OnRpc(WonCall, IsOrWasMaster, call =>
        {
            if (call.Args.Length != 4 || call.Args[3].Type != NetValueType.Int || !TryRead(call.Args[..3], out var key)) return;
            // A second verdict (from a master that took over meanwhile) changes nothing.
            if (!decided.Add(key)) return;
            if (call.Args[3].AsInt() == client.LocalActorNumber) LocalPointWon?.Invoke();
        });
    }

    private static bool TryRead(ReadOnlySpan<NetValue> args, out (byte Kind, int A, int B) key)
    {
        key = default;
        if (args is not [{ Type: NetValueType.Byte } kind, { Type: NetValueType.Int } a, { Type: NetValueType.Int } b]) return false;
        key = (kind.AsByte(), a.AsInt(), b.AsInt());
        return true;
    }
}
