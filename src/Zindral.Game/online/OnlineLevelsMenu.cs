/*
 * Runs a catalog search and pages through its result or, for a random search, hands on the first
 * level without showing a list. Init is the entry: it makes the rows and fetches the list, and
 * paging afterwards re-reads onlineLevelList without another query. Rows call back into PlayLevel,
 * DownloadOwnLevel and RemoveLevel, which go to LevelManager or, when selectionMode asks for a
 * selection, to the callback given to Init. A failed or empty search leads back to the search
 * menu.
 */
using System.Globalization;
using Zindral.Engine;
using Zindral.Engine.UI;
using Zindral.Game.App;

namespace Zindral.Game.Online;

/// <summary>The result of a catalog search, seven rows to a page; each row plays, downloads or removes its level.</summary>
public sealed class OnlineLevelsMenu : BaseMenu
{
    public SearchMenu? searchMenu;
    public RectTransform? levelTabsRoot;
    public Func<RectTransform, OnlineLevelTab>? rowTemplate;
    public Button? prevButton;
    public Button? nextButton;
    public Label? pageLabel;
    /// <summary>
    /// Serves both as the number of rows made and as the page stride; if the two differed, levels
    /// would be skipped or repeated between pages.
    /// </summary>
    public int levelShowCount = 7;
    public List<OnlineLevelTab> levelTabs = new();
    public int currentPage = 1;
    public List<OnlineLevelAttributes> onlineLevelList = new();
    public SearchMenu.LevelSelectionMode selectionMode = SearchMenu.LevelSelectionMode.SelectAndPlay;
    public Action<string, string, int>? onLevelSelected;

    protected override void Start() => MakeRows();

    /// <summary>
    /// Runs from Start and again from Init, so the rows exist whichever of them comes first.
    /// </summary>
    private void MakeRows() => LevelListLayout.MakeRows(levelTabs, levelTabsRoot, rowTemplate, levelShowCount, row => row.menu = this);

    public void Init(SearchMenu.LevelSelectionMode mode, DatabaseController.SearchType type, int fromCount, int toCount, string searchValue,
        Action<string, string, int>? levelSelected)
    {
        MakeRows();
        selectionMode = mode;
        onLevelSelected = levelSelected;
        // The range counts from 1 here and from 0 in the catalog, so 1 to 100 goes out as 0 to 99.
        // On failure onlineLevelList keeps its previous content.
        if (DatabaseController.Instance is not { } catalog ||
            !ServiceCall.Run("searching the catalog", () => catalog.GetLevelList(fromCount - 1, toCount - 1, type, searchValue), LevelManager.Instance?.notification, out var found))
        {
            searchMenu?.Show();
            return;
        }
        onlineLevelList = found;
        if (onlineLevelList.Count == 0)
        {
            LevelManager.Instance?.Notify(Localization.Get("NOT_FOUND_NOTIFICATION"), NotificationMessage.MessageType.Negative);
            HideImmediate();
            searchMenu?.Show();
            return;
        }
        if (type == DatabaseController.SearchType.Random)
        {
            var level = onlineLevelList[0];
            if (mode == SearchMenu.LevelSelectionMode.SelectAndPlay)
            {
                LevelManager.Instance?.PlayLevel(level.name, false, level.idLevel, level.path);
            }
            else
            {
                onLevelSelected?.Invoke(level.path, level.name, level.idLevel);
                Hide();
            }
            return;
        }
        Show();
        SetPage(1);
        prevButton?.SceneObject.SetActive(false);
        UpdateLevelsUI();
    }

    /// <summary>
    /// With 15 levels at 7 a page, page 2 tests 14 &gt;= 15 and has a successor, while page 3 tests
    /// 21 &gt;= 15 and is the last. An empty list counts as its own last page.
    /// </summary>
    public bool IsLastPage => currentPage * levelShowCount >= onlineLevelList.Count;

    public void UpdateLevelsUI()
    {
        var userId = DatabaseController.Instance?.userID ?? 0;
        for (var i = 0; i < levelTabs.Count; i++)
        {
            // On page 2 row 0 shows index 7. Rows beyond the end of the list are hidden and keep
            // their old contents.
            var index = (currentPage - 1) * levelShowCount + i;
            var tab = levelTabs[i];
            var inside = index < onlineLevelList.Count;
            tab.SceneObject.SetActive(inside);
            if (!inside) continue;
            var level = onlineLevelList[index];
            tab.SetScoreUI(level.rating, level.cntScore);
            tab.SetLevelDescription(selectionMode, level.name, level.author, level.path, level.idLevel, level.creatorId, userId);
        }
        nextButton?.SceneObject.SetActive(!IsLastPage);
        prevButton?.SceneObject.SetActive(currentPage > 1);
    }

    public void PrevLevelsButton()
    {
        if (currentPage <= 1) return;
        SetPage(currentPage - 1);
        UpdateLevelsUI();
    }

    public void NextLevelsButton()
    {
        if (IsLastPage) return;
        SetPage(currentPage + 1);
        UpdateLevelsUI();
    }

    public void BackButtonEvent()
    {
        Hide();
        searchMenu?.Show();
    }

    /// <summary>
    /// Changes the list alone; the rows on screen follow at the next UpdateLevelsUI call.
    /// </summary>
    public void RemoveLevelFromList(int levelID) => onlineLevelList.RemoveAll(level => level.idLevel == levelID);

    public void PlayLevel(string levelPath, string levelName, int levelID)
    {
        if (selectionMode == SearchMenu.LevelSelectionMode.SelectAndPlay)
        {
            LevelManager.Instance?.PlayLevel(levelName, false, levelID, levelPath);
            return;
        }
        if (onLevelSelected == null) return;
        // The callback is cleared before it is called, so a second click finds null and does
        // nothing, and a callback that calls Init again keeps the handler it has just set.
        var selected = onLevelSelected;
        onLevelSelected = null;
        selected(levelPath, levelName, levelID);
        Hide();
    }

    public void DownloadOwnLevel(string levelPath, string levelName, int levelID) =>
        LevelManager.Instance?.DownloadOnlineLevel(levelID, levelPath, levelName);

    public void RemoveLevel(string levelPath, string levelName, int levelID) =>
        LevelManager.Instance?.RemoveOnlineLevel(levelID, levelPath, levelName);

    private void SetPage(int page)
    {
        currentPage = page;
        if (pageLabel != null) pageLabel.Text = page.ToString(CultureInfo.InvariantCulture);
    }
}
