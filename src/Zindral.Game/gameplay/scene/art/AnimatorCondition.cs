namespace Zindral.Game.Gameplay;

/// <summary>
/// A transition condition: <see cref="Op"/> is "&gt;", "&lt;", "==", "!=" for numbers, "true"/"false" for
/// bools, "trigger" for triggers (then <see cref="Value"/> is unused).
/// </summary>
public readonly record struct AnimatorCondition(string Parameter, string Op, float Value);
