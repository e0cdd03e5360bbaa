/*
 * Steps the same layout in three worlds and compares their costs: one made of engine game objects,
 * and two RawWorld instances on Jitter, one per solve mode. BoxLayout, CapsuleStart, CrateStart
 * and WalkVelocity feed both builders, so a change to the layout reaches all three worlds. Run
 * warms everything up, times the steps in alternating blocks, then measures allocations and
 * queries on the engine world alone. The local step functions share one step counter, which sets
 * the walkers' heading.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Skydrop.Engine;
using EVector3 = Skydrop.Engine.Vector3;

namespace Skydrop.Bench;

/// <summary>
/// A city-like world stepped through the engine's physics layer and, side by side, the same world built straight
/// on the physics library: a ground, 400 static boxes, 150 rotation-locked capsules moved every step, 60 dynamic
/// boxes; plus 200 ray casts and 20 overlap spheres per step.
/// </summary>
public sealed class PhysicsBench : IBenchGroup
{
    public string Name => "physics";

    const float Dt = 0.02f;
    /// <summary>
    /// Both builders read these counts. Overlaps must not exceed Rays, because the overlap spheres
    /// take their centres from the first ray origins. BoxLayout puts 20 boxes in a row, so 400 fill
    /// a square of 20 rows.
    /// </summary>
    const int Capsules = 150, Boxes = 400, Crates = 60, Rays = 200, Overlaps = 20;

    public void Run(Action<string, double> report)
    {
        using var host = new HeadlessHost(rethrowExceptions: false);
        var ours = BuildOurs();
        // The bench steps this system itself, so a timed step holds no other frame work.
        PhysicsSystem system = host.Runtime.FindSystem<PhysicsSystem>()!;
        // the engine steps in the deterministic solve mode (docs/engine-core.md, "Determinism"): the raw world the
        // ratio compares with does too, and a third world in the library's regular mode prices the mode itself
        using var raw = new RawWorld(SolveMode.Deterministic);
        using var regular = new RawWorld(SolveMode.Regular);

        var rng = new System.Random(7);
        var origins = new EVector3[Rays];
        var dirs = new EVector3[Rays];
        for (int i = 0; i < Rays; i++)
        {
            // Origins spread over -150 to 150 on the ground plane, at heights from 1 to 21.
            origins[i] = new EVector3(rng.NextSingle() * 300f - 150f, 1f + rng.NextSingle() * 20f, rng.NextSingle() * 300f - 150f);
            // The vertical part lies between -0.3 and 0 before normalizing, so rays run level or
            // downward, never up.
            dirs[i] = new EVector3(rng.NextSingle() - 0.5f, -0.3f * rng.NextSingle(), rng.NextSingle() - 0.5f).normalized;
        }
        // One buffer serves all the overlap queries, so no result array is allocated per call.
        var found = new Collider[32];

        int step = 0;
        // Only this function advances the shared counter. The warm-up therefore calls the two raw
        // steps first, so that all three worlds see the same step number in each round.
        void OurStep()
        {
            MoveCapsules(ours.capsules, step);
            system.FixedStep(Dt);
            step++;
        }
        void RawStep()
        {
            raw.MoveCapsules(step);
            // Stepping stays on the calling thread, so the figure is the cost on one core.
            raw.world.Step(Dt, multiThread: false);
        }
        void RegularStep()
        {
            regular.MoveCapsules(step);
            regular.world.Step(Dt, multiThread: false);
        }
        void Queries()
        {
            for (int i = 0; i < Rays; i++) Skydrop.Engine.Physics.Raycast(origins[i], dirs[i], out _, 60f);
            for (int i = 0; i < Overlaps; i++) Skydrop.Engine.Physics.OverlapSphereNonAlloc(origins[i], 5f, found);
        }

        // warm up both (JIT, settling crates)
        for (int i = 0; i < 250; i++) { RawStep(); RegularStep(); OurStep(); Queries(); }

        // side by side, in alternating blocks
        var sw = new Stopwatch();
        // Ticks add up over 20 blocks of 25 steps, 500 steps per world, which is the 500 that the
        // reports divide by. Alternating the worlds spreads any drift in the machine's speed over
        // all three.
        double oursTicks = 0, rawTicks = 0, regularTicks = 0;
        for (int block = 0; block < 20; block++)
        {
            sw.Restart();
            for (int i = 0; i < 25; i++) OurStep();
            oursTicks += sw.ElapsedTicks;
            sw.Restart();
            for (int i = 0; i < 25; i++) RawStep();
            rawTicks += sw.ElapsedTicks;
            sw.Restart();
            for (int i = 0; i < 25; i++) RegularStep();
            regularTicks += sw.ElapsedTicks;
        }
        // Both sums cover 500 steps, so the units cancel: 1.2 would mean that the engine layer
        // takes 20 percent longer than the bare library.
        report("physics.step_ratio", oursTicks / rawTicks);
        report("physics.step_ms", oursTicks / Stopwatch.Frequency * 1000.0 / 500);
        report("physics.raw_step_ms", rawTicks / Stopwatch.Frequency * 1000.0 / 500);
        report("physics.raw_regular_step_ms", regularTicks / Stopwatch.Frequency * 1000.0 / 500);
        // Both worlds here are raw, so the ratio isolates the solve mode: above 1, the
        // deterministic mode is the slower.
        report("physics.deterministic_mode_ratio", rawTicks / regularTicks);

        // allocations over steady steps, queries included
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) { OurStep(); Queries(); }
        // Read before the report call, so that the callback's own allocations stay out.
        long after = GC.GetAllocatedBytesForCurrentThread();
        report("physics.alloc_bytes_per_step", (after - before) / 200.0);

        sw.Restart();
        // 50 passes over 200 rays make 10,000 casts. No step runs in between, so each pass meets
        // the same standing world.
        for (int r = 0; r < 50; r++)
            for (int i = 0; i < Rays; i++) Skydrop.Engine.Physics.Raycast(origins[i], dirs[i], out _, 60f);
        report("physics.raycast_us", sw.Elapsed.TotalMilliseconds * 1000.0 / (50 * Rays));

        sw.Restart();
        // 50 passes over 20 spheres make 1,000 queries, again against a world at rest between
        // steps.
        for (int r = 0; r < 50; r++)
            for (int i = 0; i < Overlaps; i++) Skydrop.Engine.Physics.OverlapSphereNonAlloc(origins[i], 5f, found);
        report("physics.overlap_us", sw.Elapsed.TotalMilliseconds * 1000.0 / (50 * Overlaps));
        report("physics.bodies", system.BodyCount);
        report("physics.contact_pairs", system.ContactPairCount);
    }

    sealed class CapsuleTouch : Behaviour
    {
        /// <summary>
        /// Having this component on each walker gives the engine a collision callback to deliver;
        /// the raw worlds have no counterpart, so that work counts towards the engine's side of the
        /// ratio.
        /// </summary>
        public int touches;
        public override void OnCollisionStay(Collision collision) => touches++;
    }

    static (List<Rigidbody> capsules, List<Rigidbody> crates) BuildOurs()
    {
        var ground = new GameObject("Ground");
        // The slab is 1 thick and centred at -0.5, which puts its top at height 0, where the
        // layout helpers expect the ground.
        ground.transform.position = new EVector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new EVector3(400, 1, 400);
        for (int i = 0; i < Boxes; i++)
        {
            BoxLayout(i, out EVector3 pos, out EVector3 size);
            var b = new GameObject("Building");
            b.transform.position = pos;
            b.AddComponent<BoxCollider>().size = size;
        }
        var capsules = new List<Rigidbody>();
        for (int i = 0; i < Capsules; i++)
        {
            var c = new GameObject("Walker");
            c.transform.position = CapsuleStart(i);
            var col = c.AddComponent<CapsuleCollider>();
            col.radius = 0.3f; col.height = 1.8f;
            Rigidbody rb = c.AddComponent<Rigidbody>();
            rb.mass = 70f;
            // Walkers stay upright while they are pushed about; RawWorld gets the same effect by
            // allowing linear motion only.
            rb.constraints = RigidbodyConstraints.FreezeRotation;
            c.AddComponent<CapsuleTouch>();
            capsules.Add(rb);
        }
        var crates = new List<Rigidbody>();
        for (int i = 0; i < Crates; i++)
        {
            var c = new GameObject("Crate");
            c.transform.position = CrateStart(i);
            c.AddComponent<BoxCollider>().size = new EVector3(1, 1, 1);
            Rigidbody rb = c.AddComponent<Rigidbody>();
            rb.mass = 20f;
            crates.Add(rb);
        }
        return (capsules, crates);
    }

    /// <summary>
    /// Sets the horizontal velocity outright before each step but keeps the vertical part, so
    /// gravity and contacts still decide how a walker rises or falls.
    /// </summary>
    static void MoveCapsules(List<Rigidbody> capsules, int step)
    {
        for (int i = 0; i < capsules.Count; i++)
        {
            Rigidbody rb = capsules[i];
            EVector3 v = rb.velocity;
            EVector3 walk = WalkVelocity(i, step);
            rb.velocity = new EVector3(walk.x, v.y, walk.z);
        }
    }

    /// <summary>
    /// The speed is a constant 1.5 and only the heading changes. Walker 0 at step 0 heads along x
    /// with (1.5, 0, 0). Neighbouring indices differ by 0.7 radians, and each step adds 0.01, so a
    /// full circle takes about 628 steps.
    /// </summary>
    static EVector3 WalkVelocity(int i, int step)
    {
        float a = i * 0.7f + step * 0.01f;
        return new EVector3(MathF.Cos(a) * 1.5f, 0, MathF.Sin(a) * 1.5f);
    }

    /// <summary>
    /// Box 45 falls in column 5, row 2. Its height is 10 + (1665 % 20) = 15, and its centre is
    /// (-67.5, 7.5, -112.5). Half the height as the centre's y stands each box on the ground. With
    /// a spacing of 15 and a width of 8, streets 7 wide remain.
    /// </summary>
    static void BoxLayout(int i, out EVector3 pos, out EVector3 size)
    {
        int gx = i % 20, gz = i / 20;
        float h = 10f + (i * 37 % 20);
        size = new EVector3(8, h, 8);
        pos = new EVector3(gx * 15f - 142.5f, h * 0.5f, gz * 15f - 142.5f);
    }

    // walkers and crates stand in the streets between the blocks
    static EVector3 CapsuleStart(int i) => new((i % 15) * 15f - 135f, 0.95f, (i / 15) * 15f - 142.5f + 7.5f);
    /// <summary>
    /// Ten columns of six crates. Each layer is 1.05 above the one below, leaving a gap of 0.05
    /// between unit crates: crate 23 is in column 3, layer 2, at height 2.6.
    /// </summary>
    static EVector3 CrateStart(int i) => new((i % 10) * 15f - 60f + 7.5f, 0.5f + (i / 10) * 1.05f, 7.5f);

    /// <summary>The same world built straight on the physics library.</summary>
    sealed class RawWorld : IDisposable
    {
        public readonly World world = new();
        /// <summary>
        /// Only the walkers are kept, since they alone are driven from outside; the world holds the
        /// other bodies.
        /// </summary>
        readonly List<RigidBody> capsules = new();

        public RawWorld(SolveMode mode)
        {
            world.SolveMode = mode;
            RigidBody ground = world.CreateRigidBody();
            ground.AddShape(new BoxShape(400, 1, 400));
            ground.Position = new JVector(0, -0.5f, 0);
            ground.MotionType = MotionType.Static;
            for (int i = 0; i < Boxes; i++)
            {
                BoxLayout(i, out EVector3 pos, out EVector3 size);
                RigidBody b = world.CreateRigidBody();
                b.AddShape(new BoxShape(size.x, size.y, size.z));
                b.Position = new JVector(pos.x, pos.y, pos.z);
                b.MotionType = MotionType.Static;
            }
            for (int i = 0; i < Capsules; i++)
            {
                RigidBody c = world.CreateRigidBody();
                // The library's length leaves out the round ends: 1.2 + 2 * 0.3 = 1.8, the full
                // height that the engine's collider is given. Change the two together.
                c.AddShape(new CapsuleShape(0.3f, 1.2f));
                EVector3 p = CapsuleStart(i);
                c.Position = new JVector(p.x, p.y, p.z);
                c.SetMassInertia(70f);
                c.AllowedMotion = MotionAxes.Linear;
                capsules.Add(c);
            }
            for (int i = 0; i < Crates; i++)
            {
                RigidBody c = world.CreateRigidBody();
                c.AddShape(new BoxShape(1));
                EVector3 p = CrateStart(i);
                c.Position = new JVector(p.x, p.y, p.z);
                c.SetMassInertia(20f);
            }
        }

        public void MoveCapsules(int step)
        {
            for (int i = 0; i < capsules.Count; i++)
            {
                RigidBody c = capsules[i];
                EVector3 walk = WalkVelocity(i, step);
                // Keeps the vertical velocity, as the engine-side version does, so the worlds get
                // the same drive.
                c.Velocity = new JVector(walk.x, c.Velocity.Y, walk.z);
            }
        }

        /// <summary>
        /// The instance owns its world, and the using declarations in Run release it.
        /// </summary>
        public void Dispose() => world.Dispose();
    }
}
