namespace Zindral.Engine;

/// <summary>How a body moves: by forces and contacts, only by its velocity or transform, or not at all.</summary>
public enum RigidbodyType2D
{
    Dynamic,
    Kinematic,
    Static,
}
