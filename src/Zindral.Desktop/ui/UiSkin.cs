/*
 * Supplies menu pictures as textures, made on first request and kept until the rounded UI scale
 * changes or the skin is disposed. Look tries the cache, then a PNG from the assets, then Paint,
 * which picks a recipe by name; the recipes draw on a SkinPainter and pass it to Upload, which
 * makes the texture. SetScale disposes the cached textures when it changes the scale, so a look
 * fetched earlier must be fetched again afterwards.
 */
using System.Numerics;
using Microsoft.Xna.Framework.Graphics;
using Zindral.Engine;
using Zindral.Engine.UI;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Zindral.Desktop.Ui;

/// <summary>
/// The menus' look: every named picture of <see cref="UiSkinNames"/> plus the parts of switches,
/// bars and text fields, painted at the screen's UI scale so corners stay crisp at 720p and 1080p
/// alike (repainted when the scale changes by a quarter or more). A picture the art provides as
/// "ui/NAME.png" under the assets replaces the painted one.
/// </summary>
internal sealed class UiSkin : IDisposable
{
    /// <summary>
    /// These names work like those of UiSkinNames: Paint switches on them, and FromArt adds ".png",
    /// so "ui/track.png" replaces the painted track.
    /// </summary>
    public const string Track = "track";
    public const string Fill = "fill";
    public const string ToggleOn = "toggle_on";
    public const string ToggleOff = "toggle_off";
    public const string Knob = "knob";
    public const string Field = "field";
    public const string FieldFocused = "field_focused";

    private readonly GraphicsDevice device;
    /// <summary>
    /// Null results are stored too, so an unknown name costs one file check and one trip through
    /// Paint per scale, not one per call.
    /// </summary>
    private readonly Dictionary<(string, SkinState), SkinLook?> looks = new();
    /// <summary>
    /// Clear leaves this set alone, so a missing name is logged once in the skin's life and not
    /// again after a repaint.
    /// </summary>
    private readonly HashSet<string> warned = new(StringComparer.Ordinal);

    public UiSkin(GraphicsDevice device) => this.device = device;

    /// <summary>Screen pixels per reference pixel that the pictures are painted for.</summary>
    public float Scale { get; private set; } = 1f;

    public void SetScale(float screenScale)
    {
        // Rounds to quarter steps with a floor of 0.5: 0.667 gives 2.67, rounded to 3, so 0.75;
        // 0.3 gives 0.25, raised to 0.5. Sizes that land on the same step keep their textures.
        var quantized = MathF.Max(0.5f, MathF.Round(screenScale * 4f) / 4f);
        if (quantized == Scale) return;
        Clear();
        Scale = quantized;
    }

    /// <summary>The picture for a name and state, or null when the skin has no such name.</summary>
    public SkinLook? Look(string name, SkinState state = SkinState.Normal)
    {
        // Folds the state to Normal for pictures with a single look, so a hovered panel shares the
        // cache entry of a plain one instead of painting a second copy.
        if (!IsStateful(name)) state = SkinState.Normal;
        if (looks.TryGetValue((name, state), out var look)) return look;
        look = FromArt(name, state) ?? Paint(name, state);
        if (look == null && warned.Add(name)) Log.Warning($"the UI skin has no picture named '{name}'");
        looks[(name, state)] = look;
        return look;
    }

    private static bool IsStateful(string name) => name is UiSkinNames.Button or UiSkinNames.ButtonPrimary;

    private SkinLook? FromArt(string name, SkinState state)
    {
        // Art stands in for the Normal state alone; a button with its own PNG still has its hover,
        // pressed and disabled looks painted.
        if (state != SkinState.Normal) return null;
        var path = AssetPaths.Combine("ui", name + ".png");
        if (!File.Exists(path)) return null;
        try
        {
            using var stream = File.OpenRead(path);
            var texture = Texture2D.FromStream(device, stream, DefaultColorProcessors.PremultiplyAlpha);
            // The border is a third of the shorter side, so a 96 by 48 picture gets 16. The
            // backdrop gets 0, as its painted version does.
            return new SkinLook(texture, name == UiSkinNames.Backdrop ? 0 : Math.Min(texture.Width, texture.Height) / 3);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Returning null sends Look on to Paint, and the painted result is cached, so a broken
            // file is not read again until the cache is cleared.
            Log.Error($"UI picture {path} could not be read: {e.Message}; painting it instead");
            return null;
        }
    }

