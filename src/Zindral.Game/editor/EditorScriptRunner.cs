/*
 * Carries out a parsed script on the open editor by staging pointer, wheel and key input and
 * advancing frames, so that most steps take the route a user's would. Run finds the editor again
 * for each step, hands it to Do, releases the input and writes the report line. Do leads to Click
 * for buttons, Keys for shortcuts and Press for cells. Press first calls ShowCells, since a cell
 * can only be pressed where it is visible and not under the UI. The helpers share the engine's
 * next input: what they set there takes effect at the next advance, so the order of assignments
 * and frames matters.
 */
using System.Numerics;
using System.Text.Json;
using Zindral.Engine;
using Zindral.Engine.UI;
using Zindral.Game.Level;

namespace Zindral.Game.Editor;

/// <summary>
/// Replays an editor script through the same paths as the mouse and keyboard: buttons are clicked
/// where the UI model's hit test finds them, cells are pressed and dragged at their screen positions
/// (the view is panned with the middle button first when a cell is off screen, and zoomed out when a
/// drag does not fit), undo and redo are their keys. Prints one JSON line per step: the step, the
/// notice it showed (or null), the level data's cell count and the scene open afterwards.
/// </summary>
public sealed class EditorScriptRunner
{
    /// <summary>Frames a control may take to become clickable (panels fade in over 0.2 seconds).</summary>
    public const int MaxWaitFrames = 120;
    /// <summary>Screen pixels kept clear of the palette bar, the tool column and the readout (reference layout).</summary>
    private const float FreeLeft = 16f, FreeTop = 124f, FreeRight = 196f, FreeBottom = 16f;

    /// <summary>
    /// Plays one frame. A replacement given to the constructor must also process the staged input,
    /// or waiting and clicking have no effect.
    /// </summary>
    private readonly Action advance;

    public EditorScriptRunner(Action? advanceFrame = null) => advance = advanceFrame ?? (static () => EngineLoop.Tick(Time.FixedDeltaTime));

    private static InputSnapshot NextInput => EngineLoop.NextInput;

    /// <summary>Runs every step, writing a line after each; throws <see cref="EditorScriptException"/> at the first step that can't be done.</summary>
    public void Run(EditorScript script, TextWriter output)
    {
        for (var i = 0; i < script.Steps.Count; i++)
        {
            var step = script.Steps[i];
            // Looked up anew for each step, because a step such as "play" can leave the editor
            // scene. An editor that is destroyed or belongs to another scene counts as closed.
            var editor = LevelEditor.Instance is { IsDestroyed: false } open && open.SceneObject.Scene == SceneManager.ActiveScene
                ? open
                : throw new EditorScriptException($"line {step.LineNumber} (\"{step.Line}\"): the editor is no longer open");
            // The count is compared, not the text, so the same notice shown twice in a row is
            // still reported the second time.
            var notices = editor.noticeCount;
            // Kept as the value to report if the step destroys the editor.
            var cells = editor.levelData.Count;
            try
            {
                Do(editor, step);
            }
            catch (EditorScriptException e)
            {
                // The helpers throw messages without a position; the line number and text are
                // added here, once for all of them.
                throw new EditorScriptException($"line {step.LineNumber} (\"{step.Line}\"): {e.Message}");
            }
            finally
            {
                // Also runs when a step fails, so no button or key stays held. No frame is
                // advanced here; the release is seen at the next one.
                Release();
            }
            if (!editor.IsDestroyed) cells = editor.levelData.Count;
            var notice = editor.noticeCount != notices ? editor.lastNotice : null;
            output.WriteLine(ReportLine(i + 1, step.Line, notice, cells, SceneManager.ActiveScene?.Name ?? ""));
        }
    }

