using System.Globalization;
using Zindral.Engine;
using Zindral.Engine.UI;
using Zindral.Game.Level;
using Zindral.Net;

namespace Zindral.Game.Multiplayer;

/// <summary>One row of the lobby's room list: the level, its creator, "2 / 3" players and the join button.</summary>
public sealed class RoomTab : Component
{
    public Label? levelNameText;
    public Label? creatorNameText;
    public Label? playersCountText;
    public string roomID = "";

    public void Init(RoomInfo info)
    {
        roomID = info.Name;
        var levelText = info.CustomProperties.GetString(MultiplayerConstants.LEVEL_PARAMETERS) ?? "";
        // A room's properties come from other players: a text that is no level reads as no name.
        var levelName = LevelParams.TryFromJSON(levelText, out var level) && level != null ? level.levelName : "";
        if (levelNameText != null) levelNameText.Text = levelName;
        if (creatorNameText != null) creatorNameText.Text = info.CustomProperties.GetString(MultiplayerConstants.CREATOR_NAME) ?? "";
        if (playersCountText != null) playersCountText.Text = PlayersText(info.PlayerCount, info.MaxPlayers);
    }

    public static string PlayersText(int players, int maxPlayers) =>
        players.ToString(CultureInfo.InvariantCulture) + " / " + maxPlayers.ToString(CultureInfo.InvariantCulture);

    public string getRoomID() => roomID;

    public void JoinButtonClickEvent() => NetworkMatchmakingManager.Instance?.JoinRoomByID(roomID);
}
