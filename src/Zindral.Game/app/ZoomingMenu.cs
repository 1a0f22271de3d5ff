using Zindral.Engine;
using Zindral.Engine.UI;

namespace Zindral.Game.App;

/// <summary>A panel whose showing and hiding also zoom a part of it from scale 0 to 1 and back, over the fade's time (real time).</summary>
public abstract class ZoomingMenu : BaseMenu
{
    /// <summary>The part that zooms; the panel itself when null.</summary>
    protected abstract RectTransform? ZoomTarget { get; }

    public override void Show()
    {
        base.Show();
        ZoomTo(0f, 1f);
    }

    public override void Hide()
    {
        base.Hide();
        ZoomTo(null, 0f);
    }

    private void ZoomTo(float? from, float to)
    {
        var transform = (ZoomTarget ?? RectTransform).Transform;
        transform.KillTweens();
        var tween = transform.ScaleTo(to, fadeSpeed).SetRealTime();
        if (from is { } start) tween.From(start);
    }
}
