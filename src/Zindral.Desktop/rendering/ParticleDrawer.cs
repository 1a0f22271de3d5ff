/*
 * Draws particle systems for the scene collector, which asks Handles, then CanDraw, and only then
 * takes bounds and sorting order. Draw goes over the live particles and hands QuadDrawer one quad
 * for each visible one, all from the same texture region. Nothing is kept between calls: the
 * component and the context supply everything.
 */
using System.Numerics;
using Zindral.Engine;
using Rectangle = Microsoft.Xna.Framework.Rectangle;

namespace Zindral.Desktop;

/// <summary>
/// Draws the live particles of particle systems (world positions), each a square of its size turned
/// by its rotation: the system's sprite, or a soft round dot when it has none.
/// </summary>
internal sealed class ParticleDrawer : IComponentDrawer
{
    public bool Handles(Component component) => component is ParticleSystem;

    public bool CanDraw(Component component) => component is ParticleSystem { ParticleCount: > 0 };

    public int SortingOrder(Component component) => ((ParticleSystem)component).SortingOrder;

    public bool TryGetBounds(Component component, out Vector2 min, out Vector2 max)
    {
        var particles = ((ParticleSystem)component).Particles;
        // The box starts inside out so that the first particle sets both corners. With no
        // particles it would stay that way, so CanDraw must hold first.
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        for (var i = 0; i < particles.Length; i++)
        {
            // The diagonal covers a square particle turned any way.
            var reach = new Vector2(particles[i].Size * 0.7072f);
            min = Vector2.Min(min, particles[i].Position - reach);
            max = Vector2.Max(max, particles[i].Position + reach);
        }
        return true;
    }

    public void Draw(Component component, in DrawContext context)
    {
        var system = (ParticleSystem)component;
        var sprite = system.Sprite;
        var loaded = context.Textures.Get(sprite?.Texture ?? TextureCache.ParticleName);
        var missing = loaded == null;
        var texture = loaded ?? context.Textures.Placeholder;
        var source = sprite == null || missing ? new Rectangle(0, 0, texture.Width, texture.Height) : new Rectangle(sprite.X, sprite.Y, sprite.Width, sprite.Height);
        // Size is the width and the height follows the region's shape: size 2 with a 32 x 16
        // region gives a quad 2 wide and 1 high.
        var aspect = (float)source.Height / source.Width;
        var particles = system.Particles;
        for (var i = 0; i < particles.Length; i++)
        {
            var p = particles[i];
            if (p.Size <= 0f || p.Color.A <= 0f) continue;
            var half = new Vector2(p.Size / 2f, p.Size * aspect / 2f);
            // Applied left to right: turn about the particle's centre, move to its world position,
            // then map to the screen.
            var frame = Matrix3x2.CreateRotation(p.Rotation * MathF.PI / 180f) * Matrix3x2.CreateTranslation(p.Position) * context.View.WorldToScreen;
            var color = missing ? TextureCache.PlaceholderColor * p.Color.A : ColorConversion.Premultiplied(p.Color);
            QuadDrawer.Draw(context.Batch, texture, source, frame, -half.X, -half.Y, half.X, half.Y, color);
        }
    }
}
