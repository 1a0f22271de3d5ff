namespace Zindral.Game.Gameplay;

/// <summary>
/// How this run builds the game scene, from the environment: ZINDRAL_TOUCH_CONTROLS ("1", "true",
/// "yes" or "on") shows the on-screen controls and drives the player with them; ZINDRAL_PLAY_LEVEL
/// names a level file that the desktop host reads once and every game scene plays in local mode
/// (as "zindral play FILE" does).
/// </summary>
public sealed record GameSceneSettings
{
    public const string TouchControlsVariable = "ZINDRAL_TOUCH_CONTROLS";
    public const string PlayLevelVariable = "ZINDRAL_PLAY_LEVEL";

    public bool TouchControls { get; init; }
    /// <summary>A level file to play, or empty to play what the preferences name.</summary>
    public string PlayLevel { get; init; } = "";

    public static GameSceneSettings FromEnvironment(Func<string, string?> environment) => new()
    {
        TouchControls = IsOn(environment(TouchControlsVariable)),
        PlayLevel = environment(PlayLevelVariable) ?? "",
    };

    private static bool IsOn(string? value) =>
        value != null && (value.Trim() is "1" || value.Trim().Equals("true", StringComparison.OrdinalIgnoreCase)
            || value.Trim().Equals("yes", StringComparison.OrdinalIgnoreCase) || value.Trim().Equals("on", StringComparison.OrdinalIgnoreCase));
}
