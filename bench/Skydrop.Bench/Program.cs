/*
 * Runs the benchmark groups chosen by the first command-line argument and prints each figure as a
 * name and a value. Main finds the groups by reflection, so a new IBenchGroup class in this
 * assembly is picked up without being listed anywhere.
 */
using System;
using System.Globalization;
using System.Linq;

namespace Skydrop.Bench;

/// <summary>A group of benchmark figures, run as `Skydrop.Bench GROUP`.</summary>
public interface IBenchGroup
{
    string Name { get; }
    /// <summary>Measures and reports each figure as (name, value).</summary>
    void Run(Action<string, double> report);
}

public static class Program
{
    public static int Main(string[] args)
    {
        // Each group needs a public parameterless constructor, and all are constructed even when
        // just one is to run.
        var groups = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBenchGroup).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .Select(t => (IBenchGroup)Activator.CreateInstance(t)!)
            .OrderBy(g => g.Name)
            .ToList();
        // A missing argument counts as a usage error and exits with 2, while asking for help
        // prints the same text and exits with 0.
        if (args.Length == 0 || args[0] is "-h" or "--help")
        {
            Console.WriteLine("usage: Skydrop.Bench GROUP   (groups: " + string.Join(", ", groups.Select(g => g.Name)) + ", all)");
            return args.Length == 0 ? 2 : 0;
        }
        var chosen = args[0] == "all" ? groups : groups.Where(g => g.Name == args[0]).ToList();
        if (chosen.Count == 0)
        {
            Console.Error.WriteLine($"unknown group '{args[0]}' (groups: {string.Join(", ", groups.Select(g => g.Name))})");
            return 2;
        }
        foreach (IBenchGroup g in chosen)
            g.Run((name, value) => Console.WriteLine($"{name} {value.ToString("G6", CultureInfo.InvariantCulture)}"));
        return 0;
    }
}
