/*
 * Writes the seconds left, in culture-independent digits between two localized texts, to the
 * label; the caller supplies each new number, as no time is counted here.
 */
using Zindral.Engine;
using Zindral.Engine.UI;
using Zindral.Game.App;

namespace Zindral.Game.Multiplayer;

/// <summary>The respawn countdown over the match: "Respawn in 3 seconds".</summary>
public sealed class RespawnMenu : BaseMenu
{
    public Label? infoText;

    public static string Text(int seconds) =>
        Localization.Get("Respawn in") + " " + seconds.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + Localization.Get("SECONDS");

    public void SetSecondsLeft(int seconds)
    {
        if (infoText != null) infoText.Text = Text(seconds);
    }
}
