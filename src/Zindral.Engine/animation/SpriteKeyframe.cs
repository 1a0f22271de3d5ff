namespace Zindral.Engine;

/// <summary>A sprite shown from a clip time on, until the next key (null hides the part's sprite).</summary>
public readonly record struct SpriteKeyframe(float Time, Sprite? Sprite);
