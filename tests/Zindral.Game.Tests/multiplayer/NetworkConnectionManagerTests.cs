/*
 * Drives the app's connection, matchmaking and room list managers against a local room service
 * that is started for each test. Manager builds the three managers around one client; tests keep
 * the connection manager and reach the other two through their static Instance. A test then raises
 * app lifecycle events or calls a manager, steps the host with Until until the service has
 * answered, and reads the outcome from the clients and the preferences. Those preferences are
 * static as well, so the order in which a test swaps, fills and reads them matters.
 */
using Zindral.Engine;
using Zindral.Game.Level;
using Zindral.Game.Multiplayer;
using Zindral.Net;

namespace Zindral.Game.Tests.Multiplayer;

/// <summary>The app's connection through a real room service: hiding, showing and restarting the app.</summary>
public sealed class NetworkConnectionManagerTests : IAsyncLifetime
{
    private LocalRoomService rooms = null!;

    public async Task InitializeAsync()
    {
        rooms = await LocalRoomService.StartAsync();
        // The store is static, so without a new one a room or identity saved by one test would
        // still be there for the next.
        Prefs.Store = new MemoryPreferencesStore();
    }

    public async Task DisposeAsync() => await rooms.DisposeAsync();

    /// <summary>
    /// The matchmaking and room list managers are created only for their static Instance, so
    /// nothing of them is returned. The restart test passes the identity read back from the
    /// preferences, which lets the service recognise the same player behind a new client.
    /// </summary>
    private NetworkConnectionManager Manager(string nickname, byte[]? identity = null)
    {
        var client = rooms.NewClient(nickname, identity);
        var manager = NetworkConnectionManager.Create(client);
        NetworkMatchmakingManager.Create(manager);
        RoomListManager.Create(manager);
        manager.Nickname = nickname;
        return manager;
    }

    /// <summary>
    /// A hidden report inside the grace is dropped, so a test that wants hiding to count must call
    /// this first. The extra 0.1 s keeps the elapsed time off the exact limit.
    /// </summary>
    private void PastTheStartupGrace() => rooms.Host.StepSeconds(NetworkConnectionManager.StartupGraceSeconds + 0.1f);

    [Fact]
    public void HidingTheAppInTheFirstSecondsChangesNothing()
    {
        var ann = Manager("Ann");
        ann.OnVisibilityChanged(false);
        // Still true: the early report is neither remembered as the last state nor saved.
        Assert.True(ann.lastVisibilityState);
        Assert.False(Prefs.HasKey(PrefsKeys.WasConnected));
    }

    [Fact]
    public void HiddenWhileNotConnectedSavesNothing()
    {
        var ann = Manager("Ann");
        PastTheStartupGrace();
        AppLifecycle.RaisePause(true);
        // Here the hidden state is remembered although there is nothing to save, unlike a report
        // inside the startup grace.
        Assert.False(ann.lastVisibilityState);
        Assert.False(MultiplayerPrefs.ShouldRestoreConnection());
        Assert.Equal("", MultiplayerPrefs.GetRestoredRoom());
    }

    [Fact]
    public void TheMasterHidingHandsItsRoleOnAndSavesTheRoomOnceForPauseAndFocusLoss()
    {
        var ann = Manager("Ann");
        var connected = new List<bool>();
        ann.Connect(connected.Add);
        rooms.Until(() => connected.Count == 1, "Ann connects");
        NetworkMatchmakingManager.Instance!.CreateRoom(new LevelParams("arena", "1_arena.txt", 1).toJSON(), "Ann", 3, true);
        rooms.Until(() => ann.Client.InRoom, "Ann creates a room");
        var bob = rooms.Connect("Bob");
        Assert.True(bob.JoinRoom(ann.Client.CurrentRoom!.Name));
        rooms.Until(() => bob.InRoom && ann.Client.CurrentRoom!.PlayerCount == 2, "Bob joins");
        NetworkGameController.Create(ann.Client); // in the game scene the match hears the hiding too
        PastTheStartupGrace();

        // The counting store goes in only after the room is set up, so saves made on the way there
        // are not counted. It also starts empty, so the restored values checked below can only
        // come from the hiding.
        var saves = 0;
        Prefs.Store = new CountingStore(() => saves++);
        AppLifecycle.RaisePause(true);
        AppLifecycle.RaiseFocus(false); // the second hidden report is the same visibility

        rooms.Until(() => bob.IsMasterClient, "Bob becomes the master client");
        // A second request would come from Ann when she is no longer the master and would log this
        // warning; the extra time lets it show up before the check.
        rooms.Host.StepSeconds(0.3f);
        Assert.False(rooms.Host.Logged(LogLevel.Warning, "only the master client hands over"), "the role was asked for twice");
        Assert.Equal(1, saves);
        Assert.True(MultiplayerPrefs.ShouldRestoreConnection());
        Assert.Equal(ann.Client.CurrentRoom!.Name, MultiplayerPrefs.GetRestoredRoom());
        Assert.Equal(ann.Client.UserToken, MultiplayerPrefs.GetRestoredIdentity());
    }

    [Fact]
    public void AConnectWhileConnectingDropsTheSecondCallback()
    {
        var ann = Manager("Ann");
        var first = new List<bool>();
        var second = new List<bool>();
        ann.Connect(first.Add);
        // This call comes while the first is still under way. It neither queues nor replaces the
        // callback, so a caller must not wait for an answer to such a call.
        ann.Connect(second.Add);
        rooms.Until(() => first.Count == 1, "Ann connects");
        // The extra steps give a stray second callback its chance to run; an empty list straight
        // after the first answer would prove little.
        rooms.Host.Step(5);
        Assert.Equal([true], first);
        Assert.Empty(second);
    }

