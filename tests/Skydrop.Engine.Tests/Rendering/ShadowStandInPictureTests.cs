using System;
using Xunit;

namespace Skydrop.Engine.Tests.Rendering;

/// <summary>In the window, a walking figure's sun shadow drawn from its stand-ins looks like the one its own pieces cast.</summary>
public sealed class ShadowStandInPictureTests
{
    [DisplayFact]
    public void A_figures_shadow_from_its_stand_ins_matches_its_own_pieces_shadow()
    {
        using var host = new WindowHost(new HostOptions { width = 1280, height = 720 }, "Skydrop tests");
        host.Runtime.RethrowExceptions = true;
        bool saved = RenderQuality.ShadowCasterStandIns;
        try
        {
            QualitySettings.SetQualityLevel(2);
            var (cam, _) = WindowTests.BuildScene();
            // close to the camera, arms and legs apart, so the shadow shows its limbs
            HumanoidRig rig = HumanoidRig.Create("Walker", RigLook.Default, new Vector3(-3f, 0f, -6f));
            rig.GetBone(HumanBodyBones.LeftUpperLeg)!.localRotation = Quaternion.Euler(-30f, 0f, 0f);
            rig.GetBone(HumanBodyBones.RightUpperLeg)!.localRotation = Quaternion.Euler(25f, 0f, 0f);
            rig.GetBone(HumanBodyBones.LeftUpperArm)!.localRotation = Quaternion.Euler(0f, 0f, -70f);
            rig.GetBone(HumanBodyBones.RightUpperArm)!.localRotation = Quaternion.Euler(35f, 0f, 20f);

            string withStandIns = Artifacts.Path_("shadow-stand-ins.png"), withPieces = Artifacts.Path_("shadow-pieces.png");
            host.RunFrames(6);
            Assert.True(host.SaveScreenshot(withStandIns));
            RenderQuality.ShadowCasterStandIns = false;
            host.RunFrames(3);
            Assert.True(host.SaveScreenshot(withPieces));
            Artifacts.Image a = Artifacts.Read(withStandIns), b = Artifacts.Read(withPieces);

            // the shadow falls toward −X: it is there, darker than the lit ground beyond it
            Vector3 shade = cam.WorldToScreenPoint(rig.transform.position + new Vector3(-1f, 0f, 0f));
            Vector3 lit = cam.WorldToScreenPoint(rig.transform.position + new Vector3(-1f, 0f, -2.5f));
            Assert.True(a.Brightness(shade, 2) < a.Brightness(lit, 2) * 0.85f, $"no shadow beside the figure: {a.Brightness(shade, 2)} vs {a.Brightness(lit, 2)}");

            // around the figure and its shadow, the two pictures differ only in a thin seam along the shadow's edge
            int cx = (int)shade.x, cy = a.Height - 1 - (int)shade.y, differ = 0, total = 0;
            for (int y = cy - 120; y <= cy + 120; y++)
                for (int x = cx - 160; x <= cx + 160; x++)
                {
                    Color32 p = a.At(x, y), q = b.At(x, y);
                    int d = Math.Abs(p.r - q.r) + Math.Abs(p.g - q.g) + Math.Abs(p.b - q.b);
                    total++;
                    if (d > 30) differ++;
                }
            Assert.True(differ < total * 0.01f, $"{differ} of {total} pixels differ around the shadow");
        }
        finally
        {
            RenderQuality.ShadowCasterStandIns = saved;
            QualitySettings.SetQualityLevel(2);
        }
    }

    [DisplayFact]
    public void A_figure_moving_just_after_the_still_map_is_redrawn_leaves_no_shadow_behind()
    {
        using var host = new WindowHost(new HostOptions { width = 1280, height = 720 }, "Skydrop tests");
        host.Runtime.RethrowExceptions = true;
        try
        {
            QualitySettings.SetQualityLevel(2);
            var (cam, figure) = WindowTests.BuildScene();
            host.RunFrames(20);
            Vector3 Spot(Vector3 at, float dx) => cam.WorldToScreenPoint(at + new Vector3(dx, 0f, 0f));
            Vector3 first = figure.position;
            // a still caster moves: the still map is drawn again and the next frames' maps go through the GPU
            GameObject.Find("block")!.transform.position += new Vector3(0f, 0f, 0.5f);
            host.RunFrames(1);
            Assert.Equal(1, RenderWorld.Current!.LastFrameStats.shadowRedraws);
            // then the figure walks on while the painter takes over again
            figure.position = first + new Vector3(0f, 0f, 3.5f);
            for (int i = 0; i < 6; i++)
            {
                host.RunFrames(1);
                string path = Artifacts.Path_($"redraw-then-move-{i}.png");
                Assert.True(host.SaveScreenshot(path));
                if (i < 2) continue;
                Artifacts.Image b = Artifacts.Read(path);
                Assert.True(b.Brightness(Spot(figure.position, -1.1f), 2) < b.Brightness(Spot(figure.position, 1.6f), 2) * 0.8f, $"frame {i}: the shadow did not follow the figure");
                Assert.True(b.Brightness(Spot(first, -1.1f), 2) > b.Brightness(Spot(first, 1.6f), 2) * 0.9f,
                    $"frame {i}: a shadow stayed where the figure stood: {b.Brightness(Spot(first, -1.1f), 2)} vs {b.Brightness(Spot(first, 1.6f), 2)}");
            }
        }
        finally { QualitySettings.SetQualityLevel(2); }
    }
}
