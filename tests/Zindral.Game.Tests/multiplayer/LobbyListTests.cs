/*
 * Runs the room chooser against a real lobby with three players: Ann opens a public room, Cid an
 * invisible one, and Bob browses. Bob's connection manager feeds the RoomListManager, whose
 * entries the ChooseRoomMenu shows as rows under a canvas. The test waits for the listing, checks
 * the row's texts, then clicks its button and expects Bob to land in Ann's room.
 */
using Zindral.Engine;
using Zindral.Engine.UI;
using Zindral.Game.Level;
using Zindral.Game.Multiplayer;
using Zindral.Net;

namespace Zindral.Game.Tests.Multiplayer;

/// <summary>The room chooser's list, filled from a real lobby: rows for the open public rooms, joined by a click.</summary>
public sealed class LobbyListTests : IAsyncLifetime
{
    private LocalRoomService rooms = null!;

    public async Task InitializeAsync()
    {
        Prefs.Store = new MemoryPreferencesStore();
        rooms = await LocalRoomService.StartAsync();
    }

    public async Task DisposeAsync() => await rooms.DisposeAsync();

    /// <summary>
    /// Builds options carrying the level parameters and creator name as custom properties. Both
    /// keys are repeated in LobbyProperties because Bob's row has to show them while he is still
    /// outside the room.
    /// </summary>
    private static RoomOptions Room(string level, string creator, byte players, bool visible = true) => new()
    {
        MaxPlayers = players,
        IsVisible = visible,
        CustomProperties = new NetProperties
        {
            [MultiplayerConstants.LEVEL_PARAMETERS] = new LevelParams(level, "New/1_" + level + ".lvl", 1).toJSON(),
            [MultiplayerConstants.CREATOR_NAME] = creator,
        },
        LobbyProperties = [MultiplayerConstants.LEVEL_PARAMETERS, MultiplayerConstants.CREATOR_NAME],
    };

    [Fact]
    public void TheChooserListsEachOpenPublicRoomOnceAndItsJoinButtonJoinsIt()
    {
        var ann = rooms.Connect("Ann");
        Assert.True(ann.CreateRoom(Room("Vault", "Ann", 3)));
        var cid = rooms.Connect("Cid");
        Assert.True(cid.CreateRoom(Room("Secret", "Cid", 2, visible: false)));
        rooms.Until(() => ann.InRoom && cid.InRoom, "the rooms are made");

        // NewClient does not add the client to the list that Until services, so Bob's connection
        // manager has to service it as the engine steps.
        var bob = NetworkConnectionManager.Create(rooms.NewClient("Bob"));
        NetworkMatchmakingManager.Create(bob);
        var list = RoomListManager.Create(bob);
        var connected = false;
        bob.Connect(ok => connected = ok);
        rooms.Until(() => connected, "Bob connects");
        var chooser = new SceneObject("ChooseRoomMenu").AddComponent<ChooseRoomMenu>();
        chooser.rowsRoot = UiFactory.CreateCanvas("Rows").RectTransform;
        chooser.Attach(list, MultiplayerMenus.RoomRow);
        chooser.Show();
        rooms.Until(() => list.roomListEntries.Count == 1, "the lobby lists Ann's room");
        rooms.Host.StepSeconds(0.3f); // later lobby updates rebuild the rows, never add a second one

        var row = Assert.Single(list.roomListEntries.Values);
        // Rows destroyed by a rebuild are left out of the count, so only live duplicates would
        // fail this.
        Assert.Equal(1, chooser.rowsRoot.Transform.Children.Count(c => !c.SceneObject.IsDestroyed));
        // "1 / 3" is Ann alone in a room made with MaxPlayers 3.
        Assert.Equal(("Vault", "Ann", "1 / 3"), (row.levelNameText!.Text, row.creatorNameText!.Text, row.playersCountText!.Text));
        // Cid's room is known to the list but kept apart from the entries, which shows it was
        // hidden rather than simply not yet received.
        Assert.Contains(cid.CurrentRoom!.Name, list.privateRooms);

        row.GetComponentInChildren<Button>()!.Click();
        rooms.Until(() => bob.Client.InRoom, "Bob joins from the list");
        Assert.Equal(ann.CurrentRoom!.Name, bob.Client.CurrentRoom!.Name);
    }
}
