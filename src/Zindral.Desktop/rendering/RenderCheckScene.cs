/*
 * Registers a fixed test scene under a name and builds it when the scene manager runs the builder.
 * Build lays out one small group of objects per renderer feature, mostly sprites made through Add,
 * with the other components set up by hand. The static sprites are shared by several renderers, so
 * changing one alters every object that shows it. Positions, colours and sizes are what a
 * screenshot is read against, so moving an object moves its test points too.
 */
using System.Numerics;
using Zindral.Engine;
using Zindral.Engine.UI;

namespace Zindral.Desktop;

/// <summary>
/// A scene that shows what the renderer does, openable by name (<c>zindral --scene RenderCheck</c>):
/// plain, mirrored, rotated, tiled and parented sprites of a four-colour texture, sorting by order
/// and depth, alpha, a missing texture, a line, a particle, world text, HUD and a readout of the input. Points of it are named here so a test can
/// read the screenshot (camera half height 5: 72 pixels per unit at 1280x720).
/// </summary>
public static class RenderCheckScene
{
    public const string Name = "RenderCheck";
    public const string MissingTexture = "render-check-missing.png";
    public static readonly Color Background = new(0.2f, 0.2f, 0.2f);

    public static void Register() => SceneManager.Register(Name, Build);

    /// <summary>
    /// The last argument is texels per world unit: 32 / 16 makes this sprite 2 units wide, and 32 /
    /// 32 makes the next one 1 unit.
    /// </summary>
    private static readonly Sprite quadrants2 = new("quadrants-2", TextureCache.QuadrantsName, 0, 0, 32, 32, new Vector2(0.5f, 0.5f), 16f);
    private static readonly Sprite quadrants1 = new("quadrants-1", TextureCache.QuadrantsName, 0, 0, 32, 32, new Vector2(0.5f, 0.5f), 32f);
    private static readonly Sprite whiteSprite = new("white", TextureCache.WhiteName, 0, 0, 1, 1, new Vector2(0.5f, 0.5f), 1f);
    private static readonly Sprite missingSprite = new("missing", MissingTexture, 0, 0, 16, 16, new Vector2(0.5f, 0.5f), 8f);

