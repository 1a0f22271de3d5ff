using Zindral.Engine;

namespace Zindral.Game.Gameplay;

/// <summary>
/// The blink of a hurt character: its sprites fade out and in three times, 0.1 seconds a fade. One
/// tween on the character's object drives it, so it dies with the character.
/// </summary>
public static class HurtBlink
{
    public const int Fades = 6;
    public const float FadeSeconds = 0.1f;

    public static void Start(Component character)
    {
        var parts = new List<IHasOpacity>();
        character.SceneObject.GetComponentsInChildren(parts);
        if (parts.Count == 0) return;
        Tweens.Value(0f, Fades, Fades * FadeSeconds, t => Apply(parts, t), character.SceneObject)
            .SetEase(Ease.Linear)
            .OnComplete(() => Apply(parts, Fades));
    }

    /// <summary>Fade k (0-based) runs from step k to k + 1: even fades go to transparent, odd ones back to opaque.</summary>
    public static float OpacityAt(float t)
    {
        if (t >= Fades) return 1f;
        var k = (int)t;
        var f = t - k;
        return k % 2 == 0 ? 1f - f : f;
    }

    private static void Apply(List<IHasOpacity> parts, float t)
    {
        var opacity = OpacityAt(t);
        for (var i = 0; i < parts.Count; i++) parts[i].Opacity = opacity;
    }
}
