using System.Collections;
using Zindral.Engine;

namespace Zindral.Game.Gameplay;

/// <summary>
/// A one-shot particle burst that removes itself once its particles are gone, whatever happens to
/// the object that started it.
/// </summary>
public sealed class ExpiringEffect : Component
{
    /// <summary>Plays a copy of the emitter template at a point; nothing without a template.</summary>
    public static SceneObject? Play(SceneObject? emitter, System.Numerics.Vector2 point)
    {
        if (emitter == null) return null;
        var copy = SceneObject.Instantiate(emitter, point);
        copy.SetActive(true);
        copy.Transform.Z = 0f;
        copy.AddComponent<ExpiringEffect>();
        copy.GetComponent<ParticleSystem>()?.Play();
        return copy;
    }

    protected override void Start() => StartRoutine(RemoveWhenDone());

    private IEnumerator RemoveWhenDone()
    {
        var particles = GetComponent<ParticleSystem>();
        yield return new WaitForSeconds(particles?.TotalDuration ?? 1f);
        SceneObject.Destroy(SceneObject);
    }
}
