/*
 * Checks how Localization finds a text and switches language, using the JSON tables stored beside
 * the test binaries. The lookup falls back in steps: the chosen language, then English, then the
 * key itself. The table directory and the language are static settings, so the constructor points
 * at the shared tables before each test and one test redirects it to a folder of its own.
 */
using Zindral.Engine;
using Zindral.Engine.Testing;

namespace Zindral.Engine.Tests;

public class LocalizationTests : IDisposable
{
    private static readonly string Tables = Path.Combine(AppContext.BaseDirectory, "localization", "tables");
    private readonly EngineTestHost host = new();

    public LocalizationTests() => Localization.TablesDirectory = Tables;

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData("ru", "CHECK_CONNECTION", "Проверьте подключение к интернету")]
    [InlineData("en", "CHECK_CONNECTION", "Check your internet connection")]
    [InlineData("ru", "ONLY_ENGLISH", "Only in English")] // missing in Russian: the English text
    [InlineData("ru", "NO_SUCH_KEY", "NO_SUCH_KEY")] // missing everywhere: the key itself
    [InlineData("de", "Params/speed", "Speed")] // no German table: English
    public void TextsComeFromTheLanguageThenEnglishThenTheKey(string deviceLanguage, string key, string expected)
    {
        Device.Language = deviceLanguage;
        Assert.Equal(expected, Localization.Get(key));
    }

    [Fact]
    public void SwitchingLanguageAnnouncesItOnce()
    {
        Device.Language = "en";
        var changes = new List<string>();
        Localization.LanguageChanged += changes.Add;
        Assert.Equal("ru", Localization.SetLanguage("ru-RU"));
        // The code ru-RU was already reduced to ru, so this call changes nothing and raises no
        // event.
        Assert.Equal("ru", Localization.SetLanguage("ru"));
        Assert.Equal("Скорость", Localization.Get("Params/speed"));
        // Not a language name, so English is used. That is a real change from ru, which gives the
        // second and last entry in changes.
        Assert.Equal("en", Localization.SetLanguage("../../etc/passwd"));
        Assert.Equal(["ru", "en"], changes);
        Assert.Equal(["en", "ru"], Localization.AvailableLanguages());
    }

    [Fact]
    public void ABrokenTableIsLoggedAndFallsBackToEnglish()
    {
        var dir = Directory.CreateTempSubdirectory("zindral-loc-").FullName;
        try
        {
            // English must be present in the new folder, or there would be nothing to fall back
            // to.
            File.Copy(Path.Combine(Tables, "en.json"), Path.Combine(dir, "en.json"));
            // Cut off inside a string, so the JSON cannot be parsed although the key is there.
            File.WriteAllText(Path.Combine(dir, "ru.json"), "{\"CHECK_CONNECTION\": \"Провер");
            Localization.TablesDirectory = dir;
            Device.Language = "ru";
            Assert.Equal("Check your internet connection", Localization.Get("CHECK_CONNECTION"));
            Assert.True(host.Logged(LogLevel.Error, "ru.json"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
