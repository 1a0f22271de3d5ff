using Zindral.Game.Online;
using Zindral.Engine;
using Zindral.Game.App;

namespace Zindral.Game.Promotion;

/// <summary>
/// Puts the promotion controller and its panel into every menu scene, and registers the panel's
/// preview ("MenuScene.Promotion", with the sample promotion's picture).
/// </summary>
public static class PromotionMenu
{
    /// <summary>The sample promotion's picture, under the assets.</summary>
    public const string SamplePicture = "server/Promo/promo_en.png";

    private static bool installed;

    public static void Install()
    {
        if (!installed) MenuScene.AddExtension(Build);
        installed = true;
        PanelPreview.Register("Promotion", static c =>
        {
            if (c.Scene.FindComponent<PromotionController>()?.adMenu is not { } panel) return;
            if (DownloadedPicture.Load(AssetPaths.Combine(SamplePicture)) is not { } picture) return;
            panel.SetAdImage(picture);
            panel.Show();
        });
    }

    public static void Build(MenuSceneContext context)
    {
        var controller = new SceneObject("PromotionController").AddComponent<PromotionController>();
        controller.Configure(PromotionSettings.Load(OnlineSettings.Of(context.Scene)));
        controller.adMenu = PromoAdMenu.Build(context.DialogCanvas.RectTransform, controller);
    }
}
