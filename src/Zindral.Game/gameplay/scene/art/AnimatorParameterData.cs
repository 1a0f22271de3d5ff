namespace Zindral.Game.Gameplay;

/// <summary>A controller parameter: <see cref="Kind"/> is "bool", "float", "int" or "trigger".</summary>
public readonly record struct AnimatorParameterData(string Name, string Kind);
