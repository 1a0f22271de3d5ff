using Zindral.Engine;
using Zindral.Engine.UI;

namespace Zindral.Game.App;

/// <summary>Asks for an app update after a level failed to load; its button opens the app's store page (a setting).</summary>
public sealed class UpdateMenu : BaseMenu
{
    public const string StoreSuffix = " GOOGLE PLAY";

    public Label? headerText;

    protected override void Start()
    {
        if (headerText != null) headerText.Text = headerText.Text + StoreSuffix;
    }

    public void UpdateButtonEvent()
    {
        var url = AppSettings.Of(this).AppStoreUrl;
        if (url.Length == 0)
        {
            Log.Warning("no store address is configured (AppStoreUrl)");
            return;
        }
        Device.OpenUrl(url);
    }

    /// <summary>Closes the panel without updating.</summary>
    public void CloseButtonEvent()
    {
        Hide();
        MenuSoundController.Instance?.PlayClickSound();
    }
}
