namespace Zindral.Engine;

/// <summary>
/// <see cref="Force"/> acts over the next physics step (an impulse of F·dt); <see cref="Impulse"/>
/// changes the momentum at once.
/// </summary>
public enum ForceMode2D
{
    Force,
    Impulse,
}
