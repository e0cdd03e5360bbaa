using System.Diagnostics;
using System.IO;
using System.Threading.Tasks;
using Xunit;

namespace Skydrop.Game.Tests.Determinism;

/// <summary>
/// The contract behind replays and the seeded bot tests: a seeded headless run repeats exactly. Each case plays
/// the same busy stretch of a level three times, in processes of their own (a process's own state, such as its
/// random hash seed, is what one process cannot show), and the per-frame traces must match bit for bit. Before the
/// physics world solved in a repeatable order, runs of these stretches parted at frame 956 and again at 2909 (each
/// run from every other) in the arena, and at frames 91, 664 and 1220 in the city; runs can fall into the same family
/// at a parting, hence three of them.
/// </summary>
public sealed class SeededRunTests
{
    [Theory]
    // a zombie arena: a crowd of zombies pushing the hero and each other, the first place runs used to part
    [InlineData(3, 4, 3200)]
    // a mission in the city: traffic, people on the pavements, police
    [InlineData(1, 2, 1300)]
    public async Task The_same_seeded_level_repeats_bit_for_bit_in_other_processes(int mode, int level, int frames)
    {
        string job = $"{mode} {level} {frames}";
        string[][] runs = await Task.WhenAll(Task.Run(() => RunChild(job)), Task.Run(() => RunChild(job)), Task.Run(() => RunChild(job)));
        string[] a = runs[0];
        Assert.Equal(frames, a.Length);
        for (int r = 1; r < runs.Length; r++)
        {
            string[] b = runs[r];
            int n = Math.Min(a.Length, b.Length);
            for (int i = 0; i < n; i++)
                if (a[i] != b[i]) Assert.Fail($"run {r + 1} parted from run 1 at frame {i} of {frames}");
            Assert.Equal(a.Length, b.Length);
        }
    }

    [Fact]
    public void Two_hosts_one_after_another_in_one_process_repeat_the_same_run()
    {
        // nothing a run leaves behind (static caches, pools, counters) may steer the next one
        List<ulong> a = SeededRun.Trace(3, 4, 600), b = SeededRun.Trace(3, 4, 600);
        Assert.Equal(600, a.Count);
        Assert.Equal(a, b);
    }

    static string[] RunChild(string job)
    {
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h && File.Exists(h) ? h : "dotnet";
        var psi = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(typeof(SeededRun).Assembly.Location);
        psi.Environment[SeededRun.ChildVariable] = job;
        using var p = Process.Start(psi)!;
        Task<string> err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(TimeSpan.FromMinutes(3))) { p.Kill(); throw new Xunit.Sdk.XunitException("the child run never finished"); }
        if (p.ExitCode != 0) throw new Xunit.Sdk.XunitException($"the child run failed ({p.ExitCode}): {err.Result}");
        return output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }
}
