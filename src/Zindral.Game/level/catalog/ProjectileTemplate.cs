using System.Numerics;

namespace Zindral.Game.Level;

/// <summary>
/// A projectile launched by a character: a bolt or arrow flying straight ("HorizontalProjectile") or
/// an item copied from the thrower's hand ("ThrownProjectile").
/// </summary>
public sealed class ProjectileTemplate
{
    public string name = "";
    public string kind = "HorizontalProjectile";
    public string sprite = "";
    /// <summary>Controller in clips.json with the state "Hit"; empty for none.</summary>
    public string animator = "";
    public string layer = "Projectile";
    public string tag = ObjectTags.Bullet;
    public ColliderData collider = new() { size = new Vector2(0.4f, 0.2f), isTrigger = false };
    public int damage = 50;
    public float lifeTime = 3;
    public bool shouldCollideWithGround;
    public bool shouldFallWhenCollided;
    public List<string> overrideGroundLayer = [];
    public string collideEmitter = "";
    public bool shouldFlipDirection = true;
    public int speed = 500;
    public float rotationSpeed;
    public Vector3 rotationPoint;
    /// <summary>Kept on a horizontal line by a slider joint (released when it should fall).</summary>
    public bool sliderJoint = true;
    public float gravityScale;
    public bool isMainItem = true;
    public float startRotation;
    public float endRotation;
}
