using System.Collections;
using Zindral.Engine;
using Zindral.Game.App;
using Zindral.Game.Gameplay;
using Zindral.Game.Level;
using Zindral.Net;

namespace Zindral.Game.Multiplayer;

/// <summary>
/// Runs a match in the game scene: starts it once every player's character has arrived, keeps each
/// player's score in the room, decides the end and the winner from the room's property reports (so
/// every client decides the same), and takes the player out of the room and back to the menu.
/// </summary>
public sealed class NetworkGameController : Component
{
    public const float ResultDelaySeconds = 2f;

    public static NetworkGameController? Instance { get; private set; }

    /// <summary>Milliseconds an inactive player's place stays reserved during the match; also the reconnect timeout.</summary>
    public int playerTTL = 30000;
    public float submitScoreDelay = 1f;
    public int currentScore;
    public int lastSubmittedScore;
    public float lastSubmittedScoreTime;
    public bool isLeavingGame;
    public bool prepareExit;
    public bool canReconnect = true;

    /// <summary>The local player completed the level's mission (all enemies down until the missions say otherwise).</summary>
    public Func<bool> IsMissionComplete { get; set; } = () => false;
    /// <summary>The first finisher wins (exit missions) instead of the top score.</summary>
    public Func<bool> IsRaceMission { get; set; } = () => false;

    public MatchState State { get; private set; } = MatchState.Waiting;
    public MatchResult? Result { get; private set; }

    /// <summary>The match was decided; the result shows after <see cref="ResultDelaySeconds"/>.</summary>
    public event Action<MatchResult>? MatchFinished;
    /// <summary>The last other player left for good: only the way out remains.</summary>
    public event Action<string>? LastOpponentLeft;

    private RoomClient client = null!;

    public RoomClient Client => client;

    /// <summary>Adds the controller to a multiplayer game scene played through <paramref name="roomClient"/>.</summary>
    public static NetworkGameController Create(RoomClient roomClient)
    {
        var o = new SceneObject(nameof(NetworkGameController));
        var controller = o.AddComponent<NetworkGameController>();
        controller.client = roomClient;
        roomClient.PlayerPropertiesChanged += controller.OnPlayerPropertiesChanged;
        roomClient.PlayerEnteredRoom += controller.OnPlayerEnteredRoom;
        roomClient.PlayerLeftRoom += controller.OnPlayerLeftRoom;
        roomClient.LeftRoom += controller.OnLeftRoom;
        roomClient.JoinedRoom += controller.OnRejoined;
        roomClient.Disconnected += controller.OnDisconnected;
        return controller;
    }

    protected override void Awake()
    {
        Instance = this;
        Character.Died += OnCharacterDied;
        AppLifecycle.Paused += OnPaused;
        AppLifecycle.FocusChanged += OnFocusChanged;
    }

    protected override void Start()
    {
        if (client.CurrentRoom is { } room && client.IsMasterClient) room.PlayerTtl = playerTTL;
        ResetAllProperties();
    }

    protected override void OnDestroy()
    {
        Character.Died -= OnCharacterDied;
        AppLifecycle.Paused -= OnPaused;
        AppLifecycle.FocusChanged -= OnFocusChanged;
        client.PlayerPropertiesChanged -= OnPlayerPropertiesChanged;
        client.PlayerEnteredRoom -= OnPlayerEnteredRoom;
        client.PlayerLeftRoom -= OnPlayerLeftRoom;
        client.LeftRoom -= OnLeftRoom;
        client.JoinedRoom -= OnRejoined;
        client.Disconnected -= OnDisconnected;
        if (Instance == this) Instance = null;
        // The scene going away without a prepared scene change is the player leaving the match.
        if (State != MatchState.Left && SceneLoader.Instance is not { prepareChangeScene: true })
        {
            Log.Info("QUIT CALLED1!");
            LeaveGame();
        }
    }

    protected override void Update()
    {
        if (State == MatchState.Waiting && AllPlayersLoaded()) StartGame();
        else if (State == MatchState.Playing) CheckScoreChanged();
    }

    /// <summary>Writes score 0 and not finished on the local player, in one change.</summary>
    public void ResetAllProperties() => client.LocalPlayer?.SetCustomProperties(new NetProperties
    {
        [MultiplayerConstants.PLAYER_SCORE] = 0,
        [MultiplayerConstants.PLAYER_FINISHED_LEVEL] = false,
    });

