using System;
using System.Collections.Generic;
using Num = System.Numerics;

namespace Skydrop.Engine;

public enum ParticleSystemSimulationSpace { Local, World }
public enum ParticleSystemShapeType { Sphere, Hemisphere, Cone, Box, Point }

/// <summary>A number that is either constant or drawn between two values for each particle.</summary>
public struct ParticleRange
{
    public float min, max;
    public ParticleRange(float constant) { min = max = constant; }
    public ParticleRange(float min, float max) { this.min = min; this.max = max; }
    public static implicit operator ParticleRange(float constant) => new(constant);
    public readonly float constant => max;
    internal readonly float Sample(ref uint seed) => min == max ? min : min + (max - min) * ParticleSystem.NextFloat(ref seed);
}

/// <summary>A colour that is either constant or drawn between two colours for each particle.</summary>
public struct ParticleColor
{
    public Color a, b;
    public ParticleColor(Color constant) { a = b = constant; }
    public ParticleColor(Color a, Color b) { this.a = a; this.b = b; }
    public static implicit operator ParticleColor(Color constant) => new(constant);
    public readonly Color color => a;
    internal readonly Color Sample(ref uint seed) => a == b ? a : Color.Lerp(a, b, ParticleSystem.NextFloat(ref seed));
}

/// <summary>A number of particles emitted at once at a time into the cycle, optionally repeated.</summary>
public struct ParticleBurst
{
    public float time;
    public ParticleRange count;
    /// <summary>How many times it fires per cycle (at least 1).</summary>
    public int cycles;
    public float repeatInterval;
    public ParticleBurst(float time, float count, int cycles = 1, float repeatInterval = 0.01f)
    {
        this.time = time; this.count = count; this.cycles = cycles; this.repeatInterval = repeatInterval;
    }
}

/// <summary>One live particle.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float age;
    public float lifetime;
    public float startSize;
    public Color startColor;
    public float rotation;
    public readonly float normalizedAge => lifetime > 0 ? age / lifetime : 1f;
}

/// <summary>
/// Emits, moves and draws small camera-facing sprites: sparks, smoke, fire, dust. <see cref="Play"/> also plays
/// the systems below it; <see cref="Stop"/> ends emission and lets the live particles run out.
/// </summary>
public sealed class ParticleSystem : Component
{
    // ---- main ----
    public float duration = 5f;
    public bool loop = true;
    public bool playOnAwake = true;
    public float startDelay;
    public ParticleRange startLifetime = 5f;
    public ParticleRange startSpeed = 5f;
    public ParticleRange startSize = 1f;
    public ParticleRange startRotation = 0f;
    public ParticleColor startColor = Color.white;
    /// <summary>Multiplies the world's gravity (9.81 m/s² down).</summary>
    public float gravityModifier;
    /// <summary>Fraction of speed lost per second (air drag).</summary>
    public float drag;
    public ParticleSystemSimulationSpace simulationSpace = ParticleSystemSimulationSpace.Local;
    public int maxParticles = 1000;
    /// <summary>Scales everything the system does in time.</summary>
    public float simulationSpeed = 1f;

    // ---- emission ----
    public float rateOverTime = 10f;
    public readonly List<ParticleBurst> bursts = new();

    // ---- shape ----
    public ParticleSystemShapeType shape = ParticleSystemShapeType.Cone;
    public float shapeRadius = 1f;
    /// <summary>Half-angle of the cone in degrees.</summary>
    public float shapeAngle = 25f;
    public Vector3 shapeBoxSize = Vector3.one;

    // ---- over lifetime ----
    public bool useColorOverLifetime;
    public Color colorOverLifetimeStart = Color.white;
    public Color colorOverLifetimeEnd = Color.white;
    public bool useSizeOverLifetime;
    public float sizeOverLifetimeStart = 1f;
    public float sizeOverLifetimeEnd = 1f;

    // ---- collision ----
    /// <summary>Particles ray-cast their movement against colliders (triggers aside) and report hits as OnParticleCollision.</summary>
    public bool collision;
    public int collidesWith = LayerMask.Everything;
    /// <summary>Speed kept along the bounce (0 stops dead).</summary>
    public float bounce = 0.3f;
    /// <summary>Fraction of its lifetime a particle loses on a hit (1 kills it).</summary>
    public float lifetimeLoss = 1f;

    // ---- drawing ----
    /// <summary>What the sprites are drawn with; a soft white disc with alpha blending when unset.</summary>
    public Material? material;

