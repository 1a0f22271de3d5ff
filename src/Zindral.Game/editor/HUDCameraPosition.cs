using System.Globalization;
using Zindral.Engine;
using Zindral.Engine.UI;

namespace Zindral.Game.Editor;

/// <summary>
/// The position readout: where the view's lower-left corner lies in cell units ("X:0.00 Y:0.00"),
/// and beside it the level's size, the extent of its cells ("12 x 5").
/// </summary>
public sealed class HUDCameraPosition : Component
{
    public LevelEditorCamera? editorCamera;
    public Label? hudText;
    public LevelEditor? levelEditor;

    private int sizeVersion = -1;
    private string sizeText = "";
    private float shownX = float.NaN, shownY = float.NaN;

    protected override void Start()
    {
        editorCamera ??= SceneObject.Scene?.FindComponent<LevelEditorCamera>();
        levelEditor ??= LevelEditor.Instance;
    }

    protected override void LateUpdate()
    {
        if (editorCamera == null || hudText == null) return;
        var p = editorCamera.Transform.Position;
        var x = p.X + 0.5f - editorCamera.getWidth() / 2f;
        var y = p.Y + 0.5f - editorCamera.getHeight() / 2f;
        var sizeChanged = levelEditor != null && levelEditor.levelVersion != sizeVersion;
        if (sizeChanged)
        {
            sizeVersion = levelEditor!.levelVersion;
            sizeText = SizeText(levelEditor.levelData);
        }
        // Only a change rewrites the text: the readout costs nothing while the view stands still.
        if (!sizeChanged && x == shownX && y == shownY) return;
        shownX = x;
        shownY = y;
        hudText.Text = Readout(x, y) + "   " + sizeText;
    }

    public static string Readout(float x, float y) =>
        "X:" + x.ToString("N2", CultureInfo.InvariantCulture) + " Y:" + y.ToString("N2", CultureInfo.InvariantCulture);

    /// <summary>The extent of the level's cells (the background cell aside), "0 x 0" when it has none.</summary>
    public static string SizeText(Level.LevelData level)
    {
        var (width, height) = Extent(level);
        return width.ToString(CultureInfo.InvariantCulture) + " x " + height.ToString(CultureInfo.InvariantCulture);
    }

    public static (int Width, int Height) Extent(Level.LevelData level)
    {
        int minX = int.MaxValue, minY = int.MaxValue, maxX = int.MinValue, maxY = int.MinValue;
        foreach (var cell in level.Keys)
        {
            if (cell.IsBackground) continue;
            if (cell.x < minX) minX = cell.x;
            if (cell.y < minY) minY = cell.y;
            if (cell.x > maxX) maxX = cell.x;
            if (cell.y > maxY) maxY = cell.y;
        }
        return minX > maxX ? (0, 0) : (maxX - minX + 1, maxY - minY + 1);
    }
}
