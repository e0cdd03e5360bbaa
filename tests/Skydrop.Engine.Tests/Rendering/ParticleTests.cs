/*
 * Checks a particle system's playback, emission counts, collision reports, buffer size and
 * allocations by running it on a headless host. Most tests build a system with Burst, whose count
 * is exact because it emits no steady rate, then advance the host and read particleCount and
 * isPlaying. The collision tests put a Catcher on each object that may be told of a hit, once with
 * a ray cast hook and once with real colliders. Quality level and hook are static, so the
 * constructor sets the level after the host is built, and disposing the host ends the hook's use.
 */
using System.Collections.Generic;
using Xunit;

namespace Skydrop.Engine.Tests.Rendering;

public sealed class ParticleTests : System.IDisposable
{
    readonly HeadlessHost host = new(rethrowExceptions: true);
    public ParticleTests() => QualitySettings.SetQualityLevel(2);
    // the ray cast hook belongs to the host's run; the next host starts at the top quality level
    public void Dispose() => host.Dispose();

    /// <summary>
    /// With the rate at zero, the particles come from the burst at time 0 alone, and play on awake
    /// is off so the test decides when that is. For a looping system the 1 s duration is also the
    /// time between bursts.
    /// </summary>
    static ParticleSystem Burst(string name, int count, bool loop = false, float lifetime = 0.5f)
    {
        var ps = new GameObject(name).AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        ps.loop = loop;
        ps.duration = 1f;
        ps.rateOverTime = 0f;
        ps.startLifetime = lifetime;
        ps.bursts.Add(new ParticleBurst(0f, count));
        return ps;
    }

