using Zindral.Game.Gameplay;
using Zindral.Game.Level;
using Zindral.Game.Tests.Gameplay.Scene;

namespace Zindral.Game.Tests.Gameplay.Combat;

/// <summary>Fights in the real game scene: a floor, a player skin, foes and walls placed by name.</summary>
internal sealed class FightScene : IDisposable
{
    public readonly GameSceneRig Rig = new();
    public readonly List<(Character Who, bool ByLocalPlayer)> Deaths = new();

    public FightScene() => Character.Died += OnDied;

    private void OnDied(Character c, bool byLocalPlayer) => Deaths.Add((c, byLocalPlayer));

    /// <summary>Grass from x = 0 to 40 on row 0, the player at (2, 1), then the extras (name, x, y, custom parameters).</summary>
    public void Play(string playerSkin, params (string Name, int X, int Y, float[]? Parameters)[] extras)
    {
        var level = new LevelData();
        for (var x = 0; x <= 40; x++) level.Add(new CellPoint(x, 0), new ObjectData(GameSceneRig.Ids("Grass Block")));
        level.Add(new CellPoint(2, 1), new ObjectData(GameSceneRig.Ids(playerSkin)));
        foreach (var (name, x, y, parameters) in extras)
            level[new CellPoint(x, y)] = new ObjectData(GameSceneRig.Ids(name, parameters));
        Rig.Play(level);
    }

    public Character Player => Rig.Player;

    public Character Foe(string name) =>
        Rig.Spawned(name)?.GetComponent<Character>() ?? throw new InvalidOperationException($"no live '{name}'");

    /// <summary>Live projectiles of the scene (the shots in flight or stuck).</summary>
    public List<WeaponProjectile> Projectiles()
    {
        var found = new List<WeaponProjectile>();
        Rig.Host.Scene.FindComponents(found);
        return found;
    }

    public int ObjectsAlive() => CountObjects(Rig.Host.Scene.RootObjects);

    private static int CountObjects(IReadOnlyList<Zindral.Engine.SceneObject> roots)
    {
        var n = 0;
        foreach (var o in roots)
        {
            if (o.IsDestroyed) continue;
            n++;
            var children = new List<Zindral.Engine.SceneObject>();
            foreach (var t in o.Transform.Children) children.Add(t.SceneObject);
            n += CountObjects(children);
        }
        return n;
    }

    public void Dispose()
    {
        Character.Died -= OnDied;
        Rig.Dispose();
    }
}
