/*
 * Tests the frame-driven HTTP transfers and the existence check against a local file server,
 * logged in as user 42. The Upload and Download helpers start a transfer and return its Reports at
 * once; the test then runs frames until a final status arrives and inspects reports, files and
 * log. The server is shared by the tests of this class, so they use different level names on it.
 */
using System.Security.Cryptography;
using Zindral.Engine;
using Zindral.Game.Online;
using static Zindral.Game.Online.TransferState.Status;

namespace Zindral.Game.Tests.Online;

public class WorkFTPHttpTests(LocalFileServer server) : OnlineSceneTestBase(server.Settings, server.TokenFor(42)), IClassFixture<LocalFileServer>
{
    /// <summary>
    /// The routine runs its first step inside StartRoutine, so the first report is already in Seen
    /// when this returns.
    /// </summary>
    private Reports Upload(string levelName)
    {
        var reports = new Reports();
        Work.StartRoutine(Work.Upload(levelName, reports.Report));
        return reports;
    }

    /// <summary>
    /// Passing a report callback selects the download that runs over frames; without one the call
    /// blocks.
    /// </summary>
    private Reports Download(string path, string localPath)
    {
        var reports = new Reports();
        Work.DownloadFile(path, localPath, reports.Report);
        return reports;
    }

    [Fact]
    public void AnUploadedLevelComesBackByDownloadWithReportsEveryFrameOnOneState()
    {
        var level = LevelBytes("{\"level\":\"castle\"}");
        File.WriteAllBytes(LevelsDirectory + "Castle.lvl", level);

        // Taken before the start, so that the first report can be shown to belong to the same
        // frame.
        var frame = Time.FrameCount;
        var up = Upload("Castle");
        Assert.Equal((Working, frame), (up.Seen[0].status, up.Seen[0].frame)); // in the step that sends
        RunFramesUntil(() => up.Finished);
        Assert.Equal(Completed, up.Last);
        Assert.True(up.SameStateEachTime);
        Assert.All(up.Seen.SkipLast(1), r => Assert.Equal(Working, r.status));
        Assert.Equal(up.Seen[^2].progress, up.Seen[^1].progress); // the last report keeps the last progress
        Assert.Contains("CHECK: " + LevelsDirectory + "Castle.lvl True", LogLines);
        Assert.Equal(level, File.ReadAllBytes(Path.Combine(server.LevelsDirectory, "42_Castle.lvl")));

        // The local path has no extension; the download adds .lvl, as the final comparison shows.
        var down = Download("42_Castle.txt", LevelsDirectory + "temp_level");
        Assert.Equal(Working, down.Seen[0].status);
        RunFramesUntil(() => down.Finished);
        Assert.Equal(Completed, down.Last);
        Assert.True(down.SameStateEachTime);
        Assert.Equal(level, File.ReadAllBytes(LevelsDirectory + "temp_level.lvl"));
    }

    [Fact]
    public void UploadingTheSameLevelAgainReplacesTheServersFile()
    {
        File.WriteAllBytes(LevelsDirectory + "Tower.lvl", LevelBytes("first"));
        var first = Upload("Tower");
        RunFramesUntil(() => first.Finished);
        // The two contents differ in length, so leftovers of the first upload or a skipped second
        // one would fail the byte comparison.
        var second = LevelBytes("second, longer than the first");
        File.WriteAllBytes(LevelsDirectory + "Tower.lvl", second);
        var again = Upload("Tower");
        RunFramesUntil(() => again.Finished);

        Assert.Equal((Completed, Completed), (first.Last, again.Last));
        Assert.Equal(second, File.ReadAllBytes(Path.Combine(server.LevelsDirectory, "42_Tower.lvl")));
    }

    [Fact]
    public void ABigDownloadReportsRisingProgressFrameByFrame()
    {
        // Four megabytes give the transfer time to be seen partway, which the check for progress
        // strictly between 0 and 1 needs.
        var big = RandomNumberGenerator.GetBytes(4 * 1024 * 1024);
        File.WriteAllBytes(Path.Combine(server.LevelsDirectory, "42_Big.lvl"), big);
        var down = Download("42_Big.txt", LevelsDirectory + "big");
        RunFramesUntil(() => down.Finished);

        Assert.Equal(Completed, down.Last);
        var frames = down.Seen.Select(r => r.frame).ToList();
        // If the first report came in frame 7 and there were three, the frames must be 7, 8, 9: a
        // gap or a double report breaks the match.
        Assert.Equal(Enumerable.Range(frames[0], frames.Count), frames); // one report in each frame
        Assert.Contains(down.Seen, r => r.progress is > 0f and < 1f);
        var progress = down.Seen.Select(r => r.progress).ToList();
        // Sorting leaves a rising list unchanged; equal neighbours are allowed, since a frame may
        // bring no new data.
        Assert.Equal(progress.OrderBy(p => p), progress);
        Assert.InRange(progress[^1], 0f, 1f);
        Assert.Equal(big, File.ReadAllBytes(LevelsDirectory + "big.lvl"));
    }