    private SkinLook? Paint(string name, SkinState state)
    {
        var s = Scale;
        switch (name)
        {
            case UiSkinNames.Panel:
                return Board(18f * s, 2f * s, SkinPalette.PanelTop, SkinPalette.PanelBottom, SkinPalette.PanelBorder);
            case UiSkinNames.Dialog:
                return Board(18f * s, 3f * s, SkinPalette.DialogTop, SkinPalette.DialogBottom, SkinPalette.Accent);
            case UiSkinNames.Button:
                return Button(state, SkinPalette.ButtonTop, SkinPalette.ButtonBottom, SkinPalette.ButtonBorder, SkinPalette.ButtonLip);
            case UiSkinNames.ButtonPrimary:
                return Button(state, SkinPalette.PrimaryTop, SkinPalette.PrimaryBottom, SkinPalette.PrimaryBorder, SkinPalette.PrimaryLip);
            case UiSkinNames.Shade:
                return Solid(SkinPalette.Shade);
            case UiSkinNames.Backdrop:
                return Backdrop();
            case UiSkinNames.IconPositive:
                return Icon(SkinPalette.Positive, (p, u) => p.Stroke(new Vector2(19, 33) * u, new Vector2(28, 42) * u, 7f * u, XnaColor.White),
                    (p, u) => p.Stroke(new Vector2(28, 42) * u, new Vector2(45, 23) * u, 7f * u, XnaColor.White));
            case UiSkinNames.IconNegative:
                return Icon(SkinPalette.Negative, (p, u) => p.Stroke(new Vector2(32, 16) * u, new Vector2(32, 35) * u, 8f * u, XnaColor.White),
                    (p, u) => p.Disc(32 * u, 46 * u, 4.5f * u, XnaColor.White));
            case Track:
                return Board(14f * s, 2f * s, SkinPalette.Track, SkinPalette.Track, SkinPalette.PanelBorder, pill: true);
            case Fill:
                return Board(14f * s, 0f, SkinPalette.Shift(SkinPalette.Accent, 0.15f), SkinPalette.Accent, default, pill: true);
            case ToggleOn:
                return Board(16f * s, 0f, SkinPalette.Shift(SkinPalette.ToggleOn, 0.1f), SkinPalette.ToggleOn, default, pill: true);
            case ToggleOff:
                return Board(16f * s, 0f, SkinPalette.ToggleOff, SkinPalette.Shift(SkinPalette.ToggleOff, -0.1f), default, pill: true);
            case Knob:
                return KnobLook();
            case Field:
                return Board(10f * s, 2f * s, SkinPalette.FieldFill, SkinPalette.FieldFill, SkinPalette.PanelBorder);
            // Differs from Field in border colour only; the same radius and border width give the
            // same texture size and corner, so gaining focus leaves the geometry alone.
            case FieldFocused:
                return Board(10f * s, 2f * s, SkinPalette.FieldFill, SkinPalette.FieldFill, SkinPalette.Accent);
            default:
                return null;
        }
    }

    private SkinLook Board(float radius, float border, XnaColor top, XnaColor bottom, XnaColor borderColor, bool pill = false)
    {
        // A corner holds the radius, the border and one spare pixel: a panel at scale 1 gives 18 +
        // 2 + 1 = 21. Two corners and 4 pixels between them make a 46 pixel square.
        var corner = (int)MathF.Ceiling(radius + border + 1f);
        var size = corner * 2 + 4;
        // A pill has no rows between its corners, because its ends are half circles over the full
        // height: the track at scale 1 is 38 wide, 34 high, with radius 17.
        var height = pill ? corner * 2 : size;
        var painter = new SkinPainter(size, height);
        painter.RoundedRect(0, 0, size, height, pill ? height / 2f : radius, top, bottom, borderColor, border);
        return Upload(painter, corner, pill);
    }

