/*
 * Turns a CharacterLook into separate canvases for head, torso, upper and lower arms and legs.
 * Each public method creates its own canvas, fills a silhouette, shades it, adds detail and inks
 * the edge last, and no state is kept between calls. The head goes through private layers whose
 * order matters, because later layers recolour or cover pixels that earlier ones laid down. The
 * limb methods share Finish, which also darkens the limbs on the far side of the body. Coordinates
 * are literal pixels with y growing downwards, so the art does not rescale when a canvas size
 * changes.
 */
namespace Zindral.Tools.Assets;

/// <summary>
/// Paints the parts of a humanoid from a <see cref="CharacterLook"/>, facing right. Shapes first, then
/// rim shading, then crisp details, then the ink outline. Limbs touch the top of their canvas so no
/// outline shows at the joints.
/// </summary>
public static class PartPainter
{
    public const int HeadW = 20, HeadH = 20;
    /// <summary>
    /// Pivots are in the same pixel units as the canvas sizes, and may be fractional. They are tied
    /// to the drawn shapes, so moving a shape within its canvas means moving its pivot too.
    /// </summary>
    public const double HeadPivotX = 10, HeadPivotY = 18;
    public const int TorsoW = 14, TorsoH = 18;
    public const double TorsoPivotX = 7, TorsoPivotY = 12;
    public const int ArmW = 6, ArmH = 8;
    public const double ArmPivotX = 3, ArmPivotY = 1.5;
    public const int LegW = 8, LegH = 9;
    public const double LegPivotX = 3.5, LegPivotY = 1.5;
    public const double LowerLegPivotY = 2;

    /// <summary>
    /// Passed to Shade by Finish for limbs with back set; being negative, it darkens them so that
    /// they recede behind the near ones.
    /// </summary>
    private const double BackShade = -0.24;

    /// <summary>
    /// The order of layers is the contract here. Hair and beard recolour pixels that are already
    /// opaque, so the skull shape comes first. GearBack runs before RimShade so that helmets and
    /// hoods get the same shading as the head, while Face and GearFront run after it so that eyes,
    /// slits and trim keep their exact colours. Outline is last because it has to follow the
    /// finished silhouette, plumes and horns included.
    /// </summary>
    public static Canvas Head(CharacterLook l)
    {
        var c = new Canvas(HeadW, HeadH);
        double cx = 10.5, cy = 11, r = 6.2;
        var skin = l.Skin;
        switch (l.Head)
        {
            case HeadShape.Goblin:
                // The ear tip at x = 0 lies well outside the head, whose ellipse starts at 10.5 -
                // 5.8 = 4.7; both use the skin colour, so they merge into one shape.
                c.FillPolygon([(5, 10), (0, 5), (7, 8)], skin);          // long ear pointing back
                c.FillEllipse(cx, cy + 0.5, 5.8, 5.6, skin);
                break;
            case HeadShape.Orc:
                c.FillEllipse(cx, cy, r, r, skin);
                c.FillRect(6, 13, 11, 4, skin);                         // heavy jaw
                break;
            case HeadShape.Yeti:
                c.FillEllipse(cx, cy - 0.5, 7, 6.6, Pal.Fur);
                c.FillEllipse(13.2, 12, 3.6, 3.4, Rgba.Hex("7fa6d6")); // blue face
                break;
            default:
                c.FillEllipse(cx, cy, r, r, skin);
                // The head ellipse ends at 10.5 + 6.2 = 16.7, so column 17 adds a bump beyond it,
                // which gives the profile its direction.
                c.Set(17, 12, skin);                                    // nose
                c.Set(17, 11, skin);
                break;
        }
        // Skull and Yeti heads get no hair whatever the look asks for; a beard is tested
        // separately and is not limited by head shape.
        if (l.Head == HeadShape.Human || l.Head == HeadShape.Orc || l.Head == HeadShape.Goblin) Hair(c, l);
        if (l.Beard) Beard(c, l.HairColour);
        GearBack(c, l);
        c.RimShade(0.25, 0.25);
        Face(c, l);
        GearFront(c, l);
        c.Outline(Pal.Ink);
        return c;
    }

