using Zindral.Engine;
using Zindral.Game.Level;

namespace Zindral.Game.Gameplay;

/// <summary>Counts the enemies of a scene that still live (dying bodies not counted).</summary>
public static class LiveEnemies
{
    private static readonly List<SceneObject> found = new();

    public static int Count(Scene? scene)
    {
        if (scene == null) return 0;
        found.Clear();
        scene.FindWithTag(ObjectTags.Enemy, found);
        var alive = 0;
        foreach (var o in found)
            if (!o.IsDestroyed && o.GetComponent<Character>() is { CurrentHealth: > 0 }) alive++;
        return alive;
    }
}
