/*
 * Checks how the controls editor moves, scales, saves and resets on-screen controls. `Start`
 * builds a scene, runs one frame and leaves the editor in a field; a test then calls `Init` to
 * begin editing, changes the layout and leaves through `SaveAndExit` or `Exit`. Calling `Start`
 * again replaces the scene but keeps the preferences store, so the second scene shows what was
 * really saved. Defaults and custom layout have separate keys, which is why a reset can return to
 * the first built-in layout.
 */
using System.Numerics;
using Zindral.Engine;
using Zindral.Engine.Testing;
using Zindral.Engine.UI;
using Zindral.Game.App.Controls;
using Zindral.Game.Level;

namespace Zindral.Game.Tests.App.Controls;

/// <summary>
/// Scenes with three on-screen controls (a joystick in the lower left corner, two buttons in the
/// lower right, each with an icon inside) and the controls editor; the preferences carry over from
/// one scene start to the next, as they do between plays.
/// </summary>
public sealed class ControlsEditorTests : IDisposable
{
    private static readonly Vector2 Screen = new(1280, 720);
    private readonly MemoryPreferencesStore preferences = new();
    private EngineTestHost? host;
    private ControlsEditor editor = null!;

    public ControlsEditorTests() => Camera.ScreenSize = Screen;

    public void Dispose() => host?.Dispose();

