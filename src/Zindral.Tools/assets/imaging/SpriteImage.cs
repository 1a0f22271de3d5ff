namespace Zindral.Tools.Assets;

/// <summary>A sprite's pixels with its pivot (0..1 from the left and from the bottom).</summary>
public sealed record SpriteImage(Canvas Image, double PivotX, double PivotY);
