using System.Numerics;
using Zindral.Engine;
using Zindral.Engine.UI;
using Zindral.Game.App;

namespace Zindral.Game.Ads;

/// <summary>
/// Where advertisements appear, over every other panel: a banner strip at the bottom or top of the
/// screen, and one full-screen panel at a time, either an interstitial (closable once its length
/// has passed) or a rewarded advertisement that counts its length down and grants the reward at
/// the end; closing it earlier refuses the reward. A tap on a picture opens its page. Counts run on
/// real time, so they go on while the game is paused. The back key closes or skips (<see cref="AdScreen"/>).
/// </summary>
public sealed class AdView : Component
{
    public const int CanvasOrder = 50;
    public static readonly Vector2 BannerSize = new(728f, 90f);
    public static readonly Vector2 PictureArea = new(1040f, 520f);

    public Image? banner;
    public SceneObject? fullScreen;
    public Image? picture;
    public Label? tagLabel;
    public Label? countdownLabel;
    public Slider? progress;
    public Button? closeButton;
    public Label? closeLabel;

    private object? bannerOwner;
    private string bannerTarget = "";
    private AdPlacement? shown;
    private object? rewardedOwner;
    private Action? onRewarded;
    private Action? onClosedEarly;
    private float remaining;
    private int shownSeconds = -1;

    public bool IsShowingFullScreen => shown != null;
    public bool IsShowingRewarded => shown is { Kind: AdKind.Rewarded };
    public bool IsShowingBanner => bannerOwner != null;
    /// <summary>Seconds left of the shown advertisement's length.</summary>
    public float Remaining => remaining;

