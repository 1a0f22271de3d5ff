/*
 * Checks how the level editor's view and shortcuts answer the wheel, pointer drags, keys and the
 * on-screen joystick. `EditorRig` builds the scene and takes text commands, while the tests set
 * raw input on `EngineLoop.NextInput` and run frames to have it read. That input keeps its values
 * from frame to frame, so each test has to release buttons, keys and scroll itself. Camera
 * movement is judged by comparing positions before and after.
 */
using System.Numerics;
using Zindral.Engine;
using Zindral.Game.Editor;

namespace Zindral.Game.Tests.Editor;

public class EditorCameraTests
{
    private static Vector2 CameraAt(EditorRig rig) => rig.Editor.editorCamera!.Transform.Position;

    [Fact]
    public void TheViewStartsWithCellZeroInTheLowerLeftCornerAndTheReadoutShowsTheLevelSize()
    {
        using var rig = new EditorRig(levelName: "camera");
        var camera = rig.Editor.editorCamera!;
        // Cells are centred on whole numbers and are one unit wide, so the corner of cell (0, 0)
        // lies at (-0.5, -0.5).
        var (min, _) = camera.Camera!.VisibleBounds();
        Assert.Equal(new Vector2(-0.5f, -0.5f), min);
        rig.Run("category 1", "object 0", "drag 0 0 11 0");
        rig.Frame();
        var hud = rig.Host.Scene.FindComponent<HUDCameraPosition>()!;
        Assert.StartsWith("X:", hud.hudText!.Text);
        // The drag covers columns 0 to 11, which makes 12. The second row comes from the player
        // that the rig has already placed at (2, 1).
        Assert.EndsWith("12 x 2", hud.hudText.Text);
    }

    [Fact]
    public void TheWheelZoomsAboutThePointerWithinItsLimits()
    {
        using var rig = new EditorRig(levelName: "camera");
        var camera = rig.Editor.editorCamera!;
        var pointer = new Vector2(400f, 500f);
        var under = camera.Camera!.ScreenToWorld(pointer);
        var input = EngineLoop.NextInput;
        input.PointerPosition = pointer;
        input.Scroll = 1f;
        rig.Frame();
        // The scroll would otherwise act again in the next frame.
        input.Scroll = 0f;
        rig.Frame();
        Assert.True(camera.Camera.OrthographicSize < 7f);
        // The world point under the pointer is compared before and after the zoom; it may drift by
        // less than a thousandth of a unit.
        Assert.True(Vector2.Distance(under, camera.Camera.ScreenToWorld(pointer)) < 1e-3f);

        input.Scroll = 40f;
        rig.Frame();
        Assert.Equal(camera.minCameraSize, camera.Camera.OrthographicSize);
        // One large scroll has to carry the size from the lower limit to the upper one within a
        // single frame and stop exactly there.
        input.Scroll = -80f;
        rig.Frame();
        input.Scroll = 0f;
        Assert.Equal(camera.maxCameraSize, camera.Camera.OrthographicSize);
    }

    [Fact]
    public void ALeftDragPansOnlyInViewModeAndTheMiddleButtonPansInEveryMode()
    {
        using var rig = new EditorRig(levelName: "camera");
        var input = EngineLoop.NextInput;
        void Drag(bool secondary)
        {
            // The pointer is put in place a frame before the press, so the jump to the starting
            // point is not part of the drag. Only the 100 pixels moved while the button is down
            // count.
            input.PointerPosition = new Vector2(500f, 400f);
            rig.Frame();
            if (secondary) input.SecondaryPointerDown = true; else input.PointerDown = true;
            rig.Frame();
            input.PointerPosition = new Vector2(600f, 400f);
            rig.Frame();
            input.PointerDown = input.SecondaryPointerDown = false;
            rig.Frame();
        }

        var start = CameraAt(rig);
        Drag(secondary: false);
        Assert.Equal(start, CameraAt(rig));
        Drag(secondary: true);
        var moved = CameraAt(rig);
        // The pointer went right, so the camera must go left for the content to stay under it.
        Assert.True(moved.X < start.X - 1f); // the content follows the pointer
        rig.Run("tool view");
        Drag(secondary: false);
        Assert.True(CameraAt(rig).X < moved.X - 1f);
    }

