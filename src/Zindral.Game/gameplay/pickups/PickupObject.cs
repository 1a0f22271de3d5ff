using System.Collections;
using Zindral.Engine;

namespace Zindral.Game.Gameplay;

/// <summary>
/// A key, a treasure (coin or diamond), a potion or a poison, taken once by the player that touches
/// it: it counts, heals or hurts, leaves its effect behind and is removed a little later.
/// </summary>
public sealed class PickupObject : Component
{
    public enum ObjectType { Key = 0, Diamond = 1, Potion = 2, Poison = 3 }

    public const float EffectLifetime = 3f;
    public const float RemoveAfter = 4f;

    /// <summary>The effect shown where it is taken.</summary>
    public SceneObject? pickupEffect;
    public ObjectType type = ObjectType.Diamond;
    /// <summary>Health given or taken (whole points: the fraction is dropped).</summary>
    public float value = 10f;
    public bool isActive = true;

    /// <summary>The cell the pickup was placed on: the same on every screen of a match, whatever moves it since.</summary>
    public (int X, int Y) Cell { get; private set; }

    private readonly List<Collider2D> colliders = new();

    protected override void Start()
    {
        var p = Transform.Position;
        Cell = ((int)MathF.Round(p.X), (int)MathF.Round(p.Y));
    }
    private readonly List<SpriteRenderer> renderers = new();

    public void PickUp(Character player)
    {
        if (!isActive) return;
        isActive = false;
        var controller = GameController.Instance;
        var amount = (int)value;
        switch (type)
        {
            case ObjectType.Key:
                controller?.AddKeys(player.isRemote, SceneObject);
                break;
            case ObjectType.Diamond:
                controller?.AddScore(player.isRemote, SceneObject);
                break;
            case ObjectType.Potion:
                controller?.IncreasePlayerLife(player, amount);
                break;
            case ObjectType.Poison:
                controller?.DecreasePlayerLife(player, amount);
                break;
        }
        renderers.Clear();
        SceneObject.GetComponentsInChildren(renderers, includeInactive: true);
        foreach (var r in renderers) r.Enabled = false;
        colliders.Clear();
        SceneObject.GetComponentsInChildren(colliders, includeInactive: true);
        foreach (var c in colliders) c.Enabled = false;
        HazardEffects.Show(this, pickupEffect, Transform.Position, EffectLifetime);
        StartRoutine(RemoveLater());
    }

    private IEnumerator RemoveLater()
    {
        yield return new WaitForSeconds(RemoveAfter);
        SceneObject.Destroy(SceneObject);
    }
}
