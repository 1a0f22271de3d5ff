namespace Zindral.Engine;

/// <summary>How a tween's value moves between its start and its end.</summary>
public enum Ease
{
    Linear,
    /// <summary>Quadratic, starting slowly.</summary>
    InQuad,
    /// <summary>Quadratic, ending slowly (the default of new tweens).</summary>
    OutQuad,
    /// <summary>Quadratic, slow at both ends.</summary>
    InOutQuad,
}
