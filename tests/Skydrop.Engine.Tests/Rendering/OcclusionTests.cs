/*
 * Checks that occlusion culling takes renderers hidden behind solid boxes out of the camera views'
 * visible lists, and takes out nothing that could be seen. The scene tests place cubes with Block
 * and an eye with Cam, run a frame on a headless host so the views are filled, then ask Drawn for
 * the outcome. The random test drives OcclusionBuffer directly, without running frames, and holds
 * its answers against Blocked, a separate ray test. The culling switch is static, so Dispose turns
 * it back on after each test.
 */
using Xunit;
using Num = System.Numerics;

namespace Skydrop.Engine.Tests.Rendering;

public sealed class OcclusionTests : System.IDisposable
{
    readonly HeadlessHost host = new(rethrowExceptions: true);

    public OcclusionTests() => RenderWorld.Require().OccludeWithoutWindow = true;

    public void Dispose()
    {
        // The first test turns this static switch off; left so, later tests would find nothing
        // hidden.
        RenderQuality.OcclusionCulling = true;
        host.Dispose();
    }

    /// <summary>
    /// The occluder box is a unit cube in local space, so the transform stretches it with the mesh:
    /// size (20, 10, 1) centred at z = 20 covers z 19.5 to 20.5.
    /// </summary>
    static MeshRenderer Block(string name, Vector3 center, Vector3 size, bool solid = false)
    {
        GameObject go = Primitives.CreateObject(PrimitiveType.Cube, name);
        go.transform.position = center;
        go.transform.localScale = size;
        MeshRenderer r = go.GetComponent<MeshRenderer>()!;
        r.isStatic = true;
        if (solid) go.AddComponent<Occluder>().AddBox(new Bounds(Vector3.zero, Vector3.one));
        return r;
    }

    static Camera Cam(Vector3 at, float pitch = 0f, float yaw = 0f)
    {
        var go = new GameObject("cam");
        go.transform.position = at;
        go.transform.rotation = Quaternion.Euler(pitch, yaw, 0);
        return go.AddComponent<Camera>();
    }

    /// <summary>
    /// Reads the views' lists as the last frame left them, so a frame must run after each scene
    /// change. One view holding the renderer is enough.
    /// </summary>
    static bool Drawn(Renderer r)
    {
        foreach (CameraView v in RenderWorld.Current!.views)
            if (v.visible.Contains(r)) return true;
        return false;
    }

    [Fact]
    public void A_wall_hides_what_is_wholly_behind_it_and_nothing_that_peeks_past_it()
    {
        Cam(Vector3.zero);
        MeshRenderer wall = Block("wall", new Vector3(0, 0, 20), new Vector3(20, 10, 1), solid: true);
        MeshRenderer hidden = Block("hidden", new Vector3(0, 0, 30), new Vector3(2, 2, 2));
        // the wall's right edge (x = 10 at z = 19.5) lines up with x ≈ 15.4 at z = 30: this box reaches past it by half a metre
        MeshRenderer peeking = Block("peeking", new Vector3(14.9f, 0, 30), new Vector3(2, 2, 2));
        // its top pokes over the wall (top edge y = 5 at z = 19.5 lines up with y ≈ 7.7 at z = 30)
        MeshRenderer tall = Block("tall", new Vector3(0, 4, 30), new Vector3(2, 8, 2));
        MeshRenderer before = Block("before", new Vector3(0, 0, 10), new Vector3(2, 2, 2));
        host.RunFrames(1);

        Assert.True(Drawn(wall));
        Assert.False(Drawn(hidden));
        Assert.True(Drawn(peeking));
        Assert.True(Drawn(tall));
        Assert.True(Drawn(before));
        Assert.True(hidden.isVisible, "game code's visibility stays the frustum's");

        // Only the switch changes here, so the box coming back proves that occlusion had removed
        // it, not the frustum.
        RenderQuality.OcclusionCulling = false;
        host.RunFrames(1);
        Assert.True(Drawn(hidden));
    }

