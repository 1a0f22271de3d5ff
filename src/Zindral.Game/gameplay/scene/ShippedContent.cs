using Zindral.Engine;

namespace Zindral.Game.Gameplay;

/// <summary>
/// The content of <see cref="AssetPaths.Root"/>, loaded on first use and kept while that directory
/// stays the root. The host makes one and hands it to the scene builders, so every scene shares the
/// same atlas, controllers and templates without a static slot.
/// </summary>
public sealed class ShippedContent
{
    private readonly object gate = new();
    private GameContent? content;
    private string? root;

    /// <summary>The content; a file that can't be used throws <see cref="Level.ContentException"/> (and is read again next time).</summary>
    public GameContent Get()
    {
        lock (gate)
        {
            var current = AssetPaths.Root;
            if (content == null || root != current)
            {
                content = GameContent.Load(current);
                root = current;
            }
            return content;
        }
    }
}
