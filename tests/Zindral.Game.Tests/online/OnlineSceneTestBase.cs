using System.IO.Compression;
using Zindral.Engine;
using Zindral.Engine.Testing;
using Zindral.Game.Level;
using Zindral.Game.Online;

namespace Zindral.Game.Tests.Online;

/// <summary>
/// A fresh engine with one scene holding the catalog controller (user 42 logged in) and a
/// <see cref="WorkFTP"/>, a temporary levels directory, and the engine log collected.
/// </summary>
public abstract class OnlineSceneTestBase : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);
    private readonly string previousLevels = IOHelper.LevelsDirectory;
    private readonly EngineTestHost host = new();

    /// <param name="sessionToken">The catalog session of user 42 on the server, which uploads need.</param>
    protected OnlineSceneTestBase(OnlineSettings settings, string sessionToken = "")
    {
        Prefs.SetInt(PrefsKeys.UserId, 42);
        Prefs.SetString(PrefsKeys.SessionToken, sessionToken);
        Directory.CreateDirectory(LevelsDirectory);
        IOHelper.LevelsDirectory = LevelsDirectory;
        var services = new SceneObject("Services");
        services.AddComponent<DatabaseController>();
        Work = new WorkFTP();
        Work.Configure(settings);
        services.AddComponent(Work);
    }

    protected string LevelsDirectory { get; } = Path.Combine(Path.GetTempPath(), "zindral-levels-" + Guid.NewGuid().ToString("N")) + "/";
    protected WorkFTP Work { get; }
    protected List<string> LogLines => host.LogLines.Select(l => l.Message).ToList();

    protected void Step(int frames = 1) => host.Step(frames);

    /// <summary>Runs frames until <paramref name="done"/> holds (real time passes between them).</summary>
    protected void RunFramesUntil(Func<bool> done)
    {
        if (!host.RunUntil(done, Patience)) throw new TimeoutException("the transfer did not finish");
    }

    /// <summary>Every report of a transfer, with the state as it was at that moment.</summary>
    protected sealed class Reports
    {
        public List<(TransferState.Status status, float progress, int frame)> Seen { get; } = new();
        public TransferState? State { get; private set; }
        public bool SameStateEachTime { get; private set; } = true;

        public void Report(TransferState state)
        {
            if (State != null && !ReferenceEquals(State, state)) SameStateEachTime = false;
            State = state;
            Seen.Add((state.status, state.progress, Time.FrameCount));
        }

        public bool Finished => Seen.Count > 0 && Seen[^1].status is TransferState.Status.Completed or TransferState.Status.Error;
        public TransferState.Status Last => Seen[^1].status;
    }

    protected static byte[] LevelBytes(string text)
    {
        var buffer = new MemoryStream();
        using (var gzip = new GZipStream(buffer, CompressionLevel.Fastest, leaveOpen: true))
            gzip.Write(System.Text.Encoding.UTF8.GetBytes(text));
        return buffer.ToArray();
    }

    public void Dispose()
    {
        host.Dispose();
        IOHelper.LevelsDirectory = previousLevels;
        if (Directory.Exists(LevelsDirectory)) Directory.Delete(LevelsDirectory, recursive: true);
    }
}
