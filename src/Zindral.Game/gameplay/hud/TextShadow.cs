using Zindral.Engine;

namespace Zindral.Game.Gameplay;

/// <summary>A dark copy of a HUD text a few pixels below it, so that light text reads over a light sky.</summary>
public sealed class TextShadow : Component
{
    public TextRenderer? source;
    public float darkness = 0.75f;

    private TextRenderer? own;

    protected override void Awake() => own = GetComponent<TextRenderer>();

    protected override void LateUpdate()
    {
        if (source == null || own == null) return;
        own.Text = source.Text;
        own.Enabled = source.Enabled;
        own.Opacity = source.Opacity * darkness;
    }
}
