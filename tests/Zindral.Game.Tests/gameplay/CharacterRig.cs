using System.Numerics;
using Zindral.Engine;
using Zindral.Engine.Testing;
using Zindral.Game.Gameplay;

namespace Zindral.Game.Tests.Gameplay;

/// <summary>A small physical world for character tests: blocks, zones and a character built like the game's.</summary>
internal sealed class CharacterRig : IDisposable
{
    public readonly EngineTestHost Host = new();

    public CharacterRig() => GameLayers.Define();

    public void Dispose() => Host.Dispose();

    /// <summary>A solid row of unit blocks on the ground layer, cells x0..x1 at row y.</summary>
    public void Floor(int x0, int x1, int y, int layer = GameLayers.Ground)
    {
        for (var x = x0; x <= x1; x++) Block(x, y, layer);
    }

    public SceneObject Block(float x, float y, int layer = GameLayers.Ground, string tag = SceneObject.Untagged)
    {
        var o = new SceneObject($"block {x},{y}") { Layer = layer, Tag = tag };
        o.Transform.Position = new Vector2(x, y);
        o.AddComponent<BoxCollider2D>().MergeWithNeighbours = true;
        return o;
    }

    public SceneObject OneWayPlatform(int x0, int x1, int y)
    {
        var o = new SceneObject("platform") { Layer = GameLayers.Platform };
        o.Transform.Position = new Vector2((x0 + x1) / 2f, y + 0.4f);
        o.AddComponent<BoxCollider2D>().Size = new Vector2(x1 - x0 + 1, 0.2f);
        o.AddComponent<OneWayPlatform>();
        return o;
    }

    /// <summary>A trigger zone named after what it is (ladder, water, ice) or tagged (Jump).</summary>
    public SceneObject Zone(string name, Vector2 center, Vector2 size, string tag = SceneObject.Untagged)
    {
        var o = new SceneObject(name) { Tag = tag };
        o.Transform.Position = center;
        var c = o.AddComponent<BoxCollider2D>();
        c.Size = size;
        c.IsTrigger = true;
        return o;
    }

    /// <param name="inputFirst">Puts a <see cref="CharacterInput"/> on the object before the character.</param>
    public Character Character(Vector2 at, bool isPlayer = true, bool inputFirst = false)
    {
        var o = new SceneObject(isPlayer ? "Player" : "Enemy")
        {
            Tag = isPlayer ? "Player" : "Enemy",
            Layer = isPlayer ? GameLayers.Player : GameLayers.Enemy,
        };
        o.Transform.Position = at;
        var body = o.AddComponent<Rigidbody2D>();
        body.FreezeRotation = true;
        body.SleepingAllowed = false;
        var box = o.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(0.5f, 1f);
        box.SharedMaterial = new PhysicsMaterial2D(friction: 0f);
        var feet = new SceneObject("GroundChecker", o.Transform);
        feet.Transform.LocalPosition = new Vector2(0, -0.5f);
        var front = new SceneObject("WallCheckerFront", o.Transform);
        front.Transform.LocalPosition = new Vector2(0.3f, 0);
        var back = new SceneObject("WallCheckerBack", o.Transform);
        back.Transform.LocalPosition = new Vector2(-0.3f, 0);

        if (inputFirst) o.AddComponent<CharacterInput>();
        var character = o.AddComponent<Character>();
        character.isPlayer = isPlayer;
        character.GroundChecker = feet.Transform;
        character.WallCheckerFront = front.Transform;
        character.WallCheckerBack = back.Transform;
        character.GroundLayer = GameLayers.GroundMask;
        character.WallLayer = 1 << GameLayers.Ground;
        return character;
    }

    /// <summary>Moves the character by an axis for a number of physics steps (one per frame).</summary>
    public void Drive(Character c, Vector2 axis, int steps, Character.Action actions = 0)
    {
        for (var i = 0; i < steps; i++)
        {
            c.Perform(actions);
            c.Move(axis, axis.X != 0);
            Host.Step();
        }
    }
}
