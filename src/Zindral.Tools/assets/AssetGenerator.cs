using System.Security.Cryptography;

namespace Zindral.Tools.Assets;

/// <summary>
/// Draws every sprite and synthesizes every sound of the game and writes them, with the atlas,
/// rig, clip and sound descriptions and a manifest, under an assets directory. The output depends
/// on nothing but this code: every run writes the same bytes.
/// </summary>
public static class AssetGenerator
{
    public const string ManifestFile = "manifest.json";
    public const int Version = 1;

    /// <summary>Everything the generator makes, as (path under assets, bytes), in a fixed order.</summary>
    public static List<(string Path, byte[] Bytes)> Build()
    {
        var book = new ArtBook();
        TerrainArt.Draw(book);
        var rigs = CharacterArt.Draw(book);
        ObjectArt.Draw(book);
        EffectArt.Draw(book);
        UiArt.Draw(book);
        SceneryArt.Draw(book, UiArt.Atlas);

        var (files, atlas) = AtlasWriter.Build(book);
        files.Add(("atlas.json", Utf8(JsonOut.Write(atlas))));
        files.AddRange(IconArt.Build(book));
        files.Add(("rigs.json", Utf8(JsonOut.Write(ContentWriter.Rigs(rigs)))));
        var clips = HumanoidClips.Build().Concat(ObjectClips.Build()).ToList();
        files.Add(("clips.json", Utf8(JsonOut.Write(ContentWriter.Clips(clips, Controllers.Build())))));
        files.AddRange(Sounds());
        return files;
    }

    /// <summary>Every WAV file under sounds/ and sounds.json: each clip's loop flag, volume and length, and which audio source plays it.</summary>
    private static List<(string Path, byte[] Bytes)> Sounds()
    {
        var files = new List<(string, byte[])>();
        var list = new List<object?>();
        var bindings = new JObj();
        foreach (var e in SoundBank.All)
        {
            var samples = e.Make();
            files.Add(("sounds/" + e.File, WavWriter.Encode(samples)));
            list.Add(new JObj().Set("file", e.File).Set("loop", e.Loop).Set("volume", e.Volume).Set("seconds", (double)samples.Length / Synth.Rate));
            if (e.Binding.Length > 0) bindings.Set(e.Binding, e.File);
        }
        files.Add(("sounds.json", Utf8(JsonOut.Write(new JObj().Set("directory", "sounds").Set("clips", list).Set("bindings", bindings)))));
        return files;
    }

    /// <summary>Writes the generated files into <paramref name="outDir"/> and returns their paths.</summary>
    public static IReadOnlyList<string> Generate(string outDir)
    {
        var files = Build();
        var previous = ReadManifestFiles(Path.Combine(outDir, ManifestFile));
        var entries = new List<object?>();
        foreach (var (path, bytes) in files)
        {
            var full = Path.Combine(outDir, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllBytes(full, bytes);
            entries.Add(new JObj().Set("path", path).Set("bytes", bytes.Length).Set("sha256", Convert.ToHexStringLower(SHA256.HashData(bytes))));
        }
        // Files an earlier run made that this one no longer makes are removed; nothing else is touched.
        foreach (var old in previous)
            if (!files.Exists(f => f.Path == old) && IsGeneratedPlace(old))
                File.Delete(Path.Combine(outDir, old));

        var manifest = new JObj()
            .Set("generator", "zindral-tools assets generate")
            .Set("version", Version)
            .Set("files", entries);
        File.WriteAllBytes(Path.Combine(outDir, ManifestFile), Utf8(JsonOut.Write(manifest)));
        return [.. files.Select(f => f.Path), ManifestFile];
    }

    private static List<string> ReadManifestFiles(string manifestPath)
    {
        var list = new List<string>();
        if (!File.Exists(manifestPath)) return list;
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(manifestPath));
            foreach (var f in doc.RootElement.GetProperty("files").EnumerateArray())
                if (f.TryGetProperty("path", out var p) && p.GetString() is { } s) list.Add(s);
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException or KeyNotFoundException)
        {
            // A damaged manifest only means stale files are not cleaned up.
        }
        return list;
    }

    private static readonly string[] GeneratedDirs = ["textures", "sounds", "icons"];
    private static readonly string[] GeneratedFiles = ["atlas.json", "rigs.json", "clips.json", "sounds.json"];

    /// <summary>Only the places the generator writes to: a manifest naming anything else (the catalog, levels, a path outside) is ignored.</summary>
    private static bool IsGeneratedPlace(string path)
    {
        if (Path.IsPathRooted(path)) return false;
        var parts = path.Split('/', '\\');
        if (parts.Contains("..") || parts.Contains(".") || parts.Contains("")) return false;
        return parts.Length == 1 ? GeneratedFiles.Contains(parts[0]) : GeneratedDirs.Contains(parts[0]);
    }

    internal static byte[] Utf8(string s) => new System.Text.UTF8Encoding(false).GetBytes(s);
}
