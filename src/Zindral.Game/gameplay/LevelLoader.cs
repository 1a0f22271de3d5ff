using System.Runtime.CompilerServices;
using System.Numerics;
using Zindral.Engine;
using Zindral.Game.Level;

namespace Zindral.Game.Gameplay;

/// <summary>
/// Finds the level to play, gets its file, reads it, creates a scene object for every placed record
/// from the object catalog, sets the backdrop and the play area, then announces the level's objects.
/// </summary>
public sealed partial class LevelLoader : Component
{
    /// <summary>At most this many enemies are created in a single-player level.</summary>
    public const int MaxLocalEnemies = 100;
    /// <summary>Enemies numbered above this are not created in a multiplayer level.</summary>
    public const int MaxNetworkEnemyNumber = 50;

    public static LevelLoader? Instance { get; private set; }

    /// <summary>Raised once when the level's objects exist.</summary>
    public static event System.Action? OnLevelObjectsLoaded;

    // ---- configuration ----
    public ObjectContainer containerDefault = new();
    public ObjectContainer containerMultiplayer = new();
    /// <summary>Builds the scene templates of the catalog entries (set with the scene).</summary>
    public SceneTemplates? templatesDefault;
    public SceneTemplates? templatesMultiplayer;
    public float zIndex;
    public bool loadOnStart = true;
    public SpriteRenderer? bgTile;
    public SpriteRenderer? staticBGImage;
    // Spelled as the established field name that other parts of the game set; kept on purpose.
    public Sprite[] staticBacgrounds = Array.Empty<Sprite>();
    public Vector2 gridSize = new(200, 50);
    public event System.Action? onLoadStarted;
    public event System.Action? onLoadFinished;

    // ---- state ----
    public LevelData? levelData;
    public Bounds3 levelBounds;
    public bool canLoadLevel = true;
    public bool levelWasLoaded;
    public bool hasStaticBackground;
    /// <summary>A level read by the caller that local play starts instead of the level file the preferences name.</summary>
    public LevelData? preparedLevel;
    /// <summary>Whether a failed load goes straight back to the first scene; the play command first shows why.</summary>
    public bool leaveOnFailure = true;

