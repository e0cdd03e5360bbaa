using System.IO;
using System.Linq;
using System.Text;
using Xunit;
using Xunit.Abstractions;

namespace Skydrop.Game.Tests.Architecture;

/// <summary>
/// The game's folders use each other only downward, in the order docs/README.md gives: shared contracts and data at
/// the bottom, the run's state and registries above them, the features above those, the composition root and the
/// bot at the top. The uses that still point upward are listed here with why, so the list can only shrink.
/// </summary>
public sealed class FolderDependencyTests(ITestOutputHelper output)
{
    /// <summary>Lowest first: a folder may use only the folders before it.</summary>
    static readonly string[] Layering =
    [
        // shared contracts and data
        "Hits", "Clips", "Levels", "Prefs",
        // the run's state and the registries every subsystem calls
        "Run",
        // features
        "Effects", "City", "Cameras", "Characters", "Vehicles", "World", "Heroes", "Menu", "Services", "Hud",
        // the composition root, then the bot that reads everything
        "Scenes", "Autoplay",
    ];

    /// <summary>Uses that still point upward (each a loop), with why they are still there: none now, keep it so.</summary>
    static readonly Dictionary<string, string> StillUpward = new()
    {
    };

    /// <summary>The compiled game's uses, and its source files' usings where the sources are at hand.</summary>
    static FolderGraph Graph(bool withSources = true)
    {
        FolderGraph graph = FolderGraph.Read(typeof(GameController).Assembly.Location);
        if (withSources && GameSources() is { } dir) graph.AddSources(dir);
        return graph;
    }

    static string? GameSources()
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Skydrop.sln"))) return Path.Combine(d.FullName, "src", "Skydrop.Game");
        return null;
    }

    [Fact]
    public void The_reader_sees_the_known_uses()
    {
        // Uses that must show whatever the layering: a base type, an interface, a field's type, a call in a body.
        FolderGraph graph = Graph(withSources: false);
        List<string> edges = graph.EdgeNames().ToList();
        Assert.Contains("Scenes -> Run", edges);
        Assert.Contains("Characters -> Hits", edges);
        Assert.Contains("Autoplay -> Heroes", edges);
        Assert.Contains("Hits", graph.Folders);
        Assert.DoesNotContain("Hits -> Run", edges);
        Assert.NotNull(GameSources());
    }

    [Fact]
    public void Every_game_folder_has_its_place_in_the_layering()
    {
        FolderGraph graph = Graph();
        Assert.All(graph.Folders, f => Assert.Contains(f, Layering));
    }

    [Fact]
    public void Game_folders_use_each_other_only_downward()
    {
        FolderGraph graph = Graph();
        string described = graph.Describe();
        output.WriteLine(described);

        List<string> upward = graph.EdgeNames()
            .Where(e => Array.IndexOf(Layering, e.Split(" -> ")[1]) >= Array.IndexOf(Layering, e.Split(" -> ")[0]))
            .ToList();
        var report = new StringBuilder();
        foreach (string edge in upward.Where(e => !StillUpward.ContainsKey(e)))
        {
            string[] ends = edge.Split(" -> ");
            report.AppendLine($"new upward use {edge}:");
            foreach (var (pair, n) in graph.Edges[ends[0]][ends[1]]) report.AppendLine($"    {pair} x{n}");
        }
        foreach (string edge in StillUpward.Keys.Where(e => !upward.Contains(e)))
            report.AppendLine($"{edge} is gone: take it off the list of uses still pointing upward");
        Assert.True(report.Length == 0, report + "\n" + described);
    }

    [Fact]
    public void No_loops_between_game_folders_but_the_listed_ones()
    {
        // Without the listed upward uses the folders form no loop at all.
        FolderGraph graph = Graph();
        foreach (string edge in StillUpward.Keys)
        {
            string[] ends = edge.Split(" -> ");
            if (graph.Edges.TryGetValue(ends[0], out var targets)) targets.Remove(ends[1]);
        }
        Assert.True(graph.Cycles().Count == 0, graph.Describe());
    }
}
