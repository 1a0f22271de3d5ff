/*
 * Runs the online menus end to end: publishing, finding, playing, rating, links, downloads and the
 * friends list. The file server and the databases are shared by the class, so a test picks a fresh
 * catalog with UseCatalog or UseServedCatalog before it acts. UseCatalog reaches the database
 * directly, while UseServedCatalog goes through the server over HTTP. Both change the run's
 * settings and also reconfigure the live controller. Transfers finish in their own time, so tests
 * wait for them with RunUntil.
 */
using Zindral.Engine;
using Zindral.Engine.UI;
using Zindral.Game.App;
using Zindral.Game.Level;
using Zindral.Game.Online;

namespace Zindral.Game.Tests.Online;

/// <summary>The level side of the menu against the real file server and a real catalog of each backend.</summary>
public class OnlineMenusTests : LevelMenusFixture, IClassFixture<LocalFileServer>, IClassFixture<CatalogDatabases>
{
    /// <summary>
    /// Upper limit for one wait on a real transfer; a wait ends as soon as its condition holds.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);
    private readonly LocalFileServer server;
    private readonly CatalogDatabases databases;

    /// <summary>
    /// The base constructor builds the scene before the fields below are set, so the settings must
    /// come from the constructor's parameter.
    /// </summary>
    public OnlineMenusTests(LocalFileServer server, CatalogDatabases databases) : base(server.Settings with { EmbeddedDatabasePath = TempCatalog() })
    {
        this.server = server;
        this.databases = databases;
    }

    /// <summary>The file server of the class with a fresh catalog of one backend, for every installation from now on.</summary>
    private void UseCatalog(string backend)
    {
        var db = databases.Fresh(backend);
        // Only the database fields are replaced; the addresses and account of the class's file
        // server stay.
        var settings = server.Settings with
        {
            DatabaseServer = db.DatabaseServer,
            DatabasePort = db.DatabasePort,
            DatabaseName = db.DatabaseName,
            DatabaseUser = db.DatabaseUser,
            DatabaseUserPassword = db.DatabaseUserPassword,
            EmbeddedDatabasePath = db.EmbeddedDatabasePath,
        };
        UseOnlineSettings(settings);
        // The scene's controller already exists and took the earlier settings, so changing those
        // of the run is not enough.
        Catalog.Configure(settings);
    }

    /// <summary>
    /// The catalog as players reach it: behind the file server that takes their uploads, over one
    /// backend, reached over HTTP with session tokens (no FTP account: files go and come over HTTP).
    /// Returns the server's directory of level files.
    /// </summary>
    private string UseServedCatalog(string backend)
    {
        // The server sits in front of the database, so the plain backend name is mapped to its
        // served counterpart.
        var served = databases.Fresh(backend == CatalogDatabases.MariaDb ? CatalogDatabases.ApiMariaDb : CatalogDatabases.ApiSqlite);
        // With the database and FTP fields blank, the server addresses are the only way left to
        // the catalog and its files.
        var settings = server.Settings with
        {
            ServerUrlNew = served.ServerUrlNew,
            ServerUrl = served.ServerUrl,
            DatabaseServer = "",
            EmbeddedDatabasePath = "",
            FtpUser = "",
            FtpPassword = "",
        };
        UseOnlineSettings(settings);
        Catalog.Configure(settings);
        WorkFTP.Instance?.Configure(settings);
        return databases.LevelsDirectory!;
    }

    private void RunUntil(Func<bool> done, string what)
    {
        // RunUntil returns false when time runs out; throwing with the name of the step shows
        // which wait failed.
        if (!host.RunUntil(done, Patience)) throw new TimeoutException(what);
    }

