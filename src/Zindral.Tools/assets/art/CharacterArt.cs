/*
 * Turns a fixed table of fourteen characters into sprites and rigs for the characters atlas. Draw
 * makes two passes over one ArtBook: the first paints the weapons, then each character's ten body
 * parts, and binds their sprite names to skeleton slots in a rig; the second poses each finished
 * rig and adds its picture to the same book. The order matters, because the pictures are made from
 * sprites looked up by name. IconArt takes the knight's picture from the book, so Draw has to run
 * before it.
 */
using Zindral.Game.Gameplay;

namespace Zindral.Tools.Assets;

/// <summary>
/// The cast: player skins and enemies, each a look plus the items in its hands, painted into part
/// sprites, assembled into rigs of the shared skeleton, with a picture of each at rest for the editor.
/// </summary>
public static class CharacterArt
{
    public const string Atlas = "characters";

    /// <summary>
    /// Id prefixes the sprite names and names the rig; the table repeats the same value in Look.Id.
    /// An item is the id of a weapon drawn by WeaponArt, and an empty string, not null, means an
    /// empty hand, since Draw tests Length.
    /// </summary>
    public sealed record Member(string Id, CharacterLook Look, string MainItem, string OffItem);

    /// <summary>
    /// Properties a look leaves out take the defaults in CharacterLook, so the skeletons need no
    /// Shirt or Pants. Items must match keys returned by WeaponArt.Draw, or the lookup in Draw
    /// fails. One weapon may serve both hands, as with the rogue's two daggers.
    /// </summary>
    public static readonly Member[] Cast =
    [
        new("player_knight", new CharacterLook
        {
            Id = "player_knight", Gear = Headgear.KnightHelmet, GearColour = Pal.Steel, GearTrim = Pal.Red,
            Body = BodyStyle.Plate, Shirt = Pal.Steel, Trim = Pal.Blue, Arms = LimbStyle.Armour, Sleeve = Pal.Steel, Hands = Pal.SteelDark,
            Legs = LimbStyle.Armour, Pants = Pal.SteelDark, Boots = Pal.SteelDark.Shade(-0.2),
        }, "weapon_sword", "weapon_shield"),
        new("player_ranger", new CharacterLook
        {
            Id = "player_ranger", Gear = Headgear.Hood, GearColour = Pal.Green, Skin = Pal.SkinMid,
            Body = BodyStyle.Leather, Shirt = Pal.Green, Sleeve = Pal.GreenDark, Hands = Pal.Leather,
            Pants = Pal.LeatherDark, Boots = Pal.Leather,
        }, "weapon_bow", ""),
        new("player_wizard", new CharacterLook
        {
            Id = "player_wizard", Gear = Headgear.WizardHat, GearColour = Pal.Blue, GearTrim = Pal.Gold, Beard = true, HairColour = Pal.HairWhite,
            Body = BodyStyle.Robe, Shirt = Pal.Blue, Trim = Pal.Gold, Belt = Pal.GoldDark, Sleeve = Pal.Blue, Pants = Pal.BlueDark, Boots = Pal.BlueDark.Shade(-0.2),
        }, "weapon_staff", ""),
        new("player_rogue", new CharacterLook
        {
            Id = "player_rogue", Gear = Headgear.Mask, GearColour = Pal.PurpleDark, Hair = HairStyle.Spiky, HairColour = Pal.HairBlack, Skin = Pal.SkinLight,
            Body = BodyStyle.Leather, Shirt = Pal.Purple, Sleeve = Pal.PurpleDark, Hands = Pal.LeatherDark, Pants = Pal.PurpleDark.Shade(-0.2), Boots = Pal.LeatherDark,
        }, "weapon_dagger", "weapon_dagger"),
        new("player_viking", new CharacterLook
        {
            Id = "player_viking", Gear = Headgear.VikingHelmet, GearColour = Pal.Steel, GearTrim = Pal.GoldDark, Beard = true, HairColour = Pal.HairGinger, Skin = Pal.SkinLight,
            Body = BodyStyle.Fur, Shirt = Pal.Leather, Belt = Pal.LeatherDark, Arms = LimbStyle.Cloth, Sleeve = Pal.SkinLight, Hands = Pal.SkinLight,
            Pants = Pal.Red.Shade(-0.3), Boots = Pal.LeatherDark,
        }, "weapon_axe", "weapon_shield"),

        new("enemy_skeleton", new CharacterLook
        {
            Id = "enemy_skeleton", Head = HeadShape.Skull, Hair = HairStyle.None, Eyes = Pal.Laser, GlowEyes = true,
            Body = BodyStyle.Ribcage, Arms = LimbStyle.Bone, Legs = LimbStyle.Bone,
        }, "weapon_rusty_sword", ""),
        new("enemy_orc", new CharacterLook
        {
            Id = "enemy_orc", Head = HeadShape.Orc, Skin = Pal.OrcSkin, Hair = HairStyle.Short, HairColour = Pal.HairBlack,
            Body = BodyStyle.Leather, Shirt = Pal.OrcSkin, Sleeve = Pal.OrcSkin, Hands = Pal.OrcSkin, Pants = Pal.LeatherDark, Boots = Pal.Leather.Shade(-0.3),
        }, "weapon_axe", ""),
        new("enemy_zombie", new CharacterLook
        {
            Id = "enemy_zombie", Skin = Pal.ZombieSkin, Hair = HairStyle.Short, HairColour = Pal.HairBlack.Shade(0.2), Eyes = Pal.GoldLight, GlowEyes = true,
            Body = BodyStyle.Torn, Shirt = Pal.Blue.Shade(-0.3), Sleeve = Pal.Blue.Shade(-0.3), Hands = Pal.ZombieSkin, Pants = Pal.Leather.Shade(-0.2), Boots = Pal.LeatherDark,
        }, "", ""),
        new("enemy_skeleton_archer", new CharacterLook
        {
            Id = "enemy_skeleton_archer", Head = HeadShape.Skull, Hair = HairStyle.None, Eyes = Pal.Cyan, GlowEyes = true, Gear = Headgear.Bandana, GearColour = Pal.RedDark,
            Body = BodyStyle.Ribcage, Arms = LimbStyle.Bone, Legs = LimbStyle.Bone,
        }, "weapon_bone_bow", ""),
        new("enemy_dark_mage", new CharacterLook
        {
            Id = "enemy_dark_mage", Gear = Headgear.Hood, GearColour = Pal.PurpleDark, Eyes = Pal.Magic.Shade(0.4), GlowEyes = true,
            Body = BodyStyle.Robe, Shirt = Pal.PurpleDark, Trim = Pal.Magic, Belt = Pal.Black, Sleeve = Pal.PurpleDark, Hands = Pal.ZombieSkin,
            Pants = Pal.Black.Shade(0.2), Boots = Pal.Black.Shade(0.1),
        }, "weapon_dark_staff", ""),
        new("enemy_pirate", new CharacterLook
        {
            Id = "enemy_pirate", Gear = Headgear.PirateHat, GearColour = Pal.HairBlack, GearTrim = Pal.Gold, Beard = true, HairColour = Pal.HairBlack, Skin = Pal.SkinMid,
            Body = BodyStyle.Coat, Shirt = Pal.Red, Trim = Pal.Gold, Sleeve = Pal.Red, Pants = Pal.Cream.Shade(-0.2), Boots = Pal.HairBlack,
        }, "weapon_pistol", ""),
        new("enemy_goblin", new CharacterLook
        {
            Id = "enemy_goblin", Head = HeadShape.Goblin, Skin = Pal.GoblinSkin, Hair = HairStyle.None, Gear = Headgear.Bandana, GearColour = Pal.Orange, Eyes = Pal.Red,
            Body = BodyStyle.Tunic, Shirt = Pal.Leather, Trim = Pal.LeatherDark, Sleeve = Pal.GoblinSkin, Hands = Pal.GoblinSkin, Pants = Pal.LeatherDark, Boots = Pal.GoblinSkin.Shade(-0.3),
        }, "weapon_dagger", ""),
        new("enemy_bomber", new CharacterLook
        {
            Id = "enemy_bomber", Head = HeadShape.Goblin, Skin = Pal.GoblinSkin.Shade(-0.15), Hair = HairStyle.Spiky, HairColour = Pal.HairGinger,
            Body = BodyStyle.Leather, Shirt = Pal.Red.Shade(-0.2), Sleeve = Pal.GoblinSkin.Shade(-0.15), Hands = Pal.LeatherDark, Pants = Pal.SteelDark, Boots = Pal.LeatherDark,
        }, "weapon_bomb", ""),
        new("enemy_yeti", new CharacterLook
        {
            Id = "enemy_yeti", Head = HeadShape.Yeti, Hair = HairStyle.None, Eyes = Pal.Ink,
            Body = BodyStyle.Fur, Shirt = Pal.Fur, Belt = Pal.FurShade, Arms = LimbStyle.Fur, Sleeve = Pal.Fur, Hands = Rgba.Hex("7fa6d6"),
            Legs = LimbStyle.Fur, Pants = Pal.Fur, Boots = Pal.FurShade,
        }, "weapon_snowball", ""),
    ];

