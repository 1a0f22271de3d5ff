using System.Numerics;

namespace Zindral.Engine;

/// <summary>Shortcuts that read like the things they animate: <c>panel.FadeTo(1f, 0.2f).SetRealTime()</c>.</summary>
public static class TweenExtensions
{
    public static Tween FadeTo(this IHasOpacity target, float to, float duration) => Tweens.Fade(target, to, duration);
    public static Tween ScaleTo(this Transform target, Vector2 to, float duration) => Tweens.Scale(target, to, duration);
    public static Tween ScaleTo(this Transform target, float to, float duration) => Tweens.Scale(target, to, duration);
    public static Tween MoveTo(this Transform target, Vector2 to, float duration) => Tweens.Move(target, to, duration);
    public static Tween MoveLocalTo(this Transform target, Vector2 to, float duration) => Tweens.MoveLocal(target, to, duration);

    /// <summary>Kills every tween of the object, its transform and its components.</summary>
    public static int KillTweens(this SceneObject obj, bool complete = false) => Tweens.Kill(obj, complete);

    /// <summary>Kills the tweens whose target is this component (or transform).</summary>
    public static int KillTweens(this Component target, bool complete = false) => Tweens.Kill(target, complete);
    public static int KillTweens(this Transform target, bool complete = false) => Tweens.Kill(target, complete);

    public static bool IsTweening(this SceneObject obj) => Tweens.IsTweening(obj);
}
