using Xunit;

namespace Skydrop.Game.Tests.City;

/// <summary>The spawner's kept copies: made ahead, taken, put back; and the ones nothing has taken yet.</summary>
public sealed class TrafficPoolTests
{
    [Fact]
    public void Copies_made_ahead_are_ready_to_drive_and_an_untaken_one_starts_as_a_fresh_copy_would()
    {
        using var host = new HeadlessHost(rethrowExceptions: true);
        CityVehicles.Install();
        BuiltCity city = CityGenerator.Build(CityPlanner.Plan(8, blocks: 4), "ZarnEnv", night: false);
        var shelf = new GameObject("Entries");
        shelf.SetActive(false);
        GameObject car = VehicleTemplates.Build(VehicleKind.Sedan);
        car.transform.SetParent(shelf.transform, false);
        var pool = new TrafficPool();
        pool.Prewarm(new List<GameObject> { car }, 2);
        host.RunFrames(2);
        Assert.True(pool.Count >= 2);

        Vector3 at = new(city.plan.RoadCenter(1), 0.2f, city.plan.RoadCenter(1));
        // the driving model is there before the copy first runs; nothing of the copy has started
        GameObject first = pool.TakeUnused(car, at, Quaternion.identity)!;
        Assert.NotNull(first.GetComponent<VehicleControl>()!.Dynamics);
        AIVehicle ai = first.GetComponent<AIVehicle>()!;
        Assert.Null(ai.Runner);
        ai.vehicleStatus = AIVehicle.StatusEmptyEngineOn;
        ai.lane = -2;
        host.RunFrames(3);
        // parked before its Start, as a fresh copy is: no lane of its own, never kept again
        Assert.Null(ai.Runner);
        Assert.False(ai.CanBeReused);

        // one taken and put back is no longer unused; the others still are, until none is left
        int unused = 1;
        while (pool.TakeUnused(car, at + new Vector3(0f, 0f, 10f * unused), Quaternion.identity) is GameObject other)
        {
            Assert.NotSame(first, other);
            unused++;
        }
        pool.Put(car, first, reusable: true);
        Assert.Null(pool.TakeUnused(car, at, Quaternion.identity));
        Assert.Same(first, pool.Take(car, at, Quaternion.identity));
    }
}
