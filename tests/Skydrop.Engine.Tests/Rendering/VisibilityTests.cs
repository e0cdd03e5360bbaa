/*
 * Checks which renderers a frame marks as visible: a test places unit cubes and cameras, runs a
 * frame on a host that needs no window, then reads isVisible. That answer joins the views of the
 * enabled cameras, so a test switches one off to learn what the other sees. A change to a camera,
 * layer or position shows only after another RunFrames, while bounds and the list of added
 * renderers are read without one. Quality level and detail scale are static, so they are put back
 * for later tests.
 */
using Xunit;

namespace Skydrop.Engine.Tests.Rendering;

public sealed class VisibilityTests : System.IDisposable
{
    readonly HeadlessHost host = new(rethrowExceptions: true);
    public void Dispose() { QualitySettings.SetQualityLevel(2); host.Dispose(); }

    /// <summary>
    /// The cube is one unit wide and centred on the given point, so its near face lies half a unit
    /// closer to a camera than the position says.
    /// </summary>
    static MeshRenderer Box(string name, Vector3 at, int layer = 0)
    {
        GameObject go = Primitives.CreateObject(PrimitiveType.Cube, name);
        go.transform.position = at;
        go.layer = layer;
        return go.GetComponent<MeshRenderer>()!;
    }

    static Camera Cam(string name, Vector3 at, float yaw)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.transform.rotation = Quaternion.Euler(0, yaw, 0);
        return go.AddComponent<Camera>();
    }

    [Fact]
    public void Seen_by_any_of_two_cameras_and_by_neither_when_outside_both()
    {
        Camera north = Cam("north", Vector3.zero, 0f);   // looks along +Z
        Camera south = Cam("south", Vector3.zero, 180f); // looks along −Z
        MeshRenderer ahead = Box("ahead", new Vector3(0, 0, 20));
        MeshRenderer behind = Box("behind", new Vector3(0, 0, -20));
        // Only half a unit forward for 200 sideways, so it lies almost at right angles to both
        // cameras' view axes and outside both views.
        MeshRenderer aside = Box("aside", new Vector3(200, 0, 0.5f));
        MeshRenderer farAway = Box("far", new Vector3(0, 0, 5000));
        host.RunFrames(1);
        Assert.True(ahead.isVisible);
        Assert.True(behind.isVisible);
        Assert.False(aside.isVisible);
        Assert.False(farAway.isVisible);

        // With the south camera off, the box at z = −20 has nobody facing it, while the one at z =
        // 20 still has the north camera.
        south.enabled = false;
        host.RunFrames(1);
        Assert.True(ahead.isVisible);
        Assert.False(behind.isVisible);

        south.enabled = true;
        // Clears bit 8 alone, so the north camera skips layer 8; the south camera still draws that
        // layer but faces away from the box.
        north.cullingMask = ~(1 << 8);
        ahead.gameObject.layer = 8;
        host.RunFrames(1);
        Assert.False(ahead.isVisible, "the only camera facing it does not draw its layer");

        north.cullingMask = LayerMask.Everything;
        ahead.enabled = false;
        host.RunFrames(1);
        Assert.False(ahead.isVisible, "a switched-off renderer is never visible");

        ahead.enabled = true;
        ahead.transform.position = new Vector3(0, 0, -30); // moved behind the north camera, in front of the south one
        north.gameObject.SetActive(true);
        // Here the whole object goes inactive while its Camera component stays enabled; that too
        // must take the camera out of the count.
        south.gameObject.SetActive(false);
        host.RunFrames(1);
        Assert.False(ahead.isVisible);
    }

    [Theory]
    [InlineData(0, 100f, true)]
    [InlineData(0, 200f, false)]
    [InlineData(2, 200f, true)]
    [InlineData(2, 400f, false)]
    public void Draw_distance_follows_the_quality_level(int level, float distance, bool seen)
    {
        QualitySettings.SetQualityLevel(level);
        Camera c = Cam("c", Vector3.zero, 0f);
        // Set beyond the tested distances, so the quality level's own draw distance decides and
        // not the camera's far plane.
        c.farClipPlane = 1000f;
        MeshRenderer r = Box("r", new Vector3(0, 0, distance));
        host.RunFrames(1);
        Assert.Equal(seen, r.isVisible);
    }

    /// <summary>
    /// A renderer's reach is multiplied by the detail scale: 90 × 1 falls short of 120, 90 × 2 =
    /// 180 covers it. A reach of 0 or a scale of 0 means no cut of its own.
    /// </summary>
    [Theory]
    // distance to the box's near face, the renderer's own reach, the scale, seen from the street / from the map above
    [InlineData(60f, 90f, 1f, true, true)]
    [InlineData(120f, 90f, 1f, false, true)]
    [InlineData(120f, 0f, 1f, true, true)]
    [InlineData(120f, 90f, 0f, true, true)]
    [InlineData(120f, 90f, 2f, true, true)]
    [InlineData(400f, 500f, 1f, false, true)]
    // a view 30 m up reaches twice as far: 120 m in, 250 m out
    [InlineData(120f, 90f, 1f, true, true, 30f)]
    [InlineData(250f, 90f, 1f, false, true, 30f)]
    public void A_renderers_own_reach_cuts_it_from_perspective_views_only(float distance, float reach, float scale, bool seenFromStreet, bool seenFromAbove, float height = 0f)
    {
        float saved = RenderQuality.DetailDistanceScale;
        try
        {
            RenderQuality.DetailDistanceScale = scale;
            Camera street = Cam("street", new Vector3(0, height, 0), 0f);
            street.farClipPlane = 1000f;
            // The extra half unit puts the near face, not the centre, at the distance given in the
            // row.
            MeshRenderer r = Box("detail", new Vector3(0, height, distance + 0.5f));
            r.maxDrawDistance = reach;
            host.RunFrames(1);
            // past the quality's draw distance (320 m) nothing shows, whatever its own reach
            Assert.Equal(seenFromStreet, r.isVisible);

            // Only the map camera is left to answer. It hangs 150 up, farther than the reach of
            // 90, so seeing the box proves that an orthographic view ignores the reach.
            street.enabled = false;
            Camera map = Cam("map", new Vector3(0, 150f, distance), 0f);
            map.transform.rotation = Quaternion.Euler(90f, 0f, 0f);
            map.orthographic = true;
            map.orthographicSize = 20f;
            map.farClipPlane = 300f;
            host.RunFrames(1);
            Assert.Equal(seenFromAbove, r.isVisible);
        }
        finally { RenderQuality.DetailDistanceScale = saved; }
    }

    [Fact]
    public void Bounds_follow_the_transform_and_the_mesh()
    {
        MeshRenderer r = Box("r", new Vector3(10, 0, 0));
        Assert.Equal(new Vector3(10, 0, 0), r.bounds.center);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), r.bounds.extents);
        // Turned by 45°, the world-aligned box must hold the corners: 0.5 × (cos 45° + sin 45°) ≈
        // 0.707, which is √0.5. No frame runs between the change and the read.
        r.transform.rotation = Quaternion.Euler(0, 45, 0);
        Assert.Equal(System.MathF.Sqrt(0.5f), r.bounds.extents.x, 3);
        r.GetComponent<MeshFilter>()!.sharedMesh = Primitives.Box(4, 2, 2);
        r.transform.rotation = Quaternion.identity;
        Assert.Equal(2f, r.bounds.extents.x, 4);
    }

    [Fact]
    public void Particles_are_visible_only_where_a_camera_sees_them()
    {
        Cam("c", Vector3.zero, 0f);
        var a = new GameObject("a") { }.AddComponent<ParticleSystem>();
        a.transform.position = new Vector3(0, 0, 15);
        var b = new GameObject("b").AddComponent<ParticleSystem>();
        b.transform.position = new Vector3(0, 0, -15);
        host.RunFrames(10);
        // Both systems must hold live particles first; otherwise the one behind the camera could
        // count as unseen merely for being empty.
        Assert.True(a.particleCount > 0 && b.particleCount > 0);
        Assert.True(a.isVisible);
        Assert.False(b.isVisible);
    }

    /// <summary>
    /// The struct is passed by ref, and its list must be set before use. Names are appended in the
    /// order of the visits, which the test relies on to check the order.
    /// </summary>
    struct Names : IRendererVisitor
    {
        public System.Collections.Generic.List<string> seen;
        public readonly void Visit(Renderer r) => seen.Add(r.name);
    }

    [Fact]
    public void The_drawing_is_handed_every_renderer_once_then_only_those_switched_on_since()
    {
        MeshRenderer a = Box("a", Vector3.zero);
        host.RunFrames(1);
        RenderWorld world = RenderWorld.Current!;
        var names = new Names { seen = new() };
        world.TakeAddedRenderers(ref names);
        Assert.Contains("a", names.seen);

        names.seen.Clear();
        // Taking the list also empties it, so a second call with no change in between hands over
        // nothing.
        world.TakeAddedRenderers(ref names);
        Assert.Empty(names.seen);

        MeshRenderer b = Box("b", Vector3.one);
        MeshRenderer c = Box("c", Vector3.one * 2f);
        c.gameObject.SetActive(false);
        a.gameObject.SetActive(false);
        a.gameObject.SetActive(true);
        world.TakeAddedRenderers(ref names);
        // b came, c came and went again, a went and came back
        Assert.Equal(new[] { "b", "a" }, names.seen);
        _ = b;
    }
}
