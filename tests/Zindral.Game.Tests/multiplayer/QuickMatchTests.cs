using Zindral.Engine;
using Zindral.Engine.UI;
using Zindral.Game.Multiplayer;
using Zindral.Game.Online;
using Zindral.Game.Tests.Online;

namespace Zindral.Game.Tests.Multiplayer;

/// <summary>
/// A quick match that finds no open room, through a real room service and a real catalog (a
/// database or the catalog's API): it creates a room for the catalog's random level, or, with no
/// level to be had, ends the search with a message and a way back.
/// </summary>
public sealed class QuickMatchTests(CatalogDatabases databases) : CatalogTestBase(databases), IAsyncLifetime
{
    private LocalRoomService rooms = null!;

    public async Task InitializeAsync() => rooms = await LocalRoomService.StartAsync();

    public async Task DisposeAsync() => await rooms.DisposeAsync();

    /// <summary>Ann's matchmaking over the catalog, with the waiting panel listening to it.</summary>
    private (NetworkMatchmakingManager Matchmaking, PrepareMatchMenu Panel, Label Header) Ann(DatabaseController catalog)
    {
        var connection = NetworkConnectionManager.Create(rooms.Connect("Ann"));
        var matchmaking = NetworkMatchmakingManager.Create(connection);
        matchmaking.RandomLevel = () => NetworkMatchmakingManager.RandomCatalogLevel(catalog);
        var panel = new SceneObject("PrepareMatchMenu").AddComponent<PrepareMatchMenu>();
        var header = new SceneObject("Header").AddComponent<Label>();
        panel.headerText = header;
        panel.Attach(matchmaking);
        rooms.Host.Step();
        return (matchmaking, panel, header);
    }

    [Theory, OnSqlite, OnCatalogApi]
    public void WithNoOpenRoomAPublicRoomForTwoIsMadeForTheCatalogsRandomLevel(string backend)
    {
        FreshCatalog(backend);
        Publish(User("Cid"), "Castle");
        var (matchmaking, panel, header) = Ann(Installation());

        matchmaking.JoinRandomRoom();
        rooms.Until(() => matchmaking.Client.InRoom, "the quick match creates a room");
        var room = matchmaking.Client.CurrentRoom!;
        Assert.Equal((2, true), (room.MaxPlayers, room.IsVisible));
        Assert.Contains("\"Castle\"", room.CustomProperties.GetString(MultiplayerConstants.LEVEL_PARAMETERS));
        Assert.Equal(PrepareMatchMenu.WaitingHeader(1, 2), header.Text);
        Assert.True(panel.IsActive());
    }

    [Theory]
    [InlineData("an empty catalog")]
    [InlineData("a catalog that can't be reached")]
    public void WithNoLevelToBeHadTheSearchEndsWithAMessageAndTheBackButtonClosesIt(string catalogCase)
    {
        FreshCatalog(CatalogDatabases.ApiSqlite);
        var catalog = Installation();
        if (catalogCase != "an empty catalog")
        {
            catalog = new DatabaseController();
            catalog.Configure(new OnlineSettings { CatalogUrl = $"http://127.0.0.1:{ClosedPort()}/" });
        }
        var (matchmaking, panel, header) = Ann(catalog);

        matchmaking.JoinRandomRoom();
        rooms.Until(() => header.Text == Localization.Get("No any room found..."), "the search ends with its message");
        rooms.Host.StepSeconds(0.5f);
        Assert.False(matchmaking.Client.InRoom);
        Assert.True(panel.IsActive());
        Assert.Equal(catalogCase != "an empty catalog", rooms.Host.Logged(LogLevel.Error, "choosing a random level for a quick match failed"));

        panel.BackButtonEvent();
        rooms.Host.StepSeconds(0.5f);
        Assert.False(panel.IsActive());
    }
}
