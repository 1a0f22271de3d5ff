namespace Zindral.Game.Gameplay;

/// <summary>A sprite swap at a clip time in seconds; it holds until the next key.</summary>
public readonly record struct SpriteKey(float Time, string Sprite);
