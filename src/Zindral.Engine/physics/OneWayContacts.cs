using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;

namespace Zindral.Engine;

/// <summary>The one-way platform rule, applied to every touching contact before the solver runs.</summary>
internal static class OneWayContacts
{
    public static void PreSolve(Contact contact, float stepSeconds)
    {
        var fa = contact.FixtureA;
        var fb = contact.FixtureB;
        if (fa.Tag is Collider2D { oneWay: { } pa } && pa.IsActiveAndEnabled && pa.UseOneWay) Apply(contact, fa, fb, pa, stepSeconds);
        else if (fb.Tag is Collider2D { oneWay: { } pb } && pb.IsActiveAndEnabled && pb.UseOneWay) Apply(contact, fb, fa, pb, stepSeconds);
    }

    /// <summary>
    /// Solid only for a body coming down onto the top: its bottom, moved back by this step's fall, is
    /// at or above the platform's top (within 0.05), and it is not rising. Decided again every step,
    /// so a body that jumps short of the top falls back through.
    /// </summary>
    private static void Apply(Contact contact, Fixture platform, Fixture other, OneWayPlatform effect, float dt)
    {
        var otherBody = other.Body;
        if (otherBody.BodyType != BodyType.Dynamic) return;
        if (other.Tag is Collider2D { attachedRigidbody: { } rb } && effect.IsPassingThrough(rb))
        {
            contact.Enabled = false;
            return;
        }
        otherBody.GetTransform(out var otherTransform);
        other.Shape.ComputeAABB(out var otherBox, ref otherTransform, 0);
        platform.Body.GetTransform(out var platformTransform);
        platform.Shape.ComputeAABB(out var platformBox, ref platformTransform, 0);
        var bottom = otherBox.LowerBound.Y + other.Shape.Radius;
        var top = platformBox.UpperBound.Y - platform.Shape.Radius;
        var vy = otherBody.LinearVelocity.Y - platform.Body.LinearVelocity.Y;
        if (vy > 0.01f || bottom - vy * dt < top - 0.05f) contact.Enabled = false;
    }
}
