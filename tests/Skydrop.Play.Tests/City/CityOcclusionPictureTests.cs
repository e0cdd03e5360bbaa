using System.IO;
using Skydrop.Engine;
using Skydrop.Play.Tests.Animation;
using Xunit;

namespace Skydrop.Play.Tests.City;

/// <summary>
/// Leaving out what the buildings hide changes no pixel: the same views of the city drawn with occlusion off and
/// on, compared picture against picture (street level, a junction, a low roof, above the roofs, by day and night).
/// </summary>
public sealed class CityOcclusionPictureTests
{
    static string Artifacts => TestArtifacts.Folder("city-occlusion");

    static (Vector3 at, Vector3 euler, string name)[] Views(float c) => new[]
    {
        (new Vector3(c + 3f, 1.7f, c - 100f), new Vector3(2f, 0f, 0f), "street"),
        (new Vector3(c + 3f, 1.7f, c + 3f), new Vector3(0f, 45f, 0f), "junction"),
        (new Vector3(c + 100f, 1.6f, c + 31f), new Vector3(0f, 90f, 0f), "sidewalk"),
        (new Vector3(c - 130f, 14f, c - 130f), new Vector3(8f, 60f, 0f), "low-roof"),
        (new Vector3(c, 90f, c - 200f), new Vector3(25f, 20f, 0f), "over-roofs"),
    };

    [WindowFact]
    public void The_city_looks_the_same_with_hidden_blocks_left_out()
    {
        using var host = TestWindow.Open("Skydrop occlusion pictures");
        CityVehicles.Install();
        BuiltCity city = CityGenerator.Build(42);
        var cam = new GameObject("Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.farClipPlane = 1200f;
        RenderSettings.skybox = Skybox.CreateDay();
        float c = city.plan.RoadCenter(city.plan.blocksX / 2);
        try
        {
            for (int night = 0; night < 2; night++)
            {
                if (night == 1) { RenderSettings.skybox = Skybox.CreateNight(); city.lighting.SetNight(true); }
                foreach (var (at, euler, name) in Views(c))
                {
                    cam.transform.SetPositionAndRotation(at, Quaternion.Euler(euler));
                    // let the view settle first (the night's glows switch on, the shadow map moves to the new spot)
                    host.RunFrames(8);
                    string tag = (night == 1 ? "night-" : "day-") + name;
                    Artifacts_.Image off = Shot(host, false, tag + "-all");
                    Artifacts_.Image on = Shot(host, true, tag + "-culled");
                    int hidden = RenderWorld.Current!.LastFrameStats.occludedRenderers;
                    if (at.y < 5f) Assert.True(hidden > 0, $"{tag}: the street's buildings should hide something");
                    int differ = 0;
                    for (int i = 0; i < off.Pixels.Length; i++)
                    {
                        Color32 a = off.Pixels[i], b = on.Pixels[i];
                        if (System.Math.Abs(a.r - b.r) + System.Math.Abs(a.g - b.g) + System.Math.Abs(a.b - b.b) > 6) differ++;
                    }
                    Assert.True(differ == 0, $"{tag}: {differ} pixels changed when {hidden} hidden meshes were left out");
                }
            }
        }
        finally { RenderQuality.OcclusionCulling = true; }
    }

    static Artifacts_.Image Shot(WindowHost host, bool occlusion, string name)
    {
        RenderQuality.OcclusionCulling = occlusion;
        // a few frames: the shadow map and the picture settle on the new view
        host.RunFrames(4);
        string path = Path.Combine(Artifacts, name + ".png");
        Assert.True(host.SaveScreenshot(path), $"could not save {path}");
        var (w, h, px) = RaylibImages.Load(path);
        return new Artifacts_.Image(w, h, px);
    }

    static class Artifacts_
    {
        public sealed record Image(int Width, int Height, Color32[] Pixels);
    }
}
