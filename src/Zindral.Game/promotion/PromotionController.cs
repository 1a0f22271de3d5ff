using System.Collections;
using Zindral.Engine;
using Zindral.Game.App;
using Zindral.Game.Level;

namespace Zindral.Game.Promotion;

/// <summary>
/// Decides on each entry into the menu scene whether to show the promotion panel: once the app has
/// run for <see cref="minSessionTimeToShowAd"/> seconds it fetches the promotion file of the device's
/// language and shows its promotion on at most <see cref="sameAdCount"/> menu entries, until the file
/// announces a different promotion. Every failure (no network, an HTTP error, a file that is
/// malformed, too big or too slow, a missing picture) is logged and shows nothing; the fetch never
/// holds up a frame.
/// </summary>
public sealed class PromotionController : Component
{
    public const float PictureTimeoutSeconds = 10f;

    public PromoAdMenu? adMenu;
    public string androidGamesURL = "";
    public string discordURL = "";
    public float minSessionTimeToShowAd = 300f;
    public int sameAdCount = 2;
    public string remoteURL_RU = "";
    public string remoteURL_EN = "";
    /// <summary>Longest wait for the promotion file (and between two pieces of it).</summary>
    public float fileTimeoutSeconds = 5f;

    private Routine? fetch;

    /// <summary>The fetch of this menu entry is still going (file or picture).</summary>
    public bool IsFetching => fetch is { IsDone: false };

    /// <summary>Set from the deployment settings.</summary>
    public void Configure(PromotionSettings settings)
    {
        androidGamesURL = settings.AndroidGamesUrl;
        discordURL = settings.DiscordUrl;
        minSessionTimeToShowAd = settings.MinSessionTimeToShowAd;
        sameAdCount = settings.SameAdCount;
        remoteURL_RU = settings.RemoteUrlRu;
        remoteURL_EN = settings.RemoteUrlEn;
    }

    protected override void Start()
    {
        if (Time.RealTime < minSessionTimeToShowAd) return;
        try
        {
            fetch = StartRoutine(Fetch());
        }
        catch (Exception e)
        {
            Log.Warning($"promotion fetch could not start: {e.Message}");
        }
    }

    public void ShowAd(string adDesignURL, string targetURL) => StartRoutine(ShowPicture(adDesignURL, targetURL));

    public void ShowMoreApps() => Open(androidGamesURL);

    public void ShowDiscordServer() => Open(discordURL);

    private IEnumerator Fetch()
    {
        var url = RegionalLanguage.Is(Device.Language) ? remoteURL_RU : remoteURL_EN;
        if (Send(HttpRequest.Get, url, fileTimeoutSeconds, PromotionFile.MaxBytes) is not { } request) yield break;
        yield return request;
        if (!request.Succeeded)
        {
            Log.Warning($"promotion file {url}: {request.Error}");
            yield break;
        }
        var promotion = PromotionFile.Parse(request.Text);
        if (promotion is not { Enabled: true }) yield break;
        if (promotion.Index == Prefs.GetInt(PrefsKeys.LastAdIndex, -1)) yield break; // shown enough
        var count = Prefs.GetInt(PrefsKeys.AdShowCount, 0) + 1;
        if (count >= sameAdCount)
        {
            Prefs.SetInt(PrefsKeys.LastAdIndex, promotion.Index);
            count = 0;
        }
        Prefs.SetInt(PrefsKeys.AdShowCount, count);
        var picture = Uri.TryCreate(new Uri(url), promotion.Picture, out var absolute) ? absolute.AbsoluteUri : promotion.Picture;
        yield return ShowPicture(picture, promotion.Target);
    }

    private IEnumerator ShowPicture(string adDesignURL, string targetURL)
    {
        if (Send(HttpRequest.GetImage, adDesignURL, PictureTimeoutSeconds, DownloadedPicture.MaxBytes) is not { } request) yield break;
        yield return request;
        if (!request.Succeeded || request.Bytes == null)
        {
            Log.Warning($"Error: {request.Error}");
            yield break;
        }
        if (DownloadedPicture.Keep(request.Bytes, adDesignURL) is not { } sprite || adMenu == null) yield break;
        adMenu.SetAdImage(sprite);
        adMenu.SetTargetURL(targetURL);
        adMenu.Show();
    }

    /// <summary>The request sent, or null (logged) when the address is not one it can ask.</summary>
    private HttpRequest? Send(Func<string, HttpRequest> make, string url, float timeout, long maxBytes)
    {
        try
        {
            var request = make(url);
            request.Timeout = TimeSpan.FromSeconds(timeout);
            request.MaximumResponseBytes = maxBytes;
            return request.LinkTo(SceneObject).Send();
        }
        catch (ArgumentException e)
        {
            Log.Warning($"promotion address can't be used: {e.Message}");
            return null;
        }
    }

    private static void Open(string url)
    {
        if (url.Length > 0 && !Device.OpenUrl(url)) Log.Warning($"page {url} can't be opened");
    }
}
