/*
 * Drives the audio backend through IAudioBackend with clips written afresh for each test: a valid
 * three-second tone and a file that cannot be read as a wave. The static constructor picks the
 * driver before any instance exists; the constructor then redirects the asset root and the log,
 * writes the clips and creates the backend. Asset root and log sink are static, so Dispose has to
 * put the saved values back for later tests.
 */
using System.Runtime.InteropServices;
using System.Text;
using Zindral.Engine;

namespace Zindral.Desktop.Tests;

/// <summary>The sound backend over OpenAL's null driver: real voices, no speakers needed.</summary>
public class AudioBackendTests : IDisposable
{
    private readonly string originalRoot = AssetPaths.Root;
    private readonly Action<LogLevel, string> originalSink = Log.Sink;
    private readonly List<string> logged = new();
    private readonly DirectoryInfo assets = Directory.CreateTempSubdirectory("zindral-audio-test-");
    private readonly IAudioBackend backend;

    // OpenAL reads the native environment, which Environment.SetEnvironmentVariable leaves alone on Unix.
    static AudioBackendTests()
    {
        if (!OperatingSystem.IsWindows()) setenv("ALSOFT_DRIVERS", "null", 1);
    }

    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int setenv(string name, string value, int overwrite);

    public AudioBackendTests()
    {
        AssetPaths.Root = assets.FullName;
        // Redirected before the backend is created, so that messages from its creation are
        // captured as well.
        Log.Sink = (level, line) => logged.Add($"{level}: {line}");
        var sounds = Directory.CreateDirectory(Path.Combine(assets.FullName, MonoGameAudioBackend.SoundsFolder)).FullName;
        File.WriteAllBytes(Path.Combine(sounds, "tone.wav"), Wave(seconds: 3));
        // Has RIFF at byte 0 and WAVE at byte 8 like a real file, but no format or data chunk
        // follows, so a check of those two marks alone would accept it.
        File.WriteAllBytes(Path.Combine(sounds, "broken.wav"), Encoding.ASCII.GetBytes("RIFF....WAVEjunk that is not a wave file"));
        backend = MonoGameAudioBackend.CreateOrSilent();
    }

    [Fact]
    public void AVoicePlaysPausesResumesAndStops()
    {
        // CreateOrSilent can hand back another backend; the captured log then becomes the failure
        // message.
        Assert.True(backend is MonoGameAudioBackend, string.Join("\n", logged));
        var voice = backend.Play("tone", 0.5f, loop: false);

        Assert.NotEqual(0, voice);
        Assert.True(backend.IsPlaying(voice));
        backend.Pause(voice);
        Assert.False(backend.IsPlaying(voice));
        backend.Resume(voice);
        Assert.True(backend.IsPlaying(voice));
        backend.SetVolume(voice, 2f);
        backend.Stop(voice);
        Assert.False(backend.IsPlaying(voice));
    }

    [Fact]
    public void VoicesOfTheSameClipAreIndependent()
    {
        // The clip is named with its extension here and with its folder below, while the previous
        // test uses the bare name; all three must find the same file.
        var first = backend.Play("tone.wav", 1f, loop: true);
        var second = backend.Play("sounds/tone.wav", 1f, loop: false);

        backend.Stop(first);

        Assert.NotEqual(first, second);
        Assert.False(backend.IsPlaying(first));
        Assert.True(backend.IsPlaying(second));
    }

    [Theory]
    [InlineData("no-such-clip", "not found")]
    [InlineData("broken", "could not be read")]
    public void AClipThatCannotBePlayedPlaysNothingAndIsReportedOnce(string clip, string reason)
    {
        Assert.Equal(0, backend.Play(clip, 1f, loop: false));
        Assert.Equal(0, backend.Play(clip, 1f, loop: true));

        // Two plays of the same bad clip must leave one matching log line, so the failure has to
        // be remembered between calls.
        Assert.Single(logged, l => l.Contains(clip) && l.Contains(reason));
        Assert.False(backend.IsPlaying(0));
    }

    /// <summary>A 16-bit mono PCM wave of a quiet tone.</summary>
    private static byte[] Wave(float seconds, int rate = 22050)
    {
        // Three seconds at 22050 Hz give 66150 samples, or 132300 bytes of data; long enough for
        // an unlooped voice to be still playing when the assertions run.
        var samples = (int)(seconds * rate);
        using var data = new MemoryStream();
        using var w = new BinaryWriter(data);
        w.Write(Encoding.ASCII.GetBytes("RIFF"));
        // The RIFF size leaves out its own first 8 bytes: 4 for WAVE, 24 for the format chunk and
        // 8 for the data header make 36, plus the samples.
        w.Write(36 + samples * 2);
        w.Write(Encoding.ASCII.GetBytes("WAVEfmt "));
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(rate);
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write(Encoding.ASCII.GetBytes("data"));
        w.Write(samples * 2);
        for (var i = 0; i < samples; i++) w.Write((short)(MathF.Sin(i * 0.05f) * 2000));
        w.Flush();
        return data.ToArray();
    }

    public void Dispose()
    {
        (backend as IDisposable)?.Dispose();
        AssetPaths.Root = originalRoot;
        Log.Sink = originalSink;
        assets.Delete(recursive: true);
        GC.SuppressFinalize(this);
    }
}
