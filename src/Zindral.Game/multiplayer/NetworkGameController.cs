using System.Collections;
using Zindral.Engine;
using Zindral.Game.App;
using Zindral.Game.Gameplay;
using Zindral.Game.Level;
using Zindral.Net;

namespace Zindral.Game.Multiplayer;

/// <summary>
/// Runs a match in the game scene: starts it once every player's level is set up (the scene's
/// ready handshake), keeps each player's score in the room, decides the end and the winner from
/// the room's property reports (so every client decides the same), respawns the local player,
/// and takes the player out of the room and back to the menu.
/// </summary>
public sealed partial class NetworkGameController : Component
{
    public const float ResultDelaySeconds = 2f;

    public static NetworkGameController? Instance { get; private set; }

    /// <summary>Milliseconds an inactive player's place stays reserved during the match; also the reconnect timeout.</summary>
    public int playerTTL = 30000;
    public bool isLeavingGame;
    public bool prepareExit;

    /// <summary>Shown until the match starts.</summary>
    public BaseMenu? waitingForPlayersMenu;
    public MultiplayerEndMenu? endMenu;
    public ConfirmMenu? confirmMenu;
    /// <summary>The game scene's own loader: its prepared flag tells a synchronized reload from the player leaving.</summary>
    public SceneLoader? sceneLoader;
    public GameController? game;
    public SyncSceneController? sync;
    public NetworkEventController? offers;
    public readonly List<Character> playerCharacters = new();
    public readonly List<ViewHolder> viewHolders = new();

    /// <summary>The local player completed the level's mission (the game controller's counting missions).</summary>
    public Func<bool> IsMissionComplete { get; set; } = () => false;
    /// <summary>The first finisher wins (exit missions) instead of the top score.</summary>
    public Func<bool> IsRaceMission { get; set; } = () => false;

    public MatchState State { get; private set; } = MatchState.Waiting;
    public MatchResult? Result { get; private set; }
    /// <summary>Why this client is out of the match when the room went away under it; empty otherwise.</summary>
    public string LostRoomReason { get; private set; } = "";

    /// <summary>The match started on this client: every player's character is known and unfrozen.</summary>
    public event Action? MatchStarted;
    /// <summary>The match was decided; the result shows after <see cref="ResultDelaySeconds"/>.</summary>
    public event Action<MatchResult>? MatchFinished;
    /// <summary>The last other player left for good: only the way out remains.</summary>
    public event Action<string>? LastOpponentLeft;
    /// <summary>This client is back in the room after a lost connection.</summary>
    public event Action? Rejoined;

    private RoomClient client = null!;

    public RoomClient Client => client;

