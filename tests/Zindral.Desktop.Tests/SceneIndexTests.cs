/*
 * Compares two collectors over the same scene: one given the screen size, which gathers through
 * the spatial index, and one that walks every object. Level builds a scene much wider than the
 * camera's view, and Drawn collects with both, turns each result into a list of names and asserts
 * that they agree. The change tests call Drawn before and after a single change, so the index has
 * to follow it rather than start afresh. Both collectors live as long as the test, which lets
 * stale index entries show up.
 */
using System.Numerics;
using Zindral.Engine;

namespace Zindral.Desktop.Tests;

/// <summary>The spatial index must draw exactly what a walk of every object draws, in the same order, through every kind of change.</summary>
public class SceneIndexTests : EngineFixture
{
    private static readonly Sprite Cell = new("cell", "tiles.png", 0, 0, 32, 32, new Vector2(0.5f, 0.5f), 32f);
    private static readonly Sprite Wide = new("wide", "tiles.png", 0, 0, 64, 32, new Vector2(0.5f, 0.5f), 32f);
    private static readonly Vector2 Screen = new(1280, 720);

    private readonly SceneCollector indexed = new();
    private readonly SceneCollector full = new();
    private readonly IComponentDrawer[] drawers = [new LineDrawer(), new ParticleDrawer()];

    private static SpriteRenderer AddSprite(string name, Vector2 position, Transform? parent = null, int order = 0)
    {
        var renderer = new SceneObject(name, parent).AddComponent<SpriteRenderer>();
        renderer.Sprite = Cell;
        renderer.SortingOrder = order;
        renderer.Transform.LocalPosition = position;
        return renderer;
    }

    /// <summary>
    /// Level fills these fields while the scene is built, so they are usable only after it has run.
    /// xUnit makes a new instance for each test, so the list starts empty.
    /// </summary>
    private Camera camera = null!;
    private readonly List<SpriteRenderer> cells = new();
    private SceneObject group = null!;

    private void Level()
    {
        Open(_ =>
        {
            camera = new SceneObject("camera").AddComponent<Camera>();
            camera.OrthographicSize = 5f;
            camera.Transform.LocalPosition = new Vector2(10f, 5f);
            // x is the outer loop, so cell x,y sits at index x * 20 + y. The orders 0 to 2
            // interleave neighbouring cells, so drawing order differs from creation order.
            for (var x = 0; x < 60; x++)
                for (var y = 0; y < 20; y++)
                    cells.Add(AddSprite($"{x},{y}", new Vector2(x, y), order: (x + y) % 3));
            group = new SceneObject("group");
            group.Transform.LocalPosition = new Vector2(30f, 5f);
            AddSprite("group-child", new Vector2(1f, 0f), group.Transform);
            new SceneObject("label").AddComponent<TextRenderer>().Text = "always drawn";
            // Its centre is far from the camera but its tiled area, 200 by 50 units, reaches into
            // the view. An index that went by position alone would lose it.
            var backdrop = AddSprite("backdrop", new Vector2(30f, 10f), order: -10);
            backdrop.TiledSize = new Vector2(200f, 50f);
        });
    }

    /// <summary>What the camera draws, by name in drawing order, through the index; checked against the full walk.</summary>
    private List<string> Drawn()
    {
        // Only this collector gets the screen size; the other gathers without regard to the view.
        indexed.Collect(drawers, Screen);
        full.Collect(drawers);
        Assert.Equal(full.Cameras, indexed.Cameras);
        var expected = Names(full);
        var actual = Names(indexed);
        Assert.Equal(expected, actual);
        // The HUD is compared separately because Names covers just the world items.
        Assert.Equal(full.Hud.Select(i => i.Component.Name), indexed.Hud.Select(i => i.Component.Name));
        return actual;
    }

    /// <summary>
    /// Both collectors' items pass through the same DrawList and camera view, which drops what is
    /// out of view and sorts the rest. Extra items gathered by the full walk therefore do not count
    /// as a difference.
    /// </summary>
    private static List<string> Names(SceneCollector collector)
    {
        var list = new DrawList();
        var names = new List<string>();
        foreach (var c in collector.Cameras)
        {
            list.Build(collector.World, CameraView.Of(c, Screen));
            names.AddRange(list.Items.Select(i => i.Component.Name));
        }
        return names;
    }

