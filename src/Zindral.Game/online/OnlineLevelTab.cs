/*
 * Shows one catalog level in a reusable row and passes its button clicks to the menu.
 * OnlineLevelsMenu refills the same row for each page through SetScoreUI and SetLevelDescription;
 * the latter stores the path, name and id that the button handlers later hand back. The thumbnail
 * comes from its cache file when that exists, otherwise a routine downloads it, and the row may
 * show another level by the time it finishes.
 */
using System.Collections;
using System.Globalization;
using Zindral.Engine;
using Zindral.Engine.UI;

namespace Zindral.Game.Online;

/// <summary>
/// One row of the online list: thumbnail, name, author (or "YOUR_LEVEL"), the rating as a filled
/// strip with its count, and play, download and remove (the last two for one's own levels).
/// </summary>
public sealed class OnlineLevelTab : Component
{
    public const float OwnPlayWidth = 80f;
    public const float OtherPlayWidth = 140f;
    /// <summary>Reference pixels per width unit of the play button.</summary>
    public float playWidthScale = 1.6f;

    public Label? levelNameText;
    public Label? authorText;
    public Slider? ratingImage;
    public Label? ratingCountText;
    public Image? thumbnailImage;
    public Button? playLevelButton;
    public Label? playLabel;
    public Button? removeLevelButton;
    public Button? downloadButton;
    public string levelPath = "";
    public string levelName = "";
    public int levelID;
    public OnlineLevelsMenu? menu;

    private Routine? thumbnailLoad;

    public void SetScoreUI(float score, int users)
    {
        // Ratings run up to 5, so 3.5 fills 0.7 of the strip; a score outside 0 to 5 is clamped to
        // an empty or full one.
        if (ratingImage != null) ratingImage.Value = Math.Clamp(score / 5f, 0f, 1f);
        if (ratingCountText != null) ratingCountText.Text = users.ToString(CultureInfo.InvariantCulture);
    }

    public void SetLevelDescription(SearchMenu.LevelSelectionMode mode, string name, string authorName, string path, int id, int creatorID, int userID)
    {
        if (levelNameText != null) levelNameText.Text = name;
        levelID = id;
        levelPath = path;
        levelName = name;
        // A userID of 0 means no known user, so a level whose creatorID is also 0 doesn't pass for
        // one's own.
        var mine = creatorID == userID && userID != 0;
        removeLevelButton?.SceneObject.SetActive(mine);
        downloadButton?.SceneObject.SetActive(mine);
        var select = mode != SearchMenu.LevelSelectionMode.SelectAndPlay;
        if (playLabel != null) playLabel.Key = select ? "SELECT_LEVEL" : mine ? "PLAY" : "PLAY_LEVEL";
        if (playLevelButton != null)
        {
            var rt = playLevelButton.RectTransform;
            // One's own rows show three buttons, so play narrows to 80 * 1.6 = 128; other rows get
            // 140 * 1.6 = 224, the width it is built with.
            rt.SizeDelta = new System.Numerics.Vector2((mine ? OwnPlayWidth : OtherPlayWidth) * playWidthScale, rt.SizeDelta.Y);
        }
        if (authorText != null)
        {
            if (mine) authorText.Key = "YOUR_LEVEL";
            else
            {
                // A row reused after one of the user's own levels still carries YOUR_LEVEL, so the
                // key is cleared before the author's name goes in.
                authorText.Key = null;
                authorText.Text = authorName;
            }
        }
        ShowThumbnail(path);
    }

    public void PlayLevelButtonEvent() => menu?.PlayLevel(levelPath, levelName, levelID);

    public void DownloadButtonEvent() => menu?.DownloadOwnLevel(levelPath, levelName, levelID);

    public void RemoveButtonEvent() => menu?.RemoveLevel(levelPath, levelName, levelID);

    private void ShowThumbnail(string path)
    {
        if (thumbnailImage == null) return;
        StopRoutine(thumbnailLoad);
        var cached = OnlineThumbnails.CachedPath(path);
        thumbnailImage.Sprite = cached != null && File.Exists(cached) ? LevelThumbnails.ToSprite(cached) : null;
        thumbnailImage.SkinName = thumbnailImage.Sprite == null ? UiSkinNames.Shade : null;
        // With no cache path there is nowhere to store a picture, so the row keeps its shade and
        // no download starts.
        if (thumbnailImage.Sprite == null && cached != null) thumbnailLoad = StartRoutine(Download(path, cached));
    }

    /// <summary>The published thumbnail, fetched from the file server once and kept in the thumbnails folder.</summary>
    private IEnumerator Download(string path, string cached)
    {
        if (!OnlineThumbnails.TryUrl(path, OnlineSettings.Of(this), out var url)) yield break;
        Directory.CreateDirectory(Path.GetDirectoryName(cached)!);
        using var request = HttpRequest.GetFile(url, cached);
        request.MaximumResponseBytes = OnlineThumbnails.MaxBytes;
        yield return request.LinkTo(SceneObject).Send();
        if (!request.Succeeded)
        {
            Log.Info($"no thumbnail for {path}: {request.Error}");
            yield break;
        }
        // The row may have been refilled while the request ran; without the path check the old
        // level's picture would appear beside the new level's name.
        if (levelPath == path && thumbnailImage != null && OnlineThumbnails.IsPicture(cached))
        {
            thumbnailImage.Sprite = LevelThumbnails.ToSprite(cached);
            thumbnailImage.SkinName = null;
        }
    }
}
