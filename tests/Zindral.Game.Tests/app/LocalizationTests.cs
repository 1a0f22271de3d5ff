/*
 * Checks the shipped en and ru tables against the keys the game needs. Table reads one language's
 * JSON, RequiredKeys gathers keys from the list file and both catalogs, and the theory names those
 * that are missing or blank. The other test compares the two key sets in both directions, so an
 * extra key in either language fails too.
 */
using System.Text.Json;
using Zindral.Game.Level;

namespace Zindral.Game.Tests.App;

public sealed class LocalizationTests(ShippedContent shipped) : IClassFixture<ShippedContent>
{
    public static TheoryData<string> Languages => new() { "en", "ru" };

    private Dictionary<string, string> Table(string language)
    {
        var path = Path.Combine(shipped.Root, "localization", language + ".json");
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var table = new Dictionary<string, string>();
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            Assert.Equal(JsonValueKind.String, p.Value.ValueKind);
            // JsonDocument lists a repeated property each time it occurs, so a failed TryAdd is
            // what reveals a duplicate key.
            Assert.True(table.TryAdd(p.Name, p.Value.GetString()!), $"{language}: {p.Name} appears twice");
        }
        return table;
    }

    /// <summary>Keys the code looks up (the list file) and keys the catalog makes from its names.</summary>
    private IEnumerable<string> RequiredKeys()
    {
        foreach (var line in File.ReadAllLines(Path.Combine(shipped.Root, "localization", "required-keys.txt")))
            if (line.Trim() is { Length: > 0 } key && !key.StartsWith('#')) yield return key;
        yield return CatalogLoader.BlockDescriptionKey;
        foreach (var catalog in new[] { shipped.Catalog.Default, shipped.Catalog.Multiplayer })
            foreach (var cat in catalog.objectCategories)
            {
                yield return cat.name;
                foreach (var theme in cat.themes)
                {
                    // A theme's name is required only when its category has several themes.
                    if (cat.themes.Count > 1) yield return theme.name;
                    foreach (var t in theme.prefabs)
                    {
                        if (t.customizable is { } c)
                        {
                            // Titles are upper-cased without a prefix, while a value named "Speed"
                            // becomes "Params/SPEED".
                            yield return c.title.ToUpperInvariant();
                            foreach (var v in c.customValues) yield return "Params/" + v.name.ToUpperInvariant();
                        }
                        // The blocks category is recognised by its position in the list, not its
                        // name, and its description keys are skipped. Elsewhere the key is the
                        // category name, a slash and the description key.
                        if (t.metaData is { descriptionKey.Length: > 0 } m && catalog.objectCategories.IndexOf(cat) != ObjectContainer.BlocksCategory)
                            yield return cat.name + "/" + m.descriptionKey;
                    }
                }
            }
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void TableTranslatesEveryKeyTheGameUses(string language)
    {
        var table = Table(language);
        // Both catalogs can yield the same key, so Distinct keeps it from being reported twice.
        var missing = RequiredKeys().Distinct().Where(k => !table.TryGetValue(k, out var text) || string.IsNullOrWhiteSpace(text)).ToList();
        Assert.True(missing.Count == 0, $"{language}.json lacks: {string.Join(", ", missing)}");
    }

    [Fact]
    public void TablesHoldTheSameKeys()
    {
        var en = Table("en").Keys.ToHashSet();
        var ru = Table("ru").Keys.ToHashSet();
        Assert.Empty(en.Except(ru));
        Assert.Empty(ru.Except(en));
    }
}
