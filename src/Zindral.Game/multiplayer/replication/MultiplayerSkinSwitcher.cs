using Zindral.Engine;

namespace Zindral.Game.Multiplayer.Replication;

/// <summary>Dresses a character in one of several prepared skins: one sprite per body part renderer.</summary>
public sealed class MultiplayerSkinSwitcher : Component
{
    /// <summary>The sprites of one skin, parallel to <see cref="targetObjects"/>.</summary>
    public sealed class PlayerSprites
    {
        public List<Sprite?> sprites = new();
    }

    public List<SpriteRenderer> targetObjects = new();
    public List<PlayerSprites> playerSpritesList = new();

    /// <summary>Sets every part to skin <paramref name="playerID"/>; an unknown skin or a missing sprite leaves the part as it is.</summary>
    public void Switch(int playerID)
    {
        if (playerID < 0 || playerID >= playerSpritesList.Count)
        {
            Log.Warning($"no skin {playerID} among {playerSpritesList.Count}");
            return;
        }
        var sprites = playerSpritesList[playerID].sprites;
        for (var i = 0; i < targetObjects.Count && i < sprites.Count; i++)
            if (sprites[i] is { } sprite && targetObjects[i] is { IsDestroyed: false } renderer) renderer.Sprite = sprite;
    }
}
