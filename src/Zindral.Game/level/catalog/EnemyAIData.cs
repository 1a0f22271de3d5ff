namespace Zindral.Game.Level;

/// <summary>The settings of an enemy brain.</summary>
public sealed class EnemyAIData
{
    /// <summary>"Melee", "Shootable" or "Throwable".</summary>
    public string type = "Melee";
    public float viewDistance = 50;
    public float feelDistance = 2;
    public float meleeDistance = 0.6f;
    public float attackRate = 1;
    /// <summary>Layers the line of sight can hit: the player's and those that block sight.</summary>
    public List<string> viewMask = ["Player", "Ground"];
}
