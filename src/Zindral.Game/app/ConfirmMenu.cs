using Zindral.Engine;
using Zindral.Engine.UI;

namespace Zindral.Game.App;

/// <summary>The yes/no dialog: a question, a confirm button and an optional cancel button.</summary>
public sealed class ConfirmMenu : ZoomingMenu
{
    public static ConfirmMenu? Instance { get; private set; }

    /// <summary>The question text.</summary>
    public Label? titleLabel;
    /// <summary>The part that zooms in and out; the panel itself when not set.</summary>
    public RectTransform? scaleObject;
    /// <summary>May be absent.</summary>
    public Button? cancelButton;
    /// <summary>What a confirmation runs, or nothing.</summary>
    public Action? confirmAction;

    protected override void Awake()
    {
        base.Awake();
        Instance = this;
        scaleObject ??= RectTransform;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void Show(string text, Action? action, bool hasCancelButton)
    {
        cancelButton?.SceneObject.SetActive(hasCancelButton);
        Show(text, action);
    }

    public void Show(string text, Action? action)
    {
        confirmAction = action;
        if (titleLabel != null) titleLabel.Text = text;
        Show();
    }

    protected override RectTransform? ZoomTarget => scaleObject;

    /// <summary>Bound to the confirm button: runs the stored action once.</summary>
    public void Confirm()
    {
        var action = confirmAction;
        confirmAction = null;
        Hide();
        MenuSoundController.Instance?.PlayClickSound();
        cancelButton?.SceneObject.SetActive(true);
        // Run last, so that an action which asks a new question keeps its dialog open.
        if (action == null) return;
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Error($"confirmed action failed: {e}");
        }
    }

    /// <summary>The back key cancels, as the cancel button would; a question without one must be answered.</summary>
    public override bool GoBack()
    {
        if (cancelButton is not { IsActiveAndEnabled: true }) return false;
        Cancel();
        return true;
    }

    /// <summary>Bound to the cancel button: closes without running the action.</summary>
    public void Cancel()
    {
        Hide();
        MenuSoundController.Instance?.PlayClickSound();
    }
}
