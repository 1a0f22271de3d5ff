using System.Numerics;

namespace Zindral.Engine;

/// <summary>
/// Physics settings shared by every scene (gravity, the layer collision matrix, per-pair ignores) and
/// queries against the active scene's physics world. Queries are exact: they test the colliders'
/// real shapes, never the enlarged boxes of the broad phase. Triggers are left out unless asked for.
/// </summary>
public static class Physics2D
{
    /// <summary>Every layer.</summary>
    public const int AllLayers = -1;
    /// <summary>Every layer but "Ignore Raycast" (layer 2): the default mask of ray casts.</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    private static readonly int[] collisionMasks = NewMatrix();

    /// <summary>Gravity in units per second squared, multiplied by each body's gravity scale.</summary>
    public static readonly Vector2 DefaultGravity = new(0f, -9.81f);
    public static Vector2 Gravity { get; set; } = DefaultGravity;

    /// <summary>A ray starting inside a collider hits it at distance 0 (its normal faces back along the ray).</summary>
    public static bool QueriesStartInColliders { get; set; } = true;

    /// <summary>Bumped on every change of the matrix; worlds re-filter their colliders when it moves.</summary>
    internal static int LayerMatrixVersion { get; private set; }

    // ---- the layer collision matrix ----

    /// <summary>Stops (or restores) collisions between two layers, at once for contacts already touching.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        if (ignore)
        {
            collisionMasks[layer1] &= ~(1 << layer2);
            collisionMasks[layer2] &= ~(1 << layer1);
        }
        else
        {
            collisionMasks[layer1] |= 1 << layer2;
            collisionMasks[layer2] |= 1 << layer1;
        }
        LayerMatrixVersion++;
    }

    /// <summary>The same by layer name; an unknown name is an error (a silent no-op would hide a typo).</summary>
    public static void IgnoreLayerCollision(string layer1, string layer2, bool ignore = true) =>
        IgnoreLayerCollision(LayerByName(layer1), LayerByName(layer2), ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        return (collisionMasks[layer1] & (1 << layer2)) == 0;
    }

    public static bool GetIgnoreLayerCollision(string layer1, string layer2) =>
        GetIgnoreLayerCollision(LayerByName(layer1), LayerByName(layer2));

    /// <summary>The mask of layers that <paramref name="layer"/> collides with.</summary>
    public static int GetLayerCollisionMask(int layer)
    {
        CheckLayer(layer);
        return collisionMasks[layer];
    }

    // ---- per-pair ignores ----

    /// <summary>
    /// Stops (or restores) contacts between two colliders, at once for a contact already touching. A
    /// tile merged with its neighbours stands for its whole merged run here.
    /// </summary>
    public static void IgnoreCollision(Collider2D collider1, Collider2D collider2, bool ignore = true) =>
        WorldOf(collider1, collider2)?.IgnoreCollision(collider1, collider2, ignore);

    public static bool GetIgnoreCollision(Collider2D collider1, Collider2D collider2) =>
        WorldOf(collider1, collider2)?.GetIgnoreCollision(collider1, collider2) ?? false;

    // ---- queries on the active scene ----

    /// <summary>The first collider along the ray within <paramref name="distance"/>, or a hit that converts to false.</summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool includeTriggers = false) =>
        Active?.Raycast(origin, direction, distance, layerMask, includeTriggers) ?? default;

    /// <summary>Every collider along the ray, nearest first, into <paramref name="results"/> (cleared first); returns the count.</summary>
    public static int RaycastAll(Vector2 origin, Vector2 direction, float distance, List<RaycastHit2D> results,
        int layerMask = DefaultRaycastLayers, bool includeTriggers = false)
    {
        results.Clear();
        return Active?.RaycastAll(origin, direction, distance, results, layerMask, includeTriggers) ?? 0;
    }

    public static Collider2D? OverlapCircle(Vector2 center, float radius, int layerMask = AllLayers, bool includeTriggers = false) =>
        Active?.OverlapCircle(center, radius, layerMask, includeTriggers);

    public static int OverlapCircleAll(Vector2 center, float radius, List<Collider2D> results, int layerMask = AllLayers, bool includeTriggers = false)
    {
        results.Clear();
        return Active?.OverlapCircleAll(center, radius, results, layerMask, includeTriggers) ?? 0;
    }

    /// <summary>Colliders overlapping a box of <paramref name="size"/> turned by <paramref name="angle"/> degrees.</summary>
    public static Collider2D? OverlapBox(Vector2 center, Vector2 size, float angle = 0f, int layerMask = AllLayers, bool includeTriggers = false) =>
        Active?.OverlapBox(center, size, angle, layerMask, includeTriggers);

    public static int OverlapBoxAll(Vector2 center, Vector2 size, float angle, List<Collider2D> results, int layerMask = AllLayers, bool includeTriggers = false)
    {
        results.Clear();
        return Active?.OverlapBoxAll(center, size, angle, results, layerMask, includeTriggers) ?? 0;
    }

    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = AllLayers, bool includeTriggers = false) =>
        Active?.OverlapPoint(point, layerMask, includeTriggers);

    public static int OverlapPointAll(Vector2 point, List<Collider2D> results, int layerMask = AllLayers, bool includeTriggers = false)
    {
        results.Clear();
        return Active?.OverlapPointAll(point, results, layerMask, includeTriggers) ?? 0;
    }

    /// <summary>Back to the start-up settings: default gravity, every layer colliding with every layer.</summary>
    public static void ResetToDefaults()
    {
        Gravity = DefaultGravity;
        QueriesStartInColliders = true;
        Array.Fill(collisionMasks, AllLayers);
        LayerMatrixVersion++;
    }

    internal static bool LayersCollide(int layer1, int layer2) => (collisionMasks[layer1] & (1 << layer2)) != 0;

    private static PhysicsWorld2D? Active
    {
        get
        {
            var scene = SceneManager.ActiveScene;
            return scene == null ? null : PhysicsWorld2D.Of(scene);
        }
    }

    private static PhysicsWorld2D? WorldOf(Collider2D a, Collider2D b)
    {
        var scene = a.SceneObject?.Scene ?? b.SceneObject?.Scene;
        return scene == null ? null : PhysicsWorld2D.Of(scene);
    }

    private static int LayerByName(string name)
    {
        var index = Layers.NameToLayer(name);
        if (index < 0) throw new ArgumentException($"no layer is named '{name}'", nameof(name));
        return index;
    }

    private static void CheckLayer(int layer)
    {
        if ((uint)layer >= 32) throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are 0 to 31");
    }

    private static int[] NewMatrix()
    {
        var m = new int[32];
        Array.Fill(m, AllLayers);
        return m;
    }
}
