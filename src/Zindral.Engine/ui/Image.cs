namespace Zindral.Engine.UI;

/// <summary>
/// A picture filling its rectangle: a sprite (nine-sliced when it has borders), or a look of the
/// skin named by <see cref="SkinName"/> (see <see cref="UiSkinNames"/>), or a plain colour when neither is set.
/// </summary>
public class Image : Graphic
{
    public Sprite? Sprite { get; set; }
    public string? SkinName { get; set; }
    /// <summary>Keep the sprite's proportions, centred in the rectangle.</summary>
    public bool PreserveAspect { get; set; }
}
