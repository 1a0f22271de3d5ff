/*
 * Draws every image of the user interface from simple shapes and files them by name in the ui
 * atlas; the repeating editor grid gets an atlas of its own. Draw is the only entry point and
 * calls one small painter per image. Most painters leave a free margin of one pixel and call
 * Outline last, so that the ink goes round the finished shape. The tool, menu and category icons
 * are passed as drawing actions to a wrapper that makes the canvas, runs the action and adds the
 * outline.
 */
namespace Zindral.Tools.Assets;

/// <summary>
/// The UI skin (ui atlas): nine-slice panels and buttons (borders in the atlas), sliders, toggles,
/// stars, the on-screen joystick and buttons, editor tool and category icons, menu icons, the life bar,
/// off-screen markers, a loading spinner and the logo. Drawn at 1x; the UI scales them by whole steps.
/// </summary>
public static class UiArt
{
    public const string Atlas = "ui";
    /// <summary>
    /// The colour shared by the plain glyphs, so changing it here recolours them together; icons
    /// with colours of their own name those directly.
    /// </summary>
    private static readonly Rgba Icon = Pal.White;

    public static void Draw(ArtBook book)
    {
        book.Add(Atlas, "panel", Panel(Pal.UiPanel, Pal.UiFrame, Pal.UiFrameLight), border: (8, 8, 8, 8));
        book.Add(Atlas, "panel_light", Panel(Pal.Cream, Pal.WoodDark, Pal.Wood), border: (8, 8, 8, 8));
        book.Add(Atlas, "panel_inset", Inset(), border: (5, 5, 5, 5));
        book.Add(Atlas, "button", Button(Pal.UiButton, 0), border: (6, 7, 6, 6));
        // The pressed face starts one pixel lower, so the seven-pixel border moves from the second
        // entry to the fourth. Borders have to change with the shapes in Button.
        book.Add(Atlas, "button_pressed", Button(Pal.UiButton.Shade(-0.15), 1), border: (6, 6, 6, 7));
        book.Add(Atlas, "button_disabled", Button(Pal.StoneDark, 0), border: (6, 7, 6, 6));
        book.Add(Atlas, "button_green", Button(Pal.UiGood, 0), border: (6, 7, 6, 6));
        book.Add(Atlas, "button_red", Button(Pal.UiBad, 0), border: (6, 7, 6, 6));
        book.Add(Atlas, "button_round", RoundButton(Pal.UiPanelLight.WithAlpha(200)));
        book.Add(Atlas, "slider_track", Bar(Pal.Black.Shade(0.15), Pal.UiPanel), border: (4, 3, 4, 3));
        book.Add(Atlas, "slider_fill", Bar(Pal.UiGood, Pal.UiGood.Shade(0.3)), border: (4, 3, 4, 3));
        book.Add(Atlas, "slider_handle", Handle());
        book.Add(Atlas, "toggle_off", Toggle(false));
        book.Add(Atlas, "toggle_on", Toggle(true));
        book.Add(Atlas, "checkbox_off", Checkbox(false));
        book.Add(Atlas, "checkbox_on", Checkbox(true));
        book.Add(Atlas, "star_empty", Star(false));
        book.Add(Atlas, "star_filled", Star(true));
        book.Add(Atlas, "joystick_base", JoystickBase());
        book.Add(Atlas, "joystick_knob", JoystickKnob());
        book.Add(Atlas, "lifebar_frame", Bar(Pal.Black.Shade(0.1), Pal.UiFrame, 48, 10), border: (4, 3, 4, 3));
        // The fill is 6 pixels high, exactly the inside of the frame above, where Bar leaves 10 -
        // 4 = 6 rows.
        book.Add(Atlas, "lifebar_fill", LifeFill(), border: (2, 2, 2, 2));
        book.Add(Atlas, "indicator_box", IndicatorBox());
        book.Add(Atlas, "indicator_arrow", IndicatorArrow());
        for (var f = 0; f < 8; f++) book.Add(Atlas, $"loading_{f}", Spinner(f));

        book.Add(Atlas, "tool_draw", Tool(Pencil));
        book.Add(Atlas, "tool_erase", Tool(Eraser));
        book.Add(Atlas, "tool_view", Tool(Hand));
        book.Add(Atlas, "tool_selected", ToolFrame());

        // The prefixes keep the two lists apart: "enemy" becomes icon_enemy, and a category could
        // use the same word without a clash.
        foreach (var (name, draw) in Icons()) book.Add(Atlas, "icon_" + name, IconCanvas(draw));
        foreach (var (name, draw) in CategoryIcons()) book.Add(Atlas, "cat_" + name, CategoryIcon(draw));
        book.Add(Atlas, "logo", Logo());
        book.Add(Atlas, "help_pointer", Pointer());
        // Kept out of the shared atlas because this image has to repeat by itself.
        book.Atlas("editor_grid", wrap: true).Add("editor_grid", GridCell());
    }

