namespace Zindral.Tools.Assets;

/// <summary>A JSON array printed on one line (keyframes, vectors, rectangles).</summary>
public sealed record JInline(params object?[] Items);
