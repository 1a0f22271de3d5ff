/*
 * Checks how a scene becomes a list of things to draw: SceneCollector gathers it into World, Hud
 * and Cameras, and DrawList.Build turns World into the items one camera sees, in drawing order.
 * Each test builds its scene inside Open and then compares object names or matrices. Most go
 * through Visible, which runs both steps; tests about the collector read its lists directly, so
 * that culling and sorting cannot affect the result. The expected numbers rest on a one-unit cell
 * and a 1280 by 720 view.
 */
using System.Numerics;
using Zindral.Engine;

namespace Zindral.Desktop.Tests;

public class DrawListTests : EngineFixture
{
    /// <summary>
    /// 32 pixels at 32 pixels per unit make a cell one unit wide, with its pivot in the centre.
    /// </summary>
    private static readonly Sprite Cell = new("cell", "tiles.png", 0, 0, 32, 32, new Vector2(0.5f, 0.5f), 32f);

    private readonly SceneCollector collector = new();
    private readonly DrawList list = new();

    /// <summary>
    /// The order of calls matters: sprites equal in sorting order and depth are expected to draw in
    /// the order they were created.
    /// </summary>
    private static SpriteRenderer AddSprite(string name, Vector2 position, int order = 0, float z = 0f, Transform? parent = null)
    {
        var renderer = new SceneObject(name, parent).AddComponent<SpriteRenderer>();
        renderer.Sprite = Cell;
        renderer.SortingOrder = order;
        renderer.Transform.LocalPosition = position;
        renderer.Transform.Z = z;
        return renderer;
    }

    /// <summary>
    /// Collects again on each call, so one scene can be viewed from several positions. The view is
    /// halfHeight * 16 / 9 to each side, 8.89 units for the default of 5. Names come back in
    /// drawing order.
    /// </summary>
    private List<string> Visible(Vector2 cameraAt, float halfHeight = 5f)
    {
        collector.Collect(Array.Empty<IComponentDrawer>());
        list.Build(collector.World, new CameraView(cameraAt, halfHeight, new Vector2(1280, 720)));
        return list.Items.Select(i => i.Component.Name).ToList();
    }

    [Fact]
    public void AFullLevelDrawsOnlyTheCellsTheCameraSees()
    {
        Open(_ =>
        {
            for (var x = 0; x < 100; x++)
            for (var y = 0; y < 100; y++)
                AddSprite($"{x},{y}", new Vector2(x, y));
        });

        // Half height 5 at 16:9: x 50 ± 8.9, y 50 ± 5; a cell reaches half a unit past its centre.
        var visible = Visible(new Vector2(50f, 50f));

        // The collector keeps all the cells; the cut to what the camera sees happens in Build.
        Assert.Equal(10000, collector.World.Count);
        // Columns 41 to 59 and rows 45 to 55. Column 40 ends at 40.5, short of the view's left
        // edge at 41.11, and row 56 starts at 55.5, above the top edge at 55.
        Assert.Equal(19 * 11, visible.Count);
        Assert.Contains("41,45", visible);
        Assert.Contains("59,55", visible);
        Assert.DoesNotContain("40,50", visible);
        Assert.DoesNotContain("50,56", visible);
    }