    [Fact]
    public void GathersOnlyWhatTheCameraMaySeeInTheSameOrderAsTheFullWalk()
    {
        Level();
        var drawn = Drawn();

        Assert.Contains("10,5", drawn);
        Assert.DoesNotContain("40,5", drawn);
        Assert.Contains("backdrop", drawn);
        Assert.Contains("label", drawn);
        // Equal drawings alone would not show that the index saves work, so the gathered count
        // must also be below a quarter of the full walk's.
        Assert.True(indexed.World.Count < full.World.Count / 4, $"{indexed.World.Count} of {full.World.Count} items gathered");
    }

    public static TheoryData<string> Changes() =>
    [
        "camera moves", "cell moves into view", "cell moves out of view", "sprite swapped", "made transparent",
        "disabled", "deactivated", "destroyed", "reparented", "parent moves", "new object", "sorting order",
        "depth", "flipped", "turned into a text", "particles start", "kept across scenes",
    ];

    [Theory]
    [MemberData(nameof(Changes))]
    public void FollowsEveryChange(string change)
    {
        Level();
        // Collecting once here gives the index its state from before the change; otherwise it
        // would first see the scene already changed.
        Drawn();
        var seen = cells[10 * 20 + 5]; // cell 10,5
        var far = cells[45 * 20 + 5];  // cell 45,5
        switch (change)
        {
            case "camera moves": camera.Transform.LocalPosition = new Vector2(40f, 8f); break;
            case "cell moves into view": far.Transform.LocalPosition = new Vector2(11.5f, 4.5f); break;
            case "cell moves out of view": seen.Transform.LocalPosition = new Vector2(55f, 30f); break;
            case "sprite swapped": far.Sprite = Wide; seen.Sprite = null; break;
            case "made transparent": seen.Color = Color.White.WithAlpha(0f); break;
            case "disabled": seen.Enabled = false; break;
            case "deactivated": seen.SceneObject.SetActive(false); break;
            // A frame runs after Destroy so that the comparison sees the scene once the removal
            // has been processed.
            case "destroyed": SceneObject.Destroy(seen.SceneObject); EngineLoop.Step(); break;
            // The local position (10, 5) is kept, so under the group at (30, 5) the cell lands at
            // (40, 10).
            case "reparented": seen.Transform.SetParent(group.Transform, keepWorldPosition: false); break;
            // The child itself is not touched, yet its world position goes from (31, 5) to (13,
            // 6).
            case "parent moves": group.Transform.LocalPosition = new Vector2(12f, 6f); break;
            case "new object": AddSprite("new", new Vector2(9f, 4f), order: 7); break;
            case "sorting order": seen.SortingOrder = 9; break;
            case "depth": seen.Transform.Z = -3f; break;
            case "flipped": seen.FlipX = true; seen.Transform.LocalScale = new Vector2(3f, 1f); break;
            case "kept across scenes": SceneManager.DontDestroyOnLoad(seen.SceneObject); seen.SortingOrder = 4; break;
            case "turned into a text": seen.SceneObject.AddComponent<TextRenderer>().Text = "late"; break;
            // The system is moved and collected while it has no particles, then emits. The index
            // must notice the new particles although no transform changes at that point.
            case "particles start":
                var sparks = new SceneObject("sparks", far.Transform).AddComponent<ParticleSystem>();
                sparks.PlayOnAwake = false;
                sparks.StartSpeed = 0f;
                far.Transform.LocalPosition = new Vector2(8f, 5f);
                Drawn();
                sparks.Emit(2);
                break;
        }
        Drawn();
        // And once more with nothing changed in between.
        Drawn();
    }

    [Fact]
    public void AnotherSceneStartsItsOwnIndex()
    {
        Level();
        Drawn();
        Open(_ =>
        {
            var other = new SceneObject("other-camera").AddComponent<Camera>();
            other.OrthographicSize = 5f;
            AddSprite("other", Vector2.Zero);
        }, "Other");
        // Nothing from the first scene may remain, although the same collectors had indexed it.
        Assert.Equal(["other"], Drawn());
    }
}