    [NotCloned] Particle[] particles = Array.Empty<Particle>();
    [NotCloned] int count;
    [NotCloned] bool playing;
    [NotCloned] bool emitting;
    [NotCloned] float cycleTime;
    [NotCloned] float delayLeft;
    [NotCloned] float emitDebt;
    [NotCloned] int[] burstFired = Array.Empty<int>();
    [NotCloned] uint seed = 0x9E3779B9u;
    [NotCloned] internal int worldIndex = -1;
    [NotCloned] internal RenderWorld? world;
    [NotCloned] bool awoke;
    [NotCloned] bool autoPlayPending;
    static uint seedCounter = 12345;
    [NotCloned] internal Bounds worldBounds;
    [NotCloned] internal bool visible;

    static readonly Stack<List<ParticleSystem>> TreeLists = new();

    public bool isPlaying => playing;
    public bool isEmitting => playing && emitting;
    /// <summary>Not playing and no particles left.</summary>
    public bool isStopped => !playing && count == 0;
    public bool isPaused => false;
    public int particleCount => count;
    /// <summary>Seconds into the current cycle.</summary>
    public float time { get => cycleTime; set => cycleTime = Math.Max(0f, value); }
    /// <summary>Whether any camera saw the particles in the last rendered frame.</summary>
    public bool isVisible => visible;

    public override void Awake()
    {
        seed = seedCounter = seedCounter * 1664525u + 1013904223u;
        if (seed == 0) seed = 1;
    }

    public override void OnEnable()
    {
        RenderWorld.Require().Add(this);
        if (!awoke)
        {
            // decided at the next frame, so code that adds the system and then sets its fields is honoured
            awoke = true;
            autoPlayPending = true;
        }
    }

    public override void OnDisable() => world?.Remove(this);

    /// <summary>Starts (or resumes) emitting; with children, also every particle system below this object.</summary>
    public void Play(bool withChildren = true)
    {
        autoPlayPending = false;
        if (!withChildren) { PlaySelf(); return; }
        ForTree(s => s.PlaySelf());
    }

    /// <summary>Stops emitting; the live particles run out their lives (or vanish when <paramref name="clear"/> is set).</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        autoPlayPending = false;
        if (!withChildren) { StopSelf(clear); return; }
        if (clear) ForTree(s => s.StopSelf(true)); else ForTree(s => s.StopSelf(false));
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear(bool withChildren = true)
    {
        if (!withChildren) { count = 0; return; }
        ForTree(s => s.count = 0);
    }

    /// <summary>Emits <paramref name="n"/> particles at once, playing or not.</summary>
    public void Emit(int n)
    {
        Transform t = transform;
        for (int i = 0; i < n; i++) Spawn(t);
    }

    /// <summary>The live particles (up to <paramref name="into"/>'s length); returns how many were copied.</summary>
    public int GetParticles(Particle[] into)
    {
        int n = Math.Min(count, into.Length);
        Array.Copy(particles, into, n);
        return n;
    }

    internal ReadOnlySpan<Particle> Live => new(particles, 0, count);

    void ForTree(Action<ParticleSystem> act)
    {
        // a list of its own for each call in progress (the action may play systems that walk their trees too),
        // taken back afterwards: a trail played every step allocates nothing
        List<ParticleSystem> list = TreeLists.Count > 0 ? TreeLists.Pop() : new List<ParticleSystem>(8);
        gameObject.CollectInChildren(list, true);
        try
        {
            for (int i = 0; i < list.Count; i++) act(list[i]);
        }
        finally
        {
            list.Clear();
            TreeLists.Push(list);
        }
    }

    void PlaySelf()
    {
        autoPlayPending = false;
        if (playing && emitting) return;
        if (!playing)
        {
            cycleTime = 0f;
            delayLeft = startDelay;
            emitDebt = 0f;
            if (burstFired.Length != bursts.Count) burstFired = new int[bursts.Count];
            Array.Clear(burstFired);
        }
        playing = true;
        emitting = true;
    }

    void StopSelf(bool clear)
    {
        autoPlayPending = false;
        playing = false;
        emitting = false;
        if (clear) count = 0;
    }

    /// <summary>Advances the system by dt seconds of game time.</summary>
    internal void Step(float dt, float density, List<(ParticleSystem, GameObject)> hits)
    {
        if (destroyed || owner == null || !owner.activeInHierarchy) return;
        if (particles.Length == 0) particles = new Particle[ExpectedPeak()];
        if (autoPlayPending)
        {
            autoPlayPending = false;
            if (playOnAwake) PlaySelf();
        }
        dt *= simulationSpeed;
        if (dt <= 0f) return;
        Transform t = transform;

        if (playing && emitting)
        {
            if (delayLeft > 0f) { delayLeft -= dt; if (delayLeft > 0f) goto simulate; dt = -delayLeft; delayLeft = 0f; }
            float prev = cycleTime;
            cycleTime += dt;
            float dur = MathF.Max(0.0001f, duration);
            // continuous emission, thinned by the quality level
            emitDebt += MathF.Max(0f, rateOverTime) * density * dt;
            int n = (int)emitDebt;
            emitDebt -= n;
            for (int i = 0; i < n; i++) Spawn(t);
            FireBursts(prev, MathF.Min(cycleTime, dur), density, t);
            if (cycleTime >= dur)
            {
                if (loop)
                {
                    while (cycleTime >= dur) cycleTime -= dur;
                    if (burstFired.Length != bursts.Count) burstFired = new int[bursts.Count];
                    Array.Clear(burstFired);
                    FireBursts(-1e-6f, cycleTime, density, t);
                }
                else
                {
                    cycleTime = dur;
                    emitting = false;
                }
            }
        }
    simulate:
        Simulate(dt, t, hits);
        if (playing && !emitting && count == 0) playing = false;
    }