    private static void Hair(Canvas c, CharacterLook l)
    {
        // These three kinds of gear enclose the scalp, so hair is skipped entirely; hats, the
        // bandana and the mask leave it in place and are painted over it later.
        if (l.Hair == HairStyle.None || l.Gear is Headgear.KnightHelmet or Headgear.Hood or Headgear.VikingHelmet) return;
        var hc = l.HairColour;
        for (var y = 3; y < HeadH; y++)
            for (var x = 0; x < HeadW; x++)
            {
                // The head already drawn acts as the mask: only opaque pixels turn into hair, so
                // this loop never widens the silhouette.
                if (!c.Opaque(x, y)) continue;
                // The hairline sits at row 7 up to column 13 and one row higher beyond it, leaving
                // more forehead on the face side.
                var top = y <= 7 - (x > 13 ? 1 : 0);
                var back = x <= 7 && y <= (l.Hair == HairStyle.Long ? 17 : 12);
                // With the parity test, only columns 12 and 14 of row 8 are painted, giving two
                // loose strands instead of a solid bar.
                var fringe = x >= 12 && x <= 15 && y == 8 && (x % 2 == 0);
                if (top || back || fringe) c.Set(x, y, hc);
            }
        // Spikes are drawn without the opacity test because they must stick out of the head; the
        // middle one reaches row 0, the top of the canvas.
        if (l.Hair == HairStyle.Spiky)
        {
            c.FillPolygon([(6, 6), (7, 1), (10, 5)], hc);
            c.FillPolygon([(9, 5), (12, 0), (14, 5)], hc);
            c.FillPolygon([(3, 9), (1, 4), (7, 6)], hc);
        }
        // Column 4 is set without checking opacity, so long hair can hang outside the curve of the
        // head.
        if (l.Hair == HairStyle.Long)
            for (var y = 12; y <= 17; y++) c.Set(4, y, hc.Shade(-0.1));
        c.Set(12, 5, hc.Shade(0.3));
        c.Set(13, 5, hc.Shade(0.3));
    }

    private static void Beard(Canvas c, Rgba hc)
    {
        // The beard starts at row 12 for columns 9 to 15 and at row 13 from column 16, which steps
        // it down towards the front of the face. It is confined to opaque pixels; only the pointed
        // tip below extends the shape.
        for (var y = 12; y < HeadH; y++)
            for (var x = 9; x < HeadW; x++)
                if (c.Opaque(x, y) && y >= 13 - (x > 15 ? 0 : 1)) c.Set(x, y, hc);
        c.FillPolygon([(10, 16), (16, 16), (12, 20)], hc);
    }