    [Fact]
    public void A_view_above_low_walls_keeps_what_stands_behind_them()
    {
        // 30 m up looking down across a 3 m wall at boxes on the ground behind it
        Cam(new Vector3(0, 30, 0), pitch: 35f);
        // The wall spans y 0 to 3. A sight line over its back top edge (y = 3, z = 20.5) meets the
        // ground at z = 30 × 20.5 / 27 ≈ 22.8, short of the nearest box, which starts at z = 23.5.
        Block("low wall", new Vector3(0, 1.5f, 20), new Vector3(40, 3, 1), solid: true);
        MeshRenderer behind = Block("behind", new Vector3(0, 0.5f, 24), new Vector3(1, 1, 1));
        MeshRenderer further = Block("further", new Vector3(-8, 0.5f, 40), new Vector3(1, 1, 1));
        host.RunFrames(1);
        Assert.True(Drawn(behind));
        Assert.True(Drawn(further));
        Assert.Equal(0, RenderWorld.Current!.LastFrameStats.occludedRenderers);
    }

    [Theory]
    [InlineData("eye inside the box")]
    [InlineData("box across the near plane")]
    [InlineData("turned box")]
    [InlineData("switched off")]
    [InlineData("map view")]
    public void An_occluder_that_cannot_be_trusted_hides_nothing(string kind)
    {
        Camera cam = Cam(Vector3.zero);
        // The same wall and box as in the first test, where the box is hidden. Each case changes
        // one thing; a name the switch does not know would leave the box hidden and fail the test.
        MeshRenderer wall = Block("wall", new Vector3(0, 0, 20), new Vector3(20, 10, 1), solid: true);
        MeshRenderer hidden = Block("hidden", new Vector3(0, 0, 30), new Vector3(2, 2, 2));
        switch (kind)
        {
            // from inside, the box's walls face away and are not drawn: everything behind them shows
            case "eye inside the box": cam.transform.position = new Vector3(0, 0, 20); break;
            case "box across the near plane": cam.transform.position = new Vector3(0, 0, 19.4f); break;
            case "turned box": wall.transform.rotation = Quaternion.Euler(0, 20, 0); break;
            case "switched off": wall.GetComponent<Occluder>()!.enabled = false; break;
            case "map view": cam.orthographic = true; cam.orthographicSize = 20f; break;
        }
        host.RunFrames(1);
        Assert.True(Drawn(hidden));
    }

