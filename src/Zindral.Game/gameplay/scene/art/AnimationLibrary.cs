/*
 * Holds the clips and controllers that ClipLoader has read and looks them up by exact name.
 */
using Zindral.Game.Level;

namespace Zindral.Game.Gameplay;

/// <summary>Every clip and controller by name (clips.json).</summary>
public sealed class AnimationLibrary(IReadOnlyDictionary<string, AnimationClipData> clips, IReadOnlyDictionary<string, AnimatorControllerData> controllers)
{
    public IReadOnlyDictionary<string, AnimationClipData> Clips { get; } = clips;
    public IReadOnlyDictionary<string, AnimatorControllerData> Controllers { get; } = controllers;

    /// <summary>
    /// Throws ContentException for an unknown name instead of returning null; a caller that wants
    /// to test first can query Clips.
    /// </summary>
    public AnimationClipData Clip(string name) =>
        Clips.TryGetValue(name, out var c) ? c : throw new ContentException($"clips: no clip named \"{name}\"");

    public AnimatorControllerData Controller(string name) =>
        Controllers.TryGetValue(name, out var c) ? c : throw new ContentException($"clips: no controller named \"{name}\"");
}
