using System.Text.Json;
using Zindral.Engine;
using Zindral.Engine.Testing;
using Zindral.Engine.UI;
using Zindral.Game.App;
using Zindral.Game.Editor;
using Zindral.Game.Gameplay;
using Zindral.Game.Level;

namespace Zindral.Game.Tests.Editor;

/// <summary>
/// The editor scene as the app builds it, over a throwaway levels directory, driven by editor
/// scripts through the real loop (pointer, keys and the UI model's hit testing).
/// </summary>
internal sealed class EditorRig : IDisposable
{
    public readonly EngineTestHost Host = new();
    private readonly string previousLevels = IOHelper.LevelsDirectory;

    public EditorRig(EditorSceneSettings? settings = null, string? levelName = "")
    {
        LevelsDirectory = Path.Combine(Path.GetTempPath(), "zindral-editor-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(LevelsDirectory);
        IOHelper.LevelsDirectory = LevelsDirectory;
        Settings = settings ?? new EditorSceneSettings();
        Host.RegisterScene(GameScenes.EditorScene, scene => EditorSceneBuilder.Build(scene, Settings, Gameplay.Scene.GameSceneRig.Shipped));
        Host.RegisterScene(GameScenes.GameScene, scene => GameSceneBuilder.Build(scene, new GameSceneSettings(), Gameplay.Scene.GameSceneRig.Shipped));
        Host.RegisterScene(GameScenes.MenuScene, static _ => { });
        if (levelName != null) Open(levelName);
    }

    public EditorSceneSettings Settings { get; }
    public string LevelsDirectory { get; }
    public LevelEditor Editor => LevelEditor.Instance ?? throw new InvalidOperationException("no editor");
    public LevelData Level => Editor.levelData;
    public static ObjectContainer Catalog => Gameplay.Scene.GameSceneRig.Content.Catalog.Default;

    /// <summary>Stores the level to edit (empty: a new unnamed level) and opens the editor scene on it.</summary>
    public void Open(string levelName)
    {
        GamePrefs.SetMode(GamePrefs.GameMode.Local);
        GamePrefs.SetLevelParams(levelName.Length == 0 ? "" : new LevelParams(levelName).toJSON());
        Host.LoadScene(GameScenes.EditorScene);
        Host.Step();
    }

    /// <summary>Runs script lines; returns the JSON report of each step.</summary>
    public List<JsonElement> Run(params string[] lines)
    {
        var output = new StringWriter();
        new EditorScriptRunner(Frame).Run(EditorScript.Parse(string.Join("\n", lines)), output);
        var reports = new List<JsonElement>();
        foreach (var line in output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries))
            reports.Add(JsonDocument.Parse(line).RootElement.Clone());
        return reports;
    }

    /// <summary>The notice of the last step of the lines run, or null.</summary>
    public string? Notice(params string[] lines) => Run(lines)[^1].GetProperty("notice").GetString();

    /// <summary>One frame with the input the script runner set (the host's own input composer stays out of it).</summary>
    public void Frame() => EngineLoop.Tick(Host.FrameTime);

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++) Frame();
    }

    /// <summary>Clicks a button of the editor by name, as the mouse would.</summary>
    public void Click(string name)
    {
        Button? found = null;
        foreach (var root in Host.Scene.RootObjects)
            if (root.Transform.FindDeep(name)?.SceneObject.GetComponent<Button>() is { } b) { found = b; break; }
        new EditorScriptRunner(Frame).Click(found, name);
    }

    /// <summary>Holds keys for one frame, then lets go.</summary>
    public void Keys(params Key[] keys)
    {
        foreach (var k in keys) EngineLoop.NextInput.Keys.Add(k);
        Frame();
        EngineLoop.NextInput.Keys.Clear();
        Frame();
    }

    public static ObjectIDs Ids(string name)
    {
        var categories = Catalog.objectCategories;
        for (var c = 0; c < categories.Count; c++)
            for (var t = 0; t < categories[c].themes.Count; t++)
                for (var p = 0; p < categories[c].themes[t].prefabs.Count; p++)
                    if (categories[c].themes[t].prefabs[p].name == name) return new ObjectIDs(c, p, t);
        throw new ArgumentException($"no catalog entry '{name}'");
    }

    /// <summary>The records of a cell as (category, theme, prefab) triples, or empty.</summary>
    public (int, int, int)[] Cell(int x, int y) =>
        Level.TryGetValue(new CellPoint(x, y), out var data)
            ? data.identifiersList.Select(i => (i.categoryID, i.themeID, i.prefabID)).ToArray()
            : [];

    public static (int, int, int) Triple(string name)
    {
        var ids = Ids(name);
        return (ids.categoryID, ids.themeID, ids.prefabID);
    }

    public int CountPlaced(string tag) => Editor.placedObjects.All.Count(p => p.CompareTag(tag));

    public void Dispose()
    {
        Host.Dispose();
        IOHelper.LevelsDirectory = previousLevels;
        try
        {
            Directory.Delete(LevelsDirectory, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
