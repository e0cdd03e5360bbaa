/*
 * Checks that a camera's conversions between world, viewport and screen space undo one another,
 * that the screen's axes run the right way, and which camera counts as the main one. Every test
 * builds its cameras inside the headless host held by the fixture; xUnit makes a new fixture for
 * each case, so each gets its own host and disposes it afterwards. The round trip takes its setups
 * from a table and its camera from a shared helper, while the other tests rely on the defaults of
 * a new camera.
 */
using Xunit;

namespace Skydrop.Engine.Tests.Rendering;

public sealed class CameraTests : System.IDisposable
{
    readonly HeadlessHost host = new(rethrowExceptions: true);
    public void Dispose() => host.Dispose();

    static void Near(Vector3 e, Vector3 a, float tol = 1e-3f) => Assert.True((e - a).magnitude < tol, $"expected {e}, got {a}");

    /// <summary>
    /// Both the orthographic size and the field of view are set, so one helper serves either
    /// projection. The camera stands off the origin and turned, so a conversion that skipped its
    /// transform would fail.
    /// </summary>
    Camera MakeCamera(bool ortho, Rect rect, float yaw, float pitch, RenderTexture? target = null)
    {
        var go = new GameObject("cam");
        var c = go.AddComponent<Camera>();
        c.orthographic = ortho;
        c.orthographicSize = 7f;
        c.fieldOfView = 50f;
        c.rect = rect;
        c.targetTexture = target;
        go.transform.position = new Vector3(3f, 4f, -5f);
        go.transform.rotation = Quaternion.Euler(pitch, yaw, 0f);
        return c;
    }

    public static TheoryData<bool, float, float, float, float, bool> Setups => new()
    {
        // ortho, rect x, rect y, rect w, rect h, render texture
        { false, 0f, 0f, 1f, 1f, false },
        { false, 0.5f, 0.25f, 0.5f, 0.5f, false },
        { true, 0f, 0f, 1f, 1f, false },
        { true, 0.1f, 0.6f, 0.3f, 0.3f, false },
        { false, 0f, 0f, 1f, 1f, true },
    };

    [Theory]
    [MemberData(nameof(Setups))]
    public void World_viewport_and_screen_points_round_trip(bool ortho, float rx, float ry, float rw, float rh, bool rt)
    {
        Camera cam = MakeCamera(ortho, new Rect(rx, ry, rw, rh), 30f, 20f, rt ? new RenderTexture(256, 128) : null);
        // These are in the camera's own space, so z is the depth in front of it; TransformPoint
        // below carries them into the world.
        var points = new[] { new Vector3(3f, 2f, 10f), new Vector3(-2f, 1f, 4f), new Vector3(8f, -3f, 30f) };
        foreach (Vector3 p0 in points)
        {
            Vector3 p = cam.transform.TransformPoint(p0 - new Vector3(0, 0, 0)); // in front of the camera
            Vector3 vp = cam.WorldToViewportPoint(p);
            Near(p, cam.ViewportToWorldPoint(vp));
            Vector3 sp = cam.WorldToScreenPoint(p);
            Near(p, cam.ScreenToWorldPoint(sp));
            Near(vp, cam.ScreenToViewportPoint(sp));
            // Viewport z is the distance along the camera's forward axis, not a 0 to 1 depth: a
            // point placed 10 ahead must come back as 10.
            Assert.Equal(p0.z, vp.z, 3);
            Ray ray = cam.ScreenPointToRay(sp);
            // the ray through the screen point passes through the world point
            Vector3 toP = p - ray.origin;
            // The cross product's length grows with the distance to the point, so the limit is
            // scaled by it: for a unit direction the sine of the angle stays under 0.01.
            Assert.True(Vector3.Cross(ray.direction, toP).magnitude < 1e-2f * toP.magnitude, $"ray misses {p}");
            // A ray pointing exactly away would also give a zero cross product; the sign of the
            // dot product rules that out.
            Assert.True(Vector3.Dot(ray.direction, toP) > 0f);
        }
    }

    [Fact]
    public void Screen_has_its_origin_bottom_left_and_x_right_in_a_left_handed_world()
    {
        host.Input.ScreenWidth = 1280; host.Input.ScreenHeight = 720;
        host.RunFrames(1);
        var go = new GameObject("cam");
        Camera cam = go.AddComponent<Camera>();
        go.transform.position = Vector3.zero; // looking along +Z
        Vector3 centre = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        Near(new Vector3(640, 360, 10), centre);
        Assert.True(cam.WorldToScreenPoint(new Vector3(2, 0, 10)).x > 640f, "+X is to the right");
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 2, 10)).y > 360f, "+Y is up the screen");
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, -10)).z < 0f, "behind the camera has a negative depth");
        Assert.Equal(1280, cam.pixelWidth);
        Assert.Equal(720, cam.pixelHeight);
        // the top edge of the view at distance d is tan(fov/2)·d above the axis
        Vector3 top = cam.ViewportToWorldPoint(new Vector3(0.5f, 1f, 10f));
        // 30 is half of the 60 degree vertical field of view a new camera is expected to have,
        // giving a height of about 5.77 at distance 10.
        Assert.Equal(10f * System.MathF.Tan(30f * Mathf.Deg2Rad), top.y, 3);
        Ray r = cam.ViewportPointToRay(new Vector3(0.5f, 0.5f, 0f));
        Near(Vector3.forward, r.direction);
        Assert.Equal(cam.nearClipPlane, r.origin.z, 4);
    }

    [Fact]
    public void Main_camera_is_the_tagged_one_else_the_first_enabled()
    {
        Assert.Null(Camera.main);
        var a = new GameObject("a").AddComponent<Camera>();
        var b = new GameObject("b").AddComponent<Camera>();
        Assert.Same(a, Camera.main);
        b.tag = Camera.MainCameraTag;
        Assert.Same(b, Camera.main);
        // A disabled camera loses its claim even with the tag, so the choice falls back to a.
        b.enabled = false;
        Assert.Same(a, Camera.main);
        a.gameObject.SetActive(false);
        Assert.Null(Camera.main);
        b.enabled = true;
        a.gameObject.SetActive(true);
        a.depth = 5f;
        // The list is ordered by depth, not by creation: a was made first but now has depth 5, so
        // b precedes it.
        Assert.Equal(new[] { b, a }, Camera.allCameras);
    }
}
