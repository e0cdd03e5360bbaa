using System;
using System.Collections.Generic;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Threading;

namespace Skydrop.Engine;

/// <summary>
/// Compiles the game's, the engine's and the physics library's methods on a background thread while the first
/// screens show, so the first level does not compile them on the game's thread as it meets them. Without it the
/// first second of the first level spent 150–250 ms compiling (the physics step, the character motor, the
/// walkers, the HUD), in bursts of up to 40 ms in one frame. Open generic methods and methods of open generic
/// types are left to the runtime (they need their type arguments); so are methods without a body.
/// </summary>
public static class CodeWarmup
{
    static int started;
    static volatile bool finished;
    static int prepared;
    static double elapsedMs;

    /// <summary>Whether the warm-up has run through every method.</summary>
    public static bool Finished => finished;
    /// <summary>Methods compiled ahead so far.</summary>
    public static int MethodsPrepared => Volatile.Read(ref prepared);
    /// <summary>How long the warm-up took, once <see cref="Finished"/>.</summary>
    public static double ElapsedMs => elapsedMs;

    /// <summary>
    /// Starts the warm-up once per process (later calls do nothing): the engine's assembly, the physics
    /// library's and the ones given.
    /// </summary>
    public static void Start(params Assembly[] more)
    {
        if (Interlocked.Exchange(ref started, 1) != 0) return;
        var assemblies = new List<Assembly> { typeof(CodeWarmup).Assembly, typeof(Jitter2.World).Assembly };
        foreach (Assembly a in more) if (!assemblies.Contains(a)) assemblies.Add(a);
        var thread = new Thread(() => Run(assemblies)) { IsBackground = true, Name = "code warm-up", Priority = ThreadPriority.BelowNormal };
        thread.Start();
    }

    static void Run(List<Assembly> assemblies)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        try
        {
            foreach (Assembly a in assemblies)
                foreach (Type t in TypesOf(a))
                {
                    if (t.ContainsGenericParameters) continue;
                    foreach (MethodInfo m in t.GetMethods(All)) Prepare(m);
                    foreach (ConstructorInfo c in t.GetConstructors(All)) Prepare(c);
                }
        }
        catch (Exception ex)
        {
            // a warm-up that stops early only leaves the rest to be compiled on first use
            Log.Debug($"Code warm-up stopped: {ex.GetType().Name}: {ex.Message}");
        }
        elapsedMs = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        finished = true;
        Log.Debug($"Code warm-up: {MethodsPrepared} methods in {elapsedMs:0} ms");
    }

    static Type[] TypesOf(Assembly a)
    {
        try { return a.GetTypes(); }
        catch (ReflectionTypeLoadException ex)
        {
            var found = new List<Type>();
            foreach (Type? t in ex.Types) if (t != null) found.Add(t);
            return found.ToArray();
        }
    }

    static void Prepare(MethodBase m)
    {
        if (m.IsAbstract || m.ContainsGenericParameters) return;
        if ((m.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) return;
        if ((m.Attributes & MethodAttributes.PinvokeImpl) != 0) return;
        try
        {
            RuntimeHelpers.PrepareMethod(m.MethodHandle);
            Interlocked.Increment(ref prepared);
        }
        catch (Exception)
        {
            // some methods cannot be compiled ahead (a missing dependency, a special stub): the runtime compiles
            // them on first use as before
        }
    }
}
