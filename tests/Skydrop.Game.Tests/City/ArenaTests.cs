/*
 * Builds the boss plaza, the zombie district and a generated city on a headless host and probes
 * them mainly with physics rays, reading the tags of the colliders they hit. Each test installs
 * the vehicles, builds, runs two frames and calls Physics.SyncTransforms before the first ray, so
 * that the physics scene matches the transforms. The last test switches between two environments
 * to check that colliders and lighting follow the one that is shown.
 */
using System.Linq;
using Xunit;

namespace Skydrop.Game.Tests.City;

public sealed class ArenaTests
{
    /// <summary>
    /// Casts from 60 m above the point to 60 m below it and returns the tag of the first solid
    /// collider, or "nothing" on a miss. Triggers are ignored, so invisible zones can't hide the
    /// ground.
    /// </summary>
    static string Down(Vector3 at, out RaycastHit hit)
    {
        bool ok = Physics.Raycast(at + new Vector3(0f, 60f, 0f), Vector3.down, out hit, 120f, Physics.AllLayers, QueryTriggerInteraction.Ignore);
        return ok ? hit.collider!.gameObject.tag : "nothing";
    }

    [Fact]
    public void The_boss_plaza_is_walled_lit_and_its_spawn_ring_stands_on_open_ground()
    {
        using var host = new HeadlessHost(rethrowExceptions: true);
        CityVehicles.Install();
        Arena a = ArenaBuilder.BuildBossEnv();
        host.RunFrames(2);
        Physics.SyncTransforms();
        Assert.Equal("BossEnv", a.root.name);
        Assert.True(a.lighting.night);
        Assert.Equal(8, a.spawnPoints.Count);
        foreach (Vector3 p in a.spawnPoints)
        {
            // The tag shows that no roof or prop covers the spot, and the height that the ground
            // there is at 0 to two decimals.
            Assert.Equal("Road", Down(p, out RaycastHit hit));
            Assert.Equal(0f, hit.point.y, 2);
        }
        Assert.Equal("Road", Down(a.playerStart, out _));
        // The reset point hangs over the plaza, inside the walls.
        Assert.True(a.plan!.floor.Contains(a.resetPoint.position.x, a.resetPoint.position.z) && a.resetPoint.position.y > 20f);

        // Walls climb like buildings; nothing leaves the plaza sideways without meeting the boundary.
        for (int k = 0; k < 36; k++)
        {
            // Steps of 10 degrees make a full circle; k = 0 looks along +z and k = 9 along +x.
            float ang = k * 10f * Mathf.Deg2Rad;
            var dir = new Vector3(MathF.Sin(ang), 0f, MathF.Cos(ang));
            // RaycastAll returns all the hits along the ray, so something standing nearer can't
            // hide the wall behind it. The low ray looks for buildings, the one at 40 m for the
            // boundary above them.
            RaycastHit[] low = Physics.RaycastAll(new Vector3(0f, 3f, 0f), dir, 300f);
            Assert.Contains(low, h => h.collider!.gameObject.tag == "Building");
            RaycastHit[] high = Physics.RaycastAll(new Vector3(0f, 40f, 0f), dir, 300f);
            Assert.Contains(high, h => h.collider!.gameObject.tag == "WallColliders");
        }
        // Just 0.6 m past the floor's western edge, where the topmost surface is no longer road.
        Assert.Equal("Planner", Down(new Vector3(a.plan.floor.minX - 0.6f, 0f, 0f), out _));
    }

    [Fact]
    public void The_zombie_district_is_a_night_city_with_abandoned_cars_and_failing_lamps()
    {
        using var host = new HeadlessHost(rethrowExceptions: true);
        CityVehicles.Install();
        Arena z = ArenaBuilder.BuildZombieEnv();
        host.RunFrames(2);
        Physics.SyncTransforms();
        Assert.Equal("zombieModeEnv", z.root.name);
        Assert.NotNull(z.district);
        Assert.True(z.lighting.night);
        Assert.True(RenderSettings.fog);
        Assert.True(z.root.transform.Find("AbandonedCars")!.childCount > 3);
        Assert.Contains(z.district!.streetLights, l => l.GetComponent<LampFlicker>() != null);
        Assert.NotEmpty(z.spawnPoints);
        Assert.Equal("Road", Down(z.playerStart, out _));

        // A flickering lamp goes dark now and then.
        LampFlicker f = z.district.streetLights.Select(l => l.GetComponent<LampFlicker>()).First(x => x != null)!;
        // The lamp's dark moments come at times the test doesn't know, so it waits up to 10 s for
        // one and checks the glow before running another frame.
        Assert.True(host.RunUntil(() => !f.IsOn, 10f));
        Assert.False(f.transform.Find("Glow")!.gameObject.activeSelf);
    }

    [Fact]
    public void Only_the_shown_environment_has_colliders_and_sets_the_light()
    {
        using var host = new HeadlessHost(rethrowExceptions: true);
        CityVehicles.Install();
        BuiltCity city = CityGenerator.Build(CityPlanner.Plan(2, blocks: 3), "ZarnEnv", night: false);
        Arena boss = ArenaBuilder.BuildBossEnv();
        // As the gameplay scene does: everything hidden, then the mode's environment shown.
        boss.root.SetActive(false);
        // Switched off and on again so that the city is the last to be enabled and its light
        // settings replace those of the boss plaza, which was built after it.
        city.root.SetActive(false);
        city.root.SetActive(true);
        host.RunFrames(2);
        Physics.SyncTransforms();
        Assert.False(CityMaterials.Shared.night);
        // Over the city the boss plaza's walls are gone.
        RaycastHit[] hits = Physics.RaycastAll(new Vector3(0f, 3f, -20f), Vector3.forward, 80f);
        // Checked by ancestry instead of by tag, because the city has colliders of its own along
        // the same ray.
        Assert.DoesNotContain(hits, h => h.collider!.transform.IsChildOf(boss.root.transform));

        // The swap the other way shows that the shared materials and the sun follow each change,
        // not just the first.
        city.root.SetActive(false);
        boss.root.SetActive(true);
        host.RunFrames(2);
        Assert.True(CityMaterials.Shared.night);
        Assert.Same(boss.lighting.sun, RenderSettings.sun);
    }
}
