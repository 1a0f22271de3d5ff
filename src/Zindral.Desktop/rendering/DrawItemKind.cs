namespace Zindral.Desktop;

/// <summary>What a draw item draws, and so which drawer handles it.</summary>
internal enum DrawItemKind : byte
{
    Sprite,
    WorldText,
    /// <summary>A component drawn by one of the renderer's <see cref="IComponentDrawer"/>s.</summary>
    Extension,
    HudSprite,
    HudText,
}
