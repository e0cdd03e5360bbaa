using System.Linq;
using Xunit;
using static Skydrop.Game.Tests.Run.GameplayFixture;

namespace Skydrop.Game.Tests.Run;

/// <summary>Two gameplay runs one after the other in one process: the second sees nothing the first one made.</summary>
public sealed class SecondRunTests
{
    /// <summary>What a mission run records in the design's registries and the run's caches.</summary>
    static object?[] Recorded() =>
    [
        GameController.Instance, GameControl.Instance, GameUI.Instance, UiObjectsContainer.Instance,
        GameObjectsContainer.Instance, GameStateHandler.Instance, AIContoller.Current, AssetTable.Shared,
        WreckTemplates.Car,
    ];

    static void PlayMission(GameplayFixture f)
    {
        f.Load(1);
        Controller.SpaceShipJump();
        f.host.RunFrames(3);
    }

    [Fact]
    public void A_second_run_starts_without_the_first_runs_registries_markers_traffic_or_templates()
    {
        object?[] first;
        List<HudMarker> firstMarkers;
        using (var f = new GameplayFixture())
        {
            PlayMission(f);
            first = Recorded();
            Assert.All(first, Assert.NotNull);
            firstMarkers = HudMarker.Active.ToList();
            Assert.NotEmpty(firstMarkers);
        }

        using var g = new GameplayFixture();
        // before its scene loads, nothing of the first run answers
        Assert.Null(GameController.Instance);
        Assert.Null(GameControl.Instance);
        Assert.Null(GameUI.Instance);
        Assert.Null(UiObjectsContainer.Instance);
        Assert.Null(GameObjectsContainer.Instance);
        Assert.Null(GameStateHandler.Instance);
        Assert.Null(AIContoller.Current);
        Assert.Empty(HudMarker.Active);

        PlayMission(g);
        // the traffic controller is looked for at most once a second, and it was asked for above
        g.host.RunUntil(() => AIContoller.Current != null, 2f);
        object?[] second = Recorded();
        for (int i = 0; i < first.Length; i++)
        {
            Assert.True(second[i] != null, $"the second run recorded no {first[i]!.GetType().Name}");
            Assert.NotSame(first[i], second[i]);
        }
        Assert.NotEmpty(HudMarker.Active);
        Assert.DoesNotContain(HudMarker.Active, firstMarkers.Contains);
    }
}
