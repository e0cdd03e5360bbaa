/*
 * Draws a small night scene in a 1280 by 720 window and leaves a screenshot as its result; no
 * figure goes to the report callback. Run opens the window, registers a scene builder under the
 * name night, loads that scene, lets 20 frames run and then saves the picture. The builder sets
 * the global render settings and brings lit, emissive, dissolve and beam materials into one view,
 * with a moon and a point lamp to light them.
 */
using System;
using Skydrop.Engine;
namespace Skydrop.Bench;
public sealed class ProbeBench : IBenchGroup
{
    public string Name => "probe";
    public void Run(Action<string, double> report)
    {
        using var host = new WindowHost(new HostOptions { width = 1280, height = 720 }, "probe");
        // Registration has to come before the load, and LoadScene below must be given this same
        // name.
        SceneManager.Register("night", _ =>
        {
            RenderSettings.skybox = Skybox.CreateNight();
            RenderSettings.ambientLight = new Color(0.10f, 0.12f, 0.2f);
            RenderSettings.ambientGroundColor = new Color(0.05f, 0.05f, 0.06f);
            RenderSettings.fog = true; RenderSettings.fogColor = new Color(0.08f, 0.1f, 0.18f); RenderSettings.fogDensity = 0.02f;
            var cam = new GameObject("cam") { tag = "MainCamera" }.AddComponent<Camera>();
            cam.transform.position = new Vector3(0, 4, -12); cam.transform.LookAt(new Vector3(0, 2, 0));
            var moon = new GameObject("moon").AddComponent<Light>(); moon.color = new Color(0.4f, 0.45f, 0.6f); moon.intensity = 0.6f;
            moon.transform.rotation = Quaternion.Euler(20, 160, 0);
            var g = new GameObject("g"); g.AddComponent<MeshFilter>().sharedMesh = Primitives.Plane(100, 100, 10);
            var gr = g.AddComponent<MeshRenderer>(); gr.isStatic = true; gr.sharedMaterial = new Material(Shader.Lit) { mainTexture = TextureFactory.Pavement() }; gr.sharedMaterial.mainTextureScale = new Vector2(25, 25);
            var lamp = new GameObject("lamp").AddComponent<Light>(); lamp.type = LightType.Point; lamp.range = 9; lamp.intensity = 2.5f; lamp.color = new Color(1f, 0.8f, 0.5f);
            lamp.transform.position = new Vector3(-3, 3, 0);
            var pole = Primitives.CreateObject(PrimitiveType.Cylinder, "pole", Color.gray); pole.transform.position = new Vector3(-3.6f, 1.5f, 0.3f); pole.transform.localScale = new Vector3(0.15f, 1.5f, 0.15f);
            // The box is 12 high and its centre is put at y 6, so the tower stands from 0 to 12 on
            // the ground plane.
            var tower = new GameObject("tower"); tower.AddComponent<MeshFilter>().sharedMesh = Primitives.Box(new Vector3(6, 12, 6), 0.25f);
            tower.transform.position = new Vector3(5, 6, 8);
            var tr = tower.AddComponent<MeshRenderer>(); tr.isStatic = true;
            // One Facade call yields two textures: the returned one colours the walls, and the out
            // value fe becomes the emission map, tinted warm by emissionColor.
            var ft = TextureFactory.Facade(new Color(0.5f,0.5f,0.55f), new Color(0.1f,0.12f,0.2f), new Color(0.2f,0.2f,0.2f), out Texture2D fe, 4, 4, 0.35f, 5); tr.sharedMaterial = new Material(Shader.Emissive) { mainTexture = ft, emissionMap = fe, emissionColor = new Color(1f, 0.8f, 0.45f) };
            var ghost = Primitives.CreateObject(PrimitiveType.Capsule, "ghost", new Color(0.9f, 0.3f, 0.3f)); ghost.transform.position = new Vector3(0, 1, 0);
            var gm = ghost.GetComponent<MeshRenderer>()!; gm.sharedMaterial = new Material(Shader.Dissolve) { color = new Color(0.9f, 0.3f, 0.3f) }; gm.material.SetFloat("_cutoff", 0.45f);
            var line = new GameObject("beam").AddComponent<LineRenderer>(); line.SetPositions(new[] { new Vector3(2, 1.5f, -2), new Vector3(-6, 2.5f, 6) });
            line.startWidth = 0.5f; line.endWidth = 0.5f; line.startColor = new Color(1, 0.3f, 0.2f); line.endColor = new Color(1, 0.8f, 0.2f);
            var bm = new Material(Shader.Beam) { mainTexture = TextureFactory.BeamStreak() }; bm.SetTextureScale("_MainTex", new Vector2(6, 1)); line.sharedMaterial = bm;
        });
        SceneManager.LoadScene("night");
        // The capture comes after 20 frames, so it shows the scene once it has been running rather
        // than at its first frame.
        host.RunFrames(20);
        host.SaveScreenshot("/work/wt/render/artifacts/night.png");
    }
}