    [Fact]
    public void ArrowKeysMoveTheViewAndNumberKeysPickTheTools()
    {
        using var rig = new EditorRig(levelName: "camera");
        var start = CameraAt(rig);
        EngineLoop.NextInput.Keys.Add(Key.Right);
        rig.Frames(10);
        EngineLoop.NextInput.Keys.Clear();
        rig.Frame();
        // Ten held frames must move the view by more than one unit in x, and y must stay exactly
        // the same.
        Assert.True(CameraAt(rig).X > start.X + 1f);
        Assert.Equal(start.Y, CameraAt(rig).Y);

        rig.Keys(Key.D2);
        Assert.Equal(LevelEditor.EditorMode.Erase, rig.Editor.currentMode);
        // `toolButtons` is indexed from zero, so key 2 selects entry 1.
        Assert.True(rig.Editor.toolButtons[1]!.IsSelected);
        Assert.False(rig.Editor.toolButtons[0]!.IsSelected);
        rig.Keys(Key.D3);
        Assert.Equal(LevelEditor.EditorMode.View, rig.Editor.currentMode);
        rig.Keys(Key.D1);
        Assert.Equal(LevelEditor.EditorMode.Draw, rig.Editor.currentMode);
    }

    [Fact]
    public void CtrlSSavesAndEscapeOpensAndClosesTheOptions()
    {
        using var rig = new EditorRig(levelName: "keys");
        rig.Run("category 3", "theme 2", "object 0", "press 8 1");
        rig.Keys(Key.LeftControl, Key.S);
        Assert.True(File.Exists(Zindral.Game.Level.IOHelper.GetLevelPath("keys")));
        rig.Keys(Key.Escape);
        // The panel gets fifteen frames to finish opening or closing before its state is read;
        // `isUIOpened` has to change with it.
        rig.Frames(15);
        Assert.True(rig.Editor.optionsPanel!.IsActive());
        Assert.True(rig.Editor.isUIOpened);
        rig.Keys(Key.Escape);
        rig.Frames(15);
        Assert.False(rig.Editor.optionsPanel.IsActive());
        Assert.False(rig.Editor.isUIOpened);
    }

    /// <summary>
    /// The expected values fit 8 pixels per 100 dpi, rounded: 160 * 0.08 = 12.8 gives 13. A dpi of
    /// 0 gives a threshold of 0.
    /// </summary>
    [Theory]
    [InlineData(100f, 8)]
    [InlineData(160f, 13)]
    [InlineData(200f, 16)]
    [InlineData(0f, 0)]
    public void TheDragThresholdFollowsTheScreensDpi(float dpi, int pixels)
    {
        using var rig = new EditorRig(levelName: "dpi");
        rig.Editor.UpdatePixelDrag(dpi);
        Assert.Equal(pixels, rig.Editor.pixelDrag);
        // The editor has to pass its threshold on to the interface input, so that both tell a tap
        // from a drag at the same distance.
        Assert.Equal(pixels, Zindral.Engine.UI.UiInput.DragThreshold);
    }

    [Fact]
    public void TheOnScreenJoystickMovesTheViewAndItsFingerNeverDraws()
    {
        using var rig = new EditorRig(new EditorSceneSettings { Joystick = true }, levelName: "stick");
        // An object is selected for drawing, so a touch that got past the joystick would add a
        // cell and change the count taken below.
        rig.Run("category 1", "object 0");
        var joystick = rig.Editor.editorCamera!.mobileJoystick!;
        var centre = joystick.area!.TopLeft(Camera.ScreenSize) + joystick.area.PixelSize / 2f;
        var start = CameraAt(rig);
        var cells = rig.Level.Count;
        var input = EngineLoop.NextInput;
        input.PointerPosition = centre;
        input.PointerDown = true;
        rig.Frame();
        // The finger goes 200 pixels to the right, but the offset is limited to length 1 and
        // becomes (1, 0).
        input.PointerPosition = centre + new Vector2(200f, 0f);
        rig.Frames(10);
        Assert.Equal(new Vector2(1f, 0f), joystick.offset);
        input.PointerDown = false;
        rig.Frames(60);

        Assert.True(CameraAt(rig).X > start.X + 1f);
        Assert.Equal(cells, rig.Level.Count);
        // The knob only comes near its centre in these 60 frames, hence a bound instead of zero.
        Assert.True(joystick.offset.Length() < 0.1f); // released, the knob glides back
        // In view mode a plain drag already pans, and the joystick is hidden.
        rig.Run("tool view");
        Assert.False(joystick.SceneObject.ActiveSelf);
    }
}
