using Microsoft.Xna.Framework.Graphics;

namespace Zindral.Desktop;

/// <summary>What a drawer needs to draw for one camera: the open sprite batch, the camera's view and the textures.</summary>
internal readonly record struct DrawContext(SpriteBatch Batch, CameraView View, TextureCache Textures);
