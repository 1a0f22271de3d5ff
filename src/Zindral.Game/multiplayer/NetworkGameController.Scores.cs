using System.Collections;
using Zindral.Engine;
using Zindral.Game.Gameplay;
using Zindral.Net;

namespace Zindral.Game.Multiplayer;

public sealed partial class NetworkGameController
{
    public const float RespawnWaitSeconds = 2f;
    public const int RespawnSeconds = 3;

    public float submitScoreDelay = 1f;
    public int currentScore;
    public int lastSubmittedScore;
    public float lastSubmittedScoreTime;

    /// <summary>One label per possible player, indexed by player number.</summary>
    public readonly List<TextRenderer> playerScoreLabels = new();
    /// <summary>Entry 0 is the local player's colour, then one per player number.</summary>
    public readonly List<Color> playerColors = new();
    /// <summary>Hidden when the score labels show.</summary>
    public SceneObject? singlePlayerLifebar;
    public RespawnMenu? respawnMenu;

    /// <summary>The local player scored (a kill, a key, a treasure, as the mission counts them).</summary>
    public void AddLocalScore()
    {
        currentScore++;
        if (client.LocalPlayer is { } local) SetScoreUI(local, currentScore);
    }

    /// <summary>A burst of points reaches the room at most once per delay, always with the latest total.</summary>
    public void CheckScoreChanged()
    {
        if (currentScore <= lastSubmittedScore || Time.GameTime - lastSubmittedScoreTime <= submitScoreDelay) return;
        lastSubmittedScoreTime = Time.GameTime;
        lastSubmittedScore = currentScore;
        SendScore(currentScore);
    }

    public void SendScore(int score) => client.LocalPlayer?.SetCustomProperties(new NetProperties
    {
        [MultiplayerConstants.PLAYER_SCORE] = (short)Math.Clamp(score, short.MinValue, short.MaxValue),
    });

    /// <summary>A label for every player of the room, in its colour, starting from 0.</summary>
    public void InitScoreLabels()
    {
        if (playerScoreLabels.Count == 0 || client.CurrentRoom is not { } room) return;
        singlePlayerLifebar?.SetActive(false);
        for (var i = 0; i < playerScoreLabels.Count; i++) playerScoreLabels[i].Enabled = i < room.PlayerCount;
        foreach (var p in room.Players)
        {
            SetScoreUI(p, 0);
            if (Label(p.PlayerNumber) is { } label) label.Color = getPlayerColor(p);
        }
    }

    /// <summary>"Ann: 3" on the label of the player's number.</summary>
    public void SetScoreUI(RoomPlayer player, int score)
    {
        if (Label(player.PlayerNumber) is { } label)
            label.Text = player.NickName + ": " + score.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Each screen shows its own player in colour 0 and every player in a distinct colour: another
    /// player takes its number's colour, except number 0, which takes the local player's number's.
    /// </summary>
    public Color getPlayerColor(RoomPlayer player)
    {
        if (playerColors.Count == 0) return Color.White;
        if (player.IsLocal) return playerColors[0];
        var index = player.PlayerNumber == 0 ? client.LocalPlayer?.PlayerNumber ?? 0 : player.PlayerNumber;
        return playerColors[Math.Clamp(index, 0, playerColors.Count - 1)];
    }

    private TextRenderer? Label(int playerNumber) =>
        playerNumber >= 0 && playerNumber < playerScoreLabels.Count ? playerScoreLabels[playerNumber] : null;

    private void ShowLabel(RoomPlayer player, bool shown)
    {
        if (Label(player.PlayerNumber) is { } label) label.Enabled = shown;
    }

    private void OnCharacterDied(Character character, bool hurtByLocalPlayer)
    {
        if (character.SceneObject.Scene != SceneObject.Scene || !character.isPlayer || character.isRemote) return;
        if (State == MatchState.Playing) PrepareRespawn(character);
    }

    /// <summary>The local player's character died: the countdown, then it comes back at the start with full life.</summary>
    public void PrepareRespawn(Character player) => StartRoutine(RespawnDelay(player, RespawnSeconds));

    private IEnumerator RespawnDelay(Character player, int totalSeconds)
    {
        yield return new WaitForSeconds(RespawnWaitSeconds);
        Ads.AdController.Instance?.ShowInterstitialAd(null);
        respawnMenu?.Show();
        for (var left = totalSeconds; left > 0; left--)
        {
            respawnMenu?.SetSecondsLeft(left);
            yield return new WaitForSeconds(1f);
        }
        respawnMenu?.Hide();
        if (!player.IsDestroyed) player.Revive(false, true);
    }
}
