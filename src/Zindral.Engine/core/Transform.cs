using System.Numerics;

namespace Zindral.Engine;

/// <summary>
/// Position, rotation (degrees, counter-clockwise) and scale of a scene object, local to its parent.
/// World values are composed through the parent chain on demand.
/// </summary>
public sealed class Transform
{
    // Made with the first child: most of a level's ten thousand objects never have one.
    private List<Transform>? children;
    private Vector2 localPosition;
    private float localRotation;
    private Vector2 localScale = Vector2.One;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => (IReadOnlyList<Transform>?)children ?? Array.Empty<Transform>();
    public int ChildCount => children?.Count ?? 0;
    public Transform GetChild(int index) => children != null ? children[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Depth for drawing order between objects of equal sorting order; larger is further back.</summary>
    public float Z
    {
        get => z;
        set { z = value; SceneObject.NoteVisualChange(); }
    }
    private float z;

    /// <summary>Counts local changes and parent changes of every transform: a later change has a larger stamp.</summary>
    internal static long Clock;
    private long changeStamp;

    /// <summary>The stamp of the latest change of this transform or any above it: unchanged, the world pose is unchanged.</summary>
    internal long ChainStamp
    {
        get
        {
            var stamp = changeStamp;
            for (var p = Parent; p != null; p = p.Parent)
                if (p.changeStamp > stamp) stamp = p.changeStamp;
            return stamp;
        }
    }

    /// <summary>Called after any change of this transform (not of its parents).</summary>
    internal event Action? Changed;

    public Vector2 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; changeStamp = ++Clock; Changed?.Invoke(); SceneObject.NoteVisualChange(); }
    }

    public float LocalRotation
    {
        get => localRotation;
        set { localRotation = value; changeStamp = ++Clock; Changed?.Invoke(); SceneObject.NoteVisualChange(); }
    }

    public Vector2 LocalScale
    {
        get => localScale;
        set { localScale = value; changeStamp = ++Clock; Changed?.Invoke(); SceneObject.NoteVisualChange(); }
    }

    /// <summary>Local to world: scale, then rotate, then translate, then the parent's.</summary>
    public Matrix3x2 LocalToWorld
    {
        get
        {
            var local = Matrix3x2.CreateScale(localScale)
                * Matrix3x2.CreateRotation(localRotation * MathF.PI / 180f)
                * Matrix3x2.CreateTranslation(localPosition);
            return Parent == null ? local : local * Parent.LocalToWorld;
        }
    }

    public Vector2 Position
    {
        get => Parent == null ? localPosition : Vector2.Transform(localPosition, Parent.LocalToWorld);
        set
        {
            if (Parent == null) { LocalPosition = value; return; }
            Matrix3x2.Invert(Parent.LocalToWorld, out var inverse);
            LocalPosition = Vector2.Transform(value, inverse);
        }
    }

    public float Rotation
    {
        get => Parent == null ? localRotation : localRotation + Parent.Rotation;
        set => LocalRotation = Parent == null ? value : value - Parent.Rotation;
    }

    /// <summary>The product of the scales up the chain (exact without rotated non-uniform parents).</summary>
    public Vector2 LossyScale => Parent == null ? localScale : localScale * Parent.LossyScale;

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, LocalToWorld);

    public Vector2 InverseTransformPoint(Vector2 world)
    {
        Matrix3x2.Invert(LocalToWorld, out var inverse);
        return Vector2.Transform(world, inverse);
    }

    /// <summary>Moves under a new parent; keeps the world position when asked.</summary>
    public void SetParent(Transform? parent, bool keepWorldPosition = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("a transform cannot become its own descendant");

        var world = Position;
        var worldRotation = Rotation;
        SceneObject.NoteVisualChange(); // the old root loses this subtree
        Parent?.children!.Remove(this);
        Parent = parent;
        changeStamp = ++Clock;
        parent?.AddChild(this);
        if (keepWorldPosition)
        {
            Position = world;
            Rotation = worldRotation;
        }
        SceneObject.OnParentChanged();
    }

    /// <summary>The first child with this name, searching this level only.</summary>
    public Transform? Find(string name)
    {
        for (var i = 0; i < ChildCount; i++)
            if (children![i].SceneObject.Name == name) return children[i];
        return null;
    }

    /// <summary>The first descendant with this name, depth first.</summary>
    public Transform? FindDeep(string name)
    {
        for (var i = 0; i < ChildCount; i++)
        {
            var c = children![i];
            if (c.SceneObject.Name == name) return c;
            var found = c.FindDeep(name);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Links a freshly cloned child without any scene bookkeeping.</summary>
    internal void SetParentForClone(Transform parent)
    {
        Parent = parent;
        parent.AddChild(this);
    }

    private void AddChild(Transform child) => (children ??= new List<Transform>()).Add(child);

    internal void CopyLocalFrom(Transform other)
    {
        localPosition = other.localPosition;
        localRotation = other.localRotation;
        localScale = other.localScale;
        Z = other.Z;
    }
}
