using System.Collections;
using Zindral.Engine;
using Zindral.Game.Multiplayer;

namespace Zindral.Game.Gameplay;

public partial class Character
{
    /// <summary>Where projectiles start.</summary>
    public Transform? LaunchPoint;
    public WeaponProjectile? CastProjectile;
    public WeaponProjectile? ThrowMainProjectile;
    public WeaponProjectile? ThrowOffProjectile;
    /// <summary>Where the cast effect shows, and the effect shown while casting.</summary>
    public Transform? EffectPoint;
    public WeaponEffect? Effect;

    /// <summary>The running cast effect, or none.</summary>
    public WeaponEffect? activeEffect;

    // ---- animation events, called by the clips at their release frames ----

    public void OnCastEffect()
    {
        if (Effect == null || activeEffect != null) return;
        activeEffect = WeaponEffect.Create(Effect, EffectPoint ?? Transform);
    }

    public void OnCastEffectStop() => StopCastEffect();

    public void OnCastComplete()
    {
        OnCastEffectStop();
        LaunchProjectile(CastProjectile);
        switch (EquippedWeaponType)
        {
            case WeaponType.Bow or WeaponType.Gun: GameplayAudio.Play(this, GameSound.BowRelease); break;
            case WeaponType.Staff: GameplayAudio.Play(this, GameSound.Cast); break;
        }
    }

    public void OnThrowMainComplete() => LaunchProjectile(ThrowMainProjectile);

    public void OnThrowOffComplete() => LaunchProjectile(ThrowOffProjectile);

    private void StopCastEffect()
    {
        if (activeEffect == null) return;
        activeEffect.Stop();
        activeEffect = null;
    }

    /// <summary>Launches a copy of the projectile from the launch point in the facing direction; nothing without one.</summary>
    public WeaponProjectile? LaunchProjectile(WeaponProjectile? projectile)
    {
        if (projectile == null || currentHealth < 1) return null;
        var direction = CurrentDirection == Direction.Left ? -1 : 1;
        return WeaponProjectile.Create(projectile, this, LaunchPoint ?? Transform, direction, isPlayer ? -1 : AttackPower);
    }

    protected override void OnDestroy() => StopCastEffect();

    /// <summary>A cast cut short by another action never reaches its release frame: its effect ends with it.</summary>
    protected override void LateUpdate()
    {
        if (activeEffect != null && animatorObject != null && animatorObject.GetCurrentStateName(AttackLayer) != "Cast")
            StopCastEffect();
    }

    // ---- delayed work that dies with the character ----

    /// <summary>Destroys a networked object after a delay, on the master client only (the room removes every copy).</summary>
    public void DestroyAfterNetworked(float seconds, SceneObject target) => StartRoutine(DestroyNetworkedLater(seconds, target));

    private static IEnumerator DestroyNetworkedLater(float seconds, SceneObject target)
    {
        yield return new WaitForSeconds(seconds);
        if (target.IsDestroyed) yield break;
        var networked = target.GetComponent<NetworkObject>();
        if (networked?.view == null || networked.client == null) SceneObject.Destroy(target);
        else if (networked.client.IsMasterClient) networked.client.Destroy(networked.view);
    }

    /// <summary>Switches a collider on after a delay.</summary>
    public void EnableAfter(float seconds, Collider2D collider) => StartRoutine(EnableLater(seconds, collider));

    private static IEnumerator EnableLater(float seconds, Collider2D collider)
    {
        yield return new WaitForSeconds(seconds);
        if (!collider.IsDestroyed) collider.Enabled = true;
    }
}
