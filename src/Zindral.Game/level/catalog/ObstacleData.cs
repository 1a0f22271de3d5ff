namespace Zindral.Game.Level;

/// <summary>The settings of a hazard.</summary>
public sealed class ObstacleData
{
    /// <summary>"Static", "Flamer", "Laser" or "Fireball".</summary>
    public string type = "Static";
    public int damage = 100;
    public float animationDelay = 3;
    public float fadeTime = 0.3f;
    public float moveDistance = 3;
    public float moveTime = 1;
}
