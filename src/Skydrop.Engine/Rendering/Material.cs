using System;
using System.Collections.Generic;

namespace Skydrop.Engine;

/// <summary>The shading programs the renderer offers.</summary>
public enum ShaderKind
{
    /// <summary>Sun, sky ambient, fog, shadows; vertex colour × material colour × texture.</summary>
    Lit,
    /// <summary>Colour × texture, no light; fog still applies.</summary>
    Unlit,
    /// <summary>Lit plus the emission colour, unaffected by shadow (windows at night, glowing parts).</summary>
    Emissive,
    /// <summary>Lit, with fragments cut away where a noise value is below "_cutoff" (0 whole, 1 gone).</summary>
    Dissolve,
    /// <summary>Additive scrolling beam: "_MainTex" and "_Noise" with their own tiling and scroll speed.</summary>
    Beam,
    /// <summary>Alpha-blended colour × texture, no depth writes (particles, glass, discs).</summary>
    Transparent,
    /// <summary>The sky dome: gradients with a sun or a moon.</summary>
    Sky,
}

/// <summary>A shading program by name, and the numbers of named material properties.</summary>
public sealed class Shader
{
    static readonly Dictionary<string, int> Ids = new(StringComparer.Ordinal);
    static readonly List<string> Names = new();
    static readonly Shader[] ByKind;

    public string name { get; }
    public ShaderKind kind { get; }

    Shader(ShaderKind kind) { this.kind = kind; name = kind.ToString(); }

    static Shader()
    {
        var kinds = Enum.GetValues<ShaderKind>();
        ByKind = new Shader[kinds.Length];
        foreach (ShaderKind k in kinds) ByKind[(int)k] = new Shader(k);
    }

    public static Shader Lit => ByKind[(int)ShaderKind.Lit];
    public static Shader Unlit => ByKind[(int)ShaderKind.Unlit];
    public static Shader Emissive => ByKind[(int)ShaderKind.Emissive];
    public static Shader Dissolve => ByKind[(int)ShaderKind.Dissolve];
    public static Shader Beam => ByKind[(int)ShaderKind.Beam];
    public static Shader Transparent => ByKind[(int)ShaderKind.Transparent];
    public static Shader Sky => ByKind[(int)ShaderKind.Sky];

    public static Shader Get(ShaderKind kind) => ByKind[(int)kind];

    /// <summary>The shader of that name ("Lit", "Unlit", "Emissive", "Dissolve", "Beam", "Transparent", "Sky"); null if there is none.</summary>
    public static Shader? Find(string name)
    {
        foreach (Shader s in ByKind) if (string.Equals(s.name, name, StringComparison.OrdinalIgnoreCase)) return s;
        return null;
    }

    /// <summary>A stable number for a property name, for the fast Set/Get overloads.</summary>
    public static int PropertyToID(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (Ids)
        {
            if (Ids.TryGetValue(name, out int id)) return id;
            id = Names.Count;
            Names.Add(name);
            Ids[name] = id;
            return id;
        }
    }

    internal static string NameOf(int id) { lock (Ids) return (uint)id < (uint)Names.Count ? Names[id] : $"#{id}"; }

    public override string ToString() => name;
}

/// <summary>
/// How a surface is drawn: a shader, a colour, an optional texture, an emission colour and named
/// float, colour, texture and tiling properties ("_cutoff", "_MainTex", "_Noise" …).
/// </summary>
public sealed class Material
{
    public static readonly int MainTexId = Shader.PropertyToID("_MainTex");
    public static readonly int NoiseId = Shader.PropertyToID("_Noise");
    public static readonly int ColorId = Shader.PropertyToID("_Color");
    public static readonly int EmissionColorId = Shader.PropertyToID("_EmissionColor");
    public static readonly int CutoffId = Shader.PropertyToID("_cutoff");
    public static readonly int EmissionMapId = Shader.PropertyToID("_EmissionMap");

    struct TexSlot { public Texture? texture; public Vector2 scale; public Vector2 offset; }

    readonly Dictionary<int, float> floats = new();
    readonly Dictionary<int, Color> colorsById = new();
    readonly Dictionary<int, TexSlot> textures = new();
    Shader shaderRef;
    /// <summary>Changes on every edit, so batches can tell a changed material.</summary>
    internal int version;
    static int nextId;
    internal readonly int id = System.Threading.Interlocked.Increment(ref nextId);

    public string name = "Material";

    public Material(Shader shader)
    {
        shaderRef = shader ?? throw new ArgumentNullException(nameof(shader));
        colorsById[ColorId] = Color.white;
        colorsById[EmissionColorId] = Color.black;
    }

    public Material(ShaderKind kind) : this(Shader.Get(kind)) { }

