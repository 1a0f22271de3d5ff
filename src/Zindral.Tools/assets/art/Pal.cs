/*
 * Holds the named colours that the art painters pass to their canvas calls, so a tint is chosen by
 * name rather than by a literal at the drawing site. Apart from Ink, each field is built by
 * Rgba.Hex from six digits, two each for red, green and blue. The fields are filled once by the
 * static initialiser and cannot be reassigned afterwards. An exception from one of those calls
 * would surface as a TypeInitializationException at the first use of the class, not at the faulty
 * entry. Painters take further tones from these values with Shade, WithAlpha and Lerp.
 */
namespace Zindral.Tools.Assets;

/// <summary>The shared palette: every piece of art picks its colours here so the game reads as one set.</summary>
public static class Pal
{
    /// <summary>
    /// Taken from Rgba.Ink rather than spelled out here, so the outline colour has one definition
    /// and must be changed there.
    /// </summary>
    public static readonly Rgba Ink = Rgba.Ink;
    public static readonly Rgba White = Rgba.Hex("f4f1e8");
    /// <summary>
    /// Slightly violet rather than pure black; PartPainter lifts it with Shade for the hooded face
    /// and the hollow of the ribcage.
    /// </summary>
    public static readonly Rgba Black = Rgba.Hex("0e0a14");