    /// <summary>One editor grid cell (32x32, repeating): faint lines on its left and top edges, brighter corners.</summary>
    private static Canvas GridCell()
    {
        var c = new Canvas(32, 32);
        for (var i = 0; i < 32; i++)
        {
            // Only the top and left edges are drawn, since the next cells supply the right and
            // bottom ones. Drawing all four would double the lines.
            c.Set(i, 0, Pal.White.WithAlpha(70));
            c.Set(0, i, Pal.White.WithAlpha(70));
        }
        // Where four cells meet, these pixels form a plus sign: (0, 0) is its centre, (1, 0) and
        // (0, 1) two of its arms, and (31, 0) and (0, 31) the arms lent by the cells to the left
        // and above.
        foreach (var (x, y) in new[] { (0, 0), (1, 0), (0, 1), (31, 0), (0, 31) }) c.Set(x, y, Pal.White.WithAlpha(150));
        return c;
    }

    /// <summary>A hand pointing down: the one-time hint that shows where to tap.</summary>
    private static Canvas Pointer()
    {
        var c = new Canvas(20, 24);
        c.FillRect(8, 13, 4, 10, Pal.SkinLight);                     // pointing finger
        c.FillEllipse(10, 9, 7, 5.5, Pal.SkinLight);                 // fist
        // Lines between the fingers, at x = 6, 9 and 12.
        for (var i = 0; i < 3; i++) c.VLine(6 + i * 3, 6, 12, Pal.SkinMid);
        c.FillRect(4, 0, 12, 4, Pal.UiButton);                       // sleeve cuff
        c.HLine(4, 15, 3, Pal.White);
        c.RimShade(0.2, 0.25);
        c.Outline(Pal.Ink);
        return c;
    }

    private static Canvas Panel(Rgba fill, Rgba frame, Rgba frameLight)
    {
        // With borders of 8, only the middle 8x8 pixels are left to stretch, so anything that must
        // keep its shape has to stay in the outer 8.
        var c = new Canvas(24, 24);
        c.FillRect(1, 1, 22, 22, frame);
        c.FillRect(2, 2, 20, 1, frameLight);
        c.FillRect(3, 3, 18, 18, fill);
        // A darker line under the top of the frame makes the inside look sunk.
        c.FillRect(3, 3, 18, 1, fill.Shade(-0.25));
        // The corners are cleared before the outline is drawn, so the ink follows the rounded
        // shape.
        c.Set(1, 1, Rgba.Clear); c.Set(22, 1, Rgba.Clear); c.Set(1, 22, Rgba.Clear); c.Set(22, 22, Rgba.Clear);
        // At 4 and 19 the studs lie inside the 8-pixel borders and so are not stretched with the
        // middle.
        foreach (var (x, y) in new[] { (4, 4), (19, 4), (4, 19), (19, 19) }) c.Set(x, y, frameLight.WithAlpha(120));
        c.Outline(Pal.Ink);
        return c;
    }

    private static Canvas Inset()
    {
        var c = new Canvas(16, 16);
        c.FillRect(1, 1, 14, 14, Pal.Black.Shade(0.12));
        // Dark at the top and light at the bottom, the reverse of the buttons, so the field looks
        // pressed in.
        c.HLine(2, 13, 1, Pal.Black);
        c.HLine(2, 13, 14, Pal.UiPanelLight);
        c.Outline(Pal.Ink);
        return c;
    }

    private static Canvas Button(Rgba body, int pressed)
    {
        var c = new Canvas(32, 18);
        // pressed is 0 or 1. It moves the top down by one row and shortens the heights to match,
        // so the lower edge stays on row 16 and the button seems to sink without jumping.
        var top = 1 + pressed;
        c.FillRect(1, top, 30, 16 - pressed, body.Shade(-0.35));              // the button's side
        // Covers all but the last three rows of the darker rectangle, which remain visible as the
        // side: rows 14 to 16 in both states.
        c.FillRect(1, top, 30, 13 - pressed, body);
        c.HLine(2, 29, top, body.Shade(0.35));
        c.HLine(2, 29, top + 1, body.Shade(0.15));
        c.Set(1, top, Rgba.Clear); c.Set(30, top, Rgba.Clear); c.Set(1, 16, Rgba.Clear); c.Set(30, 16, Rgba.Clear);
        c.Outline(Pal.Ink);
        return c;
    }