    private static void Build(Scene scene)
    {
        // The view size is left at its default. With the camera at the origin and 72 pixels per
        // unit, world (-7, 2.5) lands at pixel (640 - 504, 360 - 180) = (136, 180).
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.BackgroundColor = Background;

        Add("plain", quadrants2, new Vector2(-7f, 2.5f));
        Add("mirrored", quadrants2, new Vector2(-4f, 2.5f)).FlipX = true;
        Add("rotated", quadrants2, new Vector2(-1f, 2.5f)).Transform.LocalRotation = 90f;
        Add("tiled", quadrants1, new Vector2(2.5f, 2.5f)).TiledSize = new Vector2(2f, 1f);

        // Sorting order beats creation order; among equal orders the larger depth is further back.
        Add("order-high", whiteSprite, new Vector2(6f, 2.5f), Color.Red).SortingOrder = 1;
        Add("order-low", whiteSprite, new Vector2(6f, 2.5f), new Color(0f, 0f, 1f));
        Add("depth-front", whiteSprite, new Vector2(7.5f, 2.5f), Color.Green).Transform.Z = 0f;
        // Created after the green square at the same place, so creation order alone would put blue
        // on top; green shows only if depth is respected.
        Add("depth-back", whiteSprite, new Vector2(7.5f, 2.5f), new Color(0f, 0f, 1f)).Transform.Z = 1f;

        // Scaled to 2 x 2 so that a black rim stays visible around the 1 x 1 half-transparent
        // white square, whose area should blend to mid grey.
        Add("alpha-under", whiteSprite, new Vector2(-7f, -1.5f), Color.Black).Transform.LocalScale = new Vector2(2f, 2f);
        Add("alpha-over", whiteSprite, new Vector2(-7f, -1.5f), Color.White.WithAlpha(0.5f)).SortingOrder = 1;
        Add("missing", missingSprite, new Vector2(-4f, -1.5f));

        var parent = new SceneObject("mirroring-parent");
        parent.Transform.LocalPosition = new Vector2(-1f, -1.5f);
        parent.Transform.LocalScale = new Vector2(-1f, 1f);
        // The child sets no flip of its own: the mirroring comes only from the parent's negative x
        // scale, carried down through the world matrix.
        var child = new SceneObject("mirrored-child", parent.Transform).AddComponent<SpriteRenderer>();
        child.Sprite = quadrants2;

        var text = new SceneObject("world-text").AddComponent<TextRenderer>();
        text.Text = "Zindral renders\nin two lines";
        text.FontSize = 0.6f;
        text.Transform.LocalPosition = new Vector2(4f, -1.5f);

        var hud = new SceneObject("hud-box").AddComponent<HudSprite>();
        hud.Sprite = whiteSprite;
        hud.Color = new Color(0f, 1f, 1f);
        // Anchor and pivot are both the top right corner, so at 1280x720 the box covers x 1170 to
        // 1270 and y 10 to 60.
        hud.Anchor = new Vector2(1f, 0f);
        hud.Offset = new Vector2(-10f, 10f);
        hud.Pivot = new Vector2(1f, 0f);
        hud.Size = new Vector2(100f, 50f);

        var hudText = new SceneObject("hud-text").AddComponent<TextRenderer>();
        hudText.ScreenSpace = true;
        hudText.Text = "HUD";
        hudText.FontSize = 28f;
        hudText.Anchor = TextAnchor.UpperLeft;
        hudText.ScreenOffset = new Vector2(12f, 12f);

        var line = new SceneObject("line").AddComponent<LineRenderer>();
        // The segments are 6 and about 1.41 long, so the bend lies at 6 / 7.41, about 0.81 of the
        // way from red to blue. At 72 pixels per unit the first would need 36 pieces and is capped
        // at 32; the second gets 9.
        line.SetPositions([new Vector2(-6f, -4f), new Vector2(0f, -4f), new Vector2(1f, -3f)]);
        line.Width = 0.3f;
        line.StartColor = Color.Red;
        line.EndColor = new Color(0f, 0f, 1f);

        var particles = new SceneObject("particle").AddComponent<ParticleSystem>();
        particles.Transform.LocalPosition = new Vector2(6f, -4f);
        particles.PlayOnAwake = false;
        particles.StartSpeed = 0f;
        particles.StartLifetime = 1000f;
        particles.StartSize = 1f;
        particles.StartColor = new Color(1f, 0.5f, 0f);
        // Emitted by hand after the position and start values are set; zero speed and a long
        // lifetime keep this one dot still for the screenshot.
        particles.Emit(1);

        var readout = new SceneObject("input-readout").AddComponent<TextRenderer>();
        readout.ScreenSpace = true;
        readout.FontSize = 20f;
        readout.Anchor = TextAnchor.LowerLeft;
        readout.ScreenAnchor = new Vector2(0f, 1f);
        readout.ScreenOffset = new Vector2(12f, -12f);
        readout.Color = new Color(0.85f, 0.85f, 0.85f);
        readout.SceneObject.AddComponent<InputReadout>();

        // Far outside the camera: culled, never drawn.
        Add("far-away", quadrants2, new Vector2(1000f, 1000f));
    }

    /// <summary>
    /// Returns the renderer so that a caller can set one more property in the same statement; a
    /// null colour means white, which leaves the texture untinted.
    /// </summary>
    private static SpriteRenderer Add(string name, Sprite sprite, Vector2 position, Color? color = null)
    {
        var renderer = new SceneObject(name).AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.Color = color ?? Color.White;
        renderer.Transform.LocalPosition = position;
        return renderer;
    }
}