    /// <summary>Starts a scene with its own built-in layout.</summary>
    private ControlsEditor Start(string tag = "", float builtInX = 150f)
    {
        // The old scene has to go before the next is built; the element helpers then read the new
        // editor, since the callback below reassigns the field.
        host?.Dispose();
        host = new EngineTestHost(_ =>
        {
            // The store is set before the editor component is created, so nothing the editor reads
            // during the build comes from elsewhere. It is assigned again after the host's
            // constructor returns, for the first frame and the asserts.
            Prefs.Store = preferences;
            var canvas = UiFactory.CreateCanvas("Canvas");
            var slider = UiFactory.CreateSlider(canvas.RectTransform, "Size", 0f, 1f);
            slider.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(600f, 30f));
            editor = new SceneObject("Controls").AddComponent<ControlsEditor>();
            editor.prefsTag = tag;
            editor.sizeSlider = slider;
            // This connection lets a test resize the controls simply by assigning the slider's
            // value.
            slider.OnValueChanged.AddListener(editor.SetScale);
            editor.editableElements.Add(Control("Joystick", new Vector2(0f, 1f), new Vector2(builtInX, -150f), 200f));
            editor.editableElements.Add(Control("Jump", new Vector2(1f, 1f), new Vector2(-110f, -110f), 140f));
            editor.editableElements.Add(Control("Attack", new Vector2(1f, 1f), new Vector2(-280f, -100f), 120f));
        });
        Prefs.Store = preferences;
        host.Step();
        return editor;
    }

    private static HudSprite Control(string name, Vector2 anchor, Vector2 offset, float size)
    {
        var o = new SceneObject(name);
        var picture = o.AddComponent<HudSprite>();
        (picture.Anchor, picture.Offset, picture.Size) = (anchor, offset, new Vector2(size));
        // The icon shares its parent's anchor, sits 10 pixels to the right and has half its size,
        // which gives the tests a distance and a size to follow.
        var icon = new SceneObject("Icon", o.Transform).AddComponent<HudSprite>();
        (icon.Anchor, icon.Offset, icon.Size) = (anchor, offset + new Vector2(10f, 0f), new Vector2(size / 2f));
        return picture;
    }

    private HudSprite Element(int i) => editor.editableElements[i];
    private static HudSprite Icon(HudSprite element) => element.Transform.Children[0].SceneObject.GetComponent<HudSprite>()!;
    /// <summary>
    /// Gives the centre in screen pixels with y growing downwards. Jump, anchored at (1, 1) with
    /// offset (-110, -110), is at (1280 - 110, 720 - 110) = (1170, 610).
    /// </summary>
    private static Vector2 Centre(HudSprite s) => s.Anchor * Screen + s.Offset;

    [Fact]
    public void TheFirstRunRecordsTheBuiltInLayoutAndAppliesNothing()
    {
        Start();
        Assert.Equal(1, preferences.GetInt(PrefsKeys.DefaultControls, 0));
        Assert.Equal(150f, preferences.GetFloat("def_control_pos0x", 0f));
        Assert.Equal(-150f, preferences.GetFloat("def_control_pos0y", 0f));
        Assert.Equal(1f, preferences.GetFloat("def_control_scale2x", 0f));
        // Recording the defaults must not count as a custom layout, or the next start would apply
        // one that the player never saved.
        Assert.False(preferences.HasKey(PrefsKeys.CustomControls));
        Assert.Equal(1f, editor.sizeSlider!.Value);
        Assert.Equal(new Vector2(150f, -150f), Element(0).Offset);
    }

    [Fact]
    public void ADraggedAndResizedLayoutIsSavedAndRestoredAtTheNextStart()
    {
        Start();
        editor.Init();
        host!.Step();
        host.Drag(Centre(Element(1)), new Vector2(900f, 300f), frames: 10);
        // The drag takes ten frames; the two extra ones let the release be handled before the
        // position is read.
        host.Step(12);
        Assert.Equal(new Vector2(900f, 300f), Centre(Element(1)));
        Assert.Equal(Centre(Element(1)) + new Vector2(10f, 0f), Centre(Icon(Element(1)))); // the icon follows
        editor.sizeSlider!.Value = 1.5f; // every control alike
        // Scaling starts from the built-in size: 140 * 1.5 = 210 for Jump and 200 * 1.5 = 300 for
        // the joystick.
        Assert.Equal(new Vector2(210f), Element(1).Size);
        Assert.Equal(new Vector2(300f), Element(0).Size);
        editor.SaveAndExit();
        Assert.False(editor.IsEditing);
        // The slider's value has its own key beside the scale of each element, so the next start
        // can restore the slider as well as the sizes.
        Assert.Equal(1.5f, preferences.GetFloat("control_scale", 0f));
        Assert.Equal(1.5f, preferences.GetFloat("control_scale1x", 0f));

        Start(); // the next play
        Assert.Equal(new Vector2(900f, 300f), Centre(Element(1)));
        Assert.Equal(new Vector2(210f), Element(1).Size);
        // The icon began at half of 140, so 70 * 1.5 = 105, and its distance of 10 becomes 15 in
        // the same way.
        Assert.Equal(new Vector2(105f), Icon(Element(1)).Size);
        Assert.Equal(Centre(Element(1)) + new Vector2(15f, 0f), Centre(Icon(Element(1)))); // its distance scaled too
        Assert.Equal(1.5f, editor.sizeSlider!.Value);
    }

    [Fact]
    public void ResetReturnsToTheBuiltInLayoutButLeavingWithoutSavingKeepsTheSavedOne()
    {
        Start();
        editor.Init();
        // `SetPosition` takes an offset from the element's anchor, not a screen position, as the
        // comparison with `Offset` after the last start shows.
        editor.SetPosition(0, new Vector2(400f, -400f));
        editor.SetScale(0.5f);
        editor.SaveAndExit();

        Start();
        editor.Init();
        // `Reset` changes only the layout on screen. Since `Exit` does not store it, the third
        // start still finds the offset (400, -400) and the size 200 * 0.5 = 100.
        editor.Reset();
        Assert.Equal(new Vector2(150f, -150f), Element(0).Offset);
        Assert.Equal(new Vector2(200f), Element(0).Size);
        Assert.Equal(1f, editor.sizeSlider!.Value);
        editor.Exit(); // left without saving

        Start();
        Assert.Equal(new Vector2(400f, -400f), Element(0).Offset);
        Assert.Equal(new Vector2(100f), Element(0).Size);
    }

    [Fact]
    public void TheFirstLayoutIsKeptWhenTheBuiltInOneChangesLater()
    {
        Start(builtInX: 150f);
        // The defaults are written only when none are recorded yet. The second start therefore
        // keeps x = 150 although its scene was built with 500, and `Reset` goes back to 150.
        Start(builtInX: 500f);
        editor.Init();
        editor.Reset();
        Assert.Equal(150f, Element(0).Offset.X);
    }

    [Fact]
    public void TwoTagsKeepSeparateLayoutsAndDefaults()
    {
        Start("game_");
        editor.Init();
        editor.SetPosition(2, new Vector2(-600f, -300f));
        editor.SaveAndExit();

        Start("editor_", builtInX: 300f);
        // The tag is a prefix of each key checked here, such as "editor_def_control_pos0x". The
        // layout saved under "game_" must not reach this scene, so Attack stands at its built-in
        // offset.
        Assert.Equal(new Vector2(-280f, -100f), Element(2).Offset);
        Assert.Equal(300f, preferences.GetFloat("editor_def_control_pos0x", 0f));
        Assert.Equal(150f, preferences.GetFloat("game_def_control_pos0x", 0f));

        Start("game_");
        Assert.Equal(new Vector2(-600f, -300f), Element(2).Offset);
    }

    [Fact]
    public void WhileEditingTheControlsGetDraggersAndTheGamesUiIsDeaf()
    {
        Start();
        var group = new SceneObject("GameUi").AddComponent<CanvasGroup>();
        // The group is handed over before `Init`, which stops it from blocking raycasts; saving
        // must turn that back on.
        editor.interactionGroup = group;
        editor.Init();
        Assert.All(editor.editableElements, e => Assert.NotNull(e.GetComponent<UIElementDragger>()));
        Assert.False(group.BlocksRaycasts);
        editor.SaveAndExit();
        // A frame passes before the draggers are looked for, because their removal need not show
        // at once.
        host!.Step();
        Assert.All(editor.editableElements, e => Assert.Null(e.GetComponent<UIElementDragger>()));
        Assert.True(group.BlocksRaycasts);
    }
}
