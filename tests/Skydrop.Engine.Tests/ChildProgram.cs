/*
 * Lets the test assembly act as its own helper process. On the test side, a handle starts the same
 * assembly under dotnet and passes a mode and an argument in environment variables. On the child
 * side, a module initializer reads them, does the one job named and ends the process itself.
 * Results travel back as lines on standard output and failures on standard error, while closing
 * standard input tells a waiting child to let go of what it holds.
 */
using System;
using System.Diagnostics;
using System.IO;
using System.Runtime.CompilerServices;
using System.Text;
using System.Threading;

namespace Skydrop.Engine.Tests;

/// <summary>
/// A second program for tests that need another process: started as `dotnet Skydrop.Engine.Tests.dll` with
/// <see cref="ModeVariable"/> set, the test assembly does one job (open the sound device, hold a store's write
/// lock, hold a data folder) instead of nothing. It prints <see cref="ReadyLine"/> once the job is under way,
/// and exits when its standard input closes.
/// </summary>
static class ChildProgram
{
    public const string ModeVariable = "SKYDROP_TEST_CHILD";
    public const string ArgumentVariable = "SKYDROP_TEST_CHILD_ARG";
    public const string ReadyLine = "ready";

#pragma warning disable CA2255 // the test assembly is also the child program; this is its entry
    /// <summary>
    /// The runtime calls this before other code in the assembly's module is used, in normal test
    /// runs too, so without a mode it must return at once and leave no trace.
    /// </summary>
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RunIfChild()
    {
        string? mode = Environment.GetEnvironmentVariable(ModeVariable);
        if (string.IsNullOrEmpty(mode)) return;
        string arg = Environment.GetEnvironmentVariable(ArgumentVariable) ?? "";
        int code = 0;
        try
        {
            switch (mode)
            {
                case "audio":
                    {
                        var device = new RaylibAudioDevice();
                        bool opened = device.Open();
                        Console.Out.WriteLine("opened " + opened);
                        device.Close();
                        break;
                    }
                case "hold-write-lock":
                    {
                        // Pooling is off so that disposing the connection really closes the
                        // database file instead of parking it, still open, in a pool.
                        using var c = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + arg + ";Pooling=False");
                        c.Open();
                        // IMMEDIATE takes the write lock now. A plain BEGIN waits for the first
                        // write, so the child would report ready while holding nothing. The
                        // transaction is never committed; closing the connection rolls it back.
                        using (var begin = c.CreateCommand()) { begin.CommandText = "BEGIN IMMEDIATE"; begin.ExecuteNonQuery(); }
                        Ready();
                        Console.In.ReadToEnd();
                        break;
                    }
                case "hold-data-folder":
                    {
                        using DataFolderLock? held = DataFolderLock.TryTake(arg, out string? why);
                        // A refusal is an expected result, not a failure: the reason is printed,
                        // nothing is waited for and the exit code stays 0, so the parent must read
                        // the first line to tell the two apart.
                        Console.Out.WriteLine(held != null ? ReadyLine : "refused " + why);
                        Console.Out.Flush();
                        if (held != null) Console.In.ReadToEnd();
                        break;
                    }
                case "open-store":
                    {
                        var lines = new System.Collections.Generic.List<string>();
                        Log.WriteToStandardError = false;
                        // The listener is added before the store opens so that messages logged
                        // during opening are caught; they are printed after the summary, which
                        // therefore stays the first line.
                        Log.AddListener((_, l) => lines.Add(l));
                        using KeyValueStore store = KeyValueStore.Open(arg);
                        Console.Out.WriteLine($"readonly={store.IsReadOnly} problem={store.FirstSaveProblem} coins={store.GetInt("Coins")}");
                        foreach (string l in lines) Console.Out.WriteLine(l);
                        break;
                    }
                default: throw new InvalidOperationException("unknown child mode " + mode);
            }
        }
        catch (Exception ex)
        {
            Console.Error.WriteLine("child failed: " + ex);
            // A failed job gives exit code 3 and its exception text on standard error, so the
            // parent can tell it from a job that finished with 0.
            code = 3;
        }
        Console.Out.Flush();
        // Exits here so that the assembly's usual entry point does not go on to run. The using
        // blocks above have already been left, so locks and connections are released by then.
        Environment.Exit(code);
    }

    static void Ready()
    {
        Console.Out.WriteLine(ReadyLine);
        Console.Out.Flush();
    }

    /// <summary>A running child; disposing it closes its standard input and waits for it to end.</summary>
    public sealed class Handle : IDisposable
    {
        readonly Process process;
        /// <summary>
        /// Filled by the process's reader callbacks and read by the test thread, so each builder is
        /// also the lock that guards it.
        /// </summary>
        readonly StringBuilder output = new(), errors = new();
        /// <summary>
        /// Stays set after the first line, so later calls to FirstLine return without waiting.
        /// </summary>
        readonly ManualResetEventSlim firstLine = new();

        public Handle(string mode, string argument = "")
        {
            // Prefers the host named by the environment if that file exists, otherwise leaves
            // "dotnet" to be found on the path.
            string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h && File.Exists(h) ? h : "dotnet";
            var psi = new ProcessStartInfo(host)
            {
                RedirectStandardInput = true,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add(typeof(ChildProgram).Assembly.Location);
            psi.Environment[ModeVariable] = mode;
            psi.Environment[ArgumentVariable] = argument;
            process = new Process { StartInfo = psi };
            process.OutputDataReceived += (_, e) =>
            {
                // Null marks the end of the stream, not a line, so a child that ends silently does
                // not count as having spoken.
                if (e.Data == null) return;
                lock (output) output.AppendLine(e.Data);
                firstLine.Set();
            };
            process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.AppendLine(e.Data); };
            process.Start();
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        public string Output { get { lock (output) return output.ToString(); } }
        public string Errors { get { lock (errors) return errors.ToString(); } }

        /// <summary>Waits for the child's first line and returns it.</summary>
        public string FirstLine()
        {
            if (!firstLine.Wait(TimeSpan.FromSeconds(30)))
                throw new Xunit.Sdk.XunitException("the child never said anything: " + Errors);
            // AppendLine ends lines with the platform's newline, so a carriage return may be left
            // after the split.
            return Output.Split('\n')[0].TrimEnd('\r');
        }

        /// <summary>Waits for the child to end; its exit code.</summary>
        public int WaitForExit()
        {
            if (!process.WaitForExit(30_000)) { process.Kill(entireProcessTree: true); throw new Xunit.Sdk.XunitException("the child did not end"); }
            // The timed wait can return before the output callbacks have finished; this one also
            // waits for them, so Output and Errors are complete afterwards.
            process.WaitForExit();
            return process.ExitCode;
        }

        public void Dispose()
        {
            // End of input is what ends the child's ReadToEnd. If the child has already gone,
            // closing the pipe may fail, which does not matter here.
            try { process.StandardInput.Close(); } catch (IOException) { }
            if (!process.WaitForExit(10_000)) process.Kill(entireProcessTree: true);
            process.WaitForExit();
            process.Dispose();
        }
    }
}