    /// <summary>
    /// The object is put together by hand to fix the order of its fields, but each string goes
    /// through the serializer, which escapes quotes and control characters.
    /// </summary>
    public static string ReportLine(int step, string command, string? notice, int cells, string scene) =>
        "{\"step\":" + step + ",\"command\":" + JsonSerializer.Serialize(command) + ",\"notice\":"
        + (notice == null ? "null" : JsonSerializer.Serialize(notice)) + ",\"cells\":" + cells + ",\"scene\":" + JsonSerializer.Serialize(scene) + "}";

    private void Do(LevelEditor editor, EditorScript.Step step)
    {
        // Empty for steps without whole numbers. For the others the parser has fixed the length,
        // so the indexing below needs no check.
        var n = step.Numbers;
        switch (step.Kind)
        {
            case EditorScript.StepKind.Category:
                // Only the upper limit is checked, as the parser accepts no sign for an index.
                if (n[0] >= editor.categoryButtons.Count) throw new EditorScriptException($"there are {editor.categoryButtons.Count} categories");
                Click(editor.categoryButtons[n[0]], "the category button");
                break;
            case EditorScript.StepKind.Theme:
                Click(OpenViewChild(editor, v => v.Themes, n[0], "theme"), "the theme button");
                break;
            case EditorScript.StepKind.Object:
                Click(OpenViewChild(editor, v => v.Objects, n[0], "object"), "the object button");
                break;
            case EditorScript.StepKind.Tool:
                // The numbers are positions in toolButtons. The parser lets only three names
                // through, so the remaining case is "view".
                var mode = step.Text switch { "draw" => 0, "erase" => 1, _ => 2 };
                Click(editor.toolButtons[mode]?.GetComponent<Button>(), "the tool button");
                break;
            case EditorScript.StepKind.Press:
                Press(editor, [new CellPoint(n[0], n[1])]);
                break;
            case EditorScript.StepKind.Drag:
                Press(editor, StrokeCells(new CellPoint(n[0], n[1]), new CellPoint(n[2], n[3])));
                break;
            case EditorScript.StepKind.Undo:
                Keys(Key.LeftControl, Key.Z);
                break;
            case EditorScript.StepKind.Redo:
                Keys(Key.LeftControl, Key.Y);
                break;
            case EditorScript.StepKind.Setting:
                Setting(editor, n[0], step.Value);
                break;
            case EditorScript.StepKind.Save:
                Save(editor, step.Text);
                break;
            case EditorScript.StepKind.Play:
                Click(Find(editor, "PlayButton"), "the play button");
                // One more frame, so the scene name in the report is read after the click has had
                // time to act.
                advance();
                break;
        }
    }

    // ---- clicks ----

    /// <summary>Clicks a control at its centre once the UI model's hit test reaches it there (waiting for a panel to fade in).</summary>
    public void Click(Selectable? target, string what)
    {
        if (target == null) throw new EditorScriptException($"{what} does not exist");
        var centre = Vector2.Zero;
        var reachable = false;
        // A control that is reachable at once costs no waiting frame; otherwise the test is
        // repeated after each frame, up to MaxWaitFrames.
        for (var i = 0; i < MaxWaitFrames && !reachable; i++)
        {
            if (target.IsActiveAndEnabled && target.IsInteractable())
            {
                // Measured again in each round, since the control may still be moving or being
                // laid out.
                centre = target.RectTransform.ScreenRect.Center;
                // The hit test must return this very control: if a panel lies over it, another
                // control or none is found and the wait goes on.
                reachable = UiInput.SelectableAt(centre) == target;
            }
            if (!reachable) advance();
        }
        if (!reachable) throw new EditorScriptException($"{what} can't be clicked: it is hidden or covered");
        var input = NextInput;
        input.PointerPosition = centre;
        // Move, press and release each get a frame of their own, so that the UI sees the pointer
        // arrive before the button changes and sees both changes.
        input.PointerDown = false;
        advance();
        input.PointerDown = true;
        advance();
        input.PointerDown = false;
        advance();
    }

