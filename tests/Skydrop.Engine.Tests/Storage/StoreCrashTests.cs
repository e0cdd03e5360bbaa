/*
 * Starts a second process that writes to the same store file as the test process, kills it, and
 * checks what the file holds afterwards. Writer launches this test assembly again with the store
 * path in its environment, which sends StoreChild into its write loop; each printed number means
 * that the three writes of that round have returned. Output handlers collect those numbers on
 * other threads, so the lists are shared under locks and the test polls Count. Tests call
 * WaitReady, then WaitFor, then KillAndLastAcknowledged.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Threading;
using Xunit;

namespace Skydrop.Engine.Tests.Storage;

/// <summary>A second copy of the program writing the same store, killed without warning (SIGKILL).</summary>
public sealed class StoreCrashTests : IDisposable
{
    readonly HeadlessHost host = new(rethrowExceptions: true);
    readonly string dir = Path.Combine(Path.GetTempPath(), "skydrop-crash-" + Guid.NewGuid().ToString("N"));
    string DbPath => Path.Combine(dir, "prefs.db");

    public StoreCrashTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        host.Dispose();
        // An IOException here leaves the folder behind instead of failing a test that has already
        // finished.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>The writer child: this test assembly started again with the store path in its environment.</summary>
    sealed class Writer : IDisposable
    {
        readonly Process process;
        readonly List<int> acknowledged = new();
        readonly ManualResetEventSlim ready = new();
        readonly System.Text.StringBuilder errors = new();

        public Writer(string dbPath)
        {
            // Prefers the dotnet host named in the environment when that file exists, otherwise
            // relies on the search path.
            string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h && File.Exists(h) ? h : "dotnet";
            var psi = new ProcessStartInfo(host)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add(typeof(StoreChild).Assembly.Location);
            // This variable alone turns the new process into a writer; without it RunIfChild
            // returns at once.
            psi.Environment[StoreChild.PathVariable] = dbPath;
            process = new Process { StartInfo = psi };
            // Handlers are attached before reading begins, so no early line is lost. Data is null
            // once the stream ends, and a line that is neither the ready line nor a number makes
            // the parse throw.
            process.OutputDataReceived += (_, e) =>
            {
                if (e.Data == null) return;
                if (e.Data == StoreChild.ReadyLine) { ready.Set(); return; }
                lock (acknowledged) acknowledged.Add(int.Parse(e.Data, System.Globalization.CultureInfo.InvariantCulture));
            };
            process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.AppendLine(e.Data); };
            process.Start();
            process.BeginOutputReadLine();
            // Standard error is read as well, because a full pipe would block the child.
            process.BeginErrorReadLine();
        }

        public void WaitReady()
        {
            if (!ready.Wait(TimeSpan.FromSeconds(30)))
                throw new Xunit.Sdk.XunitException("the writer never started: " + Errors);
        }

        public int Count { get { lock (acknowledged) return acknowledged.Count; } }
        public string Errors { get { lock (errors) return errors.ToString(); } }

        public void WaitFor(int count)
        {
            var sw = Stopwatch.StartNew();
            while (Count < count)
            {
                // A child that died would never reach the count, so its exit code and errors are
                // reported at once instead of after the timeout.
                if (process.HasExited) throw new Xunit.Sdk.XunitException($"the writer stopped early (code {process.ExitCode}): {Errors}");
                if (sw.Elapsed > TimeSpan.FromSeconds(30)) throw new Xunit.Sdk.XunitException($"the writer only acknowledged {Count} writes");
                Thread.Sleep(5);
            }
        }

        /// <summary>Kills with SIGKILL, then drains what was already printed; returns the last acknowledged value.</summary>
        public int KillAndLastAcknowledged()
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit(); // also waits until both output streams are drained
            lock (acknowledged)
            {
                // The child counts from 1 without gaps, so entry 0 must be 1, entry 1 must be 2
                // and so on. The last entry is read by index and throws on an empty list, so wait
                // for at least one write first.
                for (int i = 0; i < acknowledged.Count; i++) Assert.Equal(i + 1, acknowledged[i]);
                return acknowledged[^1];
            }
        }

        public void Dispose()
        {
            // A failed assertion can leave the child in its endless loop, so it is stopped here
            // too.
            if (!process.HasExited) { process.Kill(entireProcessTree: true); process.WaitForExit(); }
            process.Dispose();
            ready.Dispose();
        }
    }

    [Fact]
    public void Every_acknowledged_write_survives_the_writer_being_killed()
    {
        // Three rounds kill the writer at different moments of its write cycle.
        for (int round = 0; round < 3; round++)
        {
            int last;
            using (var writer = new Writer(DbPath))
            {
                writer.WaitReady();
                // The rounds wait for 200, 337 and 474 acknowledged writes.
                writer.WaitFor(200 + round * 137);
                last = writer.KillAndLastAcknowledged();
            }

            using KeyValueStore s = KeyValueStore.Open(DbPath);
            // A path here would mean the store had judged the file damaged and moved it away.
            Assert.Null(s.SetAsidePath);
            // the kill may land after a write and before its acknowledgement: one more is allowed, never one fewer
            int counter = s.GetInt("child.counter");
            Assert.InRange(counter, last, last + 1);
            // The counter is written before the text, so after 200 acknowledged writes a kill
            // between the two leaves counter 201 with "value 200". Each value is therefore checked
            // against the range separately.
            string text = s.GetString("child.text");
            Assert.True(text == "value " + last || text == "value " + (last + 1), $"text '{text}' after {last} acknowledged writes");
            Assert.InRange(s.GetFloat("child.half"), last * 0.5f, (last + 1) * 0.5f);
            s.DeleteAll();
        }
    }

    [Fact]
    public void A_second_copy_writing_at_the_same_time_keeps_the_file_consistent()
    {
        using KeyValueStore mine = KeyValueStore.Open(DbPath);
        using (var writer = new Writer(DbPath))
        {
            writer.WaitReady();
            int seenFromOther = 0;
            for (int i = 0; i < 400; i++)
            {
                mine.SetInt("parent." + i, i);
                mine.SetString("parent.last", "p" + i);
                int other = mine.GetInt("child.counter");
                // Equal values are fine, since the child may not have written between two reads.
                Assert.True(other >= seenFromOther, "the other copy's counter went backwards");
                seenFromOther = other;
            }
            // The 400 rounds may end before the child has written much, so this makes sure there
            // is something to see.
            writer.WaitFor(50);
            mine.SetInt("parent.done", 1); // a write always looks for the other copy's changes first
            Assert.True(mine.GetInt("child.counter") > 0, "this store never saw the other copy's writes");
            writer.KillAndLastAcknowledged();
            Assert.Equal("", writer.Errors);
        }

        using KeyValueStore after = KeyValueStore.Open(DbPath);
        Assert.Null(after.SetAsidePath);
        // The default of -1 tells a missing key from "parent.0", whose stored value is 0.
        for (int i = 0; i < 400; i++) Assert.Equal(i, after.GetInt("parent." + i, -1));
        Assert.Equal("p399", after.GetString("parent.last"));
        Assert.True(after.GetInt("child.counter") > 0);
    }
}
