using System.Numerics;
using Zindral.Engine;
using Zindral.Engine.UI;
using Zindral.Game.App;
using Zindral.Game.Gameplay;
using Zindral.Game.Level;

namespace Zindral.Game.Editor;

/// <summary>
/// Builds the editor scene: the camera, the grid, the level editor with its selection, keys and
/// ghost, the palette, tool and action buttons, the position readout, the notice line and the
/// panels (save, options, exit, object settings, description).
/// </summary>
public static partial class EditorSceneBuilder
{
    public const string GridSprite = "editor_grid";
    public const int GridSortingOrder = -50;
    public const float StartCameraSize = 7f;
    public static readonly Color BackgroundColor = new(0.16f, 0.2f, 0.3f);

    /// <summary>Installs this builder as the app's editor scene (under the scene name the settings give).</summary>
    public static void Register(EditorSceneSettings settings, ShippedContent content) =>
        GameScenes.SetBuilder(GameScenes.EditorScene, scene => Build(scene, settings, content));

    /// <summary>Makes the editor scene this builder's with <paramref name="settings"/>, whether or not the app has registered its scenes.</summary>
    public static void EnsureRegistered(EditorSceneSettings settings, ShippedContent content)
    {
        void build(Scene scene) => Build(scene, settings, content);
        GameScenes.SetBuilder(GameScenes.EditorScene, build);
        SceneManager.Register(GameScenes.EditorScene, GameScenes.WithServices(build));
    }

    /// <summary>Builds the editor scene; the settings and the content go into the scene's services.</summary>
    public static LevelEditor Build(Scene scene, EditorSceneSettings settings, ShippedContent shipped)
    {
        var content = LoadContent(shipped);
        var services = SceneServices.Of(scene).Set(settings);
        if (content != null) services.Set(content);
        var cameraObject = new SceneObject("Main Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = BackgroundColor;
        camera.OrthographicSize = Math.Clamp(StartCameraSize, settings.MinCameraSize, settings.MaxCameraSize);
        var editorCamera = cameraObject.AddComponent<LevelEditorCamera>();
        editorCamera.minCameraSize = settings.MinCameraSize;
        editorCamera.maxCameraSize = settings.MaxCameraSize;
        editorCamera.joystickPanningSpeed = settings.JoystickPanningSpeed;
        editorCamera.useJoystickForMobile = settings.Joystick;
        if (settings.Joystick && content != null) editorCamera.mobileJoystick = BuildJoystick(content);

        var editorObject = new SceneObject("LevelEditor");
        var editor = editorObject.AddComponent<LevelEditor>();
        editor.gameType = settings.GameType;
        editor.gridSize = settings.GridSize;
        editor.grid = BuildGrid(content, settings.GridSize);
        editor.content = content;
        editor.container = content?.Catalog.Default ?? new ObjectContainer();
        editor.limitedTags = [.. settings.LimitedTags];
        editor.requiredTags = [.. settings.RequiredTags];
        editor.preloadedObjects = Preloaded(editor.container, settings);
        editor.gameSceneName = AppSettings.Of(scene).GameSceneName;
        editor.menuSceneName = GameScenes.MenuScene;
        editor.editorCamera = editorCamera;
        editor.openCategoryOnStart = settings.OpenCategory;
        editorCamera.levelEditor = editor;
        editorObject.AddComponent<EditorShortcuts>().levelEditor = editor;

        var ghostObject = new SceneObject("Ghost");
        var ghost = ghostObject.AddComponent<EditorGhost>();
        ghost.levelEditor = editor;
        ghost.ghost = ghostObject.AddComponent<SpriteRenderer>();
        ghost.ghost.Enabled = false;

        BuildUi(editor, editorCamera, new EditorWidgets(content));
        return editor;
    }

    public const float JoystickSize = 150f;
    public const int JoystickOrder = 100;

    /// <summary>The joystick in the lower-right corner below the tool column, where it hides no cell of the start view's left.</summary>
    private static EditorJoystick BuildJoystick(GameContent content)
    {
        var o = new SceneObject("EditorJoystick");
        var area = o.AddComponent<HudSprite>();
        area.Sprite = content.Sprite("joystick_base");
        area.Anchor = new Vector2(1f, 1f);
        area.Offset = new Vector2(-8f - ColumnWidth / 2f, -8f - JoystickSize / 2f);
        area.Size = new Vector2(JoystickSize, JoystickSize);
        area.SortingOrder = JoystickOrder;
        area.Color = Color.White.WithAlpha(0.5f);
        var knob = new SceneObject("Thumb", o.Transform).AddComponent<HudSprite>();
        knob.Sprite = content.Sprite("joystick_knob");
        knob.Anchor = area.Anchor;
        knob.Offset = area.Offset;
        knob.Size = new Vector2(JoystickSize * 0.45f, JoystickSize * 0.45f);
        knob.SortingOrder = JoystickOrder + 1;
        knob.Color = Color.White.WithAlpha(0.7f);
        var joystick = o.AddComponent<EditorJoystick>();
        joystick.area = area;
        joystick.thumb = knob;
        joystick.radius = JoystickSize * 0.3f;
        return joystick;
    }

    private static GameContent? LoadContent(ShippedContent shipped)
    {
        try
        {
            return shipped.Get();
        }
        catch (ContentException e)
        {
            Log.Error($"editor: the game's content can't be read, the palette stays empty: {e.Message}");
            return null;
        }
    }

    /// <summary>The grid: one tile per cell, placed so that the centre of cell (x, y) is the world point (x, y), with a collider tagged "Grid".</summary>
    private static SpriteRenderer BuildGrid(GameContent? content, Vector2 size)
    {
        var o = new SceneObject("Grid") { Tag = ObjectTags.Grid, Layer = LevelEditor.GridLayer };
        o.Transform.Position = size / 2f - new Vector2(0.5f, 0.5f);
        var renderer = o.AddComponent<SpriteRenderer>();
        renderer.Sprite = content?.Sprite(GridSprite);
        renderer.SortingOrder = GridSortingOrder;
        var box = o.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.IsTrigger = true;
        return renderer;
    }

    private static List<LevelEditor.PreloadedObject> Preloaded(ObjectContainer container, EditorSceneSettings settings)
    {
        var list = new List<LevelEditor.PreloadedObject>();
        foreach (var (name, cell) in settings.PreloadedObjects)
        {
            if (FindTemplate(container, name) is { } template) list.Add(new LevelEditor.PreloadedObject { template = template, objectPosition = cell });
            else Log.Warning($"editor: the preloaded object '{name}' is not in the catalog");
        }
        return list;
    }

    private static ObjectTemplate? FindTemplate(ObjectContainer container, string name)
    {
        foreach (var category in container.objectCategories)
            foreach (var theme in category.themes)
                foreach (var template in theme.prefabs)
                    if (template.name == name) return template;
        return null;
    }
}
