/*
 * Holds the fixed colours that the menus' drawing code reads, plus Shift, which derives a variant
 * of a colour. Shift moves red, green and blue towards 255 or towards 0 by the given fraction and
 * keeps alpha: a channel of 100 becomes 177 at 0.5 and 50 at -0.5.
 */
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Zindral.Desktop.Ui;

/// <summary>The colours of the menus: deep blue boards, a warm gold accent, light text.</summary>
internal static class SkinPalette
{
    /// <summary>
    /// UiMirror multiplies this by the label's own colour, so a pure white label shows exactly this
    /// value.
    /// </summary>
    public static readonly XnaColor Text = new(244, 246, 251);
    public static readonly XnaColor TextMuted = new(170, 180, 205);
    /// <summary>
    /// Replaces Text when the label's parent image uses the primary button skin; UiMirror drops the
    /// shadow in that case.
    /// </summary>
    public static readonly XnaColor TextOnPrimary = new(58, 34, 5);
    /// <summary>
    /// Default ShadowColor of TextWidget, which scales it by the text's alpha so that both fade
    /// together.
    /// </summary>
    public static readonly XnaColor TextShadow = new(8, 12, 26, 170);

    public static readonly XnaColor BackdropTop = new(36, 64, 111);
    public static readonly XnaColor BackdropBottom = new(13, 21, 40);
    public static readonly XnaColor BackdropGlow = new(110, 150, 230, 70);

    public static readonly XnaColor PanelTop = new(43, 58, 99);
    public static readonly XnaColor PanelBottom = new(31, 42, 74);
    public static readonly XnaColor PanelBorder = new(84, 104, 163);
    public static readonly XnaColor DialogTop = new(51, 68, 111);
    public static readonly XnaColor DialogBottom = new(36, 50, 88);
    public static readonly XnaColor Accent = new(240, 180, 76);

    public static readonly XnaColor ButtonTop = new(86, 106, 170);
    public static readonly XnaColor ButtonBottom = new(62, 79, 136);
    public static readonly XnaColor ButtonBorder = new(124, 145, 210);
    public static readonly XnaColor ButtonLip = new(24, 32, 60);
    public static readonly XnaColor PrimaryTop = new(255, 200, 96);
    public static readonly XnaColor PrimaryBottom = new(242, 150, 44);
    public static readonly XnaColor PrimaryBorder = new(255, 226, 160);
    public static readonly XnaColor PrimaryLip = new(150, 84, 16);

    /// <summary>
    /// The fourth number is alpha: 160 of 255 covers about 63 percent.
    /// </summary>
    public static readonly XnaColor Shade = new(5, 8, 18, 160);
    public static readonly XnaColor FieldFill = new(20, 28, 51);
    /// <summary>
    /// Same value as FieldFill but a separate field, so changing one leaves the other as it is;
    /// ToggleOn and Positive are paired in the same way.
    /// </summary>
    public static readonly XnaColor Track = new(20, 28, 51);
    public static readonly XnaColor ToggleOff = new(89, 100, 127);
    public static readonly XnaColor ToggleOn = new(61, 190, 107);
    public static readonly XnaColor Knob = new(250, 250, 252);
    public static readonly XnaColor Positive = new(61, 190, 107);
    public static readonly XnaColor Negative = new(229, 72, 77);

    /// <summary>Lighter (amount above 0) or darker (below 0) by a fraction.</summary>
    public static XnaColor Shift(XnaColor c, float amount) => amount >= 0f
        ? new XnaColor(c.R + (int)((255 - c.R) * amount), c.G + (int)((255 - c.G) * amount), c.B + (int)((255 - c.B) * amount), c.A)
        : new XnaColor((int)(c.R * (1f + amount)), (int)(c.G * (1f + amount)), (int)(c.B * (1f + amount)), c.A);
}
