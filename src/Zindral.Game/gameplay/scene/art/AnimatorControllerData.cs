namespace Zindral.Game.Gameplay;

/// <summary>A state machine description for the engine's animation controller.</summary>
public sealed record AnimatorControllerData(string Name, IReadOnlyList<AnimatorParameterData> Parameters, IReadOnlyList<AnimatorLayerData> Layers);
