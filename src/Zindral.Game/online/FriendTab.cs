using Zindral.Engine;
using Zindral.Engine.UI;

namespace Zindral.Game.Online;

/// <summary>One recommended channel or page: icon of its kind, name, description, and a button that opens it.</summary>
public sealed class FriendTab : Component
{
    /// <summary>Icon images (under the assets) by content type.</summary>
    public string[] icons = ["icons/app_64.png"];
    public Image? contentIcon;
    public Label? nameText;
    public Label? descriptionText;
    public string url = "";

    public void Set(FriendsMenu.FriendData data)
    {
        if (contentIcon != null && icons.Length > 0) contentIcon.Sprite = UiSprites.Load(icons[Math.Clamp(data.contentType, 0, icons.Length - 1)]);
        if (nameText != null) nameText.Text = data.friendName;
        if (descriptionText != null) descriptionText.Text = data.description;
        url = data.url;
    }

    public void WatchURL()
    {
        if (!Device.OpenUrl(url)) Log.Warning($"friend page {url} can't be opened");
    }
}
