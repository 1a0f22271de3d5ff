using System.Diagnostics;
using Zindral.Engine;
using Zindral.Game.App;
using Zindral.Game.Gameplay;
using Zindral.Game.Level;
using Zindral.Game.Multiplayer;
using Zindral.Game.Online;
using Zindral.Net;

namespace Zindral.Desktop.Multiplayer;

/// <summary>
/// "zindral mp --headless ...": one player of a room without a window. It connects to the room
/// service, creates a room (or joins one by name, or takes a quick match), plays the match through
/// the real game scene at real-time pace with the script's keys (its steps count from the start of
/// play), and prints a JSON line every EVERY
/// frames and when the match ends. Exit codes: 0 done (the match ended or the frames ran out), 2 bad
/// usage or a room that can't be reached, joined or played (one clear line on standard error).
/// </summary>
public static class MultiplayerCommand
{
    public const string Name = "mp";
    public const int ExitOk = 0;
    public const int ExitUsage = 2;

    public const string Usage = "usage: zindral mp --headless [--server HOST:PORT] [--key KEY] [--nickname NAME] " +
        "(--create NAME --players N --level FILE | --join ROOM | --quick [--level FILE]) [--frames N] [--input SCRIPT] [--report EVERY]";

    /// <summary>Frames the runner waits for the service to answer a connect or join before giving up.</summary>
    private const float AnswerSeconds = 15f;

    public static int Run(HostSettings host, IReadOnlyList<string> args, TextWriter output, TextWriter errors)
    {
        if (!MultiplayerArguments.TryParse(args, out var parsed, out var error))
        {
            errors.WriteLine($"zindral mp: {error}");
            errors.WriteLine(Usage);
            return ExitUsage;
        }
        if (parsed.ShowHelp)
        {
            MultiplayerArguments.WriteHelp(output);
            return 0;
        }
        var current = host.Online;
        var settings = current with
        {
            RoomHost = parsed.Host ?? current.RoomHost,
            RoomPort = parsed.Host != null ? parsed.Port : current.RoomPort,
            RoomAppKey = parsed.Key ?? current.RoomAppKey,
        };
        GamePrefs.SetMode(GamePrefs.GameMode.Multiplayer);
        var connection = MultiplayerSetup.Reinstall(settings);
        if (parsed.Nickname != null) connection.Nickname = parsed.Nickname;
        var run = new HeadlessMatch(parsed, settings, connection, output, errors);
        try
        {
            return run.Play();
        }
        finally
        {
            EngineLoop.NextInput.Keys.Clear();
        }
    }

    /// <summary>The run's frame loop and what it has seen.</summary>
    private sealed class HeadlessMatch(MultiplayerArguments args, OnlineSettings settings, NetworkConnectionManager connection, TextWriter output, TextWriter errors)
    {
        private readonly RoomClient client = connection.Client;
        private string failure = "";
        private bool connected;
        private bool requested;
        private float waitedSeconds;

        public int Play()
        {
            var matchmaking = NetworkMatchmakingManager.Instance!;
            if (args.Level.Length > 0)
                matchmaking.RandomLevel = () => new LevelParams(Path.GetFileNameWithoutExtension(args.Level), args.Level, 0);
            client.JoinRoomFailed += (code, message) => failure = $"the room \"{args.Name}\" can't be joined: {Describe(code, message)}";
            client.CreateRoomFailed += (code, message) => failure = $"no room could be created: {Describe(code, message)}";
            client.Disconnected += cause =>
            {
                // In a match the controller tries to rejoin; before it, a lost connection ends the run.
                if (NetworkGameController.Instance == null) failure = DescribeDisconnect(cause);
            };
            connection.Connect(ok => connected = ok);

            var input = EngineLoop.NextInput;
            var pace = Stopwatch.StartNew();
            var frameSeconds = (double)Time.FixedDeltaTime;
            var playStep = 0;
            for (var frame = 0; frame < args.Frames; frame++)
            {
                // The script's steps count from the start of play, whenever the room fills.
                if (NetworkGameController.Instance is { State: MatchState.Playing }) args.Script.Apply(playStep++, input);
                else input.Keys.Clear();
                EngineLoop.Tick(Time.FixedDeltaTime);
                if (!Advance()) return Fail();

                var match = NetworkGameController.Instance;
                var state = State(match);
                if (LevelLoader.Instance is { canLoadLevel: false })
                {
                    failure = "the room's level can't be loaded";
                    return Fail();
                }
                var ended = match is { Result: not null, State: MatchState.GameOver } && matchFinished || state == "left";
                if (frame % args.ReportEvery == 0 || ended)
                    output.WriteLine(MultiplayerReport.Line(frame, client, match, Player(), state));
                if (match is { State: MatchState.Left, LostRoomReason.Length: > 0 })
                {
                    failure = "the room closed under this player: " + match.LostRoomReason;
                    return Fail();
                }
                if (ended) return ExitOk;

                // Real-time pace: the other players and the service run on the clock, not on frames.
                var due = (frame + 1) * frameSeconds;
                var wait = due - pace.Elapsed.TotalSeconds;
                if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
            }
            return ExitOk;
        }

