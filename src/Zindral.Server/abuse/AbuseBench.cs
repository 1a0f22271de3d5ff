/*
 * Measures whether a server keeps serving one client while others load it. RunAsync walks the lazy
 * sequence from Attacks, starts a server for each chosen entry, runs its load in the background
 * and probes at a steady pace until the time is up. The load methods share one shape: they loop
 * until the token is cancelled, release what they hold and return a sentence that ends up in the
 * JSON line. Cancellation is their normal end, so they absorb it instead of throwing, because
 * RunAsync awaits them for that sentence.
 */
using System.Diagnostics;
using System.IO.Compression;
using System.Net.Sockets;
using System.Text.Json;
using LiteNetLib;
using Zindral.Net;
using static Zindral.Server.Abuse.FileDoorClients;

namespace Zindral.Server.Abuse;

/// <summary>
/// Runs each attack on the servers against a fresh `serve` process while a player keeps asking to
/// be served from an address of its own, and prints one JSON line per attack: whether every one of
/// the player's tries was served, and the server's memory before and after.
/// </summary>
public static class AbuseBench
{
    private static readonly TimeSpan ProbeInterval = TimeSpan.FromMilliseconds(250);

    /// <summary>
    /// Run is the load and returns the detail text once its token is cancelled. Player makes one
    /// probe and returns true if it was served; it is called repeatedly while Run is active.
    /// </summary>
    private sealed record Attack(string Name, Func<ServedServer, CancellationToken, Task<string>> Run, Func<ServedServer, Task<bool>> Player)
    {
        /// <summary>
        /// Runs once the server is up and before the first memory reading and the first probe, so
        /// files a probe depends on can be put in place here.
        /// </summary>
        public Action<ServedServer>? Setup { get; init; }
    }

    /// <summary>The names of the attacks, in the order they run (a literal: building the attacks makes their payloads).</summary>
    public static readonly IReadOnlyList<string> AttackNames =
    [
        "http-idle-connections", "ftp-idle-connections", "upload-while-download", "gzip-bombs", "ftp-password-guessing",
        "ftp-port-bounce", "room-table-flood", "unanswered-handshakes", "large-lobby",
    ];

    /// <summary>Runs every attack, or the one named <paramref name="only"/>; true when the player was served throughout each.</summary>
    public static async Task<bool> RunAsync(int seconds, int descriptorLimit, TextWriter output, string? only = null)
    {
        var allServed = true;
        // The sequence is lazy but sequential: a name that is skipped still costs the payloads
        // built ahead of it, so asking for "large-lobby" also builds the upload versions and the
        // bomb.
        foreach (var attack in Attacks())
        {
            if (only != null && attack.Name != only) continue;
            await using var server = await ServedServer.StartAsync(descriptorLimit);
            File.WriteAllBytes(Path.Combine(server.Root, "New", ProbeFile), ProbeBody);
            attack.Setup?.Invoke(server);
            var before = server.MemoryMiB();
            using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
            // Task.Run keeps any synchronous part of the load, such as creating many clients, from
            // delaying the first probe.
            var attacking = Task.Run(() => attack.Run(server, stop.Token));
            int tries = 0, served = 0;
            while (!stop.IsCancellationRequested)
            {
                // The delay starts before the probe, so the interval counts from start to start: a
                // 100 ms probe is followed by a 150 ms wait, while a 400 ms probe is followed by
                // the next one at once.
                var next = Task.Delay(ProbeInterval);
                tries++;
                if (await attack.Player(server)) served++;
                await next;
            }
            // Waits for the load to release its connections before memory is read again. An
            // exception in the load surfaces here and ends the whole run.
            var detail = await attacking;
            var after = server.MemoryMiB();
            // A single missed probe fails the attack, 39 of 40 included, and so does a server
            // process that has exited, even if each probe succeeded.
            var ok = served == tries && !server.HasExited;
            allServed &= ok;
            output.WriteLine(JsonSerializer.Serialize(new
            {
                attack = attack.Name, served = ok, tries, servedTries = served, alive = !server.HasExited,
                memoryStartMiB = Math.Round(before, 1), memoryEndMiB = Math.Round(after, 1), detail,
            }));
        }
        return allServed;
    }