    private static Button? OpenViewChild(LevelEditor editor, Func<EditorWidgets.CategoryView, RectTransform> row, int index, string what)
    {
        // With no category open the id is negative and can't index the views.
        if (editor.currentCategoryID < 0) throw new EditorScriptException($"no palette category is open to choose a {what} in");
        var parent = row(editor.categoryScrollViews[editor.currentCategoryID]);
        var found = -1;
        // A hidden row counts as having no buttons, so the message below then says 0.
        if (parent.SceneObject.ActiveInHierarchy)
            for (var i = 0; i < parent.Transform.ChildCount; i++)
            {
                var child = parent.Transform.GetChild(i).SceneObject;
                // Hidden and destroyed children are passed over, so the script's index counts the
                // buttons a user can see, from 0.
                if (!child.ActiveSelf || child.IsDestroyed) continue;
                if (++found == index) return child.GetComponent<Button>();
            }
        // found is the index of the last button seen, starting at -1. With three buttons and index
        // 5 it ends at 2 and the message says 3.
        throw new EditorScriptException($"the open category has {found + 1} {what} button{(found == 0 ? "" : "s")}");
    }

    private static Button? Find(LevelEditor editor, string name)
    {
        var scene = editor.SceneObject.Scene!;
        // Gives the first match that has a Button, or null, which Click turns into an error.
        foreach (var root in scene.RootObjects)
            if (root.Transform.FindDeep(name) is { } t && t.SceneObject.GetComponent<Button>() is { } button) return button;
        return null;
    }

    // ---- keys ----

    private void Keys(params Key[] keys)
    {
        // The keys go down together in one frame. The second frame, with none held, separates this
        // press from the next, so two "undo" steps count as two presses.
        var input = NextInput;
        foreach (var k in keys) input.Keys.Add(k);
        advance();
        input.Keys.Clear();
        advance();
    }

    // ---- settings and saving ----

    private void Setting(LevelEditor editor, int row, float value)
    {
        var panel = editor.objectSettingsPanel;
        if (panel == null || editor.objectSettingsButton is not { } button || !button.SceneObject.ActiveSelf)
            throw new EditorScriptException("the selected object has no settings");
        // The button is clicked only when the panel is closed, and the click goes through the same
        // checks as any other.
        if (!panel.IsActive()) Click(button, "the settings button");
        if (row >= panel.settingTabs.Count) throw new EditorScriptException($"the object has {panel.settingTabs.Count} settings");
        var slider = panel.settingTabs[row].slider!;
        // Out-of-range values are refused, so a script can't appear to set a value the slider
        // doesn't offer.
        if (value < slider.MinValue || value > slider.MaxValue)
            throw new EditorScriptException($"setting {row} goes from {slider.MinValue} to {slider.MaxValue}");
        // The slider is set directly, not dragged, so the value is not rounded to a pixel
        // position.
        slider.Value = value;
        advance();
        Click(PanelButton(panel, "CloseButton"), "the settings panel's close button");
    }

    /// <summary>
    /// Searches inside one panel only, because the settings and description panels each have a
    /// "CloseButton".
    /// </summary>
    private static Button? PanelButton(Component panel, string name) => panel.Transform.FindDeep(name)?.SceneObject.GetComponent<Button>();

    private void Save(LevelEditor editor, string name)
    {
        // A level that has its name can't be saved under another one by this step; the names must
        // match exactly, case included.
        if (editor.IsNamed && editor.levelParameters.levelName != name)
            throw new EditorScriptException($"the level is named '{editor.levelParameters.levelName}': it saves under that name");
        // Read before the click, as saving may change it.
        var named = editor.IsNamed;
        Click(Find(editor, "SaveButton"), "the save button");
        var panel = editor.savePanel;
        if (named || panel == null) return; // saved at once, or refused with a notice
        // Waits for the name panel, but stops early once isUIOpened is false, which means that no
        // panel is coming.
        for (var i = 0; i < MaxWaitFrames && !panel.IsActive() && editor.isUIOpened; i++) advance();
        if (!panel.IsActive()) return; // refused before a name was asked for
        var field = editor.levelSaveInput!;
        // The click gives the field the focus, as a user would before typing.
        Click(field, "the level name field");
        field.Type(name);
        advance();
        Click(PanelButton(panel, "ConfirmButton"), "the save panel's button");
        // A refused name leaves the panel open: the user cancels it, as the next steps need the editor.
        for (var i = 0; i < 20; i++) advance();
        // Cancel is clicked only if this editor is still the current one; otherwise the panel went
        // with it.
        if (panel.IsActive() && LevelEditor.Instance == editor) Click(PanelButton(panel, "CancelButton"), "the save panel's cancel button");
    }

