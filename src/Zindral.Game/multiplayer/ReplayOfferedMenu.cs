/*
 * Shows who made an offer and passes the player's answer to the event controller; both answers
 * play the click sound and close the panel.
 */
using Zindral.Engine;
using Zindral.Engine.UI;
using Zindral.Game.App;

namespace Zindral.Game.Multiplayer;

/// <summary>Another player's offer (a restart or a new level), with accept and refuse.</summary>
public sealed class ReplayOfferedMenu : BaseMenu
{
    public Label? headerText;
    public NetworkEventController? offers;

    public static string OfferText(string senderName, bool restart) =>
        senderName + " " + Localization.Get(restart ? "OFFER_RESTART" : "OFFER_NEW_LEVEL");

    public void ShowRestartOffer(string senderName) => ShowOffer(OfferText(senderName, true));

    public void ShowNewLevelOffer(string senderName) => ShowOffer(OfferText(senderName, false));

    private void ShowOffer(string text)
    {
        if (headerText != null) headerText.Text = text;
        Show();
    }

    public void AcceptButtonEvent()
    {
        // The offer may no longer stand when the button is pressed, so it is accepted only while
        // the session is still in the received state; the panel closes either way.
        if (offers is { sessionState: NetworkEventController.SessionState.ReceivedOffer }) offers.AcceptOffer();
        MenuSoundController.Instance?.PlayClickSound();
        Hide();
    }

    public void RejectButtonEvent()
    {
        // Unlike accepting, refusing is passed on without checking the session state here.
        offers?.RejectOffer();
        MenuSoundController.Instance?.PlayClickSound();
        Hide();
    }

    /// <summary>Esc refuses, as the refuse button does.</summary>
    public override bool GoBack()
    {
        RejectButtonEvent();
        return true;
    }
}
