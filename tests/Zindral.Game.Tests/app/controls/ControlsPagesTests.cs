/*
 * Walks the whole path from the settings page through the touch controls editor to a saved layout
 * and back. The constructor adds the controls pages to the fixture's menu scene as an extension,
 * and the test then uses only taps and a mouse drag to change and save the layout.
 */
using System.Numerics;
using Zindral.Engine;
using Zindral.Engine.UI;
using Zindral.Game.App;
using Zindral.Game.App.Controls;
using Zindral.Game.Gameplay;

namespace Zindral.Game.Tests.App.Controls;

/// <summary>The controls pages in the real menu scene, opened from the settings with the game's own on-screen controls.</summary>
public sealed class ControlsPagesTests : MenuSceneFixture
{
    /// <summary>
    /// The factory is replaced while the scene is being built, before a page can open and ask for
    /// its controls.
    /// </summary>
    public ControlsPagesTests() : base(static _ => MenuScene.AddExtension(static c =>
    {
        ControlsMenu.Build(c);
        c.Scene.FindComponent<ControlsEditorMenu>()!.makeControls = static () => TouchControls.ForEditor(Gameplay.Scene.GameSceneRig.Shipped);
    }))
    {
    }

    public override void Dispose()
    {
        // Extensions are registered on `MenuScene` itself, so without this they would carry over
        // into later menu tests.
        MenuScene.ClearExtensions();
        base.Dispose();
    }

    [Fact]
    public void TheEditorOpensFromTheSettingsAndAControlDraggedWithTheMouseIsSaved()
    {
        menu.MainMenu.SettingButtonEvent();
        Wait(0.3f);
        Tap(Find<Button>("TouchControlsButton"));
        var editor = ControlsEditor.Instance!;
        Assert.True(editor.IsEditing);
        var jump = editor.editableElements[1];
        var from = jump.Anchor * Camera.ScreenSize + jump.Offset;
        // No interface element may cover the starting point, or it would take the drag instead of
        // the control.
        Assert.Null(UiInput.Raycast(from));
        host.Drag(from, new Vector2(800f, 400f), frames: 10);
        host.Step(12);
        Assert.Equal(new Vector2(800f, 400f), jump.Anchor * Camera.ScreenSize + jump.Offset);
        Tap(Find<Button>("SaveButton"));
        Wait(0.3f);
        Assert.Equal(1, Prefs.GetInt("custom_controls", 0));
        // The saved value is the offset from the right edge: 800 - 1280 = -480.
        Assert.Equal(800f - 1280f, Prefs.GetFloat("control_pos1x", 0f));
        Assert.True(menu.SettingsMenu.IsActive());
        Assert.True(menu.MenuCanvas.SceneObject.ActiveSelf);
        Assert.Null(ControlsEditor.Instance); // the controls went with the page
    }
}