    // ---- the pointer on the grid ----

    private void Press(LevelEditor editor, IReadOnlyList<CellPoint> cells)
    {
        // Must come before the positions are computed, because panning and zooming change where a
        // cell lies on the screen.
        ShowCells(editor, cells);
        var camera = editor.editorCamera!.Camera!;
        var input = NextInput;
        // The pointer first rests on the first cell with the button up, so the stroke starts there
        // and not at its previous position.
        input.PointerDown = false;
        input.PointerPosition = camera.WorldToScreen(LevelEditor.CellCentre(cells[0]));
        advance();
        input.PointerDown = true;
        // One frame for each cell, the first included. A drag over three cells takes five frames:
        // one to arrive, three pressed and one to release.
        foreach (var cell in cells)
        {
            input.PointerPosition = camera.WorldToScreen(LevelEditor.CellCentre(cell));
            advance();
        }
        input.PointerDown = false;
        advance();
    }

    /// <summary>The cells of a straight stroke from one cell to another, one per step along the longer axis.</summary>
    public static List<CellPoint> StrokeCells(CellPoint from, CellPoint to)
    {
        // The longer axis sets the number of steps. From (0, 0) to (3, 1) there are three, y
        // passes 0, 0.33, 0.67 and 1, and the cells are (0, 0), (1, 0), (2, 1) and (3, 1).
        var dx = to.x - from.x;
        var dy = to.y - from.y;
        var steps = Math.Max(Math.Abs(dx), Math.Abs(dy));
        var cells = new List<CellPoint>(steps + 1);
        for (var i = 0; i <= steps; i++)
        {
            // Equal ends give zero steps; this avoids dividing by zero and yields the single cell.
            var t = steps == 0 ? 0f : (float)i / steps;
            var cell = new CellPoint(LevelEditor.Nearest(from.x + dx * t), LevelEditor.Nearest(from.y + dy * t));
            if (cells.Count == 0 || cells[^1] != cell) cells.Add(cell);
        }
        return cells;
    }

    /// <summary>Pans (middle-button drags) and, when needed, zooms out (wheel) until every cell lies in the free part of the screen.</summary>
    private void ShowCells(LevelEditor editor, IReadOnlyList<CellPoint> cells)
    {
        var editorCamera = editor.editorCamera ?? throw new EditorScriptException("the editor has no camera");
        var camera = editorCamera.Camera!;
        var (min, max) = FreeArea();
        var centre = (min + max) / 2f;
        // Each attempt is one wheel notch or one pan, after which visibility is tested again. The
        // limit ends the search if the view doesn't get there.
        for (var attempt = 0; attempt < 40; attempt++)
        {
            if (AllVisible(camera, cells, min, max)) return;
            var world = Middle(cells);
            var needsZoom = !Fits(camera, cells, min, max);
            // The small tolerance treats a size just short of the maximum as fully zoomed out, so
            // rounding can't keep the wheel turning.
            if (needsZoom && camera.OrthographicSize < editorCamera.maxCameraSize - 1e-3f)
            {
                // The wheel is turned in the middle of the free area, away from the palette and
                // the column.
                NextInput.PointerPosition = centre;
                NextInput.Scroll = -1f;
                advance();
                NextInput.Scroll = 0f;
                continue;
            }
            if (needsZoom) throw new EditorScriptException("the cells don't fit in the view even zoomed out");
            // The screen distance that brings the middle of the cells to the middle of the free
            // area. The view follows the drag, so this is also the pointer's path.
            var delta = centre - camera.WorldToScreen(world);
            var half = (max - min) / 2f;
            // One drag moves at most half the free area along each axis. As it is centred, both
            // its ends stay within a quarter of the area from the middle; longer distances take
            // several attempts.
            delta = Vector2.Clamp(delta, -half, half);
            PanDrag(centre - delta / 2f, centre + delta / 2f);
        }
        throw new EditorScriptException("the view could not be moved onto the cells");
    }