    private static void Face(Canvas c, CharacterLook l)
    {
        var eye = l.GlowEyes ? l.Eyes : l.Eyes;
        switch (l.Head)
        {
            // A skull gets its sockets, eyes and teeth in GearFront, after any headgear.
            case HeadShape.Skull:
                return;
            case HeadShape.Yeti:
                c.Set(13, 11, eye); c.Set(15, 11, eye);
                c.HLine(13, 15, 14, Pal.Ink.Shade(0.2));
                return;
        }
        // The closed helmet hides the face; GearFront paints a visor slit where the eyes would be.
        if (l.Gear is Headgear.KnightHelmet) return;
        if (l.Gear == Headgear.Hood && l.GlowEyes)
        {
            // A dark face in the hood with glowing eyes.
            c.FillEllipse(13.5, 11.5, 3.6, 3.8, Pal.Black.Shade(0.12));
            c.Set(12, 11, eye); c.Set(15, 11, eye);
            c.Set(12, 10, eye.Shade(0.4)); c.Set(15, 10, eye.Shade(0.4));
            return;
        }
        c.Set(12, 10, Pal.White); c.Set(12, 11, eye);
        c.Set(15, 10, Pal.White); c.Set(15, 11, eye);
        // Replaces the whites just drawn in row 10 with a lighter eye colour, so each eye becomes
        // two glowing pixels.
        if (l.GlowEyes) { c.Set(12, 10, eye.Shade(0.5)); c.Set(15, 10, eye.Shade(0.5)); }
        // The mouth would land on top of the beard, which already covers row 14, so it is left out
        // for bearded looks.
        if (!l.Beard) c.HLine(14, 15, 14, l.Skin.Shade(-0.35));
        if (l.Head == HeadShape.Orc)
        {
            // Tusks stand in columns 13 and 16, either side of the mouth at 14 to 15, and are
            // drawn even over a beard.
            c.Set(13, 15, Pal.Bone); c.Set(13, 14, Pal.Bone);
            c.Set(16, 15, Pal.Bone); c.Set(16, 14, Pal.Bone);
            c.HLine(11, 16, 9, l.Skin.Shade(-0.3));             // heavy brow
        }
        if (l.Head == HeadShape.Goblin) { c.Set(17, 13, l.Skin); c.Set(18, 13, l.Skin); }
    }

    /// <summary>
    /// Paints the bulk of gear that wraps the head. Gear absent from this switch is drawn wholly in
    /// GearFront and so receives no rim shading.
    /// </summary>
    private static void GearBack(Canvas c, CharacterLook l)
    {
        var g = l.GearColour;
        switch (l.Gear)
        {
            case Headgear.KnightHelmet:
                c.FillEllipse(10.5, 10.5, 6.6, 6.6, g);
                c.FillRect(5, 13, 12, 4, g);
                break;
            case Headgear.Hood:
                c.FillEllipse(10, 10.5, 7, 7, g);
                c.FillPolygon([(3, 8), (1, 17), (7, 15)], g);          // the hood's fall at the back
                // Reopens the face after the hood has covered it: black when the eyes glow, skin
                // otherwise, so that Face has a matching ground to draw on.
                c.FillEllipse(13.5, 11.5, 3.8, 4.2, l.GlowEyes ? Pal.Black : l.Skin);
                break;
            case Headgear.VikingHelmet:
                c.FillEllipse(10.5, 9, 6.6, 5, g);
                c.FillRect(4, 8, 14, 2, l.GearTrim);
                break;
        }
        // Bone is laid after the gear switch, so it covers the skin ellipse from Head and whatever
        // gear lies in the same place.
        if (l.Head == HeadShape.Skull)
        {
            c.FillEllipse(10.5, 10.5, 6.2, 6, Pal.Bone);
            c.FillRect(9, 14, 8, 3, Pal.Bone);
        }
    }