    private static Canvas RoundButton(Rgba body)
    {
        var c = new Canvas(40, 40);
        c.FillCircle(20, 20, 18, body);
        // Sits two pixels higher than the larger disc, which leaves a darker crescent at the
        // bottom.
        c.FillCircle(20, 18, 15, body.Shade(0.15));
        c.Outline(Pal.Ink.WithAlpha(200));
        return c;
    }

    /// <summary>
    /// Rim and fill are nested one pixel apart inside the margin, so w and h must both be more than
    /// 4 for any fill to show.
    /// </summary>
    private static Canvas Bar(Rgba fill, Rgba rim, int w = 24, int h = 8)
    {
        var c = new Canvas(w, h);
        c.FillRect(1, 1, w - 2, h - 2, rim);
        c.FillRect(2, 2, w - 4, h - 4, fill);
        c.Set(1, 1, Rgba.Clear); c.Set(w - 2, 1, Rgba.Clear); c.Set(1, h - 2, Rgba.Clear); c.Set(w - 2, h - 2, Rgba.Clear);
        c.Outline(Pal.Ink);
        return c;
    }

    private static Canvas LifeFill()
    {
        var c = new Canvas(16, 6);
        // All columns are the same, so the image can be stretched sideways without a visible
        // change. There is no outline because the frame brings its own.
        for (var x = 0; x < 16; x++)
        {
            c.Set(x, 0, Pal.UiGood.Shade(0.45));
            c.Set(x, 1, Pal.UiGood.Shade(0.15));
            for (var y = 2; y < 5; y++) c.Set(x, y, Pal.UiGood);
            c.Set(x, 5, Pal.UiGood.Shade(-0.3));
        }
        return c;
    }

    private static Canvas Handle()
    {
        var c = new Canvas(12, 16);
        c.FillRect(1, 1, 10, 14, Pal.UiFrame);
        // Stops two rows above the lower edge of the frame colour, which gives the handle a darker
        // foot.
        c.FillRect(2, 2, 8, 11, Pal.UiFrameLight);
        c.VLine(5, 4, 10, Pal.UiFrame); c.VLine(7, 4, 10, Pal.UiFrame);
        c.Outline(Pal.Ink);
        return c;
    }

    private static Canvas Toggle(bool on)
    {
        var c = new Canvas(30, 16);
        var body = on ? Pal.UiGood : Pal.StoneDark;
        // Two discs joined by a rectangle make the pill shape. The knob uses the same two centres,
        // so it fits the rounded end in either state.
        c.FillCircle(8, 8, 6.5, body);
        c.FillCircle(22, 8, 6.5, body);
        c.FillRect(8, 2, 14, 13, body);
        var kx = on ? 22 : 8;
        c.FillCircle(kx, 8, 5, Pal.White);
        c.FillCircle(kx, 9, 3.5, Pal.StoneLight);
        c.Outline(Pal.Ink);
        return c;
    }

    private static Canvas Checkbox(bool on)
    {
        var c = new Canvas(16, 16);
        c.FillRect(1, 1, 14, 14, Pal.Cream);
        c.HLine(2, 13, 1, Pal.White);
        c.HLine(1, 14, 14, Pal.Cream.Shade(-0.3));
        if (on)
        {
            // The two strokes of the tick share the point (7, 11), and so must be moved together.
            c.ThickLine(4, 8, 7, 11, 2, Pal.UiGood.Shade(-0.2));
            c.ThickLine(7, 11, 12, 4, 2, Pal.UiGood.Shade(-0.2));
        }
        c.Outline(Pal.Ink);
        return c;
    }

    private static (double X, double Y)[] StarPoints(double cx, double cy, double outer, double inner)
    {
        var pts = new (double, double)[10];
        for (var i = 0; i < 10; i++)
        {
            var r = i % 2 == 0 ? outer : inner;
            // Starts at -90 degrees, which is straight up because y runs downwards, and goes on in
            // steps of 36. Even points lie on the outer radius and odd ones on the inner, so the
            // first point is (cx, cy - outer).
            var a = -DetMath.Pi / 2 + i * DetMath.Pi / 5;
            pts[i] = (cx + DetMath.Cos(a) * r, cy + DetMath.Sin(a) * r);
        }
        return pts;
    }

