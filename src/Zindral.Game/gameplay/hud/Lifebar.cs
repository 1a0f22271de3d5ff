using System.Numerics;
using Zindral.Engine;

namespace Zindral.Game.Gameplay;

/// <summary>
/// The player's life bar: a fill that shrinks from the right as health goes. At zero it empties and
/// stays empty, whatever comes, until it is enabled again (a revived player).
/// </summary>
public sealed class Lifebar : Component
{
    public static Lifebar? Instance { get; private set; }

    /// <summary>The horizontally filled picture; its size when the bar is first used is a full bar's.</summary>
    public HudSprite? fillImage;
    public bool barEnabled = true;
    public float maxLife = 0.01f;

    private Vector2 fullSize;
    private float fill = 1f;

    /// <summary>0 (empty) to 1 (full).</summary>
    public float FillAmount
    {
        get => fill;
        private set
        {
            fill = Math.Clamp(value, 0f, 1f);
            if (fillImage == null) return;
            // The picture's size when the bar is first used is the size of a full bar.
            if (fullSize == Vector2.Zero) fullSize = fillImage.PixelSize;
            fillImage.Size = new Vector2(fullSize.X * fill, fullSize.Y);
        }
    }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void Init(float life)
    {
        maxLife = life;
        FillAmount = 1f;
    }

    public void UpdateLife(float value)
    {
        if (!barEnabled) return;
        FillAmount = value / maxLife;
        if (value <= 0f) barEnabled = false;
    }

    public void SetBarEnabled(bool enabled) => barEnabled = enabled;
}
