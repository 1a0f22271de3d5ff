namespace Zindral.Engine.UI;

/// <summary>The named looks a renderer's skin provides for <see cref="Image.SkinName"/>.</summary>
public static class UiSkinNames
{
    /// <summary>A framed board behind a menu.</summary>
    public const string Panel = "panel";
    /// <summary>A darker board for dialogs and notifications.</summary>
    public const string Dialog = "dialog";
    /// <summary>A push button's face.</summary>
    public const string Button = "button";
    /// <summary>A push button that stands out (confirm, play).</summary>
    public const string ButtonPrimary = "button_primary";
    /// <summary>A screen-filling dimmer behind a modal dialog.</summary>
    public const string Shade = "shade";
    /// <summary>The full-screen backdrop of a menu scene.</summary>
    public const string Backdrop = "backdrop";
    /// <summary>Icons.</summary>
    public const string IconPositive = "icon_positive";
    public const string IconNegative = "icon_negative";
    public const string IconSettings = "icon_settings";
    public const string IconBack = "icon_back";
    public const string Logo = "logo";
}
