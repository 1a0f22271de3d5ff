/*
 * Runs one pass per frame over the UI model, started by Sync. Visit walks each active canvas depth
 * first and hands every enabled component it recognises to a Show method, which gets its widget
 * from Place and copies the model's current values into it. Place also records the widget in its
 * container's list for this frame and stamps its entry with the frame number. Once the walk is
 * done, Reorder matches each container's children to those lists, and Sweep uses the stamps to
 * hide what was not reached and drops entries of destroyed components. Text typed by the user
 * travels the other way, through the handler that AttachBox installs.
 */
using System.Numerics;
using Microsoft.Xna.Framework.Graphics;
using Myra.Graphics2D.UI;
using Zindral.Engine;
using Zindral.Engine.UI;
using MyraDesktop = Myra.Graphics2D.UI.Desktop;
using Button = Zindral.Engine.UI.Button;
using Image = Zindral.Engine.UI.Image;
using Label = Zindral.Engine.UI.Label;
using Panel = Myra.Graphics2D.UI.Panel;
using Slider = Zindral.Engine.UI.Slider;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaPoint = Microsoft.Xna.Framework.Point;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace Zindral.Desktop.Ui;

/// <summary>
/// Keeps Myra widgets in step with the UI model once a frame: a widget per visible image, label,
/// switch, bar and text field, created on first sight, placed in screen pixels as the model lays it
/// out (zoom included), drawn in the model's order with the opacity of its canvas groups, hidden
/// when its element is not shown, removed when its component is destroyed. Scroll views become
/// clipping panels that hold their content's widgets. Typing in a field goes back into the model.
/// </summary>
internal sealed class UiMirror : IDisposable
{
    /// <summary>How fast a switch's knob slides (fractions of its run per second).</summary>
    public const float KnobSpeed = 8f;
    /// <summary>Reference pixels between a field's edge and its text.</summary>
    public const float FieldPadding = 14f;

    private readonly MyraDesktop desktop;
    private readonly Panel root;
    private readonly UiSkin skin;
    private readonly UiFonts fonts;
    private readonly TextureCache textures;
    /// <summary>
    /// Holds the same entries as the list below: this one finds an entry by component identity, the
    /// list lets Sweep remove entries while walking them by index.
    /// </summary>
    private readonly Dictionary<Component, MirrorEntry> byComponent = new(ReferenceEqualityComparer.Instance);
    private readonly List<MirrorEntry> entries = new();
    /// <summary>
    /// Widgets placed this frame, per container, in visiting order. Its keys must match the
    /// containers list, because Sync and Reorder walk that list and index this dictionary without
    /// checking.
    /// </summary>
    private readonly Dictionary<Container, List<Widget>> order = new(ReferenceEqualityComparer.Instance);
    private readonly List<Container> containers = new();
    /// <summary>
    /// Number of the current pass. An entry whose Seen equals it was reached in this pass; Sync
    /// raises it before the walk, so new entries, starting at -1, never match by accident.
    /// </summary>
    private int frame;
    private float delta;

    public UiMirror(MyraDesktop desktop, Panel root, UiSkin skin, UiFonts fonts, TextureCache textures)
    {
        this.desktop = desktop;
        this.root = root;
        this.skin = skin;
        this.fonts = fonts;
        this.textures = textures;
    }

    /// <summary>
    /// Counts entries rather than what is on screen: hidden widgets and scroll panels are included,
    /// and a text field with its box counts once.
    /// </summary>
    public int WidgetCount => entries.Count;

