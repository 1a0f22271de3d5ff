using System.Numerics;
using Zindral.Engine;
using Zindral.Engine.UI;
using Zindral.Game.Ads;
using Zindral.Game.App;
using Zindral.Game.Gameplay;
using Zindral.Game.Level;

namespace Zindral.Game.Editor;

/// <summary>
/// The controller of the editor scene: holds the level being edited, shows every stored object as a
/// sprite-only copy on the grid, turns the pointer into drawing and erasing under the stacking rules
/// of the level's game type and the limits on single and required objects, and saves, test-plays and
/// leaves the level. Every change to the level data goes through <see cref="history"/>.
/// </summary>
public sealed partial class LevelEditor : Component
{
    public enum GameType
    {
        SideScroller = 0,
        TopDown = 1,
    }

    public enum EditorMode
    {
        Draw = 0,
        Erase = 1,
        View = 2,
    }

    /// <summary>An object every new level starts with.</summary>
    public sealed class PreloadedObject
    {
        public ObjectTemplate? template;
        public CellPoint objectPosition;
    }

    /// <summary>Layer of the grid's collider: the pointer tests it, object overlaps never see it.</summary>
    public const int GridLayer = 2;
    public const int GridMask = 1 << GridLayer;
    /// <summary>Layers of the drawn objects (everything but the grid).</summary>
    public const int ObjectMask = ~GridMask;

    public static LevelEditor? Instance { get; private set; }

    /// <summary>The levels directory (ends in "/").</summary>
    public static string levelsDirectory => IOHelper.LevelsDirectory;

    // ---- configuration ----
    public GameType gameType;
    public SpriteRenderer? grid;
    public Vector2 gridSize = new(10f, 10f);
    public ObjectContainer container = new();
    public GameContent? content;
    public List<PreloadedObject> preloadedObjects = new();
    public List<string> limitedTags = new();
    public List<string> requiredTags = new();
    public Label? notificationText;
    public BaseMenu? savePanel;
    public BaseMenu? optionsPanel;
    public BaseMenu? exitPanel;
    public ObjectSettingsMenu? objectSettingsPanel;
    public InputField? levelSaveInput;
    public string gameSceneName = "Game";
    public string menuSceneName = "Menu";
    public int referenceDPI = 100;
    public float referencePixelDrag = 8f;
    public LevelEditorCamera? editorCamera;
    public ToolSelectionButton?[] toolButtons = new ToolSelectionButton?[3];

    // ---- run-time state ----
    public LevelData levelData = new();
    public LevelParams levelParameters = LevelParams.Empty;
    public EditorMode currentMode = EditorMode.Draw;
    public bool isUIOpened;
    public bool preparePlay;
    public bool prepareExit;
    public float zPosition;
    public EditorObjectHelper objectHelper = null!;
    /// <summary>The UI drag threshold in pixels for this screen (set on the UI while the editor lives).</summary>
    public int pixelDrag;

    public readonly EditorHistory history = new();
    public readonly EditorObjects placedObjects = new();

    /// <summary>The last notice shown (its localized text) and how many have been shown.</summary>
    public string lastNotice = "";
    public int noticeCount;
    /// <summary>A palette category to open once the editor has started, or -1.</summary>
    public int openCategoryOnStart = -1;
    /// <summary>Grows with every change to the level data (the size readout recomputes on change).</summary>
    public int levelVersion;

    private readonly List<Collider2D> hits = new();
    private readonly HashSet<CellPoint> touchedCells = new();
    private Tween? noticeFade;
    private Routine? noticeHold;

    protected override void Awake()
    {
        Instance = this;
        objectHelper ??= GetComponent<EditorObjectHelper>() ?? SceneObject.AddComponent<EditorObjectHelper>();
        UpdatePixelDrag(Device.Dpi);
    }

    protected override void Start()
    {
        InitGrid();
        objectHelper.content = content;
        objectHelper.zPosition = zPosition;
        InitMenu();
        LoadEditorLevel();
        if (openCategoryOnStart >= 0) ShowObjectsCategory(openCategoryOnStart);
        // One editor visit in eight preloads an interstitial for the way out.
        if (AdController.Instance is { } ads && ads.random.Next(8) == 1) ads.LoadInterstitialAd(false);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        AdController.Instance?.ClearCachedAds();
        // The threshold belongs to the editor's screen; other scenes keep the engine's own.
        UiInput.DragThreshold = UiInput.DefaultDragThreshold;
    }

    protected override void Update()
    {
        // A stroke ends when the pointer is let go: everything it changed is one undo step.
        if (!Input.PointerDown) history.Commit();
        EditorActions();
    }

    /// <summary>Rounds to the nearest whole number, a tie to the even one (2.5 → 2, −1.5 → −2).</summary>
    public static int Nearest(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);

    /// <summary>Sets the drag threshold for a screen of this many dots per inch (8 pixels at 100 dpi).</summary>
    public void UpdatePixelDrag(float screenDpi)
    {
        pixelDrag = Nearest(referencePixelDrag * screenDpi / referenceDPI);
        UiInput.DragThreshold = pixelDrag;
    }

