using System;
using System.Collections.Generic;
using Raylib_cs;
using Num = System.Numerics;

namespace Skydrop.Engine;

/// <summary>One compiled program with the locations of the uniforms the renderer sets.</summary>
internal sealed class RaylibProgram
{
    public readonly string name;
    public Raylib_cs.Shader shader;
    public Raylib_cs.Material material;
    readonly Dictionary<string, int> locations = new(StringComparer.Ordinal);

    public RaylibProgram(string name, string vs, string fs)
    {
        this.name = name;
        RaylibLog.ClearRecent();
        shader = Raylib.LoadShaderFromMemory(vs, fs);
        if (shader.Id == 0 || !Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            string log = string.Join(" | ", RaylibLog.RecentWarnings());
            throw new InvalidOperationException($"The renderer's '{name}' shader did not compile or link: {(log.Length > 0 ? log : "the GPU driver gave no reason")}");
        }
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        unsafe
        {
            // the texture units the programs sample: 0 main, 1 noise, 2 shadow map
            shader.Locs[(int)ShaderLocationIndex.MapAlbedo] = Raylib.GetShaderLocation(shader, "texture0");
            shader.Locs[(int)ShaderLocationIndex.MapMetalness] = Raylib.GetShaderLocation(shader, "texture1");
            shader.Locs[(int)ShaderLocationIndex.MapNormal] = Raylib.GetShaderLocation(shader, "texture2");
        }
    }

    public int Loc(string uniform)
    {
        if (!locations.TryGetValue(uniform, out int l))
        {
            l = Raylib.GetShaderLocation(shader, uniform);
            locations[uniform] = l;
        }
        return l;
    }

    public void Set(string uniform, float v) { int l = Loc(uniform); if (l >= 0) Raylib.SetShaderValue(shader, l, v, ShaderUniformDataType.Float); }
    public void Set(string uniform, Num.Vector2 v) { int l = Loc(uniform); if (l >= 0) Raylib.SetShaderValue(shader, l, v, ShaderUniformDataType.Vec2); }
    public void Set(string uniform, Num.Vector3 v) { int l = Loc(uniform); if (l >= 0) Raylib.SetShaderValue(shader, l, v, ShaderUniformDataType.Vec3); }
    public void Set(string uniform, Num.Vector4 v) { int l = Loc(uniform); if (l >= 0) Raylib.SetShaderValue(shader, l, v, ShaderUniformDataType.Vec4); }
    public void Set(string uniform, Color c) => Set(uniform, new Num.Vector3(c.r, c.g, c.b));
    public void Set(string uniform, int v) { int l = Loc(uniform); if (l >= 0) Raylib.SetShaderValue(shader, l, v, ShaderUniformDataType.Int); }
    public unsafe void SetVec4Array(string uniform, Num.Vector4[] values, int count)
    {
        int l = Loc(uniform);
        if (l < 0 || count <= 0) return;
        fixed (Num.Vector4* p = values) Raylib.SetShaderValueV(shader, l, p, ShaderUniformDataType.Vec4, count);
    }
    /// <summary>Takes a row-vector matrix and hands it over in raylib's layout.</summary>
    public void SetMatrix(string uniform, in Num.Matrix4x4 rowMajor) { int l = Loc(uniform); if (l >= 0) Raylib.SetShaderValueMatrix(shader, l, Num.Matrix4x4.Transpose(rowMajor)); }

    public void Unload()
    {
        if (shader.Id != 0) Raylib.UnloadShader(shader);
        shader.Id = 0;
    }
}

/// <summary>The renderer's programs, compiled once the window exists. Any program that fails to build stops start-up.</summary>
internal sealed class RaylibShaders
{
    public readonly RaylibProgram lit, unlit, emissive, dissolve, transparent, beam, sky, depth, fxaa;
    /// <summary>The lit programs again, sampling the sun's shadow map (high quality).</summary>
    RaylibProgram? litShadowed, emissiveShadowed, dissolveShadowed;
    /// <summary>The same, letting the map compare and filter its texels (where the driver lets us switch that on).</summary>
    public readonly RaylibProgram? litFiltered, emissiveFiltered, dissolveFiltered;

