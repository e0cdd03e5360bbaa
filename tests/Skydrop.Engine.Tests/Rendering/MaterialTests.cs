/*
 * Covers the data side of rendering: materials and their per-renderer copies, shader properties,
 * texture pixels, and the points of a line renderer. The tests are independent of one another and
 * draw no frames; they set values and read them back, within a headless host that lives as long as
 * the test.
 */
using Xunit;

namespace Skydrop.Engine.Tests.Rendering;

public sealed class MaterialTests : System.IDisposable
{
    readonly HeadlessHost host = new(rethrowExceptions: true);
    public void Dispose() => host.Dispose();

    [Fact]
    public void Renderer_material_is_an_own_copy_and_shared_material_is_shared()
    {
        var shared = new Material(Shader.Dissolve) { name = "skin", color = Color.red };
        shared.SetFloat("_cutoff", 0.25f);
        var a = Primitives.CreateObject(PrimitiveType.Cube).GetComponent<MeshRenderer>()!;
        var b = Primitives.CreateObject(PrimitiveType.Cube).GetComponent<MeshRenderer>()!;
        a.sharedMaterial = shared; b.sharedMaterial = shared;
        int id = Shader.PropertyToID("_cutoff");
        Assert.Equal(id, Shader.PropertyToID("_cutoff"));
        // Reading material gives the renderer its own copy, so this write must not reach b, which
        // still reads 0.25. Setting by id and reading by name must also reach the same value.
        a.material.SetFloat(id, 0.8f);
        Assert.Equal(0.8f, a.material.GetFloat("_cutoff"));
        Assert.Equal(0.25f, b.sharedMaterial!.GetFloat("_cutoff"));
        // After the copy is made, sharedMaterial on this renderer returns the copy too, no longer
        // the material assigned above.
        Assert.NotSame(shared, a.sharedMaterial);
        // The copy is made once; a new one on each read would lose earlier writes.
        Assert.Same(a.material, a.material);
        Assert.Equal(Color.red, a.material.color);
        Assert.Same(Shader.Dissolve, a.material.shader);
    }

    [Fact]
    public void Texture_scales_offsets_and_properties()
    {
        var m = new Material(Shader.Beam);
        Assert.Equal(Vector2.one, m.GetTextureScale("_MainTex"));
        m.SetTextureScale("_MainTex", new Vector2(12f, 1f));
        m.SetTextureScale("_Noise", new Vector2(3f, 2f));
        m.SetTextureOffset("_Noise", new Vector2(0.5f, 0f));
        // The main texture scale is the one stored under _MainTex; _Noise keeps its own.
        Assert.Equal(new Vector2(12f, 1f), m.mainTextureScale);
        Assert.Equal(new Vector2(3f, 2f), m.GetTextureScale("_Noise"));
        Assert.Equal(new Vector2(0.5f, 0f), m.GetTextureOffset("_Noise"));
        Assert.False(m.HasProperty("_Missing"));
        // An absent property reads as zero instead of throwing, so HasProperty is the way to tell
        // it from a stored zero.
        Assert.Equal(0f, m.GetFloat("_Missing"));
        var copy = new Material(m);
        copy.SetTextureScale("_MainTex", Vector2.one);
        Assert.Equal(new Vector2(12f, 1f), m.mainTextureScale);
        Assert.Same(Shader.Lit, Shader.Find("lit"));
        Assert.Null(Shader.Find("Toon"));
    }

    [Fact]
    public void Textures_hold_pixels_with_row_zero_at_the_bottom()
    {
        var t = new Texture2D(4, 2);
        t.SetPixel(0, 0, Color.red);
        t.SetPixel(3, 1, new Color(0, 0, 1, 0.5f));
        Assert.Equal(Color32.From(Color.red), t.GetPixel32(0, 0));
        // Half alpha is 127.5 of 255 and must round up to 128, not be cut to 127.
        Assert.Equal(128, t.GetPixel32(3, 1).a);
        // Columns run from 0 to 3 in a texture 4 wide.
        Assert.Throws<System.ArgumentOutOfRangeException>(() => t.SetPixel(4, 0, Color.red));
        Assert.Throws<System.ArgumentOutOfRangeException>(() => new Texture2D(0, 4));
        Texture2D facade = TextureFactory.Facade(Color.gray, Color.blue, Color.black, 2, 3, 1f);
        Assert.Equal(64, facade.width);
        Assert.Equal(96, facade.height);
    }

    [Fact]
    public void Line_points_are_checked_and_bounded()
    {
        var line = new GameObject("line").AddComponent<LineRenderer>();
        line.positionCount = 3;
        line.SetPosition(2, new Vector3(0, 0, 10));
        Assert.Equal(new Vector3(0, 0, 10), line.GetPosition(2));
        var ex = Assert.Throws<System.ArgumentOutOfRangeException>(() => line.SetPosition(3, Vector3.zero));
        Assert.Contains("line", ex.Message);
        // Setting the whole array replaces the count as well, from 3 down to 2. The middle of the
        // two points is (0, 2, 0).
        line.SetPositions(new[] { new Vector3(-1, 0, 0), new Vector3(1, 4, 0) });
        Assert.Equal(2, line.positionCount);
        Assert.True(new Vector3(0, 2, 0) == line.bounds.center, $"{line.bounds.center}");
        line.useWorldSpace = false;
        line.transform.position = new Vector3(10, 0, 0);
        // The same points now count as local to the object, so moving it by 10 along x moves the
        // bounds from (0, 2, 0) to (10, 2, 0).
        Assert.True(new Vector3(10, 2, 0) == line.bounds.center, $"{line.bounds.center}");
    }
}
