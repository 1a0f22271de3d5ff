using System.Numerics;
using Zindral.Engine;
using Zindral.Game.Level;

namespace Zindral.Game.Gameplay;

public sealed partial class LevelLoader
{
    /// <summary>Online levels come from the file server into the temporary level, which stays as a cache.</summary>
    private void LoadRemoteLevel(GamePrefs.GameMode mode)
    {
        if (mode == GamePrefs.GameMode.Multiplayer) TakeRoomLevel();
        var levelParams = GamePrefs.GetLevelParams() ?? LevelParams.Empty;
        LevelShared?.Invoke(levelParams.levelPath);
        if (IOHelper.IsTempFileExists())
        {
            LoadLevelDataFromFile(IOHelper.TEMP_LEVEL);
            OnLevelLoaded(true);
            return;
        }

        Log.Info("TRYING DOWNLOAD: " + levelParams.levelPath);
        onLoadStarted?.Invoke();
        var download = RemoteLevelSource;
        if (download == null)
        {
            Log.Error("no level file transfer is available in this scene");
            onLoadFinished?.Invoke();
            LoadLevelDataFromFile(IOHelper.TEMP_LEVEL);
            OnLevelLoaded(false);
            return;
        }
        download(levelParams.levelPath, IOHelper.LevelsDirectory + IOHelper.TEMP_LEVEL, finished =>
        {
            onLoadFinished?.Invoke();
            LoadLevelDataFromFile(IOHelper.TEMP_LEVEL);
            OnLevelLoaded(finished);
        });
    }

    /// <summary>
    /// Downloads a level (remote path, local path without extension) and calls back once with whether
    /// it succeeded; the scene wires it to the file transfer client.
    /// </summary>
    public Action<string, string, Action<bool>>? RemoteLevelSource { get; set; }

    /// <summary>Tells the share feature which online level is being played (its path on the file server).</summary>
    public event Action<string>? LevelShared;

    /// <summary>
    /// The room decides the level: a cached temporary level of another level is dropped, and the
    /// room's text becomes the stored level parameters (compared as plain text on every client).
    /// </summary>
    private void TakeRoomLevel()
    {
        var roomText = NetworkSpawner?.RoomLevelParams ?? "";
        var storedText = Prefs.GetString(PrefsKeys.LevelParamsJson, "");
        if (roomText != storedText && (IOHelper.IsTempFileExists() || IOHelper.IsTempFileExists(".txt")))
            IOHelper.RemoveTempFile();
        GamePrefs.SetLevelParams(roomText);
    }

    /// <summary>Registers the networked templates of the multiplayer catalog with the service.</summary>
    public void InitNetworkTemplates()
    {
        if (NetworkSpawner == null || !NetworkSpawner.RegisterTemplates(containerMultiplayer))
            Log.Error("POOL IS NULL");
    }

    /// <summary>
    /// Creates a player or enemy of a multiplayer level through the scene's network spawner.
    /// Returns false when the record is skipped on this client.
    /// </summary>
    private bool SpawnNetworked(ObjectTemplate template, ObjectIDs ids, Vector2 position, ref int enemies, out SceneObject? created)
    {
        created = null;
        if (NetworkSpawner == null)
        {
            Log.Error($"no network spawner for '{template.name}'");
            return false;
        }
        if (template.tag == ObjectTags.Player)
        {
            created = NetworkSpawner.SpawnPlayer(position);
            return true;
        }
        if (enemies > MaxNetworkEnemyNumber) return false;
        NetworkSpawner.RecordEnemyParameters(ids.customParameters);
        if (NetworkSpawner.IsMasterClient)
        {
            created = NetworkSpawner.SpawnEnemy(template.name, position, (byte)enemies);
            enemies++;
            return true;
        }
        Log.Info("SPAWNED " + template.name + " with id " + enemies);
        enemies++;
        return false;
    }

    /// <summary>The multiplayer side of the scene: creates networked characters.</summary>
    public INetworkSpawner? NetworkSpawner { get; set; }
}