    private static Canvas Star(bool filled)
    {
        var c = new Canvas(18, 18);
        // Both states use the same outer star, so the silhouette does not change when a star is
        // earned.
        c.FillPolygon(StarPoints(9, 9.6, 8.2, 3.6), filled ? Pal.Gold : Pal.StoneDark);
        if (filled)
        {
            // The lighter star is moved up and left by about half a pixel, which leaves more of
            // the darker gold on the lower right.
            c.FillPolygon(StarPoints(8.5, 9, 5, 2.2), Pal.GoldLight);
            c.Set(7, 6, Pal.White);
        }
        else c.FillPolygon(StarPoints(9, 9.6, 5.5, 2.4), Pal.Mortar);
        c.Outline(Pal.Ink);
        return c;
    }

    private static Canvas JoystickBase()
    {
        var c = new Canvas(64, 64);
        c.FillCircle(32, 32, 30, Pal.UiPanel.WithAlpha(120));
        c.FillCircle(32, 32, 26, Pal.UiPanelLight.WithAlpha(90));
        foreach (var (dx, dy) in new[] { (0, -1), (1, 0), (0, 1), (-1, 0) })
        {
            var tx = 32 + dx * 21;
            var ty = 32 + dy * 21;
            // One formula serves all four arrows: (dx, dy) points outwards and (-dy, dx) runs
            // across it. For up, (0, -1), the centre is (32, 11), the tip (32, 7) and the base
            // runs from (36, 13) to (28, 13).
            c.FillPolygon([(tx + dx * 4.0, ty + dy * 4.0), (tx - dy * 4.0 - dx * 2, ty + dx * 4.0 - dy * 2), (tx + dy * 4.0 - dx * 2, ty - dx * 4.0 - dy * 2)], Pal.White.WithAlpha(170));
        }
        c.Outline(Pal.Ink.WithAlpha(170));
        return c;
    }

    private static Canvas JoystickKnob()
    {
        var c = new Canvas(32, 32);
        c.FillCircle(16, 16, 14, Pal.UiFrame);
        // The lighter disc is one pixel higher and the glint is up and left, so the knob looks
        // domed and lit from above.
        c.FillCircle(16, 15, 11, Pal.UiFrameLight);
        c.FillCircle(13, 12, 3, Pal.White.WithAlpha(200));
        c.Outline(Pal.Ink);
        return c;
    }

    private static Canvas IndicatorBox()
    {
        var c = new Canvas(16, 16);
        // Two nested frames give a border two pixels thick and leave the middle empty.
        c.StrokeRect(1, 1, 14, 14, Pal.White);
        c.StrokeRect(2, 2, 12, 12, Pal.White);
        c.Outline(Pal.Ink);
        return c;
    }

    private static Canvas IndicatorArrow()
    {
        var c = new Canvas(16, 16);
        // Points to the right; the fourth point, (5, 8), cuts a notch into the back.
        c.FillPolygon([(2, 3), (14, 8), (2, 13), (5, 8)], Pal.White);
        c.Outline(Pal.Ink);
        return c;
    }

    private static Canvas Spinner(int f)
    {
        var c = new Canvas(16, 16);
        for (var i = 0; i < 8; i++)
        {
            var a = i * DetMath.TwoPi / 8;
            // Counts the steps from dot f round to dot i; the added 8 keeps the result from going
            // negative. In frame 3, dot 3 has age 0 and alpha 255, dot 4 has 227 and dot 2, with
            // age 7, has 59, so the alpha fits a byte.
            var age = (i - f + 8) % 8;
            var alpha = (byte)(255 - age * 28);
            c.FillCircle(8 + DetMath.Cos(a) * 5.5, 8 + DetMath.Sin(a) * 5.5, age == 0 ? 1.8 : 1.3, Pal.White.WithAlpha(alpha));
        }
        return c;
    }

    private static Canvas Tool(Action<Canvas> draw)
    {
        var c = new Canvas(24, 24);
        // The action only paints the shape; the outline is added afterwards so that all tools get
        // the same edge.
        draw(c);
        c.Outline(Pal.Ink);
        return c;
    }

