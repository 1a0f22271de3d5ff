namespace Zindral.Desktop.Play;

/// <summary>Why a level read for play can't be played once the game scene has tried to load it.</summary>
public enum PlayLevelProblem
{
    None,
    /// <summary>The level names content this version does not have, or its objects can't be placed.</summary>
    NotLoaded,
    NoPlayer,
}
