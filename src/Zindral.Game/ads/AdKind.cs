namespace Zindral.Game.Ads;

/// <summary>The three placements an advertisement can fill.</summary>
public enum AdKind { Banner, Interstitial, Rewarded }
