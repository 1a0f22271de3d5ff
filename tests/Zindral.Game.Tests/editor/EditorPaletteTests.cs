/*
 * Checks the editor's palette: category and theme buttons, the object row, the settings sliders
 * and the help hint. Tests choose things through EditorRig scripts, where numbers are positions in
 * the catalog, and then inspect the UI objects the editor built. The chosen theme and the help
 * hint are kept in Prefs and outlive the scene, so some tests call rig.Open a second time to see
 * what a rebuilt editor makes of them. That call replaces the editor, so it must be fetched again
 * from the rig.
 */
using Zindral.Engine;
using Zindral.Engine.UI;
using Zindral.Game.Editor;
using Zindral.Game.Level;

namespace Zindral.Game.Tests.Editor;

public class EditorPaletteTests
{
    /// <summary>
    /// Counts only active children, because a row can hold buttons that are switched off.
    /// </summary>
    private static int ActiveChildren(RectTransform row) => row.Transform.Children.Count(c => c.SceneObject.ActiveSelf);

    /// <summary>
    /// Relies on the theme buttons being children of the row in catalog order, so the theme index
    /// is also the child index.
    /// </summary>
    private static Color ThemeColor(LevelEditor editor, int category, int theme) =>
        editor.categoryScrollViews[category].Themes.Transform.GetChild(theme).SceneObject.GetComponent<Image>()!.Color;

    [Fact]
    public void ACategoryButtonOpensItsCategoryClosesItAgainAndSwitchesToAnother()
    {
        using var rig = new EditorRig(levelName: "palette");
        var editor = rig.Editor;
        rig.Run("category 1");
        Assert.Equal(1, editor.currentCategoryID);
        Assert.True(editor.isUIOpened);
        Assert.Null(rig.Notice("press 6 6")); // touches on the grid do nothing while a category is open
        rig.Run("category 1");
        Assert.Equal(-1, editor.currentCategoryID);
        Assert.False(editor.isUIOpened);
        // Category 3 is clicked while 2 is still open: switching takes one click and closes the
        // other view by itself.
        rig.Run("category 2", "category 3");
        Assert.Equal(3, editor.currentCategoryID);
        Assert.False(editor.categoryScrollViews[2].Root.SceneObject.ActiveSelf);
        Assert.Equal(LevelEditor.SelectedButtonColor, editor.categoryButtons[3].GetComponent<Image>()!.Color);
        Assert.Equal(Color.White, editor.categoryButtons[2].GetComponent<Image>()!.Color);
    }

    [Fact]
    public void AOneThemeCategoryShowsItsObjectsAtOnceWithoutThemeButtons()
    {
        using var rig = new EditorRig(levelName: "palette");
        var view = rig.Editor.categoryScrollViews[5];
        Assert.False(view.Themes.SceneObject.ActiveSelf);
        Assert.Equal(EditorRig.Catalog.objectCategories[5].themes[0].prefabs.Count, ActiveChildren(view.Objects));
        // The theme row is hidden for a single theme, so even the valid index 0 is refused.
        var error = Assert.Throws<EditorScriptException>(() => rig.Run("category 5", "theme 0"));
        Assert.Contains("theme", error.Message);
    }

    [Fact]
    public void TheChosenThemeIsRememberedAndARememberedThemeBeyondTheCatalogShowsNoObjects()
    {
        using var rig = new EditorRig(levelName: "palette");
        rig.Run("category 1", "theme 2");
        Assert.Equal(2, Prefs.GetInt("temp_theme_1", 0));
        // The key ends in the category index. Theme 7 doesn't exist in category 2, as if the
        // catalog had shrunk since it was stored.
        Prefs.SetInt("temp_theme_2", 7);

        rig.Open("palette");
        var editor = rig.Editor;
        Assert.Equal(LevelEditor.SelectedButtonColor, ThemeColor(editor, 1, 2));
        Assert.Equal(Color.White, ThemeColor(editor, 1, 0));
        Assert.Equal("Snow Block", editor.categoryScrollViews[1].Objects.Transform.GetChild(0).SceneObject.Name);
        Assert.Equal(0, ActiveChildren(editor.categoryScrollViews[2].Objects));
        // The highlight falls back to theme 0 while the object row stays empty, until a theme is
        // actually chosen.
        Assert.Equal(LevelEditor.SelectedButtonColor, ThemeColor(editor, 2, 0));
        rig.Run("category 2", "theme 1");
        Assert.Equal(3, ActiveChildren(editor.categoryScrollViews[2].Objects));
    }

