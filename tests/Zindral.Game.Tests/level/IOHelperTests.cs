/*
 * Checks how IOHelper builds level paths, finds files by name and extension, and removes the
 * temporary level. IOHelper.LevelsDirectory is static, so each test points it at its own temporary
 * directory and puts the old value back afterwards.
 */
using Zindral.Game.Level;

namespace Zindral.Game.Tests.Level;

public class IOHelperTests : IDisposable
{
    private readonly TempDirectory dir = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this captures the directory before it
    /// is redirected.
    /// </summary>
    private readonly string previous = IOHelper.LevelsDirectory;

    public IOHelperTests() => IOHelper.LevelsDirectory = dir.Path;

    public void Dispose()
    {
        IOHelper.LevelsDirectory = previous;
        dir.Dispose();
    }

    [Fact]
    public void LevelsDirectoryEndsWithASeparatorSoNamesAreConcatenated()
    {
        // The directory was set without a trailing separator, yet it reads back with one.
        Assert.Equal(dir.Path + "/", IOHelper.LevelsDirectory);
        Assert.Equal(dir.Path + "/my level.lvl", IOHelper.GetLevelPath("my level"));
        Assert.EndsWith("/zindral/levels/", IOHelper.DefaultLevelsDirectory());
    }

    /// <summary>
    /// A null extension selects the overload that accepts .lvl or .txt. With a named extension only
    /// that one counts, so a.txt is not found as .lvl.
    /// </summary>
    [Theory]
    [InlineData(new[] { "a.txt" }, "a", null, true)]
    [InlineData(new[] { "a.txt" }, "a", ".lvl", false)]
    [InlineData(new[] { "a.txt" }, "a", ".txt", true)]
    [InlineData(new[] { "a.lvl" }, "a", null, true)]
    [InlineData(new[] { "b.lvl" }, "a", null, false)]
    public void LevelFileExistsUnderEitherExtensionUnlessOneIsNamed(string[] files, string name, string? extension, bool expected)
    {
        foreach (var f in files) File.WriteAllText(dir.File(f), "");
        var exists = extension is null ? IOHelper.IsLevelFileExists(name) : IOHelper.IsLevelFileExists(name, extension);
        Assert.Equal(expected, exists);
    }

    [Fact]
    public void RemoveTempFileDeletesOnlyTheCurrentFormatTempLevel()
    {
        File.WriteAllText(dir.File("temp_level.lvl"), "");
        File.WriteAllText(dir.File("temp_level.txt"), "");
        Assert.True(IOHelper.IsTempFileExists(".lvl"));

        IOHelper.RemoveTempFile();
        Assert.False(IOHelper.IsTempFileExists(".lvl"));
        Assert.True(IOHelper.IsTempFileExists(".txt"));
        Assert.True(IOHelper.IsTempFileExists());

        // Nothing is left to delete now, and both calls must return without throwing.
        IOHelper.RemoveTempFile();
        IOHelper.RemoveLevelFile("never-there", ".lvl");
    }
}
