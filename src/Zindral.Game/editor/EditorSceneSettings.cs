using System.Numerics;
using Zindral.Game.Level;

namespace Zindral.Game.Editor;

/// <summary>
/// How the editor scene is configured: the game type that decides the stacking rules, the grid, the
/// tags of which a level holds one object or needs at least one, the objects every new level starts
/// with, and the camera's limits and speeds. ZINDRAL_EDITOR_GAME_TYPE ("SideScroller" or "TopDown")
/// chooses the game type of this run; ZINDRAL_TOUCH_CONTROLS shows the on-screen joystick.
/// </summary>
public sealed record EditorSceneSettings
{
    public const string GameTypeVariable = "ZINDRAL_EDITOR_GAME_TYPE";

    public LevelEditor.GameType GameType { get; init; } = LevelEditor.GameType.SideScroller;
    /// <summary>The drawn grid, in cells; the view is not limited to it.</summary>
    public Vector2 GridSize { get; init; } = new(200f, 50f);
    public IReadOnlyList<string> LimitedTags { get; init; } = [ObjectTags.Player, ObjectTags.Finish];
    public IReadOnlyList<string> RequiredTags { get; init; } = [ObjectTags.Player, ObjectTags.Finish];
    /// <summary>Catalog names and cells of the objects every new level starts with.</summary>
    public IReadOnlyList<(string Name, CellPoint Cell)> PreloadedObjects { get; init; } = [("Knight", new CellPoint(2, 1))];
    public float MinCameraSize { get; init; } = 5f;
    public float MaxCameraSize { get; init; } = 15f;
    /// <summary>World units per second at full joystick (or arrow key) deflection.</summary>
    public float JoystickPanningSpeed { get; init; } = 15f;
    /// <summary>Show the on-screen joystick (with the game's touch controls, ZINDRAL_TOUCH_CONTROLS).</summary>
    public bool Joystick { get; init; }
    /// <summary>A palette category to open once the editor has started (screenshots), or -1.</summary>
    public int OpenCategory { get; init; } = -1;

    public static EditorSceneSettings FromEnvironment(Func<string, string?> environment) => new()
    {
        GameType = Enum.TryParse<LevelEditor.GameType>(environment(GameTypeVariable)?.Trim(), ignoreCase: true, out var type)
            ? type
            : LevelEditor.GameType.SideScroller,
        Joystick = Gameplay.GameSceneSettings.FromEnvironment(environment).TouchControls,
    };
}