    /// <summary>
    /// Adds the parts that must sit over the face. It relies on Face having run, since the eye
    /// patch, mask and brims cover features drawn there.
    /// </summary>
    private static void GearFront(Canvas c, CharacterLook l)
    {
        var g = l.GearColour;
        var trim = l.GearTrim;
        switch (l.Gear)
        {
            case Headgear.KnightHelmet:
                c.FillRect(11, 10, 7, 2, Pal.Black);                   // visor slit
                c.Set(14, 10, Pal.Cyan.Shade(0.3));
                c.VLine(10, 6, 16, g.Shade(-0.3));
                c.FillPolygon([(9, 5), (4, 0), (11, 3)], trim);         // plume
                c.FillPolygon([(9, 5), (3, 2), (6, 6)], trim.Shade(-0.2));
                for (var y = 13; y <= 15; y++) c.Set(15, y, g.Shade(-0.35));
                break;
            case Headgear.WizardHat:
                c.FillEllipse(10.5, 6.5, 9, 2, g);                      // brim
                c.FillPolygon([(5, 6), (15, 6), (8, 0)], g);
                c.FillPolygon([(8, 1), (4, 0), (7, 2)], g);             // bent tip
                c.HLine(6, 14, 5, trim);
                c.Set(10, 3, trim.Shade(0.3));
                break;
            case Headgear.VikingHelmet:
                c.FillPolygon([(5, 8), (1, 6), (2, 1), (4, 4), (6, 6)], Pal.Cream);
                c.FillPolygon([(15, 7), (19, 5), (18, 0), (16, 4), (14, 5)], Pal.Cream);
                c.VLine(16, 9, 12, g);                                  // nose guard
                c.Set(9, 6, g.Shade(0.4)); c.Set(10, 5, g.Shade(0.4));
                break;
            case Headgear.Bandana:
                // The band follows the head because only opaque pixels are coloured; the knot's
                // tail below is free to hang outside it.
                for (var x = 4; x <= 17; x++)
                    for (var y = 6; y <= 8; y++)
                        if (c.Opaque(x, y)) c.Set(x, y, g);
                c.FillPolygon([(5, 7), (1, 11), (3, 12), (6, 9)], g);
                c.Set(8, 7, trim); c.Set(12, 7, trim);
                break;
            case Headgear.PirateHat:
                c.FillEllipse(10.5, 6.5, 8.5, 2.2, g);
                c.FillPolygon([(4, 6), (17, 6), (14, 1), (7, 1)], g);
                c.HLine(3, 18, 7, trim);
                c.FillRect(9, 3, 3, 2, Pal.Bone);
                // Covers columns 14 to 16 and rows 9 to 11, which hides the front eye that Face
                // put at column 15.
                c.FillRect(14, 9, 3, 3, Pal.Black);                     // eye patch
                c.Line(12, 8, 18, 11, Pal.Black);
                break;
            case Headgear.Mask:
                for (var x = 11; x <= 18; x++)
                    for (var y = 12; y <= 16; y++)
                        if (c.Opaque(x, y)) c.Set(x, y, g);
                break;
        }
        // Comes after the gear switch so that sockets and eyes stay visible whatever is worn.
        if (l.Head == HeadShape.Skull)
        {
            c.FillRect(11, 9, 3, 3, Pal.Black);
            c.FillRect(15, 9, 2, 3, Pal.Black);
            c.Set(12, 10, l.Eyes); c.Set(15, 10, l.Eyes);
            c.Set(16, 13, Pal.Black);
            // Dark gaps at columns 10, 12, 14 and 16 leave the bone between them to read as teeth.
            for (var x = 10; x <= 16; x += 2) c.Set(x, 15, Pal.BoneDark.Shade(-0.3));
            c.HLine(10, 16, 16, Pal.BoneDark);
        }
    }