    // greens
    public static readonly Rgba Grass = Rgba.Hex("5fb03a");
    /// <summary>
    /// Light and dark partners are picked by hand, not computed. From Grass (5fb03a) this one adds
    /// 59 red, 38 green and 20 blue, so changing Grass leaves its partners where they are.
    /// </summary>
    public static readonly Rgba GrassLight = Rgba.Hex("9ad64e");
    public static readonly Rgba GrassDark = Rgba.Hex("2f7a36");
    public static readonly Rgba Leaf = Rgba.Hex("3c8f3f");
    public static readonly Rgba LeafDark = Rgba.Hex("245c37");
    // earth and wood
    public static readonly Rgba Dirt = Rgba.Hex("8a5a36");
    public static readonly Rgba DirtDark = Rgba.Hex("5e3a26");
    public static readonly Rgba DirtLight = Rgba.Hex("b07a48");
    public static readonly Rgba Wood = Rgba.Hex("a8703e");
    /// <summary>
    /// Paints the bottom row and plank seams of the wooden platform, so it has to stay darker than
    /// Wood for the deck to look solid.
    /// </summary>
    public static readonly Rgba WoodDark = Rgba.Hex("6e4426");
    public static readonly Rgba WoodLight = Rgba.Hex("d29a5a");
    // stone
    public static readonly Rgba Stone = Rgba.Hex("8a8fa0");
    public static readonly Rgba StoneDark = Rgba.Hex("5a5d72");
    public static readonly Rgba StoneLight = Rgba.Hex("b8bccb");
    public static readonly Rgba Mortar = Rgba.Hex("3e3c52");
    public static readonly Rgba Brick = Rgba.Hex("a65a4e");
    public static readonly Rgba BrickDark = Rgba.Hex("72383c");
    public static readonly Rgba BrickLight = Rgba.Hex("cf8266");
    // ice and snow
    public static readonly Rgba Snow = Rgba.Hex("eef6fb");
    public static readonly Rgba SnowShade = Rgba.Hex("a9c8e4");
    public static readonly Rgba Ice = Rgba.Hex("8fd3f0");
    public static readonly Rgba IceDark = Rgba.Hex("4e94c8");
    public static readonly Rgba IceLight = Rgba.Hex("d8f4ff");
    public static readonly Rgba FrozenRock = Rgba.Hex("6c7fa6");
    public static readonly Rgba FrozenRockDark = Rgba.Hex("465683");
    // water
    public static readonly Rgba Water = Rgba.Hex("3d8fd6");
    /// <summary>
    /// One end of the blend in PlatformArt.WaterBody, with Water as the other; moving either shifts
    /// the whole body of water.
    /// </summary>
    public static readonly Rgba WaterDeep = Rgba.Hex("2a5fa8");
    public static readonly Rgba Foam = Rgba.Hex("c8ecff");
    // metals
    public static readonly Rgba Steel = Rgba.Hex("9aa3b5");
    public static readonly Rgba SteelDark = Rgba.Hex("5c6377");
    public static readonly Rgba SteelLight = Rgba.Hex("dfe5ef");
    public static readonly Rgba Gold = Rgba.Hex("f2c14e");
    public static readonly Rgba GoldDark = Rgba.Hex("b57a26");
    public static readonly Rgba GoldLight = Rgba.Hex("fff0a0");
    public static readonly Rgba Rust = Rgba.Hex("9c5a3c");
    // fire and magic
    public static readonly Rgba Fire = Rgba.Hex("ff8a2a");
    public static readonly Rgba FireCore = Rgba.Hex("ffe066");
    public static readonly Rgba FireDark = Rgba.Hex("d23c28");
    public static readonly Rgba Lava = Rgba.Hex("ff5a1f");
    public static readonly Rgba Magic = Rgba.Hex("b45cff");
    public static readonly Rgba MagicLight = Rgba.Hex("e8c2ff");
    public static readonly Rgba Cyan = Rgba.Hex("5ff2ff");
    public static readonly Rgba Laser = Rgba.Hex("ff3355");
    // cloth
    public static readonly Rgba Red = Rgba.Hex("d04848");
    public static readonly Rgba RedDark = Rgba.Hex("8c2c3c");
    public static readonly Rgba Blue = Rgba.Hex("3f6fd0");
    public static readonly Rgba BlueDark = Rgba.Hex("28428c");
    public static readonly Rgba Purple = Rgba.Hex("6a3fa0");
    public static readonly Rgba PurpleDark = Rgba.Hex("3f2666");
    public static readonly Rgba Green = Rgba.Hex("4c9a48");
    public static readonly Rgba GreenDark = Rgba.Hex("2e5e34");
    /// <summary>
    /// Close to Dirt (8a5a36) but a separate entry, so terrain can be recoloured without touching
    /// clothes.
    /// </summary>
    public static readonly Rgba Leather = Rgba.Hex("8a5634");
    public static readonly Rgba LeatherDark = Rgba.Hex("5a3422");
    public static readonly Rgba Cream = Rgba.Hex("e8d7b0");
    public static readonly Rgba Orange = Rgba.Hex("e07a32");
    // skin
    public static readonly Rgba SkinLight = Rgba.Hex("f2c6a0");
    public static readonly Rgba SkinMid = Rgba.Hex("d79a6e");
    public static readonly Rgba SkinDark = Rgba.Hex("9a6444");
    public static readonly Rgba OrcSkin = Rgba.Hex("6fa84a");
    public static readonly Rgba GoblinSkin = Rgba.Hex("9cc44a");
    public static readonly Rgba ZombieSkin = Rgba.Hex("8fae8a");
    /// <summary>
    /// Shared by skulls, bone limbs, ribs, orc tusks and the pirate hat's badge, so a change here
    /// reaches them together.
    /// </summary>
    public static readonly Rgba Bone = Rgba.Hex("e6e0cc");
    public static readonly Rgba BoneDark = Rgba.Hex("a8a088");
    /// <summary>
    /// PartPainter uses this for the yeti's head, while furry bodies and limbs take their colours
    /// from the CharacterLook; the two must be matched by hand.
    /// </summary>
    public static readonly Rgba Fur = Rgba.Hex("d6e0ee");
    public static readonly Rgba FurShade = Rgba.Hex("a8b8d0");
    // hair
    public static readonly Rgba HairBrown = Rgba.Hex("6a4028");
    public static readonly Rgba HairBlond = Rgba.Hex("e8c060");
    public static readonly Rgba HairBlack = Rgba.Hex("2a2234");
    public static readonly Rgba HairGinger = Rgba.Hex("d8682e");
    public static readonly Rgba HairWhite = Rgba.Hex("e8e8f0");
    // ui
    public static readonly Rgba UiPanel = Rgba.Hex("2f2b4a");
    public static readonly Rgba UiPanelLight = Rgba.Hex("4a4470");
    public static readonly Rgba UiFrame = Rgba.Hex("c9a25a");
    public static readonly Rgba UiFrameLight = Rgba.Hex("f2d48a");
    public static readonly Rgba UiButton = Rgba.Hex("4f8fd8");
    public static readonly Rgba UiGood = Rgba.Hex("58c25a");
    public static readonly Rgba UiBad = Rgba.Hex("d8504a");
}
