using System.Collections;
using System.Numerics;
using Zindral.Engine;

namespace Zindral.Game.Gameplay;

/// <summary>The effects that breaking and taking leave behind: a copy of an effect template that plays once and goes.</summary>
public static class HazardEffects
{
    /// <summary>Plays a copy of <paramref name="template"/> at <paramref name="position"/>, removed after <paramref name="lifetime"/> seconds by <paramref name="owner"/>.</summary>
    public static SceneObject? Show(Component owner, SceneObject? template, Vector2 position, float lifetime)
    {
        if (template == null) return null;
        var copy = SceneObject.Instantiate(template, position);
        copy.SetActive(true);
        copy.GetComponent<ParticleSystem>()?.Play();
        owner.StartRoutine(RemoveLater(copy, lifetime));
        return copy;
    }

    private static IEnumerator RemoveLater(SceneObject copy, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        SceneObject.Destroy(copy);
    }
}
