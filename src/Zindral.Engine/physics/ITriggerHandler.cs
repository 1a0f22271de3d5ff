namespace Zindral.Engine;

/// <summary>
/// Receives overlaps with trigger colliders, on both sides of the pair, after the physics step;
/// the argument is the collider on the far side. At least one side must have a dynamic
/// or kinematic body. Implement only the calls you need.
/// </summary>
public interface ITriggerHandler
{
    void OnTriggerEnter2D(Collider2D other) { }
    void OnTriggerStay2D(Collider2D other) { }
    void OnTriggerExit2D(Collider2D other) { }
}
