using System.Numerics;
using Zindral.Game.Gameplay;
using Zindral.Net;

namespace Zindral.Game.Multiplayer.Replication;

/// <summary>
/// Interest management: nothing is sent for an enemy that no screen shows. While one does, the
/// master client streams the enemy's input, facing and position, and only when the input or the
/// facing changed or the enemy drifted more than <see cref="SyncDistance"/> from what it last sent.
/// </summary>
public sealed partial class MultiplayerEnemyAI
{
    public const string StartSyncCall = "StartSyncMasterRPC";
    public const string EndSyncCall = "EndSyncMasterRPC";
    public const string SyncCall = "SyncClientRPC";

    /// <summary>Drift from the last streamed position that makes the master send again (world units).</summary>
    public const float SyncDistance = 1f;

    /// <summary>On the master client: player numbers of the clients whose screen shows the enemy.</summary>
    public readonly List<int> syncClients = new();
    /// <summary>The enemy is being streamed (master client) or is on the local screen (other clients).</summary>
    public bool isSyncing;
    public float lastInput;
    public int lastDirection = -1;
    public Vector2 lastSyncedPosition;

    /// <summary>The enemy's sprite came onto this client's screen.</summary>
    public void StartSync()
    {
        if (isSyncing) return;
        isSyncing = true;
        if (IsMaster || view == null || character == null) return;
        view.Rpc(StartSyncCall, RpcTarget.MasterClient, BodyPosition, IsFacingRight, InputToByte(input));
    }

    /// <summary>The enemy's sprite left every camera of this client.</summary>
    public void EndSync()
    {
        if (!isSyncing) return;
        if (!IsMaster)
        {
            isSyncing = false;
            view?.Rpc(EndSyncCall, RpcTarget.MasterClient);
        }
        else if (syncClients.Count == 0) isSyncing = false;
    }

    private bool IsFacingRight => character?.CurrentDirection == Character.Direction.Right;

    private void OnStartSync(RpcCall call)
    {
        if (!IsMaster || call.Sender is not { } sender) return;
        if (call.Args is not [{ Type: NetValueType.Vector2 } position, { Type: NetValueType.Bool } right, { Type: NetValueType.Byte } inputByte]) return;
        if (syncClients.Contains(sender.PlayerNumber)) return;
        syncClients.Add(sender.PlayerNumber);
        if (isSyncing) return;
        // Nobody watched: the watcher's copy is where the enemy is seen, so the simulation adopts it.
        isSyncing = true;
        Adopt(position.AsVector2(), right.AsBool(), inputByte.AsByte());
    }

    private void OnEndSync(RpcCall call)
    {
        if (!IsMaster || call.Sender is not { } sender) return;
        if (!syncClients.Remove(sender.PlayerNumber)) return;
        if (syncClients.Count == 0) isSyncing = false;
    }

    private void OnSync(RpcCall call)
    {
        if (IsMaster) return;
        if (call.Args is not [{ Type: NetValueType.Vector2 } position, { Type: NetValueType.Bool } right, { Type: NetValueType.Byte } inputByte]) return;
        Adopt(position.AsVector2(), right.AsBool(), inputByte.AsByte());
    }

    private void Adopt(Vector2 position, bool right, byte inputByte)
    {
        PlaceAt(position);
        input = InputToFloat(inputByte);
        character?.ChangeDirection(right ? Character.Direction.Right : Character.Direction.Left);
    }

    /// <summary>On the master client, after the move: sends the state when it changed enough.</summary>
    private void Stream()
    {
        if (!isSyncing || view == null || character == null) return;
        var direction = (int)character.CurrentDirection;
        var position = BodyPosition;
        if (input == lastInput && direction == lastDirection && Vector2.Distance(position, lastSyncedPosition) <= SyncDistance) return;
        if (!view.Rpc(SyncCall, RpcTarget.Others, position, direction == (int)Character.Direction.Right, InputToByte(input))) return;
        lastInput = input;
        lastDirection = direction;
        lastSyncedPosition = position;
    }

    /// <summary>The input in one byte: 0 still, 1/2 a walk/run right, 3/4 a walk/run left.</summary>
    public static byte InputToByte(float input) => input switch
    {
        0f => 0,
        > 0f and < 0.6f => 1,
        >= 0.6f => 2,
        < 0f and > -0.6f => 3,
        <= -0.6f => 4,
        _ => 0,
    };

    /// <summary>A patrol (±0.5) and a full chase (±1) arrive unchanged; any other byte is still.</summary>
    public static float InputToFloat(byte input) => input switch
    {
        1 => 0.5f,
        2 => 1f,
        3 => -0.5f,
        4 => -1f,
        _ => 0f,
    };
}