    [Fact]
    public void A_one_shot_burst_plays_runs_out_and_stops()
    {
        ParticleSystem ps = Burst("burst", 30);
        host.RunFrames(3);
        Assert.False(ps.isPlaying);
        Assert.Equal(0, ps.particleCount);
        ps.Play();
        host.RunFrames(1);
        Assert.True(ps.isPlaying);
        Assert.Equal(30, ps.particleCount);
        // 0.6 s is past the 0.5 s lifetime but inside the 1 s duration, so the particles are gone
        // while the system still plays. The next 0.6 s takes it past the duration.
        host.RunSeconds(0.6f);
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isPlaying, "still inside its duration");
        host.RunSeconds(0.6f);
        Assert.False(ps.isPlaying);
        Assert.True(ps.isStopped);
    }

    [Fact]
    public void Looping_emits_again_each_cycle_until_stopped_and_clear_empties_it()
    {
        // A lifetime of 5 s outlasts the 3.05 s the test runs, so no particle dies and the count
        // tells how many bursts there were.
        ParticleSystem ps = Burst("loop", 10, loop: true, lifetime: 5f);
        ps.Play();
        host.RunSeconds(2.05f);
        Assert.Equal(30, ps.particleCount); // bursts at 0, 1 and 2 s
        // Stop ends emission but leaves living particles alone. Had it gone on, the burst at 3 s
        // would have made 40.
        ps.Stop();
        host.RunSeconds(1f);
        Assert.Equal(30, ps.particleCount);
        Assert.False(ps.isPlaying);
        ps.Clear();
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void Rate_is_thinned_by_quality_and_children_play_with_the_parent()
    {
        var parent = new GameObject("fx").AddComponent<ParticleSystem>();
        parent.playOnAwake = false;
        parent.rateOverTime = 100f;
        parent.startLifetime = 10f;
        var childObj = new GameObject("smoke");
        childObj.transform.SetParent(parent.transform, false);
        var child = childObj.AddComponent<ParticleSystem>();
        child.playOnAwake = false;
        child.rateOverTime = 100f;
        child.startLifetime = 10f;
        // Only the parent is told to play, stop and clear; the child must follow each time.
        parent.Play();
        host.RunSeconds(1f);
        Assert.True(child.isPlaying);
        // 100 per second for 1 s, with none dying in their 10 s life, gives about 100; the range
        // leaves room for where the frame steps fall.
        Assert.InRange(parent.particleCount, 95, 101);
        parent.Stop();
        Assert.False(child.isPlaying);
        parent.Clear();
        Assert.Equal(0, child.particleCount);

        QualitySettings.SetQualityLevel(0);
        parent.Play(withChildren: false);
        host.RunSeconds(1f);
        Assert.False(child.isPlaying);
        // At level 0 the same rate over the same second yields about a third as many.
        Assert.InRange(parent.particleCount, 30, 40);
    }

    [Fact]
    public void Play_on_awake_starts_with_the_next_frame_unless_told_otherwise()
    {
        var auto = new GameObject("auto").AddComponent<ParticleSystem>();
        var off = new GameObject("off").AddComponent<ParticleSystem>();
        off.playOnAwake = false;
        var stopped = new GameObject("stopped").AddComponent<ParticleSystem>();
        // Stopping before the first frame must cancel the start that playOnAwake would bring.
        stopped.Stop();
        host.RunFrames(1);
        Assert.True(auto.isPlaying);
        Assert.False(off.isPlaying);
        Assert.False(stopped.isPlaying);
    }

    /// <summary>
    /// Keeps one entry per call, so the list's length is the number of reports. On the wall the
    /// entries are the emitter, on the emitter they are the wall.
    /// </summary>
    sealed class Catcher : Behaviour
    {
        public readonly List<GameObject> hits = new();
        public override void OnParticleCollision(GameObject other) => hits.Add(other);
    }

    [Fact]
    public void Collisions_are_reported_to_the_hit_object_and_the_emitter()
    {
        var wall = new GameObject("wall");
        Catcher wallCatch = wall.AddComponent<Catcher>();
        ParticleSystem ps = Burst("hose", 5, lifetime: 3f);
        ps.shape = ParticleSystemShapeType.Point;
        ps.startSpeed = 10f;
        ps.simulationSpace = ParticleSystemSimulationSpace.World;
        Catcher emitterCatch = ps.gameObject.AddComponent<Catcher>();
        // a wall everywhere 2.05 m from the emitter (not on a frame's step boundary)
        RenderHooks.Raycast = (Vector3 o, Vector3 d, float max, int mask, out RenderRayHit hit) =>
        {
            // The emitter sits at the origin and particles fly straight out, so a magnitude is the
            // distance travelled. Only the step that crosses 2.05 m reports a hit, which gives one
            // hit per particle.
            float start = o.magnitude, end = (o + d * max).magnitude;
            hit = default;
            if (start < 2.05f && end >= 2.05f)
            {
                hit = new RenderRayHit { point = d * 2.05f, normal = -d, gameObject = wall };
                return true;
            }
            return false;
        };
        // The hook is already set, so the empty list shows that the flag alone keeps the particles
        // from colliding. At 10 m/s they pass 2.05 m after about 0.2 s.
        ps.collision = false;
        ps.Play();
        host.RunSeconds(0.5f);
        Assert.Empty(wallCatch.hits);
        // The first five live for 3 s and would spoil the final count of zero. The system is also
        // still inside its duration, so it is stopped to let Play begin again with the burst.
        ps.Clear();
        ps.collision = true;
        ps.Stop();
        ps.Play();
        host.RunSeconds(0.5f);
        Assert.Equal(5, wallCatch.hits.Count);
        Assert.All(wallCatch.hits, g => Assert.Same(ps.gameObject, g));
        Assert.Equal(5, emitterCatch.hits.Count);
        Assert.All(emitterCatch.hits, g => Assert.Same(wall, g));
        // Their 3 s lifetime is far from over, so it is the collision that removed them.
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void Collisions_go_through_the_physics_world_when_no_hook_is_set()
    {
        var wall = new GameObject("wall");
        wall.transform.position = new Vector3(0, 0, 3);
        wall.AddComponent<BoxCollider>().size = new Vector3(10, 10, 0.5f);
        Catcher wallCatch = wall.AddComponent<Catcher>();
        var ghost = new GameObject("ghost zone");
        ghost.transform.position = new Vector3(0, 0, 1.5f);
        // The trigger fills z 1.25 to 1.75, across the path to the wall's face at 2.75, so the
        // particles pass through it first and must neither stop nor report there.
        var trigger = ghost.AddComponent<BoxCollider>();
        trigger.size = new Vector3(10, 10, 0.5f);
        trigger.isTrigger = true;
        Catcher ghostCatch = ghost.AddComponent<Catcher>();
        ParticleSystem ps = Burst("jet", 8, lifetime: 3f);
        ps.shape = ParticleSystemShapeType.Cone; // along +Z, toward the wall
        ps.shapeAngle = 5f;
        ps.shapeRadius = 0.1f;
        ps.startSpeed = 10f;
        ps.collision = true;
        host.RunFrames(2);
        ps.Play();
        host.RunSeconds(0.6f);
        Assert.Equal(8, wallCatch.hits.Count);
        Assert.Empty(ghostCatch.hits);
        Assert.Equal(0, ps.particleCount);
    }

    /// <summary>
    /// The first three expected values are the peak plus one: 60 × 0.45 = 27 gives 28, one burst of
    /// 40 gives 41, and 2 s / 0.5 s = 4 live bursts of 10 give 41. The last would be 2500 but for
    /// the cap.
    /// </summary>
    [Theory]
    [InlineData(60f, 0.45f, 0, false, 28)]    // a trail: rate over the longest life
    [InlineData(0f, 1.2f, 40, false, 41)]     // one burst
    [InlineData(0f, 2f, 10, true, 41)]        // a burst every 0.5 s cycle while the last ones live
    [InlineData(500f, 5f, 0, false, 100)]     // held to maxParticles
    public void The_buffer_is_made_for_the_most_particles_alive_at_once(float rate, float life, int burst, bool loop, int expected)
    {
        var ps = new GameObject("peak").AddComponent<ParticleSystem>();
        ps.rateOverTime = rate;
        ps.startLifetime = life;
        ps.loop = loop;
        ps.duration = loop ? 0.5f : 5f;
        ps.maxParticles = 100;
        if (burst > 0) ps.bursts.Add(new ParticleBurst(0f, burst));
        Assert.Equal(expected, ps.ExpectedPeak());
    }

    [Fact]
    public void A_trail_that_starts_in_play_makes_no_garbage_as_it_fills()
    {
        var ps = new GameObject("trail").AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        ps.rateOverTime = 60f;
        ps.startLifetime = new ParticleRange(0.35f, 0.45f);
        // its first step (as its level loads) makes the buffer
        host.RunFrames(2);
        ps.Play();
        // Counting starts after Play, so only the frames are measured. The counter covers this
        // thread alone, but it includes whatever else the host allocates on it in those frames.
        long before = System.GC.GetAllocatedBytesForCurrentThread();
        host.RunSeconds(1f);
        Assert.Equal(0, System.GC.GetAllocatedBytesForCurrentThread() - before);
        // 60 per second living 0.35 to 0.45 s means 21 to 27 alive at once, with a little margin.
        Assert.InRange(ps.particleCount, 18, 28);
    }
}
