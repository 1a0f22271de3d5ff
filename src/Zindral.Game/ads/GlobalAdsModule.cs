using Zindral.Engine;

namespace Zindral.Game.Ads;

/// <summary>
/// The feed module: placements described by the advertising feed on the level file server, fetched
/// over HTTP when the module starts (again after <see cref="AdSettings.FeedRetrySeconds"/> when that
/// failed), with each picture fetched once and kept. Unless the player asked for non-personalised
/// advertisements ("npa" = 1), the feed request carries the device's identifier; with "npa" = 1 it
/// carries nothing of the player. A feed that is unreachable, slow, huge or malformed leaves the
/// module with nothing to show; the controller then falls back to the other module.
/// </summary>
public sealed class GlobalAdsModule : PlacementAdsModule
{
    public const float DefaultFeedTimeoutSeconds = 5f;
    public const float PictureTimeoutSeconds = 10f;

    private enum FeedState { NotLoaded, Loading, Loaded, Failed }

    private readonly string feedUrl;
    private readonly float retrySeconds;
    private readonly Random random;
    private readonly SceneObject? owner;
    private readonly List<(AdKind Kind, Action<AdPlacement?> Done)> waiting = new();
    private readonly Dictionary<string, Sprite> pictures = new(StringComparer.Ordinal);
    private IReadOnlyList<AdFeedEntry> entries = [];
    private FeedState state;
    private float failedAt;

    /// <summary>Longest wait for the feed (and between two pieces of it).</summary>
    public float feedTimeoutSeconds = DefaultFeedTimeoutSeconds;

    /// <summary>The address of the last feed request, as sent.</summary>
    public string? RequestedFeedUrl { get; private set; }

    /// <summary>The feed arrived and could be read.</summary>
    public bool HasFeed => state == FeedState.Loaded;

    /// <summary>The last feed request failed (unreachable, slow, refused, malformed or too big).</summary>
    public bool FeedFailed => state == FeedState.Failed;

    public GlobalAdsModule(AdView view, string feedUrl, Random random, SceneObject? owner = null, float retrySeconds = 60f) : base(view)
    {
        this.feedUrl = feedUrl;
        this.random = random;
        this.owner = owner;
        this.retrySeconds = retrySeconds;
    }

    /// <summary>The address the feed is asked for, with the device's identifier only when personalised advertisements are allowed.</summary>
    public string FeedRequestUrl(bool nonPersonalised)
    {
        var separator = feedUrl.Contains('?') ? '&' : '?';
        return nonPersonalised
            ? $"{feedUrl}{separator}npa=1"
            : $"{feedUrl}{separator}npa=0&device={Uri.EscapeDataString(Device.UniqueId)}";
    }

    public override void Initialize(bool loadInterstitial)
    {
        FetchFeed();
        base.Initialize(loadInterstitial);
    }

    protected override void RequestPlacement(AdKind kind, Action<AdPlacement?> done)
    {
        if (state == FeedState.Failed && Time.RealTime - failedAt >= retrySeconds) FetchFeed();
        switch (state)
        {
            case FeedState.Loading:
                waiting.Add((kind, done));
                break;
            case FeedState.Loaded:
                Resolve(kind, done);
                break;
            default:
                done(null);
                break;
        }
    }

    private void FetchFeed()
    {
        if (state == FeedState.Loading) return;
        HttpRequest request;
        try
        {
            RequestedFeedUrl = FeedRequestUrl(NonPersonalised);
            request = HttpRequest.Get(RequestedFeedUrl);
        }
        catch (ArgumentException e)
        {
            Log.Warning($"advertising feed address can't be used: {e.Message}");
            Fail();
            return;
        }
        request.Timeout = TimeSpan.FromSeconds(feedTimeoutSeconds);
        request.MaximumResponseBytes = AdFeed.MaxBytes;
        if (owner != null) request.LinkTo(owner);
        state = FeedState.Loading;
        request.Completed += OnFeed;
        request.Send();
    }

    private void OnFeed(HttpRequest request)
    {
        if (!request.Succeeded)
        {
            // No feed is a normal state (the bundled module serves instead): worth a line, not a warning.
            Log.Info($"advertising feed {feedUrl} failed: {request.Error}");
            Fail();
            return;
        }
        try
        {
            entries = AdFeed.Parse(request.Bytes);
            state = FeedState.Loaded;
            Log.Info($"advertising feed {feedUrl}: {entries.Count} placements");
        }
        catch (FormatException e)
        {
            Log.Warning($"advertising feed {feedUrl} can't be read: {e.Message}");
            Fail();
            return;
        }
        var answered = waiting.ToArray();
        waiting.Clear();
        foreach (var (kind, done) in answered) Resolve(kind, done);
    }

    private void Fail()
    {
        state = FeedState.Failed;
        failedAt = Time.RealTime;
        entries = [];
        var answered = waiting.ToArray();
        waiting.Clear();
        foreach (var (_, done) in answered) done(null);
    }

    private void Resolve(AdKind kind, Action<AdPlacement?> done)
    {
        var entry = AdChoice.Pick(entries, kind, random);
        if (entry == null || AdFeed.Resolve(feedUrl, entry.Picture) is not { } address)
        {
            done(null);
            return;
        }
        if (pictures.TryGetValue(address, out var cached))
        {
            done(new AdPlacement(kind, cached, entry.Target, entry.Length));
            return;
        }
        HttpRequest request;
        try
        {
            request = HttpRequest.GetImage(address);
        }
        catch (ArgumentException e)
        {
            Log.Warning($"advertising picture address can't be used: {e.Message}");
            done(null);
            return;
        }
        request.Timeout = TimeSpan.FromSeconds(PictureTimeoutSeconds);
        request.MaximumResponseBytes = App.DownloadedPicture.MaxBytes;
        if (owner != null) request.LinkTo(owner);
        request.Completed += r =>
        {
            var sprite = r.Succeeded && r.Bytes != null ? App.DownloadedPicture.Keep(r.Bytes, address) : null;
            if (!r.Succeeded) Log.Warning($"advertising picture {address} failed: {r.Error}");
            if (sprite != null) pictures[address] = sprite;
            done(sprite == null ? null : new AdPlacement(kind, sprite, entry.Target, entry.Length));
        };
        request.Send();
    }
}
