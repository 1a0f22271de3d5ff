/*
 * Describes a character's appearance as plain choices of shape and colour, with no drawing of its
 * own. CharacterArt fills one record for each cast member and hands it to PartPainter; whatever a
 * record leaves unset keeps the default here, and the defaults together give a plainly dressed
 * human.
 */
namespace Zindral.Tools.Assets;

public enum HeadShape { Human, Skull, Orc, Goblin, Yeti }
public enum HairStyle { None, Short, Long, Spiky }
public enum Headgear { None, KnightHelmet, Hood, WizardHat, VikingHelmet, Bandana, PirateHat, Mask }
public enum BodyStyle { Tunic, Plate, Robe, Leather, Ribcage, Fur, Coat, Torn }
public enum LimbStyle { Cloth, Bone, Fur, Armour }

/// <summary>How one character looks: the choices the part painter turns into head, torso, arm and leg sprites.</summary>
public sealed record CharacterLook
{
    public required string Id { get; init; }
    public HeadShape Head { get; init; } = HeadShape.Human;
    public Rgba Skin { get; init; } = Pal.SkinLight;
    /// <summary>
    /// Defaults to Short, not to the enum's first value, so a bare head such as the skull must ask
    /// for None.
    /// </summary>
    public HairStyle Hair { get; init; } = HairStyle.Short;
    public Rgba HairColour { get; init; } = Pal.HairBrown;
    public bool Beard { get; init; }
    public Headgear Gear { get; init; } = Headgear.None;
    public Rgba GearColour { get; init; } = Pal.Steel;
    public Rgba GearTrim { get; init; } = Pal.Gold;
    public Rgba Eyes { get; init; } = Pal.Ink;
    /// <summary>Eyes that glow (drawn bright and with a halo pixel).</summary>
    public bool GlowEyes { get; init; }
    public BodyStyle Body { get; init; } = BodyStyle.Tunic;
    public Rgba Shirt { get; init; } = Pal.Blue;
    public Rgba Trim { get; init; } = Pal.Gold;
    public Rgba Belt { get; init; } = Pal.LeatherDark;
    public LimbStyle Arms { get; init; } = LimbStyle.Cloth;
    public Rgba Sleeve { get; init; } = Pal.Blue;
    /// <summary>
    /// Not derived from Skin: the orc and goblin set both to keep face and hands alike.
    /// </summary>
    public Rgba Hands { get; init; } = Pal.SkinLight;
    public LimbStyle Legs { get; init; } = LimbStyle.Cloth;
    public Rgba Pants { get; init; } = Pal.BlueDark;
    public Rgba Boots { get; init; } = Pal.LeatherDark;
}
