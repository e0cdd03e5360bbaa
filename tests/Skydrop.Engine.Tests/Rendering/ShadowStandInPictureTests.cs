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
}
