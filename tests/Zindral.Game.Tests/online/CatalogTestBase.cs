using Zindral.Engine;
using Zindral.Game.Level;
using Zindral.Game.Online;

namespace Zindral.Game.Tests.Online;

/// <summary>Controllers over a fresh catalog of one backend; each stands for one installation.</summary>
public abstract class CatalogTestBase(CatalogDatabases databases) : IClassFixture<CatalogDatabases>
{
    protected CatalogDatabases Databases { get; } = databases;
    protected OnlineSettings Settings { get; private set; } = new();

    /// <summary>A new, empty catalog and the first installation on it.</summary>
    protected DatabaseController FreshCatalog(string backend)
    {
        Prefs.Store = new MemoryPreferencesStore();
        Settings = Databases.Fresh(backend);
        return Installation();
    }

    /// <summary>Another installation on the same catalog.</summary>
    protected DatabaseController Installation()
    {
        var controller = new DatabaseController();
        controller.Configure(Settings);
        return controller;
    }

    /// <summary>An installation with a newly registered user logged in.</summary>
    protected DatabaseController User(string name)
    {
        var controller = Installation();
        Assert.True(controller.RegistrationNewUser(name, name + "-pw"));
        return controller;
    }

    /// <summary>Publishes levels by <paramref name="creator"/> in this order; returns their ids.</summary>
    protected int[] Publish(DatabaseController creator, params string[] names)
    {
        var ids = new int[names.Length];
        for (var i = 0; i < names.Length; i++)
        {
            Databases.PlaceLevelFile(creator.userID, names[i]);
            creator.UploadLevel(names[i], ".txt");
            ids[i] = creator.GetLevelID("", names[i]);
        }
        return ids;
    }

    protected static int StoredUserId => Prefs.GetInt(PrefsKeys.UserId, -1);

    /// <summary>A loopback TCP port that nothing listens on (a catalog server that is down).</summary>
    protected static int ClosedPort()
    {
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        var port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
