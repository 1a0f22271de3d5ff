using Microsoft.Xna.Framework.Graphics;

namespace Zindral.Desktop.Ui;

/// <summary>
/// One picture of the skin: a texture drawn nine-sliced with <see cref="Border"/> pixels of fixed
/// corners, or stretched when 0; a <see cref="Pill"/> keeps round ends as high as the rectangle.
/// </summary>
internal sealed record SkinLook(Texture2D Texture, int Border, bool Pill = false);
