using System.Numerics;
using Microsoft.Xna.Framework.Graphics;
using Zindral.Engine;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Zindral.Desktop;

/// <summary>
/// Draws the frame into the current render target: for every enabled camera of the active and the
/// persistent scene, in depth order, the sprites, world texts, lines and particles it sees, back
/// to front; then the HUD (screen-space sprites and texts) over everything. The lowest camera clears
/// the screen with its background colour; cameras above it draw over it.
/// </summary>
internal sealed class WorldRenderer : IDisposable
{
    /// <summary>The screen's colour when no camera is enabled (menus over nothing).</summary>
    public static readonly XnaColor NoCameraColor = new(18, 20, 26);

    private readonly GraphicsDevice device;
    private readonly SpriteBatch batch;
    private readonly TextureCache textures;
    private readonly TextDrawer text;
    private readonly SceneCollector collector = new();
    private readonly DrawList list = new();
    private readonly List<IComponentDrawer> drawers = new();

    public WorldRenderer(GraphicsDevice device)
    {
        this.device = device;
        batch = new SpriteBatch(device);
        textures = new TextureCache(device);
        text = new TextDrawer();
        drawers.Add(new LineDrawer());
        drawers.Add(new ParticleDrawer());
    }

    /// <summary>Point sampling keeps atlas neighbours from bleeding into a sprite's edges and tiles seamless.</summary>
    public SamplerState Sampler { get; set; } = SamplerState.PointClamp;

    public void Draw(Vector2 screenSize)
    {
        collector.Collect(drawers, screenSize);
        var cameras = collector.Cameras;
        SortByDepth(cameras);
        if (cameras.Count == 0) device.Clear(NoCameraColor);
        for (var i = 0; i < cameras.Count; i++)
        {
            if (i == 0) device.Clear(ColorConversion.Opaque(cameras[i].BackgroundColor));
            DrawCamera(CameraView.Of(cameras[i], screenSize));
        }
        DrawHud(screenSize);
    }

    private void DrawCamera(in CameraView view)
    {
        list.Build(collector.World, view);
        if (list.Items.Count == 0) return;
        var context = new DrawContext(batch, view, textures);
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, Sampler, DepthStencilState.None, RasterizerState.CullNone);
        var items = list.Items;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            switch (item.Kind)
            {
                case DrawItemKind.Sprite: SpriteDrawer.Draw(item, context); break;
                case DrawItemKind.WorldText: text.DrawWorld(item, context); break;
                case DrawItemKind.Extension: drawers[item.Drawer].Draw(item.Component, context); break;
            }
        }
        batch.End();
    }

    private void DrawHud(Vector2 screenSize)
    {
        list.BuildHud(collector.Hud);
        if (list.Items.Count == 0) return;
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, Sampler, DepthStencilState.None, RasterizerState.CullNone);
        var items = list.Items;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Kind == DrawItemKind.HudSprite) SpriteDrawer.DrawHud(item, batch, textures, screenSize);
            else text.DrawHud(item, batch, screenSize);
        }
        batch.End();
    }

    /// <summary>Stable insertion sort: cameras are few, and equal depths keep scene order.</summary>
    private static void SortByDepth(List<Camera> cameras)
    {
        for (var i = 1; i < cameras.Count; i++)
        {
            var c = cameras[i];
            var j = i - 1;
            while (j >= 0 && cameras[j].Depth > c.Depth)
            {
                cameras[j + 1] = cameras[j];
                j--;
            }
            cameras[j + 1] = c;
        }
    }

    public void Dispose()
    {
        text.Dispose();
        textures.Dispose();
        batch.Dispose();
    }
}
