using System.Numerics;
using Zindral.Engine;

namespace Zindral.Game.Editor;

/// <summary>A pulse: while its object is active its scale moves to (xScale, yScale) and back, forever.</summary>
public sealed class ObjectScaleAnimation : Component
{
    public float xScale = 1.2f;
    public float yScale = 0.8f;
    public float scaleTime = 0.3f;

    protected override void OnEnable() =>
        Transform.ScaleTo(new Vector2(xScale, yScale), scaleTime).SetLoops(-1, LoopType.PingPong).SetRealTime().SetLink(SceneObject);

    protected override void OnDisable()
    {
        Transform.KillTweens();
        Transform.LocalScale = Vector2.One;
    }
}
