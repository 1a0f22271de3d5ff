/*
 * Binds the panel to one level through Initialize, which has to run first because OnLevelUploaded
 * builds the catalog path from the levelName stored there. The transfer runs elsewhere:
 * UploadButtonEvent only asks LevelManager to confirm it, while SetUploadingProgress and
 * OnLevelUploaded take in its progress and success. ShareManager holds the level behind the link,
 * so SetLevel must precede CopyLink and ShareLink.
 */
using Zindral.Engine;
using Zindral.Engine.UI;
using Zindral.Game.App;

namespace Zindral.Game.Online;

/// <summary>
/// The publish panel: publish the level (with a progress bar), then copy or share its link. Share
/// and copy are offered at once for a level published before, else only once the upload completed.
/// </summary>
public sealed class UploadShareMenu : ZoomingMenu
{
    public Label? levelLabel;
    public Label? titleLabel;
    public Button? uploadButton;
    public Button? copyLinkButton;
    public Button? shareButton;
    public Slider? progressSlider;
    public RectTransform? scaleObject;
    /// <summary>A localization key whose translation follows the level name; "" for none.</summary>
    public string suffix = "";
    public string levelName = "";

    protected override RectTransform? ZoomTarget => scaleObject;

    public void Initialize(string name)
    {
        // The translated suffix goes only into the label; levelName keeps the bare name, which the
        // path lookup needs.
        if (levelLabel != null) levelLabel.Text = name + (suffix.Length > 0 ? Localization.Get(suffix) : "");
        levelName = name;
        if (uploadButton != null) uploadButton.Interactable = true;
        SetProgressSliderEnabled(false);
        // Without a DatabaseController the comparison yields false, so sharing stays off and the
        // "!" below is never reached with null.
        var exists = DatabaseController.Instance?.ExistFile(name, "") == true;
        SetShareEnabled(exists);
        if (exists) ShareManager.Instance?.SetLevel(DatabaseController.Instance!.GetLevelPath(name));
    }

    public void UploadButtonEvent() => LevelManager.Instance?.ConfirmUploadLevel();

    public void OnLevelUploaded()
    {
        // Stays disabled until the next Initialize, so the same showing can't publish twice.
        if (uploadButton != null) uploadButton.Interactable = false;
        SetShareEnabled(true);
        if (DatabaseController.Instance is { } catalog) ShareManager.Instance?.SetLevel(catalog.GetLevelPath(levelName));
    }

    public void SetProgressSliderEnabled(bool isEnabled)
    {
        if (progressSlider == null) return;
        progressSlider.SceneObject.SetActive(isEnabled);
        // Clears the value left by an earlier upload before the bar shows again.
        if (isEnabled) progressSlider.Value = 0f;
    }

    public void SetUploadingProgress(float progress)
    {
        // Out-of-range reports are pinned to the ends: 1.2 shows as 1.
        if (progressSlider != null) progressSlider.Value = Math.Clamp(progress, 0f, 1f);
    }

    public void CopyLink()
    {
        if (ShareManager.Instance is not { } share) return;
        Device.Clipboard.SetText(share.getLevelLink());
        LevelManager.Instance?.Notify(Localization.Get("LINKCOPIED"), NotificationMessage.MessageType.Positive);
    }

    public void ShareLink() => ShareManager.Instance?.Share(true);

    public void CloseButtonEvent() => Hide();

    private void SetShareEnabled(bool enabled)
    {
        if (shareButton != null) shareButton.Interactable = enabled;
        if (copyLinkButton != null) copyLinkButton.Interactable = enabled;
    }
}