    [Theory]
    [OnSqlite]
    [OnMariaDb]
    public void WhatOneInstallationPublishesAnotherFindsPlaysAndRatesOnce(string backend)
    {
        var levels = UseServedCatalog(backend);
        AddLevel("Castle", Minute(0));
        OpenLocalLevels();

        // Logged out: publishing asks for a login first; registering comes back to the list.
        Tap(LocalRows()[0].uploadButton!);
        Wait(0.25f);
        var login = Manager.loginMenu!;
        Assert.True(login.IsActive());
        Type(login.loginField!, "ann");
        Type(login.passwordField!, "ann-secret");
        Tap(Find<Button>("RegisterButton"));
        Wait(0.25f);
        Assert.True(Catalog.InLogin());
        Assert.Equal("ann", Manager.usernameInput!.Text);
        Assert.True(Local.IsActive());

        Tap(LocalRows()[0].uploadButton!);
        Wait(0.25f);
        var upload = Manager.uploadMenu!;
        Assert.True(upload.IsActive());
        Assert.False(upload.shareButton!.Interactable); // a new level: share only once published
        Tap(upload.uploadButton!);
        RunUntil(() => Toast == Text("UPLOADED"), "the upload");
        // The creator's id and the level name form the key shared by the level file, the thumbnail
        // and the link: user 1 publishing Castle gives 1_Castle.
        var remote = Catalog.userID + "_Castle";
        Assert.True(File.Exists(Path.Combine(levels, remote + ".lvl")));
        Assert.True(PngFile.HasSignature(File.ReadAllBytes(Path.Combine(levels, remote + ".png"))));
        Assert.True(upload.shareButton.Interactable);
        upload.CopyLink();
        Assert.Equal("zindral://level?q=" + remote, Device.Clipboard.GetText());

        // Another installation finds it by the most recent list, with its thumbnail, and plays it.
        NewInstallation();
        // Must follow the new installation, because loading the menu again made a new controller.
        UseCatalog2(backend);
        Assert.True(Catalog.RegistrationNewUser("bob", "bob-secret"));
        Tap(Find<Button>("OnlineLevelsButton"));
        Wait(0.25f);
        Tap(Find<Button>("SoloButton"));
        Wait(0.25f);
        Tap(Find<Button>("RecentButton"));
        Wait(0.25f);
        // Row objects stay in the list when unused, so only the active ones count as results.
        var row = Assert.Single(Online.levelTabs, t => t.SceneObject.ActiveSelf);
        Assert.Equal(("Castle", "ann"), (row.levelNameText!.Text, row.authorText!.Text));
        // Bob did not create this level, so removal is not offered to him.
        Assert.False(Shown(row.removeLevelButton));
        RunUntil(() => row.thumbnailImage!.Sprite != null, "the thumbnail download");
        Tap(row.playLevelButton!);
        Assert.True(ReachedScene(AppSettings.Of(host.Scene).GameSceneName));
        var played = GamePrefs.GetLevelParams()!;
        // The catalog path ends in .txt although the server stores the level as .lvl; the name
        // shown has lost the creator's id.
        Assert.Equal(("Castle", remote + ".txt"), (played.levelName, played.levelPath));
        Assert.Equal(GamePrefs.GameMode.Online, GamePrefs.GetMode());

        // The end of the game: stars, submitted when the player leaves; a second submission counts once.
        var services = new SceneObject("Services").AddComponent<DatabaseController>();
        // The game scene is empty in these tests, so the controller and the rating panel it needs
        // are put there by hand.
        var canvas = UiFactory.CreateCanvas("EndCanvas");
        var stars = RateLevelTab.Create(canvas.RectTransform, System.Numerics.Vector2.Zero);
        host.Step();
        stars.Show();
        Wait(0.25f);
        // Index 3 is the fourth star and gives a rating of 4.
        Tap(stars.rateButtons[3]);
        stars.SubmitRating();
        stars.Show();
        stars.SubmitRating();
        var listed = services.GetLevelList(0, 9, DatabaseController.SearchType.Recent, "").Single();
        // An average of 4 from one score: the second submission neither added a vote nor changed
        // the value.
        Assert.Equal((4f, 1), (listed.rating, listed.cntScore));
        Assert.Equal(4, stars.levelRating);
    }

    /// <summary>The new installation's catalog controller reads the same catalog.</summary>
    private void UseCatalog2(string backend)
    {
        // The backend is not needed, since the scene already holds the run's settings. Asking for
        // a fresh catalog here would lose the level just published.
        _ = backend;
        Catalog.Configure(OnlineSettings.Of(host.Scene));
    }

    [Theory]
    [OnSqlite]
    public void ResultsArePagedBySevenAndOwnLevelsOfferDownloadAndRemoval(string backend)
    {
        UseCatalog(backend);
        Assert.True(Catalog.RegistrationNewUser("cat", "pw"));
        // Fifteen makes pages of 7, 7 and 1. Only catalog entries are created, without level
        // files, because the list needs no more.
        for (var i = 0; i < 15; i++) Catalog.UploadLevel("Level " + i, ".txt");
        Online.Init(SearchMenu.LevelSelectionMode.SelectAndPlay, DatabaseController.SearchType.Recent, 1, 100, "", null);
        Wait(0.25f);
        int Visible() => Online.levelTabs.Count(t => t.SceneObject.ActiveSelf);
        Assert.Equal(7, Visible());
        Tap(Online.nextButton!);
        Assert.Equal(7, Visible());
        Tap(Online.nextButton!);
        Assert.Equal(1, Visible());
        Assert.False(Shown(Online.nextButton));
        // Rows are reused from page to page, so the single level of page three sits in the first
        // one.
        var last = Online.levelTabs[0];
        Assert.Equal(Localization.Get("YOUR_LEVEL"), last.authorText!.Text);
        Assert.True(Shown(last.downloadButton));

        Tap(last.removeLevelButton!);
        ConfirmDialog();
        // As in the local list, the page stays when its last level goes, and the previous button
        // leads back.
        Assert.Equal(0, Visible());
        Assert.True(Shown(Online.prevButton));
        Assert.Equal(14, Catalog.GetLevelList(0, 99, DatabaseController.SearchType.Recent, "").Count);
    }

