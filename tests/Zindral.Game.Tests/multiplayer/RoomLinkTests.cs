/*
 * Opens invitation links through the level manager of a player who is not connected yet and checks
 * whether he ends up in the room. A link's room name is unescaped and tested by IsRoomName first;
 * only a name that passes leads to connecting and joining. BobsMenu sets up the connection and
 * matchmaking managers before the menu, as the join goes through them.
 */
using Zindral.Engine;
using Zindral.Game.Level;
using Zindral.Game.Multiplayer;
using Zindral.Game.Online;
using Zindral.Net;

namespace Zindral.Game.Tests.Multiplayer;

/// <summary>Invitation links ("roomid:" and a room name) opened by the menu's level manager, through a real room service.</summary>
public sealed class RoomLinkTests : IAsyncLifetime
{
    private LocalRoomService rooms = null!;

    public async Task InitializeAsync()
    {
        Prefs.Store = new MemoryPreferencesStore();
        rooms = await LocalRoomService.StartAsync();
    }

    public async Task DisposeAsync() => await rooms.DisposeAsync();

    /// <summary>
    /// Letters, digits, underscore and hyphen pass; an empty name, a space, path characters and
    /// letters outside ASCII do not.
    /// </summary>
    [Theory]
    [InlineData("5FD1YEWHZF", true)]
    [InlineData("room_2-b", true)]
    [InlineData("", false)]
    [InlineData("two words", false)]
    [InlineData("../../etc", false)]
    [InlineData("名前", false)]
    public void ALinkNamesARoomOnlyWithAServiceShapedName(string name, bool accepted) =>
        Assert.Equal(accepted, LevelManager.IsRoomName(name));

    private (NetworkConnectionManager Bob, LevelManager Menu) BobsMenu()
    {
        var bob = NetworkConnectionManager.Create(rooms.NewClient("Bob"));
        NetworkMatchmakingManager.Create(bob);
        var menu = new SceneObject("LevelManager").AddComponent<LevelManager>();
        // One step lets the engine take up the new component before a link is opened.
        rooms.Host.Step();
        return (bob, menu);
    }

    [Fact]
    public void ARoomLinkConnectsFirstAndJoinsTheRoomInMultiplayerMode()
    {
        var ann = rooms.Connect("Ann");
        Assert.True(ann.CreateRoom(new RoomOptions { MaxPlayers = 3, IsVisible = false }));
        rooms.Until(() => ann.InRoom, "Ann creates a private room");
        var (bob, menu) = BobsMenu();
        // Makes sure that the link itself has to bring about the connection.
        Assert.False(bob.IsConnected());

        menu.OpenLink("zindral://level?q=" + LevelLink.RoomPrefix + LevelLink.Escape(ann.CurrentRoom!.Name));
        rooms.Until(() => bob.Client.InRoom, "Bob is in Ann's room");
        Assert.Equal(ann.CurrentRoom!.Name, bob.Client.CurrentRoom!.Name);
        Assert.Equal(GamePrefs.GameMode.Multiplayer, GamePrefs.GetMode());
    }

    /// <summary>
    /// The first query unescapes to "two words", which has a space; the second leaves an empty name
    /// after the prefix.
    /// </summary>
    [Theory]
    [InlineData("roomid:two%20words")]
    [InlineData("roomid:")]
    public void AMalformedRoomLinkSaysSoAndJoinsNothing(string query)
    {
        var (bob, menu) = BobsMenu();
        menu.OpenLink("zindral://level?q=" + query);
        rooms.Host.StepSeconds(0.3f);
        Assert.True(rooms.Host.Logged(LogLevel.Warning, "link names no room"));
        Assert.False(bob.Client.InRoom);
        // The link is turned down before any connection is tried, so a bad one costs no trip to
        // the service.
        Assert.NotEqual(ClientState.Connecting, bob.Client.State);
    }
}
