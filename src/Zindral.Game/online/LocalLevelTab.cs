using Zindral.Engine;
using Zindral.Engine.UI;
using Zindral.Game.App;
using Zindral.Game.Level;

namespace Zindral.Game.Online;

/// <summary>
/// One row of the local level list: the level's thumbnail, its name (editable, to rename) and its
/// play, edit, publish and remove buttons. A file that can't be read as a level is marked so and
/// keeps only its remove button.
/// </summary>
public sealed class LocalLevelTab : Component
{
    public const string UnreadableKey = "LEVEL_UNREADABLE";

    public InputField? levelNameInput;
    public Image? thumbnailImage;
    public Label? unreadableText;
    public Button? playButton;
    public Button? editButton;
    public Button? uploadButton;
    public Button? removeButton;
    public LocalLevelsMenu? menu;
    public string levelName = "";
    public string levelPath = "";
    public bool isReadable = true;

    protected override void Start() => menu ??= SceneObject.GetComponentInParent<LocalLevelsMenu>();

    public void SetLevelData(string name, string path)
    {
        levelName = name;
        levelPath = path;
        levelNameInput?.SetTextWithoutNotify(name);
        var (thumbnail, readable) = LevelManager.Instance?.thumbnails?.For(path) ?? (null, LevelFileReadable(path));
        isReadable = readable;
        if (thumbnailImage != null)
        {
            thumbnailImage.Sprite = thumbnail;
            thumbnailImage.SkinName = thumbnail == null ? UiSkinNames.Shade : null;
        }
        unreadableText?.SceneObject.SetActive(!readable);
        playButton?.SceneObject.SetActive(readable);
        editButton?.SceneObject.SetActive(readable);
        uploadButton?.SceneObject.SetActive(readable);
    }

    /// <summary>Without thumbnails (no level manager) a row still tells a level file from anything else.</summary>
    private static bool LevelFileReadable(string path)
    {
        try
        {
            LevelFile.Read(path);
            return true;
        }
        catch (Exception e) when (e is LevelFileException or IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return false;
        }
    }

    public void PlayLevel() => LevelManager.Instance?.PlayLevel(levelName, true, -1, "");

    public void EditLevel() => LevelManager.Instance?.EditLevel(levelName);

    public void UploadLevel() => LevelManager.Instance?.ShowUploadMenu(levelName);

    public void RemoveLevel() => LevelManager.Instance?.RemoveLevel(levelName, levelPath);

    public void ChangeLevelName(string text)
    {
        var good = StringHelper.GetGoodName(text ?? "");
        if (good != text) levelNameInput?.SetTextWithoutNotify(good);
    }

    /// <summary>At the end of editing: a new, free name moves the file; an empty or taken name restores the old one.</summary>
    public void RenameLevelSubmit(string text)
    {
        var newName = StringHelper.GetGoodName(text ?? "");
        var directory = Path.GetDirectoryName(levelPath) ?? "";
        var newPath = directory + "/" + newName + Path.GetExtension(levelPath);
        if (newName.Length == 0 || File.Exists(newPath) || LevelManager.Instance is not { } manager || !manager.RenameLevel(newPath, levelPath))
        {
            levelNameInput?.SetTextWithoutNotify(levelName);
            return;
        }
        levelName = newName;
        levelPath = newPath;
        levelNameInput?.SetTextWithoutNotify(newName);
    }
}
