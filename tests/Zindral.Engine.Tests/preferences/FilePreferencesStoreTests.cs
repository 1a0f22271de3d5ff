/*
 * Checks that the file-backed preferences store gives back what it was given, keeps the old file
 * when a write fails, and copes with damaged input. A typical test writes through one store and
 * reads through a second one on the same path, so the answer has to come from disk and not from
 * the first store's memory. A temporary directory isolates each test's files, and the host
 * supplies the frames for the end-of-frame write and records the log messages that some tests look
 * for.
 */
using Zindral.Engine;
using Zindral.Engine.Testing;

namespace Zindral.Engine.Tests.Preferences;

public class FilePreferencesStoreTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly string dir = Directory.CreateTempSubdirectory("zindral-prefs-").FullName;
    /// <summary>
    /// The "zindral" folder does not exist at first. Tests that save without creating it also prove
    /// that the store makes the missing directory.
    /// </summary>
    private string PrefsPath => Path.Combine(dir, "zindral", "prefs.json");

    public void Dispose()
    {
        host.Dispose();
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>Fails after a number of bytes, as a crash or a full disk would in the middle of a write.</summary>
    private sealed class FailingStream(Stream inner, int failAfter) : Stream
    {
        private int written;
        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));
        public override void Write(ReadOnlySpan<byte> buffer)
        {
            // Passes on what still fits and then throws, so a partial write really reaches the
            // file. With failAfter 10 and a 60-byte buffer, 10 bytes go through and the exception
            // follows; a later non-empty write passes 0 bytes and throws again.
            var allowed = Math.Max(0, Math.Min(buffer.Length, failAfter - written));
            inner.Write(buffer[..allowed]);
            written += allowed;
            if (allowed < buffer.Length) throw new IOException("No space left on device");
        }
        public override void Flush() => inner.Flush();
        protected override void Dispose(bool disposing)
        {
            // Closes the underlying file, since an open handle could keep the half-written
            // temporary file from being deleted on some platforms.
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }

    /// <summary>
    /// The values are awkward for a text format: JSON has no number literal for NaN or infinity,
    /// and the sign of -0 is easily lost.
    /// </summary>
    [Theory]
    [InlineData(0.1f)]
    [InlineData(-0f)]
    [InlineData(float.MaxValue)]
    [InlineData(float.Epsilon)]
    [InlineData(float.NaN)]
    [InlineData(float.NegativeInfinity)]
    public void ValuesComeBackExactlyAndKeepTheirTypes(float f)
    {
        var store = new FilePreferencesStore(PrefsPath);
        store.SetInt("level", int.MinValue);
        store.SetFloat("volume", f);
        store.SetString("name", "Вася \"quoted\" \\ \u0001 ✓");
        store.SetInt("1", 1);
        store.SetFloat("1.0", 1f);
        Assert.True(store.TrySave());

        var again = new FilePreferencesStore(PrefsPath);
        Assert.Equal(int.MinValue, again.GetInt("level", 0));
        // Compares bits because -0f equals 0f under ordinary float equality, which would hide a
        // lost sign. The default 5f is none of the inputs, so a missing key fails too.
        Assert.Equal(BitConverter.SingleToInt32Bits(f), BitConverter.SingleToInt32Bits(again.GetFloat("volume", 5f)));
        Assert.Equal("Вася \"quoted\" \\ \u0001 ✓", again.GetString("name", ""));
        Assert.Equal(7f, again.GetFloat("1", 7f)); // an int is not a float
        Assert.Equal(7, again.GetInt("1.0", 7));
        Assert.Equal(-1, again.GetInt("missing", -1));
    }

    [Fact]
    public void ChangesAreWrittenAtTheEndOfTheFrameThroughPrefs()
    {
        Prefs.Store = new FilePreferencesStore(PrefsPath);
        Prefs.SetString("level_params_json", "{\"levelName\":\"a\"}");
        Assert.False(File.Exists(PrefsPath));
        host.Step();
        Assert.Equal("{\"levelName\":\"a\"}", new FilePreferencesStore(PrefsPath).GetString("level_params_json", ""));

        var written = File.GetLastWriteTimeUtc(PrefsPath);
        // Moves the timestamp back an hour so that a needless rewrite shows up even where file
        // times are coarse.
        File.SetLastWriteTimeUtc(PrefsPath, written.AddHours(-1));
        host.Step(3); // nothing changed: nothing written
        Assert.Equal(written.AddHours(-1), File.GetLastWriteTimeUtc(PrefsPath));
        Prefs.DeleteKey("level_params_json");
        host.Step();
        Assert.False(new FilePreferencesStore(PrefsPath).HasKey("level_params_json"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(10)]
    [InlineData(60)]
    public void AWriteThatFailsPartWayLeavesTheOldFileWhole(int failAfterBytes)
    {
        var store = new FilePreferencesStore(PrefsPath);
        store.SetString("name", "old");
        store.Save();
        var before = File.ReadAllBytes(PrefsPath);

        // 500 characters make the new content longer than the largest limit of 60 bytes, so the
        // write fails in each case.
        store.SetString("name", new string('n', 500));
        store.OpenTempFile = p => new FailingStream(File.Create(p), failAfterBytes);
        Assert.False(store.TrySave());

        Assert.Equal(before, File.ReadAllBytes(PrefsPath));
        // The partial temporary file must be gone as well; the old preferences file is the sole
        // file left in the folder.
        Assert.Equal(["prefs.json"], Directory.GetFiles(Path.GetDirectoryName(PrefsPath)!).Select(Path.GetFileName));
        // A failed save keeps the change pending, which is what lets the second TrySave below
        // write it.
        Assert.True(store.HasUnsavedChanges);
        Assert.True(host.Logged(LogLevel.Error, "No space left"));

        store.OpenTempFile = null;
        Assert.True(store.TrySave());
        Assert.Equal(500, new FilePreferencesStore(PrefsPath).GetString("name", "").Length);
    }

    /// <summary>
    /// The cases are JSON cut off before its last two braces, text that is not JSON, a root that is
    /// not an object, and an object without "values".
    /// </summary>
    [Theory]
    [InlineData("{\"format\":1,\"values\":{\"a\":{\"int\":1}")]
    [InlineData("\u0000\u0001garbage")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"format\":1}")]
    public void ACorruptFileReadsAsEmptyAndIsKeptUntilTheNextWrite(string content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PrefsPath)!);
        File.WriteAllText(PrefsPath, content);

        var store = new FilePreferencesStore(PrefsPath);
        // In the truncated case the entry for "a" is itself intact, yet nothing is salvaged from a
        // file that does not parse.
        Assert.False(store.HasKey("a"));
        Assert.True(host.Logged(LogLevel.Warning, "not a valid preferences file"));
        Assert.Equal(content, File.ReadAllText(PrefsPath)); // reading never rewrites

        store.SetInt("b", 2);
        Assert.True(store.TrySave());
        // The unreadable content ends up beside the new file under the extra extension, so the
        // first save does not destroy it.
        Assert.Equal(content, File.ReadAllText(PrefsPath + ".corrupt"));
        Assert.Equal(2, new FilePreferencesStore(PrefsPath).GetInt("b", 0));
    }

    [Fact]
    public void MalformedEntriesAreSkippedAndTheRestIsKept()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PrefsPath)!);
        // "big" exceeds the int maximum of 2147483647, "two" claims two types at once, and "str"
        // holds a number where a string belongs. "Infinity" as a string is a valid float entry.
        File.WriteAllText(PrefsPath, """
            {"format":1,"values":{"ok":{"int":4},"big":{"int":3000000000},"two":{"int":1,"float":2},"str":{"string":5},"f":{"float":"Infinity"}}}
            """);
        var store = new FilePreferencesStore(PrefsPath);
        Assert.Equal(4, store.GetInt("ok", 0));
        Assert.False(store.HasKey("big"));
        Assert.False(store.HasKey("two"));
        Assert.False(store.HasKey("str"));
        Assert.Equal(float.PositiveInfinity, store.GetFloat("f", 0f));
    }

    [Fact]
    public void TheDefaultFileLivesInTheConfigDirectory()
    {
        AppDirectories.Config = Path.Combine(dir, "zindral");
        try
        {
            Assert.Equal(PrefsPath, FilePreferencesStore.DefaultPath);
            var store = new FilePreferencesStore();
            store.SetInt("x", 1);
            store.Save();
            Assert.True(File.Exists(PrefsPath));
        }
        finally
        {
            // The directory setting is static, so it must be put back even if an assertion throws,
            // or later tests would use a deleted folder.
            AppDirectories.ResetToDefaults();
        }
    }
}
