using Zindral.Engine;

namespace Zindral.Game.Ads;

/// <summary>
/// The bundled module: the same placements from pictures shipped with the game (our sample levels
/// and tips), listed in a feed file under the assets. It needs no network, so it answers at once;
/// it is the fallback when the feed has nothing to show. Its banner sits at the top centre.
/// </summary>
public sealed class RegionalAdsModule : PlacementAdsModule
{
    private readonly string feedPath;
    private readonly Random random;
    private readonly Dictionary<string, Sprite?> pictures = new(StringComparer.Ordinal);
    private IReadOnlyList<AdFeedEntry>? entries;

    public RegionalAdsModule(AdView view, string feedPath, Random random) : base(view)
    {
        this.feedPath = Path.GetFullPath(feedPath);
        this.random = random;
        bannerPosition = 1;
    }

    protected override void RequestPlacement(AdKind kind, Action<AdPlacement?> done)
    {
        var entry = AdChoice.Pick(Entries(), kind, random);
        var path = entry == null ? null : AdFeed.Resolve(feedPath, entry.Picture);
        if (entry == null || path == null || !path.StartsWith(Path.GetDirectoryName(feedPath)!, StringComparison.Ordinal))
        {
            done(null);
            return;
        }
        if (!pictures.TryGetValue(path, out var sprite)) pictures[path] = sprite = App.DownloadedPicture.Load(path);
        done(sprite == null ? null : new AdPlacement(kind, sprite, entry.Target, entry.Length));
    }

    /// <summary>The shipped placements, read once; none when the file is missing or unreadable.</summary>
    private IReadOnlyList<AdFeedEntry> Entries()
    {
        if (entries != null) return entries;
        try
        {
            entries = AdFeed.Parse(File.ReadAllBytes(feedPath));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            Log.Warning($"bundled advertisements {feedPath} can't be read: {e.Message}");
            entries = [];
        }
        return entries;
    }
}