    private SkinLook Button(SkinState state, XnaColor top, XnaColor bottom, XnaColor border, XnaColor lip)
    {
        var s = Scale;
        var radius = 14f * s;
        // Rounded to whole pixels because it is also the vertical offset of the face and the lip;
        // a fraction would blur their edges.
        var lipHeight = MathF.Round(5f * s);
        var edge = 2f * s;
        var corner = (int)MathF.Ceiling(radius + edge + lipHeight + 1f);
        var size = corner * 2 + 4;
        var painter = new SkinPainter(size, size);
        var shift = state switch { SkinState.Hover => 0.14f, SkinState.Pressed => -0.12f, _ => 0f };
        if (state == SkinState.Disabled)
        {
            // Both kinds of button get the same greys here, so a disabled primary button looks
            // like any other disabled one.
            top = bottom = new XnaColor(78, 84, 104);
            border = new XnaColor(98, 104, 124);
            lip = new XnaColor(40, 44, 58);
        }
        // A pressed face moves down by the lip height and covers the lip, which reads as the
        // button being pushed in. The texture size stays the same in every state.
        var faceTop = state == SkinState.Pressed ? lipHeight : 0f;
        // The lip must be drawn before the face, which then hides all but its lower strip.
        painter.RoundedRect(0, lipHeight, size, size - lipHeight, radius, lip, lip);
        painter.RoundedRect(0, faceTop, size, size - lipHeight, radius, SkinPalette.Shift(top, shift), SkinPalette.Shift(bottom, shift), border, edge);
        return Upload(painter, corner);
    }

    private SkinLook Solid(XnaColor color)
    {
        var painter = new SkinPainter(4, 4);
        painter.Gradient(color, color);
        return Upload(painter, 0);
    }

    private SkinLook Backdrop()
    {
        // Fixed size whatever the scale, since the picture holds only soft gradients and glows
        // that can be enlarged without visible loss.
        var painter = new SkinPainter(480, 270);
        painter.Gradient(SkinPalette.BackdropTop, SkinPalette.BackdropBottom);
        painter.Glow(240, 30, 280, SkinPalette.BackdropGlow);
        painter.Glow(40, 250, 170, new XnaColor(90, 120, 200, 26));
        painter.Glow(450, 230, 190, new XnaColor(90, 120, 200, 22));
        return Upload(painter, 0);
    }

    private SkinLook Icon(XnaColor disc, params Action<SkinPainter, float>[] marks)
    {
        var unit = Scale;
        // Icons are laid out on a 64 unit square and multiplied by the scale, marks included, so
        // at 0.75 the texture is 48 pixels wide.
        var size = (int)MathF.Ceiling(64f * unit);
        var painter = new SkinPainter(size, size);
        painter.Disc(32f * unit, 33.5f * unit, 30f * unit, new XnaColor(0, 0, 0, 70));
        painter.Disc(32f * unit, 32f * unit, 30f * unit, disc);
        foreach (var mark in marks) mark(painter, unit);
        return Upload(painter, 0);
    }

    private SkinLook KnobLook()
    {
        var size = (int)MathF.Ceiling(44f * Scale);
        var painter = new SkinPainter(size, size);
        var c = size / 2f;
        // The shadow goes first and sits lower. At scale 1 its bottom edge is 22 + 1.5 + 20 =
        // 43.5, just inside the 44 pixel texture.
        painter.Disc(c, c + 1.5f * Scale, c - 2f * Scale, new XnaColor(0, 0, 0, 90));
        painter.Disc(c, c, c - 3f * Scale, SkinPalette.Knob);
        return Upload(painter, 0);
    }

    /// <summary>
    /// The new texture belongs to the cache once Look stores it; Clear is what disposes it.
    /// </summary>
    private SkinLook Upload(SkinPainter painter, int border, bool pill = false)
    {
        var texture = new Texture2D(device, painter.Width, painter.Height);
        texture.SetData(painter.ToColors());
        return new SkinLook(texture, border, pill);
    }

    private void Clear()
    {
        foreach (var look in looks.Values) look?.Texture.Dispose();
        // The entries must go along with their textures, or Look would hand out disposed ones.
        looks.Clear();
    }

    public void Dispose() => Clear();
}
