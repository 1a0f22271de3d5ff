using System.Numerics;

namespace Zindral.Engine.Tests.Physics;

/// <summary>A fresh engine with default physics settings, and builders for the usual test scenery.</summary>
public abstract class PhysicsTestBase : EngineTestBase
{
    protected static readonly PhysicsMaterial2D Frictionless = new(0f);

    protected PhysicsTestBase()
    {
        Physics2D.ResetToDefaults();
        Layers.ResetToDefaults();
    }

    protected PhysicsWorld2D World => PhysicsWorld2D.Of(SceneManager.ActiveScene!);

    /// <summary>A row of unit blocks on cells x0..x1 at height y, merged into one run unless told otherwise.</summary>
    protected static List<BoxCollider2D> Row(int x0, int x1, int y, bool merge = true, int layer = 0)
    {
        var tiles = new List<BoxCollider2D>();
        for (var x = x0; x <= x1; x++) tiles.Add(Block(x, y, merge, layer));
        return tiles;
    }

    protected static BoxCollider2D Block(int x, int y, bool merge = true, int layer = 0)
    {
        var o = new SceneObject($"Block {x},{y}") { Layer = layer };
        o.Transform.Position = new Vector2(x, y);
        var box = o.AddComponent<BoxCollider2D>();
        box.MergeWithNeighbours = merge;
        return box;
    }

    /// <summary>A dynamic box body like a character's: no friction, no sleeping, no turning.</summary>
    protected static Rigidbody2D Body(Vector2 position, Vector2? size = null, float gravityScale = 1f, int layer = 0, string name = "Body")
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        var rb = o.AddComponent<Rigidbody2D>();
        rb.GravityScale = gravityScale;
        rb.SleepingAllowed = false;
        rb.FreezeRotation = true;
        var box = o.AddComponent<BoxCollider2D>();
        box.Size = size ?? new Vector2(0.8f, 1.8f);
        box.SharedMaterial = Frictionless;
        return rb;
    }

    protected static BoxCollider2D Zone(Vector2 center, Vector2 size, string name = "Zone")
    {
        var o = new SceneObject(name);
        o.Transform.Position = center;
        var box = o.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.IsTrigger = true;
        return box;
    }

    /// <summary>Lets a body come to rest on whatever is under it.</summary>
    protected static void Settle(int steps = 40) => EngineLoop.Step(steps);
}
