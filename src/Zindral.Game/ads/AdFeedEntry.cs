namespace Zindral.Game.Ads;

/// <summary>
/// One placement of an advertising feed: its kind, the address of its picture (absolute, or
/// resolved against the feed's own address), the page a tap opens (may be empty) and its length:
/// seconds before an interstitial can be closed, seconds a rewarded advertisement must be watched.
/// </summary>
public sealed record AdFeedEntry(AdKind Kind, string Picture, string Target, float Length);
