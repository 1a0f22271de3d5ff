namespace Zindral.Game.Level;

/// <summary>The settings of a pickup.</summary>
public sealed class PickupData
{
    /// <summary>"Key", "Diamond", "Potion" or "Poison".</summary>
    public string type = "Diamond";
    public float value = 10;
    /// <summary>Particle effect shown when it is taken.</summary>
    public string effect = "";
}
