/*
 * Builds one line of JSON text describing a multiplayer client at a given frame: its room, the
 * match state, the local player, the other players and the winner. Line appends the fields in a
 * fixed order to one StringBuilder. Names and the winner's text go through JsonSerializer for
 * quotes and escapes, while numbers go through Number and Coordinate, which ignore the machine's
 * culture. No state is kept between calls.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Zindral.Desktop.Play;
using Zindral.Engine;
using Zindral.Game.Gameplay;
using Zindral.Game.Multiplayer;
using Zindral.Net;

namespace Zindral.Desktop.Multiplayer;

/// <summary>
/// One JSON line about a headless multiplayer run:
/// {"frame":N,"room":"..","players":2,"maxPlayers":2,"match":"playing","number":0,"score":0,
/// "player":{as "zindral play" reports it, or null},"remotes":[{"number":1,"x":..,"y":..,"score":0}],"winner":".."}.
/// "match" is one of "waiting", "playing", "won", "lost", "left".
/// </summary>
public static class MultiplayerReport
{
    /// <summary>
    /// Missing objects still give a complete line: no room gives "" and 0, no local player gives
    /// number -1 and score 0. The state text goes between quotes unescaped, so it must hold no
    /// character JSON would need escaped.
    /// </summary>
    public static string Line(int frame, RoomClient client, NetworkGameController? match, Character? player, string state)
    {
        var b = new StringBuilder(320);
        var room = client.CurrentRoom;
        b.Append("{\"frame\":").Append(Number(frame));
        b.Append(",\"room\":").Append(JsonSerializer.Serialize(room?.Name ?? ""));
        b.Append(",\"players\":").Append(Number(room?.PlayerCount ?? 0));
        b.Append(",\"maxPlayers\":").Append(Number(room?.MaxPlayers ?? 0));
        b.Append(",\"match\":\"").Append(state).Append('"');
        b.Append(",\"number\":").Append(Number(client.LocalPlayer?.PlayerNumber ?? -1));
        b.Append(",\"score\":").Append(Number(client.LocalPlayer?.CustomProperties.GetInt(MultiplayerConstants.PLAYER_SCORE) ?? 0));
        // A destroyed character reads as null, just like a missing one. The nested report is
        // inserted raw, so it has to be a JSON value by itself.
        b.Append(",\"player\":").Append(player is { IsDestroyed: false } ? HeadlessReport.Line(frame, player) : "null");
        b.Append(",\"remotes\":[");
        var first = true;
        if (room != null)
        {
            foreach (var p in room.Players)
            {
                if (p.IsLocal) continue;
                if (!first) b.Append(',');
                first = false;
                b.Append("{\"number\":").Append(Number(p.PlayerNumber));
                b.Append(",\"nickname\":").Append(JsonSerializer.Serialize(p.NickName));
                // Stays null without a match, a view for this actor or a SceneObject behind it; x
                // and y are then both written as null.
                var position = match?.FindCharacterView(p.ActorNumber)?.SceneObject is SceneObject o ? o.Transform.Position : (System.Numerics.Vector2?)null;
                b.Append(",\"x\":").Append(position is { } px ? Coordinate(px.X) : "null");
                b.Append(",\"y\":").Append(position is { } py ? Coordinate(py.Y) : "null");
                b.Append(",\"score\":").Append(Number(p.CustomProperties.GetInt(MultiplayerConstants.PLAYER_SCORE)));
                b.Append(",\"inactive\":").Append(p.IsInactive ? "true" : "false").Append('}');
            }
        }
        b.Append("],\"winner\":").Append(JsonSerializer.Serialize(match?.Result?.WinnerText ?? "")).Append('}');
        return b.ToString();
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Coordinate(float value)
    {
        // JSON has no number form for NaN or infinity.
        if (!float.IsFinite(value)) return "null";
        var rounded = Math.Round((double)value, 3);
        // Rounding -0.0004 gives negative zero, which would print as "-0"; it equals 0, so this
        // assignment drops the sign.
        if (rounded == 0) rounded = 0;
        return rounded.ToString("0.###", CultureInfo.InvariantCulture);
    }
}