    /// <summary>Sizes the grid sprite to <see cref="gridSize"/> and puts every object at the grid's depth.</summary>
    public void InitGrid()
    {
        if (grid == null) return;
        var t = grid.Transform;
        grid.TiledSize = gridSize;
        var k = t.LocalScale;
        var s = gridSize * k;
        var move = new Vector2(k.X == 0f ? 0f : s.X / 2f - s.X / (2f * k.X), k.Y == 0f ? 0f : s.Y / 2f - s.Y / (2f * k.Y));
        t.Position += move;
        t.Z = 0f;
        zPosition = t.Z;
    }

    // ---- pointer ----

    /// <summary>The pointer's work each frame: draw, erase, or nothing in View mode; nothing while a palette category or panel is open.</summary>
    public void EditorActions()
    {
        if (isUIOpened || Input.TouchCount != 1) return;
        var touch = Input.GetTouch(0);
        if (touch.Phase is not (TouchPhase.Began or TouchPhase.Moved)) return;
        if (IsOverUI(touch.Position)) return;
        if (editorCamera?.IsJoystickFinger(touch.FingerId, touch.Position) == true) return;
        switch (currentMode)
        {
            case EditorMode.Draw:
                if (objectHelper.HasSelection && isClickOnGrid(touch.Position)) DrawObject(touch.Position);
                break;
            case EditorMode.Erase:
                if (touch.Phase == TouchPhase.Began) EraseObject(touch.Position);
                break;
        }
    }

    /// <summary>True when a UI element catches touches at this screen point.</summary>
    public static bool IsOverUI(Vector2 pos) => UiInput.Raycast(pos) != null;

    /// <summary>The world point under a screen point (through the editor camera).</summary>
    public Vector2 ScreenToWorld(Vector2 screen) => editorCamera?.Camera?.ScreenToWorld(screen) ?? screen;

    /// <summary>The cell under a screen point.</summary>
    public CellPoint CellAt(Vector2 screen)
    {
        var w = ScreenToWorld(screen);
        return new CellPoint(Nearest(w.X), Nearest(w.Y));
    }

    /// <summary>True when the point lies on the grid (a collider tagged "Grid").</summary>
    public bool isClickOnGrid(Vector2 screenPosition)
    {
        hits.Clear();
        PhysicsWorld2D.Of(SceneObject.Scene!).OverlapPointAll(ScreenToWorld(screenPosition), hits, GridMask, includeTriggers: true);
        foreach (var c in hits)
            if (c.CompareTag(ObjectTags.Grid)) return true;
        return false;
    }

    public static Vector2 CellCentre(CellPoint cell) => new(cell.x, cell.y);

    public void DrawObject(Vector2 screen)
    {
        var cell = CellAt(screen);
        if (!canDrawInCell(cell)) return;
        if (gameType == GameType.SideScroller && !objectHelper.canFitInCell(CellCentre(cell), limitedTags))
        {
            ShowNotification(Localization.Get(EditorTexts.CantPlace));
            return;
        }
        var tag = objectHelper.tag;
        if (EditorObjectHelper.Contains(limitedTags, tag) && placedObjects.FindWithTag(tag) is { } existing)
        {
            RemoveFromLevel(existing);
            existing.Transform.Position = objectHelper.getSpriteObjectPositionInCell(CellCentre(cell));
            placedObjects.Move(existing, cell);
        }
        else
        {
            Place(cell);
        }
        SaveCellData(cell);
    }

    /// <summary>True when the selection may go into the cell (side-scroller: the cell is free; top-down: it does not hold this very record yet).</summary>
    public bool canDrawInCell(CellPoint cell)
    {
        if (!levelData.TryGetValue(cell, out var data)) return true;
        if (gameType == GameType.SideScroller) return false;
        var record = objectHelper.IDs;
        foreach (var ids in data.identifiersList)
            if (ReferenceEquals(ids, record)) return false;
        return true;
    }

    /// <summary>Adds the selection's record (the very record, shared) to the cell.</summary>
    public void SaveCellData(CellPoint cell)
    {
        var before = EditorHistory.Capture(levelData, cell);
        if (gameType == GameType.TopDown && levelData.TryGetValue(cell, out var data)) data.identifiersList.Add(objectHelper.IDs!);
        else levelData[cell] = new ObjectData(objectHelper.IDs!);
        Changed(cell, before);
    }

    public void EraseObject(Vector2 screen)
    {
        var hit = PhysicsWorld2D.Of(SceneObject.Scene!).OverlapPoint(ScreenToWorld(screen), ObjectMask);
        if (hit?.GetComponent<PlacedObject>() is not { } placed) return;
        RemoveFromLevel(placed);
        Destroy(placed);
    }

    /// <summary>Removes what an object stands for from the level data: the whole cell (side-scroller) or that kind of object in it (top-down).</summary>
    private void RemoveFromLevel(PlacedObject placed)
    {
        var cell = EditorObjectHelper.getInstanceCell(placed.SceneObject);
        if (!levelData.TryGetValue(cell, out var data)) return;
        var before = EditorHistory.Capture(levelData, cell);
        if (gameType == GameType.SideScroller)
        {
            levelData.Remove(cell);
        }
        else
        {
            data.identifiersList.RemoveAll(ids => ids.SameTemplateAs(placed.settings.ids));
            if (data.identifiersList.Count == 0) levelData.Remove(cell);
        }
        Changed(cell, before);
    }

