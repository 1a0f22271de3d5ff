/*
 * Turns the object catalog into a clickable palette and keeps the chosen object's icon, settings
 * and description in step with it. InitMenu runs first and fills two parallel lists, one button
 * and one view per category, which the show, hide and theme methods then index by category ID.
 * Clicking an object button leads to SelectDrawObject, which loads the template and record into
 * objectHelper; the settings and description methods read the selection back from there. Opening
 * or hiding a category also sets isUIOpened, which stops the pointer from drawing or erasing while
 * a category is open.
 */
using Zindral.Engine;
using Zindral.Engine.UI;
using Zindral.Game.App;
using Zindral.Game.Level;

namespace Zindral.Game.Editor;

/// <summary>The palette: a button per category, per category a view of theme buttons and object buttons; the current-object icon, the object settings and the description.</summary>
public sealed partial class LevelEditor
{
    public static readonly Color SelectedButtonColor = new(0f, 1f, 0f, 1f);

    // ---- palette configuration ----
    public RectTransform? categoriesPanel;
    public RectTransform? objectListRoot;
    public EditorWidgets? widgets;
    public Color selectedCategoryButtonColor = SelectedButtonColor;
    public Color selectedThemeButtonColor = SelectedButtonColor;
    public Color defaultCategoryButtonColor = Color.White;
    public Color defaultThemeButtonColor = Color.White;
    public Image? currentObjectIcon;
    public Button? objectSettingsButton;
    public ObjectDescriptionTab? objectDescriptionTab;
    public SceneObject? objectHelpIndicator;

    // ---- palette run-time state ----
    public readonly List<EditorWidgets.CategoryView> categoryScrollViews = new();
    public readonly List<Button> categoryButtons = new();
    /// <summary>
    /// Index into categoryButtons and categoryScrollViews, or -1 while no category is open.
    /// </summary>
    public int currentCategoryID = -1;
    /// <summary>
    /// InitMenu overwrites this for each category with several themes; ChangeTheme records the
    /// user's choice in the preferences, not here.
    /// </summary>
    public int selectedThemeID;

    /// <summary>Builds the palette from the catalog (once, before the level is opened).</summary>
    public void InitMenu()
    {
        if (categoriesPanel == null || objectListRoot == null || widgets == null) return;
        var categories = container.objectCategories;
        for (var c = 0; c < categories.Count; c++)
        {
            var category = categories[c];
            // A for loop's variable is shared by the lambdas made in it, so each listener needs
            // its own copy; with c itself, every button would act on the final count.
            var id = c;
            var button = widgets.CategoryButton(categoriesPanel, category.name, c);
            button.OnClick.AddListener(() =>
            {
                if (currentCategoryID == id) HideObjectsCategory(id);
                else ShowObjectsCategory(id);
            });
            categoryButtons.Add(button);
            var view = widgets.CategoryPanel(objectListRoot, c);
            // Must be added before the themes are built, because ChangeTheme looks the view up by
            // category ID.
            categoryScrollViews.Add(view);
            if (category.themes.Count > 1)
            {
                selectedThemeID = GetTempThemeID(c);
                for (var t = 0; t < category.themes.Count; t++)
                {
                    var theme = widgets.ThemeButton(view.Themes, category.themes[t].name, c, t);
                    var themeId = t;
                    theme.GetComponent<Button>()!.OnClick.AddListener(() => ChangeTheme(view.Themes, theme, id, themeId));
                    SetColor(theme.GetComponent<Button>()!, t == 0 ? selectedThemeButtonColor : defaultThemeButtonColor);
                }
                // Runs only after every theme button exists, since ChangeTheme recolours the whole
                // row and replaces the provisional highlight on theme 0.
                for (var t = 0; t < category.themes.Count; t++)
                    if (t == selectedThemeID) ChangeTheme(view.Themes, view.Themes.Transform.GetChild(t).SceneObject.GetComponent<ThemeButton>()!, c, t);
            }
            else
            {
                // With one theme or none there is nothing to choose, so the theme row is hidden
                // and the objects of theme 0 are built directly, without touching the preferences.
                view.Themes.SceneObject.SetActive(false);
                if (category.themes.Count == 1)
                {
                    var prefabs = category.themes[0].prefabs;
                    for (var p = 0; p < prefabs.Count; p++) MakeObjectButton(view, prefabs[p], new ObjectIDs(c, p, 0));
                }
            }
            view.Root.SceneObject.SetActive(false);
        }
        // The mode's number is the slot in toolButtons: Draw is 0, Erase 1, View 2.
        toolButtons[(int)currentMode]?.Select();
    }

    /// <summary>Shows the objects of one theme of a category and highlights its button.</summary>
    public void ChangeTheme(RectTransform buttonHolder, ThemeButton themeButton, int categoryID, int themeID)
    {
        var view = categoryScrollViews[categoryID];
        // Counting down keeps the remaining indices valid if a child leaves the list during the
        // loop.
        for (var i = view.Objects.Transform.ChildCount - 1; i >= 0; i--)
        {
            var child = view.Objects.Transform.GetChild(i).SceneObject;
            child.SetActive(false);
            SceneObject.Destroy(child);
        }
        var prefabs = container.objectCategories[categoryID].themes[themeID].prefabs;
        for (var p = 0; p < prefabs.Count; p++) MakeObjectButton(view, prefabs[p], new ObjectIDs(categoryID, p, themeID));
        // Resets the whole row first, so that the colour set afterwards leaves only the chosen
        // theme highlighted.
        for (var i = 0; i < buttonHolder.Transform.ChildCount; i++)
            if (buttonHolder.Transform.GetChild(i).SceneObject.GetComponent<Button>() is { } b) SetColor(b, defaultThemeButtonColor);
        if (themeButton.GetComponent<Button>() is { } clicked) SetColor(clicked, selectedThemeButtonColor);
        SetTempThemeID(categoryID, themeID);
    }

