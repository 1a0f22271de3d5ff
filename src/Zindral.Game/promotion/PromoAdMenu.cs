/*
 * Assembles a hidden modal dialog with a tappable picture, a close button and two link buttons,
 * and keeps the address the picture opens. PromotionController creates it through Build, and later
 * its picture routine calls SetAdImage and SetTargetURL before Show, so the dialog appears with
 * its content in place.
 */
using System.Numerics;
using Zindral.Engine;
using Zindral.Engine.UI;
using Zindral.Game.App;

namespace Zindral.Game.Promotion;

/// <summary>The promotion panel: a picture that opens its page when tapped, with a close button.</summary>
public sealed class PromoAdMenu : BaseMenu
{
    public RectTransform? layoutRoot;
    public Image? adImage;
    public string targetURL = "";

    /// <summary>The picture at its full size within the panel's picture area, keeping its aspect.</summary>
    public void SetAdImage(Sprite texture)
    {
        // With no picture assigned the sprite is dropped silently.
        if (adImage == null) return;
        adImage.Sprite = texture;
        adImage.PreserveAspect = true;
    }

    public void SetTargetURL(string url) => targetURL = url;

    public void OpenURL()
    {
        // An empty address makes a tap do nothing; a page the device refuses to open only logs a
        // warning.
        if (targetURL.Length > 0 && !Device.OpenUrl(targetURL)) Log.Warning($"promotion page {targetURL} can't be opened");
    }

    public void Close() => Hide();

    /// <summary>Builds the hidden panel as a modal dialog under <paramref name="root"/>.</summary>
    public static PromoAdMenu Build(RectTransform root, PromotionController controller)
    {
        var menu = MenuWidgets.HiddenDialog<PromoAdMenu>(root, "PromoAdMenu", new Vector2(1000f, 620f), out var dialog);
        menu.layoutRoot = dialog;
        var picture = UiFactory.CreateImage(dialog, "Picture");
        picture.PreserveAspect = true;
        picture.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 32f), new Vector2(920f, 440f));
        // The handler reads targetURL at tap time, so an address set after Build takes effect
        // without rewiring.
        picture.SceneObject.AddComponent<Button>().OnClick.AddListener(menu.OpenURL);
        menu.adImage = picture;
        menu.backButton = MenuWidgets.PlacedButton(dialog, "CloseButton", MenuTexts.Back, menu.Close,
            new Vector2(1f, 1f), new Vector2(-40f, -32f), width: 260f, primary: true);
        var games = MenuWidgets.PlacedButton(dialog, "MoreGamesButton", PromotionTexts.MoreGames, controller.ShowMoreApps,
            new Vector2(0f, 1f), new Vector2(40f, -32f), width: 260f);
        // Visibility is decided once, here, so the controller must be configured before Build, as
        // PromotionMenu.Build does.
        games.SceneObject.SetActive(controller.androidGamesURL.Length > 0);
        var community = MenuWidgets.PlacedButton(dialog, "CommunityButton", PromotionTexts.Community, controller.ShowDiscordServer,
            new Vector2(0.5f, 1f), new Vector2(0f, -32f), width: 260f);
        community.SceneObject.SetActive(controller.discordURL.Length > 0);
        return menu;
    }
}