    private void PanDrag(Vector2 from, Vector2 to)
    {
        var input = NextInput;
        input.PointerDown = false;
        input.SecondaryPointerDown = false;
        input.PointerPosition = from;
        advance();
        // The button goes down a frame before the pointer moves, so the drag has a starting point
        // to measure from.
        input.SecondaryPointerDown = true;
        advance();
        input.PointerPosition = to;
        advance();
        input.SecondaryPointerDown = false;
        advance();
    }

    private static (Vector2 Min, Vector2 Max) FreeArea()
    {
        var screen = Camera.ScreenSize;
        var scale = Canvas.ScaleFactorFor(screen, Canvas.DefaultReferenceResolution);
        // The margins are in reference units and are scaled to pixels: at a factor of 2 the left
        // margin is 32 and the top 248. The top margin of 124 clears the readout, which ends at 70
        // + 40 = 110, and the right one of 196 clears the column's 164 + 8.
        return (new Vector2(FreeLeft, FreeTop) * scale, screen - new Vector2(FreeRight, FreeBottom) * scale);
    }

    private static bool AllVisible(Camera camera, IReadOnlyList<CellPoint> cells, Vector2 min, Vector2 max)
    {
        foreach (var cell in cells)
        {
            var p = camera.WorldToScreen(LevelEditor.CellCentre(cell));
            // Being inside the free area is not enough, as an open panel may cover part of it.
            // Only the cell's centre is tested, because that is where Press puts the pointer.
            if (p.X < min.X || p.Y < min.Y || p.X > max.X || p.Y > max.Y || LevelEditor.IsOverUI(p)) return false;
        }
        return true;
    }

    private static bool Fits(Camera camera, IReadOnlyList<CellPoint> cells, Vector2 min, Vector2 max)
    {
        // Starts from a real cell so that the bounds never include a point outside the stroke. The
        // cells must not be empty.
        var first = camera.WorldToScreen(LevelEditor.CellCentre(cells[0]));
        var lo = first;
        var hi = first;
        foreach (var cell in cells)
        {
            var p = camera.WorldToScreen(LevelEditor.CellCentre(cell));
            lo = Vector2.Min(lo, p);
            hi = Vector2.Max(hi, p);
        }
        var span = hi - lo;
        // Only the size counts here, not the position, which panning can correct. Using 90 percent
        // leaves some room at the edges once the cells are centred.
        return span.X <= (max.X - min.X) * 0.9f && span.Y <= (max.Y - min.Y) * 0.9f;
    }

    private static Vector2 Middle(IReadOnlyList<CellPoint> cells)
    {
        // The middle of the box around the cells, in world units and not an average: for cells
        // from (0, 0) to (10, 4) it is (5, 2), however they are spread.
        var a = LevelEditor.CellCentre(cells[0]);
        var b = LevelEditor.CellCentre(cells[^1]);
        var lo = Vector2.Min(a, b);
        var hi = Vector2.Max(a, b);
        foreach (var cell in cells)
        {
            lo = Vector2.Min(lo, LevelEditor.CellCentre(cell));
            hi = Vector2.Max(hi, LevelEditor.CellCentre(cell));
        }
        return (lo + hi) / 2f;
    }

    private static void Release()
    {
        // The pointer's position is left alone; only what is held or turning is reset.
        var input = NextInput;
        input.PointerDown = false;
        input.SecondaryPointerDown = false;
        input.Scroll = 0f;
        input.Keys.Clear();
    }
}