    /// <summary>
    /// A category with no stored choice falls back to 0, its first theme.
    /// </summary>
    public static int GetTempThemeID(int categoryID) => Prefs.GetInt(PrefsKeys.TempTheme(categoryID), 0);

    public static void SetTempThemeID(int categoryID, int themeID) => Prefs.SetInt(PrefsKeys.TempTheme(categoryID), themeID);

    private void MakeObjectButton(EditorWidgets.CategoryView view, ObjectTemplate template, ObjectIDs ids)
    {
        var button = widgets!.ObjectButton(view.Objects, template.name);
        button.template = template;
        // Drawing stores this very instance in the level's cells, and in top-down levels
        // canDrawInCell compares by reference, so the record must not be modified after it is
        // handed out.
        button.IDs = ids;
        button.SetIcon(objectHelper.GetObjectSprite(template), template.scale);
        button.GetComponent<Button>()!.OnClick.AddListener(() => SelectDrawObject(button));
    }

    public void ShowObjectsCategory(int categoryID)
    {
        if (categoryID < 0 || categoryID >= categoryScrollViews.Count) return;
        // Hiding comes first because it clears isUIOpened and currentCategoryID; done last, it
        // would undo the state set below. With nothing open the ID is -1 and the call returns at
        // once.
        HideObjectsCategory(currentCategoryID);
        currentCategoryID = categoryID;
        SetColor(categoryButtons[categoryID], selectedCategoryButtonColor);
        categoryScrollViews[categoryID].Root.SceneObject.SetActive(true);
        isUIOpened = true;
    }

    public void HideObjectsCategory(int categoryID)
    {
        if (categoryID < 0 || categoryID >= categoryScrollViews.Count) return;
        if (categoryID == currentCategoryID) currentCategoryID = -1;
        SetColor(categoryButtons[categoryID], defaultCategoryButtonColor);
        categoryScrollViews[categoryID].Root.SceneObject.SetActive(false);
        isUIOpened = false;
    }

    /// <summary>
    /// Switches the icon's parent, so whatever frames the icon appears and disappears with it.
    /// </summary>
    public void SetObjectIconEnabled(bool enabled) => currentObjectIcon?.Transform.Parent?.SceneObject.SetActive(enabled);

    private void ShowCurrentObject(Sprite? icon)
    {
        SetObjectIconEnabled(true);
        if (currentObjectIcon != null) currentObjectIcon.Sprite = icon;
    }

    private static void SetColor(Button button, Color color)
    {
        if (button.GetComponent<Image>() is { } image) image.Color = color;
    }

    // ---- object settings and description ----

    public void ShowObjectSettingsPanel()
    {
        if (isUIOpened || objectSettingsPanel == null) return;
        objectSettingsPanel.Show();
    }

    /// <summary>Hides the panel; the selection gets a new record with the sliders' values (none when all are at their defaults).</summary>
    public void CloseObjectSettingsPanel()
    {
        if (objectSettingsPanel == null) return;
        objectSettingsPanel.HideImmediate();
        if (objectHelper.template is not { } template || objectHelper.IDs is not { } ids) return;
        // Builds a new record instead of changing the current one, because cells already drawn
        // share that instance and would otherwise take on the new values.
        objectHelper.Init(template, new ObjectIDs(ids.categoryID, ids.prefabID, ids.themeID, objectSettingsPanel.Parameters()));
    }

    /// <summary>
    /// Refills the panel from the template's own values; the selection's record is replaced only
    /// when CloseObjectSettingsPanel runs.
    /// </summary>
    public void ResetObjectSettings()
    {
        if (objectHelper.template?.customizable is { } customizable)
            objectSettingsPanel?.Init(customizable.title, customizable.customValues);
    }

    public void ShowObjectDescription()
    {
        if (isUIOpened || objectHelper.template is not { } template || objectHelper.IDs is not { } ids) return;
        var text = "";
        // Blocks share one text, while other objects use the category name and their own key:
        // category "Traps" with key "spike" looks up "Traps/spike". An empty key leaves the text
        // empty, and no description opens.
        if (ids.categoryID == ObjectContainer.BlocksCategory) text = Localization.Get(EditorTexts.BlockDescription);
        else if (template.metaData is { } meta && meta.descriptionKey.Length > 0 && ids.categoryID < container.objectCategories.Count)
            text = Localization.Get(container.objectCategories[ids.categoryID].name + "/" + meta.descriptionKey);
        if (text.Length > 0) objectDescriptionTab?.ShowDescription(objectHelper.GetObjectSprite(template), text);
        objectHelpIndicator?.SetActive(false);
    }
}
