using System.Numerics;

namespace Zindral.Engine;

/// <summary>
/// Emits and moves particles: a cycle of <see cref="Duration"/> seconds (repeated when
/// <see cref="Loop"/>) emitting <see cref="RateOverTime"/> per second plus bursts, each particle
/// with a start lifetime, speed, size and colour picked from ranges, flying in a cone around
/// <see cref="Direction"/> under gravity × <see cref="GravityModifier"/>. Colliding particles bounce
/// off colliders and report each hit (<see cref="IParticleCollisionHandler"/>). Updated every frame
/// without allocating; the renderer reads <see cref="Particles"/>.
/// </summary>
public sealed class ParticleSystem : Component
{
    private static readonly List<ParticleSystem> family = new();

    private Particle[] particles = new Particle[1000];
    private int count;
    private bool playing;
    private bool emitting;
    private float cycleTime;
    private float delayLeft;
    private float emitDebt;
    private bool cycleStart;
    private Vector2 lastOrigin;

    // ---- main ----
    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; set; } = 5f;
    public bool Loop { get; set; } = true;
    public bool PlayOnAwake { get; set; } = true;
    /// <summary>Seconds between <see cref="Play"/> and the first emission.</summary>
    public float StartDelay { get; set; }
    /// <summary>Seconds a particle lives.</summary>
    public ParticleRange StartLifetime { get; set; } = 5f;
    /// <summary>Units per second along the emission direction.</summary>
    public ParticleRange StartSpeed { get; set; } = 5f;
    /// <summary>Diameter in world units.</summary>
    public ParticleRange StartSize { get; set; } = 1f;
    /// <summary>Degrees.</summary>
    public ParticleRange StartRotation { get; set; } = 0f;
    /// <summary>Degrees per second.</summary>
    public ParticleRange AngularVelocity { get; set; } = 0f;
    public ColorRange StartColor { get; set; } = Color.White;
    /// <summary>Multiplies the physics gravity (0: particles fly straight).</summary>
    public float GravityModifier { get; set; }
    /// <summary>Fraction of its speed a particle loses per second.</summary>
    public float Damping { get; set; }
    /// <summary>Off: particles move with the system's object.</summary>
    public bool WorldSpace { get; set; } = true;

    public int MaxParticles
    {
        get => particles.Length;
        set
        {
            var size = Math.Max(value, 0);
            if (size == particles.Length) return;
            Array.Resize(ref particles, size);
            count = Math.Min(count, size);
        }
    }

    // ---- emission and shape ----
    public float RateOverTime { get; set; } = 10f;
    public List<ParticleBurst> Bursts { get; } = new();
    /// <summary>Particles are born anywhere within this radius of the object.</summary>
    public float ShapeRadius { get; set; }
    /// <summary>Total spread of directions in degrees around <see cref="Direction"/> (360: every way).</summary>
    public float ShapeAngle { get; set; } = 25f;
    /// <summary>Emission direction in the object's frame (turned with it).</summary>
    public Vector2 Direction { get; set; } = Vector2.UnitY;

    // ---- over lifetime ----
    /// <summary>Size at death relative to the start size (sizes change linearly).</summary>
    public float EndSizeFactor { get; set; } = 1f;
    /// <summary>Colour multipliers at birth and at death (alpha 0 at death fades particles out).</summary>
    public Color StartColorFactor { get; set; } = Color.White;
    public Color EndColorFactor { get; set; } = Color.White;

    // ---- collision ----
    public bool Collides { get; set; }
    public int CollidesWith { get; set; } = Physics2D.AllLayers;
    /// <summary>Speed kept after a hit (0 stops dead, 1 bounces fully).</summary>
    public float Bounce { get; set; } = 0.5f;
    /// <summary>Fraction of its lifetime a particle loses on each hit (1: it dies).</summary>
    public float LifetimeLoss { get; set; }
    public bool SendCollisionMessages { get; set; } = true;

    // ---- rendering ----
    public Sprite? Sprite { get; set; }
    public int SortingOrder { get; set; }

    // ---- state ----
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);
    public int ParticleCount => count;
    /// <summary>Played and not stopped (a finished cycle that does not loop stops once its particles are gone).</summary>
    public bool IsPlaying => playing;
    public bool IsEmitting => playing && emitting;
    /// <summary>Playing, or particles still alive.</summary>
    public bool IsAlive => playing || count > 0;
    /// <summary>Seconds from <see cref="Play"/> until the last particle of a cycle that does not loop has died.</summary>
    public float TotalDuration => StartDelay + Duration + StartLifetime.Max;

    /// <summary>Seconds into the current cycle.</summary>
    public float PlaybackTime => cycleTime;

    /// <summary>Starts emitting from the start of a cycle (a system already playing goes on).</summary>
    public void Play(bool withChildren = true)
    {
        ForFamily(withChildren, static s => s.PlayOwn());
    }

    /// <summary>Stops emitting; live particles fly on unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        ForFamily(withChildren, clear ? static s => { s.StopOwn(); s.count = 0; } : static s => s.StopOwn());
    }

    public void Clear(bool withChildren = true) => ForFamily(withChildren, static s => s.count = 0);

    /// <summary>Emits <paramref name="amount"/> particles now, playing or not.</summary>
    public void Emit(int amount)
    {
        lastOrigin = Transform.Position;
        for (var i = 0; i < amount; i++) EmitOne();
    }

    protected internal override void OnEnable()
    {
        lastOrigin = Transform.Position;
        if (PlayOnAwake) PlayOwn();
    }

    protected internal override void OnCloned(Component source)
    {
        count = 0;
        playing = false;
        emitting = false;
    }

    protected internal override void Update()
    {
        var dt = Time.DeltaTime;
        if (dt <= 0f) return;
        var origin = Transform.Position;
        if (!WorldSpace && origin != lastOrigin)
        {
            var shift = origin - lastOrigin;
            for (var i = 0; i < count; i++) particles[i].Position += shift;
        }
        lastOrigin = origin;
        if (playing && emitting) AdvanceEmission(dt);
        Simulate(dt);
        if (playing && !emitting && count == 0) playing = false;
    }

    private void PlayOwn()
    {
        if (playing && emitting) return;
        playing = true;
        emitting = true;
        cycleTime = 0f;
        emitDebt = 0f;
        cycleStart = true;
        delayLeft = StartDelay;
    }

    private void StopOwn()
    {
        playing = false;
        emitting = false;
    }

    private void ForFamily(bool withChildren, Action<ParticleSystem> action)
    {
        if (!withChildren)
        {
            action(this);
            return;
        }
        family.Clear();
        SceneObject.GetComponentsInChildren(family, includeInactive: true);
        foreach (var s in family) action(s);
        family.Clear();
    }

    private void AdvanceEmission(float dt)
    {
        if (delayLeft > 0f)
        {
            delayLeft -= dt;
            if (delayLeft > 0f) return;
            dt = -delayLeft;
        }
        var duration = MathF.Max(Duration, 1e-3f);
        var start = cycleTime;
        var end = start + dt;
        EmitBursts(start, MathF.Min(end, duration), cycleStart);
        cycleStart = false;
        emitDebt += RateOverTime * dt;
        var n = (int)emitDebt;
        emitDebt -= n;
        for (var i = 0; i < n; i++) EmitOne();
        if (end < duration)
        {
            cycleTime = end;
            return;
        }
        if (!Loop)
        {
            cycleTime = duration;
            emitting = false;
            return;
        }
        cycleTime = end - duration;
        EmitBursts(0f, cycleTime, inclusiveStart: true);
    }

    private void EmitBursts(float from, float to, bool inclusiveStart)
    {
        foreach (var b in Bursts)
            if ((inclusiveStart ? b.Time >= from : b.Time > from) && b.Time <= to)
                for (var i = 0; i < b.Count; i++) EmitOne();
    }

    private void EmitOne()
    {
        if (count >= particles.Length) return;
        var random = Random.Shared;
        var spread = (random.NextSingle() - 0.5f) * ShapeAngle * AetherConversions.DegreesToRadians;
        var turn = Transform.Rotation * AetherConversions.DegreesToRadians + spread;
        var dir = Direction.LengthSquared() > 0f ? Vector2.Normalize(Direction) : Vector2.UnitY;
        dir = Vector2.Transform(dir, Matrix3x2.CreateRotation(turn));
        var position = lastOrigin;
        if (ShapeRadius > 0f)
        {
            var a = random.NextSingle() * MathF.Tau;
            position += new Vector2(MathF.Cos(a), MathF.Sin(a)) * (ShapeRadius * MathF.Sqrt(random.NextSingle()));
        }
        var size = StartSize.Pick(random);
        var color = StartColor.Pick(random);
        particles[count++] = new Particle
        {
            Position = position,
            Velocity = dir * StartSpeed.Pick(random),
            Size = size,
            StartSize = size,
            Rotation = StartRotation.Pick(random),
            Color = Multiply(color, StartColorFactor),
            StartColor = color,
            Lifetime = MathF.Max(StartLifetime.Pick(random), 1e-3f),
            Age = 0f,
            Spin = AngularVelocity.Pick(random),
        };
    }

    private void Simulate(float dt)
    {
        if (count == 0) return;
        var gravity = Physics2D.Gravity * GravityModifier;
        var keep = Damping > 0f ? MathF.Max(0f, 1f - Damping * dt) : 1f;
        var world = Collides && SceneObject.Scene is { } scene ? PhysicsWorld2D.Of(scene) : null;
        for (var i = 0; i < count;)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count];
                continue;
            }
            p.Velocity = (p.Velocity + gravity * dt) * keep;
            var to = p.Position + p.Velocity * dt;
            if (world != null) to = Collide(world, ref p, to);
            p.Position = to;
            p.Rotation += p.Spin * dt;
            var t = p.Age / p.Lifetime;
            p.Size = p.StartSize * (1f + (EndSizeFactor - 1f) * t);
            p.Color = Multiply(p.StartColor, Color.Lerp(StartColorFactor, EndColorFactor, t));
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count];
                continue;
            }
            i++;
        }
    }

    private Vector2 Collide(PhysicsWorld2D world, ref Particle p, Vector2 to)
    {
        var path = to - p.Position;
        var length = path.Length();
        if (length < 1e-6f) return to;
        var hit = world.RaycastFromOutside(p.Position, path / length, length, CollidesWith);
        if (!hit) return to;
        var impact = p.Velocity;
        p.Velocity = Vector2.Reflect(p.Velocity, hit.Normal) * Bounce;
        p.Age += LifetimeLoss * p.Lifetime;
        if (SendCollisionMessages) Report(hit, impact);
        return hit.Point + hit.Normal * 0.01f;
    }

    private void Report(RaycastHit2D hit, Vector2 velocity)
    {
        var other = hit.Collider!.SceneObject;
        SendTo(SceneObject, new ParticleCollision(this, hit.Collider, other, hit.Point, hit.Normal, velocity));
        if (other != SceneObject) SendTo(other, new ParticleCollision(this, hit.Collider, SceneObject, hit.Point, hit.Normal, velocity));
    }

    private static void SendTo(SceneObject obj, in ParticleCollision collision)
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy) return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not IParticleCollisionHandler h || components[i].IsDestroyed) continue;
            try
            {
                h.OnParticleCollision(collision);
            }
            catch (Exception e)
            {
                Log.Error($"particle collision of {components[i].GetType().Name} on '{obj.Name}' failed: {e}");
            }
        }
    }

    private static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
}