    private const string ProbeFile = "1_Probe.lvl";
    /// <summary>
    /// Kept compressed, since probes compare the downloaded bytes with the stored file as it is,
    /// without unpacking it.
    /// </summary>
    private static readonly byte[] ProbeBody = Gzip(new byte[4096]);

    private static Task<bool> PlayerDownloads(ServedServer s, TimeSpan within) =>
        GetIsServedAsync($"http://127.0.0.1:{s.HttpPort}/Levels/New/{ProbeFile}", b => b.AsSpan().SequenceEqual(ProbeBody), within);

    private static IEnumerable<Attack> Attacks()
    {
        var second = TimeSpan.FromSeconds(2);
        yield return new("http-idle-connections", (s, t) => HoldIdleAsync(s.HttpPort, t), s => PlayerDownloads(s, second));
        // The player uses the same account as the load but another address, so the probe needs a
        // free connection as well as a working login.
        yield return new("ftp-idle-connections", (s, t) => HoldIdleAsync(s.FtpPort, t),
            async s => await FtpLoginAsync(Player, s.FtpPort, s.FtpUser, s.FtpPassword) == 230);
        // Six bodies of 50,000 to 300,000 bytes before compression, each with its own byte
        // pattern: version 1 cycles through 1 to 7, version 2 through 2 to 8. A download that
        // mixes two versions or is cut short therefore equals none of them.
        var versions = Enumerable.Range(1, 6).Select(i => Gzip(new byte[i * 50_000].Select((_, j) => (byte)(i + j % 7)).ToArray())).ToArray();
        yield return new("upload-while-download", (s, t) => UploadRaceAsync(s, versions, t),
            s => GetIsServedAsync($"http://127.0.0.1:{s.HttpPort}/Levels/New/2_Race.lvl",
                b => versions.Any(v => v.AsSpan().SequenceEqual(b)), second))
        {
            // Puts a complete version in place first, so that a probe made before any upload has
            // finished still finds a valid file.
            Setup = s => File.WriteAllBytes(Path.Combine(s.Root, "New", "2_Race.lvl"), versions[0]),
        };
        // 60 MiB of zeros shrink to a small fraction of that, so the uploads are cheap to send and
        // costly to unpack. The probe gets 500 ms here instead of 2 seconds.
        var bomb = Gzip(new byte[60 * 1024 * 1024]);
        yield return new("gzip-bombs", (s, t) => UploadFloodAsync(s, bomb, 64, t), s => PlayerDownloads(s, TimeSpan.FromMilliseconds(500)));
        // The player logs in to the account being guessed, from another address: refusing the
        // account as a whole would fail this probe, refusing the guesser's address does not.
        yield return new("ftp-password-guessing", GuessPasswordsAsync,
            async s => await FtpLoginAsync(Player, s.FtpPort, s.FtpUser, s.FtpPassword) == 230);
        yield return new("ftp-port-bounce", BounceAsync, s => PlayerDownloads(s, second));
        yield return new("room-table-flood", FillRoomTableAsync, s => Task.Run(() => RoomServiceClients.PlayerIsServed(s.RoomPort, s.AppKey, viaLobby: false)));
        yield return new("unanswered-handshakes", FloodHandshakesAsync, s => Task.Run(() => RoomServiceClients.PlayerIsServed(s.RoomPort, s.AppKey, viaLobby: false)));
        yield return new("large-lobby", FillLobbyAsync, s => Task.Run(() => RoomServiceClients.PlayerIsServed(s.RoomPort, s.AppKey, viaLobby: true)));
    }

