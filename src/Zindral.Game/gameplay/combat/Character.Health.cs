using Zindral.Engine;
using Zindral.Game.Level;

namespace Zindral.Game.Gameplay;

public partial class Character
{
    /// <summary>Seconds a dead enemy (or a player without a continue) lies before its body goes.</summary>
    public const float DeadBodySeconds = 1f;

    /// <summary>The player's life bar; players only.</summary>
    public Lifebar? lifebar;

    /// <summary>Damage taken here, not repeated from another device: at most 255.</summary>
    public event System.Action<byte>? onApplyDamage;
    /// <summary>A heal made here, not repeated from another device: its low 8 bits.</summary>
    public event System.Action<byte>? onApplyHeal;
    public event System.Action? onRevive;

    /// <summary>
    /// Health reached zero. The second argument tells whether this device's player dealt the blow
    /// (a kill counted for the local player); hazards, falls and remote copies pass false. The game's
    /// rules answer (enemy count, continue offer, level failed).
    /// </summary>
    public static event System.Action<Character, bool>? Died;

    /// <summary>Whether the killing blow came from this device's player (valid once dead).</summary>
    public bool killedByLocalPlayer;

    private void StartHealth()
    {
        InitHealth();
        SetAnimatorInt("Health", currentHealth);
        if (!isPlayer) return;
        lifebar = GameMode == GamePrefs.GameMode.Multiplayer ? GetComponentInChildren<Lifebar>() : Lifebar.Instance;
        lifebar?.Init(MaxHealth);
    }

    private static GamePrefs.GameMode GameMode => GameController.Instance?.gameMode ?? GamePrefs.GetMode();

    /// <summary>Takes damage (negative heals up to the maximum); returns whether the character is dead afterwards.</summary>
    public bool ApplyDamage(int damage, float direction, bool forRemoteClient, bool hurtByLocalPlayer)
    {
        if (currentHealth < 1) return true;
        SetAnimatorFloat("LastHitDirection", (int)CurrentDirection * direction);
        currentHealth = Math.Clamp(currentHealth - damage, 0, MaxHealth);
        SetAnimatorInt("Health", currentHealth);
        lifebar?.UpdateLife(currentHealth);
        if (damage != 0)
        {
            HurtAnimation();
            if (!forRemoteClient) onApplyDamage?.Invoke((byte)Math.Min(damage, 255));
        }
        if (currentHealth == 0)
        {
            TriggerAction("TriggerHurt", false);
            killedByLocalPlayer = hurtByLocalPlayer;
            Die(hurtByLocalPlayer);
        }
        return currentHealth < 1;
    }

    /// <summary>Health reached zero since the character was made or last revived (unlike <see cref="IsDead"/>, false before its health is set up).</summary>
    public bool HasDied { get; private set; }

    private void Die(bool hurtByLocalPlayer)
    {
        HasDied = true;
        StopCastEffect();
        if (!isPlayer)
        {
            Died?.Invoke(this, hurtByLocalPlayer);
            if (GameMode == GamePrefs.GameMode.Multiplayer) DestroyAfterNetworked(DeadBodySeconds, SceneObject);
            else DestroyAfter(DeadBodySeconds, SceneObject);
        }
        else if (!isRemote || GameMode != GamePrefs.GameMode.Multiplayer)
        {
            // A remote player's copy waits for its own device; the game controller offers the
            // continue, fails the level or prepares the respawn.
            Died?.Invoke(this, false);
        }
        if (Prefs.GetInt(PrefsKeys.Sound, 1) == 1) GetComponent<AudioSource>()?.Play();
    }

    /// <summary>Heals up to the maximum (no lower limit; works on the dead too).</summary>
    public void Heal(int value, bool forRemoteClient)
    {
        currentHealth = Math.Min(currentHealth + value, MaxHealth);
        SetAnimatorInt("Health", currentHealth);
        lifebar?.UpdateLife(currentHealth);
        if (!forRemoteClient) onApplyHeal?.Invoke((byte)value);
    }

    /// <summary>Brings a player back: the revive animation, the bar shown, optionally full health, out of a pit to the start.</summary>
    public void Revive(bool forRemoteClient, bool restoreLife)
    {
        if (!isPlayer)
        {
            Log.Warning($"Revive is for players; '{SceneObject.Name}' is not one");
            return;
        }
        HasDied = false;
        animatorObject?.SetTrigger("revive");
        if (lifebar != null) lifebar.barEnabled = true;
        if (restoreLife) Heal(MaxHealth, true);
        var multiplayer = GameMode == GamePrefs.GameMode.Multiplayer;
        if (isPlayerOut || multiplayer)
        {
            MoveToStart();
            isPlayerOut = false;
        }
        if (multiplayer && !forRemoteClient) onRevive?.Invoke();
    }

    private void MoveToStart()
    {
        var start = GameController.Instance?.startPoint;
        if (start == null) return;
        Transform.Position = start.Value;
        if (body2D != null)
        {
            body2D.Position = start.Value;
            body2D.Velocity = System.Numerics.Vector2.Zero;
        }
    }

    /// <summary>Blinks the character: six fades of 0.1 seconds, out and in three times, unless it already blinks.</summary>
    public void HurtAnimation()
    {
        if (SceneObject.IsTweening()) return;
        HurtBlink.Start(this);
    }
}
