using System.Numerics;
using Zindral.Engine;

namespace Zindral.Game.Gameplay;

/// <summary>
/// The player's life bar in the top left corner of the screen: a frame and a fill that shrinks from
/// the right as health drops. Empty once the player died, until a revive shows it again.
/// </summary>
public sealed class Lifebar : Component
{
    public const int HudOrder = 110;
    public static readonly Vector2 FrameSize = new(240f, 40f);
    public static readonly Vector2 FrameOffset = new(24f, 24f);
    /// <summary>The fill sits this many pixels inside the frame on every side.</summary>
    public const float Inset = 9f;

    /// <summary>The life bar of the current scene (the last one created).</summary>
    public static Lifebar? Instance { get; private set; }

    public HudSprite? fillImage;
    public bool barEnabled = true;
    public float maxLife = 0.01f;

    /// <summary>0 (empty) to 1 (full).</summary>
    public float FillAmount { get; private set; } = 1f;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void Init(float life)
    {
        maxLife = life;
        SetFill(1f);
    }

    public void UpdateLife(float value)
    {
        if (!barEnabled) return;
        SetFill(value / maxLife);
        if (value <= 0f) barEnabled = false;
    }

    public void SetBarEnabled(bool enabled) => barEnabled = enabled;

    private void SetFill(float amount)
    {
        FillAmount = Math.Clamp(amount, 0f, 1f);
        if (fillImage == null) return;
        var full = FrameSize - new Vector2(2f * Inset);
        fillImage.Size = new Vector2(full.X * FillAmount, full.Y);
        fillImage.Enabled = FillAmount > 0f;
    }

    /// <summary>The bar of the game scene, drawn with the UI art.</summary>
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
        fill.SortingOrder = HudOrder + 1;

        var bar = root.AddComponent<Lifebar>();
        bar.fillImage = fill;
        bar.SetFill(1f);
        return bar;
    }
}