    private void Changed(CellPoint cell, EditorHistory.CellState before)
    {
        history.Record(levelData, cell, before);
        levelVersion++;
    }

    /// <summary>A new copy of the selection in the cell, listed among the placed objects.</summary>
    private PlacedObject Place(CellPoint cell)
    {
        var placed = objectHelper.CreateInstance(CellCentre(cell)).GetComponent<PlacedObject>()!;
        placedObjects.Add(placed, cell);
        return placed;
    }

    private void Destroy(PlacedObject placed)
    {
        placedObjects.Remove(placed);
        // Out of the physics world at once: the same frame may test the cell again.
        placed.SceneObject.SetActive(false);
        SceneObject.Destroy(placed.SceneObject);
    }

    // ---- undo and redo ----

    public bool Undo() => Replay(history.Undo(levelData, touchedCells), EditorTexts.Undone);

    public bool Redo() => Replay(history.Redo(levelData, touchedCells), EditorTexts.Redone);

    private bool Replay(bool done, string notice)
    {
        if (!done) return false;
        var template = objectHelper.template;
        var ids = objectHelper.IDs;
        foreach (var cell in touchedCells) RebuildCell(cell);
        touchedCells.Clear();
        if (template != null && ids != null) objectHelper.Init(template, ids);
        else objectHelper.Reset();
        levelVersion++;
        ShowNotification(Localization.Get(notice));
        return true;
    }

    /// <summary>Makes the objects shown in a cell match its records again.</summary>
    private void RebuildCell(CellPoint cell)
    {
        var standing = placedObjects.At(cell);
        for (var i = standing.Count - 1; i >= 0; i--) Destroy(standing[i]);
        if (!levelData.TryGetValue(cell, out var data)) return;
        foreach (var ids in data.identifiersList) ShowRecord(cell, ids);
    }

    /// <summary>Draws the object of a stored record (background records are never drawn).</summary>
    private void ShowRecord(CellPoint cell, ObjectIDs ids)
    {
        if (ids.categoryID == ObjectContainer.BackgroundCategory || cell.IsBackground) return;
        if (container.Find(ids) is not { } template)
        {
            Log.Warning($"editor: the record {ids} in cell ({cell.x}, {cell.y}) names nothing in this catalog; it stays in the level but is not shown");
            return;
        }
        objectHelper.Init(template, ids);
        Place(cell);
    }

    // ---- choosing an object ----

    public void SelectDrawObject(ObjectSelectionButton button)
    {
        if (button.template == null || button.IDs == null) return;
        if (currentCategoryID == ObjectContainer.BackgroundCategory)
        {
            ShowNotification(Localization.Get(EditorTexts.BackgroundChanged));
            var before = EditorHistory.Capture(levelData, CellPoint.Background);
            levelData.Remove(CellPoint.Background);
            levelData.Add(CellPoint.Background, new ObjectData(button.IDs));
            Changed(CellPoint.Background, before);
            history.Commit();
            HideObjectsCategory(currentCategoryID);
            return;
        }

        objectHelper.Init(button.template, button.IDs);
        ShowCurrentObject(button.icon);
        HideObjectsCategory(currentCategoryID);
        var tag = objectHelper.tag;
        if (EditorObjectHelper.Contains(limitedTags, tag) && placedObjects.FindWithTag(tag) is { } existing)
        {
            var cell = EditorObjectHelper.getInstanceCell(existing.SceneObject);
            RemoveFromLevel(existing);
            Destroy(existing);
            Place(cell);
            SaveCellData(cell);
            history.Commit();
        }

        if (Prefs.GetInt(PrefsKeys.HelpIndicator, 1) == 1)
        {
            Prefs.SetInt(PrefsKeys.HelpIndicator, 0);
            objectHelpIndicator?.SetActive(true);
        }

        var customizable = button.template.customizable;
        objectSettingsButton?.SceneObject.SetActive(customizable != null);
        if (customizable != null) objectSettingsPanel?.Init(customizable.title, customizable.customValues);
    }

    // ---- notices ----

    /// <summary>Shows a notice (already localized) on the notice line: shown, held, faded.</summary>
    public void ShowNotification(string text)
    {
        lastNotice = text;
        noticeCount++;
        Log.Info($"editor notice: {text}");
        if (notificationText == null) return;
        notificationText.Text = text;
        noticeFade?.Kill();
        StopRoutine(noticeHold);
        notificationText.Opacity = 1f;
        noticeHold = Invoke(() => noticeFade = notificationText.FadeTo(0f, NoticeFadeSeconds).SetRealTime(), NoticeHoldSeconds, realTime: true);
    }

    public const float NoticeHoldSeconds = 1.6f;
    public const float NoticeFadeSeconds = 0.4f;
}