    /// <summary>
    /// The body style is switched on twice: once before RimShade for changes to the silhouette, and
    /// once after it for trim, belts and buckles. A new style that alters the outline belongs in
    /// the first switch, or its added area goes unshaded.
    /// </summary>
    public static Canvas Torso(CharacterLook l)
    {
        var c = new Canvas(TorsoW, TorsoH);
        var shirt = l.Shirt;
        // Shoulders are rounded; the body narrows slightly to the hips.
        c.FillRect(3, 3, 8, 10, shirt);
        // Row 2 spans columns 4 to 9 against 3 to 10 below it; the missing corners make the
        // shoulders round.
        c.FillRect(4, 2, 6, 1, shirt);
        switch (l.Body)
        {
            case BodyStyle.Robe:
                c.FillPolygon([(3, 10), (11, 10), (12.5, 17), (1.5, 17)], shirt);
                break;
            case BodyStyle.Coat:
                c.FillPolygon([(3, 10), (11, 10), (12, 16), (2, 16)], shirt);
                break;
            case BodyStyle.Fur:
                c.FillRect(2, 3, 10, 10, shirt);
                break;
            case BodyStyle.Ribcage:
                // Discards the shirt drawn above and puts a near-black hollow in its place,
                // against which the ribs of the second switch stand out.
                c.Clear();
                c.FillRect(3, 2, 8, 11, Pal.Black.Shade(0.1));
                break;
        }
        c.RimShade(0.22, 0.28);
        switch (l.Body)
        {
            case BodyStyle.Tunic:
                c.HLine(5, 9, 2, l.Trim);
                c.FillRect(3, 10, 8, 2, l.Belt);
                c.Set(8, 10, Pal.Gold); c.Set(8, 11, Pal.Gold);
                break;
            case BodyStyle.Plate:
                c.FillRect(5, 3, 4, 7, l.Trim);                        // tabard over the plate
                c.Set(6, 5, Pal.Gold); c.Set(7, 5, Pal.Gold); c.Set(6, 6, Pal.Gold); c.Set(7, 6, Pal.Gold);
                c.HLine(4, 6, 3, shirt.Shade(0.4));
                c.FillRect(3, 10, 8, 2, l.Belt);
                c.Set(9, 10, Pal.GoldLight);
                break;
            case BodyStyle.Robe:
                c.VLine(8, 3, 17, l.Trim);
                c.HLine(2, 12, 16, l.Trim);
                // Drawn after the vertical trim so that the belt crosses it unbroken at row 9.
                c.FillRect(3, 9, 8, 1, l.Belt);
                c.HLine(5, 9, 2, l.Trim);
                break;
            case BodyStyle.Leather:
                c.FillRect(4, 4, 6, 6, Pal.Leather);
                c.Line(3, 3, 10, 10, Pal.LeatherDark);                  // strap
                // Follows the strap because it has to cover the strap's lower end at (10, 10).
                c.FillRect(3, 10, 8, 2, l.Belt);
                c.Set(8, 11, Pal.SteelLight);
                break;
            case BodyStyle.Ribcage:
                c.VLine(6, 2, 12, Pal.Bone);
                for (var y = 4; y <= 9; y += 2) c.HLine(3, 10, y, Pal.Bone);
                c.FillRect(4, 11, 6, 2, Pal.Bone);
                c.HLine(4, 9, 12, Pal.BoneDark);
                break;
            case BodyStyle.Fur:
                // The fur body ends at row 12, so single pixels on even columns of row 13 make a
                // ragged hem.
                for (var x = 2; x <= 11; x++) if (x % 2 == 0) c.Set(x, 13, shirt.Shade(-0.1));
                c.Set(5, 5, shirt.Shade(0.3)); c.Set(8, 7, shirt.Shade(0.3)); c.Set(4, 9, shirt.Shade(-0.2));
                c.FillRect(2, 10, 10, 2, l.Belt);
                break;
            case BodyStyle.Coat:
                c.VLine(9, 3, 16, l.Trim);
                c.Set(10, 5, Pal.GoldLight); c.Set(10, 8, Pal.GoldLight);
                c.FillRect(4, 2, 4, 3, Pal.White);                      // shirt at the neck
                c.FillRect(3, 10, 8, 1, l.Belt);
                break;
            case BodyStyle.Torn:
                c.Set(5, 6, l.Skin); c.Set(6, 6, l.Skin); c.Set(6, 7, l.Skin);
                c.Set(9, 9, l.Skin);
                // Cuts notches at columns 3, 6 and 9 in the bottom row of the shirt; doing so
                // before Outline lets the ink follow the torn edge.
                for (var x = 3; x <= 10; x++) if (x % 3 == 0) c.Set(x, 12, Rgba.Clear);
                c.FillRect(3, 10, 8, 1, l.Belt);
                break;
        }
        c.Outline(Pal.Ink);
        return c;
    }

