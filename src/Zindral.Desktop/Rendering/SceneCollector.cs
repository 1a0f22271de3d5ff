using System.Numerics;
using Zindral.Engine;

namespace Zindral.Desktop;

/// <summary>
/// Gathers once per frame what the active and the persistent scene draw: enabled cameras, sprites
/// and world texts with their world bounds, extension components, and the HUD. Only active objects
/// and enabled components count.
/// </summary>
internal sealed class SceneCollector
{
    public readonly List<Camera> Cameras = new();
    public readonly List<DrawItem> World = new();
    public readonly List<DrawItem> Hud = new();

    private IReadOnlyList<IComponentDrawer> drawers = Array.Empty<IComponentDrawer>();
    private int sequence;

    public void Collect(IReadOnlyList<IComponentDrawer> extensionDrawers)
    {
        drawers = extensionDrawers;
        Cameras.Clear();
        World.Clear();
        Hud.Clear();
        sequence = 0;
        var active = SceneManager.ActiveScene;
        if (active != null) CollectScene(active);
        CollectScene(SceneManager.Persistent);
    }

    private void CollectScene(Scene scene)
    {
        var roots = scene.RootObjects;
        for (var i = 0; i < roots.Count; i++) Visit(roots[i], Matrix3x2.Identity);
    }

    // World matrices are carried down the walk, so each object costs one product, not its whole chain.
    private void Visit(SceneObject obj, in Matrix3x2 parentWorld)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        var world = LocalMatrix(obj.Transform) * parentWorld;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Enabled || c.IsDestroyed) continue;
            switch (c)
            {
                case SpriteRenderer sprite: AddSprite(sprite, world); break;
                case TextRenderer text: AddText(text, world); break;
                case HudSprite hud: AddHudSprite(hud); break;
                case Camera camera: Cameras.Add(camera); break;
                default: AddExtension(c, world); break;
            }
        }
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++) Visit(children[i].SceneObject, world);
    }

    /// <summary>
    /// The transform's own part of <see cref="Transform.LocalToWorld"/> (scale, then rotate, then
    /// translate), without the sine and cosine when it is not turned, as most level cells are not.
    /// </summary>
    internal static Matrix3x2 LocalMatrix(Transform t)
    {
        var s = t.LocalScale;
        var p = t.LocalPosition;
        var degrees = t.LocalRotation;
        if (degrees == 0f) return new Matrix3x2(s.X, 0f, 0f, s.Y, p.X, p.Y);
        var (sin, cos) = MathF.SinCos(degrees * MathF.PI / 180f);
        return new Matrix3x2(s.X * cos, s.X * sin, -s.Y * sin, s.Y * cos, p.X, p.Y);
    }

    private void AddSprite(SpriteRenderer renderer, in Matrix3x2 objectWorld)
    {
        var sprite = renderer.Sprite;
        if (sprite == null || renderer.Color.A <= 0f) return;
        var world = SpriteGeometry.WithFlips(renderer, objectWorld);
        var (left, bottom, right, top) = SpriteGeometry.LocalRect(sprite, SpriteGeometry.Size(renderer, sprite));
        var (min, max) = SpriteGeometry.Bounds(world, left, bottom, right, top);
        World.Add(new DrawItem
        {
            Component = renderer, Kind = DrawItemKind.Sprite, SortingOrder = renderer.SortingOrder,
            Z = renderer.Transform.Z, Sequence = sequence++, World = world, Min = min, Max = max, HasBounds = true,
        });
    }

    private void AddText(TextRenderer text, in Matrix3x2 world)
    {
        if (string.IsNullOrEmpty(text.Text) || text.Color.A <= 0f) return;
        if (text.ScreenSpace)
        {
            Hud.Add(new DrawItem { Component = text, Kind = DrawItemKind.HudText, SortingOrder = text.SortingOrder, Sequence = sequence++ });
            return;
        }
        // Text is not culled: its extent depends on the font size each camera picks, and texts are few.
        World.Add(new DrawItem
        {
            Component = text, Kind = DrawItemKind.WorldText, SortingOrder = text.SortingOrder,
            Z = text.Transform.Z, Sequence = sequence++, World = world,
        });
    }

    private void AddHudSprite(HudSprite hud)
    {
        if (hud.Sprite == null || hud.Color.A <= 0f) return;
        Hud.Add(new DrawItem { Component = hud, Kind = DrawItemKind.HudSprite, SortingOrder = hud.SortingOrder, Sequence = sequence++ });
    }

    private void AddExtension(Component c, in Matrix3x2 world)
    {
        for (var d = 0; d < drawers.Count; d++)
        {
            var drawer = drawers[d];
            if (!drawer.CanDraw(c)) continue;
            var hasBounds = drawer.TryGetBounds(c, out var min, out var max);
            World.Add(new DrawItem
            {
                Component = c, Kind = DrawItemKind.Extension, Drawer = d, SortingOrder = drawer.SortingOrder(c),
                Z = c.Transform.Z, Sequence = sequence++, World = world, Min = min, Max = max, HasBounds = hasBounds,
            });
            return;
        }
    }
}
