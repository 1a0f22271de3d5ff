namespace Zindral.Game.Ads;

/// <summary>
/// The chances by which the controller shows and preloads advertisements, as functions of one roll
/// of a uniform random integer, so that their odds can be read off (and tested) directly.
/// </summary>
public static class AdChoice
{
    /// <summary>A banner is shown on one roll of four (0 to 3: 1 shows).</summary>
    public const int BannerRolls = 4;
    /// <summary>An interstitial is preloaded on two rolls of three (0 to 2: above 0 loads).</summary>
    public const int InterstitialRolls = 3;
    /// <summary>A multiplayer interstitial is followed by a preload on one roll of four.</summary>
    public const int ReloadRolls = 4;
    /// <summary>The editor preloads an interstitial on one roll of eight.</summary>
    public const int EditorRolls = 8;

    public static bool ShowsBanner(int roll) => roll == 1;
    public static bool LoadsInterstitial(int roll) => roll > 0;
    public static bool ReloadsAfterInterstitial(int roll) => roll == 1;
    public static bool EditorPreloads(int roll) => roll == 1;

    /// <summary>One of the entries of <paramref name="kind"/>, each equally likely; null when there is none.</summary>
    public static AdFeedEntry? Pick(IReadOnlyList<AdFeedEntry> entries, AdKind kind, Random random)
    {
        var count = 0;
        for (var i = 0; i < entries.Count; i++)
            if (entries[i].Kind == kind) count++;
        if (count == 0) return null;
        var chosen = random.Next(count);
        for (var i = 0; i < entries.Count; i++)
            if (entries[i].Kind == kind && chosen-- == 0) return entries[i];
        return null;
    }
}
