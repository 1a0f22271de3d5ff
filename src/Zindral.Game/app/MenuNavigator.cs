using System.Numerics;
using Zindral.Engine;
using Zindral.Engine.UI;

namespace Zindral.Game.App;

/// <summary>
/// Keyboard and gamepad use of the menus: arrows, the D-pad or the left stick move a focus frame
/// to the nearest control in that direction among those a touch could reach now (so a dialog
/// keeps the focus to itself); Enter or A presses it. Esc or B is the panels' own back key
/// (<see cref="BaseMenu.backButton"/>). While a text field has the keyboard, Esc or B ends the edit.
/// </summary>
public sealed class MenuNavigator : Component
{
    public const int FocusCanvasOrder = 35;
    public const float FrameThickness = 4f;
    public const float StickThreshold = 0.5f;
    public static readonly Color FrameColor = new(1f, 0.84f, 0.3f);

    public Selectable? focused;
    private readonly List<Selectable> candidates = new();
    private readonly Image[] frame = new Image[4];
    private RectTransform? frameRoot;
    private readonly List<Selectable> all = new();
    private readonly bool[] padWasDown = new bool[Enum.GetValues<GamepadButton>().Length];
    private bool stickHeld;

    public static MenuNavigator Create()
    {
        var canvas = UiFactory.CreateCanvas("FocusCanvas", FocusCanvasOrder);
        var navigator = canvas.SceneObject.AddComponent<MenuNavigator>();
        navigator.frameRoot = UiFactory.CreateRect(canvas.RectTransform, "FocusFrame");
        for (var i = 0; i < 4; i++)
        {
            var bar = UiFactory.CreateImage(navigator.frameRoot, "Edge" + i);
            bar.Color = FrameColor;
            bar.RaycastTarget = false;
            bar.RectTransform.AnchorMin = bar.RectTransform.AnchorMax = Vector2.Zero;
            bar.RectTransform.Pivot = Vector2.Zero;
            navigator.frame[i] = bar;
        }
        navigator.frameRoot.SceneObject.SetActive(false);
        return navigator;
    }

    protected override void Update()
    {
        if (focused != null && !Reachable(focused)) focused = null;
        if (UiInput.FocusedField is { } field)
        {
            if (Input.GetKeyDown(Key.Escape) || PadDown(GamepadButton.B)) field.EndEdit();
        }
        else
        {
            var direction = Direction();
            if (direction != Vector2.Zero) Move(direction);
            else if (Input.GetKeyDown(Key.Enter) || PadDown(GamepadButton.A)) Press(focused);
        }
        PlaceFrame();
        for (var i = 0; i < padWasDown.Length; i++) padWasDown[i] = Input.Current.GamepadButtons.Contains((GamepadButton)i);
    }

    /// <summary>Moves the focus to the nearest reachable control whose centre lies that way; the first one when nothing has the focus.</summary>
    public void Move(Vector2 direction)
    {
        Collect();
        if (candidates.Count == 0) return;
        if (focused == null)
        {
            // The first button in reading order: the panel's main action rather than a field beside it.
            focused = candidates.Find(static c => c is Button) ?? candidates[0];
            return;
        }
        var from = focused.RectTransform.ScreenRect.Center;
        Selectable? best = null;
        var bestScore = float.MaxValue;
        foreach (var candidate in candidates)
        {
            if (candidate == focused) continue;
            var delta = candidate.RectTransform.ScreenRect.Center - from;
            var along = Vector2.Dot(delta, direction);
            if (along <= 1f) continue;
            var across = MathF.Abs(direction.X * delta.Y - direction.Y * delta.X);
            var score = along + 2f * across; // straight on beats diagonal
            if (score < bestScore)
            {
                bestScore = score;
                best = candidate;
            }
        }
        if (best != null) focused = best;
    }

    private static void Press(Selectable? target)
    {
        if (target == null || !target.IsInteractable()) return;
        switch (target)
        {
            case Button button: button.Click(); break;
            case Toggle toggle: toggle.IsOn = !toggle.IsOn; break;
            case InputField field: field.Focus(); break;
        }
    }

    private void Collect()
    {
        candidates.Clear();
        all.Clear();
        SceneObject.Scene?.FindComponents(all);
        foreach (var s in all)
            if (Reachable(s)) candidates.Add(s);
        // Reading order: top to bottom, then left to right.
        candidates.Sort(static (a, b) =>
        {
            var ra = a.RectTransform.ScreenRect;
            var rb = b.RectTransform.ScreenRect;
            var byRow = MathF.Round(ra.Y / 8f).CompareTo(MathF.Round(rb.Y / 8f));
            return byRow != 0 ? byRow : ra.X.CompareTo(rb.X);
        });
    }

    /// <summary>A touch on the control's centre would reach it now (not hidden, covered or scrolled away).</summary>
    private static bool Reachable(Selectable s)
    {
        if (!s.IsInteractable() || s is InputField { IsEditable: false }) return false;
        return UiInput.SelectableAt(s.RectTransform.ScreenRect.Center) == s;
    }

    private Vector2 Direction()
    {
        if (Input.GetKeyDown(Key.Up) || PadDown(GamepadButton.DPadUp)) return new Vector2(0f, -1f);
        if (Input.GetKeyDown(Key.Down) || PadDown(GamepadButton.DPadDown)) return new Vector2(0f, 1f);
        if (Input.GetKeyDown(Key.Left) || PadDown(GamepadButton.DPadLeft)) return new Vector2(-1f, 0f);
        if (Input.GetKeyDown(Key.Right) || PadDown(GamepadButton.DPadRight)) return new Vector2(1f, 0f);
        var stick = new Vector2(Input.Current.LeftStick.X, -Input.Current.LeftStick.Y);
        if (stick.Length() < StickThreshold)
        {
            stickHeld = false;
            return Vector2.Zero;
        }
        if (stickHeld) return Vector2.Zero;
        stickHeld = true;
        return MathF.Abs(stick.X) > MathF.Abs(stick.Y) ? new Vector2(MathF.Sign(stick.X), 0f) : new Vector2(0f, MathF.Sign(stick.Y));
    }

    private bool PadDown(GamepadButton button) => Input.Current.GamepadButtons.Contains(button) && !padWasDown[(int)button];

    private void PlaceFrame()
    {
        if (frameRoot == null) return;
        var show = focused != null;
        if (frameRoot.SceneObject.ActiveSelf != show) frameRoot.SceneObject.SetActive(show);
        if (!show) return;
        var space = frameRoot.ScreenSpace;
        var rect = focused!.RectTransform.ScreenRect;
        if (space.Scale.X <= 0f || space.Scale.Y <= 0f) return;
        var topLeft = (rect.Position - space.Offset) / space.Scale;
        var size = rect.Size / space.Scale;
        var t = FrameThickness;
        SetBar(frame[0], topLeft + new Vector2(-t, -t), new Vector2(size.X + 2 * t, t));
        SetBar(frame[1], topLeft + new Vector2(-t, size.Y), new Vector2(size.X + 2 * t, t));
        SetBar(frame[2], topLeft + new Vector2(-t, 0f), new Vector2(t, size.Y));
        SetBar(frame[3], topLeft + new Vector2(size.X, 0f), new Vector2(t, size.Y));
    }

    private static void SetBar(Image bar, Vector2 position, Vector2 size)
    {
        bar.RectTransform.AnchoredPosition = position;
        bar.RectTransform.SizeDelta = size;
    }
}
