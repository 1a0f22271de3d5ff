using System.Globalization;
using System.Text;
using Zindral.Game.Gameplay;

namespace Zindral.Desktop.Play;

/// <summary>
/// One JSON line about the player after a fixed step of a headless run:
/// {"step":N,"x":..,"y":..,"vx":..,"vy":..,"isGrounded":..,"isOnLadder":..,"isInWater":..,"jumpCount":..,"health":..,"enemies":..,"facing":"Right",
/// "state":"playing","mission":"FindExit","coins":..,"keys":..}: the player's health, the enemies alive, the play's state
/// ("playing", "paused", "continue", "won" or "lost"), its mission's name and the treasures and keys taken.
/// Numbers carry three decimals at most.
/// </summary>
public static class HeadlessReport
{
    public static string Line(int step, Character player, GameController? game = null)
    {
        var position = player.Transform.Position;
        var velocity = player.body2D?.Velocity ?? System.Numerics.Vector2.Zero;
        var b = new StringBuilder(160);
        b.Append("{\"step\":").Append(step.ToString(CultureInfo.InvariantCulture));
        Number(b, "x", position.X);
        Number(b, "y", position.Y);
        Number(b, "vx", velocity.X);
        Number(b, "vy", velocity.Y);
        Flag(b, "isGrounded", player.isGrounded);
        Flag(b, "isOnLadder", player.isOnLadder);
        Flag(b, "isInWater", player.isInWater);
        b.Append(",\"jumpCount\":").Append(player.jumpCount.ToString(CultureInfo.InvariantCulture));
        b.Append(",\"health\":").Append(player.CurrentHealth.ToString(CultureInfo.InvariantCulture));
        b.Append(",\"enemies\":").Append(LiveEnemies.Count(player.SceneObject.Scene).ToString(CultureInfo.InvariantCulture));
        b.Append(",\"facing\":\"").Append(player.CurrentDirection == Character.Direction.Left ? "Left" : "Right").Append('"');
        if (game != null)
        {
            b.Append(",\"state\":\"").Append(game.StateName).Append('"');
            b.Append(",\"mission\":\"").Append(game.mission.ToString()).Append('"');
            Count(b, "coins", game.coins);
            Count(b, "keys", game.keys);
        }
        b.Append('}');
        return b.ToString();
    }

    private static void Number(StringBuilder b, string name, float value)
    {
        b.Append(",\"").Append(name).Append("\":");
        if (!float.IsFinite(value))
        {
            b.Append("null"); // JSON has no NaN or infinity
            return;
        }
        var rounded = Math.Round((double)value, 3);
        if (rounded == 0) rounded = 0; // no "-0"
        b.Append(rounded.ToString("0.###", CultureInfo.InvariantCulture));
    }

    private static void Count(StringBuilder b, string name, int value) =>
        b.Append(",\"").Append(name).Append("\":").Append(value.ToString(CultureInfo.InvariantCulture));

    private static void Flag(StringBuilder b, string name, bool value) =>
        b.Append(",\"").Append(name).Append("\":").Append(value ? "true" : "false");
}
