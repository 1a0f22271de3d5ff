/*
 * Tests emission, motion, collisions and limits of ParticleSystem by stepping the engine a fixed
 * number of times. A step is 0.02 s, so each count stands for an exact time, and the expected
 * numbers follow from it. Emitter builds the systems with PlayOnAwake off, so nothing is emitted
 * until a test calls Play or Emit.
 */
using System.Numerics;

namespace Zindral.Engine.Tests.Particles;

public sealed class ParticleSystemTests : EngineTestBase
{
    /// <summary>
    /// Physics settings are static, and the expected fall below relies on the default gravity of
    /// 9.81.
    /// </summary>
    public ParticleSystemTests() => Physics2D.ResetToDefaults();

    /// <summary>
    /// Put on the emitter and on the object it hits, to compare what each side is told.
    /// </summary>
    private sealed class HitLog : Component, IParticleCollisionHandler
    {
        public readonly List<ParticleCollision> Hits = new();
        public void OnParticleCollision(ParticleCollision collision) => Hits.Add(collision);
    }

    private static ParticleSystem Emitter(Vector2 at, Action<ParticleSystem> configure)
    {
        var o = new SceneObject("Emitter");
        o.Transform.Position = at;
        var ps = new ParticleSystem { PlayOnAwake = false };
        // Settings are applied before the system joins the object, so it never runs with half of
        // them.
        configure(ps);
        o.AddComponent(ps);
        return ps;
    }

    [Fact]
    public void CycleThatDoesNotLoopEmitsItsRateAndBurstThenStopsWhenTheLastParticleDies()
    {
        var ps = Emitter(Vector2.Zero, p =>
        {
            p.Loop = false;
            p.Duration = 1f;
            p.RateOverTime = 10f;
            p.StartLifetime = 0.5f;
            p.Bursts.Add(new ParticleBurst(0f, 5));
        });
        ps.Play();
        EngineLoop.Step();
        // One step at 10 per second is worth 0.2 of a particle, too little for a whole one.
        Assert.Equal(5, ps.ParticleCount); // the burst at the start, nothing yet from the rate

        EngineLoop.Step(51); // just past the 1 s cycle
        Assert.True(ps.IsPlaying);
        Assert.False(ps.IsEmitting);
        // At 1.04 s the burst is long gone, and 10 per second × 0.5 s of lifetime leaves about 5.
        Assert.InRange(ps.ParticleCount, 4, 6); // about half a second's worth of the rate is alive

        // Another 0.6 s outlasts the 0.5 s lifetime, so the last particle dies and playing ends
        // with it.
        EngineLoop.Step(30);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        Assert.False(ps.IsAlive);
    }