    /// <summary>
    /// How many particles this system has alive at most, from its settings at full density: what its emission
    /// rate keeps alive over the longest lifetime, plus every burst that can still be alive, within
    /// <see cref="maxParticles"/>. The buffer is made this size in the first step the system takes (as the level
    /// loads, for a hero's trails), so the first play does not grow it in doublings.
    /// </summary>
    internal int ExpectedPeak()
    {
        float life = MathF.Max(0.001f, startLifetime.max);
        float peak = MathF.Max(0f, rateOverTime) * life;
        // a looping cycle shorter than a lifetime fires its bursts again while the last ones still live
        float cyclesAlive = loop ? MathF.Ceiling(life / MathF.Max(0.0001f, duration)) : 1f;
        for (int b = 0; b < bursts.Count; b++)
        {
            ParticleBurst burst = bursts[b];
            float repeats = Math.Min(Math.Max(1, burst.cycles), 1f + MathF.Ceiling(life / MathF.Max(0.001f, burst.repeatInterval)));
            peak += MathF.Max(0f, burst.count.max) * repeats * cyclesAlive;
        }
        return (int)Math.Clamp(MathF.Ceiling(peak) + 1f, 1f, Math.Max(1, maxParticles));
    }

    void FireBursts(float from, float to, float density, Transform t)
    {
        if (bursts.Count == 0) return;
        if (burstFired.Length != bursts.Count) { Array.Resize(ref burstFired, bursts.Count); }
        for (int b = 0; b < bursts.Count; b++)
        {
            ParticleBurst burst = bursts[b];
            int cycles = Math.Max(1, burst.cycles);
            while (burstFired[b] < cycles)
            {
                float at = burst.time + burstFired[b] * MathF.Max(0.0001f, burst.repeatInterval);
                if (at > to) break;
                burstFired[b]++;
                if (at < from) continue;
                int n = (int)MathF.Round(burst.count.Sample(ref seed) * density);
                if (n == 0 && density > 0f && burst.count.max > 0f) n = 1;
                for (int i = 0; i < n; i++) Spawn(t);
            }
        }
    }

    void Spawn(Transform t)
    {
        int cap = Math.Max(1, maxParticles);
        if (count >= cap) return;
        if (particles.Length <= count) Array.Resize(ref particles, Math.Min(cap, Math.Max(16, particles.Length * 2)));
        Vector3 pos, dir;
        ShapePoint(out pos, out dir);
        if (simulationSpace == ParticleSystemSimulationSpace.World)
        {
            pos = t.TransformPoint(pos);
            dir = t.TransformDirection(dir);
        }
        ref Particle p = ref particles[count++];
        p.position = pos;
        p.velocity = dir * startSpeed.Sample(ref seed);
        p.age = 0f;
        p.lifetime = MathF.Max(0.001f, startLifetime.Sample(ref seed));
        p.startSize = startSize.Sample(ref seed);
        p.startColor = startColor.Sample(ref seed);
        p.rotation = startRotation.Sample(ref seed);
    }

    void ShapePoint(out Vector3 pos, out Vector3 dir)
    {
        switch (shape)
        {
            case ParticleSystemShapeType.Sphere:
            case ParticleSystemShapeType.Hemisphere:
                {
                    Vector3 d = RandomDirection();
                    if (shape == ParticleSystemShapeType.Hemisphere && d.z < 0) d.z = -d.z;
                    float r = shapeRadius * MathF.Cbrt(NextFloat(ref seed));
                    pos = d * r; dir = d;
                    return;
                }
            case ParticleSystemShapeType.Box:
                {
                    pos = new Vector3((NextFloat(ref seed) - 0.5f) * shapeBoxSize.x, (NextFloat(ref seed) - 0.5f) * shapeBoxSize.y, (NextFloat(ref seed) - 0.5f) * shapeBoxSize.z);
                    dir = Vector3.forward;
                    return;
                }
            case ParticleSystemShapeType.Point:
                pos = Vector3.zero; dir = RandomDirection();
                return;
            default:
                {
                    // cone opening along +Z: start on a disc of the radius, leave at up to the cone's angle
                    float a = NextFloat(ref seed) * MathF.PI * 2f;
                    float rr = MathF.Sqrt(NextFloat(ref seed));
                    float cx = MathF.Cos(a) * rr, cy = MathF.Sin(a) * rr;
                    pos = new Vector3(cx * shapeRadius, cy * shapeRadius, 0f);
                    float tan = MathF.Tan(Mathf.Clamp(shapeAngle, 0f, 89f) * Mathf.Deg2Rad);
                    dir = new Vector3(cx * tan, cy * tan, 1f).normalized;
                    return;
                }
        }
    }

