using System.Numerics;
using Zindral.Engine;
using Zindral.Game.Level;

namespace Zindral.Game.Gameplay;

/// <summary>
/// The simplest brain: walks left forever, and loses 100 health whenever the local player's weapon
/// touches it during an attack.
/// </summary>
public sealed class CharacterInputSimpleAI : Component, ITriggerHandler
{
    public const int DamageTaken = 100;

    public Character? character;
    public Vector2 axis;

    protected override void Start()
    {
        character = GetComponent<Character>();
        axis = Vector2.Zero;
    }

    protected override void Update() => character?.Perform(0);

    protected override void FixedUpdate()
    {
        axis = new Vector2(-1f, 0f);
        character?.Move(axis, true);
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (character == null) return;
        var o = other.SceneObject;
        if (o.Tag != ObjectTags.MainItem && o.Name != ObjectTags.MainItem) return;
        var attacker = o.GetComponentInParent<Character>();
        if (attacker == null || !attacker.IsAttacking || !attacker.isPlayer || attacker.isRemote) return;
        // The blow is the local player's own: it counts for its score.
        character.ApplyDamage(DamageTaken, other.Transform.Position.X - Transform.Position.X, false, true);
    }
}