    private static Canvas ToolFrame()
    {
        // Four pixels larger than a tool icon, so it leaves two pixels on each side when centred
        // round one. Its middle stays empty.
        var c = new Canvas(28, 28);
        c.StrokeRect(1, 1, 26, 26, Pal.GoldLight);
        c.StrokeRect(2, 2, 24, 24, Pal.Gold);
        foreach (var (x, y) in new[] { (1, 1), (26, 1), (1, 26), (26, 26) }) c.Set(x, y, Rgba.Clear);
        c.Outline(Pal.Ink);
        return c;
    }

    private static void Pencil(Canvas c)
    {
        c.ThickLine(5, 19, 17, 7, 5, Pal.Gold);
        // The red end and the cream tip are painted over the ends of the gold shaft, so the shaft
        // has to come first.
        c.ThickLine(15, 9, 18.5, 5.5, 5, Pal.Red);
        c.ThickLine(5.5, 18.5, 8, 16, 4, Pal.Cream);
        c.Set(4, 20, Pal.Ink);
        c.Line(7, 14, 14, 7, Pal.GoldLight);
    }

    private static void Eraser(Canvas c)
    {
        c.FillPolygon([(3, 15), (12, 6), (21, 15), (12, 24)], Pal.Red.Shade(0.2));
        // Uses the midpoints of two sides of the diamond, (7.5, 10.5) and (16.5, 19.5), so exactly
        // the lower left half is covered.
        c.FillPolygon([(3, 15), (7.5, 10.5), (16.5, 19.5), (12, 24)], Pal.Cream);
        c.Line(4, 15, 12, 7, Pal.White);
        c.HLine(12, 21, 22, Pal.StoneLight);
    }

    private static void Hand(Canvas c)
    {
        c.FillEllipse(12, 15, 7, 6.5, Pal.SkinLight);
        // Four fingers, three pixels wide and side by side from x = 6. The outer two start three
        // rows lower, which makes the middle ones longer.
        for (var i = 0; i < 4; i++) c.FillRect(6 + i * 3, 4 + (i == 0 || i == 3 ? 3 : 0), 3, 9, Pal.SkinLight);
        c.FillPolygon([(4, 13), (7, 11), (8, 16), (5, 17)], Pal.SkinLight);
        // Darkens the last column of the first three fingers, x = 8, 11 and 14; without it they
        // would merge into one block.
        for (var i = 1; i < 4; i++) c.VLine(5 + i * 3, 8, 12, Pal.SkinMid);
    }

    private static Canvas IconCanvas(Action<Canvas> draw)
    {
        var c = new Canvas(16, 16);
        draw(c);
        c.Outline(Pal.Ink);
        return c;
    }

