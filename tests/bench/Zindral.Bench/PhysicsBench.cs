/*
 * Measures what the engine adds to a physics step and to a ray cast, compared with using the
 * physics library directly. Run makes one grid of solid cells and passes it to EngineStep, without
 * and with the level, and to BareWorld in three shapes: unit boxes, row bands and outlines. Both
 * methods warm up, time the same number of steps, then keep the best of five ray passes. They
 * share start positions, ray origins and the turning rule, so a change to the setup in one must be
 * repeated in the other. Times are carried in seconds and multiplied by 1000 only for printing.
 */
using System.Diagnostics;
using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using Zindral.Engine;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Zindral.Bench;

/// <summary>
/// One physics step of a full 200 × 50 level of blocks with 100 running characters, and 1 000 ray
/// casts, through the engine; baselines in the same run: an empty engine step, and a bare physics
/// world with the same bodies (the blocks as 1 × 1 boxes, and as hand-merged bands).
/// </summary>
public sealed class PhysicsBench : IBench
{
    private const int Width = 200, Height = 50, Characters = 100, Rays = 1000;
    private const int Measured = 500;
    /// <summary>
    /// Dt drives only the bare worlds. EngineLoop.Step is given no duration, so the two sides
    /// compare fairly only while the engine's fixed step has this same length.
    /// </summary>
    private const float Dt = 0.02f, RunSpeed = 5f;

    public string Name => "physics";

    public void Run(TextWriter output)
    {
        var solid = Level();
        var blocks = solid.Cast<bool>().Count(b => b);
        output.WriteLine($"level {Width} x {Height}: {blocks} blocks, {Characters} characters, {Measured} steps measured");

        var empty = EngineStep(output, solid, withLevel: false, out _, out _);
        var engine = EngineStep(output, solid, withLevel: true, out var engineRays, out var bytesPerStep);
        var (boxes, boxRays, _) = BareWorld(solid, mergedBands: false);
        var (bands, _, _) = BareWorld(solid, mergedBands: true);
        var (chains, chainRays, chainBytes) = BareWorld(solid, mergedBands: false, outlines: true);
        EngineLoop.Reset();

        output.WriteLine($"allocated per step: engine {bytesPerStep:F0} bytes, bare outlines {chainBytes:F0} bytes (by the library)");
        BenchReport.Line(output, "engine step, full level", engine * 1000, "empty engine step", empty * 1000);
        BenchReport.Line(output, "engine step, full level", engine * 1000, "bare world of 1x1 boxes", boxes * 1000);
        BenchReport.Line(output, "engine step, full level", engine * 1000, "bare world of merged bands", bands * 1000);
        BenchReport.Line(output, "engine step, full level", engine * 1000, "bare world of the same outlines", chains * 1000);
        BenchReport.Line(output, $"{Rays} ray casts, engine", engineRays * 1000, "bare world of boxes", boxRays * 1000);
        BenchReport.Line(output, $"{Rays} ray casts, engine", engineRays * 1000, "bare world of outlines", chainRays * 1000);
    }

    /// <summary>Ground checks from open cells (where characters and enemies look from), straight down.</summary>
    private static AVector2[] RayOrigins(bool[,] solid)
    {
        // A fixed seed gives the engine and the bare worlds the same rays.
        var random = new Random(7);
        var origins = new AVector2[Rays];
        // The header has no increment: i advances only when a point lands in an open cell, and
        // other points are drawn again. A grid without open cells would loop forever.
        for (var i = 0; i < Rays;)
        {
            var p = new AVector2(random.NextSingle() * (Width - 1), random.NextSingle() * (Height - 1));
            // Cells are centred on whole coordinates, so rounding finds the cell: x = 12.6 belongs
            // to column 13, which spans 12.5 to 13.5. The ranges above keep the rounded indices
            // inside the grid.
            if (!solid[(int)MathF.Round(p.X), (int)MathF.Round(p.Y)]) origins[i++] = p;
        }
        return origins;
    }