    [Fact]
    public void BoundsFollowRotationScaleMirroringAndTheParentChain()
    {
        Open(_ =>
        {
            var parent = new SceneObject("parent");
            parent.Transform.LocalPosition = new Vector2(20f, 0f);
            parent.Transform.LocalScale = new Vector2(-3f, 1f);
            AddSprite("mirrored-wide-child", new Vector2(1f, 0f), parent: parent.Transform);
            AddSprite("rotated", new Vector2(0f, 6f)).Transform.LocalRotation = 45f;
            // Spans -9.8 to -8.8, so it just crosses the left edge at -8.89. Mirroring about the
            // centred pivot must not move it out of view.
            var flipped = AddSprite("flipped", new Vector2(-9.3f, 0f));
            flipped.FlipX = true;
        });

        // The child sits at x = 20 - 3 = 17 and spans 15.5..18.5; the rotated cell reaches down to 6 - 0.707 (unturned, 5.5).
        Assert.Contains("mirrored-wide-child", Visible(new Vector2(7f, 0f)));
        // The right edge of the view is at 15.89 with the camera at 7 and at 14.89 with it at 6,
        // either side of the child's left end at 15.5. Ignoring the parent's scale would give the
        // wrong answer.
        Assert.DoesNotContain("mirrored-wide-child", Visible(new Vector2(6f, 0f)));
        // The view's top is 5.4 here and 5.2 below, either side of the rotated corner at 5.293. An
        // unturned cell would start at 5.5 and be missed both times.
        Assert.Contains("rotated", Visible(new Vector2(0f, 0.4f)));
        Assert.DoesNotContain("rotated", Visible(new Vector2(0f, 0.2f)));
        Assert.Contains("flipped", Visible(Vector2.Zero));
    }

    [Fact]
    public void WorldMatricesCarriedDownTheWalkMatchTheTransforms()
    {
        var sprites = new List<SpriteRenderer>();
        Open(_ =>
        {
            var root = new SceneObject("root");
            root.Transform.LocalPosition = new Vector2(3f, -2f);
            root.Transform.LocalRotation = 30f;
            // Uneven, mirrored scale above rotated children skews the leaf, so its world matrix
            // cannot be rebuilt from one position, rotation and scale; the full matrices have to
            // be multiplied down the chain.
            root.Transform.LocalScale = new Vector2(2f, -1.5f);
            var middle = new SceneObject("middle", root.Transform);
            middle.Transform.LocalPosition = new Vector2(1f, 1f);
            middle.Transform.LocalRotation = 90f;
            sprites.Add(AddSprite("leaf", new Vector2(0.5f, -0.25f), parent: middle.Transform));
            sprites[0].Transform.LocalRotation = -45f;
            sprites[0].Transform.LocalScale = new Vector2(0.5f, 3f);
            sprites.Add(AddSprite("unturned", new Vector2(-4f, 7f), parent: root.Transform));
        });

        collector.Collect(Array.Empty<IComponentDrawer>());

        // Pairs the two lists by index, which holds because the sprites are added in hierarchy
        // order: the leaf under middle first, then its later sibling under root. World is read
        // without Build, which would reorder it.
        for (var i = 0; i < sprites.Count; i++)
        {
            var expected = sprites[i].Transform.LocalToWorld;
            var actual = collector.World[i].World;
            foreach (var (e, a) in new[] { (expected.M11, actual.M11), (expected.M12, actual.M12), (expected.M21, actual.M21),
                         (expected.M22, actual.M22), (expected.M31, actual.M31), (expected.M32, actual.M32) })
                Assert.Equal(e, a, 4);
        }
    }

    [Fact]
    public void DrawsBackToFrontBySortingOrderThenDepthThenHierarchy()
    {
        Open(_ =>
        {
            AddSprite("top", Vector2.Zero, order: 5);
            AddSprite("near", Vector2.Zero, z: -1f);
            AddSprite("first", Vector2.Zero);
            AddSprite("second", Vector2.Zero);
            AddSprite("far", Vector2.Zero, z: 2f);
            AddSprite("bottom", Vector2.Zero, order: -3);
        });

        // Sorting order decides first, -3 before 0 before 5. Within order 0 the larger z is
        // farther away and draws earlier: 2, then the two at 0 in creation order, then -1.
        Assert.Equal(["bottom", "far", "first", "second", "near", "top"], Visible(Vector2.Zero));
    }

    [Fact]
    public void SkipsWhatIsInactiveDisabledInvisibleOrWithoutSprite()
    {
        Open(_ =>
        {
            AddSprite("shown", Vector2.Zero);
            AddSprite("disabled", Vector2.Zero).Enabled = false;
            AddSprite("transparent", Vector2.Zero).Color = Color.White.WithAlpha(0f);
            AddSprite("no-sprite", Vector2.Zero).Sprite = null;
            var parent = new SceneObject("inactive-parent");
            AddSprite("under-inactive", Vector2.Zero, parent: parent.Transform);
            // Switched off after the child was added; the child itself stays enabled, so it must
            // be skipped because of its parent.
            parent.SetActive(false);
        });

        Assert.Equal(["shown"], Visible(Vector2.Zero));
    }

