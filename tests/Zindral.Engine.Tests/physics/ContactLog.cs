/*
 * Records contact and trigger calls so that a test can read them after stepping. Enter and stay
 * collisions both go through Remember, which overwrites the last details, while counters and
 * Entered only grow. Add it to an object before the steps whose calls matter.
 */
using System.Numerics;

namespace Zindral.Engine.Tests.Physics;

/// <summary>Counts the contact and trigger calls its object receives and keeps the last collision's details.</summary>
public sealed class ContactLog : Component, ICollisionHandler, ITriggerHandler
{
    public int CollisionEnters, CollisionStays, CollisionExits;
    public int TriggerEnters, TriggerStays, TriggerExits;
    public Collider2D? LastOther;
    public Collider2D? LastOwn;
    public Vector2 LastNormal;
    public Vector2 LastRelativeVelocity;
    public readonly List<Vector2> LastPoints = new();
    public readonly List<Collider2D> Entered = new();
    /// <summary>
    /// Runs inside the enter call, letting a test change bodies in the middle of the engine's
    /// dispatch.
    /// </summary>
    public Action<Collider2D>? OnTriggerEntered;

    public void OnCollisionEnter2D(Collision2D collision)
    {
        CollisionEnters++;
        Entered.Add(collision.Collider);
        Remember(collision);
        // Kept on enter only, so the approach speed survives later stays.
        LastRelativeVelocity = collision.RelativeVelocity;
    }

    public void OnCollisionStay2D(Collision2D collision)
    {
        CollisionStays++;
        Remember(collision);
    }

    /// <summary>
    /// Normal, points and own collider keep their values from the last enter or stay.
    /// </summary>
    public void OnCollisionExit2D(Collision2D collision)
    {
        CollisionExits++;
        LastOther = collision.Collider;
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        TriggerEnters++;
        LastOther = other;
        OnTriggerEntered?.Invoke(other);
    }

    public void OnTriggerStay2D(Collider2D other) => TriggerStays++;
    public void OnTriggerExit2D(Collider2D other) => TriggerExits++;

    private void Remember(Collision2D collision)
    {
        LastOther = collision.Collider;
        LastOwn = collision.OtherCollider;
        LastNormal = collision.Normal;
        // Emptied first, so the list holds one call's points only.
        LastPoints.Clear();
        for (var i = 0; i < collision.ContactCount; i++) LastPoints.Add(collision.GetContact(i).Point);
    }
}
