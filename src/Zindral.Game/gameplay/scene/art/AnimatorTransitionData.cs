namespace Zindral.Game.Gameplay;

/// <summary>
/// A transition between two states of a layer ("Any" as <see cref="From"/> means every state). All
/// conditions must hold; with <see cref="ExitTime"/> set the transition also waits until that
/// fraction of the source clip has played.
/// </summary>
public sealed record AnimatorTransitionData(string From, string To, IReadOnlyList<AnimatorCondition> Conditions, float? ExitTime, float Duration);