    /// <summary>
    /// Each entry is a name without its prefix and an action that paints on a 16x16 canvas. Later
    /// calls cover earlier ones, so details come last in an entry. Shapes should keep off the
    /// outermost pixels, where the outline needs room.
    /// </summary>
    private static (string, Action<Canvas>)[] Icons() =>
    [
        ("jump", c => { c.FillPolygon([(8, 1), (14, 8), (10, 8), (10, 14), (6, 14), (6, 8), (2, 8)], Icon); }),
        ("attack", c => { c.ThickLine(3, 13, 12, 4, 2.4, Icon); c.ThickLine(2, 9, 7, 14, 2, Pal.Gold); c.Set(13, 3, Icon); }),
        ("pause", c => { c.FillRect(4, 3, 3, 10, Icon); c.FillRect(9, 3, 3, 10, Icon); }),
        ("settings", Gear),
        ("back", c => { c.FillPolygon([(1, 8), (7, 2), (7, 6), (14, 6), (14, 10), (7, 10), (7, 14)], Icon); }),
        ("close", c => { c.ThickLine(3, 3, 12, 12, 3, Icon); c.ThickLine(12, 3, 3, 12, 3, Icon); }),
        ("play", c => { c.FillPolygon([(4, 2), (14, 8), (4, 14)], Icon); }),
        ("heart", c => { c.FillCircle(5, 6, 3.6, Pal.Red); c.FillCircle(11, 6, 3.6, Pal.Red); c.FillPolygon([(1.6, 7), (14.4, 7), (8, 14)], Pal.Red); c.Set(4, 4, Pal.White); }),
        ("key", c => { c.FillCircle(4.5, 8, 3.4, Pal.Gold); c.EraseEllipse(4.5, 8, 1.3, 1.3); c.FillRect(7, 7, 8, 2, Pal.Gold); c.FillRect(11, 9, 2, 2, Pal.Gold); c.FillRect(14, 9, 1, 3, Pal.Gold); }),
        ("coin", c => { c.FillCircle(8, 8, 6, Pal.GoldDark); c.FillCircle(7.5, 7.5, 4.6, Pal.Gold); c.VLine(8, 5, 10, Pal.GoldDark); c.Set(6, 5, Pal.White); }),
        ("diamond", c => { c.FillPolygon([(2, 6), (5, 2), (11, 2), (14, 6), (8, 14)], Rgba.Hex("3cb8f0")); c.FillPolygon([(5, 2), (8, 6), (2, 6)], Rgba.Hex("9af0ff")); }),
        ("enemy", c => { c.FillCircle(8, 7, 6, Pal.Bone); c.FillRect(5, 11, 6, 4, Pal.Bone); c.FillRect(4, 6, 3, 3, Pal.Black); c.FillRect(9, 6, 3, 3, Pal.Black); c.Set(6, 14, Pal.Black); c.Set(9, 14, Pal.Black); }),
        ("check", c => { c.ThickLine(2, 8, 6, 12, 3, Pal.UiGood); c.ThickLine(6, 12, 14, 3, 3, Pal.UiGood); }),
        ("cross", c => { c.ThickLine(3, 3, 12, 12, 3, Pal.UiBad); c.ThickLine(12, 3, 3, 12, 3, Pal.UiBad); }),
        ("info", c => { c.FillCircle(8, 8, 6.8, Pal.UiButton); c.FillRect(7, 7, 2, 6, Icon); c.FillRect(7, 3, 2, 2, Icon); }),
        ("share", c => { c.Line(4, 8, 12, 3, Icon); c.Line(4, 8, 12, 13, Icon); c.FillCircle(4, 8, 2.5, Icon); c.FillCircle(12, 3.5, 2.5, Icon); c.FillCircle(12, 12.5, 2.5, Icon); }),
        ("link", c =>
        {
            c.FillEllipse(5, 9.5, 4.2, 3.2, Icon);
            // Erasing a smaller ellipse turns the disc into a ring. The first ring is finished
            // before the second is begun, so the second one lies on top.
            c.EraseEllipse(5, 9.5, 2.2, 1.2);
            c.FillEllipse(11, 6.5, 4.2, 3.2, Icon);
            c.EraseEllipse(11, 6.5, 2.2, 1.2);
        }),
        ("lock", c => { c.FillRect(3, 7, 10, 8, Pal.Gold); c.StrokeRect(5, 2, 6, 7, Pal.SteelLight); c.StrokeRect(6, 3, 4, 5, Pal.SteelLight); c.FillRect(7, 10, 2, 3, Pal.GoldDark); }),
        ("user", c => { c.FillCircle(8, 5, 3.5, Icon); c.FillEllipse(8, 14, 6, 4.5, Icon); }),
        ("players", c => { c.FillCircle(5, 5, 2.8, Pal.StoneLight); c.FillEllipse(5, 13, 4.5, 4, Pal.StoneLight); c.FillCircle(11, 6, 3, Icon); c.FillEllipse(11, 14.5, 5, 4, Icon); }),
        ("trophy", c => { c.FillPolygon([(3, 2), (13, 2), (12, 7), (8, 10), (4, 7)], Pal.Gold); c.FillRect(7, 9, 2, 3, Pal.Gold); c.FillRect(4, 12, 8, 3, Pal.GoldDark); c.StrokeRect(1, 3, 3, 4, Pal.Gold); c.StrokeRect(12, 3, 3, 4, Pal.Gold); c.Set(5, 3, Pal.White); }),
        ("upload", c => { c.FillPolygon([(8, 1), (13, 6), (10, 6), (10, 10), (6, 10), (6, 6), (3, 6)], Icon); c.FillRect(2, 12, 12, 3, Icon); }),
        ("download", c => { c.FillPolygon([(8, 10), (13, 5), (10, 5), (10, 1), (6, 1), (6, 5), (3, 5)], Icon); c.FillRect(2, 12, 12, 3, Icon); }),
        ("search", c => { c.FillCircle(6.5, 6.5, 5, Icon); c.FillCircle(6.5, 6.5, 3, Pal.UiButton); c.ThickLine(10, 10, 14, 14, 3, Icon); }),
        ("star", c => { c.FillPolygon(StarPoints(8, 8.5, 7, 3), Pal.Gold); }),
        ("music", c => { c.FillRect(10, 2, 2, 10, Icon); c.FillRect(10, 2, 4, 2, Icon); c.FillEllipse(8, 12, 3, 2.4, Icon); }),
        ("sound", c => { c.FillPolygon([(2, 6), (5, 6), (9, 2), (9, 14), (5, 10), (2, 10)], Icon); c.VLine(11, 6, 10, Icon); c.VLine(13, 4, 12, Icon); }),
        ("restart", c =>
        {
            for (var i = 0; i < 26; i++)
            {
                // 26 dots, 11 degrees apart, run from 40 to 315 degrees. At radius 5 they are
                // about one pixel apart and overlap into a line, and the gap that is left makes
                // room for the arrow head at the upper right.
                var a = DetMath.Radians(40 + i * 11);
                c.FillCircle(8 + DetMath.Cos(a) * 5, 8 + DetMath.Sin(a) * 5, 1.2, Icon);
            }
            c.FillPolygon([(10, 1), (14.5, 5), (9, 7)], Icon);
        }),
        ("edit", c => { c.ThickLine(3, 13, 11, 5, 3.5, Pal.Gold); c.ThickLine(10, 6, 13, 3, 3.5, Pal.Red); c.Set(2, 14, Pal.Ink); }),
        ("trash", c => { c.FillRect(4, 5, 8, 10, Pal.StoneLight); c.FillRect(2, 3, 12, 2, Icon); c.FillRect(6, 1, 4, 2, Icon); c.VLine(6, 7, 13, Pal.StoneDark); c.VLine(9, 7, 13, Pal.StoneDark); }),
        ("plus", c => { c.FillRect(6, 2, 4, 12, Icon); c.FillRect(2, 6, 12, 4, Icon); }),
        ("minus", c => { c.FillRect(2, 6, 12, 4, Icon); }),
        ("globe", c => { c.FillCircle(8, 8, 6.6, Pal.UiButton); c.FillEllipse(6, 6, 2.5, 2, Pal.UiGood); c.FillEllipse(10.5, 10.5, 2.5, 1.8, Pal.UiGood); c.HLine(2, 13, 8, Pal.White.WithAlpha(120)); c.VLine(8, 2, 13, Pal.White.WithAlpha(120)); }),
        ("folder", c => { c.FillRect(1, 3, 6, 3, Pal.GoldDark); c.FillRect(1, 5, 14, 9, Pal.Gold); c.HLine(2, 13, 6, Pal.GoldLight); }),
        ("level", c => { c.FillRect(1, 9, 14, 6, Pal.Dirt); c.FillRect(1, 8, 14, 2, Pal.Grass); c.FillRect(10, 4, 3, 4, Pal.Wood); c.FillCircle(4, 4, 2, Pal.Gold); }),
        ("time", c => { c.FillCircle(8, 8, 6.5, Icon); c.FillCircle(8, 8, 5, Pal.UiPanel); c.VLine(8, 4, 8, Icon); c.HLine(8, 11, 8, Icon); }),
    ];

