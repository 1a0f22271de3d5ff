using System.Collections;
using Zindral.Engine;
using Zindral.Game.App;
using Zindral.Net;

namespace Zindral.Game.Multiplayer;

public sealed partial class NetworkGameController
{
    public bool canReconnect = true;
    /// <summary>Shown while reconnecting; its button is the way back to the menu.</summary>
    public BaseMenu? connectionLostMenu;

    /// <summary>Real time by which a lost connection must be back in the room; NaN while connected.</summary>
    private float reconnectDeadline = float.NaN;

    private void OnPlayerEnteredRoom(RoomPlayer player)
    {
        if (playerScoreLabels.Count > 0 && State != MatchState.Waiting) ShowLabel(player, true);
        MultiplayerNotice.Show(player.NickName + " " + Localization.Get("joined the game"), NotificationMessage.MessageType.Neutral);
        Log.Info($"OnPlayerEnteredRoom() {player.NickName} {player.IsInactive}");
    }

    private void OnPlayerLeftRoom(RoomPlayer player)
    {
        if (playerScoreLabels.Count > 0) ShowLabel(player, false);
        if (player.IsInactive)
        {
            MultiplayerNotice.Show(player.NickName + " " + Localization.Get("left the game"), NotificationMessage.MessageType.Neutral);
            return;
        }
        if (client.CurrentRoom is { PlayerCount: 1 })
        {
            waitingForPlayersMenu?.Hide();
            if (FindCharacterView(client.LocalActorNumber) is { } own) client.Destroy(own);
            var text = player.NickName + " " + Localization.Get("PLAYER_LEFT_GAME_EXIT");
            if (confirmMenu != null) confirmMenu.Show(text, LeaveGame, false);
            else MultiplayerNotice.Show(text, NotificationMessage.MessageType.Neutral);
            LastOpponentLeft?.Invoke(player.NickName);
        }
        else
        {
            sync?.CheckAllPlayersReady();
            // An offer may be pending while the match goes on too: the leaver no longer counts.
            offers?.OnPlayerLeftGame(player);
        }
        if (client.IsMasterClient && FindCharacterView(player.ActorNumber) is { } leaverView) client.Destroy(leaverView);
    }

    private void OnDisconnected(DisconnectCause cause)
    {
        if (prepareExit || State == MatchState.Left || !canReconnect) return;
        connectionLostMenu?.ShowImmediate();
        if (float.IsNaN(reconnectDeadline)) reconnectDeadline = Time.RealTime + Math.Max(1, playerTTL / 1000);
        StartRoutine(Reconnect(cause));
    }

    /// <summary>
    /// Asks to rejoin once a second until a request is accepted; a request the service then refuses
    /// ends in another disconnect and another round, all within one deadline from the first loss.
    /// After it, or when the room is known to be gone, the player goes back to the menu.
    /// </summary>
    private IEnumerator Reconnect(DisconnectCause cause)
    {
        canReconnect = false;
        while (client.State != ClientState.Disconnected)
        {
            Log.Info("Waiting for client to be fully disconnected..");
            yield return new WaitForRealSeconds(0.2f);
        }
        Log.Info($"reconnect loop starts: {Math.Max(0f, reconnectDeadline - Time.RealTime):0.#} s left ({cause})");
        var accepted = false;
        while (cause != DisconnectCause.RejoinRefused && Time.RealTime < reconnectDeadline)
        {
            accepted = client.ReconnectAndRejoin();
            Log.Info($"rejoin asked, {reconnectDeadline - Time.RealTime:0.#} s left: {(accepted ? "accepted" : "not possible yet")}");
            if (accepted) break;
            yield return new WaitForRealSeconds(1f);
        }
        if (!accepted) GiveUpRoom(cause == DisconnectCause.RejoinRefused ? "the room is gone or no longer keeps this player's place" : "the room could not be reached again in time");
        canReconnect = true;
    }

    private void GiveUpRoom(string reason)
    {
        LostRoomReason = reason;
        Log.Warning("left the match: " + reason);
        State = MatchState.Left;
        connectionLostMenu?.HideImmediate();
        LoadMenu();
    }

    /// <summary>The connection-lost panel's button: stop waiting and go back to the menu.</summary>
    public void ConnectionLostMenuButtonEvent()
    {
        canReconnect = false;
        if (client.State != ClientState.Disconnected) client.Disconnect();
        GiveUpRoom("the player stopped waiting for the room");
    }

    private void OnRejoined()
    {
        canReconnect = true;
        reconnectDeadline = float.NaN;
        connectionLostMenu?.HideImmediate();
        Log.Info("back in the room after a reconnect");
        sync?.CheckAllPlayersReady();
        Rejoined?.Invoke();
    }

    private void OnPaused(bool paused)
    {
        if (paused) HandOverBeforeHiding();
    }

    private void OnFocusChanged(bool focused)
    {
        if (!focused) HandOverBeforeHiding();
    }

    private void HandOverBeforeHiding()
    {
        if (!MasterHandOver.ToNextPlayer(client)) return;
        client.SendOutgoingCommands();
    }
}