    public void Sync(float realSeconds)
    {
        frame++;
        delta = realSeconds;
        skin.SetScale(Canvas.ScaleFactorFor(Camera.ScreenSize, Canvas.DefaultReferenceResolution));
        // The lists are emptied but kept for reuse. Left uncleared, last frame's widgets would
        // stay in the expected order and Reorder would work from stale positions.
        foreach (var c in containers) order[c].Clear();

        var canvases = Canvas.ActiveCanvases;
        // Later canvases append their widgets later, so they end up in front of earlier ones.
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled) continue;
            var rt = canvas.GetComponent<RectTransform>();
            if (rt == null) continue;
            Visit(rt, rt.RootSpace(), rt.RootSize(), UiGroupState.Open, root, Vector2.Zero);
        }

        // Both steps need the finished walk: Reorder reads the complete lists, and Sweep takes a
        // missing stamp to mean that the element is not shown.
        Reorder();
        Sweep();
    }

    /// <summary>
    /// The size is in the element's own units and the space maps it to the screen. The container
    /// and origin stay the same down the tree until a scroll view replaces them for its children.
    /// </summary>
    private void Visit(RectTransform rt, UiSpace space, Vector2 size, UiGroupState parent, Container container, Vector2 origin)
    {
        var obj = rt.SceneObject;
        // Each early return here skips the whole subtree. Nothing below gets a stamp, so Sweep
        // hides those widgets without their being visited one by one.
        if (!obj.ActiveSelf) return;
        var state = parent.Enter(obj.GetComponent<CanvasGroup>());
        if (state.Alpha <= 0.001f) return;
        var screen = space.ToScreen(new UiRect(0f, 0f, size.X, size.Y));
        // An element at most half a pixel wide or high also takes its children with it, even if
        // they would be laid out larger.
        if (screen.Width <= 0.5f || screen.Height <= 0.5f) return;
        var bounds = Pixels(screen, origin);

        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Image { Enabled: true } image:
                    ShowImage(image, bounds, state, container);
                    break;
                case Label { Enabled: true } label:
                    ShowText(label, bounds, space.Scale.Y, state, container);
                    break;
                case Toggle { Enabled: true } toggle:
                    ShowToggle(toggle, bounds, state, container);
                    break;
                case Slider { Enabled: true } slider:
                    ShowBar(slider, bounds, state, container);
                    break;
                case InputField { Enabled: true } field:
                    ShowField(field, bounds, space.Scale.Y, state, container);
                    break;
            }
        }

        // Handled after the element's own components, so an image on the same object is placed
        // before the clip panel and lies behind the scrolled content.
        var scroll = obj.GetComponent<ScrollView>();
        if (scroll is { Enabled: true })
        {
            var clip = (Panel)Place(scroll, bounds, container, static _ => new Panel { ClipToBounds = true }).Widget;
            container = clip;
            // Myra places children relative to their panel, while the model's rectangles stay in
            // screen coordinates, so the panel's corner is subtracted from them. With the panel at
            // x = 100.4 the origin is 100, and a child at 130.4 gets Left = 30. The origin is
            // absolute, so nested scroll views need no summing.
            origin = new Vector2(MathF.Round(screen.X), MathF.Round(screen.Y));
        }

        var group = rt.ActiveLayoutGroup;
        var children = rt.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            // A child without a RectTransform is skipped along with everything beneath it.
            var child = children[i].SceneObject.GetComponent<RectTransform>();
            if (child == null) continue;
            var rect = child.ComputeRectInParent(size, group);
            Visit(child, space.Child(rect, child.Pivot, child.Zoom), rect.Size, state, container, origin);
        }
    }

    // ---- the kinds of widget ----

    private void ShowImage(Image image, XnaRectangle bounds, UiGroupState state, Container container)
    {
        var widget = (ImageWidget)Place(image, bounds, container, static _ => new ImageWidget()).Widget;
        widget.Tint = Premultiplied(image.Color, state.Alpha);
        widget.PreserveAspect = image.PreserveAspect;
        // ImageWidget draws the first of Look, Texture and White that is set. All three are
        // cleared so that a picture left from the last frame cannot win over a new source.
        widget.Look = null;
        widget.Texture = null;
        widget.White = null;
        if (image.SkinName is { } name)
        {
            widget.Look = skin.Look(name, StateOf(image.GetComponent<Selectable>(), state));
        }
        else if (image.Sprite is { } sprite && textures.Get(sprite.Texture) is { } texture)
        {
            widget.Texture = texture;
            // A sprite without a positive width and height stands for the whole texture.
            widget.Source = sprite.Width > 0 && sprite.Height > 0
                ? new XnaRectangle(sprite.X, sprite.Y, sprite.Width, sprite.Height)
                : new XnaRectangle(0, 0, texture.Width, texture.Height);
            var b = sprite.Border;
            widget.Borders = (b.Left, b.Top, b.Right, b.Bottom);
        }
        else
        {
            widget.White = textures.White;
        }
    }

    private void ShowText(Label label, XnaRectangle bounds, float scale, UiGroupState state, Container container)
    {
        var widget = (TextWidget)Place(label, bounds, container, static _ => new TextWidget()).Widget;
        var text = label.Text;
        if (!string.Equals(widget.Text, text, StringComparison.Ordinal)) widget.Text = text;
        widget.Font = fonts.Get(label.FontSize * scale);
        widget.Alignment = label.Alignment;
        widget.Wrap = label.Wrap;
        widget.Bold = label.Bold;
        // Bold text gets a shadow of 1/22 of its scaled size, at least one pixel: size 44 gives 2,
        // size 20 gives 1.
        widget.ShadowOffset = label.Bold ? MathF.Max(1f, label.FontSize * scale / 22f) : 0f;
        // The text's look depends on the parent object: a primary button's skin changes the base
        // colour, and a parent control that cannot be used dims the text to 55 percent.
        var owner = label.Transform.Parent?.SceneObject;
        var onPrimary = owner?.GetComponent<Image>() is { SkinName: UiSkinNames.ButtonPrimary };
        var dimmed = owner?.GetComponent<Selectable>() is { } s && !s.IsInteractable();
        var baseColor = onPrimary ? SkinPalette.TextOnPrimary : SkinPalette.Text;
        // Must follow the bold rule above, since it cancels the shadow that rule sets.
        if (onPrimary) widget.ShadowOffset = 0f;
        widget.TextColor = Tinted(baseColor, label.Color, state.Alpha * (dimmed ? 0.55f : 1f));
    }

    private void ShowToggle(Toggle toggle, XnaRectangle bounds, UiGroupState state, Container container)
    {
        var entry = Place(toggle, bounds, container, static _ => new ToggleWidget());
        var widget = (ToggleWidget)entry.Widget;
        var target = toggle.IsOn ? 1f : 0f;
        // Animation starts at -1, so a switch seen for the first time snaps to its state instead
        // of sliding. After that a full run takes 1/8 second; at 60 frames per second each step is
        // about 0.13. The value survives hiding because the entry does.
        entry.Animation = entry.Animation < 0f ? target : MoveTowards(entry.Animation, target, KnobSpeed * delta);
        widget.Position = entry.Animation;
        // Both tracks are set because ToggleWidget cross-fades them by Position.
        widget.On = skin.Look(UiSkin.ToggleOn);
        widget.Off = skin.Look(UiSkin.ToggleOff);
        widget.KnobLook = skin.Look(UiSkin.Knob);
        var alpha = state.Alpha * (toggle.IsInteractable() ? 1f : 0.5f);
        widget.Tint = XnaColor.White * (toggle.IsHighlighted ? alpha : alpha * 0.96f);
    }

    private void ShowBar(Slider slider, XnaRectangle bounds, UiGroupState state, Container container)
    {
        var widget = (BarWidget)Place(slider, bounds, container, static _ => new BarWidget()).Widget;
        widget.Value = slider.NormalizedValue;
        widget.ShowHandle = slider.ShowHandle;
        widget.TrackLook = skin.Look(UiSkin.Track);
        widget.FillLook = skin.Look(UiSkin.Fill);
        widget.KnobLook = skin.Look(UiSkin.Knob);
        widget.Tint = XnaColor.White * state.Alpha;
    }

    private void ShowField(InputField field, XnaRectangle bounds, float scale, UiGroupState state, Container container)
    {
        var entry = Place(field, bounds, container, static _ => CreateField());
        var background = (Panel)entry.Widget;
        // Relies on the child order: CreateField adds the picture first and AttachBox appends the
        // text box, which therefore draws over it.
        var look = (ImageWidget)background.Widgets[0];
        look.Width = bounds.Width;
        look.Height = bounds.Height;
        look.Look = skin.Look(field.IsFocused ? UiSkin.FieldFocused : UiSkin.Field);
        look.Tint = XnaColor.White * state.Alpha;

        var box = entry.Box!;
        // Padding grows with the zoom: at scale 1.5 it is 21 pixels, leaving 258 of a 300 pixel
        // field. The width below is held to at least 1 for very narrow fields.
        var pad = (int)(FieldPadding * scale);
        box.Left = pad;
        box.Width = Math.Max(1, bounds.Width - 2 * pad);
        box.Height = bounds.Height;
        box.Font = fonts.Get(field.FontSize * scale);
        box.TextColor = SkinPalette.Text;
        box.Opacity = state.Alpha;
        box.Readonly = !field.IsEditable;
        box.PasswordField = field.IsPassword;
        var hint = field.PlaceholderKey == null ? null : UiText.Translate(field.PlaceholderKey);
        if (!string.Equals(box.HintText, hint, StringComparison.Ordinal)) box.HintText = hint;
        // Copies the model's text only on a difference; doing it every frame would throw the
        // cursor to the end while the user edits in the middle.
        if (!string.Equals(box.Text ?? "", field.Text, StringComparison.Ordinal))
        {
            box.Text = field.Text;
            box.CursorPosition = field.Text.Length;
        }

        // Keyboard focus follows the model. A box not yet attached to a desktop waits for a later
        // frame. Focus is cleared only if this box holds it, so a field losing focus cannot take
        // it from another that was visited earlier and has just gained it.
        if (field.IsFocused && !box.IsKeyboardFocused && box.Desktop != null) box.SetKeyboardFocus();
        else if (!field.IsFocused && box.IsKeyboardFocused) desktop.FocusedKeyboardWidget = null;
    }

    private static Widget CreateField()
    {
        var panel = new Panel();
        panel.Widgets.Add(Aligned(new ImageWidget()));
        return panel;
    }

    // ---- bookkeeping ----

    private MirrorEntry Place(Component component, XnaRectangle bounds, Container container, Func<Component, Widget> create)
    {
        // The widget is created on first sight and reused afterwards. Callers cast it to the type
        // their own create function returns, so a component must keep being placed by the same
        // Show method.
        if (!byComponent.TryGetValue(component, out var entry))
        {
            entry = new MirrorEntry(component, Aligned(create(component)));
            // ShowField depends on this box being present for every InputField.
            if (component is InputField field) entry.Box = AttachBox((Panel)entry.Widget, field);
            byComponent[component] = entry;
            entries.Add(entry);
        }
        var widget = entry.Widget;
        // Covers first placement and a move into or out of a scroll view. The widget is added at
        // the end here; Reorder settles its position later.
        if (entry.Container != container)
        {
            entry.Container?.Widgets.Remove(widget);
            container.Widgets.Add(widget);
            entry.Container = container;
        }
        if (!order.TryGetValue(container, out var list))
        {
            list = new List<Widget>();
            order[container] = list;
            containers.Add(container);
        }
        // Call order becomes drawing order: a widget placed later lies in front.
        list.Add(widget);
        entry.Seen = frame;
        widget.Visible = true;
        widget.Left = bounds.X;
        widget.Top = bounds.Y;
        widget.Width = bounds.Width;
        widget.Height = bounds.Height;
        return entry;
    }

    private TextBox AttachBox(Panel panel, InputField field)
    {
        // The box is stripped of its own backgrounds and border because the ImageWidget behind it
        // draws the field's look.
        var box = Aligned(new TextBox
        {
            Background = null,
            OverBackground = null,
            FocusedBackground = null,
            DisabledBackground = null,
            Border = null,
            Padding = Myra.Graphics2D.Thickness.Zero,
            TextVerticalAlignment = VerticalAlignment.Center,
            AcceptsKeyboardFocus = true,
        });
        box.TextChangedByUser += (_, e) =>
        {
            // Without focus in the model, the next ShowField would take the keyboard away from
            // this box.
            if (!field.IsFocused) field.Focus();
            field.SetTextFromUser(e.NewValue ?? "");
            // A listener may have rewritten what was typed (the name filter): show what the model holds.
            if (!string.Equals(box.Text ?? "", field.Text, StringComparison.Ordinal))
            {
                box.Text = field.Text;
                box.CursorPosition = field.Text.Length;
            }
        };
        panel.Widgets.Add(box);
        return box;
    }

    private void Reorder()
    {
        foreach (var container in containers)
        {
            var expected = order[container];
            var widgets = container.Widgets;
            for (var i = 0; i < expected.Count; i++)
            {
                // Widgets already in place are left alone, so an unchanged screen causes no edits.
                // Otherwise the expected one is pulled forward: with children A, B, C and expected
                // A, C, the result is A, C, B, so widgets not placed this frame gather at the end.
                if (i < widgets.Count && ReferenceEquals(widgets[i], expected[i])) continue;
                widgets.Remove(expected[i]);
                widgets.Insert(Math.Min(i, widgets.Count), expected[i]);
            }
        }
    }

    private void Sweep()
    {
        // Runs backwards so that RemoveAt does not shift entries still to be checked.
        for (var i = entries.Count - 1; i >= 0; i--)
        {
            var entry = entries[i];
            if (entry.Component.IsDestroyed)
            {
                if (entry.Box is { IsKeyboardFocused: true }) desktop.FocusedKeyboardWidget = null;
                entry.Container?.Widgets.Remove(entry.Widget);
                if (entry.Widget is Container gone) ForgetContainer(gone);
                byComponent.Remove(entry.Component);
                entries.RemoveAt(i);
            }
            else if (entry.Seen != frame && entry.Widget.Visible)
            {
                // The widget stays in its container and keeps its entry, ready for reuse. Keyboard
                // focus is released here because ShowField no longer runs for a hidden field.
                entry.Widget.Visible = false;
                if (entry.Box is { IsKeyboardFocused: true }) desktop.FocusedKeyboardWidget = null;
            }
        }
    }

    private void ForgetContainer(Container container)
    {
        // A field's background is a Panel too, but Place never uses it as a container, so it has
        // no list and the method ends here.
        if (!order.Remove(container)) return;
        containers.Remove(container);
    }

    // ---- small helpers ----

    private static T Aligned<T>(T widget) where T : Widget
    {
        widget.HorizontalAlignment = HorizontalAlignment.Left;
        widget.VerticalAlignment = VerticalAlignment.Top;
        return widget;
    }

    /// <summary>Whole screen pixels, edges rounded so neighbours meet without gaps.</summary>
    private static XnaRectangle Pixels(UiRect screen, Vector2 origin)
    {
        // Edges are rounded, not the size: 10.4 to 20.6 becomes 10 to 21, and a neighbour starting
        // at 20.6 also starts at 21. Tiny elements keep at least one pixel.
        var left = (int)MathF.Round(screen.X - origin.X);
        var top = (int)MathF.Round(screen.Y - origin.Y);
        var right = (int)MathF.Round(screen.Right - origin.X);
        var bottom = (int)MathF.Round(screen.Bottom - origin.Y);
        return new XnaRectangle(left, top, Math.Max(1, right - left), Math.Max(1, bottom - top));
    }

    private static SkinState StateOf(Selectable? selectable, UiGroupState state)
    {
        // The order sets the priority: disabled beats pressed, and pressed beats hover. Either the
        // control itself or its canvas groups can disable it.
        if (selectable == null) return SkinState.Normal;
        if (!selectable.IsInteractable() || !state.Interactable) return SkinState.Disabled;
        if (selectable.IsPressed) return SkinState.Pressed;
        return selectable.IsHighlighted ? SkinState.Hover : SkinState.Normal;
    }

    private static XnaColor Premultiplied(Color c, float alpha)
    {
        // Colour channels are multiplied by the final opacity, as premultiplied blending expects:
        // white at alpha 0.5 in a group at 0.5 becomes 0.25 in all four channels.
        var a = Math.Clamp(c.A * alpha, 0f, 1f);
        return new XnaColor(c.R * a, c.G * a, c.B * a, a);
    }

    private static XnaColor Tinted(XnaColor baseColor, Color tint, float alpha)
    {
        // Opacity comes from the tint and the group; the base colour's own alpha is not used. A
        // white tint leaves the base colour unchanged.
        var a = Math.Clamp(tint.A * alpha, 0f, 1f);
        return new XnaColor(baseColor.R / 255f * tint.R * a, baseColor.G / 255f * tint.G * a, baseColor.B / 255f * tint.B * a, a);
    }

    /// <summary>
    /// Lands exactly on the target once the rest is no longer than the step, so a long frame cannot
    /// overshoot: 0.9 towards 1 with step 0.13 gives 1.
    /// </summary>
    private static float MoveTowards(float value, float target, float step) =>
        MathF.Abs(target - value) <= step ? target : value + MathF.Sign(target - value) * step;

    /// <summary>
    /// Releases the widgets and entries only. The desktop, skin, fonts and textures belong to
    /// MyraUiLayer, which disposes them after this call.
    /// </summary>
    public void Dispose()
    {
        root.Widgets.Clear();
        entries.Clear();
        byComponent.Clear();
    }
}
