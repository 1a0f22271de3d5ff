namespace Zindral.Game.Tests.Ads;

/// <summary>Random integers that are always the same roll (capped below each range's end), to pick one branch of a chance.</summary>
public sealed class FixedRolls(int roll) : Random
{
    public override int Next(int maxValue) => Math.Min(roll, maxValue - 1);
}
