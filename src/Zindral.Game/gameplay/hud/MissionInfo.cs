using Zindral.Engine;

namespace Zindral.Game.Gameplay;

/// <summary>The mission line across the top of the screen: fades in, stays four seconds, fades out.</summary>
public sealed class MissionInfo : Component
{
    /// <summary>The game controller finds the mission line by this name.</summary>
    public const string ObjectName = "MissionText";
    public const float FadeTime = 0.25f;
    public const float ShownTime = 4f;

    public TextRenderer? text;

    protected override void Awake()
    {
        text ??= GetComponent<TextRenderer>();
        if (text != null) text.Opacity = 0f;
    }

    public void Show(string message)
    {
        if (text == null) return;
        text.Text = message;
        Tweens.Kill(text);
        text.FadeTo(1f, FadeTime);
        text.FadeTo(0f, FadeTime).SetDelay(ShownTime);
    }
}
