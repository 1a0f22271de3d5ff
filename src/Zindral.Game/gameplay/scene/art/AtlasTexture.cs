namespace Zindral.Game.Gameplay;

/// <summary>One image of the atlas: its file under the assets directory and its size in pixels.</summary>
public sealed record AtlasTexture(string Name, string File, int Width, int Height, bool Wrap);
