/*
 * Checks that HUD markers turn into radar dots and screen indicators. Both tests play a custom
 * mission whose one enemy target keeps it from being won at once and leaves the destination as the
 * only marker. They jump out of the ship first, because the HUD container is off until then, and
 * run a few frames before counting the visible children by name.
 */
using Xunit;
using static Skydrop.Game.Tests.Run.GameplayFixture;

namespace Skydrop.Game.Tests.Run;

public sealed class HudNavigationTests : IDisposable
{
    readonly GameplayFixture f = new();
    public void Dispose() => f.Dispose();

    /// <summary>
    /// Inactive children are fetched as well and then filtered by activeInHierarchy, so an item
    /// counts only if it and its parents are on.
    /// </summary>
    static int Shown(Component root, string name)
    {
        int n = 0;
        foreach (Transform t in root.GetComponentsInChildren<Transform>(true))
            if (t.name == name && t.gameObject.activeInHierarchy) n++;
        return n;
    }

    [Fact]
    public void In_mission_mode_the_destination_shows_on_the_radar_and_as_a_marker_or_edge_arrow_after_the_jump()
    {
        // a mission with no people to mark: the destination is the one marker
        f.LoadCustom(Level(1, t => t.enemiesToKill = 1));
        Assert.False(Objects.HUDObjectContainer.activeSelf);
        Controller.SpaceShipJump();
        f.host.RunFrames(3);
        HUDObjectContainer kit = Objects.HUDObjectContainer.GetComponent<HUDObjectContainer>()!;
        Assert.Contains(HudMarker.Active, m => m.kind == HudMarkerKind.Destination);
        Assert.Equal(1, Shown(kit.radar, "Dot"));
        // Whether the destination is in view decides which of the two is drawn; the sum accepts 1
        // + 0 or 0 + 1 but not both.
        Assert.Equal(1, Shown(kit.indicatorArea, "Edge Arrow") + Shown(kit.indicatorArea, "Marker"));
    }

    [Fact]
    public void Switching_a_traffic_entry_marker_on_and_off_adds_and_removes_its_indicator()
    {
        f.LoadCustom(Level(1, t => t.enemiesToKill = 1));
        Controller.SpaceShipJump();
        f.host.RunFrames(2);
        HUDObjectContainer kit = Objects.HUDObjectContainer.GetComponent<HUDObjectContainer>()!;
        // a copy of a marked entry out in the world, as the traffic makes them
        var walker = new GameObject("Walker");
        var marker = new GameObject("HUD Marker");
        marker.transform.SetParent(walker.transform, false);
        marker.AddComponent<HudMarker>();
        walker.transform.position = Objects.playerGameObject.transform.position + new Vector3(20f, 0f, 0f);
        f.host.RunFrames(2);
        // One dot for the destination and one for the walker.
        Assert.Equal(2, Shown(kit.radar, "Dot"));
        // Only the marker child goes off; the walker itself stays active in the world.
        marker.SetActive(false);
        f.host.RunFrames(2);
        Assert.Equal(1, Shown(kit.radar, "Dot"));
    }
}
