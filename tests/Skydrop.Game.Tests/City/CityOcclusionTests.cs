using System.Linq;
using Xunit;
using Xunit.Abstractions;

namespace Skydrop.Game.Tests.City;

/// <summary>
/// The buildings hide the blocks behind them from views in the streets, and never hide anything in sight: every
/// point of a mesh a view leaves out must have a building between it and the eye (checked with the physics
/// colliders, not with the occlusion picture).
/// </summary>
public sealed class CityOcclusionTests : IDisposable
{
    readonly HeadlessHost host = new(rethrowExceptions: true);
    readonly BuiltCity city;
    readonly Camera cam;
    readonly ITestOutputHelper output;

    public CityOcclusionTests(ITestOutputHelper output)
    {
        this.output = output;
        RenderWorld.Require().OccludeWithoutWindow = true;
        CityVehicles.Install();
        city = CityGenerator.Build(42);
        var go = new GameObject("Main Camera");
        cam = go.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.farClipPlane = 1000f;
        cam.aspect = 16f / 9f;
        host.RunFrames(1);
        Physics.SyncTransforms();
    }

    public void Dispose() => host.Dispose();

    public static TheoryData<string, float, float, float, float, float> Views => new()
    {
        // name, x, y, z of the eye (road lines lie on multiples of 68 m), pitch, yaw
        { "down a street", 3f, 1.7f, -100f, 2f, 0f },
        { "across a junction", 71f, 1.7f, 70f, 0f, 45f },
        { "along a sidewalk", 100f, 1.6f, 31f, 0f, 90f },
        { "over the roofs", 0f, 90f, -200f, 25f, 20f },
        { "on a low roof", -130f, 14f, -130f, 8f, 60f },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void Every_mesh_left_out_has_a_building_in_front_of_all_of_it(string name, float x, float y, float z, float pitch, float yaw)
    {
        cam.transform.position = new Vector3(x, y, z);
        cam.transform.rotation = Quaternion.Euler(pitch, yaw, 0f);
        host.RunFrames(1);

        CameraView view = RenderWorld.Current!.views.Single(v => v.camera == cam);
        var drawn = new HashSet<Renderer>(view.visible);
        List<MeshRenderer> left = city.root.GetComponentsInChildren<MeshRenderer>().Where(r => r.isStatic && r.isVisible && !drawn.Contains(r)).ToList();
        int drawnTriangles = view.visible.OfType<MeshRenderer>().Sum(r => r.GetComponent<MeshFilter>()!.sharedMesh!.triangles.Length / 3);
        int leftTriangles = left.Sum(r => r.GetComponent<MeshFilter>()!.sharedMesh!.triangles.Length / 3);
        output.WriteLine($"{name}: {view.visible.Count} drawn ({drawnTriangles} triangles), {left.Count} left out ({leftTriangles} triangles)");

        Vector3 eye = cam.transform.position;
        foreach (MeshRenderer r in left)
        {
            Vector3[] verts = r.GetComponent<MeshFilter>()!.sharedMesh!.vertices;
            System.Numerics.Matrix4x4 m = r.transform.localToWorldMatrix;
            int step = Math.Max(1, verts.Length / 400);
            for (int i = 0; i < verts.Length; i += step)
            {
                Vector3 p = System.Numerics.Vector3.Transform(verts[i], m);
                Vector3 vp = cam.WorldToViewportPoint(p);
                if (vp.z < cam.nearClipPlane || vp.x < 0f || vp.x > 1f || vp.y < 0f || vp.y > 1f) continue; // outside the frustum
                Vector3 d = p - eye;
                float dist = d.magnitude;
                // trees, lamps and kerbs have colliders too: only a building counts
                bool blocked = Physics.RaycastAll(eye, d / dist, dist - 0.05f, Physics.AllLayers, QueryTriggerInteraction.Ignore)
                    .Any(h => h.collider != null && h.collider.gameObject.tag is "Building" or "Planner" or "Planner2");
                Assert.True(blocked, $"{name}: {r.name} was left out, but its point {p} is in plain sight");
            }
        }
        if (y < 20f && name != "on a low roof") Assert.True(left.Count >= 10, $"{name}: the street's buildings should hide the blocks behind them, hid {left.Count}");
    }
}