    /// <summary>Runs long enough for the JIT to replace first-tier code (else the first world measured pays for it).</summary>
    private static void WarmUp(Action step)
    {
        var watch = Stopwatch.StartNew();
        // Goes on until both limits are met, 300 calls and 1.5 seconds. The number of calls
        // depends on the machine, so the characters' positions when measuring begins can differ
        // between runs.
        for (var i = 0; i < 300 || watch.ElapsedMilliseconds < 1500; i++) step();
    }

    /// <summary>Solid everywhere but five corridors four cells high, with doorways in the floors between them.</summary>
    private static bool[,] Level()
    {
        var solid = new bool[Width, Height];
        for (var x = 0; x < Width; x++)
            for (var y = 0; y < Height; y++)
            {
                // Rows 2 to 5 of each ten are open from x = 1 to 198. That makes 5 x 4 x 198 =
                // 3,960 open cells and leaves 6,040 solid ones.
                var inCorridor = x > 0 && x < Width - 1 && y % 10 is >= 2 and <= 5;
                solid[x, y] = !inCorridor;
            }
        return solid;
    }

    /// <summary>
    /// Puts 20 characters in each of the five corridors. For i = 45 the column is 5 and the integer
    /// division gives corridor 2, so the start is (50.5, 22.95). A box 1.8 high then has its bottom
    /// at 22.05, just above the floor at 21.5.
    /// </summary>
    private static Vector2 CharacterStart(int i) => new(3 + (i % 20) * 9.5f, (i / 20) * 10 + 2.95f);

    /// <summary>Seconds per engine frame of one fixed step; also times the ray casts and counts allocations.</summary>
    private static double EngineStep(TextWriter output, bool[,] solid, bool withLevel, out double raySeconds, out double bytesPerStep)
    {
        EngineLoop.Reset();
        Physics2D.ResetToDefaults();
        SceneManager.Register("PhysicsBench", _ =>
        {
            if (!withLevel) return;
            for (var x = 0; x < Width; x++)
                for (var y = 0; y < Height; y++)
                {
                    if (!solid[x, y]) continue;
                    var block = new SceneObject("Block");
                    block.Transform.Position = new Vector2(x, y);
                    block.AddComponent<BoxCollider2D>().MergeWithNeighbours = true;
                }
            var frictionless = new PhysicsMaterial2D(0f);
            for (var i = 0; i < Characters; i++)
            {
                var o = new SceneObject("Character");
                o.Transform.Position = CharacterStart(i);
                var rb = o.AddComponent<Rigidbody2D>();
                // Matches the factor 3 in the gravity of BareWorld; change both together.
                rb.GravityScale = 3f;
                // A sleeping body drops out of the simulation and would make the step look
                // cheaper, so sleep is disabled here and in BareWorld.
                rb.SleepingAllowed = false;
                rb.FreezeRotation = true;
                var box = o.AddComponent<BoxCollider2D>();
                box.Size = new Vector2(0.8f, 1.8f);
                box.SharedMaterial = frictionless;
                o.AddComponent<Runner>().Direction = i % 2 == 0 ? 1 : -1;
            }
        });
        SceneManager.LoadScene("PhysicsBench");
        WarmUp(() => EngineLoop.Step());
        // Looked up only after the warm-up, because LoadScene asks for a scene that takes over
        // during a later frame.
        var world = PhysicsWorld2D.Of(SceneManager.ActiveScene!);
        if (withLevel) output.WriteLine($"engine world: {world.ColliderCount} colliders, {world.BodyCount} bodies, {world.MergedShapeCount} merged outlines");

        // This counter covers the current thread only, so allocations made on other threads would
        // not show in the figure.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        EngineLoop.Step(Measured);
        watch.Stop();
        bytesPerStep = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Measured;

        var origins = RayOrigins(solid);
        var hits = 0;
        WarmUp(() =>
        {
            foreach (var o in origins) Physics2D.Raycast(new Vector2(o.X, o.Y), -Vector2.UnitY, 20f);
        });
        raySeconds = double.MaxValue;
        var rayBytes = 0.0;
        for (var pass = 0; pass < 5; pass++) // the best pass counts: the least disturbed by other work
        {
            // Reset for each pass, so the hits printed are those of the last pass, out of 1,000,
            // and not a sum over five.
            hits = 0;
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            var rays = Stopwatch.StartNew();
            foreach (var o in origins)
                if (Physics2D.Raycast(new Vector2(o.X, o.Y), -Vector2.UnitY, 20f)) hits++;
            raySeconds = Math.Min(raySeconds, rays.Elapsed.TotalSeconds);
            rayBytes = (GC.GetAllocatedBytesForCurrentThread() - allocated) / (double)Rays;
        }
        if (withLevel)
        {
            output.WriteLine($"engine rays hit: {hits} of {Rays}, {rayBytes:F0} bytes allocated per ray");
            // Comes after the step and ray timings because it adds an object and steps the scene
            // further; watch has already stopped, so the returned time is unaffected.
            Particles(output);
        }
        return watch.Elapsed.TotalSeconds / Measured;
    }

