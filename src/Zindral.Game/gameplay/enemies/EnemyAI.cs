using System.Collections;
using System.Numerics;
using Zindral.Engine;
using Zindral.Game.Level;

namespace Zindral.Game.Gameplay;

/// <summary>
/// The brain of an enemy in a single-player level: it patrols at half speed and turns at walls and
/// pits, notices the player by sight (a clear line within <see cref="viewDistance"/>) or by nearness
/// (<see cref="feelDistance"/>), then runs at the player and strikes, or stands, faces the player and
/// shoots or throws, one attack per <see cref="attackRate"/> seconds. It decides once per physics
/// step, so its speed and its turns do not depend on the frame rate. The networked brain derives from
/// it and reuses its settings, its set-up and its perception.
/// </summary>
public class EnemyAI : Component
{
    public enum EnemyType { Melee = 0, Shootable = 1, Throwable = 2 }

    public EnemyType type;
    public float viewDistance = 50f;
    public float feelDistance = 2f;
    public float meleeDistance = 0.6f;
    public float attackRate = 1f;
    /// <summary>Layers the line of sight can hit: the player's and those that block sight.</summary>
    public int viewMask;

    public Character? character;
    public Vector2 axis;
    /// <summary>The horizontal input: a new enemy first walks left.</summary>
    public float input = -0.5f;
    public bool canAttack = true;
    public Character? player;

    private static readonly Random chance = new();
    private static readonly List<SceneObject> found = new();

    protected override void Start()
    {
        InitComponents();
        player = FindPlayer();
    }

    /// <summary>Finds the own character and clears the input.</summary>
    public virtual void InitComponents()
    {
        character = GetComponent<Character>();
        axis = Vector2.Zero;
    }

    private Character? FindPlayer()
    {
        found.Clear();
        SceneObject.Scene?.FindWithTag(ObjectTags.Player, found);
        foreach (var o in found)
        {
            var c = o.GetComponent<Character>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Like every driver, the brain reports its (empty) action flags each frame: it runs at its normal speed.</summary>
    protected override void Update() => character?.Perform(0);

    protected override void FixedUpdate() => Decide();

    /// <summary>One decision: perceive, choose the input and attacks by type, turn at walls and pits, move.</summary>
    protected virtual void Decide()
    {
        if (character == null || character.CurrentHealth <= 0) return;
        if (player != null && !player.SceneObject.IsDestroyed)
        {
            var dist = DistanceTo(player);
            if (IsPerceived(player, dist))
            {
                input = getDirectionToPlayer(player);
                if (!character.isGrounded) input = 0f;
                if (type == EnemyType.Melee)
                {
                    if (canAttack && dist < meleeDistance) StartRoutine(AttackRoutine());
                }
                else
                {
                    input = 0f;
                    character.ChangeDirection(getDirectionToPlayer(player) < 0 ? Character.Direction.Left : Character.Direction.Right);
                    if (canAttack) StartRoutine(AttackRoutine());
                }
            }
            else input = input >= 0f ? 0.5f : -0.5f;
            if (isPlayerOverEnemy(dist)) input = 0f;
        }
        else input = input >= 0f ? 0.5f : -0.5f;

        if (!character.isGrounded || character.isNearWall) input = -input;
        axis = new Vector2(input, 0f);
        character.Move(axis, true);
    }

    /// <summary>Distance between the two characters' front probes.</summary>
    public float DistanceTo(Character other) => Vector2.Distance(FrontOf(other), FrontOf(character!));

    private static Vector2 FrontOf(Character c) => (c.WallCheckerFront ?? c.Transform).Position;

    /// <summary>The player is alive and seen within the view distance, or near enough to be felt.</summary>
    protected bool IsPerceived(Character other, float dist) =>
        other.CurrentHealth > 0 && ((dist < viewDistance && isRaycastPlayer(other)) || dist < feelDistance);

    public bool isPlayerVisible(Character _player, float distance) => IsPerceived(_player, distance);

    /// <summary>A clear line from this enemy's front probe to the player's: the first collider hit is the player.</summary>
    public bool isRaycastPlayer(Character _player)
    {
        var from = FrontOf(character!);
        var to = FrontOf(_player);
        var delta = to - from;
        if (delta == Vector2.Zero) return true;
        if (SceneObject.Scene is not { } scene) return false;
        // The physics world of the enemy's own scene, which need not be the active one.
        var hit = PhysicsWorld2D.Of(scene).Raycast(from, Vector2.Normalize(delta), viewDistance, viewMask);
        return hit.Collider != null && hit.Collider.SceneObject.CompareTag(ObjectTags.Player);
    }

    /// <summary>-1 when the player is to the left of the enemy, else 1.</summary>
    public int getDirectionToPlayer(Character _player) => _player.Transform.Position.X < Transform.Position.X ? -1 : 1;

    /// <summary>The player stands on the enemy: within half a unit across and one unit apart.</summary>
    public bool isPlayerOverEnemy(float dist) =>
        player != null && MathF.Abs(player.Transform.Position.X - Transform.Position.X) < 0.5f && dist < 1f;

    /// <summary>At most one attack per cycle, half a cycle after the enemy decided to attack.</summary>
    protected virtual IEnumerator AttackRoutine()
    {
        canAttack = false;
        yield return new WaitForSeconds(attackRate * 0.5f);
        Attack();
        yield return new WaitForSeconds(attackRate * 0.5f);
        canAttack = true;
    }

    /// <summary>Triggers one attack of the enemy's kind on its character.</summary>
    public virtual void Attack()
    {
        if (character == null || character.CurrentHealth <= 0) return;
        var trigger = AttackTrigger(type, chance.Next(2));
        if (trigger != null) character.TriggerAction(trigger, true);
    }

    /// <summary>The animation trigger of an attack: throwers throw, shooters cast, melee enemies strike (1 quick, 0 full).</summary>
    public static string? AttackTrigger(EnemyType type, int coin) => type switch
    {
        EnemyType.Throwable => "TriggerThrowMain",
        EnemyType.Shootable => "TriggerCast",
        EnemyType.Melee => coin == 1 ? "TriggerQuickAttack" : "TriggerAttack",
        _ => null,
    };
}