    private static void Gear(Canvas c)
    {
        for (var i = 0; i < 8; i++)
        {
            var a = i * DetMath.TwoPi / 8;
            // The spokes reach 6.5 pixels from the centre and the disc only 5, so their ends stick
            // out as teeth.
            c.ThickLine(8, 8, 8 + DetMath.Cos(a) * 6.5, 8 + DetMath.Sin(a) * 6.5, 2.6, Icon);
        }
        c.FillCircle(8, 8, 5, Icon);
        // The hole has to be erased last, since both the spokes and the disc cover the centre.
        c.EraseEllipse(8, 8, 2, 2);
    }

    /// <summary>A 24x24 badge for a palette category.</summary>
    private static Canvas CategoryIcon(Action<Canvas> draw)
    {
        var c = new Canvas(24, 24);
        draw(c);
        // Shading comes before the outline, so that it works on the painted shape and not on the
        // ink.
        c.RimShade(0.2, 0.2);
        c.Outline(Pal.Ink);
        return c;
    }

    private static (string, Action<Canvas>)[] CategoryIcons() =>
    [
        ("characters", c =>
        {
            c.FillEllipse(12, 11, 8, 8, Pal.Steel);
            c.FillRect(4, 11, 16, 8, Pal.Steel);
            // The dark slit runs to x = 20, one pixel beyond the head, so the figure looks to the
            // right.
            c.FillRect(11, 11, 10, 3, Pal.Black);
            c.FillPolygon([(10, 4), (4, 0), (12, 2)], Pal.Red);
        }),
        ("blocks", c =>
        {
            c.FillRect(3, 5, 18, 16, Pal.Dirt);
            // Painted over the top five rows of the soil.
            c.FillRect(3, 5, 18, 5, Pal.Grass);
            c.Set(7, 14, Pal.StoneLight); c.Set(15, 17, Pal.StoneLight);
        }),
        ("enemies", c =>
        {
            c.FillEllipse(12, 10, 8, 8, Pal.Bone);
            c.FillRect(8, 15, 8, 6, Pal.Bone);
            c.FillRect(7, 8, 4, 4, Pal.Black); c.FillRect(13, 8, 4, 4, Pal.Black);
            c.Set(8, 9, Pal.Laser); c.Set(14, 9, Pal.Laser);
            // Four dark marks at x = 9, 11, 13 and 15, with a light column between each pair, read
            // as teeth.
            for (var x = 9; x <= 15; x += 2) c.Set(x, 19, Pal.BoneDark);
        }),
        ("items", c =>
        {
            c.FillCircle(9, 13, 7, Pal.GoldDark);
            c.FillCircle(8.5, 12.5, 5.5, Pal.Gold);
            c.VLine(9, 9, 16, Pal.GoldDark);
            // Drawn after the coin, so the gem stands in front of it.
            c.FillPolygon([(14, 6), (17, 2), (21, 2), (23, 6), (18.5, 12)], Rgba.Hex("3cb8f0"));
        }),
        ("backgrounds", c =>
        {
            c.FillRect(2, 4, 20, 16, Rgba.Hex("86c9ec"));
            c.FillPolygon([(2, 20), (9, 10), (14, 16), (17, 13), (22, 20)], Pal.Leaf);
            c.FillCircle(17, 8, 2.5, Pal.GoldLight);
        }),
        ("hazards", c =>
        {
            c.FillRect(2, 17, 20, 5, Pal.SteelDark);
            // Four spikes, each 5 pixels wide, share their base corners and fill the plate from x
            // = 2 to 22. Changing the width or number means changing the plate too.
            for (var i = 0; i < 4; i++) c.FillPolygon([(2 + i * 5, 17), (7 + i * 5, 17), (4.5 + i * 5, 6)], Pal.SteelLight);
        }),
        ("breakables", c =>
        {
            c.FillRect(3, 3, 18, 18, Pal.Wood);
            c.StrokeRect(3, 3, 18, 18, Pal.WoodDark);
            c.StrokeRect(4, 4, 16, 16, Pal.WoodDark);
            // The light diagonal comes last and ends inside the frame, so it crosses the box
            // without covering its edge.
            c.ThickLine(5, 19, 19, 5, 2.5, Pal.WoodLight);
        }),
        ("platforms", c =>
        {
            c.FillRect(5, 2, 3, 20, Pal.Wood);
            c.FillRect(16, 2, 3, 20, Pal.Wood);
            // Rungs at y = 5, 10, 15 and 20 fill the eight pixels between the two rails.
            for (var y = 5; y < 22; y += 5) c.FillRect(8, y, 8, 2, Pal.WoodLight);
        }),
    ];

