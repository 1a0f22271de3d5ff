using Zindral.Engine;

namespace Zindral.Game.Gameplay;

/// <summary>An on-screen marker (a box or an arrow) with a name under it.</summary>
public sealed class Indicator : Component
{
    public enum IndicatorType { BOX = 0, ARROW = 1 }

    public IndicatorType indicatorType;
    public HudSprite? indicatorImage;
    public TextRenderer? nicknameText;

    public IndicatorType Type => indicatorType;

    public bool Active => SceneObject.ActiveSelf;

    /// <summary>The marker's picture and name are found on its own object and below it.</summary>
    protected override void Awake()
    {
        indicatorImage ??= GetComponent<HudSprite>() ?? GetComponentInChildren<HudSprite>(includeInactive: true);
        nicknameText ??= GetComponent<TextRenderer>() ?? GetComponentInChildren<TextRenderer>(includeInactive: true);
    }

    public void Activate(bool value)
    {
        if (SceneObject.ActiveSelf != value) SceneObject.SetActive(value);
    }

    public void SetImageColor(Color color)
    {
        if (indicatorImage != null) indicatorImage.Color = color;
    }

    public void SetNicknameText(string nickname)
    {
        if (nicknameText != null) nicknameText.Text = nickname;
    }
}
