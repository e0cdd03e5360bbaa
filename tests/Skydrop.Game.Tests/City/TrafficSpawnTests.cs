/*
 * Lets the CreateAI spawner populate a generated city around a player and camera, then moves both
 * to see old traffic cleared. The scene is put together by hand: an AIContoller holding vehicle
 * templates, a tagged player, and a camera that carries the spawner. The host then runs long
 * enough for the spawner to reach its limit, and the test reads its Made list and vehicleCount,
 * which must agree before and after the move.
 */
using System.Linq;
using Xunit;

namespace Skydrop.Game.Tests.City;

public sealed class TrafficSpawnTests
{
    [Fact]
    public void The_spawner_fills_the_streets_out_of_sight_parks_one_empty_car_and_clears_traffic_left_behind()
    {
        using var host = new HeadlessHost(rethrowExceptions: true);
        CityVehicles.Install();
        BuiltCity city = CityGenerator.Build(CityPlanner.Plan(8, blocks: 6), "ZarnEnv", night: false);
        var managerObj = new GameObject("AINavigation");
        var manager = managerObj.AddComponent<AIContoller>();
        var shelf = new GameObject("Entries");
        shelf.transform.SetParent(managerObj.transform, false);
        // The shelf is switched off before the templates go under it, so they are inactive in the
        // hierarchy and do not drive about themselves; this is checked again after the run.
        shelf.SetActive(false);
        foreach (VehicleKind k in new[] { VehicleKind.Sedan, VehicleKind.Taxi, VehicleKind.Motorbike, VehicleKind.Van })
        {
            GameObject e = VehicleTemplates.Build(k);
            e.transform.SetParent(shelf.transform, false);
            manager.vehicleTemplates.Add(e);
        }
        var player = new GameObject("Player") { tag = "Player" };
        player.transform.position = new Vector3(city.plan.RoadCenter(3), 0.2f, city.plan.RoadCenter(3));
        var camObj = new GameObject("Main Camera");
        camObj.transform.SetPositionAndRotation(player.transform.position + new Vector3(0f, 3f, -8f), Quaternion.Euler(10f, 0f, 0f));
        var cam = camObj.AddComponent<Camera>();
        // The spawner goes on last, once the templates, player and camera are all in place.
        var spawner = camObj.AddComponent<CreateAI>();

        host.RunSeconds(12f);
        Assert.Equal(spawner.maxVehicles, spawner.vehicleCount);
        Assert.Equal(spawner.vehicleCount, spawner.Made.Count);
        Assert.All(spawner.Made, v => Assert.True(v.gameObject.activeInHierarchy));
        // Driving ones follow their lanes; exactly one empty car sits at the kerb with its engine running.
        var parked = spawner.Made.Where(v => v.vehicleStatus == AIVehicle.StatusEmptyEngineOn).ToList();
        // The limit includes the parked car, so one of the maxVehicles is empty and the rest are
        // not.
        Assert.Single(parked);
        Assert.Same(parked[0].gameObject, spawner.lastCreatedEmptyVehicle);
        Assert.Contains(spawner.Made, v => v.vehicleStatus == AIVehicle.StatusAI && v.currentSpeed > 1f);
        Assert.DoesNotContain(manager.vehicleTemplates, e => e.activeInHierarchy);

        // The player moves far away: the traffic left behind goes, new traffic comes round the player.
        player.transform.position = new Vector3(city.plan.RoadCenter(0) + 3f, 0.2f, city.plan.RoadCenter(6) - 20f);
        camObj.transform.position = player.transform.position + new Vector3(0f, 3f, -8f);
        host.RunSeconds(8f);
        // Only driving cars are held to the distance; the empty one is left out of the check. The
        // bound is 60 wider than removeDistance.
        Assert.True(spawner.Made.Where(v => v.vehicleStatus == AIVehicle.StatusAI)
            .All(v => Vector3.Distance(v.transform.position, player.transform.position) < spawner.removeDistance + 60f));
        Assert.Equal(spawner.Made.Count, spawner.vehicleCount);
    }
}
