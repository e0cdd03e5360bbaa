/*
 * Photographs a generated city by day and night, then a boss arena and a zombie arena, through one
 * camera that Shot moves from view to view. The steps share the scene and depend on their order:
 * the sky and lights stay as last set, and each environment is switched off before the next is
 * built so that it stays out of the later pictures. Only the saving of each file is asserted.
 */
using System.IO;
using Skydrop.Engine;
using Skydrop.Play.Tests.Animation;
using Xunit;

namespace Skydrop.Play.Tests.City;

/// <summary>Pictures of the environments from high up and from street level, by day and by night.</summary>
public sealed class CityScreenshotTests
{
    static string Artifacts => TestArtifacts.Folder("city");

    static void Shot(WindowHost host, Camera cam, Vector3 at, Vector3 euler, string name)
    {
        cam.transform.SetPositionAndRotation(at, Quaternion.Euler(euler));
        // Frames must run after the move, or the screenshot would still show the previous view.
        host.RunFrames(3);
        string path = Path.Combine(Artifacts, name + ".png");
        Assert.True(host.SaveScreenshot(path), $"could not save {path}");
    }

    [WindowFact]
    public void The_city_by_day_and_night_and_the_arenas()
    {
        using var host = TestWindow.Open("Skydrop city pictures");
        CityVehicles.Install();
        BuiltCity city = CityGenerator.Build(42);
        var camObj = new GameObject("Camera") { tag = Camera.MainCameraTag };
        var cam = camObj.AddComponent<Camera>();
        cam.farClipPlane = 1200f;
        RenderSettings.skybox = Skybox.CreateDay();
        // GetRange throws if the city offers fewer than 60 spawn points, so a smaller plan or
        // another seed can stop the test here.
        foreach (var spot in city.vehicleSpawnPoints.GetRange(0, 60))
        {
            // The lane number picks the kind, so vehicles on one lane match: lane 9 gives 9 % 7 =
            // 2, a bus.
            var kinds = new[] { VehicleKind.Sedan, VehicleKind.Taxi, VehicleKind.Bus, VehicleKind.Van, VehicleKind.Hatchback, VehicleKind.SportsCar, VehicleKind.Motorbike };
            var v = Component.Instantiate(VehicleTemplates.Of(kinds[spot.lane % kinds.Length]), spot.position, Quaternion.Euler(0f, spot.yaw, 0f));
            var ai = v.GetComponent<Skydrop.Game.Vehicles.AIVehicle>()!;
            ai.ways = city.ways; ai.lane = spot.lane; ai.along = city.ways.lanes[spot.lane].length * 0.5f;
        }
        float c = city.plan.RoadCenter(city.plan.blocksX / 2);
        // From 140 up, a 32 degree pitch meets the ground about 224 ahead, close to (c, c), so the
        // middle of the city fills the centre of the picture.
        Shot(host, cam, new Vector3(c, 140f, c - 220f), new Vector3(32f, 0f, 0f), "city-day-high");
        Shot(host, cam, new Vector3(c + 7f, 1.7f, c - 30f), new Vector3(-4f, 8f, 0f), "city-day-street");
        Vector3 pad = city.helipads[0].position;
        // The camera stands about 19.8 away diagonally and 9 up; yaw 45 and pitch 25 point it back
        // at the pad, so change offset and angles together.
        Shot(host, cam, pad + new Vector3(-14f, 9f, -14f), new Vector3(25f, 45f, 0f), "city-day-helipad");
        RenderSettings.skybox = Skybox.CreateNight();
        city.lighting.SetNight(true);
        // Same two views as by day, so the pictures can be compared pair by pair.
        Shot(host, cam, new Vector3(c, 140f, c - 220f), new Vector3(32f, 0f, 0f), "city-night-high");
        Shot(host, cam, new Vector3(c + 7f, 1.7f, c - 30f), new Vector3(-4f, 8f, 0f), "city-night-street");
        city.root.SetActive(false);

        Arena boss = ArenaBuilder.BuildBossEnv();
        boss.root.SetActive(false);
        boss.root.SetActive(true);
        Shot(host, cam, new Vector3(0f, 30f, -60f), new Vector3(25f, 0f, 0f), "boss-high");
        Shot(host, cam, new Vector3(5f, 1.7f, -35f), new Vector3(0f, 0f, 0f), "boss-street");
        boss.root.SetActive(false);
        Arena zombies = ArenaBuilder.BuildZombieEnv();
        zombies.root.SetActive(false);
        zombies.root.SetActive(true);
        Shot(host, cam, new Vector3(0f, 60f, -110f), new Vector3(28f, 0f, 0f), "zombie-high");
        Shot(host, cam, zombies.playerStart + new Vector3(0f, 1.6f, -20f), new Vector3(0f, 0f, 0f), "zombie-street");
    }
}