    /// <summary>Every active player of the room has its character here (its level is loaded and it spawned).</summary>
    public bool AllPlayersLoaded()
    {
        if (client.CurrentRoom is not { } room || LevelLoader.Instance is not { levelWasLoaded: true }) return false;
        var players = room.Players;
        for (var i = 0; i < players.Count; i++)
            if (!players[i].IsInactive && FindCharacterView(players[i].ActorNumber) == null) return false;
        return true;
    }

    /// <summary>The character of the player with this actor number, or null.</summary>
    public NetworkView? FindCharacterView(int actorNumber)
    {
        var views = client.Views;
        for (var i = 0; i < views.Count; i++)
        {
            var view = views[i];
            if (view.OwnerActorNumber == actorNumber && view.SceneObject is SceneObject { Tag: ObjectTags.Player }) return view;
        }
        return null;
    }

    /// <summary>The character of the player with this player number, or null.</summary>
    public NetworkView? getViewByPlayerID(int playerID) =>
        client.CurrentRoom?.GetPlayerByNumber(playerID) is { } player ? FindCharacterView(player.ActorNumber) : null;

    public void StartGame()
    {
        State = MatchState.Playing;
        var views = client.Views;
        for (var i = 0; i < views.Count; i++)
            if (views[i].SceneObject is SceneObject { Tag: ObjectTags.Player } o && o.GetComponent<Character>() is { } character)
                character.SetFreezed(false);
        GameController.Instance?.ActivateObstacles(); // every screen starts the hazards' cycles with the match
        Log.Info($"match started with {client.CurrentRoom?.PlayerCount} players");
    }

    /// <summary>The local player scored (a kill, a key, a treasure).</summary>
    public void AddLocalScore() => currentScore++;

    public void SendFinishedEvent() =>
        client.LocalPlayer?.SetCustomProperties(new NetProperties { [MultiplayerConstants.PLAYER_FINISHED_LEVEL] = true });

    /// <summary>A burst of points reaches the room at most once per delay, always with the latest total.</summary>
    public void CheckScoreChanged()
    {
        if (currentScore <= lastSubmittedScore || Time.GameTime - lastSubmittedScoreTime <= submitScoreDelay) return;
        lastSubmittedScoreTime = Time.GameTime;
        lastSubmittedScore = currentScore;
        SendScore(currentScore);
    }

    public void SendScore(int score) => client.LocalPlayer?.SetCustomProperties(new NetProperties
    {
        [MultiplayerConstants.PLAYER_SCORE] = (short)Math.Clamp(score, short.MinValue, short.MaxValue),
    });

    private void OnCharacterDied(Character character, bool killedByLocalPlayer)
    {
        if (State == MatchState.Playing && killedByLocalPlayer && !character.isPlayer) AddLocalScore();
    }

    private void OnPlayerPropertiesChanged(RoomPlayer target, NetProperties changes)
    {
        if (changes.ContainsKey(MultiplayerConstants.PLAYER_SCORE))
        {
            var score = changes.GetInt(MultiplayerConstants.PLAYER_SCORE);
            // The reset at match start (0 with finished false) never ends a match.
            if (score < 1) return;
            if (target.IsLocal && IsMissionComplete()) SendFinishedEvent();
        }
        if (changes.ContainsKey(MultiplayerConstants.PLAYER_FINISHED_LEVEL) && State == MatchState.Playing)
            Finish(target);
    }

    private void Finish(RoomPlayer finisher)
    {
        var items = Leaderboard();
        Result = IsRaceMission()
            ? MatchResult.FirstFinisher(finisher.NickName, finisher.PlayerNumber, items)
            : MatchResult.FromScores(items);
        State = MatchState.GameOver;
        Log.Info($"HAS WINNER: {(Result.IsDraw ? "False" : "True")} Timescale: {Time.TimeScale}");
        StartRoutine(GameOver(Result));
    }

    /// <summary>One line per player of the room, in the room's order, with the score the room holds.</summary>
    public List<LeaderboardItem> Leaderboard()
    {
        var items = new List<LeaderboardItem>();
        if (client.CurrentRoom is not { } room) return items;
        foreach (var p in room.Players)
            items.Add(new LeaderboardItem(p.NickName, p.PlayerNumber, p.CustomProperties.GetInt(MultiplayerConstants.PLAYER_SCORE)));
        return items;
    }

