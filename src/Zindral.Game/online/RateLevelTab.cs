using System.Numerics;
using Zindral.Engine;
using Zindral.Engine.UI;
using Zindral.Game.App;
using Zindral.Game.Level;

namespace Zindral.Game.Online;

/// <summary>
/// The stars under a finished online level. Shown, it reads the player's earlier rating of the
/// level; a star press chooses a rating; <see cref="SubmitRating"/> (when the player restarts or
/// leaves) stores it once through the catalog. The level is the one in the stored level parameters.
/// </summary>
public sealed class RateLevelTab : BaseMenu
{
    public const int StarCount = 5;

    public List<Button> rateButtons = new();
    /// <summary>Index 0 the empty star, 1 the filled one (skin names).</summary>
    public string[] rateSprites = [UiSkinNames.Button, UiSkinNames.ButtonPrimary];
    public bool autoSubmitRating;
    public int levelRating = -1;

    /// <summary>
    /// Builds the panel under <paramref name="parent"/> (hidden): a row of five star buttons. The
    /// end-of-game panel builds one and calls <see cref="BaseMenu.Show"/> on it after an online
    /// level, then <see cref="SubmitRating"/> when the player restarts or leaves.
    /// </summary>
    public static RateLevelTab Create(RectTransform parent, Vector2 position)
    {
        var tab = MenuWidgets.HiddenPanel<RateLevelTab>(parent, "RateLevelTab", new Vector2(520f, 150f));
        tab.RectTransform.AnchoredPosition = position;
        UiFactory.CreateLabel(tab.RectTransform, "Title", "MENU_RATE_LEVEL", MenuWidgets.BodyFont)
            .RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(480f, 40f));
        var row = UiFactory.CreateRect(tab.RectTransform, "Stars").Place(new Vector2(0f, 24f), new Vector2(480f, 72f));
        var layout = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 12f;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        for (var i = 0; i < StarCount; i++)
        {
            var stars = i + 1;
            var button = UiFactory.CreateButton(row, "Star" + stars, null, UiSkinNames.Button);
            button.RectTransform.SizeDelta = new Vector2(72f, 72f);
            var label = UiFactory.CreateLabel(button.RectTransform, "Label", null, MenuWidgets.ButtonFont);
            label.Text = stars.ToString(System.Globalization.CultureInfo.InvariantCulture);
            button.OnClick.AddListener(() => tab.RateLevel(stars));
            tab.rateButtons.Add(button);
        }
        return tab;
    }

    /// <summary>The star panel of the running scene, if one was built.</summary>
    public static RateLevelTab? Current { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        Current = this;
    }

    protected override void OnDestroy()
    {
        if (Current == this) Current = null;
    }

    public override void Show()
    {
        base.Show();
        if (GamePrefs.GetLevelParams() is not { } level || DatabaseController.Instance is not { } catalog) return;
        if (ServiceCall.Run("reading the player's rating", () => catalog.GetScoreLevel(level.levelID), NotificationMessage.Instance, out var r) && r > 0)
            RateLevel(r);
    }

    public void RateLevel(int rating)
    {
        levelRating = rating;
        for (var i = 0; i < rateButtons.Count; i++)
            if (rateButtons[i].GetComponent<Image>() is { } face) face.SkinName = rateSprites[i < rating ? 1 : 0];
        if (autoSubmitRating) SubmitRating();
    }

    public void SubmitRating()
    {
        if (levelRating <= 0 || GamePrefs.GetLevelParams() is not { } level || DatabaseController.Instance is not { } catalog) return;
        var stars = levelRating;
        ServiceCall.Run("storing the player's rating", () => catalog.SetScoreLevel(level.levelID, stars), NotificationMessage.Instance);
    }
}