    [Fact]
    public void ADownloadOfAMissingFileEndsInErrorWithTheLogLineAndLeavesTheLocalFileAlone()
    {
        File.WriteAllBytes(LevelsDirectory + "temp_level.lvl", [1, 2, 3]);
        var down = Download("42_Nowhere.txt", LevelsDirectory + "temp_level");
        RunFramesUntil(() => down.Finished);

        Assert.Equal(Error, down.Last);
        // The logged address ends in .lvl although .txt was requested, so it shows the address
        // really used.
        Assert.Contains(LogLines, l => l.StartsWith("UPLOAD ERROR: ") && l.Contains("404") && l.EndsWith(" url: " + server.Endpoints.LevelsNewUrl + "42_Nowhere.lvl"));
        Assert.Equal([1, 2, 3], File.ReadAllBytes(LevelsDirectory + "temp_level.lvl"));
    }

    [Fact]
    public void ALevelFileThatCanNotBeReadEndsTheUploadWithOneErrorReport()
    {
        var up = Upload("Missing");
        // No frame has run yet: the unreadable file is reported during the start itself, and the
        // steps below show that nothing follows.
        Assert.Equal([Error], up.Seen.Select(r => r.status));
        Step(3);
        Assert.Single(up.Seen);
        Assert.Contains("CHECK: " + LevelsDirectory + "Missing.lvl False", LogLines);
    }

    [Fact]
    public void AnUploadTheServerRefusesEndsInError()
    {
        // This file can be read, so the upload is really sent and the error comes from the
        // server's answer.
        File.WriteAllText(LevelsDirectory + "Plain.lvl", "not a gzip stream");
        var up = Upload("Plain");
        RunFramesUntil(() => up.Finished);
        Assert.Equal(Error, up.Last);
        Assert.False(File.Exists(Path.Combine(server.LevelsDirectory, "42_Plain.lvl")));
    }

    [Fact]
    public void TheExistenceCheckAsksForTheTextFileByHead()
    {
        File.WriteAllText(Path.Combine(server.LevelsDirectory, "42_Old.txt"), "old");
        var results = new List<(string path, bool exists)>();
        // Each check finishes before the next begins, which keeps the results in request order.
        // The name without an extension must find the same text file.
        foreach (var path in new[] { "42_Old.txt", "42_Old", "42_Gone.txt" })
        {
            var done = false;
            Work.StartRoutine(Work.CheckTxtFileExists(path, exists => { results.Add((path, exists)); done = true; }));
            RunFramesUntil(() => done);
        }
        Assert.Equal([("42_Old.txt", true), ("42_Old", true), ("42_Gone.txt", false)], results);

        var calls = 0;
        Work.StartRoutine(Work.CheckTxtFileExists("", _ => calls++));
        // The weights tell the cases apart: a call for the empty path adds 1, true for null adds
        // 10 and false adds 100. Exactly 100 therefore means one call, with false.
        Work.StartRoutine(Work.CheckTxtFileExists(null!, exists => calls += exists ? 10 : 100));
        Step(3);
        Assert.Equal(100, calls); // empty: no call; no path at all: false
    }

    [Fact]
    public void TransfersOfAnObjectThatIsDestroyedStopWithoutALastReport()
    {
        File.WriteAllBytes(Path.Combine(server.LevelsDirectory, "42_Huge.lvl"), RandomNumberGenerator.GetBytes(8 * 1024 * 1024));
        var down = Download("42_Huge.txt", LevelsDirectory + "huge");
        // Destroyed before any further frame runs, so the transfer is still open. The sleep gives
        // background work real time to finish, and the later steps would deliver a late report if
        // there were one.
        SceneObject.Destroy(Work.SceneObject);
        Step(20);
        Thread.Sleep(200);
        Step(5);
        Assert.All(down.Seen, r => Assert.Equal(Working, r.status));
        Assert.False(File.Exists(LevelsDirectory + "huge.lvl"));
    }
}
