using System.Numerics;
using Zindral.Engine;

namespace Zindral.Desktop;

/// <summary>
/// Gathers once per frame what the active and the persistent scene draw: enabled cameras, sprites
/// and world texts with their world bounds, extension components, and the HUD. Only active objects
/// and enabled components count. Given the screen size, it gathers only the roots the cameras may
/// see, through a spatial index per scene (<see cref="SceneIndex"/>); the items come out in the same
/// order as from a walk of every object.
/// </summary>
internal sealed class SceneCollector
{
    public readonly List<Camera> Cameras = new();
    public readonly List<DrawItem> World = new();
    public readonly List<DrawItem> Hud = new();

    private IReadOnlyList<IComponentDrawer> drawers = Array.Empty<IComponentDrawer>();
    private int sequence;
    private List<DrawItem> worldTarget;
    private List<DrawItem> hudTarget;

    private readonly Dictionary<Scene, SceneIndex> indices = new(ReferenceEqualityComparer.Instance);
    private readonly List<Scene> goneScenes = new();
    private readonly List<RootEntry> picked = new();
    private readonly Action<RootEntry> refresh;
    private int frame;

    public SceneCollector()
    {
        worldTarget = World;
        hudTarget = Hud;
        refresh = Refresh;
    }

    /// <summary>Everything of both scenes, culled by nobody.</summary>
    public void Collect(IReadOnlyList<IComponentDrawer> extensionDrawers)
    {
        Begin(extensionDrawers);
        var active = SceneManager.ActiveScene;
        if (active != null) CollectScene(active);
        CollectScene(SceneManager.Persistent);
    }

    /// <summary>What the enabled cameras may see on a screen of <paramref name="screenSize"/>, and the HUD.</summary>
    public void Collect(IReadOnlyList<IComponentDrawer> extensionDrawers, Vector2 screenSize)
    {
        Begin(extensionDrawers);
        frame++;
        var active = SceneManager.ActiveScene;
        var first = active != null ? IndexOf(active) : null;
        var second = IndexOf(SceneManager.Persistent);
        DropGoneScenes();

        // Roots that are walked every frame come first: they hold the cameras.
        if (first != null) WalkAlways(first);
        WalkAlways(second);

        if (first != null) Emit(first, screenSize);
        Emit(second, screenSize);
    }

    private void Begin(IReadOnlyList<IComponentDrawer> extensionDrawers)
    {
        drawers = extensionDrawers;
        Cameras.Clear();
        World.Clear();
        Hud.Clear();
        sequence = 0;
    }

    private SceneIndex IndexOf(Scene scene)
    {
        if (!indices.TryGetValue(scene, out var index)) indices[scene] = index = new SceneIndex(scene);
        index.UsedFrame = frame;
        index.Update(refresh);
        return index;
    }

    private void DropGoneScenes()
    {
        goneScenes.Clear();
        foreach (var pair in indices)
            if (pair.Value.UsedFrame != frame) goneScenes.Add(pair.Key);
        for (var i = 0; i < goneScenes.Count; i++) indices.Remove(goneScenes[i]);
    }

    private void WalkAlways(SceneIndex index)
    {
        var list = index.Always;
        for (var i = 0; i < list.Count; i++) Walk(list[i]);
    }

    /// <summary>The scene's items in root order: every always-walked root, and the filed roots under a camera.</summary>
    private void Emit(SceneIndex index, Vector2 screenSize)
    {
        picked.Clear();
        picked.AddRange(index.Always);
        for (var i = 0; i < Cameras.Count; i++)
        {
            var view = CameraView.Of(Cameras[i], screenSize);
            index.Pick(view.Min, view.Max, frame, picked);
        }
        picked.Sort(SceneIndex.RootOrder.Instance);
        for (var i = 0; i < picked.Count; i++)
        {
            var e = picked[i];
            Append(e.World, World);
            Append(e.Hud, Hud);
        }
    }

    private void Append(List<DrawItem> from, List<DrawItem> to)
    {
        for (var i = 0; i < from.Count; i++)
        {
            var item = from[i];
            item.Sequence = sequence++;
            to.Add(item);
        }
    }

    /// <summary>Walks a changed root into its entry; a root holding anything but sprites is marked to be walked every frame.</summary>
    private void Refresh(RootEntry e)
    {
        var cameras = Cameras.Count;
        e.Always = Walk(e);
        Cameras.RemoveRange(cameras, Cameras.Count - cameras); // gathered when the frame walks the always-walked roots
        e.HasBounds = false;
        for (var i = 0; i < e.World.Count; i++)
        {
            var item = e.World[i];
            if (!item.HasBounds) { e.Always = true; continue; }
            if (!e.HasBounds) (e.Min, e.Max, e.HasBounds) = (item.Min, item.Max, true);
            else (e.Min, e.Max) = (Vector2.Min(e.Min, item.Min), Vector2.Max(e.Max, item.Max));
        }
        if (e.Hud.Count > 0) e.Always = true;
    }

    /// <summary>Fills the entry's items from its root's subtree; true when it holds something walked every frame.</summary>
    private bool Walk(RootEntry e)
    {
        e.World.Clear();
        e.Hud.Clear();
        worldTarget = e.World;
        hudTarget = e.Hud;
        var always = false;
        Visit(e.Root, Matrix3x2.Identity, ref always);
        worldTarget = World;
        hudTarget = Hud;
        return always;
    }

    private void CollectScene(Scene scene)
    {
        var roots = scene.RootObjects;
        var always = false;
        for (var i = 0; i < roots.Count; i++) Visit(roots[i], Matrix3x2.Identity, ref always);
    }

    // World matrices are carried down the walk, so each object costs one product, not its whole chain.
    private void Visit(SceneObject obj, in Matrix3x2 parentWorld, ref bool always)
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
                case TextRenderer text: always = true; AddText(text, world); break;
                case HudSprite hud: always = true; AddHudSprite(hud); break;
                case Camera camera: always = true; Cameras.Add(camera); break;
                default: AddExtension(c, world, ref always); break;
            }
        }
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++) Visit(children[i].SceneObject, world, ref always);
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
        worldTarget.Add(new DrawItem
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
            hudTarget.Add(new DrawItem { Component = text, Kind = DrawItemKind.HudText, SortingOrder = text.SortingOrder, Sequence = sequence++ });
            return;
        }
        // Text is not culled: its extent depends on the font size each camera picks, and texts are few.
        worldTarget.Add(new DrawItem
        {
            Component = text, Kind = DrawItemKind.WorldText, SortingOrder = text.SortingOrder,
            Z = text.Transform.Z, Sequence = sequence++, World = world,
        });
    }

    private void AddHudSprite(HudSprite hud)
    {
        if (hud.Sprite == null || hud.Color.A <= 0f) return;
        hudTarget.Add(new DrawItem { Component = hud, Kind = DrawItemKind.HudSprite, SortingOrder = hud.SortingOrder, Sequence = sequence++ });
    }

    private void AddExtension(Component c, in Matrix3x2 world, ref bool always)
    {
        for (var d = 0; d < drawers.Count; d++)
        {
            var drawer = drawers[d];
            if (!drawer.Handles(c)) continue;
            always = true;
            if (!drawer.CanDraw(c)) continue;
            var hasBounds = drawer.TryGetBounds(c, out var min, out var max);
            worldTarget.Add(new DrawItem
            {
                Component = c, Kind = DrawItemKind.Extension, Drawer = d, SortingOrder = drawer.SortingOrder(c),
                Z = c.Transform.Z, Sequence = sequence++, World = world, Min = min, Max = max, HasBounds = hasBounds,
            });
            return;
        }
    }
}