    /// <summary>Builds the view on its own canvas in the scene being built.</summary>
    public static AdView Create()
    {
        var canvas = UiFactory.CreateCanvas("AdCanvas", CanvasOrder);
        var view = canvas.SceneObject.AddComponent<AdView>();
        var root = canvas.RectTransform;

        var strip = UiFactory.CreateImage(root, "Banner");
        strip.PreserveAspect = true;
        strip.RectTransform.Place(new Vector2(0.5f, 1f), Vector2.Zero, BannerSize);
        strip.SceneObject.AddComponent<Button>().OnClick.AddListener(view.OpenBannerTarget);
        strip.SceneObject.SetActive(false);
        view.banner = strip;

        var shade = UiFactory.CreateImage(root, "FullScreenAd", UiSkinNames.Shade);
        view.fullScreen = shade.SceneObject;
        shade.SceneObject.AddComponent<AdScreen>().view = view;
        var board = UiFactory.CreateImage(shade.RectTransform, "Board", UiSkinNames.Dialog);
        board.RectTransform.Place(Vector2.Zero, PictureArea + new Vector2(80f, 180f));
        var image = UiFactory.CreateImage(board.RectTransform, "Picture");
        image.PreserveAspect = true;
        image.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 40f), PictureArea);
        image.SceneObject.AddComponent<Button>().OnClick.AddListener(view.OpenShownTarget);
        view.picture = image;

        var tag = UiFactory.CreateLabel(board.RectTransform, "Tag", AdTexts.Advertisement, MenuWidgets.BodyFont - 4f, TextAnchor.MiddleLeft);
        tag.RectTransform.Place(new Vector2(0f, 0f), new Vector2(40f, 6f), new Vector2(400f, 34f));
        view.tagLabel = tag;
        var countdown = UiFactory.CreateLabel(board.RectTransform, "Countdown", null, MenuWidgets.BodyFont, TextAnchor.MiddleLeft);
        countdown.Bold = true;
        countdown.RectTransform.Place(new Vector2(0f, 1f), new Vector2(40f, -76f), new Vector2(640f, 48f));
        view.countdownLabel = countdown;
        var bar = UiFactory.CreateSlider(board.RectTransform, "Progress");
        bar.Interactable = false;
        bar.ShowHandle = false;
        bar.RectTransform.Place(new Vector2(0f, 1f), new Vector2(40f, -40f), new Vector2(640f, 18f));
        view.progress = bar;
        var close = MenuWidgets.PlacedButton(board.RectTransform, "CloseButton", AdTexts.Close, view.CloseButtonEvent,
            new Vector2(1f, 1f), new Vector2(-40f, -36f), width: 300f, primary: true);
        view.closeButton = close;
        view.closeLabel = close.SceneObject.GetComponentInChildren<Label>();
        shade.SceneObject.SetActive(false);
        return view;
    }

    public void ShowBanner(AdPlacement placement, int position, object owner)
    {
        if (banner == null) return;
        bannerOwner = owner;
        bannerTarget = placement.Target;
        banner.Sprite = placement.Picture;
        // 0: bottom centre, 1: top centre.
        banner.RectTransform.Place(new Vector2(0.5f, position == 1 ? 0f : 1f), Vector2.Zero, BannerSize);
        banner.SceneObject.SetActive(true);
    }

    /// <summary>Hides the banner if <paramref name="owner"/> showed it.</summary>
    public void HideBanner(object owner)
    {
        if (bannerOwner != owner || banner == null) return;
        bannerOwner = null;
        banner.SceneObject.SetActive(false);
    }

    public void ShowInterstitial(AdPlacement placement) => Open(placement);

    /// <summary>Shows a rewarded advertisement: <paramref name="rewarded"/> runs when its length has passed, <paramref name="closedEarly"/> when the player closes it before.</summary>
    public void ShowRewarded(AdPlacement placement, object owner, Action rewarded, Action closedEarly)
    {
        Open(placement);
        rewardedOwner = owner;
        onRewarded = rewarded;
        onClosedEarly = closedEarly;
    }

    /// <summary>Takes down a rewarded advertisement that <paramref name="owner"/> showed, calling nobody.</summary>
    public void CloseRewarded(object owner)
    {
        if (rewardedOwner == owner && IsShowingRewarded) Close();
    }

    /// <summary>The close (or, for a rewarded advertisement, cancel) button.</summary>
    public void CloseButtonEvent()
    {
        if (shown == null) return;
        if (shown.Kind == AdKind.Rewarded)
        {
            var refused = onClosedEarly;
            Close();
            refused?.Invoke();
        }
        else if (remaining <= 0f)
        {
            Close();
        }
    }

    protected override void Update()
    {
        if (shown == null) return;
        if (remaining <= 0f && Input.GetButtonDown("Submit"))
        {
            CloseButtonEvent();
            return;
        }
        if (remaining <= 0f) return;
        remaining = MathF.Max(0f, remaining - Time.UnscaledDeltaTime);
        if (progress != null) progress.Value = shown.Length > 0f ? 1f - remaining / shown.Length : 1f;
        if (remaining <= 0f && shown.Kind == AdKind.Rewarded)
        {
            var granted = onRewarded;
            Close();
            granted?.Invoke();
            return;
        }
        ShowCount();
    }

    private void Open(AdPlacement placement)
    {
        shown = placement;
        remaining = placement.Length;
        shownSeconds = -1;
        rewardedOwner = null;
        onRewarded = onClosedEarly = null;
        if (picture != null) picture.Sprite = placement.Picture;
        if (progress != null)
        {
            progress.Value = 0f;
            progress.SceneObject.SetActive(placement.Kind == AdKind.Rewarded);
        }
        if (closeLabel != null) closeLabel.Key = placement.Kind == AdKind.Rewarded ? AdTexts.Skip : AdTexts.Close;
        ShowCount();
        fullScreen?.SetActive(true);
    }

    private void Close()
    {
        shown = null;
        rewardedOwner = null;
        onRewarded = onClosedEarly = null;
        fullScreen?.SetActive(false);
    }

    /// <summary>The whole seconds left, written only when they change.</summary>
    private void ShowCount()
    {
        if (shown == null) return;
        var seconds = (int)MathF.Ceiling(remaining);
        if (seconds == shownSeconds) return;
        shownSeconds = seconds;
        if (closeButton != null) closeButton.Interactable = shown.Kind == AdKind.Rewarded || seconds == 0;
        if (countdownLabel == null) return;
        countdownLabel.Text = shown.Kind == AdKind.Rewarded
            ? string.Format(Localization.Get(AdTexts.RewardIn), seconds)
            : seconds > 0 ? string.Format(Localization.Get(AdTexts.CloseIn), seconds) : "";
    }

    private void OpenBannerTarget() => OpenTarget(bannerTarget);

    private void OpenShownTarget() => OpenTarget(shown?.Target ?? "");

    private static void OpenTarget(string target)
    {
        if (target.Length > 0 && !Device.OpenUrl(target)) Log.Warning($"advertisement page {target} can't be opened");
    }
}