    /// <summary>
    /// The app dies mid-match after it saved its room; the next run starts with the saved identity,
    /// consumes the room once and takes its own place back in the closed room.
    /// </summary>
    [Fact]
    public void ARestartedAppRejoinsTheClosedRoomItSavedAndConsumesItOnce()
    {
        var ann = Manager("Ann");
        ann.Connect(null);
        rooms.Until(() => ann.IsConnected(), "Ann connects");
        // Set before the room is created so that the room is made with it. It keeps Ann listed as
        // inactive after she drops out, and so keeps her actor number for her return.
        NetworkMatchmakingManager.Instance!.playerTTL = 10_000;
        // The room holds two, so Bob's join fills it and the service closes it. Ann can then come
        // back only as the player she was, not as a newcomer.
        NetworkMatchmakingManager.Instance.CreateRoom(new LevelParams("arena", "1_arena.txt", 1).toJSON(), "Ann", 2, false);
        rooms.Until(() => ann.Client.InRoom, "Ann creates a room");
        var bob = rooms.Connect("Bob");
        Assert.True(bob.JoinRoom(ann.Client.CurrentRoom!.Name));
        rooms.Until(() => bob.InRoom && !bob.CurrentRoom!.IsOpen, "the full room closes");
        var room = ann.Client.CurrentRoom!.Name;
        int actor = ann.Client.LocalActorNumber;
        // Without this the focus loss would fall into the startup grace and there would be no
        // saved room to return to.
        PastTheStartupGrace();
        AppLifecycle.RaiseFocus(false);
        SceneObject.Destroy(ann.SceneObject); // the app is killed
        rooms.Until(() => bob.CurrentRoom!.GetPlayer(actor) is { IsInactive: true }, "Bob sees Ann go");

        // The identity has to be read before ConsumeRestoredRoom, which clears it together with
        // the room name.
        var restarted = Manager("Ann", MultiplayerPrefs.GetRestoredIdentity());
        var name = NetworkConnectionManager.ConsumeRestoredRoom();
        Assert.Equal(room, name);
        Assert.Equal("", MultiplayerPrefs.GetRestoredRoom());
        Assert.Null(MultiplayerPrefs.GetRestoredIdentity());
        NetworkMatchmakingManager.Instance!.ConnectAndJoinRoom(name);
        rooms.Until(() => restarted.Client.InRoom, "Ann is back in her room");
        // The same actor number shows that she took her old place back instead of joining as a new
        // player.
        Assert.Equal(actor, restarted.Client.LocalActorNumber);
    }

    [Fact]
    public void APrivateKeyIsTakenOnlyWhenTheLobbyReportedItsRoomSpacesAside()
    {
        var ann = rooms.Connect("Ann");
        Assert.True(ann.CreateRoom(new RoomOptions { MaxPlayers = 3, IsVisible = false }));
        rooms.Until(() => ann.InRoom, "Ann creates a private room");
        var key = ann.CurrentRoom!.Name;
        var bob = Manager("Bob");
        bob.Connect(null);
        rooms.Until(() => bob.IsConnected(), "Bob connects");
        // Ann is a plain client without managers, so this instance belongs to Bob.
        var list = RoomListManager.Instance!;

        Assert.False(list.JoinByKey(key)); // not in the lobby yet: no private room seen
        Assert.Equal(Localization.Get("NO_ROOM_WITH_KEY"), MultiplayerNotice.Last);
        // Spaces alone count as no key at all and get a different notice from a key that no room
        // has.
        Assert.False(list.JoinByKey("   "));
        Assert.Equal(Localization.Get("ENTER_PRIVATE_KEY"), MultiplayerNotice.Last);

        Assert.True(bob.Client.JoinLobby());
        rooms.Until(() => list.privateRooms.Contains(key), "the lobby reports the private room");
        // A private room is known by its key only: it is kept apart from the rooms that are
        // listed.
        Assert.Empty(list.cachedRoomList);
        // Spaces inside the key are ignored as well as those around it: a key ABCDEF would be
        // entered here as " ABC DEF " and still match.
        Assert.True(list.JoinByKey(" " + key[..3] + " " + key[3..] + " "));
        rooms.Until(() => bob.Client.InRoom, "Bob joins by the key");
        Assert.Equal(key, bob.Client.CurrentRoom!.Name);
    }

    /// <summary>Preferences that count their saves.</summary>
    private sealed class CountingStore(Action saved) : IPreferencesStore
    {
        /// <summary>
        /// Reads and writes go through to this store, so code under test finds the values it has
        /// set.
        /// </summary>
        private readonly MemoryPreferencesStore inner = new();
        public int GetInt(string key, int defaultValue) => inner.GetInt(key, defaultValue);
        public float GetFloat(string key, float defaultValue) => inner.GetFloat(key, defaultValue);
        public string GetString(string key, string defaultValue) => inner.GetString(key, defaultValue);
        public void SetInt(string key, int value) => inner.SetInt(key, value);
        public void SetFloat(string key, float value) => inner.SetFloat(key, value);
        public void SetString(string key, string value) => inner.SetString(key, value);
        public bool HasKey(string key) => inner.HasKey(key);
        public void DeleteKey(string key) => inner.DeleteKey(key);
        /// <summary>
        /// Counts calls to Save, not values written: several Set calls followed by one Save count
        /// as one.
        /// </summary>
        public void Save() => saved();
    }
}
