using Zindral.Engine;

namespace Zindral.Game.Level;

/// <summary>
/// The game mode and the level to play, handed from one scene to the next through the
/// preferences store (scenes share no memory).
/// </summary>
public static class GamePrefs
{
    public enum GameMode
    {
        /// <summary>A level from the levels directory.</summary>
        Local = 0,
        /// <summary>A level from the level file server.</summary>
        Online = 1,
        /// <summary>A level chosen by the multiplayer room.</summary>
        Multiplayer = 2,
    }

    public static GameMode GetMode() => (GameMode)Prefs.GetInt(PrefsKeys.GameMode, (int)GameMode.Local);

    public static void SetMode(GameMode mode) => Prefs.SetInt(PrefsKeys.GameMode, (int)mode);

    /// <summary>
    /// The stored level parameters, or null when none are stored. A stored text that is not valid
    /// level parameters also gives null (logged), so a damaged preference cannot stop a scene.
    /// </summary>
    public static LevelParams? GetLevelParams()
    {
        var json = Prefs.GetString(PrefsKeys.LevelParamsJson, "");
        if (json.Length == 0) return null;
        if (LevelParams.TryFromJSON(json, out var result)) return result;
        Log.Warning($"ignoring stored level parameters that cannot be read: {json}");
        return null;
    }

    /// <summary>Stores the text unchanged: the JSON of a record, the room's text, or "" to clear.</summary>
    public static void SetLevelParams(string json) => Prefs.SetString(PrefsKeys.LevelParamsJson, json ?? "");

    public static void SetJustPlayed(bool justPlayed) => Prefs.SetInt(PrefsKeys.JustPlayed, justPlayed ? 1 : 0);

    public static bool IsJustPlayed() => Prefs.GetInt(PrefsKeys.JustPlayed, 0) == 1;
}
