using System.Numerics;
using Zindral.Engine;
using Zindral.Engine.UI;
using Zindral.Game.Level;

namespace Zindral.Game.App.Controls;

/// <summary>
/// Lets the player move and resize the on-screen controls. It records their first layout once per
/// <see cref="prefsTag"/>, restores the player's saved layout when the scene starts, and offers an
/// editing mode in which each control is dragged with the mouse and all of them are resized with one
/// slider, then saved or reset to the first layout. An element's position is its picture's offset
/// from its screen anchor; its scale multiplies the size it was built with, and its inner pictures
/// (icon, knob) follow it.
/// </summary>
public sealed class ControlsEditor : Component
{
    public static ControlsEditor? Instance { get; private set; }

    public BaseMenu? controlsEditorMenu;
    /// <summary>The controls' pictures, in a fixed order: an element's index names its preferences.</summary>
    public List<HudSprite> editableElements = new();
    public Slider? sizeSlider;
    /// <summary>The game's UI, made deaf to touches while editing.</summary>
    public CanvasGroup? interactionGroup;
    public string prefsTag = "";
    public float minScale = 0.2f;
    public float maxScale = 2f;

    private readonly List<ElementParts> parts = new();
    private bool started;
    private bool restoring;

    public bool IsEditing { get; private set; }

    /// <summary>An editor on <paramref name="root"/> for these controls, restoring the saved layout when the scene starts.</summary>
    public static ControlsEditor Attach(SceneObject root, IEnumerable<HudSprite> elements)
    {
        var editor = root.AddComponent<ControlsEditor>();
        editor.editableElements.AddRange(elements);
        return editor;
    }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Start() => Begin();

    /// <summary>Records the first layout (once per tag) and restores the saved one; runs once, at the latest when editing starts.</summary>
    public void Begin()
    {
        if (started) return;
        started = true;
        parts.Clear();
        foreach (var element in editableElements) parts.Add(new ElementParts(element));

        if (Prefs.GetInt(prefsTag + PrefsKeys.DefaultControls, 0) != 1)
        {
            for (var i = 0; i < editableElements.Count; i++)
            {
                WriteVector(prefsTag + PrefsKeys.DefaultControlPosition + i, new Vector3(GetPosition(i), 0f));
                WriteVector(prefsTag + PrefsKeys.DefaultControlScale + i, new Vector3(GetScale(i)));
            }
            Prefs.SetInt(prefsTag + PrefsKeys.DefaultControls, 1);
        }

        var scale = Prefs.GetFloat(prefsTag + PrefsKeys.ControlScale, 1f);
        if (sizeSlider != null)
        {
            // A new range may pull the slider's value in and notify: that is no choice of the player's.
            restoring = true;
            sizeSlider.MinValue = minScale;
            sizeSlider.MaxValue = maxScale;
            restoring = false;
            sizeSlider.SetValueWithoutNotify(scale);
        }
        if (Prefs.GetInt(prefsTag + PrefsKeys.CustomControls, 0) == 0) return;
        for (var i = 0; i < editableElements.Count; i++)
        {
            var position = ReadVector(prefsTag + PrefsKeys.ControlPosition + i, new Vector3(GetPosition(i), 0f));
            var elementScale = ReadVector(prefsTag + PrefsKeys.ControlScale + i, new Vector3(GetScale(i)));
            SetPosition(i, new Vector2(position.X, position.Y));
            SetElementScale(i, elementScale.X);
        }
    }

    /// <summary>Enters editing: the overlay shows at once, every control gets a dragger and stops acting on touches.</summary>
    public void Init()
    {
        Begin();
        if (IsEditing) return;
        IsEditing = true;
        controlsEditorMenu?.ShowImmediate();
        for (var i = 0; i < editableElements.Count; i++)
        {
            var element = editableElements[i];
            var dragger = element.SceneObject.AddComponent<UIElementDragger>();
            dragger.editor = this;
            dragger.index = i;
            SetControlsActive(element.SceneObject, false);
        }
        if (interactionGroup != null) interactionGroup.BlocksRaycasts = false;
    }

    /// <summary>The size slider's handler: every control takes this scale.</summary>
    public void SetScale(float scale)
    {
        if (restoring) return;
        sizeSlider?.SetValueWithoutNotify(scale);
        for (var i = 0; i < editableElements.Count; i++) SetElementScale(i, scale);
    }