    /// <summary>Frame cost of a colliding particle system kept at 1 000 particles in the level's corridors.</summary>
    private static void Particles(TextWriter output)
    {
        var o = new SceneObject("Sparks");
        o.Transform.Position = new Vector2(100, 4);
        // At 2,000 particles a second living 1 to 2 seconds, about 3,000 would be alive without a
        // limit, so MaxParticles is what holds the count near 1,000. The position lies in the
        // lowest corridor, where there are surfaces to hit.
        var sparks = new ParticleSystem
        {
            PlayOnAwake = false,
            MaxParticles = 1000,
            RateOverTime = 2000,
            StartLifetime = new ParticleRange(1f, 2f),
            StartSpeed = new ParticleRange(2f, 8f),
            ShapeAngle = 360f,
            GravityModifier = 1f,
            Collides = true,
            Bounce = 0.4f,
        };
        o.AddComponent(sparks);
        sparks.Play();
        WarmUp(() => EngineLoop.Step());
        var before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        EngineLoop.Step(Measured);
        watch.Stop();
        var perFrame = watch.Elapsed.TotalSeconds * 1000 / Measured;
        output.WriteLine($"engine step with {sparks.ParticleCount} colliding particles: {perFrame:F4} ms " +
            $"({(GC.GetAllocatedBytesForCurrentThread() - before) / (double)Measured:F0} bytes allocated per step, the library's included)");
        SceneObject.Destroy(o);
        EngineLoop.Step();
    }

