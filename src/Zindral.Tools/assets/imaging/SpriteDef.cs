namespace Zindral.Tools.Assets;

/// <summary>
/// A drawn sprite before packing: its image, its pivot (0..1 from the left and from the bottom),
/// optional nine-slice borders (left, bottom, right, top) and whether its edge pixels are repeated
/// into the padding (tiles, so filtering never shows a seam).
/// </summary>
public sealed record SpriteDef(string Name, Canvas Image, double PivotX, double PivotY, (int L, int B, int R, int T)? Border, bool Extrude);
