using System.Runtime.CompilerServices;
using Skydrop.Game.Autoplay;

namespace Skydrop.Game.Tests.Determinism;

/// <summary>
/// A seeded run of one level with the campaign bot at the controls, traced frame by frame: each frame's line is
/// a hash of the random draws so far, the scene, and every body's position, velocity and rotation and every
/// agent's position and wanted velocity, bit for bit. Two runs of the same level give the same lines exactly when
/// the run repeats.
/// </summary>
static class SeededRun
{
    /// <summary>Set in a child's environment: "mode level frames"; the child prints one hash a line and exits.</summary>
    public const string ChildVariable = "SKYDROP_SEEDED_RUN";

    public static List<ulong> Trace(int mode, int level, int frames, Action<ulong>? each = null)
    {
        using var host = new HeadlessHost(rethrowExceptions: true);
        GameSetup.RegisterAll();
        host.ExpectError("Wave Finished");
        for (int env = 1; env <= 3; env++) PlayerPrefs.SetInt(PlayerPrefsHandler.CompositeKey(PlayerPrefsHandler.PP_unlockedLevelWRTEnv, env), 10);
        var bot = new AutoplayBot(new[] { new CampaignGoal(mode, level, false) });
        host.Runtime.Input.Source = new AutopilotInput(bot);
        host.LoadScene(MenuScene.Name);
        var hashes = new List<ulong>(frames);
        for (int i = 0; i < frames && !bot.Finished; i++)
        {
            host.RunFrames(1);
            ulong h = FrameHash();
            hashes.Add(h);
            each?.Invoke(h);
        }
        return hashes;
    }

    static ulong FrameHash()
    {
        ulong h = 14695981039346656037UL;
        Mix(ref h, Skydrop.Engine.Random.Draws);
        foreach (char c in SceneManager.GetActiveScene().name) Mix(ref h, c);
        foreach (Rigidbody rb in Component.FindAll<Rigidbody>())
        {
            Transform t = rb.transform;
            Mix(ref h, t.position); Mix(ref h, rb.velocity); Mix(ref h, rb.angularVelocity);
            Quaternion q = t.rotation;
            Mix(ref h, q.x); Mix(ref h, q.y); Mix(ref h, q.z); Mix(ref h, q.w);
        }
        foreach (NavMeshAgent a in Component.FindAll<NavMeshAgent>())
        {
            Mix(ref h, a.transform.position); Mix(ref h, a.desiredVelocity);
        }
        return h;
    }

    static void Mix(ref ulong h, Vector3 v) { Mix(ref h, v.x); Mix(ref h, v.y); Mix(ref h, v.z); }
    static void Mix(ref ulong h, float f) => Mix(ref h, BitConverter.SingleToInt32Bits(f));
    static void Mix(ref ulong h, long v) { h ^= (ulong)v; h *= 1099511628211UL; }

#pragma warning disable CA2255 // the test assembly is also the child program; this is its entry
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RunIfChild()
    {
        string? job = Environment.GetEnvironmentVariable(ChildVariable);
        if (string.IsNullOrEmpty(job)) return;
        int code = 0;
        try
        {
            string[] p = job.Split(' ');
            var inv = System.Globalization.CultureInfo.InvariantCulture;
            // one line a frame, written as it goes, so a run that parts can be compared before it ends
            Trace(int.Parse(p[0], inv), int.Parse(p[1], inv), int.Parse(p[2], inv), h => Console.Out.Write(h.ToString("x16", inv) + "\n"));
        }
        catch (Exception ex)
        {
            Console.Error.WriteLine("child failed: " + ex);
            code = 3;
        }
        Console.Out.Flush();
        Environment.Exit(code);
    }
}
