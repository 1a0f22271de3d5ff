using Zindral.Engine;

namespace Zindral.Game.Gameplay;

/// <summary>
/// A visual that follows a point of a character while it casts. Effects may darken the scene's
/// background; the background returns to its own colour when the last effect that darkened it ends.
/// </summary>
public abstract class WeaponEffect : Component
{
    /// <summary>How far the backdrop pictures go towards the effect's background colour.</summary>
    public const float BackdropDarkening = 0.8f;

    public Transform? target;

    /// <summary>The camera's background before any effect changed it (saved once).</summary>
    public static Color? mainBackgroundColor;
    /// <summary>Effects that changed the background and have not yet restored it.</summary>
    public static int backgroundColorChangers;

    private static readonly List<(SpriteRenderer Renderer, Color Color)> darkenedBackdrops = new();
    private bool changedBackground;

    public static WeaponEffect Create(WeaponEffect instance, Transform target)
    {
        var copy = SceneObject.Instantiate(instance.SceneObject, target.Position);
        var effect = copy.GetComponent<WeaponEffect>()!;
        effect.target = target;
        if (mainBackgroundColor == null && Camera.Main != null) mainBackgroundColor = Camera.Main.BackgroundColor;
        return effect;
    }

    /// <summary>Ends the effect.</summary>
    public virtual void Stop() => SceneObject.Destroy(SceneObject);

    /// <summary>Darkens the camera's background and the level's backdrop pictures; paired with one reset.</summary>
    protected void SetBackgroundColor(Color color)
    {
        if (changedBackground) return;
        changedBackground = true;
        backgroundColorChangers++;
        if (Camera.Main != null) Camera.Main.BackgroundColor = color;
        if (backgroundColorChangers == 1) DarkenBackdrops(color);
    }

    protected void ResetBackgroundColor()
    {
        if (!changedBackground) return;
        changedBackground = false;
        backgroundColorChangers--;
        if (backgroundColorChangers > 0) return;
        backgroundColorChangers = 0;
        if (mainBackgroundColor is { } saved && Camera.Main != null) Camera.Main.BackgroundColor = saved;
        foreach (var (renderer, original) in darkenedBackdrops)
            if (!renderer.IsDestroyed) renderer.Color = original;
        darkenedBackdrops.Clear();
    }

    // Destroyed by Stop or with its scene: either way the background is given back.
    protected override void OnDestroy() => ResetBackgroundColor();

    /// <summary>The level's backdrops cover the camera's background: they darken with it.</summary>
    private static void DarkenBackdrops(Color color)
    {
        darkenedBackdrops.Clear();
        var loader = LevelLoader.Instance;
        if (loader == null) return;
        foreach (var renderer in new[] { loader.bgTile, loader.staticBGImage })
        {
            if (renderer == null || renderer.IsDestroyed) continue;
            darkenedBackdrops.Add((renderer, renderer.Color));
            var dark = Color.Lerp(renderer.Color, color, BackdropDarkening);
            renderer.Color = new Color(dark.R, dark.G, dark.B, renderer.Color.A);
        }
    }
}