    [Fact]
    public void LoopingCycleRepeatsItsBurstsAndStopLetsParticlesLive()
    {
        var ps = Emitter(Vector2.Zero, p =>
        {
            p.Duration = 0.5f;
            p.RateOverTime = 0f;
            p.StartLifetime = 10f;
            p.Bursts.Add(new ParticleBurst(0.1f, 3));
        });
        ps.Play();
        EngineLoop.Step(76); // 1.52 s: bursts at 0.1, 0.6, 1.1
        // Three bursts of 3; the next is due at 1.6 s, and a 10 s lifetime means none has died.
        Assert.Equal(9, ps.ParticleCount);

        // A plain Stop ends emission only: IsPlaying turns false while IsAlive stays true until
        // the particles are gone. Passing clear removes them at once.
        ps.Stop();
        EngineLoop.Step(30);
        Assert.Equal(9, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsAlive);
        ps.Stop(clear: true);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void ParticlesFallUnderScaledGravityAndChangeOverTheirLifetime()
    {
        var ps = Emitter(new Vector2(0, 10), p =>
        {
            p.StartSpeed = 0f;
            p.StartLifetime = 1f;
            p.StartSize = 2f;
            p.GravityModifier = 2f;
            p.EndSizeFactor = 0f;
            p.StartColor = new Color(1, 0, 0);
            p.EndColorFactor = Color.White.WithAlpha(0f);
        });
        ps.Emit(1);
        EngineLoop.Step(25);
        var particle = ps.Particles[0];
        // Semi-implicit steps of 0.02 s: y = 10 - g·dt²·n(n+1)/2 with g = 19.62.
        Assert.Equal(10f - 19.62f * 0.0004f * 25 * 26 / 2, particle.Position.Y, 3);
        // 25 steps are 0.5 s, half of the lifetime, so size is half-way from 2 to 0 and alpha
        // half-way from 1 to 0. Red stays 1 because the end factor is white.
        Assert.Equal(1f, particle.Size, 2);
        Assert.Equal(0.5f, particle.Color.A, 2);
        Assert.Equal(1f, particle.Color.R);
        Assert.Equal(0.5f, particle.NormalizedAge, 2);
    }

    [Fact]
    public void CollidingParticlesReportEachHitToBothSides()
    {
        var floor = new SceneObject("Crate");
        floor.Transform.Position = new Vector2(0, 0);
        floor.AddComponent<BoxCollider2D>().Size = new Vector2(10, 1);
        var crateLog = floor.AddComponent<HitLog>();
        var ps = Emitter(new Vector2(0, 3), p =>
        {
            p.Direction = -Vector2.UnitY;
            // No spread: all particles fall straight down, so every hit has the same height and
            // normal.
            p.ShapeAngle = 0f;
            p.StartSpeed = 10f;
            p.StartLifetime = 5f;
            p.Collides = true;
            p.LifetimeLoss = 1f;
        });
        var ownLog = ps.SceneObject.AddComponent<HitLog>();
        ps.Emit(7);
        // 0.6 s at 10 units per second reaches 6 units, well past the 2.5 between the emitter and
        // the top of the crate.
        EngineLoop.Step(30);

        Assert.Equal(7, ownLog.Hits.Count);
        Assert.Equal(7, crateLog.Hits.Count);
        Assert.All(ownLog.Hits, h => Assert.Same(floor, h.Other));
        Assert.All(crateLog.Hits, h => Assert.Same(ps.SceneObject, h.Other));
        // The box is 1 high and centred on 0, so its top face lies at 0.5.
        Assert.All(ownLog.Hits, h => Assert.Equal(0.5f, h.Point.Y, 3));
        Assert.All(ownLog.Hits, h => Assert.Equal(Vector2.UnitY, h.Normal));
        Assert.Equal(0, ps.ParticleCount); // each lost its whole lifetime on its hit
    }

    [Fact]
    public void BouncingParticleStaysAboveTheColliderItHits()
    {
        var floor = new SceneObject("Floor");
        floor.AddComponent<BoxCollider2D>().Size = new Vector2(10, 1);
        var ps = Emitter(new Vector2(0, 2), p =>
        {
            p.StartSpeed = 0f;
            p.GravityModifier = 1f;
            p.Collides = true;
            p.Bounce = 0.5f;
        });
        ps.Emit(1);
        // 2.4 s; the first fall of 1.5 units takes about 0.55 s, which leaves time for several
        // bounces.
        EngineLoop.Step(120);
        Assert.True(ps.Particles[0].Position.Y >= 0.5f, $"at {ps.Particles[0].Position}");
    }

    [Fact]
    public void MaxParticlesCapsTheCountAndPlayWithChildrenStartsThemAll()
    {
        var ps = Emitter(Vector2.Zero, p => p.MaxParticles = 4);
        var child = new SceneObject("Sparks", ps.Transform).AddComponent(new ParticleSystem { PlayOnAwake = false }) as ParticleSystem;
        ps.Emit(10);
        // The 6 particles above the limit are dropped, not queued.
        Assert.Equal(4, ps.ParticleCount);

        ps.Play();
        Assert.True(child!.IsPlaying);
        ps.Stop();
        Assert.False(child.IsPlaying);
        // Both were stopped just before, so the child staying idle shows that only the parent was
        // started.
        ps.Play(withChildren: false);
        Assert.False(child.IsPlaying);
    }
}
