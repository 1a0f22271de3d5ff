/*
 * Keeps a scene's animators in a list and evaluates them in order of adding, leaving holes for
 * removed ones until the pass ends and Compact closes them.
 */
namespace Zindral.Engine;

/// <summary>Updates a scene's animators once a frame, after every Update and before LateUpdate.</summary>
internal sealed class AnimationSystem : ISceneSystem
{
    private readonly List<Animator?> animators = new();
    private int removed;

    public static AnimationSystem Of(Scene scene) => scene.GetOrAddSystem(static _ => new AnimationSystem());

    public int Order => 100;

    public void Add(Animator a)
    {
        a.systemIndex = animators.Count;
        animators.Add(a);
    }

    public void Remove(Animator a)
    {
        // The identity check makes a second removal, or one with a stale index, do nothing.
        if (a.systemIndex < 0 || a.systemIndex >= animators.Count || animators[a.systemIndex] != a) return;
        animators[a.systemIndex] = null; // compacted after the pass, so removal during it is safe
        a.systemIndex = -1;
        removed++;
    }

    public void Update()
    {
        // Count is read again on each turn, so an animator added during the pass is evaluated in
        // the same frame.
        for (var i = 0; i < animators.Count; i++)
        {
            var a = animators[i];
            if (a == null) continue;
            a.Evaluate(a.UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);
        }
        if (removed > 0) Compact();
    }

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
            // Each index must follow its animator to the new place, or a later Remove would miss
            // it.
            a.systemIndex = n;
            animators[n++] = a;
        }
        animators.RemoveRange(n, animators.Count - n);
        removed = 0;
    }
}
