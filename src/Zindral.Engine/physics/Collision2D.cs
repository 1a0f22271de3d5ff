using System.Numerics;

namespace Zindral.Engine;

/// <summary>
/// A contact between two solid colliders, seen from the receiving collider: <see cref="Collider"/>
/// is the other one, <see cref="OtherCollider"/> the receiver's own. Normals point towards the
/// receiver. On exit there are no contact points. The instance is reused between calls.
/// </summary>
public sealed class Collision2D
{
    internal const int MaximumContacts = 4;

    private readonly ContactPoint2D[] contacts = new ContactPoint2D[MaximumContacts];

    internal Collision2D() { }

    /// <summary>The collider on the far side of the contact.</summary>
    public Collider2D Collider { get; private set; } = null!;
    /// <summary>The receiving collider itself.</summary>
    public Collider2D OtherCollider { get; private set; } = null!;
    public Rigidbody2D? Rigidbody => Collider.AttachedRigidbody;
    public Rigidbody2D? OtherRigidbody => OtherCollider.AttachedRigidbody;
    /// <summary>The far side's object and transform.</summary>
    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.Transform;

    /// <summary>The receiver's velocity minus the other's, as they met (before the step resolved the contact).</summary>
    public Vector2 RelativeVelocity { get; private set; }

    public int ContactCount { get; private set; }

    public ContactPoint2D GetContact(int index)
    {
        if ((uint)index >= (uint)ContactCount) throw new ArgumentOutOfRangeException(nameof(index));
        return contacts[index];
    }

    /// <summary>The normal of the first contact, or zero on exit.</summary>
    public Vector2 Normal => ContactCount > 0 ? contacts[0].Normal : Vector2.Zero;

    internal void Set(Collider2D other, Collider2D own, Vector2 relativeVelocity, ReadOnlySpan<Vector2> points, Vector2 normal)
    {
        Collider = other;
        OtherCollider = own;
        RelativeVelocity = relativeVelocity;
        ContactCount = Math.Min(points.Length, MaximumContacts);
        for (var i = 0; i < ContactCount; i++) contacts[i] = new ContactPoint2D(points[i], normal);
    }
}
