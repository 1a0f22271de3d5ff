/*
 * Reacts to the zones and surfaces the character touches, mostly by setting state that the
 * movement code reads in its next step. Ladders are counted on enter and exit, while water and ice
 * are flags renewed by every stay call and cleared on exit. Falling out of the level, spring pads
 * and pickups are handled once, on enter. Collisions only decide whether a landing raises dust.
 */
using System.Collections;
using System.Numerics;
using Zindral.Engine;
using Zindral.Game.Level;

namespace Zindral.Game.Gameplay;

public partial class Character : ITriggerHandler, ICollisionHandler
{
    public void OnTriggerEnter2D(Collider2D other)
    {
        if (UseLadders && IsTrigger(other, "ladder"))
        {
            // A count and not a flag, because ladders can overlap: after entering two and leaving
            // one it is 1, and FixedUpdate keeps the character climbing.
            activeLadders++;
            return;
        }
        TakeMeleeHit(other);
        if (UseWater && IsTrigger(other, "water"))
        {
            var top = other.Bounds.Max.Y;
            CreateSplash(new Vector2((GroundChecker ?? Transform).Position.X, top));
            if (BubbleEmitter != null && !BubbleEmitter.ActiveSelf)
            {
                BubbleEmitter.SetActive(true);
                BubbleEmitter.GetComponent<ParticleSystem>()?.Play();
            }
        }
        if (other.SceneObject.CompareTag(ObjectTags.Out))
        {
            isPlayerOut = true;
            // A remote character is only marked as out; its damage is not applied here.
            if (!isRemote && Transform.Position.Y < -0.5f) ApplyDamage(1000, 0f, false, false);
            return;
        }
        if (other.SceneObject.CompareTag(ObjectTags.Jump))
        {
            LaunchFromSpringPad(other);
            return;
        }
        if (isPlayer) TouchedByPlayer?.Invoke(this, other);
    }

    /// <summary>The player touched an exit, key, coin or pickup; the game's rules answer.</summary>
    public static event System.Action<Character, Collider2D>? TouchedByPlayer;

    public void OnTriggerStay2D(Collider2D other)
    {
        TakeMeleeHit(other);
        if (UseWater && IsTrigger(other, "water"))
        {
            // Set on every stay call, so when one of two overlapping water zones is left, the
            // other sets the flag again.
            isInWater = true;
            SetAnimatorBool("IsInWater", true);
        }
        if (UseIce && IsTrigger(other, "ice"))
        {
            isOnIce = true;
            SetAnimatorBool("IsOnIce", true);
        }
    }

    public void OnTriggerExit2D(Collider2D other)
    {
        if (UseLadders && IsTrigger(other, "ladder"))
        {
            activeLadders = Math.Max(0, activeLadders - 1);
            if (activeLadders == 0) SetOnLadder(false);
        }
        if (UseWater && IsTrigger(other, "water"))
        {
            isInWater = false;
            SetAnimatorBool("IsInWater", false);
            if (BubbleEmitter != null && BubbleEmitter.ActiveSelf)
            {
                BubbleEmitter.GetComponent<ParticleSystem>()?.Stop();
                BubbleEmitter.SetActive(false);
            }
        }
        if (UseIce && IsTrigger(other, "ice"))
        {
            isOnIce = false;
            SetAnimatorBool("IsOnIce", false);
        }
    }

    private void LaunchFromSpringPad(Collider2D pad)
    {
        if (!canLongJump || body2D == null) return;
        // Clears the fall speed first, so the launch is equally strong however fast the character
        // came down. With the default JumpPower the force is 2 * 550 = 1100.
        body2D.Velocity = new Vector2(body2D.Velocity.X, 0f);
        body2D.AddForce(new Vector2(0f, 2f * JumpPower));
        pad.SceneObject.GetComponent<Animator>()?.SetTrigger("jump");
        StartRoutine(SpringPadCooldown());
        GameplayAudio.Play(this, GameSound.LongJump);
    }

    private IEnumerator SpringPadCooldown()
    {
        canLongJump = false;
        yield return new WaitForSeconds(1f);
        canLongJump = true;
    }

    public void OnCollisionEnter2D(Collision2D collision)
    {
        var otherLayer = collision.Collider.SceneObject.Layer;
        if ((GroundLayer & (1 << otherLayer)) == 0 || collision.ContactCount == 0) return;
        var first = collision.GetContact(0);
        // Accepts only contacts that face mostly upwards, within about 37 degrees of vertical, so
        // walls and ceilings raise no dust.
        if (first.Normal.Y <= 0.8f) return;
        // Dust needs either a jump since the last landing or a fall faster than the threshold.
        if (isReadyForDust || (body2D != null && body2D.Velocity.Y < DustCloudThreshold)) CreateDustCloud(first.Point);
        isReadyForDust = false;
    }

}
