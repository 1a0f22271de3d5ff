using Zindral.Engine;

namespace Zindral.Game.Level;

/// <summary>A weapon effect shown while a character casts; the one kind is "LightningStrike".</summary>
public sealed class EffectTemplate
{
    public string name = "";
    public string kind = "LightningStrike";
    public float strikeHeight = 6;
    public int controlPoints = 2;
    public float patternChangeInterval = 0.05f;
    public float strikeWidth = 1;
    public bool changeBackgroundColor = true;
    public Color backgroundColor = Color.Black;
    /// <summary>Sprite stretched along the line's segments, its width in world units and tint.</summary>
    public string lineSprite = "";
    public float lineWidth = 0.25f;
    public Color lineColor = Color.White;
    /// <summary>Sprite drawn where the strike lands; empty for none.</summary>
    public string impactSprite = "";
}
