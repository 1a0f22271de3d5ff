using System.Numerics;
using Zindral.Engine;
using Zindral.Game.Ads;
using Zindral.Game.App.Controls;
using Zindral.Game.Promotion;

namespace Zindral.Game.App;

/// <summary>
/// Adds to every menu scene the advertising controller, the promotion panel, the on-screen controls
/// editor and the keys-and-buttons page, with the two settings buttons that open the last two, and
/// registers their preview scenes. The player's key bindings apply from here on.
/// </summary>
public static class MenuFeatures
{
    /// <summary>Extra height of the settings panel for the row of the two controls buttons.</summary>
    public const float SettingsExtraHeight = 56f;
    public const float EntryButtonHeight = 60f;

    private static bool installed;

    /// <summary>Adds the menu extension once; registers the previews and applies the bindings on every call (after an engine reset too).</summary>
    public static void Install()
    {
        if (!installed) MenuScene.AddExtension(Build);
        installed = true;
        FeaturePreview.Register();
        ControlBindings.Game.Apply();
    }

    /// <summary>Forgets the installation (tests that clear the menu extensions).</summary>
    public static void Reset() => installed = false;

    public static void Build(MenuSceneContext context)
    {
        AdController.Create(AdSettings.Current);
        BuildPromotion(context);
        BuildControls(context);
    }

    private static void BuildPromotion(MenuSceneContext context)
    {
        var controller = new SceneObject("PromotionController").AddComponent<PromotionController>();
        controller.Configure(PromotionSettings.Current);
        controller.adMenu = PromoAdMenu.Build(context.DialogCanvas.RectTransform, controller);
    }

    private static void BuildControls(MenuSceneContext context)
    {
        var editor = ControlsEditorMenu.Build(context.DialogCanvas.RectTransform);
        editor.settingsMenu = context.SettingsMenu;
        editor.menuCanvas = context.MenuCanvas.SceneObject;
        editor.notification = context.Notification;

        var bindings = ControlBindingsMenu.Build(context.MenuCanvas.RectTransform);
        bindings.settingsMenu = context.SettingsMenu;
        bindings.notification = context.Notification;

        // The settings panel grows by one row, above its privacy and back buttons, for the two pages.
        var settings = context.SettingsMenu;
        var board = settings.RectTransform;
        board.SizeDelta += new Vector2(0f, SettingsExtraHeight);
        board.AnchoredPosition += new Vector2(0f, 4f); // between the title and the screen's lower edge
        var rowBottom = new Vector2(40f, -32f - MenuWidgets.ButtonHeight - 24f);
        var size = new Vector2(260f, EntryButtonHeight);
        MenuWidgets.PlacedButton(board, "TouchControlsButton", ControlsTexts.TouchControls, () => editor.Open(),
            new Vector2(0f, 1f), rowBottom).RectTransform.SizeDelta = size;
        MenuWidgets.PlacedButton(board, "KeyBindingsButton", ControlsTexts.KeyBindings, () =>
            {
                settings.Hide();
                bindings.Show();
            },
            new Vector2(1f, 1f), rowBottom * new Vector2(-1f, 1f)).RectTransform.SizeDelta = size;
    }
}
