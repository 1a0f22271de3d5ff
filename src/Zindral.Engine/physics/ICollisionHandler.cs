namespace Zindral.Engine;

/// <summary>
/// Receives contacts of solid colliders. Called after the physics step on every component of the
/// collider's object and of its body's object; implement only the calls you need. The
/// <see cref="Collision2D"/> passed in is reused: read it during the call, do not keep it.
/// </summary>
public interface ICollisionHandler
{
    void OnCollisionEnter2D(Collision2D collision) { }
    void OnCollisionStay2D(Collision2D collision) { }
    void OnCollisionExit2D(Collision2D collision) { }
}
