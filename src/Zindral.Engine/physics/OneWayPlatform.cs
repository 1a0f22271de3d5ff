namespace Zindral.Engine;

/// <summary>
/// Makes the colliders of its object one-way: solid for a body landing on top, passable from below
/// and from the sides. <see cref="PassThrough"/> lets one body drop through for a while.
/// </summary>
public sealed class OneWayPlatform : Component
{
    private Dictionary<Rigidbody2D, float>? passUntil;
    private readonly List<Collider2D> own = new();

    /// <summary>Off: the colliders are solid from every side.</summary>
    public bool UseOneWay { get; set; } = true;

    /// <summary>Lets <paramref name="body"/> fall through these colliders for <paramref name="seconds"/> of game time.</summary>
    public void PassThrough(Rigidbody2D body, float seconds)
    {
        passUntil ??= new Dictionary<Rigidbody2D, float>();
        passUntil[body] = Time.FixedTime + seconds;
    }

    public bool IsPassingThrough(Rigidbody2D body)
    {
        if (passUntil == null || !passUntil.TryGetValue(body, out var until)) return false;
        if (Time.FixedTime < until) return true;
        passUntil.Remove(body);
        return false;
    }

    protected internal override void OnEnable() => Link(this);

    protected internal override void OnDisable() => Link(null);

    protected internal override void OnCloned(Component source) => passUntil = null;

    private void Link(OneWayPlatform? platform)
    {
        own.Clear();
        SceneObject.GetComponents(own);
        foreach (var c in own) c.LinkOneWayPlatform(platform);
        own.Clear();
    }
}
