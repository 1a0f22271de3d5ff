using System.Globalization;
using Zindral.Engine;
using Zindral.Engine.UI;
using Zindral.Game.App;
using Zindral.Game.Level;

namespace Zindral.Game.Gameplay;

/// <summary>
/// The end-of-game panel: the result, the treasures collected on a win, and the ways on: restart,
/// back to the editor (local levels) or share (online levels), and the menu. Online levels also
/// offer rating, or logging in to rate.
/// </summary>
public sealed class EndGameMenu : BaseMenu
{
    public static readonly Color WinColor = MenuScene.TitleColor;
    public static readonly Color LossColor = new(1f, 0.5f, 0.45f);

    public Button? editorButtonEnd;
    public Button? shareButtonEnd;
    public Label? endText;
    public Label? resultText;
    public BaseMenu? rateTab;
    public SceneObject? loginTab;
    /// <summary>Whether a user is logged in, and whether the level being played is the user's own.</summary>
    public Func<bool>? isLoggedIn;
    public Func<bool>? isOwnLevel;

    /// <summary>The result shown last: true for a win.</summary>
    public bool Winner { get; private set; }

    public void InitAndShow(bool winner, int collectedCoins, int totalCoins, GamePrefs.GameMode mode)
    {
        Winner = winner;
        rateTab?.Hide();
        loginTab?.SetActive(false);
        if (endText != null)
        {
            endText.Key = winner ? "YOU_WIN" : "YOU_LOOSE";
            endText.Color = winner ? WinColor : LossColor;
        }
        if (resultText != null)
        {
            var shown = winner && totalCoins > 0;
            resultText.SceneObject.SetActive(shown);
            if (shown)
                resultText.Text = collectedCoins.ToString(CultureInfo.InvariantCulture) + " / "
                    + totalCoins.ToString(CultureInfo.InvariantCulture) + " " + Localization.Get("COINS_COLLECTED");
        }
        var local = mode == GamePrefs.GameMode.Local;
        editorButtonEnd?.SceneObject.SetActive(local);
        shareButtonEnd?.SceneObject.SetActive(!local);
        if (!local)
        {
            var loggedIn = isLoggedIn?.Invoke() ?? false;
            if (loggedIn && !(isOwnLevel?.Invoke() ?? false)) rateTab?.Show();
            else if (!loggedIn) loginTab?.SetActive(true);
        }
        Show();
    }
}
