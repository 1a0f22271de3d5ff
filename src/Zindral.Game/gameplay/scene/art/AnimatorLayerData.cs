namespace Zindral.Game.Gameplay;

/// <summary>A layer of a controller: its number, the state it starts in, its states and transitions.</summary>
public sealed record AnimatorLayerData(string Name, int Index, string DefaultState, IReadOnlyList<AnimatorStateData> States, IReadOnlyList<AnimatorTransitionData> Transitions);
