/*
 * Turns one frame's action flags into stance flags, a jump request or an animator trigger. Perform
 * refreshes the block, crouch and run state first, lets HandleJumpRequests drop the jump bit when
 * the character falls through a platform, then starts at most one action. A jump is only recorded
 * here, and MoveForward applies its force later. The attack properties read the animator's current
 * state, so they follow the animation and not the request.
 */
using Zindral.Engine;

namespace Zindral.Game.Gameplay;

public partial class Character
{
    /// <summary>Animation layer of the attack states.</summary>
    public const int AttackLayer = 3;

    public bool IsAttacking
    {
        get
        {
            var state = animatorObject?.GetCurrentStateName(AttackLayer);
            return state == "Attack" || state == "Quick Attack";
        }
    }

    public bool IsAttackingAnyWeapon => IsAttacking || animatorObject?.GetCurrentStateName(AttackLayer) == "Cast";

    /// <summary>Once per frame with the driver's action flags.</summary>
    public void Perform(Action action)
    {
        if (currentHealth < 1) return;
        isBlocking = IsAction(action, Action.Block) && IsBlockEnabled;
        isCrouching = IsAction(action, Action.Crouch);
        isRunningNormal = !IsAction(action, Action.RunModified);

        action = HandleJumpRequests(action);
        // A request stays pending until Jump clears isJumpPressed, which can take several frames.
        // Without this test a held button would replay the jump sound in each of them.
        if (IsAction(action, Action.Jump) && !isJumpPressed)
        {
            RequestJump();
        }
        else if (IsAction(action, Action.QuickAttack)) TriggerAction("TriggerQuickAttack", true);
        else if (IsAction(action, Action.Attack)) TriggerAction("TriggerAttack", true);
        else if (IsAction(action, Action.Cast)) TriggerAction("TriggerCast", true);
        else if (IsAction(action, Action.ThrowOff)) TriggerAction("TriggerThrowOff", true);
        else if (IsAction(action, Action.ThromMain)) TriggerAction("TriggerThrowMain", true);
        else if (IsAction(action, Action.Consume)) TriggerAction("TriggerConsume", true);
        else if (isBlocking && !(animatorObject?.GetBool("IsBlocking") ?? false)) TriggerAction("TriggerBlock", false);
        else if (IsAction(action, Action.Hurt) && !isRemote) ApplyDamage(10, 0f, false, false);

        if (!isBlocking) SetAnimatorBool("IsBlocking", false);
    }

    public void TriggerAction(string action, bool isCombatAction)
    {
        animatorObject?.SetTrigger(action);
        if (action is "TriggerAttack" or "TriggerQuickAttack") meleeAttacks++;
        // Sets the bool at once, so a held block sends TriggerBlock on its first frame only.
        SetAnimatorBool("IsBlocking", isBlocking);
        if (isCombatAction) animatorObject?.SetTrigger("TriggerCombatAction");
    }
}
