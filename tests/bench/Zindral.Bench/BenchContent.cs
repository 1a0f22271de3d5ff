using Zindral.Game.Gameplay;

namespace Zindral.Bench;

/// <summary>The shipped content and default settings the benchmarks build their scenes with, loaded once per run as the host does.</summary>
internal static class BenchContent
{
    public static readonly ShippedContent Shipped = new();
    public static readonly GameSceneSettings GameSettings = new();
}
