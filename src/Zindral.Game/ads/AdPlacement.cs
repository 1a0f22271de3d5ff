using Zindral.Engine;

namespace Zindral.Game.Ads;

/// <summary>A placement ready to show: its picture, the page a tap opens (may be empty) and its length in seconds.</summary>
public sealed record AdPlacement(AdKind Kind, Sprite Picture, string Target, float Length);