    [Fact]
    public void SlidersBackAtTheirDefaultsStoreNoParametersAndOneChangeStoresThemAll()
    {
        using var rig = new EditorRig(levelName: "settings");
        // Row 1 goes to 200 and back to its default of 60, so nothing differs from the defaults
        // when the object is drawn.
        rig.Run("category 2", "theme 0", "object 0", "setting 1 200", "setting 1 60", "press 6 1");
        Assert.Null(rig.Level[new CellPoint(6, 1)].identifiersList[0].customParameters);

        rig.Run("setting 2 30", "press 8 1");
        // Only row 2 was changed, yet all four values are stored. The last 200 is row 3's own
        // default, not a leftover from row 1.
        Assert.Equal([1f, 60f, 30f, 200f], rig.Level[new CellPoint(8, 1)].identifiersList[0].customParameters!);
        // Objects drawn before keep theirs; the palette button keeps its record without parameters.
        Assert.Null(rig.Level[new CellPoint(6, 1)].identifiersList[0].customParameters);
        // Choosing the object again puts the sliders back to their defaults, so the 30 set before
        // isn't carried over.
        rig.Run("category 2", "theme 0", "object 0", "press 10 1");
        Assert.Null(rig.Level[new CellPoint(10, 1)].identifiersList[0].customParameters);
    }

    [Fact]
    public void TheSettingsPanelFollowsTheSelectionAndShowsWholeNumbersWithOneDecimal()
    {
        using var rig = new EditorRig(levelName: "settings");
        var editor = rig.Editor;
        rig.Run("category 2", "theme 0", "object 0");
        Assert.True(editor.objectSettingsButton!.SceneObject.ActiveSelf);
        var tabs = editor.objectSettingsPanel!.settingTabs;
        Assert.Equal(4, tabs.Count);
        // The label text is swapped for a fixed word, so the check covers the layout and number
        // format whatever the setting is called.
        Assert.Equal("Health:\n60.0", tabs[1].settingName!.Text.Replace(tabs[1].nameString, "Health"));
        rig.Click("SettingsButton");
        // 77.4 is shown as 77.0: the value is cut to a whole number, then written with one
        // decimal.
        tabs[1].slider!.Value = 77.4f;
        Assert.EndsWith(":\n77.0", tabs[1].settingName!.Text);

        rig.Click("ResetButton");
        Assert.EndsWith(":\n60.0", editor.objectSettingsPanel.settingTabs[1].settingName!.Text);
        rig.Run("category 1", "object 0");
        // This block has no settings, so the button goes away and a script step for a slider is
        // refused.
        Assert.False(editor.objectSettingsButton.SceneObject.ActiveSelf);
        Assert.Throws<EditorScriptException>(() => rig.Run("setting 0 1"));
    }

    [Fact]
    public void TheFirstChoiceShowsTheHelpHintOnceAndADescriptionHidesIt()
    {
        using var rig = new EditorRig(levelName: "help");
        var editor = rig.Editor;
        rig.Run("category 1", "object 0");
        Assert.True(editor.objectHelpIndicator!.ActiveSelf);
        // Reading with a default of 1 shows that a 0 was really stored; this is what keeps the
        // hint hidden after the scene is opened again.
        Assert.Equal(0, Prefs.GetInt(PrefsKeys.HelpIndicator, 1));
        rig.Click("DescriptionButton");
        rig.Frames(15);
        Assert.False(editor.objectHelpIndicator.ActiveSelf);
        Assert.True(editor.objectDescriptionTab!.IsActive());
        Assert.StartsWith("Solid ground", editor.objectDescriptionTab.descriptionText!.Text);

        rig.Open("help");
        rig.Run("category 1", "object 0");
        Assert.False(rig.Editor.objectHelpIndicator!.ActiveSelf);
    }
}