    public RaylibShaders()
    {
        string vs = RaylibShaderSource.SurfaceVertex;
        string vsShadowed = vs.Replace("#version 330\n", "#version 330\n#define SHADOWS\n");
        string fs = RaylibShaderSource.SurfaceFragment;
        lit = new RaylibProgram("Lit", vs, "#version 330\n#define LIT\n" + fs);
        unlit = new RaylibProgram("Unlit", vs, "#version 330\n#define UNLIT\n" + fs);
        emissive = new RaylibProgram("Emissive", vs, "#version 330\n#define EMISSIVE\n" + fs);
        dissolve = new RaylibProgram("Dissolve", vs, "#version 330\n#define DISSOLVE\n#define EMISSIVE\n" + fs);
        transparent = new RaylibProgram("Transparent", vs, "#version 330\n#define TRANSPARENT\n#define UNLIT\n" + fs);
        this.vsShadowed = vsShadowed;
        this.vs = vs;
        this.fs = fs;
        if (GlTex.Available)
        {
            litFiltered = new RaylibProgram("Lit with filtered shadows", vsShadowed, "#version 330\n#define SHADOWS\n#define HWPCF\n#define LIT\n" + fs);
            emissiveFiltered = new RaylibProgram("Emissive with filtered shadows", vsShadowed, "#version 330\n#define SHADOWS\n#define HWPCF\n#define EMISSIVE\n" + fs);
            dissolveFiltered = new RaylibProgram("Dissolve with filtered shadows", vsShadowed, "#version 330\n#define SHADOWS\n#define HWPCF\n#define DISSOLVE\n#define EMISSIVE\n" + fs);
        }
        beam = new RaylibProgram("Beam", vs, RaylibShaderSource.BeamFragment);
        sky = new RaylibProgram("Sky", RaylibShaderSource.SkyVertex, RaylibShaderSource.SkyFragment);
        depth = new RaylibProgram("Depth", RaylibShaderSource.DepthVertex, RaylibShaderSource.DepthFragment);
        fxaa = new RaylibProgram("Antialiasing", RaylibShaderSource.FxaaVertex, RaylibShaderSource.FxaaFragment);
        // where the map filters itself the four-tap programs are only a fallback for comparisons: made on first use
        if (litFiltered != null) Surfaces = new[] { lit, unlit, emissive, dissolve, transparent, litFiltered, emissiveFiltered!, dissolveFiltered! };
        else
        {
            MakeFourTap();
            Surfaces = new[] { lit, unlit, emissive, dissolve, transparent, litShadowed!, emissiveShadowed!, dissolveShadowed! };
        }
    }

    readonly string vsShadowed, vs, fs;

    void MakeFourTap()
    {
        if (litShadowed != null) return;
        litShadowed = new RaylibProgram("Lit with shadows", vsShadowed, "#version 330\n#define SHADOWS\n#define LIT\n" + fs);
        emissiveShadowed = new RaylibProgram("Emissive with shadows", vsShadowed, "#version 330\n#define SHADOWS\n#define EMISSIVE\n" + fs);
        dissolveShadowed = new RaylibProgram("Dissolve with shadows", vsShadowed, "#version 330\n#define SHADOWS\n#define DISSOLVE\n#define EMISSIVE\n" + fs);
        if (litFiltered != null)
            Surfaces = new List<RaylibProgram>(Surfaces) { litShadowed, emissiveShadowed, dissolveShadowed }.ToArray();
    }

    RaylibProgram? litPlain, unlitPlain, emissivePlain, transparentPlain;

    /// <summary>The plain programs (no point lights, one fade for fog and cut), made when a quality level first asks for them.</summary>
    void MakePlain()
    {
        if (litPlain != null) return;
        litPlain = new RaylibProgram("Lit, plain", vs, "#version 330\n#define PLAIN\n#define LIT\n" + fs);
        unlitPlain = new RaylibProgram("Unlit, plain", vs, "#version 330\n#define PLAIN\n#define UNLIT\n" + fs);
        emissivePlain = new RaylibProgram("Emissive, plain", vs, "#version 330\n#define PLAIN\n#define EMISSIVE\n" + fs);
        transparentPlain = new RaylibProgram("Transparent, plain", vs, "#version 330\n#define PLAIN\n#define TRANSPARENT\n#define UNLIT\n" + fs);
        var all = new List<RaylibProgram>(Surfaces) { litPlain, unlitPlain, emissivePlain, transparentPlain };
        Surfaces = all.ToArray();
    }

    /// <summary>Whether this frame draws with the plain programs where there are no sun shadows (set before the frame's uniforms).</summary>
    public bool Plain
    {
        get => plain;
        set { plain = value; if (value) MakePlain(); }
    }
    bool plain;

    /// <summary>Whether the shadowed programs this frame are the ones whose map filters itself (set before the frame's uniforms).</summary>
    public bool FilteredShadows
    {
        get => filteredShadows;
        set { filteredShadows = value; if (!value) MakeFourTap(); }
    }
    bool filteredShadows;

    /// <summary>The programs that share the surface uniforms (sun, fog, shadows, point lights).</summary>
    public RaylibProgram[] Surfaces { get; private set; }

    /// <summary>The program for a shader kind; the shadow-sampling one when the sun's shadows are on this frame.</summary>
    public RaylibProgram For(ShaderKind kind, bool shadows) => kind switch
    {
        ShaderKind.Lit => shadows ? filteredShadows ? litFiltered! : litShadowed! : plain ? litPlain! : lit,
        ShaderKind.Unlit => plain ? unlitPlain! : unlit,
        ShaderKind.Emissive => shadows ? filteredShadows ? emissiveFiltered! : emissiveShadowed! : plain ? emissivePlain! : emissive,
        ShaderKind.Dissolve => shadows ? filteredShadows ? dissolveFiltered! : dissolveShadowed! : dissolve,
        ShaderKind.Transparent => plain ? transparentPlain! : transparent,
        ShaderKind.Beam => beam,
        ShaderKind.Sky => sky,
        _ => lit,
    };

    public void Unload()
    {
        foreach (RaylibProgram p in Surfaces) p.Unload();
        litShadowed?.Unload(); emissiveShadowed?.Unload(); dissolveShadowed?.Unload();
        foreach (RaylibProgram p in new[] { beam, sky, depth, fxaa }) p.Unload();
    }
}
