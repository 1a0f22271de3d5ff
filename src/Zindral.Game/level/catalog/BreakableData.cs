namespace Zindral.Game.Level;

/// <summary>The settings of a breakable object or a chest.</summary>
public sealed class BreakableData
{
    /// <summary>"Glass", "Wood", "Metal" or "Explodable".</summary>
    public string surfMaterial = "Wood";
    public float breakDelay;
    /// <summary>Particle effect shown during the fuse; empty for none.</summary>
    public string delayEffect = "";
    public bool explodeOnFall;
    public bool breakable = true;
    public bool isChest;
    /// <summary>Particle effect (debris or explosion) shown when it breaks or opens.</summary>
    public string explosion = "";
    public float soundDelay = 0.5f;
}