    /// <summary>A copy with the same shader and properties.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        shaderRef = source.shaderRef;
        name = source.name;
        renderQueue = source.renderQueue;
        doubleSided = source.doubleSided;
        additive = source.additive;
        foreach (var kv in source.floats) floats[kv.Key] = kv.Value;
        foreach (var kv in source.colorsById) colorsById[kv.Key] = kv.Value;
        foreach (var kv in source.textures) textures[kv.Key] = kv.Value;
    }

    public static Material Create(ShaderKind kind, Color color, Texture? texture = null)
    {
        var m = new Material(kind) { color = color };
        if (texture != null) m.mainTexture = texture;
        return m;
    }

    public Shader shader { get => shaderRef; set { shaderRef = value ?? throw new ArgumentNullException(nameof(value)); version++; } }

    /// <summary>Drawn later than lower queues; transparent surfaces sort back to front within the transparent range.</summary>
    public int renderQueue = 2000;
    /// <summary>Draws both faces (leaves, flags, quads seen from behind).</summary>
    public bool doubleSided;
    /// <summary>Transparent surfaces and particles add their light (fire, sparks, glows) instead of covering what is behind.</summary>
    public bool additive;

    public Color color { get => GetColor(ColorId); set => SetColor(ColorId, value); }
    public Color emissionColor { get => GetColor(EmissionColorId); set => SetColor(EmissionColorId, value); }
    public Texture? mainTexture { get => GetTexture(MainTexId); set => SetTexture(MainTexId, value); }
    /// <summary>Where the emission colour shows (white parts glow fully), on the main texture's coordinates; everywhere when unset.</summary>
    public Texture? emissionMap { get => GetTexture(EmissionMapId); set => SetTexture(EmissionMapId, value); }
    public Vector2 mainTextureScale { get => GetTextureScale(MainTexId); set => SetTextureScale(MainTexId, value); }
    public Vector2 mainTextureOffset { get => GetTextureOffset(MainTexId); set => SetTextureOffset(MainTexId, value); }

    public bool HasProperty(string property) => HasProperty(Shader.PropertyToID(property));
    public bool HasProperty(int id) => floats.ContainsKey(id) || colorsById.ContainsKey(id) || textures.ContainsKey(id);

    public void SetFloat(string property, float value) => SetFloat(Shader.PropertyToID(property), value);
    public void SetFloat(int id, float value)
    {
        if (floats.TryGetValue(id, out float old) && old == value) return;
        floats[id] = value;
        version++;
    }
    public float GetFloat(string property) => GetFloat(Shader.PropertyToID(property));
    public float GetFloat(int id) => floats.TryGetValue(id, out float v) ? v : 0f;
    public void SetInt(string property, int value) => SetFloat(property, value);
    public int GetInt(string property) => (int)GetFloat(property);

    public void SetColor(string property, Color value) => SetColor(Shader.PropertyToID(property), value);
    public void SetColor(int id, Color value)
    {
        if (colorsById.TryGetValue(id, out Color old) && old == value) return;
        colorsById[id] = value;
        version++;
    }
    public Color GetColor(string property) => GetColor(Shader.PropertyToID(property));
    public Color GetColor(int id) => colorsById.TryGetValue(id, out Color c) ? c : Color.clear;

    public void SetTexture(string property, Texture? texture) => SetTexture(Shader.PropertyToID(property), texture);
    public void SetTexture(int id, Texture? texture)
    {
        TexSlot s = Slot(id);
        s.texture = texture;
        textures[id] = s;
        version++;
    }
    public Texture? GetTexture(string property) => GetTexture(Shader.PropertyToID(property));
    public Texture? GetTexture(int id) => textures.TryGetValue(id, out TexSlot s) ? s.texture : null;

    /// <summary>Tiling of a texture property: how often it repeats across the surface's 0..1 coordinates.</summary>
    public void SetTextureScale(string property, Vector2 scale) => SetTextureScale(Shader.PropertyToID(property), scale);
    public void SetTextureScale(int id, Vector2 scale)
    {
        TexSlot s = Slot(id);
        if (s.scale == scale && textures.ContainsKey(id)) return;
        s.scale = scale;
        textures[id] = s;
        version++;
    }
    public Vector2 GetTextureScale(string property) => GetTextureScale(Shader.PropertyToID(property));
    public Vector2 GetTextureScale(int id) => textures.TryGetValue(id, out TexSlot s) ? s.scale : Vector2.one;

    public void SetTextureOffset(string property, Vector2 offset) => SetTextureOffset(Shader.PropertyToID(property), offset);
    public void SetTextureOffset(int id, Vector2 offset)
    {
        TexSlot s = Slot(id);
        if (s.offset == offset && textures.ContainsKey(id)) return;
        s.offset = offset;
        textures[id] = s;
        version++;
    }
    public Vector2 GetTextureOffset(string property) => GetTextureOffset(Shader.PropertyToID(property));
    public Vector2 GetTextureOffset(int id) => textures.TryGetValue(id, out TexSlot s) ? s.offset : Vector2.zero;

    TexSlot Slot(int id) => textures.TryGetValue(id, out TexSlot s) ? s : new TexSlot { scale = Vector2.one };

    internal bool IsTransparent => shaderRef.kind is ShaderKind.Transparent or ShaderKind.Beam || renderQueue >= 3000;

    public override string ToString() => $"Material {name} ({shaderRef.name})";
}