    /// <summary>Objects spawned by this load, in creation order (for tests and tools).</summary>
    public readonly List<SceneObject> spawnedObjects = new();

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        if (loadOnStart) LoadLevel();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) OnLevelObjectsLoaded = null;
    }

    public void LoadLevel()
    {
        var mode = GamePrefs.GetMode();
        if (mode == GamePrefs.GameMode.Multiplayer) InitNetworkTemplates();

        if (mode == GamePrefs.GameMode.Local)
        {
            var levelName = GamePrefs.GetLevelParams()?.levelName ?? "";
            if (preparedLevel != null)
            {
                levelData = preparedLevel;
                OnLevelLoaded(true);
                return;
            }
            if (levelName.Length == 0) return; // nothing to play: nothing is loaded or announced
            if (IOHelper.IsLevelFileExists(levelName)) LoadLevelDataFromFile(levelName);
            else
            {
                Log.Warning($"level file not found: {IOHelper.GetLevelPath(levelName)}");
                canLoadLevel = false;
            }
            OnLevelLoaded(true);
            return;
        }

        LoadRemoteLevel(mode);
    }

    public void LoadLevelDataFromFile(string levelPath)
    {
        try
        {
            levelData = LevelFile.Read(IOHelper.GetLevelPath(levelPath));
        }
        catch (Exception e) when (e is LevelFileException or IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Error($"reading level '{levelPath}' failed: {e.Message}");
            levelData = null;
            canLoadLevel = false;
        }
    }

    public void OnLevelLoaded(bool success)
    {
        if (canLoadLevel && levelData != null)
        {
            levelBounds = default;
            var multiplayer = GamePrefs.GetMode() == GamePrefs.GameMode.Multiplayer;
            SpawnLevelObjects(multiplayer ? containerMultiplayer : containerDefault, multiplayer);
            if (canLoadLevel)
            {
                InitGrid();
                OnLevelObjectsLoaded?.Invoke();
                levelWasLoaded = true;
                return;
            }
        }
        canLoadLevel = false;
        Prefs.SetInt(PrefsKeys.LoadFailed, 1);
        Prefs.Save();
        if (leaveOnFailure) SceneManager.LoadScene(0);
    }

    public static bool isVersionOutOfDate(ObjectContainer container, int categoryID, int themeID) =>
        ObjectContainer.isVersionOutOfDate(container, categoryID, themeID);

    // Compiled optimised from the first call (as the methods below it that run per object): the first
    // level of a run makes its ten thousand objects long before tiered compilation would step in.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void SpawnLevelObjects(ObjectContainer container, bool multiplayerMode)
    {
        var templates = multiplayerMode ? templatesMultiplayer : templatesDefault;
        var enemies = 0;
        spawnedObjects.EnsureCapacity(spawnedObjects.Count + levelData!.Count);
        SceneObject.Scene?.ReserveRoots(levelData.Count);
        foreach (var (cell, data) in levelData!)
        {
            if (cell.IsBackground)
            {
                if (data.identifiersList.Count > 0) SetBackground(data.identifiersList[0].prefabID);
                continue;
            }
            foreach (var ids in data.identifiersList)
            {
                var template = container.Find(ids);
                if (template == null || isVersionOutOfDate(container, ids.categoryID, ids.themeID))
                {
                    Log.Error($"level names content this catalog lacks: {ids} at ({cell.x}, {cell.y})");
                    canLoadLevel = false;
                    return;
                }
                var position = new Vector2(cell.x, cell.y);
                SceneObject? created;
                if (multiplayerMode && (template.tag == ObjectTags.Player || template.tag == ObjectTags.Enemy))
                {
                    if (!SpawnNetworked(template, ids, position, ref enemies, out created)) continue;
                }
                else
                {
                    if (template.tag == ObjectTags.Enemy && ++enemies > MaxLocalEnemies) continue;
                    var sceneTemplate = templates?.For(template);
                    if (sceneTemplate == null)
                    {
                        Log.Warning($"no scene template for '{template.name}'; skipped");
                        continue;
                    }
                    created = SceneObject.Instantiate(sceneTemplate, position);
                    created.Transform.Z = zIndex;
                }
                if (created != null) AfterCreation(created, ids);
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void AfterCreation(SceneObject created, ObjectIDs ids)
    {
        spawnedObjects.Add(created);
        switch (created.Tag)
        {
            case ObjectTags.Player:
                if (GameController.Instance != null) GameController.Instance.player = created;
                break;
            case ObjectTags.Enemy:
                if (ids.customParameters != null) InitEnemyParameters(created, ids.customParameters);
                break;
            default:
                var b = GetObjectBounds(created);
                levelBounds.Encapsulate(b);
                // Unit blocks, most of a level, stay where they are: no move for their colliders to follow.
                var lift = b.extents.Y - 0.5f;
                if (lift != 0 && created.Tag != ObjectTags.Coin && created.Tag != ObjectTags.Key)
                    created.Transform.Position += new Vector2(0, lift);
                break;
        }
    }

    public static Bounds3 GetObjectBounds(SceneObject go) => SpriteBounds.OfObject(go);

    /// <summary>Scale, health, attack power and run speed of an enemy from its custom parameters.</summary>
    public static void InitEnemyParameters(SceneObject enemy, float[] customParameters)
    {
        if (customParameters.Length < 4)
        {
            Log.Warning($"enemy '{enemy.Name}' has {customParameters.Length} parameters, expected 4; kept its own values");
            return;
        }
        var scale = customParameters[0];
        enemy.Transform.LocalScale = new Vector2(scale, scale);
        var character = enemy.GetComponent<Character>();
        if (character != null)
        {
            character.MaxHealth = (int)customParameters[1];
            character.AttackPower = (int)customParameters[2];
            character.RunSpeed = customParameters[3];
        }
        enemy.Transform.Position += new Vector2(0, scale * 0.5f - 0.5f);
    }

    public void SetBackground(int id)
    {
        if (id < 1) return;
        if (id - 1 >= staticBacgrounds.Length)
        {
            Log.Warning($"backdrop {id} is not configured; the tiled backdrop stays");
            return;
        }
        if (staticBGImage != null)
        {
            staticBGImage.Sprite = staticBacgrounds[id - 1];
            staticBGImage.Enabled = true;
        }
        if (bgTile != null) bgTile.Enabled = false;
        hasStaticBackground = true;
    }

    /// <summary>Sizes the tiled backdrop to the play area so that it covers cells (0, 0) to gridSize - 1.</summary>
    public void InitGrid()
    {
        if (bgTile == null) return;
        var before = bgTile.Transform.Position;
        bgTile.TiledSize = gridSize;
        var half = SpriteBounds.Of(bgTile).extents;
        bgTile.Transform.Position = new Vector2(before.X + half.X - 0.5f, before.Y + half.Y - 0.5f);
        bgTile.Transform.Z = 0;
    }

    /// <summary>The box the tiled backdrop covers: the camera's limits.</summary>
    public Bounds3 BackdropBounds => bgTile != null ? SpriteBounds.Of(bgTile) : levelBounds;
}