    [Fact]
    public void What_the_picture_calls_hidden_is_behind_a_box_along_every_line_of_sight()
    {
        // random boxes and random things; for whatever the picture hides, lines from the eye to points all over it
        // must pass through some box first (an independent ray test, not the picture's)
        var rng = new System.Random(1234);
        var buffer = new OcclusionBuffer();
        Camera cam = Cam(Vector3.zero);
        cam.farClipPlane = 500f;
        int hiddenSeen = 0;
        for (int scene = 0; scene < 40; scene++)
        {
            var eye = new Vector3(R(rng, -5, 5), R(rng, 1, 40), R(rng, -5, 5));
            cam.transform.position = eye;
            cam.transform.rotation = Quaternion.Euler(R(rng, -10, 45), R(rng, -180, 180), 0);
            cam.fieldOfView = R(rng, 40, 90);
            Num.Matrix4x4 view = cam.worldToCameraMatrix;
            Num.Matrix4x4 proj = cam.Projection(16f / 9f);
            // Begin comes first, then the boxes, then the questions. The solids are new in each
            // scene, so a box left in the buffer from the last one would hide things that Blocked
            // cannot explain.
            Assert.True(buffer.Begin(view, proj, cam.nearClipPlane));
            var solids = new Bounds[12];
            for (int i = 0; i < solids.Length; i++)
            {
                var c = new Vector3(R(rng, -60, 60), 0, R(rng, -60, 60));
                var s = new Vector3(R(rng, 2, 25), R(rng, 2, 60), R(rng, 2, 25));
                // Raised by half its height, the box stands on y = 0: a height of 40 gives a
                // centre at 20. The eye may end up inside one.
                solids[i] = new Bounds(c + new Vector3(0, s.y * 0.5f, 0), s);
                buffer.DrawBox(solids[i].min, solids[i].max);
            }
            for (int q = 0; q < 200; q++)
            {
                var c = new Vector3(R(rng, -80, 80), R(rng, 0, 50), R(rng, -80, 80));
                var thing = new Bounds(c, new Vector3(R(rng, 0.5f, 12), R(rng, 0.5f, 12), R(rng, 0.5f, 12)));
                if (!buffer.IsHidden(thing)) continue;
                hiddenSeen++;
                // The first eight points take their corner from the bits of p: p = 5 (binary 101)
                // gives max x, min y, max z.
                for (int p = 0; p < 64; p++)
                {
                    // corners, then points on the faces and inside
                    Vector3 point = p < 8
                        ? new Vector3((p & 1) == 0 ? thing.min.x : thing.max.x, (p & 2) == 0 ? thing.min.y : thing.max.y, (p & 4) == 0 ? thing.min.z : thing.max.z)
                        : new Vector3(R(rng, thing.min.x, thing.max.x), R(rng, thing.min.y, thing.max.y), R(rng, thing.min.z, thing.max.z));
                    Num.Vector3 pv = Num.Vector3.Transform(point, view);
                    // Depth grows forward here, so this drops points behind the eye as well and
                    // keeps the division below away from zero.
                    if (pv.Z < cam.nearClipPlane) continue;
                    float ndcX = pv.X * proj.M11 / pv.Z, ndcY = pv.Y * proj.M22 / pv.Z;
                    if (ndcX is < -1f or > 1f || ndcY is < -1f or > 1f) continue; // off the picture: the frustum's business
                    Assert.True(Blocked(eye, point, solids, view, cam.nearClipPlane), $"scene {scene}: {point} of {thing} is in plain sight but was hidden");
                }
            }
        }
        // Without this, a buffer that hid nothing would pass, as the checks above run only for
        // hidden things. There are 40 × 200 = 8000 questions in all.
        Assert.True(hiddenSeen > 50, $"the scenes should hide a fair number of things, hid {hiddenSeen}");
    }

    static float R(System.Random rng, float a, float b) => a + (float)rng.NextDouble() * (b - a);

    /// <summary>Whether the segment from the eye to the point enters one of the boxes beyond the near plane, before the point.</summary>
    static bool Blocked(Vector3 eye, Vector3 point, Bounds[] solids, Num.Matrix4x4 view, float near)
    {
        Vector3 d = point - eye;
        foreach (Bounds b in solids)
        {
            // Distances are fractions of the segment: 0 at the eye, 1 at the point. From z = 0 to
            // z = 30, a wall at 19.5 to 20.5 gives enter 0.65 and exit about 0.68. With the eye
            // inside a box enter stays 0, which lies before the near plane, so that box does not
            // count as blocking.
            float enter = 0f, exit = 1f;
            bool miss = false;
            for (int a = 0; a < 3 && !miss; a++)
            {
                float o = eye[a], dir = d[a], lo = b.min[a], hi = b.max[a];
                // A segment parallel to this pair of faces never crosses them: it is between them
                // all along or misses the box, and dividing by dir is avoided.
                if (System.MathF.Abs(dir) < 1e-9f) { if (o < lo || o > hi) miss = true; continue; }
                float t0 = (lo - o) / dir, t1 = (hi - o) / dir;
                if (t0 > t1) (t0, t1) = (t1, t0);
                enter = System.MathF.Max(enter, t0);
                exit = System.MathF.Min(exit, t1);
                if (enter > exit) miss = true;
            }
            // the entry must lie past the near plane, where the GPU still draws the box's face
            if (!miss && enter < 1f && Num.Vector3.Transform(eye + d * enter, view).Z >= near) return true;
        }
        return false;
    }
}
