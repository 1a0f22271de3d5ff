using System.Numerics;
using Zindral.Engine;

namespace Zindral.Game.Editor;

/// <summary>
/// The editor's orthographic camera: two fingers pinch or the wheel zooms (about the pointer)
/// between a smallest and a largest view; in View mode one finger drags the view, in every mode the
/// middle or right button drags it; arrows, WASD or the stick move it as the joystick does. The view
/// is not limited to the grid.
/// </summary>
public sealed class LevelEditorCamera : Component
{
    /// <summary>Share of the view size changed by one wheel step.</summary>
    public const float WheelZoomStep = 0.1f;

    public float touchZoomSpeed = 1f;
    public float zoomSmoothValue = 25f;
    public float touchPanningSpeed = 1f;
    public float minCameraSize = 5f;
    public float maxCameraSize = 15f;
    public bool useJoystickForMobile;
    public EditorJoystick? mobileJoystick;
    /// <summary>World units per second at full deflection.</summary>
    public float joystickPanningSpeed = 15f;
    public LevelEditor? levelEditor;

    public Camera? mCamera;
    public float targetCameraSize;
    /// <summary>The deflection that moves the view, within the unit disc: the on-screen joystick, else arrow keys, WASD and the stick.</summary>
    public Vector2 joystickOffset;

    private Vector2 lastSecondaryPointer;
    private bool secondaryWasDown;

    public Camera? Camera => mCamera ??= GetComponent<Camera>();

    protected override void Start()
    {
        mCamera ??= GetComponent<Camera>();
        if (mCamera != null) targetCameraSize = mCamera.OrthographicSize;
        mobileJoystick?.SceneObject.SetActive(useJoystickForMobile);
        InitCamera();
    }

    protected override void Update()
    {
        if (mCamera == null) return;
        CameraZoom();
        CameraDrag();
    }

    public float getHeight() => (mCamera?.OrthographicSize ?? 0f) * 2f;

    public float getWidth() => getHeight() * (mCamera?.Aspect ?? 1f);

    /// <summary>Puts the view's lower-left corner on the lower-left corner of cell (0, 0).</summary>
    public void InitCamera() => Transform.Position = new Vector2(getWidth() / 2f - 0.5f, getHeight() / 2f - 0.5f);

    /// <summary>A finger that holds the on-screen joystick, or presses on it, never draws.</summary>
    public bool IsJoystickFinger(int fingerId, Vector2 position) =>
        useJoystickForMobile && mobileJoystick != null
        && ((fingerId >= 0 && mobileJoystick.pointerID == fingerId) || mobileJoystick.Covers(position));

    public void ShowJoystick(bool shown) => mobileJoystick?.SceneObject.SetActive(shown && useJoystickForMobile);

    private void CameraZoom()
    {
        var s = mCamera!.OrthographicSize;
        if (Input.TouchCount == 2)
        {
            var t0 = Input.GetTouch(0);
            var t1 = Input.GetTouch(1);
            var before = Vector2.Distance(t0.Position - t0.DeltaPosition, t1.Position - t1.DeltaPosition);
            var now = Vector2.Distance(t0.Position, t1.Position);
            targetCameraSize = Math.Clamp(s + (before - now) * touchZoomSpeed, minCameraSize, maxCameraSize);
            mCamera.OrthographicSize = s + (targetCameraSize - s) * Math.Min(1f, Math.Max(0f, Time.DeltaTime * zoomSmoothValue));
            return;
        }
        var wheel = Input.Scroll;
        if (wheel != 0f && levelEditor is not { isUIOpened: true }) ZoomAbout(Input.PointerPosition, wheel);
    }

    /// <summary>Zooms by wheel steps (positive zooms in) keeping the world point under <paramref name="screen"/> in place.</summary>
    public void ZoomAbout(Vector2 screen, float steps)
    {
        var camera = mCamera!;
        var before = camera.ScreenToWorld(screen);
        var size = Math.Clamp(camera.OrthographicSize * MathF.Pow(1f - WheelZoomStep, steps), minCameraSize, maxCameraSize);
        camera.OrthographicSize = targetCameraSize = size;
        Transform.Position += before - camera.ScreenToWorld(screen);
    }

    private void CameraDrag()
    {
        // The middle or right button drags the view in every mode.
        var secondary = Input.SecondaryPointerDown;
        var pointer = Input.PointerPosition;
        if (secondary && secondaryWasDown && pointer != lastSecondaryPointer) PanByScreen(pointer - lastSecondaryPointer, 1f);
        secondaryWasDown = secondary;
        lastSecondaryPointer = pointer;

        if (levelEditor is { currentMode: LevelEditor.EditorMode.View, isUIOpened: false } && Input.TouchCount == 1
            && Input.GetTouch(0) is { Phase: TouchPhase.Moved } touch && !LevelEditor.IsOverUI(touch.Position))
        {
            PanByScreen(touch.DeltaPosition, touchPanningSpeed);
            return;
        }

        joystickOffset = useJoystickForMobile && mobileJoystick is { IsActiveAndEnabled: true, offset: var stick } && stick != Vector2.Zero
            ? stick
            : KeyboardOffset();
        if (joystickOffset != Vector2.Zero) Transform.Position += joystickOffset * (joystickPanningSpeed * Time.UnscaledDeltaTime);
    }

    /// <summary>Moves the view so the content follows a pointer that moved by <paramref name="delta"/> screen pixels.</summary>
    private void PanByScreen(Vector2 delta, float speed)
    {
        var camera = mCamera!;
        var unitsPerPixel = camera.ViewSize.Y / Math.Max(1f, Camera.ScreenSize.Y);
        Transform.Position += new Vector2(-delta.X, delta.Y) * (unitsPerPixel * speed);
    }

    /// <summary>Arrows, WASD and the stick as a joystick; nothing while a text field has the keyboard or a key goes to a shortcut.</summary>
    private Vector2 KeyboardOffset()
    {
        if (Engine.UI.UiInput.FocusedField != null || Input.GetKey(Key.LeftControl) || Input.GetKey(Key.RightControl)) return Vector2.Zero;
        if (levelEditor is { isUIOpened: true }) return Vector2.Zero;
        var v = new Vector2(Input.GetAxisRaw("Horizontal"), Input.GetAxisRaw("Vertical"));
        var length = v.Length();
        return length > 1f ? v / length : v;
    }
}
