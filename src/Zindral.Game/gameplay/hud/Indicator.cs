using System.Numerics;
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

    /// <summary>Pixels between the name's top and the marker's centre.</summary>
    public const float NameGap = 34f;

    /// <summary>
    /// Shows the marker at the screen's edge towards <paramref name="world"/> (kept
    /// <paramref name="margin"/> pixels inside it) while that point lies outside the view of
    /// <paramref name="camera"/>, and hides it while the point is in view; true when shown.
    /// </summary>
    public bool PointAt(Camera camera, Vector2 world, float margin)
    {
        var screen = Camera.ScreenSize;
        var at = camera.WorldToScreen(world);
        var outside = !(at.X >= 0f && at.Y >= 0f && at.X <= screen.X && at.Y <= screen.Y);
        if (outside && indicatorImage != null)
        {
            indicatorImage.Offset = Vector2.Clamp(at, new Vector2(margin), Vector2.Max(new Vector2(margin), screen - new Vector2(margin)));
            if (nicknameText != null) nicknameText.ScreenOffset = indicatorImage.Offset + new Vector2(0f, NameGap);
        }
        Activate(outside);
        return outside;
    }
}
