using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;

namespace Zindral.Engine;

/// <summary>
/// Keeps its object's body on a line (and from turning against the other side): through
/// <see cref="ConnectedAnchor"/> along <see cref="Angle"/>. The other side is
/// <see cref="ConnectedBody"/>, or the world when that is null. Destroy or switch off the component
/// to release the body.
/// </summary>
public sealed class SliderJoint2D : Component
{
    private Rigidbody2D? connectedBody;
    private Vector2 anchor;
    private Vector2 connectedAnchor;
    private bool autoConfigureConnectedAnchor = true;
    private float angle;
    private bool useLimits;
    private float lowerTranslation;
    private float upperTranslation;

    internal PrismaticJoint? joint;

    /// <summary>The other body, or null for a line fixed in the world.</summary>
    public Rigidbody2D? ConnectedBody
    {
        get => connectedBody;
        set { connectedBody = value; Changed(); }
    }

    /// <summary>The sliding point on this body, in its local frame.</summary>
    public Vector2 Anchor
    {
        get => anchor;
        set { anchor = value; Changed(); }
    }

    /// <summary>
    /// A point of the line: local to <see cref="ConnectedBody"/>, or a world point. Setting it turns
    /// <see cref="AutoConfigureConnectedAnchor"/> off.
    /// </summary>
    public Vector2 ConnectedAnchor
    {
        get => connectedAnchor;
        set
        {
            connectedAnchor = value;
            autoConfigureConnectedAnchor = false;
            Changed();
        }
    }

    /// <summary>When on, the line passes through the anchor where the body is when the joint is made.</summary>
    public bool AutoConfigureConnectedAnchor
    {
        get => autoConfigureConnectedAnchor;
        set { autoConfigureConnectedAnchor = value; Changed(); }
    }

    /// <summary>Direction of the line in world degrees (0 = along x).</summary>
    public float Angle
    {
        get => angle;
        set { angle = value; Changed(); }
    }

    public bool UseLimits
    {
        get => useLimits;
        set { useLimits = value; Changed(); }
    }

    public float LowerTranslation
    {
        get => lowerTranslation;
        set { lowerTranslation = value; Changed(); }
    }

    public float UpperTranslation
    {
        get => upperTranslation;
        set { upperTranslation = value; Changed(); }
    }

    /// <summary>How far the body has slid along the line from the connected anchor.</summary>
    public float JointTranslation => joint?.JointTranslation ?? 0f;

    public bool IsConnected => joint != null;

    protected internal override void OnEnable()
    {
        var scene = SceneObject.Scene;
        if (scene != null) PhysicsWorld2D.Of(scene).AddJoint(this);
    }

    protected internal override void OnDisable()
    {
        var scene = SceneObject.Scene;
        if (scene != null && !scene.IsUnloaded) PhysicsWorld2D.Of(scene).RemoveJoint(this);
        joint = null;
    }

    protected internal override void OnCloned(Component source) => joint = null;

    internal PrismaticJoint CreateJoint(World world, Body other, Body own)
    {
        var anchorOnBody = own.GetWorldPoint(anchor.ToAether());
        if (autoConfigureConnectedAnchor)
            connectedAnchor = (connectedBody == null ? anchorOnBody : other.GetLocalPoint(anchorOnBody)).ToNumerics();
        var lineAnchor = connectedBody == null ? connectedAnchor.ToAether() : other.GetWorldPoint(connectedAnchor.ToAether());
        var radians = angle * AetherConversions.DegreesToRadians;
        var axis = new nkast.Aether.Physics2D.Common.Vector2(MathF.Cos(radians), MathF.Sin(radians));
        var j = new PrismaticJoint(other, own, lineAnchor, anchorOnBody, axis, useWorldCoordinates: true);
        if (useLimits)
        {
            j.LimitEnabled = true;
            j.SetLimits(lowerTranslation, upperTranslation);
        }
        world.Add(j);
        return j;
    }

    private void Changed()
    {
        if (IsActiveAndEnabled && SceneObject.Scene is { } scene) PhysicsWorld2D.Of(scene).JointChanged(this);
    }
}
