namespace Zindral.Game.Gameplay;

/// <summary>A state of a controller layer: the clip it plays and the playback speed.</summary>
public sealed record AnimatorStateData(string Name, string Clip, float Speed);
