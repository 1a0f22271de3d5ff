/*
 * Checks what AssetGenerator.Generate promises about its output: equal bytes on each run, a
 * manifest that matches the files, and careful removal of stale ones. Tests that only read use the
 * fixture's shared directory; those that generate again do so in a temporary directory of their
 * own. The last test compares the generated file list with the project's assets directory.
 */
using System.Security.Cryptography;
using System.Text.Json;
using Zindral.Tools.Assets;

namespace Zindral.Tools.Tests.Assets;

public sealed class GeneratorTests(GeneratedAssets generated) : IClassFixture<GeneratedAssets>
{
    [Fact]
    public void RerunWritesIdenticalBytes()
    {
        var second = Directory.CreateTempSubdirectory("zindral-assets-rerun-").FullName;
        try
        {
            var written = AssetGenerator.Generate(second);
            // The returned lists must agree in order as well as content, so the generator can't
            // depend on directory or hash order.
            Assert.Equal(generated.Written, written);
            foreach (var path in written)
                Assert.True(File.ReadAllBytes(generated.PathOf(path)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(second, path))), $"{path} differs between runs");
        }
        finally
        {
            Directory.Delete(second, recursive: true);
        }
    }

    [Fact]
    public void ManifestListsEveryFileWithItsSizeAndHash()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(generated.PathOf(AssetGenerator.ManifestFile)));
        var listed = doc.RootElement.GetProperty("files").EnumerateArray().ToList();
        // One less than the written count, because the manifest is itself written but can't hold
        // its own hash.
        Assert.Equal(generated.Written.Count - 1, listed.Count);
        foreach (var f in listed)
        {
            var bytes = File.ReadAllBytes(generated.PathOf(f.GetProperty("path").GetString()!));
            Assert.Equal(bytes.Length, f.GetProperty("bytes").GetInt32());
            Assert.Equal(Convert.ToHexStringLower(SHA256.HashData(bytes)), f.GetProperty("sha256").GetString());
        }
    }

    [Fact]
    public void RegeneratingRemovesOnlyFilesAnEarlierRunMade()
    {
        var dir = Directory.CreateTempSubdirectory("zindral-assets-stale-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "textures"));
            // Named in the old manifest below but not produced by the current generator, which is
            // what marks it for deletion.
            File.WriteAllText(Path.Combine(dir, "textures", "retired.png"), "old art");
            // Although the old manifest lists this file, it must survive with its text intact:
            // being listed is not enough to be deleted or overwritten.
            File.WriteAllText(Path.Combine(dir, "catalog.json"), "{ \"kept\": true }");
            File.WriteAllText(Path.Combine(dir, "outside.txt"), "not ours");
            File.WriteAllText(Path.Combine(dir, AssetGenerator.ManifestFile),
                "{ \"files\": [ { \"path\": \"textures/retired.png\" }, { \"path\": \"../outside.txt\" }, { \"path\": \"catalog.json\" } ] }");

            AssetGenerator.Generate(dir);

            Assert.False(File.Exists(Path.Combine(dir, "textures", "retired.png")));
            Assert.Equal("{ \"kept\": true }", File.ReadAllText(Path.Combine(dir, "catalog.json")));
            Assert.True(File.Exists(Path.Combine(dir, "outside.txt")));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void CommittedAssetsHoldEveryGeneratedFile()
    {
        var root = AssetsDirectory.Default();
        // Tests presence only; a file with outdated content is not reported here.
        var missing = generated.Written.Where(p => !File.Exists(Path.Combine(root, p))).ToList();
        Assert.True(missing.Count == 0, "run `zindral-tools assets generate` and commit: missing " + string.Join(", ", missing));
    }
}
