namespace Zindral.Game.Editor;

/// <summary>The localization keys of the editor's notices and captions.</summary>
public static class EditorTexts
{
    public const string CantPlace = "CANT_PLACE";
    public const string CantSaveLevel = "CANT_SAVE_LEVEL";
    public const string ObjectNotFound = "OBJ_NOT_FOUND";
    public const string LevelNameEmpty = "LEVEL_NAME_EMPTY";
    public const string LevelNameExists = "LEVEL_NAME_EXISTS";
    public const string Saved = "SAVED";
    public const string BackgroundChanged = "BACKGROUND_CHANGED";
    public const string BlockDescription = "Descriptions/BLOCK_DESCRIPTION";
    /// <summary>A level file that can't be read: the editor opens an empty grid.</summary>
    public const string LevelNotRead = "EDITOR_LEVEL_NOT_READ";
    /// <summary>The level file could not be written; the previous file stays.</summary>
    public const string LevelNotSaved = "EDITOR_LEVEL_NOT_SAVED";
    public const string Undone = "EDITOR_UNDONE";
    public const string Redone = "EDITOR_REDONE";
    public const string HelpHint = "EDITOR_HELP_HINT";
    public const string ExitQuestion = "EDITOR_EXIT_QUESTION";
    public const string ParamsPrefix = "Params/";

    public const string Draw = "MENU_DRAW";
    public const string Erase = "MENU_ERASE";
    public const string View = "MENU_VIEW";
    public const string Play = "PLAY";
    public const string Save = "MENU_SAVE";
    public const string LevelName = "MENU_LEVEL_NAME";
    public const string ObjectSettings = "MENU_OBJECT_SETTINGS";
    public const string Reset = "MENU_RESET";
    public const string Resume = "MENU_RESUME";
    public const string MainMenu = "MENU_MAIN";
    public const string Pause = "MENU_PAUSE";
}
