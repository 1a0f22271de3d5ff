/*
 * Paints a fixed set of held items pixel by pixel and registers them with the art book. Draw calls
 * one private painter per shape, passing palette colours where two items share a shape, and pairs
 * the canvas with a pivot in canvas pixels, y counted down from the top. Collider turns a finished
 * item's opaque box and pivot into units. Painted coordinates and pivots depend on one another, so
 * moving a shape means checking its pivot in Draw.
 */
using System.Numerics;
using Zindral.Game.Gameplay;

namespace Zindral.Tools.Assets;

/// <summary>
/// Held items, drawn upright or pointing forward with the grip at the pivot. A thrown item's
/// projectile shows the same sprite, so throwing weapons double as projectiles.
/// </summary>
public static class WeaponArt
{
    /// <summary>
    /// Pivots may be fractional: the sword's 3.5 is the middle of pixel column 3, where its grip is
    /// painted.
    /// </summary>
    public sealed record Item(string Sprite, Canvas Image, double PivotX, double PivotY, float RestRotation);

    /// <summary>Draws every item into the atlas and returns them by sprite name.</summary>
    public static Dictionary<string, Item> Draw(ArtBook book, string atlas)
    {
        var items = new Dictionary<string, Item>();
        // Puts the item in the returned dictionary and in the book together, so both carry the
        // same names and pivots. A repeated sprite name would replace the dictionary entry yet
        // still reach the book a second time.
        void Add(Item item)
        {
            items[item.Sprite] = item;
            book.AddAtPixel(atlas, item.Sprite, item.Image, item.PivotX, item.PivotY);
        }
        Add(new Item("weapon_sword", Sword(Pal.SteelLight, Pal.Steel, Pal.SteelDark, Pal.Gold), 3.5, 17.5, -50));
        // Same painter as the steel sword, so pivot and rotation must stay equal to the line
        // above; only the colours differ.
        Add(new Item("weapon_rusty_sword", Sword(Pal.Bone, Pal.Rust.Shade(0.2), Pal.Rust.Shade(-0.2), Pal.SteelDark), 3.5, 17.5, -50));
        Add(new Item("weapon_axe", Axe(), 5.5, 17, -35));
        Add(new Item("weapon_bow", Bow(Pal.Wood, Pal.WoodLight), 5.5, 11.5, -8));
        Add(new Item("weapon_bone_bow", Bow(Pal.BoneDark, Pal.Bone), 5.5, 11.5, -8));
        Add(new Item("weapon_staff", Staff(Pal.Cyan, Pal.Wood), 4.5, 25, -18));
        Add(new Item("weapon_dark_staff", Staff(Pal.Magic, Pal.PurpleDark.Shade(0.15)), 4.5, 25, -18));
        Add(new Item("weapon_pistol", Pistol(), 3, 5, 0));
        Add(new Item("weapon_dagger", Dagger(), 2.5, 9.5, -30));
        Add(new Item("weapon_bomb", Bomb(), 5, 6.5, 0));
        Add(new Item("weapon_snowball", Snowball(), 4, 4, 0));
        Add(new Item("weapon_shield", Shield(Pal.Blue, Pal.Gold), 5, 6, 0));
        Add(new Item("weapon_club", Club(), 3.5, 14, -40));
        return items;
    }

    /// <summary>The item's box in its own space (units, y up, from the grip): the hit zone, and the size of a thrown copy.</summary>
    public static RigCollider Collider(Item it)
    {
        // An image with no opaque pixel has no bounds and throws here, so a painter must leave
        // something visible.
        var b = it.Image.OpaqueBounds()!.Value;
        const float px = 1f / 32f;
        var cx = (b.X + b.W / 2.0 - it.PivotX) * px;
        // Image y runs down and unit y runs up, hence pivot minus centre. A 5 by 12 box at (0, 0)
        // with pivot (2.5, 9.5) gives centre (0, 3.5 / 32), rounded to (0, 0.109), and size
        // (0.156, 0.375).
        var cy = (it.PivotY - (b.Y + b.H / 2.0)) * px;
        return new RigCollider(new Vector2((float)Math.Round(b.W * px, 3), (float)Math.Round(b.H * px, 3)), new Vector2((float)Math.Round(cx, 3), (float)Math.Round(cy, 3)));
    }

    private static Canvas Sword(Rgba light, Rgba mid, Rgba dark, Rgba guard)
    {
        var c = new Canvas(7, 22);
        c.Set(3, 0, light);
        for (var y = 1; y <= 14; y++)
        {
            c.Set(2, y, light);
            c.Set(3, y, mid);
            c.Set(4, y, dark);
        }
        c.HLine(0, 6, 15, guard);
        c.Set(0, 15, guard.Shade(-0.3)); c.Set(6, 15, guard.Shade(-0.3));
        c.VLine(3, 16, 19, Pal.Leather);
        c.HLine(2, 4, 20, guard);
        // Outlining comes last in each painter, so it works from the complete silhouette.
        c.Outline(Pal.Ink);
        return c;
    }

    private static Canvas Axe()
    {
        var c = new Canvas(14, 22);
        c.VLine(5, 2, 20, Pal.Wood);
        c.VLine(6, 2, 20, Pal.WoodDark);
        // One corner sits at y -0.5, above the canvas, so this relies on FillPolygon accepting
        // points outside the image.
        c.FillPolygon([(7, 1), (12.5, -0.5), (13, 10), (7, 7)], Pal.Steel);
        c.VLine(12, 1, 9, Pal.SteelLight);
        c.FillPolygon([(5, 2), (2, 4), (5, 6)], Pal.SteelDark);
        c.HLine(5, 6, 13, Pal.LeatherDark);
        c.HLine(5, 6, 17, Pal.LeatherDark);
        c.Outline(Pal.Ink);
        return c;
    }

