/*
 * Checks the JSON form of LevelParams and the settings that GamePrefs keeps in the preferences
 * store. The JSON tests compare exact text, read it back and feed in malformed input. The
 * preference tests write through GamePrefs and then read the raw keys, which pins the stored names
 * and values. Prefs.Store is static, so the constructor swaps in an empty memory store for each
 * test and Dispose puts the earlier one back.
 */
using Zindral.Engine;
using Zindral.Game.Level;

namespace Zindral.Game.Tests.Level;

public class LevelParamsTests : IDisposable
{
    /// <summary>
    /// The field initializer runs before the constructor body, so this captures the store that was
    /// active before the swap.
    /// </summary>
    private readonly IPreferencesStore previous = Prefs.Store;

    public LevelParamsTests() => Prefs.Store = new MemoryPreferencesStore();

    public void Dispose() => Prefs.Store = previous;

    [Fact]
    public void JsonIsCompactWithMembersInOrder()
    {
        Assert.Equal("{\"levelName\":\"My level\",\"levelPath\":\"\",\"levelID\":0}", new LevelParams("My level").toJSON());
        // Empty carries the id -1, whereas a record built from a name alone gets 0.
        Assert.EndsWith(",\"levelID\":-1}", LevelParams.Empty.toJSON());
        Assert.Equal("{\"levelName\":\"a\",\"levelPath\":\"Levels/New/a_1.lvl\",\"levelID\":42}", new LevelParams("a", "Levels/New/a_1.lvl", 42).toJSON());
    }

    [Theory]
    [InlineData("q\"b\\s", "q\\\"b\\\\s")]
    [InlineData("\n\t\r\b\f", "\\n\\t\\r\\b\\f")]
    [InlineData("\u0001\u001f", "\\u0001\\u001f")]
    [InlineData("/ é ж \u2028", "/ é ж \u2028")]
    public void StringsUseTheStandardEscapesOnly(string name, string escaped)
    {
        var json = new LevelParams(name).toJSON();
        Assert.StartsWith("{\"levelName\":\"" + escaped + "\",", json);
        Assert.Equal(name, LevelParams.FromJSON(json).levelName);
    }

    [Theory]
    [InlineData("{\"levelID\":7,\"levelPath\":\"p\",\"levelName\":\"n\"}", "n", "p", 7)]
    [InlineData("{\"levelName\":\"n\",\"levelPath\":\"p\"}", "n", "p", 0)]
    [InlineData("{ \"other\" : [1, 2], \"levelName\" : \"n\" }", "n", "", 0)]
    [InlineData("{}", "", "", 0)]
    public void ReaderTakesMembersInAnyOrderAndDefaultsMissingOnes(string json, string name, string path, int id)
    {
        // Unknown members such as "other" are skipped, and a missing id becomes 0, not the -1 of
        // LevelParams.Empty.
        Assert.Equal(new LevelParams(name, path, id), LevelParams.FromJSON(json));
    }

    /// <summary>
    /// The rows cover text that is not JSON, a root that is no object, members of the wrong type
    /// and a missing closing brace. Numbers in quotes are not converted, and 1.5 is not rounded.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[1]")]
    [InlineData("{\"levelID\":1.5}")]
    [InlineData("{\"levelID\":\"3\"}")]
    [InlineData("{\"levelName\":5}")]
    [InlineData("{\"levelName\":\"a\"")]
    public void TextThatIsNoRecordFailsAsAFormatError(string json)
    {
        Assert.Throws<FormatException>(() => LevelParams.FromJSON(json));
        Assert.False(LevelParams.TryFromJSON(json, out _));
    }

    [Fact]
    public void NothingStoredMeansLocalModeAndNoLevel()
    {
        Assert.Equal(GamePrefs.GameMode.Local, GamePrefs.GetMode());
        Assert.Null(GamePrefs.GetLevelParams());
        Assert.False(GamePrefs.IsJustPlayed());
    }

    [Fact]
    public void ModeLevelAndJustPlayedAreStoredUnderTheirKeys()
    {
        GamePrefs.SetMode(GamePrefs.GameMode.Multiplayer);
        GamePrefs.SetLevelParams(new LevelParams("n", "p", 3).toJSON());
        GamePrefs.SetJustPlayed(true);

        // The raw reads matter because a renamed key or renumbered mode would still round-trip
        // through GamePrefs, yet lose settings already stored.
        Assert.Equal(2, Prefs.GetInt("game_mode"));
        Assert.Equal("{\"levelName\":\"n\",\"levelPath\":\"p\",\"levelID\":3}", Prefs.GetString("level_params_json"));
        Assert.Equal(1, Prefs.GetInt("just_played"));
        Assert.Equal(new LevelParams("n", "p", 3), GamePrefs.GetLevelParams());
        Assert.True(GamePrefs.IsJustPlayed());

        // Storing an empty string is how the current level is cleared.
        GamePrefs.SetLevelParams("");
        GamePrefs.SetJustPlayed(false);
        Assert.Null(GamePrefs.GetLevelParams());
        // The default of 5 shows that false is stored as 0 and does not remove the key.
        Assert.Equal(0, Prefs.GetInt("just_played", 5));
    }

    [Fact]
    public void DamagedStoredLevelParametersReadAsNone()
    {
        Prefs.SetString("level_params_json", "{\"levelName\":");
        // Broken stored text must not throw here, although LevelParams.FromJSON does for such
        // input.
        Assert.Null(GamePrefs.GetLevelParams());
    }

    [Fact]
    public void ThemeKeysOfDifferentCategoriesAreIndependent()
    {
        Prefs.SetInt(PrefsKeys.TempTheme(3), 1);
        Prefs.SetInt(PrefsKeys.TempTheme(12), 2);
        Assert.Equal(1, Prefs.GetInt("temp_theme_3"));
        Assert.Equal(2, Prefs.GetInt("temp_theme_12"));
    }
}
