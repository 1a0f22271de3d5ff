using System.Numerics;
using Zindral.Engine;

namespace Zindral.Game.Gameplay;

/// <summary>A bolt, arrow or bullet: pushed once along its line (a slider joint keeps it level) and optionally spinning.</summary>
public class HorizontalProjectile : WeaponProjectile
{
    public int Speed = 500;
    /// <summary>Degrees per second the visual spins forward; 0 for none.</summary>
    public float RotationSpeed;
    /// <summary>The spin's centre, from the projectile's position.</summary>
    public Vector2 RotationPoint;
    public Transform? RenderTransform;

    protected override void Start()
    {
        base.Start();
        RenderTransform = GetComponentInChildren<SpriteRenderer>()?.Transform;
        body?.AddForce(new Vector2(DirectionX * Speed, 0f));
    }

    protected override void Update()
    {
        if (RotationSpeed == 0f || RenderTransform == null || isStopped) return;
        RotateVisual(-RotationSpeed * DirectionX * Time.DeltaTime, RotationPoint);
    }

    /// <summary>Turns the visual on screen by <paramref name="degrees"/> (counter-clockwise) about position + <paramref name="pivot"/>.</summary>
    protected void RotateVisual(float degrees, Vector2 pivot)
    {
        if (RenderTransform == null) return;
        // The root may be mirrored: a turn on screen is the opposite turn in its local frame.
        var mirrored = Transform.LossyScale.X < 0f;
        var local = mirrored ? -degrees : degrees;
        var centre = Transform.InverseTransformPoint(Transform.Position + pivot);
        var radians = local * MathF.PI / 180f;
        var offset = RenderTransform.LocalPosition - centre;
        var (sin, cos) = MathF.SinCos(radians);
        RenderTransform.LocalPosition = centre + new Vector2(offset.X * cos - offset.Y * sin, offset.X * sin + offset.Y * cos);
        RenderTransform.LocalRotation += local;
    }
}