    private static Canvas Bow(Rgba wood, Rgba light)
    {
        var c = new Canvas(10, 24);
        for (var y = 1; y <= 22; y++)
        {
            // Half a sine wave bends the limb: x is 2 at rows 1 and 22 and reaches 7 around the
            // middle. The second, inner pixel at x - 1 therefore stays within columns 1 to 6.
            var x = 2 + (int)Math.Round(5 * DetMath.Sin(DetMath.Pi * (y - 1) / 21.0));
            c.Set(x, y, wood);
            c.Set(x - 1, y, y < 12 ? light : wood);
        }
        // The string runs down column 2, the x of both limb ends, so it joins them and paints over
        // their end pixels.
        c.VLine(2, 1, 22, Pal.Cream);
        c.FillRect(5, 10, 3, 4, Pal.LeatherDark);
        c.Outline(Pal.Ink);
        return c;
    }

    private static Canvas Staff(Rgba orb, Rgba wood)
    {
        var c = new Canvas(9, 32);
        c.VLine(4, 6, 30, wood);
        c.VLine(5, 7, 30, wood.Shade(-0.3));
        c.FillPolygon([(2, 6), (7, 6), (6, 8), (3, 8)], Pal.GoldDark);
        // The orb spans y 0.5 to 6.5 and the collar starts at 6, so painting the orb second makes
        // it sit in front of the collar.
        c.FillCircle(4.5, 3.5, 3, orb);
        c.Set(3, 2, orb.Shade(0.7));
        c.Set(4, 2, orb.Shade(0.4));
        c.Outline(Pal.Ink);
        return c;
    }

    private static Canvas Pistol()
    {
        var c = new Canvas(14, 9);
        c.FillRect(5, 1, 8, 2, Pal.Steel);
        c.HLine(5, 12, 1, Pal.SteelLight);
        // Painted after the barrel because the two overlap in column 5; the highlight on row 1
        // thus shows only from column 6 on.
        c.FillRect(2, 1, 4, 3, Pal.Wood);
        c.FillPolygon([(2, 3), (5, 3), (4, 8), (1, 8)], Pal.WoodDark);
        c.Set(6, 4, Pal.SteelDark);
        c.Outline(Pal.Ink);
        return c;
    }

    private static Canvas Dagger()
    {
        // The blade tip is on row 0 and the pommel on row 11, so the drawing uses the full height;
        // a longer blade needs a taller canvas and a new pivot.
        var c = new Canvas(5, 12);
        c.Set(2, 0, Pal.SteelLight);
        for (var y = 1; y <= 7; y++) { c.Set(1, y, Pal.SteelLight); c.Set(2, y, Pal.Steel); c.Set(3, y, Pal.SteelDark); }
        c.HLine(0, 4, 8, Pal.Gold);
        c.VLine(2, 9, 10, Pal.Leather);
        c.Set(2, 11, Pal.Gold);
        c.Outline(Pal.Ink);
        return c;
    }

    private static Canvas Bomb()
    {
        var c = new Canvas(11, 12);
        c.FillCircle(5, 7, 4.2, Pal.SteelDark.Shade(-0.45));
        c.Set(3, 5, Pal.SteelLight); c.Set(4, 4, Pal.Steel);
        c.FillRect(4, 2, 3, 1, Pal.SteelDark);
        c.Set(6, 1, Pal.Cream); c.Set(7, 0, Pal.FireCore);
        c.Outline(Pal.Ink);
        return c;
    }

    private static Canvas Snowball()
    {
        var c = new Canvas(9, 9);
        c.FillCircle(4.5, 4.5, 3.5, Pal.Snow);
        c.RimShade(0.1, 0.25);
        // Set after RimShade so the highlight keeps its pure white.
        c.Set(3, 3, Pal.White);
        c.Outline(Pal.Ink);
        return c;
    }

    private static Canvas Shield(Rgba body, Rgba rim)
    {
        var c = new Canvas(11, 14);
        c.FillPolygon([(1, 1), (10, 1), (10, 7), (5.5, 13), (1, 7)], rim);
        // The body is inset one pixel from the rim polygon at the top and sides, which leaves the
        // rim colour showing as a border. The cross is then painted over the body.
        c.FillPolygon([(2, 2), (9, 2), (9, 7), (5.5, 11.5), (2, 7)], body);
        c.VLine(5, 3, 9, rim);
        c.HLine(3, 8, 5, rim);
        c.RimShade(0.2, 0.2);
        c.Outline(Pal.Ink);
        return c;
    }

    private static Canvas Club()
    {
        var c = new Canvas(8, 18);
        // Tapers from 4 pixels wide at the head to 1.5 at the foot; the pivot at y 14 falls in the
        // narrow part.
        c.FillPolygon([(2, 1), (6, 0), (6, 9), (4.5, 16), (3, 16), (2, 9)], Pal.Wood);
        c.Set(3, 3, Pal.SteelLight); c.Set(5, 5, Pal.SteelLight); c.Set(3, 7, Pal.SteelLight);
        c.RimShade(0.2, 0.3);
        c.Outline(Pal.Ink);
        return c;
    }
}