    /// <summary>The same level straight in the physics library: blocks as unit boxes or as one box per solid band.</summary>
    private static (double StepSeconds, double RaySeconds, double BytesPerStep) BareWorld(bool[,] solid, bool mergedBands, bool outlines = false)
    {
        var world = new World(new AVector2(0, -9.81f * 3f));
        // Outlines is tested first, so mergedBands has no effect when it is true.
        if (outlines)
        {
            var ground = world.CreateBody();
            // The final true closes the chain, joining the fourth corner back to the first.
            void Loop(float x0, float y0, float x1, float y1) => ground.CreateFixture(new nkast.Aether.Physics2D.Collision.Shapes.ChainShape(
                new nkast.Aether.Physics2D.Common.Vertices { new(x0, y0), new(x1, y0), new(x1, y1), new(x0, y1) }, true));
            // The half-cell offsets come from blocks being centred on whole coordinates: column 0
            // begins at -0.5 and column 199 ends at 199.5.
            Loop(-0.5f, -0.5f, Width - 0.5f, Height - 0.5f);
            // One loop per corridor; for k = 1 it spans x 0.5 to 198.5 and y 11.5 to 15.5. The x
            // values are passed right to left, which reverses the winding against the outer loop
            // and keeps the solid ground on the same side of the edges in both.
            for (var k = 0; k < Height / 10; k++) Loop(Width - 1.5f, k * 10 + 1.5f, 0.5f, k * 10 + 5.5f);
        }
        else if (mergedBands)
        {
            for (var y = 0; y < Height; y++)
            {
                var x = 0;
                while (x < Width)
                {
                    if (!solid[x, y]) { x++; continue; }
                    var start = x;
                    while (x < Width && solid[x, y]) x++;
                    // The run covers cells start to x - 1, so its centre is their mean. A full row
                    // gives (0 + 200 - 1) / 2 = 99.5 with width 200. Dividing by 2f keeps the
                    // half. Runs are merged along rows only, never across them.
                    var run = world.CreateBody(new AVector2((start + x - 1) / 2f, y));
                    run.CreateRectangle(x - start, 1f, 1f, AVector2.Zero);
                }
            }
        }
        else
        {
            for (var x = 0; x < Width; x++)
                for (var y = 0; y < Height; y++)
                    if (solid[x, y]) world.CreateBody(new AVector2(x, y)).CreateRectangle(1f, 1f, 1f, AVector2.Zero);
        }
        var characters = new Body[Characters];
        var directions = new float[Characters];
        for (var i = 0; i < Characters; i++)
        {
            var p = CharacterStart(i);
            var b = world.CreateBody(new AVector2(p.X, p.Y), 0f, BodyType.Dynamic);
            b.FixedRotation = true;
            b.SleepingAllowed = false;
            // Density is one over the area, 1 / 1.44, so each character has a mass of 1.
            b.CreateRectangle(0.8f, 1.8f, 1f / (0.8f * 1.8f), AVector2.Zero).Friction = 0f;
            characters[i] = b;
            directions[i] = i % 2 == 0 ? 1 : -1;
        }

        var steps = 0;
        void Step()
        {
            for (var i = 0; i < Characters; i++)
            {
                var b = characters[i];
                var v = b.LinearVelocity;
                // The first three steps skip this test, since a character starts with zero
                // velocity and would turn at once. After that, a speed below 2.5 means something
                // stopped it, because the line below asked for 5 on the step before.
                if (steps > 2 && MathF.Abs(v.X) < 0.5f * RunSpeed) directions[i] = -directions[i];
                // The vertical speed is passed through so that gravity and landing still act.
                b.LinearVelocity = new AVector2(directions[i] * RunSpeed, v.Y);
            }
            world.Step(Dt);
            steps++;
        }

        WarmUp(Step);
        var a0 = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < Measured; i++) Step();
        watch.Stop();
        var bytes = (GC.GetAllocatedBytesForCurrentThread() - a0) / (double)Measured;

        var origins = RayOrigins(solid);
        var closest = 1f;
        // Fixtures are not reported in order of distance. Returning the fraction shortens the ray
        // to that hit, so only nearer ones can follow and closest ends as the nearest; 0.1 means 2
        // units along a ray of 20.
        RayCastReportFixtureDelegate report = (_, _, _, fraction) => closest = fraction;
        var raySeconds = double.MaxValue;
        WarmUp(() =>
        {
            foreach (var o in origins) world.RayCast(report, o, o + new AVector2(0, -20f));
        });
        for (var pass = 0; pass < 5; pass++)
        {
            var rays = Stopwatch.StartNew();
            foreach (var o in origins)
            {
                closest = 1f;
                // The 20-unit length equals the maximum distance given to the engine's ray casts.
                world.RayCast(report, o, o + new AVector2(0, -20f));
            }
            raySeconds = Math.Min(raySeconds, rays.Elapsed.TotalSeconds);
        }
        return (watch.Elapsed.TotalSeconds / Measured, raySeconds, bytes);
    }

    /// <summary>Runs at the character speed and turns round at walls, as a patrolling enemy does.</summary>
    private sealed class Runner : Component
    {
        /// <summary>
        /// Holds the sign of travel, 1 or -1; EngineStep sets it right after adding the component,
        /// and FixedUpdate flips it.
        /// </summary>
        public float Direction = 1f;
        private Rigidbody2D body = null!;
        private int steps;

        /// <summary>
        /// Needs a Rigidbody2D on the same object, which EngineStep adds before the Runner;
        /// FixedUpdate relies on this lookup having run.
        /// </summary>
        protected override void Start() => body = GetComponent<Rigidbody2D>()!;

        protected override void FixedUpdate()
        {
            var v = body.Velocity;
            // Same rule as Step in BareWorld. The increment sits in the first operand, so it
            // happens on each call even when the speed test is skipped.
            if (steps++ > 2 && MathF.Abs(v.X) < 0.5f * RunSpeed) Direction = -Direction;
            body.Velocity = new Vector2(Direction * RunSpeed, v.Y);
        }
    }
}