    /// <summary>A player character's network view and its owner's player number.</summary>
    public sealed record ViewHolder(NetworkView view, int playerID);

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
        waitingForPlayersMenu?.ShowImmediate();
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
        if (State != MatchState.Left && !SceneChangePrepared())
        {
            Log.Info("QUIT CALLED1!");
            LeaveGame();
        }
    }

    private bool SceneChangePrepared() =>
        sceneLoader is { prepareChangeScene: true } || SceneLoader.Instance is { prepareChangeScene: true };

    protected override void Update()
    {
        if (State == MatchState.Playing) CheckScoreChanged();
    }

    /// <summary>Writes score 0 and not finished on the local player, in one change.</summary>
    public void ResetAllProperties() => client.LocalPlayer?.SetCustomProperties(new NetProperties
    {
        [MultiplayerConstants.PLAYER_SCORE] = 0,
        [MultiplayerConstants.PLAYER_FINISHED_LEVEL] = false,
    });

    /// <summary>The character of the player with this actor number, or null.</summary>
    public NetworkView? FindCharacterView(int actorNumber)
    {
        var views = client.Views;
        for (var i = 0; i < views.Count; i++)
        {
            var view = views[i];
            if (view.OwnerActorNumber == actorNumber && view.SceneObject is SceneObject { Tag: ObjectTags.Player, IsDestroyed: false }) return view;
        }
        return null;
    }

    /// <summary>The character of the player with this player number, or null.</summary>
    public NetworkView? getViewByPlayerID(int playerID) =>
        client.CurrentRoom?.GetPlayerByNumber(playerID) is { } player ? FindCharacterView(player.ActorNumber) : null;

    /// <summary>Every player's level is set up: the characters move, the mission is decided and the scores show.</summary>
    public void StartGame()
    {
        if (State != MatchState.Waiting) return;
        State = MatchState.Playing;
        // The scene's game controller, when the scene's builder did not hand it over.
        game ??= GameController.Instance;
        InitPlayers();
        if (game != null)
        {
            game.ActivateObstacles();
            game.InitTargetCounters();
            game.ShowMissionMessage("MISSION_MULTIPLAYER");
            game.ChangeTargetUI();
            if (game.getMission() != GameController.GameMission.FindExit) InitScoreLabels();
        }
        else
        {
            InitScoreLabels();
        }
        waitingForPlayersMenu?.HideImmediate();
        Log.Info($"match started with {client.CurrentRoom?.PlayerCount} players, mission {game?.getMission().ToString() ?? "none"}");
        MatchStarted?.Invoke();
    }

    /// <summary>Every player character of the room: unfrozen, listed, and its view kept with its owner's player number.</summary>
    public void InitPlayers()
    {
        playerCharacters.Clear();
        viewHolders.Clear();
        var views = client.Views;
        for (var i = 0; i < views.Count; i++)
        {
            if (views[i].SceneObject is not SceneObject { Tag: ObjectTags.Player } o || o.GetComponent<Character>() is not { } character) continue;
            playerCharacters.Add(character);
            character.SetFreezed(false);
            var owner = client.CurrentRoom?.GetPlayer(views[i].OwnerActorNumber);
            viewHolders.Add(new ViewHolder(views[i], owner?.PlayerNumber ?? -1));
        }
    }

    public void SendFinishedEvent() =>
        client.LocalPlayer?.SetCustomProperties(new NetProperties { [MultiplayerConstants.PLAYER_FINISHED_LEVEL] = true });

    private void OnPlayerPropertiesChanged(RoomPlayer target, NetProperties changes)
    {
        Log.Info("PP Updated!");
        if (changes.ContainsKey(MultiplayerConstants.PLAYER_SCORE))
        {
            Log.Info("Score Updated! ");
            var score = changes.GetInt(MultiplayerConstants.PLAYER_SCORE);
            // The reset at match start (0 with finished false) never ends a match.
            if (score < 1) return;
            SetScoreUI(target, score);
            if (target.IsLocal && IsMissionComplete()) SendFinishedEvent();
        }
        if (changes.ContainsKey(MultiplayerConstants.PLAYER_FINISHED_LEVEL) && State == MatchState.Playing)
            Finish(target);
    }

    private void Finish(RoomPlayer finisher)
    {
        var items = Leaderboard();
        var race = IsRaceMission();
        if (!race) game?.SetMissionComplete();
        Result = race
            ? MatchResult.FirstFinisher(finisher.NickName, finisher.PlayerNumber, items)
            : MatchResult.FromScores(items);
        State = MatchState.GameOver;
        game?.SetState(GameController.GameState.GameOver);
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
        endMenu?.InitAndShow(result.WinnerText);
        MatchFinished?.Invoke(result);
    }

    /// <summary>Asks the others for a restart (after the player confirms).</summary>
    public void RequestRestartLevel() => Ask("CONFIRM_RESTART", () => offers?.SendReplayOffer());

    /// <summary>Asks the others for a new level (after the player confirms); the level is picked once all accept.</summary>
    public void RequestChangeLevel() => Ask("CONFIRM_CHANGE_LEVEL", () =>
    {
        if (offers is { sessionState: NetworkEventController.SessionState.Playing }) offers.SendNewLevelOffer();
    });

    private void Ask(string key, Action confirmed)
    {
        if (confirmMenu != null) confirmMenu.Show(Localization.Get(key), confirmed, true);
        else confirmed();
    }

    /// <summary>Leaves the room for good and goes back to the menu; a second call does nothing.</summary>
    public void LeaveGame()
    {
        if (isLeavingGame) return;
        isLeavingGame = true;
        GamePrefs.SetJustPlayed(true);
        // A room the player left on purpose is not one to be taken back to at the next start.
        NetworkConnectionManager.ConsumeRestoredRoom();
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

    private void LoadMenu()
    {
        if (IsDestroyed) return;
        var loader = sceneLoader is { IsDestroyed: false } own ? own : SceneLoader.Instance;
        if (loader != null) loader.Load(GameScenes.MenuScene, false);
        else if (SceneManager.Exists(GameScenes.MenuScene)) SceneManager.LoadScene(GameScenes.MenuScene);
    }
}