    /// <summary>
    /// Fills rows 0 to 6 of an 8-row canvas: the last row stays free for ink, while the filled top
    /// row leaves no room for an outline at the shoulder.
    /// </summary>
    public static Canvas UpperArm(CharacterLook l, bool back)
    {
        var c = new Canvas(ArmW, ArmH);
        switch (l.Arms)
        {
            case LimbStyle.Bone:
                c.FillRect(2, 0, 2, 7, Pal.Bone);
                c.FillRect(1, 5, 4, 2, Pal.Bone);
                break;
            case LimbStyle.Fur:
                c.FillRect(0, 0, 6, 7, l.Sleeve);
                break;
            case LimbStyle.Armour:
                c.FillRect(1, 0, 4, 7, l.Sleeve);
                c.FillRect(0, 0, 6, 3, l.Sleeve.Shade(0.15));             // pauldron
                break;
            default:
                c.FillRect(1, 0, 4, 7, l.Sleeve);
                break;
        }
        return Finish(c, back);
    }

    public static Canvas LowerArm(CharacterLook l, bool back)
    {
        var c = new Canvas(ArmW, ArmH);
        switch (l.Arms)
        {
            case LimbStyle.Bone:
                c.FillRect(2, 0, 2, 5, Pal.Bone);
                c.FillRect(1, 4, 4, 3, Pal.Bone);
                break;
            case LimbStyle.Fur:
                c.FillRect(0, 0, 6, 4, l.Sleeve);
                c.FillRect(1, 4, 4, 3, l.Hands);
                break;
            default:
                c.FillRect(1, 0, 4, 4, l.Sleeve);
                c.FillRect(1, 4, 4, 3, l.Hands);
                // Knocks out the lower back corner so that the hand looks rounded once it is
                // inked.
                c.Set(1, 6, Rgba.Clear);
                break;
        }
        // Armour shares the default shape above, then gains a bright cuff on row 3, the last row
        // of the sleeve.
        if (l.Arms == LimbStyle.Armour) c.HLine(1, 4, 3, l.Sleeve.Shade(0.3));
        return Finish(c, back);
    }

    public static Canvas UpperLeg(CharacterLook l, bool back)
    {
        var c = new Canvas(LegW, LegH);
        if (l.Legs == LimbStyle.Bone)
        {
            c.FillRect(2, 0, 3, 7, Pal.Bone);
            c.FillRect(1, 5, 5, 2, Pal.Bone);
        }
        else if (l.Legs == LimbStyle.Fur) c.FillRect(0, 0, 7, 7, l.Pants);
        else c.FillRect(1, 0, 5, 7, l.Pants);
        return Finish(c, back);
    }

    public static Canvas LowerLeg(CharacterLook l, bool back)
    {
        var c = new Canvas(LegW, LegH);
        if (l.Legs == LimbStyle.Bone)
        {
            c.FillRect(2, 0, 3, 5, Pal.Bone);
            c.FillRect(2, 5, 5, 2, Pal.Bone);
        }
        else
        {
            // The left edge and the width move together, so both variants end at column 5: fur
            // covers 0 to 5, the others 1 to 5.
            var wide = l.Legs == LimbStyle.Fur ? 0 : 1;
            c.FillRect(wide, 0, 6 - wide, 3, l.Pants);
            c.FillRect(1, 3, 5, 4, l.Boots);
            // Reaches column 6, one past the boot's shaft, so the foot faces right like the head.
            c.FillRect(4, 5, 3, 2, l.Boots);                           // toe points forward
            c.HLine(1, 6, 6, l.Boots.Shade(-0.35));                    // sole
            if (l.Legs == LimbStyle.Armour) c.HLine(1, 5, 3, Pal.SteelLight);
        }
        return Finish(c, back);
    }

    private static Canvas Finish(Canvas c, bool back)
    {
        c.RimShade(0.2, 0.25);
        // Darkening happens before Outline so that near and far limbs carry the same ink.
        // Transparent pixels are returned untouched, which keeps them empty for the outline step.
        if (back) c.Map((_, _, p) => p.A == 0 ? p : p.Shade(BackShade));
        c.Outline(Pal.Ink);
        return c;
    }
}
