/*
 * Checks that UI batches can be regrouped by texture without changing what is seen. Two tests
 * build small meshes of overlapping quads, pass them through Order and compare the resulting draw
 * order with one worked out by hand. The third draws one scene with merging off and on and
 * compares the two pictures pixel by pixel. The textures are static and shared by all three tests,
 * so no test may change them.
 */
using System;
using System.IO;
using Xunit;

namespace Skydrop.Engine.Tests.UI;

public sealed class UiBatchOrderTests
{
    static readonly Texture2D A = Solid("a", new Color32(200, 40, 40, 255)), B = Solid("b", new Color32(40, 200, 40, 255));

    /// <summary>
    /// Four opaque pixels of one colour, so the sampled position inside the texture does not affect
    /// the result.
    /// </summary>
    static Texture2D Solid(string name, Color32 c)
    {
        var t = new Texture2D(2, 2) { name = name };
        t.SetPixels32(new[] { c, c, c, c });
        t.Apply();
        return t;
    }

    /// <summary>
    /// Returns batch indexes in the order they should be drawn. The callback gives each batch a
    /// grouping key: 1 for texture A and 2 for any other.
    /// </summary>
    static int[] Order(UiMesh mesh)
    {
        var order = new UiBatchOrder();
        order.Compute(mesh, b => b.texture == A ? 1 : 2);
        return order.Order.ToArray();
    }

    [Fact]
    public void Batches_gather_by_texture_but_never_jump_over_what_they_overlap()
    {
        // The textures alternate, so each quad forms its own batch and the expected numbers match
        // the quad numbers.
        var mesh = new UiMesh();
        mesh.Quad(A, 0, 0, 10, 10, 0, 0, 1, 1, Color.white);     // 0
        mesh.Quad(B, 5, 5, 15, 15, 0, 0, 1, 1, Color.white);     // 1 over 0
        mesh.Quad(A, 12, 12, 20, 20, 0, 0, 1, 1, Color.white);   // 2 over 1: must stay after it
        mesh.Quad(B, 100, 0, 110, 10, 0, 0, 1, 1, Color.white);  // 3 alone: the first layer, next to 1
        mesh.Quad(A, 200, 0, 210, 10, 0, 0, 1, 1, Color.white);  // 4 alone: joins 0
        // Grouped by texture this is A (0, 4), B (3, 1), A (2): three runs where the mesh order
        // has five. Quad 2 cannot join the first run, because it covers part of 1, which covers
        // part of 0.
        Assert.Equal(new[] { 0, 4, 3, 1, 2 }, Order(mesh));
    }

    [Fact]
    public void Overlapping_batches_of_one_texture_keep_their_order_among_themselves()
    {
        var mesh = new UiMesh();
        mesh.Quad(A, 0, 0, 10, 10, 0, 0, 1, 1, Color.white);     // 0
        mesh.Quad(B, 50, 50, 60, 60, 0, 0, 1, 1, Color.white);   // 1
        mesh.Quad(A, 5, 5, 15, 15, 0, 0, 1, 1, Color.white);     // 2 over 0, same texture: same draw, after 0
        mesh.Quad(B, 8, 8, 12, 12, 0, 0, 1, 1, Color.white);     // 3 over 0 and 2: after both
        mesh.Quad(A, 55, 55, 65, 65, 0, 0, 1, 1, Color.white);   // 4 over 1: after it
        int[] order = Order(mesh);
        // The runs are A (0, 2), B (1, 3), A (4). Quad 2 may move ahead of 1 because the two do
        // not touch, while 4 overlaps 1 and has to wait.
        Assert.Equal(new[] { 0, 2, 1, 3, 4 }, order);
    }

    [DisplayFact]
    public void The_screen_looks_the_same_with_batches_grouped()
    {
        using var window = TestWindows.Open("ui batch order");
        window.Runtime.RethrowExceptions = true;
        window.RunFrames(1);
        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0.1f, 0.1f, 0.1f);
        Canvas canvas = Ui.Canvas("HUD");
        // rows of markers: a shape, an icon over it, a label over both; neighbours overlap a little
        for (int i = 0; i < 12; i++)
        {
            // Markers are 90 apart but 140 wide, so markers 0 and 1 overlap by 50 by 40 units.
            // Wrong regrouping would then change visible pixels.
            var at = new Vector2(-500f + i * 90f, (i % 3) * 40f - 40f);
            Ui.RawImage(canvas, "Back " + i, at, new Vector2(140f, 80f), A);
            Ui.RawImage(canvas, "Icon " + i, at + new Vector2(20f, 10f), new Vector2(60f, 60f), B);
            Ui.Text(canvas, "Label " + i, $"{i * 7} m", at + new Vector2(0f, -20f), new Vector2(140f, 40f), 28);
        }
        window.RunFrames(2);
        byte[] Shot(bool merge, string name)
        {
            // The flag is static and applies to the whole process. Frames run after it is set, so
            // the capture shows the chosen mode.
            RenderQuality.MergeUiBatches = merge;
            window.RunFrames(2);
            string png = Path.Combine(AppContext.BaseDirectory, "artifacts", name);
            Directory.CreateDirectory(Path.GetDirectoryName(png)!);
            Assert.True(window.SaveScreenshot(png), "screenshot written");
            return UiScreenCapture.ReadPng(png).pixels;
        }
        try
        {
            byte[] inOrder = Shot(false, "ui-batches-in-order.png"), grouped = Shot(true, "ui-batches-grouped.png");
            int differ = 0;
            for (int i = 0; i < inOrder.Length; i += 4)
                if (Math.Abs(inOrder[i] - grouped[i]) + Math.Abs(inOrder[i + 1] - grouped[i + 1]) + Math.Abs(inOrder[i + 2] - grouped[i + 2]) > 6) differ++;
            Assert.Equal(0, differ);
        }
        finally { RenderQuality.MergeUiBatches = true; }
    }
}
