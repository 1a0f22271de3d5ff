/*
 * Renders a block of text inside the widget's bounds. InternalRender asks Layout for the lines and
 * their widths, places the block by the alignment, then draws each line as shadow, text and an
 * optional second bold pass. Layout keeps its result together with the inputs it was made from, so
 * frames with unchanged inputs skip splitting and measuring.
 */
using FontStashSharp;
using Microsoft.Xna.Framework;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;
using Zindral.Engine.UI;

namespace Zindral.Desktop.Ui;

/// <summary>
/// Draws a model label: plain text (no markup is interpreted, whatever the player typed), wrapped
/// at word boundaries to its width when asked, placed by its alignment, bold as a doubled stroke
/// with a soft shadow. Lines are laid out again only when the text, font or width change.
/// </summary>
internal sealed class TextWidget : Widget
{
    /// <summary>
    /// Runs parallel to widths: the same index means the same line, so both must be refilled
    /// together.
    /// </summary>
    private readonly List<string> lines = new();
    private readonly List<float> widths = new();
    private string laidOutText = "";
    private SpriteFontBase? laidOutFont;
    /// <summary>
    /// Starts at a width that real bounds don't have; with laidOutFont null, the first Layout call
    /// does the full work.
    /// </summary>
    private int laidOutWidth = -1;
    private bool laidOutWrap;

    public string Text { get; set; } = "";
    public SpriteFontBase? Font { get; set; }
    /// <summary>Premultiplied colour, opacity included.</summary>
    public Color TextColor { get; set; } = Color.White;
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool Wrap { get; set; } = true;
    public bool Bold { get; set; }
    /// <summary>Pixels of the shadow's offset (0: none).</summary>
    public float ShadowOffset { get; set; }
    public Color ShadowColor { get; set; } = SkinPalette.TextShadow;

    public override void InternalRender(RenderContext context)
    {
        var font = Font;
        if (font == null || Text.Length == 0) return;
        var bounds = ActualBounds;
        Layout(font, bounds.Width);

        var lineHeight = font.LineHeight;
        var blockHeight = lineHeight * lines.Count;
        // Reads the anchor as a cell of a 3x3 grid numbered row by row, so the enum's order
        // matters. Value 5 gives row 1 and column 2: half of the spare height above the block and
        // all of the spare width to the left of the line.
        var row = (int)Alignment / 3;
        var column = (int)Alignment % 3;
        var y = bounds.Y + (bounds.Height - blockHeight) * row / 2f;
        var alpha = TextColor.A / 255f;
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            var x = bounds.X + (bounds.Width - widths[i]) * column / 2f;
            // Whole pixels keep the glyphs from being drawn between two pixels.
            var at = new Vector2(MathF.Round(x), MathF.Round(y));
            if (ShadowOffset > 0f) context.DrawString(font, line, at + new Vector2(0f, ShadowOffset), ShadowColor * alpha);
            context.DrawString(font, line, at, TextColor);
            if (Bold) context.DrawString(font, line, at + new Vector2(MathF.Max(1f, font.FontSize / 28f), 0f), TextColor);
            y += lineHeight;
        }
    }

    private void Layout(SpriteFontBase font, int width)
    {
        // The font is compared by reference, which works because UiFonts returns the same instance
        // for the same size. A new input that affects the lines must join this check, or old lines
        // stay on screen.
        if (ReferenceEquals(font, laidOutFont) && width == laidOutWidth && Wrap == laidOutWrap && string.Equals(Text, laidOutText, StringComparison.Ordinal))
            return;
        laidOutFont = font;
        laidOutWidth = width;
        laidOutWrap = Wrap;
        laidOutText = Text;
        lines.Clear();
        foreach (var paragraph in Text.Split('\n'))
        {
            // An empty paragraph measures as fitting and is added as an empty line, so blank lines
            // keep their height.
            if (!Wrap || font.MeasureString(paragraph).X <= width)
            {
                lines.Add(paragraph);
                continue;
            }
            var current = "";
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = current.Length == 0 ? word : current + " " + word;
                // A line is closed only once it holds something, so a single word wider than the
                // widget gets its own line and overflows instead of producing an empty line before
                // it.
                if (current.Length > 0 && font.MeasureString(candidate).X > width)
                {
                    lines.Add(current);
                    current = word;
                }
                else
                {
                    current = candidate;
                }
            }
            lines.Add(current);
        }
        widths.Clear();
        foreach (var line in lines) widths.Add(font.MeasureString(line).X);
    }
}
