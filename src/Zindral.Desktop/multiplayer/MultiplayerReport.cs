/*
 * Builds one line of JSON text describing a multiplayer run as a single client sees it. Line
 * writes the room, the local player and the remote players itself, then hands the same
 * StringBuilder to Remote, Enemies and Mission, which append their fields in place. Those helpers
 * start with a comma, so they rely on an earlier field being written and on the caller closing the
 * enclosing object. No state is kept between calls; values come from the arguments and from the
 * current GameController instance.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Zindral.Desktop.Play;
using Zindral.Engine;
using Zindral.Game.Gameplay;
using Zindral.Game.Multiplayer;
using Zindral.Game.Multiplayer.Replication;
using Zindral.Net;

namespace Zindral.Desktop.Multiplayer;

/// <summary>
/// One JSON line about a headless multiplayer run:
/// {"frame":N,"room":"..","players":2,"maxPlayers":2,"match":"playing","number":0,"score":0,
/// "player":{as "zindral play" reports it, or null},"remotes":[{"number":1,"x":..,"y":..,"score":0,"health":..,"actions":..,
/// "facing":"Right"}],"enemies":[{"view":..,"x":..,"y":..,"health":..,"syncing":false}],
/// "mission":{"name":"DestroyEnemies","enemiesLeft":0,"keys":0,"coins":0},"winner":".."}.
/// "match" is one of "waiting", "playing", "won", "lost", "left". A remote's health, action flags (the last ones replayed)
/// and facing, and every enemy, are as this client's screen shows them; null fields mean no such character here.
/// </summary>
public static class MultiplayerReport
{
    /// <summary>
    /// Works before a room is joined or a match exists: a missing room gives an empty name, zero
    /// counts and no remotes, and a missing local player gives number -1 and score 0.
    /// </summary>
    public static string Line(int frame, RoomClient client, NetworkGameController? match, Character? player, string state)
    {
        var b = new StringBuilder(320);
        var room = client.CurrentRoom;
        b.Append("{\"frame\":").Append(Number(frame));
        // Serialize adds the quotes and escapes the name, so a quote or backslash in it cannot
        // break the line.
        b.Append(",\"room\":").Append(JsonSerializer.Serialize(room?.Name ?? ""));
        b.Append(",\"players\":").Append(Number(room?.PlayerCount ?? 0));
        b.Append(",\"maxPlayers\":").Append(Number(room?.MaxPlayers ?? 0));
        // The state is written between quotes without escaping, so callers must pass a plain word.
        b.Append(",\"match\":\"").Append(state).Append('"');
        b.Append(",\"number\":").Append(Number(client.LocalPlayer?.PlayerNumber ?? -1));
        b.Append(",\"score\":").Append(Number(client.LocalPlayer?.CustomProperties.GetInt(MultiplayerConstants.PLAYER_SCORE) ?? 0));
        // The nested object carries this frame as its "step". No game is passed, so it has no
        // state, mission, coins or keys of its own.
        b.Append(",\"player\":").Append(player is { IsDestroyed: false } ? HeadlessReport.Line(frame, player) : "null");
        b.Append(",\"remotes\":[");
        var first = true;
        if (room != null)
        {
            foreach (var p in room.Players)
            {
                // Skipping comes before the comma logic, so the local player never leaves a stray
                // comma, wherever it stands in the list.
                if (p.IsLocal) continue;
                if (!first) b.Append(',');
                first = false;
                b.Append("{\"number\":").Append(Number(p.PlayerNumber));
                b.Append(",\"nickname\":").Append(JsonSerializer.Serialize(p.NickName));
                // The character is looked up by actor number, while the report identifies the
                // player by player number. Without a match or a view, copy is null and the
                // coordinates become null.
                var copy = match?.FindCharacterView(p.ActorNumber)?.SceneObject as SceneObject;
                var position = copy?.Transform.Position;
                b.Append(",\"x\":").Append(position is { } px ? Coordinate(px.X) : "null");
                b.Append(",\"y\":").Append(position is { } py ? Coordinate(py.Y) : "null");
                b.Append(",\"score\":").Append(Number(p.CustomProperties.GetInt(MultiplayerConstants.PLAYER_SCORE)));
                b.Append(",\"inactive\":").Append(p.IsInactive ? "true" : "false");
                Remote(b, copy);
                b.Append('}');
            }
        }
        b.Append(']');
        Enemies(b, client);
        Mission(b, GameController.Instance);
        b.Append(",\"winner\":").Append(JsonSerializer.Serialize(match?.Result?.WinnerText ?? "")).Append('}');
        return b.ToString();
    }

    /// <summary>The remote player's character as this screen shows it: health, replayed action flags, facing.</summary>
    private static void Remote(StringBuilder b, SceneObject? copy)
    {
        var character = copy is { IsDestroyed: false } ? copy.GetComponent<Character>() : null;
        b.Append(",\"health\":").Append(character != null ? Number(character.CurrentHealth) : "null");
        var actions = copy?.GetComponent<CharacterInputMultiplayer>()?.lastActions;
        // The flags are written as their integer value, so a reader must test bits rather than
        // names.
        b.Append(",\"actions\":").Append(actions is { } a ? Number((int)a) : "null");
        b.Append(",\"facing\":").Append(character == null ? "null" : character.CurrentDirection == Character.Direction.Left ? "\"Left\"" : "\"Right\"");
    }

    /// <summary>Every networked enemy this client holds, by its view (the same number on every client).</summary>
    private static void Enemies(StringBuilder b, RoomClient client)
    {
        b.Append(",\"enemies\":[");
        var first = true;
        var views = client.Views;
        for (var i = 0; i < views.Count; i++)
        {
            // Views whose object is gone, destroyed or not tagged as an enemy are passed over
            // before a comma is written.
            if (views[i].SceneObject is not SceneObject { IsDestroyed: false, Tag: Zindral.Game.Level.ObjectTags.Enemy } o) continue;
            if (o.GetComponent<Character>() is not { } enemy) continue;
            if (!first) b.Append(',');
            first = false;
            var position = o.Transform.Position;
            b.Append("{\"view\":").Append(Number(views[i].ViewId));
            b.Append(",\"x\":").Append(Coordinate(position.X));
            b.Append(",\"y\":").Append(Coordinate(position.Y));
            b.Append(",\"health\":").Append(Number(enemy.CurrentHealth));
            // An enemy without the MultiplayerEnemyAI component reports false, not null.
            var syncing = o.GetComponent<MultiplayerEnemyAI>()?.isSyncing ?? false;
            b.Append(",\"syncing\":").Append(syncing ? "true" : "false").Append('}');
        }
        b.Append(']');
    }

    /// <summary>The mission's counters as this screen's game controller holds them (null before the game scene).</summary>
    private static void Mission(StringBuilder b, GameController? game)
    {
        b.Append(",\"mission\":");
        // The key is already written, so null must follow to keep the JSON valid.
        if (game == null)
        {
            b.Append("null");
            return;
        }
        b.Append("{\"name\":\"").Append(game.getMission().ToString()).Append('"');
        b.Append(",\"enemiesLeft\":").Append(Number(game.enemiesLeft));
        b.Append(",\"keys\":").Append(Number(game.keys));
        b.Append(",\"coins\":").Append(Number(game.coins)).Append('}');
    }

    /// <summary>
    /// The invariant culture keeps the minus sign a plain hyphen on every system, as JSON requires.
    /// </summary>
    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Rounds to three decimals at most and drops trailing zeros: 1.23456 becomes 1.235 and 12.50
    /// becomes 12.5.
    /// </summary>
    private static string Coordinate(float value)
    {
        // JSON has no NaN or infinity.
        if (!float.IsFinite(value)) return "null";
        var rounded = Math.Round((double)value, 3);
        // Negative zero equals zero, so this turns it into plain 0: -0.0004 rounds to -0 and would
        // otherwise print as "-0".
        if (rounded == 0) rounded = 0;
        return rounded.ToString("0.###", CultureInfo.InvariantCulture);
    }
}