    /// <summary>The game's name in gold block letters with a dark drop shadow.</summary>
    private static Canvas Logo()
    {
        const string text = "ZINDRAL";
        const int scale = 3;
        // The extra 8 columns and 9 rows hold the offset of the letters (3, 2), that of the shadow
        // (2, 3) and the outline. A longer shadow needs a larger margin.
        var w = PixelFont.Measure(text, scale) + 8;
        var h = PixelFont.GlyphHeight * scale + 9;
        var letters = new Canvas(w, h);
        PixelFont.Draw(letters, text, 3, 2, Pal.Gold, scale);
        // Gradient from light at the top to deep gold below.
        letters.Map((x, y, p) => p.A == 0 ? p : Rgba.Lerp(Pal.GoldLight, Pal.GoldDark, (y - 2) / (double)(PixelFont.GlyphHeight * scale)));
        // Only y = 2 passes both tests, so the top pixel row of the letters turns white. This has
        // to follow the gradient, which would otherwise recolour it.
        letters.Map((x, y, p) => p.A > 0 && (y - 2) % scale == 0 && (y - 2) / scale == 0 ? Pal.White : p);
        var c = new Canvas(w, h);
        // The shadow is the same letters in ink, moved by (2, 3). It goes down first, the gold
        // letters cover it, and the outline then runs round both together.
        c.DrawTinted(letters, 2, 3, Pal.Ink);
        c.Draw(letters, 0, 0);
        c.Outline(Pal.Ink);
        return c;
    }
}
