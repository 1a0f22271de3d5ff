using System.Text.Json;

namespace Zindral.Game.Ads;

/// <summary>
/// Reads an advertising feed: a small JSON object, <c>{"placements": [{"kind": "banner" |
/// "interstitial" | "rewarded", "picture": "...", "target": "...", "length": seconds}, ...]}</c>.
/// Outside bytes: anything too big, not JSON, or of the wrong shape throws <see cref="FormatException"/>;
/// a single entry that is unusable is skipped, so one bad placement does not hide the others.
/// </summary>
public static class AdFeed
{
    public const int MaxBytes = 64 * 1024;
    public const int MaxEntries = 64;
    public const float MaxLength = 60f;
    public const float DefaultLength = 5f;

    public static IReadOnlyList<AdFeedEntry> Parse(ReadOnlySpan<byte> json)
    {
        if (json.Length > MaxBytes) throw new FormatException($"the feed is {json.Length} bytes, more than {MaxBytes}");
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json.ToArray(), new JsonDocumentOptions { MaxDepth = 8 });
        }
        catch (JsonException e)
        {
            throw new FormatException($"the feed is not JSON: {e.Message}");
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("placements", out var list) || list.ValueKind != JsonValueKind.Array)
                throw new FormatException("the feed has no \"placements\" array");
            var entries = new List<AdFeedEntry>();
            foreach (var item in list.EnumerateArray())
            {
                if (entries.Count == MaxEntries) break;
                if (Entry(item) is { } entry) entries.Add(entry);
            }
            return entries;
        }
    }

    /// <summary>A picture address of the feed made absolute against the feed's own address; null when it can't be.</summary>
    public static string? Resolve(string feedAddress, string picture)
    {
        if (Uri.TryCreate(picture, UriKind.Absolute, out var absolute)) return absolute.IsFile ? absolute.LocalPath : absolute.AbsoluteUri;
        if (Uri.TryCreate(feedAddress, UriKind.Absolute, out var feed) && Uri.TryCreate(feed, picture, out var joined))
            return joined.IsFile ? joined.LocalPath : joined.AbsoluteUri;
        return null;
    }

    private static AdFeedEntry? Entry(JsonElement item)
    {
        if (item.ValueKind != JsonValueKind.Object) return null;
        AdKind? kind = Text(item, "kind") switch
        {
            "banner" => AdKind.Banner,
            "interstitial" => AdKind.Interstitial,
            "rewarded" => AdKind.Rewarded,
            _ => null,
        };
        if (kind == null || Text(item, "picture") is not { Length: > 0 and <= 2048 } picture) return null;
        var target = Text(item, "target") ?? "";
        if (target.Length > 2048) return null;
        var length = item.TryGetProperty("length", out var l) && l.ValueKind == JsonValueKind.Number && l.TryGetSingle(out var seconds)
            ? seconds
            : DefaultLength;
        if (!float.IsFinite(length)) length = DefaultLength;
        return new AdFeedEntry(kind.Value, picture, target, Math.Clamp(length, 0f, MaxLength));
    }

    private static string? Text(JsonElement item, string name) =>
        item.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
}
