using Xunit;

namespace Skydrop.Engine.Tests.Rendering;

/// <summary>The sun's map draws only the moving casters it can reach; those far down the view cost it nothing.</summary>
public sealed class ShadowReachTests
{
    /// <summary>A ground, a camera and a sun falling toward −X, as in the window tests, with no casters yet.</summary>
    static Camera Scene()
    {
        RenderSettings.skybox = Skybox.CreateDay();
        var camObj = new GameObject("cam") { tag = Camera.MainCameraTag };
        Camera cam = camObj.AddComponent<Camera>();
        camObj.transform.position = new Vector3(0f, 9f, -14f);
        camObj.transform.LookAt(new Vector3(0f, 1f, 2f));
        var sun = new GameObject("sun").AddComponent<Light>();
        sun.transform.rotation = Quaternion.Euler(50f, -90f, 0f);
        var ground = new GameObject("ground");
        ground.AddComponent<MeshFilter>().sharedMesh = Primitives.Plane(400f, 400f, 8);
        var gr = ground.AddComponent<MeshRenderer>();
        gr.isStatic = true;
        gr.sharedMaterial = Material.Create(ShaderKind.Lit, new Color(0.55f, 0.6f, 0.5f));
        return cam;
    }

    /// <summary>Moving cubes (24 vertices each) in a grid around a point, one streamed batch between them.</summary>
    static void Cubes(int count, Vector3 around)
    {
        var root = new GameObject("crowd").transform;
        for (int i = 0; i < count; i++)
            Primitives.CreateObject(PrimitiveType.Cube, "c", Color.white, root).transform.position =
                around + new Vector3(i % 30 * 1.2f - 18f, 0.5f, i / 30 * 1.2f);
    }

    static int ShadowDraws(WindowHost host)
    {
        host.RunFrames(4);
        return RenderWorld.Current!.LastFrameStats.shadowDrawCalls;
    }

    [DisplayFact]
    public void Only_the_chunks_holding_casters_in_reach_are_drawn_into_the_map()
    {
        using var host = new WindowHost(new HostOptions { width = 640, height = 360 }, "Skydrop tests");
        host.Runtime.RethrowExceptions = true;
        bool saved = RenderQuality.CastersInReachOnly, standIns = RenderQuality.ShadowCasterStandIns;
        try
        {
            // the views' own batches drawn into the map, in their chunks (the stand-ins' batch is below)
            RenderQuality.ShadowCasterStandIns = false;
            QualitySettings.SetQualityLevel(2);
            Scene();
            // far down the view, out of the map's reach (it covers about 34 m either side of a point ahead)
            Cubes(900, new Vector3(0f, 0f, 130f));
            Assert.Equal(0, ShadowDraws(host));
            RenderQuality.CastersInReachOnly = false;
            Assert.Equal(2, ShadowDraws(host));

            // near ones too: 900 near cubes fill one chunk and part of a second, the far ones a third; the map
            // draws the first whole and the near part of the second
            RenderQuality.CastersInReachOnly = true;
            Cubes(900, new Vector3(0f, 0f, -6f));
            Assert.Equal(2, ShadowDraws(host));
            RenderQuality.CastersInReachOnly = false;
            Assert.Equal(3, ShadowDraws(host));
        }
        finally
        {
            RenderQuality.CastersInReachOnly = saved;
            RenderQuality.ShadowCasterStandIns = standIns;
            QualitySettings.SetQualityLevel(2);
        }
    }

    [DisplayFact]
    public void Stand_ins_go_into_one_batch_and_only_for_casters_whose_shadows_can_reach_the_view()
    {
        using var host = new WindowHost(new HostOptions { width = 640, height = 360 }, "Skydrop tests");
        host.Runtime.RethrowExceptions = true;
        bool inView = RenderQuality.ShadowCastersInViewOnly, onCpu = RenderQuality.ShadowCastersOnCpu;
        try
        {
            QualitySettings.SetQualityLevel(2);
            Camera cam = Scene();
            // 7 m behind the camera: inside the map's reach and in a wide view from above (as the minimap's), but
            // their shadows fall nowhere the camera looks
            var wide = new GameObject("wide").AddComponent<Camera>();
            wide.orthographic = true;
            wide.orthographicSize = 30f;
            wide.transform.position = new Vector3(0f, 80f, 0f);
            wide.transform.rotation = Quaternion.Euler(90f, 0f, 0f);
            wide.targetTexture = new RenderTexture(256, 256);
            Cubes(60, new Vector3(0f, 0f, -22f));
            Assert.Equal(0, ShadowTriangles(host));
            RenderQuality.ShadowCastersInViewOnly = false;
            Assert.Equal(60 * 12, ShadowTriangles(host));

            // near ones in view: all of them in the one depth-only batch, whatever their materials, painted on the
            // CPU (no draw) or drawn by the GPU in one call
            RenderQuality.ShadowCastersInViewOnly = true;
            GameObject red = Primitives.CreateObject(PrimitiveType.Cube, "red", Color.red);
            red.transform.position = cam.transform.position + cam.transform.forward * 8f;
            Cubes(30, new Vector3(0f, 0f, -4f));
            int tris = ShadowTriangles(host);
            Assert.True(tris is >= 13 * 12 and <= 31 * 12, $"{tris} triangles of moving casters: the near cubes' alone, twelve each");
            Assert.Equal(0, RenderWorld.Current!.LastFrameStats.shadowDrawCalls);
            RenderQuality.ShadowCastersOnCpu = false;
            Assert.Equal(tris, ShadowTriangles(host));
            Assert.Equal(1, RenderWorld.Current!.LastFrameStats.shadowDrawCalls);
        }
        finally
        {
            RenderQuality.ShadowCastersInViewOnly = inView;
            RenderQuality.ShadowCastersOnCpu = onCpu;
            QualitySettings.SetQualityLevel(2);
        }
    }

    static int ShadowTriangles(WindowHost host)
    {
        host.RunFrames(6);
        return RenderWorld.Current!.LastFrameStats.shadowTriangles;
    }
}
