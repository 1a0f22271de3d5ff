/*
 * Checks that each sound the game binds has a generated file, and that each file in SoundBank is
 * fit to play. The binding test reads sounds.json from the fixture's directory; the quality test
 * decodes one WAV file per case and measures its samples. Both only read the shared output.
 */
using System.Text.Json;
using Zindral.Tools.Assets;

namespace Zindral.Tools.Tests.Assets;

public sealed class SoundTests(GeneratedAssets generated) : IClassFixture<GeneratedAssets>
{
    /// <summary>Every audio source of the game's sound controller, the menu click and both music switches.</summary>
    public static readonly string[] Bindings =
    [
        "jumpSound", "doubleJumpSound", "longJumpSound", "attackSound", "quickAttackSound", "throwSound", "castSound",
        "bowCrackSound", "bowReleaseSound", "coinSound", "potionSound", "keySound", "winSound", "woodCrackSound",
        "glassCrackSound", "explosionSound", "metalSound", "laserLoopSound", "fireLoopSound", "clickSound", "music_menu", "music_game",
    ];

    /// <summary>
    /// One theory case per SoundBank entry, so a new sound is tested without a change here.
    /// </summary>
    public static TheoryData<string> Files => new(SoundBank.All.Select(e => e.File));

    [Fact]
    public void EverySoundSourceHasAClip()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(generated.PathOf("sounds.json")));
        var bindings = doc.RootElement.GetProperty("bindings");
        foreach (var b in Bindings)
        {
            Assert.True(bindings.TryGetProperty(b, out var file), $"no clip for {b}");
            Assert.True(File.Exists(generated.PathOf("sounds/" + file.GetString())));
        }
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void SoundIsAudibleClickFreeAndOfSensibleLength(string file)
    {
        var clip = WavReader.Decode(File.ReadAllBytes(generated.PathOf("sounds/" + file)));
        Assert.Equal(Synth.Rate, clip.Rate);
        Assert.Equal(1, clip.Channels);
        var music = file.StartsWith("music_");
        // Music must last 8 to 30 seconds, other sounds 0.03 to 3.
        Assert.InRange(clip.Seconds, music ? 8 : 0.03, music ? 30 : 3);

        double peak = 0, sum = 0;
        // Gathers the peak and the sum of squares for the root mean square. The peak alone would
        // pass a lone spike: one sample of 0.5 among 10,000 silent ones has an RMS of 0.005 and
        // fails the 0.02 limit.
        foreach (var s in clip.Samples) { peak = Math.Max(peak, Math.Abs(s)); sum += s * s; }
        Assert.True(peak > 0.3, $"{file}: peak {peak:F3} is too quiet");
        Assert.True(Math.Sqrt(sum / clip.Samples.Length) > 0.02, $"{file} is nearly silent");

        // A clip that starts or stops at full swing clicks: it must begin and end at zero and fade in and out.
        Assert.True(Math.Abs(clip.Samples[0]) < 0.01 && Math.Abs(clip.Samples[^1]) < 0.01, $"{file} starts or ends away from zero");
        for (var i = 0; i < 5; i++)
        {
            Assert.True(Math.Abs(clip.Samples[i]) < 0.1, $"{file} starts at full swing");
            // ^(i + 1) counts from the end, so i = 0 is the last sample.
            Assert.True(Math.Abs(clip.Samples[^(i + 1)]) < 0.1, $"{file} stops at full swing");
        }
    }
}