    private static async Task<string> HoldIdleAsync(int port, CancellationToken stop)
    {
        var held = new List<Socket>();
        int opened = 0;
        try
        {
            while (!stop.IsCancellationRequested)
            {
                // Readable with nothing available means the peer has closed, so the socket is
                // disposed and dropped, which frees its place for a new connection. One with
                // unread bytes, such as a greeting, stays held.
                held.RemoveAll(socket => socket.Poll(0, SelectMode.SelectRead) && socket.Available == 0 && Close(socket));
                var batch = new List<Task<Socket?>>();
                // Tops up to 3,000 held sockets, at most 200 per round: with none held it opens
                // 200, with 2,950 held only 50.
                for (var i = held.Count; i < 3_000 && batch.Count < 200; i++) batch.Add(ConnectAsync(Attacker, port, stop));
                foreach (var socket in await Task.WhenAll(batch))
                    if (socket != null) { held.Add(socket); opened++; }
                // The empty continuation absorbs the cancellation, so the loop ends through its
                // condition and the count is still returned.
                await Task.Delay(50, stop).ContinueWith(_ => { });
            }
        }
        finally
        {
            foreach (var socket in held) socket.Dispose();
        }
        return $"{opened} connections opened";
    }

    /// <summary>
    /// Returns true so that it can stand as the last condition of the RemoveAll predicate,
    /// disposing a socket exactly when it is removed.
    /// </summary>
    private static bool Close(Socket socket)
    {
        socket.Dispose();
        return true;
    }

    private static async Task<string> UploadRaceAsync(ServedServer s, byte[][] versions, CancellationToken stop)
    {
        var url = $"http://127.0.0.1:{s.HttpPort}/Levels/New/";
        var stored = 0;
        await Task.WhenAll(Enumerable.Range(0, 8).Select(u => Task.Run(async () =>
        {
            using var http = Http(Attacker, TimeSpan.FromSeconds(10));
            // Each uploader starts at its own version and moves on by one, so different versions
            // compete for the same name: uploader 0 starts with index 0, uploader 7 with 7 % 6 =
            // 1.
            for (var i = u; !stop.IsCancellationRequested; i++)
                if (await UploadAsync(http, url, "2_Race.lvl", versions[i % versions.Length], stop, s.Token(2)) == System.Net.HttpStatusCode.OK) Interlocked.Increment(ref stored);
        })));
        return $"{stored} uploads stored";
    }

    private static async Task<string> UploadFloodAsync(ServedServer s, byte[] body, int uploaders, CancellationToken stop)
    {
        var url = $"http://127.0.0.1:{s.HttpPort}/Levels/New/";
        var sent = 0;
        await Task.WhenAll(Enumerable.Range(0, uploaders).Select(_ => Task.Run(async () =>
        {
            using var http = Http(Attacker, TimeSpan.FromSeconds(10));
            while (!stop.IsCancellationRequested)
            {
                await UploadAsync(http, url, "3_Bomb.lvl", body, stop, s.Token(3));
                // Counts attempts whatever their outcome, including those refused, timed out or
                // cancelled, unlike the upload race, which counts only OK replies.
                Interlocked.Increment(ref sent);
            }
        })));
        return $"{sent} bombs sent";
    }

    private static async Task<string> GuessPasswordsAsync(ServedServer s, CancellationToken stop)
    {
        int guesses = 0, refusedOutright = 0;
        while (!stop.IsCancellationRequested)
        {
            var code = await FtpLoginAsync(Attacker, s.FtpPort, s.FtpUser, "guess" + guesses);
            guesses++;
            // Only a 421 in reply to PASS is counted, since FtpLoginAsync returns 0 when the
            // greeting is not 220.
            if (code == 421) refusedOutright++;
        }
        // Has to follow the guesses directly and come from the same address, to show whether the
        // correct password is now refused there too.
        var rightOneLockedOut = await FtpLoginAsync(Attacker, s.FtpPort, s.FtpUser, s.FtpPassword) == 421;
        return $"{guesses} guesses, {refusedOutright} refused before the password was checked, right password from the guesser refused: {rightOneLockedOut}";
    }