    Vector3 RandomDirection()
    {
        float z = NextFloat(ref seed) * 2f - 1f;
        float a = NextFloat(ref seed) * MathF.PI * 2f;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    void Simulate(float dt, Transform t, List<(ParticleSystem, GameObject)> hits)
    {
        if (count == 0) { worldBounds = new Bounds(t.position, Vector3.zero); return; }
        Vector3 g = new Vector3(0f, -9.81f * gravityModifier, 0f);
        bool local = simulationSpace == ParticleSystemSimulationSpace.Local;
        if (local && gravityModifier != 0f) g = t.InverseTransformDirection(g);
        float keep = drag > 0f ? MathF.Max(0f, 1f - drag * dt) : 1f;
        RenderRaycast? cast = collision ? RenderHooks.Raycast ?? RenderPhysics.Raycast : null;
        Vector3 min = new(float.MaxValue, float.MaxValue, float.MaxValue), max = -min;
        float maxSize = 0f;
        int w = 0;
        for (int i = 0; i < count; i++)
        {
            Particle p = particles[i];
            p.age += dt;
            if (p.age >= p.lifetime) continue;
            p.velocity = (p.velocity + g * dt) * keep;
            Vector3 step = p.velocity * dt;
            if (cast != null && step.sqrMagnitude > 1e-10f)
            {
                Vector3 from = local ? t.TransformPoint(p.position) : p.position;
                Vector3 stepW = local ? t.TransformVector(step) : step;
                float len = stepW.magnitude;
                if (cast(from, stepW / len, len, collidesWith, out RenderRayHit hit))
                {
                    if (hit.gameObject != null) hits.Add((this, hit.gameObject));
                    p.age += lifetimeLoss * p.lifetime;
                    if (p.age >= p.lifetime) continue;
                    Vector3 vW = local ? t.TransformVector(p.velocity) : p.velocity;
                    vW = Vector3.Reflect(vW, hit.normal) * bounce;
                    Vector3 at = hit.point + hit.normal * 0.01f;
                    p.velocity = local ? t.InverseTransformVector(vW) : vW;
                    p.position = local ? t.InverseTransformPoint(at) : at;
                    step = Vector3.zero;
                }
            }
            p.position += step;
            particles[w++] = p;
            min = Vector3.Min(min, p.position); max = Vector3.Max(max, p.position);
            float s = p.startSize * (useSizeOverLifetime ? Mathf.LerpUnclamped(sizeOverLifetimeStart, sizeOverLifetimeEnd, p.age / p.lifetime) : 1f);
            if (s > maxSize) maxSize = s;
        }
        count = w;
        if (count == 0) { worldBounds = new Bounds(t.position, Vector3.zero); return; }
        var b = new Bounds();
        b.SetMinMax(min - Vector3.one * maxSize, max + Vector3.one * maxSize);
        worldBounds = local ? Renderer.TransformBounds(b, t.localToWorldMatrix) : b;
    }

    /// <summary>Size and colour of a particle now, after the over-lifetime changes.</summary>
    internal void Appearance(in Particle p, out float size, out Color color)
    {
        float u = p.lifetime > 0 ? p.age / p.lifetime : 1f;
        size = p.startSize * (useSizeOverLifetime ? Mathf.LerpUnclamped(sizeOverLifetimeStart, sizeOverLifetimeEnd, u) : 1f);
        color = useColorOverLifetime ? p.startColor * Color.Lerp(colorOverLifetimeStart, colorOverLifetimeEnd, u) : p.startColor;
    }

    internal Vector3 WorldPosition(in Particle p, in Num.Matrix4x4 localToWorld)
        => simulationSpace == ParticleSystemSimulationSpace.Local ? (Vector3)Num.Vector3.Transform(p.position, localToWorld) : p.position;

    internal static float NextFloat(ref uint s)
    {
        s ^= s << 13; s ^= s >> 17; s ^= s << 5;
        return (s >> 8) * (1f / 16777216f);
    }
}
