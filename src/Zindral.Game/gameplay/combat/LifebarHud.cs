using System.Numerics;
using Zindral.Engine;

namespace Zindral.Game.Gameplay;

/// <summary>
/// The player's life bar in the top left corner of the screen: a frame and the fill the
/// <see cref="Lifebar"/> shrinks. It draws one when the scene starts without a life bar of its own
/// (the game's HUD brings one), so there is always exactly one.
/// </summary>
public sealed class LifebarHud : Component
{
    public GameContent? content;

    protected override void Start()
    {
        if (Lifebar.Instance == null && content != null) Create(content);
    }

    public const int HudOrder = 110;
    public static readonly Vector2 FrameSize = new(240f, 40f);
    public static readonly Vector2 FrameOffset = new(24f, 24f);
    /// <summary>The fill sits this many pixels inside the frame on every side.</summary>
    public const float Inset = 9f;

    public static Lifebar Create(GameContent content)
    {
        var root = new SceneObject("Lifebar");
        var frame = root.AddComponent<HudSprite>();
        frame.Sprite = content.Sprite("lifebar_frame");
        frame.Anchor = Vector2.Zero;
        frame.Pivot = Vector2.Zero;
        frame.Offset = FrameOffset;
        frame.Size = FrameSize;
        frame.SortingOrder = HudOrder;

        var fill = new SceneObject("Fill", root.Transform).AddComponent<HudSprite>();
        fill.Sprite = content.Sprite("lifebar_fill");
        fill.Anchor = Vector2.Zero;
        fill.Pivot = Vector2.Zero;
        fill.Offset = FrameOffset + new Vector2(Inset);
        fill.Size = FrameSize - new Vector2(2f * Inset); // a full bar
        fill.SortingOrder = HudOrder + 1;

        var bar = root.AddComponent<Lifebar>();
        bar.fillImage = fill;
        return bar;
    }
}