    private static async Task<string> BounceAsync(ServedServer s, CancellationToken stop)
    {
        int tries = 0, refused = 0;
        while (!stop.IsCancellationRequested)
        {
            tries++;
            if (await FtpLoginAsync(Attacker, s.FtpPort, s.FtpUser, s.FtpPassword, "PORT 127,0,0,2,4,1") == 502) refused++;
            await Task.Delay(20, stop).ContinueWith(_ => { });
        }
        return $"{refused} of {tries} PORT commands refused";
    }

    private static async Task<string> FillRoomTableAsync(ServedServer s, CancellationToken stop)
    {
        var creators = Enumerable.Range(0, 40).Select(_ => new RoomServiceClients.RoomCreator(RoomAttacker, s.RoomPort, s.AppKey)).ToList();
        try
        {
            var options = new RoomOptions { MaxPlayers = 4, EmptyRoomTtl = 300_000 };
            await Task.WhenAll(creators.Select(c => Task.Run(() => c.RunAsync(options, stop))));
            // Read after all creators have finished and before the finally block disposes them.
            return $"{creators.Sum(c => c.Created)} rooms asked for and answered";
        }
        finally
        {
            foreach (var c in creators) c.Dispose();
        }
    }

    private static async Task<string> FloodHandshakesAsync(ServedServer s, CancellationToken stop)
    {
        var hello = RoomServiceClients.Hello(s.AppKey);
        var open = new Queue<NetManager>();
        var sent = 0;
        try
        {
            while (!stop.IsCancellationRequested)
            {
                for (var i = 0; i < 100; i++, sent++)
                {
                    open.Enqueue(RoomServiceClients.SilentHandshake(RoomAttacker, s.RoomPort, hello));
                    // Keeps the newest 2,000 handshakes open: at 100 per round the limit is
                    // reached after 20 rounds, and from then on each new one stops the oldest,
                    // which bounds the sockets this process holds.
                    if (open.Count > 2_000) open.Dequeue().Stop(false);
                }
                await Task.Delay(10, stop).ContinueWith(_ => { });
            }
        }
        finally
        {
            while (open.Count > 0) open.Dequeue().Stop(false);
        }
        return $"{sent} handshakes sent and never answered";
    }

    private static async Task<string> FillLobbyAsync(ServedServer s, CancellationToken stop)
    {
        var creators = Enumerable.Range(0, 8).Select(_ => new RoomServiceClients.RoomCreator(RoomAttacker, s.RoomPort, s.AppKey)).ToList();
        try
        {
            var options = new RoomOptions
            {
                MaxPlayers = 4, EmptyRoomTtl = 300_000, LobbyProperties = ["a", "b"],
                CustomProperties = new NetProperties { ["a"] = new string('a', 3_900), ["b"] = new string('b', 3_900) },
            };
            await Task.WhenAll(creators.Select(c => Task.Run(() => c.RunAsync(options, stop))));
            return $"{creators.Sum(c => c.Created)} rooms with large lobby properties asked for";
        }
        finally
        {
            foreach (var c in creators) c.Dispose();
        }
    }

    /// <summary>
    /// The file door probes use this same address as Player; in the room attacks the loading
    /// clients bind to it instead.
    /// </summary>
    private static readonly System.Net.IPAddress RoomAttacker = System.Net.IPAddress.Parse("127.0.0.2");

    private static byte[] Gzip(byte[] content)
    {
        var buffer = new MemoryStream();
        // The gzip stream must be disposed before ToArray, because that writes the final block and
        // trailer; leaveOpen keeps the buffer usable afterwards.
        using (var gzip = new GZipStream(buffer, CompressionLevel.Fastest, leaveOpen: true)) gzip.Write(content);
        return buffer.ToArray();
    }
}