    /// <summary>
    /// The sprites and pictures go into the book passed in, while the rigs come back in Cast order.
    /// A rig refers to its sprites only by name, so it is of use only together with that book.
    /// </summary>
    public static List<RigDefinition> Draw(ArtBook book)
    {
        // Weapons come first: their entries supply the rest angles and colliders for the rigs
        // below, and their sprites must be in the book before any character is posed.
        var items = WeaponArt.Draw(book, Atlas);
        var rigs = new List<RigDefinition>();
        foreach (var m in Cast)
        {
            var l = m.Look;
            var sprites = new Dictionary<string, string>();
            // Files one painted part under a name such as enemy_orc_upper_arm_back and binds it to
            // its slot in the current character's map. The point (px, py) is the pivot in canvas
            // pixels.
            void Part(string part, string suffix, Canvas img, double px, double py)
            {
                var name = $"{m.Id}_{suffix}";
                book.AddAtPixel(Atlas, name, img, px, py);
                sprites[part] = name;
            }
            Part(Skeleton.Head, "head", PartPainter.Head(l), PartPainter.HeadPivotX, PartPainter.HeadPivotY);
            Part(Skeleton.Torso, "torso", PartPainter.Torso(l), PartPainter.TorsoPivotX, PartPainter.TorsoPivotY);
            // The painter is told which side it draws, so front and back limbs are separate
            // sprites: two passes of four, plus head and torso, make the ten parts.
            foreach (var back in new[] { false, true })
            {
                var side = back ? "back" : "front";
                Part(back ? Skeleton.UpperArmBack : Skeleton.UpperArmFront, $"upper_arm_{side}", PartPainter.UpperArm(l, back), PartPainter.ArmPivotX, PartPainter.ArmPivotY);
                Part(back ? Skeleton.LowerArmBack : Skeleton.LowerArmFront, $"lower_arm_{side}", PartPainter.LowerArm(l, back), PartPainter.ArmPivotX, PartPainter.ArmPivotY);
                Part(back ? Skeleton.UpperLegBack : Skeleton.UpperLegFront, $"upper_leg_{side}", PartPainter.UpperLeg(l, back), PartPainter.LegPivotX, PartPainter.LegPivotY);
                // The lower leg has its own pivot height, unlike the lower arm, which shares both
                // pivot values with the upper arm.
                Part(back ? Skeleton.LowerLegBack : Skeleton.LowerLegFront, $"lower_leg_{side}", PartPainter.LowerLeg(l, back), PartPainter.LegPivotX, PartPainter.LowerLegPivotY);
            }
            // An empty hand gets no entry at all, so its slot is absent from the map rather than
            // bound to an empty name.
            if (m.MainItem.Length > 0) sprites[Skeleton.MainItem] = m.MainItem;
            if (m.OffItem.Length > 0) sprites[Skeleton.OffItem] = m.OffItem;
            // The length tests guard each lookup, because an empty id is not a weapon. The zombie,
            // with two empty hands, gets rest angles of 0, a 0.2 by 0.2 main collider at the
            // origin and a null off-hand collider: only the main hand has a fallback box.
            var rig = Skeleton.Rig(m.Id, m.Id + "_icon", sprites,
                m.MainItem.Length > 0 ? items[m.MainItem].RestRotation : 0,
                m.OffItem.Length > 0 ? items[m.OffItem].RestRotation : 0,
                m.MainItem.Length > 0 ? WeaponArt.Collider(items[m.MainItem]) : new RigCollider(new(0.2f, 0.2f), new(0, 0)),
                m.OffItem.Length > 0 ? WeaponArt.Collider(items[m.OffItem]) : null);
            rigs.Add(rig);
        }
        // Works from finished rigs and the sprites they name; a name the book lacks yields null,
        // which leaves RigPoser to deal with the gap.
        foreach (var rig in rigs)
        {
            // Centred pivot: the editor stands a template's picture on the lower edge of its cell by its box.
            var (img, _, _) = RigPoser.RenderTrimmed(rig, name => book.Has(name) ? ToImage(book.Sprite(name)) : null);
            book.Add(Atlas, rig.Icon, img);
        }
        return rigs;
    }

    /// <summary>
    /// Carries the pivot along with the pixels, since posing needs the joint of each part as well
    /// as its image.
    /// </summary>
    public static SpriteImage ToImage(SpriteDef s) => new(s.Image, s.PivotX, s.PivotY);
}
