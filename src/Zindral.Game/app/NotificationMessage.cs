using System.Collections;
using Zindral.Engine;
using Zindral.Engine.UI;

namespace Zindral.Game.App;

/// <summary>
/// A short message shown for <see cref="visibilityDelay"/> seconds with an icon for good or bad news.
/// A new message replaces the one on screen at once. The wait runs on game time, so a message shown
/// while the game is paused stays until play resumes.
/// </summary>
public sealed class NotificationMessage : ZoomingMenu
{
    public enum MessageType
    {
        Positive = 0,
        Negative = 1,
        Neutral = 2,
    }

    public static NotificationMessage? Instance { get; private set; }

    public Image? notificationIcon;
    /// <summary>Skin names of the two icons.</summary>
    public string iconPositiveSprite = UiSkinNames.IconPositive;
    public string iconNegativeSprite = UiSkinNames.IconNegative;
    public Label? notificationLabel;
    /// <summary>Seconds of game time a message stays.</summary>
    public float visibilityDelay = 2f;
    /// <summary>Its own rectangle, for the zoom.</summary>
    public RectTransform? rt;
    public bool isVisible;

    private Routine? display;

    protected override void Awake()
    {
        base.Awake();
        Instance = this;
        rt ??= RectTransform;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void ShowMessage(string message, MessageType messageType)
    {
        if (isVisible)
        {
            StopRoutine(display);
            SceneObject.KillTweens();
            HideImmediate();
            isVisible = false;
        }

        if (notificationLabel != null) notificationLabel.Text = (message ?? "").ToUpperInvariant();

        if (notificationIcon != null)
        {
            notificationIcon.SceneObject.SetActive(messageType != MessageType.Neutral);
            notificationIcon.SkinName = messageType == MessageType.Negative ? iconNegativeSprite : iconPositiveSprite;
        }

        display = StartRoutine(Display());
    }

    protected override RectTransform? ZoomTarget => rt;

    protected override bool TakesBackKey => false;

    private IEnumerator Display()
    {
        isVisible = true;
        Show();
        yield return new WaitForSeconds(visibilityDelay);
        Hide();
        isVisible = false;
    }
}