    public void SaveAndExit()
    {
        Prefs.SetInt(prefsTag + PrefsKeys.CustomControls, 1);
        Prefs.SetFloat(prefsTag + PrefsKeys.ControlScale, sizeSlider?.Value ?? Prefs.GetFloat(prefsTag + PrefsKeys.ControlScale, 1f));
        for (var i = 0; i < editableElements.Count; i++)
        {
            WriteVector(prefsTag + PrefsKeys.ControlPosition + i, new Vector3(GetPosition(i), 0f));
            WriteVector(prefsTag + PrefsKeys.ControlScale + i, new Vector3(GetScale(i)));
        }
        Exit();
    }

    /// <summary>Back to the first layout and the scale 1; nothing is stored until the player saves.</summary>
    public void Reset()
    {
        for (var i = 0; i < editableElements.Count; i++)
        {
            var position = ReadVector(prefsTag + PrefsKeys.DefaultControlPosition + i, new Vector3(GetPosition(i), 0f));
            var scale = ReadVector(prefsTag + PrefsKeys.DefaultControlScale + i, new Vector3(GetScale(i)));
            SetPosition(i, new Vector2(position.X, position.Y));
            SetElementScale(i, scale.X);
        }
        if (sizeSlider == null) return;
        if (sizeSlider.Value != 1f) sizeSlider.Value = 1f; // its handler gives every control the scale 1
        else sizeSlider.SetValueWithoutNotify(1f);
    }

    /// <summary>Leaves editing without storing anything (the saved layout comes back at the next start).</summary>
    public void Exit()
    {
        if (!IsEditing) return;
        IsEditing = false;
        foreach (var element in editableElements)
        {
            SceneObject.Destroy(element.GetComponent<UIElementDragger>());
            SetControlsActive(element.SceneObject, true);
        }
        if (interactionGroup != null) interactionGroup.BlocksRaycasts = true;
        controlsEditorMenu?.HideImmediate();
    }

    public Vector2 GetPosition(int index) => editableElements[index].Offset;

    public float GetScale(int index) => parts.Count > index ? parts[index].Scale : 1f;

    /// <summary>Places element <paramref name="index"/>, its inner pictures following.</summary>
    public void SetPosition(int index, Vector2 offset)
    {
        editableElements[index].Offset = offset;
        parts[index].Follow();
    }

    public void SetElementScale(int index, float scale) => parts[index].Resize(Math.Clamp(scale, minScale, maxScale));

    /// <summary>While edited a control does not act: every component of it but its picture and its dragger pauses.</summary>
    private static void SetControlsActive(SceneObject element, bool on)
    {
        foreach (var component in element.Components)
            if (component is not (HudSprite or UIElementDragger or ControlsEditor)) component.Enabled = on;
    }

    private static void WriteVector(string key, Vector3 v)
    {
        Prefs.SetFloat(key + "x", v.X);
        Prefs.SetFloat(key + "y", v.Y);
        Prefs.SetFloat(key + "z", v.Z);
    }

    private static Vector3 ReadVector(string key, Vector3 fallback) =>
        Prefs.HasKey(key + "x")
            ? new Vector3(Prefs.GetFloat(key + "x", fallback.X), Prefs.GetFloat(key + "y", fallback.Y), Prefs.GetFloat(key + "z", fallback.Z))
            : fallback;

    /// <summary>One control's picture and the pictures inside it, with the sizes they were built with.</summary>
    private sealed class ElementParts
    {
        private readonly HudSprite picture;
        private readonly Vector2 size;
        private readonly List<(HudSprite Picture, Vector2 Size, Vector2 Offset)> inner = new();

        public ElementParts(HudSprite picture)
        {
            this.picture = picture;
            size = picture.PixelSize;
            foreach (var child in picture.Transform.Children)
                if (child.SceneObject.GetComponent<HudSprite>() is { } hud)
                    inner.Add((hud, hud.PixelSize, hud.Offset - picture.Offset));
            Scale = 1f;
        }

        public float Scale { get; private set; }

        public void Resize(float scale)
        {
            Scale = scale;
            picture.Size = size * scale;
            foreach (var (hud, innerSize, _) in inner) hud.Size = innerSize * scale;
            Follow();
        }

        public void Follow()
        {
            foreach (var (hud, _, offset) in inner) hud.Offset = picture.Offset + offset * Scale;
        }
    }
}