    [Fact]
    public void PersistentObjectsDrawWithTheActiveScene()
    {
        Open(_ =>
        {
            AddSprite("in-scene", Vector2.Zero);
            // The higher sorting order fixes the expected sequence, whichever of the two objects
            // is collected first.
            SceneManager.DontDestroyOnLoad(AddSprite("kept", Vector2.Zero, order: 1).SceneObject);
        });

        Assert.Equal(["in-scene", "kept"], Visible(Vector2.Zero));
    }

    [Fact]
    public void LinesAndParticlesAreCulledByWhatTheyCover()
    {
        Open(_ =>
        {
            var across = new SceneObject("line-across").AddComponent<LineRenderer>();
            // Both end points lie far outside the view and only the stretch between them crosses
            // it, so testing the points alone would lose this line.
            across.SetPositions([new Vector2(-50f, 0f), new Vector2(50f, 0f)]);
            var far = new SceneObject("line-far").AddComponent<LineRenderer>();
            far.SetPositions([new Vector2(-50f, 20f), new Vector2(50f, 20f)]);
            var local = new SceneObject("line-local").AddComponent<LineRenderer>();
            local.UseWorldSpace = false;
            local.Transform.LocalPosition = new Vector2(0f, 20f);
            // These are local points: the object's y of 20 and the points' -20 cancel out, which
            // puts the line at y = 0. Read as world positions they would be out of view.
            local.SetPositions([new Vector2(0f, -20f), new Vector2(1f, -20f)]);

            var burst = new SceneObject("particles").AddComponent<ParticleSystem>();
            burst.PlayOnAwake = false;
            // Without speed the particles stay at the emitter, which keeps their bounds
            // predictable.
            burst.StartSpeed = 0f;
            burst.Transform.LocalPosition = new Vector2(9.3f, 0f);
            burst.StartSize = 1f;
            burst.Emit(3);
            // Sits at the origin in full view, so it is left out for having no particles and not
            // for its position.
            new SceneObject("no-particles").AddComponent<ParticleSystem>().PlayOnAwake = false;
        });

        // Visible passes no drawers, so this test collects by hand with the drawers for lines and
        // particles.
        collector.Collect([new LineDrawer(), new ParticleDrawer()]);
        list.Build(collector.World, new CameraView(Vector2.Zero, 5f, new Vector2(1280, 720)));

        // The camera reaches x 8.89; a particle of size 1 at 9.3, turned any way, reaches 8.59.
        Assert.Equal(["line-across", "line-local", "particles"], list.Items.Select(i => i.Component.Name));
    }

    [Fact]
    public void ScreenSpaceTextsAndHudSpritesGoToTheHudAndCamerasAreFound()
    {
        Open(_ =>
        {
            new SceneObject("camera").AddComponent<Camera>();
            var off = new SceneObject("camera-off").AddComponent<Camera>();
            off.Enabled = false;
            new SceneObject("label").AddComponent<TextRenderer>().Text = "in the world";
            var hudText = new SceneObject("score").AddComponent<TextRenderer>();
            hudText.Text = "100";
            hudText.ScreenSpace = true;
            new SceneObject("empty-text").AddComponent<TextRenderer>();
            new SceneObject("button").AddComponent<HudSprite>().Sprite = Cell;
        });

        collector.Collect(Array.Empty<IComponentDrawer>());

        // A disabled camera is not listed. The text without content appears in neither World nor
        // Hud, and the HudSprite lands in Hud without needing a ScreenSpace flag as the text does.
        Assert.Equal(["camera"], collector.Cameras.Select(c => c.Name));
        Assert.Equal(["label"], collector.World.Select(i => i.Component.Name));
        Assert.Equal(["score", "button"], collector.Hud.Select(i => i.Component.Name));
    }
}
