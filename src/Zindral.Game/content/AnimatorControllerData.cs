namespace Zindral.Game.Content;

/// <summary>A state machine description for the engine's animation controller.</summary>
public sealed record AnimatorControllerData(string Name, IReadOnlyList<AnimatorParameterData> Parameters, IReadOnlyList<AnimatorLayerData> Layers);
