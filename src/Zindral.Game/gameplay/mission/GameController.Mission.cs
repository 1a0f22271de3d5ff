using Zindral.Engine;
using Zindral.Game.Level;

namespace Zindral.Game.Gameplay;

public sealed partial class GameController
{
    public enum GameMission { None = 0, FindKeys = 1, FindKeysAndExit = 2, FindExit = 3, DestroyEnemies = 4, FindTreasures = 5 }

    /// <summary>The single-player mission messages: this key followed by the mission's message number.</summary>
    public const string MissionKey = "MISSION";

    public int totalCoins, totalEnemies, totalKeys, coins, keys, enemiesLeft;
    public GameMission mission = GameMission.None;

    public GameMission getMission() => mission;

    /// <summary>Counts what the level holds: treasures (coins and chests), keys and enemies.</summary>
    public void InitTargetCounters()
    {
        totalCoins = CountTagged(ObjectTags.Coin) + CountTagged(ObjectTags.Chest);
        totalKeys = CountTagged(ObjectTags.Key);
        totalEnemies = CountTagged(ObjectTags.Enemy);
        // A match counts once every screen is ready: an enemy killed on another screen before
        // (its death already heard here) lies dead until its body goes, and is not left.
        enemiesLeft = CountTagged(ObjectTags.Enemy, liveOnly: true);
    }

    /// <summary>Decides the mission from the level's contents and shows its message (the localization key + its number).</summary>
    public void ShowMissionMessage(string localizationKey)
    {
        var finishes = CountTagged(ObjectTags.Finish);
        var (decided, number) = DecideMission(totalKeys, finishes, totalEnemies, totalCoins);
        if (decided == GameMission.None) return;
        mission = decided;
        if (targetText != null) targetText.Enabled = true;
        ShowMissionInfo(Localization.Get(localizationKey + number));
    }

    /// <summary>The first rule that holds: keys (with or without a door), a door, enemies, treasures.</summary>
    public static (GameMission Mission, int MessageNumber) DecideMission(int keyCount, int finishCount, int enemyCount, int treasureCount)
    {
        if (keyCount > 0) return finishCount > 0 ? (GameMission.FindKeysAndExit, 1) : (GameMission.FindKeys, 2);
        if (finishCount > 0) return (GameMission.FindExit, 3);
        if (enemyCount > 0) return (GameMission.DestroyEnemies, 4);
        if (treasureCount > 0) return (GameMission.FindTreasures, 5);
        return (GameMission.None, 0);
    }

    /// <summary>The mission line fades in, stays four seconds and fades out.</summary>
    public void ShowMissionInfo(string text)
    {
        var info = SceneObject.Scene?.Find(MissionInfo.ObjectName)?.GetComponent<MissionInfo>();
        info?.Show(text.ToUpperInvariant());
    }

    /// <summary>The counter line of the mission: keys found, enemies left or treasures found.</summary>
    public void ChangeTargetUI()
    {
        if (targetText == null) return;
        targetText.Text = mission switch
        {
            GameMission.FindKeys or GameMission.FindKeysAndExit => Counter("KEYS", keys, totalKeys),
            GameMission.DestroyEnemies => Counter("ENEMIES", enemiesLeft, totalEnemies),
            GameMission.FindTreasures => Counter("DIAMONDS", coins, totalCoins),
            _ => "",
        };
    }

    private static string Counter(string key, int value, int total) => $"{Localization.Get(key)}:{value}/{total}";

    /// <summary>Only the missions without a door end by counting; the exit missions end at the door.</summary>
    public bool isMissionComplete() => mission switch
    {
        GameMission.FindKeys => keys == totalKeys,
        GameMission.DestroyEnemies => enemiesLeft <= 0,
        GameMission.FindTreasures => coins == totalCoins,
        _ => false,
    };

    /// <summary>A key is found; <paramref name="source"/> is the key's object, when known.</summary>
    public void AddKeys(bool collectedByRemotePlayer, SceneObject? source = null)
    {
        keys++;
        ChangeTargetUI();
        PlayGameSound(GameSound.Key);
        AfterCount(!collectedByRemotePlayer && mission is GameMission.FindKeys or GameMission.FindKeysAndExit, source);
    }

    /// <summary>A treasure is found; <paramref name="source"/> is its object, when known.</summary>
    public void AddScore(bool collectedByRemotePlayer, SceneObject? source = null)
    {
        coins++;
        ChangeTargetUI();
        PlayGameSound(GameSound.Coin);
        AfterCount(!collectedByRemotePlayer && mission == GameMission.FindTreasures, source);
    }

    /// <summary>An enemy died; <paramref name="source"/> is the enemy's object, when known.</summary>
    public void DecreaseEnemies(bool killedByLocalPlayer, SceneObject? source = null)
    {
        enemiesLeft--;
        ChangeTargetUI();
        AfterCount(killedByLocalPlayer && mission == GameMission.DestroyEnemies, source);
    }

    /// <summary>Single player: a completed mission wins. Multiplayer: a point of this device's player goes to the match.</summary>
    private void AfterCount(bool scoresForThisDevice, SceneObject? source)
    {
        if (gameMode != GamePrefs.GameMode.Multiplayer)
        {
            if (isMissionComplete()) OnLevelComplete();
            return;
        }
        if (!scoresForThisDevice) return;
        // Another player may have taken the same object within one round trip: the match decides.
        if (source != null && onLocalPointClaim != null) onLocalPointClaim(source);
        else onLocalScore?.Invoke();
    }

    /// <summary>A point for this device's player in a multiplayer match (the match controller listens).</summary>
    public event System.Action? onLocalScore;

    /// <summary>
    /// This device's player took a point from this object in a multiplayer match; when listened to,
    /// the match decides whether the point is the player's, instead of <see cref="onLocalScore"/>.
    /// </summary>
    public event System.Action<SceneObject>? onLocalPointClaim;

    /// <summary>The exit door ends the play now: an exit mission, with every key found.</summary>
    public bool ExitCounts => mission == GameMission.FindExit || (mission == GameMission.FindKeysAndExit && keys >= totalKeys);

    /// <summary>A player touched an exit door: it counts for an exit mission with every key found.</summary>
    public void CheckFinishAchieved(Animator? door, bool foundByLocalPlayer)
    {
        if (gameState == GameState.GameOver) return;
        if (!ExitCounts) return;
        door?.SetTrigger("open");
        if (gameMode != GamePrefs.GameMode.Multiplayer)
        {
            OnLevelComplete();
            return;
        }
        var collider = door?.GetComponent<Collider2D>();
        if (collider != null) collider.Enabled = false;
        if (foundByLocalPlayer) onLocalFinish?.Invoke();
    }

    /// <summary>This device's player reached the exit in a multiplayer match (the match controller listens).</summary>
    public event System.Action? onLocalFinish;

    /// <summary>The multiplayer match decides that its mission is done.</summary>
    public void SetMissionComplete() => SetState(GameState.GameOver);

    /// <summary>Live level objects with the tag; the parts and zones inside an object are not counted again.</summary>
    private int CountTagged(string tag, bool liveOnly = false)
    {
        var scene = SceneObject.Scene;
        if (scene == null) return 0;
        var n = 0;
        foreach (var o in scene.RootObjects)
            if (o.Tag == tag && !o.IsDestroyed && o.ActiveInHierarchy && !(liveOnly && o.GetComponent<Character>() is { HasDied: true })) n++;
        return n;
    }
}
