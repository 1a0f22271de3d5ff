using System.Numerics;

namespace Zindral.Engine;

/// <summary>Updates a scene's animators once a frame, after every Update and before LateUpdate.</summary>
internal sealed class AnimationSystem : ISceneSystem
{
    private readonly List<Animator?> animators = new();
    /// <summary>Animators at rest (see <see cref="Animator.CanRest"/>): far off screen, with nothing to do but let time pass.</summary>
    private readonly List<Animator> resting = new();
    private readonly Scene scene;
    private int removed;
    private int restCursor;
    // Game and real time summed over this system's frames: what a resting animator missed is the difference.
    private double clock, unscaledClock;
    private float frameDelta, frameUnscaledDelta;
    private bool updating;
    private bool hadRegion;
    private Vector2 lastMin;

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
        if (a.restingIn == this) Leave(a, rejoin: false); // keeps the time it had until now
        if (a.systemIndex < 0 || a.systemIndex >= animators.Count || animators[a.systemIndex] != a) return;
        animators[a.systemIndex] = null; // compacted after the pass, so removal during it is safe
        a.systemIndex = -1;
        removed++;
    }

    /// <summary>
    /// Every animator advances (its events and state machine run everywhere), but only those within a
    /// screen's reach of the scene's camera pose their parts: far off screen nobody sees them. Those
    /// far off that would only let time pass rest until they are needed.
    /// </summary>
    public void Update()
    {
        frameDelta = Time.DeltaTime;
        frameUnscaledDelta = Time.UnscaledDeltaTime;
        clock += frameDelta;
        unscaledClock += frameUnscaledDelta;
        updating = true;
        try
        {
            var posed = PosedRegion(out var min, out var max);
            WakeThoseNearby(posed, min, max);
            for (var i = 0; i < animators.Count; i++)
            {
                var a = animators[i];
                if (a == null) continue;
                var pose = !posed || Inside(a.Transform.Position, min, max);
                a.Evaluate(a.UseUnscaledTime ? frameUnscaledDelta : frameDelta, pose);
                if (!pose && a.systemIndex == i && a.CanRest()) Rest(a);
            }
        }
        finally
        {
            updating = false;
        }
        if (removed > 0) Compact();
    }

    /// <summary>Takes a resting animator back into the per-frame pass, its clip times brought up to the last frame.</summary>
    public void Wake(Animator a)
    {
        if (a.restingIn == this) Leave(a, rejoin: true);
    }

    private void Leave(Animator a, bool rejoin)
    {
        var last = resting[^1];
        resting[a.restIndex] = last;
        last.restIndex = a.restIndex;
        resting.RemoveAt(resting.Count - 1);
        a.restingIn = null;
        a.restIndex = -1;
        var now = a.UseUnscaledTime ? unscaledClock : clock;
        // Woken during the pass, it is advanced by this frame further down the list.
        if (rejoin && updating) now -= a.UseUnscaledTime ? frameUnscaledDelta : frameDelta;
        a.CatchUp((float)(now - a.restedAt));
        if (rejoin && a.systemIndex < 0) Add(a);
    }

    private void Rest(Animator a)
    {
        animators[a.systemIndex] = null;
        a.systemIndex = -1;
        removed++;
        a.restingIn = this;
        a.restIndex = resting.Count;
        a.restedAt = a.UseUnscaledTime ? unscaledClock : clock;
        resting.Add(a);
    }

    /// <summary>
    /// Wakes the resting animators that came within reach of the camera: a slice of them each frame
    /// (the reach is a whole view beyond the screen, so the slice keeps up with any running camera),
    /// all of them when the camera jumped or went.
    /// </summary>
    private void WakeThoseNearby(bool posed, Vector2 min, Vector2 max)
    {
        var jumped = !posed || !hadRegion || Vector2.DistanceSquared(min, lastMin) > JumpSquared(min, max);
        hadRegion = posed;
        lastMin = min;
        if (resting.Count == 0) return;
        if (!posed)
        {
            while (resting.Count > 0) Wake(resting[^1]);
            return;
        }
        var budget = jumped ? resting.Count : Math.Max(64, resting.Count / 16);
        for (var n = 0; n < budget && resting.Count > 0; n++)
        {
            if (restCursor >= resting.Count) restCursor = 0;
            var a = resting[restCursor];
            if (Inside(a.Transform.Position, min, max)) Wake(a); // the last one moved into this slot
            else restCursor++;
        }
    }

    /// <summary>A move of the reach by more than a quarter of the view in one frame counts as a jump.</summary>
    private static float JumpSquared(Vector2 min, Vector2 max)
    {
        var quarter = (max - min) / 12f; // the reach is three views wide
        return quarter.LengthSquared();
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

    public void Dispose()
    {
        foreach (var a in resting)
        {
            a.restingIn = null;
            a.restIndex = -1;
        }
        resting.Clear();
        animators.Clear();
    }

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