    /// <summary>
    /// The name is checked before the password: with both empty, the message is about the name.
    /// </summary>
    [Theory]
    [InlineData("", "pw", "USERNAME_EMPTY")]
    [InlineData("", "", "USERNAME_EMPTY")]
    [InlineData("dan", "", "PASS_EMPTY")]
    public void RegistrationWithAnEmptyFieldIsRefused(string name, string password, string message)
    {
        UseCatalog(CatalogDatabases.Sqlite);
        var login = Manager.loginMenu!;
        login.Open(menu.MainMenu, menu.MainMenu, null);
        Wait(0.25f);
        Type(login.loginField!, name);
        Type(login.passwordField!, password);
        Tap(Find<Button>("RegisterButton"));
        Assert.Equal(Text(message), Toast);
        Assert.False(Catalog.InLogin());
        Assert.True(login.IsActive());
    }

    [Fact]
    public void ALinkOpensItsLevelAndALinkToAMissingLevelDoesNothing()
    {
        UseCatalog(CatalogDatabases.Sqlite);
        Assert.True(Catalog.RegistrationNewUser("eve", "pw"));
        Catalog.UploadLevel("Castle v2", ".txt");
        var creator = Catalog.userID;
        var id = Catalog.GetLevelID("", "Castle v2");

        // The creator exists but has no such level, so the lookup itself has to fail, not the
        // parsing.
        Manager.OpenLink($"https://levels.example/level?q={creator}_Nowhere");
        // Gives a wrongly started scene switch time to happen before the scene is checked.
        host.Step(3);
        Assert.Equal(GameScenes.MenuScene, SceneManager.ActiveScene!.Name);
        Assert.True(host.Logged(LogLevel.Warning, "is not in the catalog"));

        Manager.OpenLink("not a link at all");
        Assert.True(host.Logged(LogLevel.Warning, "ignored: it is not an absolute address"));

        // This link goes through the inbox instead of a direct call, and its plus must come back
        // as a space to match the stored name.
        LinkInbox.Post($"zindral://level?q={creator}_Castle+v2");
        Assert.True(ReachedScene(AppSettings.Of(host.Scene).GameSceneName));
        var level = GamePrefs.GetLevelParams()!;
        // Opened by link, the level keeps the creator's id in its name, unlike one played from the
        // list, where only Castle is left.
        Assert.Equal(($"{creator}_Castle v2", $"{creator}_Castle v2.txt", id),
            (level.levelName, level.levelPath, level.levelID));
        Assert.Equal(GamePrefs.GameMode.Online, GamePrefs.GetMode());
    }

    [Fact]
    public void UnreachableServicesShowCheckConnectionAndTheMenuStays()
    {
        // Both the catalog and the FTP address point to port 1, where no service is expected, so
        // either connection fails.
        var gone = server.Settings with { DatabaseServer = "127.0.0.1", DatabasePort = 1, UrlFtp = "ftp://127.0.0.1:1/" };
        UseOnlineSettings(gone);
        Catalog.Configure(gone);
        Catalog.SetUserID(3);
        Online.Init(SearchMenu.LevelSelectionMode.SelectAndPlay, DatabaseController.SearchType.Top, 1, 100, "", null);
        Assert.Equal(Text("CHECK_CONNECTION"), Toast);
        Assert.True(host.Logged(LogLevel.Error, "searching the catalog failed"));

        WorkFTP.Instance!.Configure(gone);
        Manager.DownloadOnlineLevel(5, "3_Castle.txt", "Castle");
        // The download starts only after the player confirms, so the failure can't show before
        // this.
        ConfirmDialog();
        Assert.Equal(Text("CHECK_CONNECTION"), Toast);
        // A failed download must not leave an empty or partial file, which would appear in the
        // local list.
        Assert.False(File.Exists(IOHelper.GetLevelPath("Castle")));
    }

    [Fact]
    public void TheFriendsListIsFetchedUntilItHasEntries()
    {
        var list = Path.Combine(server.Root, FriendsList.EnglishFile); // the FTP root
        // Deleting a file that is not there does no harm, so the test starts without a list either
        // way.
        File.Delete(list);
        var friends = host.Scene.FindComponent<FriendsMenu>()!;
        // The friends list logs in with account fields of its own, which are filled here from the
        // server's account.
        UseOnlineSettings(server.Settings with { FriendsFtpUser = server.Account.User, FriendsFtpPassword = server.Account.Password });
        friends.Show();
        // A failed fetch leaves the menu uninitialised, which is what lets the next Show try
        // again.
        Assert.False(friends.isInited);
        Assert.True(host.Logged(LogLevel.Warning, "can't be fetched"));

        // The second line shrinks to two fields once its empty ones are dropped, so only the first
        // becomes an entry.
        File.WriteAllText(list, "1|Zindral news|Weekly levels|https://news.example/zindral\n2|Broken||\n");
        friends.Show();
        Assert.True(friends.isInited);
        var entry = Assert.Single(friends.friendDataList);
        Assert.Equal(("Zindral news", "https://news.example/zindral"), (entry.friendName, entry.url));
        // The server root is shared by the tests of the class, so the list is removed again.
        File.Delete(list);
    }
}