        private bool matchFinished;
        private NetworkGameController? watched;

        /// <summary>Moves the run on after a frame: connected, then the room asked for once. False on a failure.</summary>
        private bool Advance()
        {
            if (failure.Length > 0) return false;
            var match = NetworkGameController.Instance;
            if (match != null && match != watched)
            {
                watched = match;
                match.MatchFinished += _ => matchFinished = true;
                // Headless, nobody clicks the way out once the others are gone: take it, unless the
                // match is decided and its result is due (the winner's runner leaves as it ends).
                match.LastOpponentLeft += _ =>
                {
                    if (match.Result == null) match.LeaveGame();
                };
            }
            if (!requested)
            {
                waitedSeconds += Time.FixedDeltaTime;
                if (!connected)
                {
                    if (waitedSeconds > AnswerSeconds) failure = $"the room service at {settings.RoomHost}:{settings.RoomPort} did not answer";
                    return failure.Length == 0;
                }
                requested = true;
                waitedSeconds = 0f;
                Ask(NetworkMatchmakingManager.Instance!);
                return failure.Length == 0;
            }
            if (!client.InRoom && match == null && client.State == ClientState.ConnectedAndReady && failure.Length == 0)
            {
                waitedSeconds += Time.FixedDeltaTime;
                if (waitedSeconds > AnswerSeconds) failure = "the room service did not answer the room request";
            }
            return failure.Length == 0;
        }

        private void Ask(NetworkMatchmakingManager matchmaking)
        {
            switch (args.How)
            {
                case MultiplayerArguments.Way.Create:
                    var level = new LevelParams(args.Name, args.Level, 0);
                    matchmaking.CreateRoom(level.toJSON(), connection.CurrentNickname, (byte)args.Players, false);
                    break;
                case MultiplayerArguments.Way.Join:
                    matchmaking.JoinRoomByID(args.Name);
                    break;
                default:
                    matchmaking.RandomLevel = WithMessage(matchmaking.RandomLevel);
                    matchmaking.JoinRandomRoom();
                    break;
            }
        }

        /// <summary>A quick match with no open room and no level to make one ends the run with a reason.</summary>
        private Func<LevelParams?> WithMessage(Func<LevelParams?> pick) => () =>
        {
            var level = pick();
            if (level == null) failure = "no open room, and no level to create one (give --level FILE or a catalog)";
            return level;
        };

        private string State(NetworkGameController? match)
        {
            if (match == null) return client.InRoom || client.State != ClientState.Disconnected ? "waiting" : "left";
            return match.State switch
            {
                MatchState.Waiting => "waiting",
                MatchState.Playing => "playing",
                MatchState.Left => match.Result != null && matchFinished ? (Won(match.Result) ? "won" : "lost") : "left",
                _ => matchFinished && Won(match.Result!) ? "won" : matchFinished ? "lost" : "playing",
            };
        }

        private bool Won(MatchResult result)
        {
            var local = client.LocalPlayer;
            if (local == null || result.IsDraw) return false;
            if (result.WinnerNumber >= 0) return result.WinnerNumber == local.PlayerNumber;
            var top = -1;
            foreach (var item in result.Leaderboard) top = Math.Max(top, item.score);
            return local.CustomProperties.GetInt(MultiplayerConstants.PLAYER_SCORE) == top;
        }

        private static Character? Player() => GameController.Instance?.player?.GetComponent<Character>();

        private int Fail()
        {
            errors.WriteLine($"zindral mp: {failure}");
            return ExitUsage;
        }

        private static string Describe(ErrorCode code, string message) => $"{message} ({code})";

        private string DescribeDisconnect(DisconnectCause cause) => cause switch
        {
            DisconnectCause.InvalidAppKey => "the room service refused the app key (--key or Zindral__Online__RoomAppKey)",
            DisconnectCause.ConnectionFailed or DisconnectCause.Timeout =>
                $"no room service answers at {settings.RoomHost}:{settings.RoomPort} ({cause})",
            DisconnectCause.ProtocolMismatch => "the room service speaks another protocol version",
            _ => $"the connection to the room service ended: {cause}",
        };
    }
}
