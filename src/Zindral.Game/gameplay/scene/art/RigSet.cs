/*
 * Holds the rigs that RigLoader has read; Get throws ContentException for an unknown name, while
 * Rigs allows testing first.
 */
using Zindral.Game.Level;

namespace Zindral.Game.Gameplay;

/// <summary>Every character rig by name (rigs.json).</summary>
public sealed class RigSet(IReadOnlyDictionary<string, RigDefinition> rigs)
{
    public IReadOnlyDictionary<string, RigDefinition> Rigs { get; } = rigs;

    public RigDefinition Get(string name) =>
        Rigs.TryGetValue(name, out var r) ? r : throw new ContentException($"rigs: no rig named \"{name}\"");
}