    private IEnumerator GameOver(MatchResult result)
    {
        GameplayAudio.Play(this, GameSound.Win);
        if (result.WinnerNumber >= 0 && getViewByPlayerID(result.WinnerNumber)?.SceneObject is SceneObject winner)
            CamerFollow.Instance?.SetTarget(winner, smoothTransition: true);
        Log.Info($"game over in {ResultDelaySeconds} s");
        yield return new WaitForSeconds(ResultDelaySeconds);
        if (client.IsMasterClient) client.DestroyAll();
        Log.Info($"game over: {(result.IsDraw ? "draw" : result.WinnerText + " wins")}");
        MatchFinished?.Invoke(result);
    }

    private void OnPlayerEnteredRoom(RoomPlayer player)
    {
        MultiplayerNotice.Show(player.NickName + " " + Localization.Get("joined the game"), NotificationMessage.MessageType.Neutral);
        Log.Info($"OnPlayerEnteredRoom() {player.NickName} {player.IsInactive}");
    }

    private void OnPlayerLeftRoom(RoomPlayer player)
    {
        if (player.IsInactive)
        {
            MultiplayerNotice.Show(player.NickName + " " + Localization.Get("left the game"), NotificationMessage.MessageType.Neutral);
            return;
        }
        if (client.IsMasterClient && FindCharacterView(player.ActorNumber) is { } leaverView) client.Destroy(leaverView);
        if (client.CurrentRoom is { PlayerCount: 1 })
        {
            if (FindCharacterView(client.LocalActorNumber) is { } own) client.Destroy(own);
            MultiplayerNotice.Show(player.NickName + " " + Localization.Get("PLAYER_LEFT_GAME_EXIT"), NotificationMessage.MessageType.Neutral);
            LastOpponentLeft?.Invoke(player.NickName);
        }
    }

    /// <summary>Leaves the room for good and goes back to the menu; a second call does nothing.</summary>
    public void LeaveGame()
    {
        if (isLeavingGame) return;
        isLeavingGame = true;
        GamePrefs.SetJustPlayed(true);
        if (!client.InRoom)
        {
            State = MatchState.Left;
            LoadMenu();
            return;
        }
        Log.Info("CALLED LEAVE GAME FROM " + client.NickName);
        prepareExit = true;
        if (FindCharacterView(client.LocalActorNumber) is { } own) client.Destroy(own);
        client.LeaveRoom(becomeInactive: false);
        client.SendOutgoingCommands();
    }

    private void OnLeftRoom()
    {
        if (!prepareExit) return;
        State = MatchState.Left;
        LoadMenu();
    }

    private static void LoadMenu()
    {
        if (SceneLoader.Instance is { } loader) loader.Load(GameScenes.MenuScene, false);
        else if (SceneManager.Exists(GameScenes.MenuScene)) SceneManager.LoadScene(GameScenes.MenuScene);
    }

    private void OnDisconnected(DisconnectCause cause)
    {
        if (prepareExit || State == MatchState.Left) return;
        if (!canReconnect) return;
        StartRoutine(Reconnect(Math.Max(1, playerTTL / 1000)));
    }

    /// <summary>Asks to rejoin once a second until accepted or the player's place is gone, then the menu.</summary>
    private IEnumerator Reconnect(int timeoutSeconds)
    {
        canReconnect = false;
        while (client.State != ClientState.Disconnected) yield return new WaitForRealSeconds(0.2f);
        var left = timeoutSeconds;
        Log.Info($"reconnecting for up to {left} s");
        while (left > 0)
        {
            if (client.ReconnectAndRejoin()) break;
            yield return new WaitForRealSeconds(1f);
            left--;
        }
        if (left <= 0)
        {
            State = MatchState.Left;
            LoadMenu();
        }
        canReconnect = true;
    }

    private void OnRejoined()
    {
        canReconnect = true;
        Log.Info("back in the room after a reconnect");
    }

    private void OnPaused(bool paused)
    {
        if (paused) HandOverBeforeHiding();
    }

    private void OnFocusChanged(bool focused)
    {
        if (!focused) HandOverBeforeHiding();
    }

    private void HandOverBeforeHiding()
    {
        if (!MasterHandOver.ToNextPlayer(client)) return;
        client.SendOutgoingCommands();
    }
}
