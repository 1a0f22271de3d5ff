using System.Numerics;

namespace Zindral.Engine;

/// <summary>Updates a scene's animators once a frame, after every Update and before LateUpdate.</summary>
internal sealed class AnimationSystem : ISceneSystem
{
    private readonly List<Animator?> animators = new();
    private readonly Scene scene;
    private int removed;

    private AnimationSystem(Scene scene) => this.scene = scene;

    public static AnimationSystem Of(Scene scene) => scene.GetOrAddSystem(static s => new AnimationSystem(s));

    public int Order => 100;

    public void Add(Animator a)
    {
        a.systemIndex = animators.Count;
        animators.Add(a);
    }

    public void Remove(Animator a)
    {
        if (a.systemIndex < 0 || a.systemIndex >= animators.Count || animators[a.systemIndex] != a) return;
        animators[a.systemIndex] = null; // compacted after the pass, so removal during it is safe
        a.systemIndex = -1;
        removed++;
    }

    /// <summary>
    /// Every animator advances (its events and state machine run everywhere), but only those within a
    /// screen's reach of the scene's camera pose their parts: far off screen nobody sees them.
    /// </summary>
    public void Update()
    {
        var posed = PosedRegion(out var min, out var max);
        for (var i = 0; i < animators.Count; i++)
        {
            var a = animators[i];
            if (a == null) continue;
            var pose = !posed || Inside(a.Transform.Position, min, max);
            a.Evaluate(a.UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime, pose);
        }
        if (removed > 0) Compact();
    }

    /// <summary>The camera's view grown by one view on every side; false when the scene has no camera to go by.</summary>
    private bool PosedRegion(out Vector2 min, out Vector2 max)
    {
        var camera = Camera.Main;
        if (camera == null || camera.SceneObject.Scene != scene || !camera.IsActiveAndEnabled)
        {
            min = max = default;
            return false;
        }
        var (low, high) = camera.VisibleBounds();
        var view = high - low;
        min = low - view;
        max = high + view;
        return true;
    }

    private static bool Inside(Vector2 p, Vector2 min, Vector2 max) =>
        p.X >= min.X && p.Y >= min.Y && p.X <= max.X && p.Y <= max.Y;

    public void FixedStep() { }
    public void LateUpdate() { }
    public void Dispose() => animators.Clear();

    private void Compact()
    {
        var n = 0;
        for (var i = 0; i < animators.Count; i++)
        {
            var a = animators[i];
            if (a == null) continue;
            a.systemIndex = n;
            animators[n++] = a;
        }
        animators.RemoveRange(n, animators.Count - n);
        removed = 0;
    }
}
