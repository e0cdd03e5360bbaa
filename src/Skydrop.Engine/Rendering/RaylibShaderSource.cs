/*
 * Holds the shader programs as text in which vertex and fragment stages meet through matching
 * names. SurfaceFragment has no version line, so that line and the chosen defines must be put in
 * front of it; BeamFragment has no vertex text of its own and reads the four outputs that
 * SurfaceVertex writes. A surface pixel takes its base colour, may be discarded, is lit unless
 * UNLIT is set, gains glow or a dissolve edge, and fades with distance last. PLAIN leaves out the
 * point lights and replaces the fog, while HWPCF swaps four manual shadow comparisons for one
 * filtered lookup.
 */
namespace Skydrop.Engine;

/// <summary>GLSL 330 sources of the renderer's programs. The surface programs share one source with defines.</summary>
internal static class RaylibShaderSource
{
    /// <summary>
    /// SHADOWS has to be defined for both stages or neither, because fragLight is written here and
    /// read in SurfaceFragment, and the define must follow the version line, which GLSL wants
    /// first. The position is multiplied by mvp straight from mesh space, so mvp must already
    /// contain the model matrix. The normal goes in with w = 0, which drops any translation. texST
    /// scales by xy and then shifts by zw: a coordinate of 0.5 with scale 2 and shift 0.25 becomes
    /// 1.25. fragLight stays undivided, since the fragment stage divides by w itself.
    /// </summary>
    public const string SurfaceVertex = @"#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
uniform vec4 texST;
out vec3 fragPos;
out vec2 fragUV;
out vec3 fragNormal;
out vec4 fragColor;
#ifdef SHADOWS
uniform mat4 lightVP;
out vec4 fragLight;
#endif
void main()
{
    vec4 wp = matModel * vec4(vertexPosition, 1.0);
    fragPos = wp.xyz;
    fragUV = vertexTexCoord * texST.xy + texST.zw;
    fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
    fragColor = vertexColor;
#ifdef SHADOWS
    fragLight = lightVP * wp;
#endif
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
";

    /// <summary>Lit, unlit, emissive, dissolve and transparent surfaces (chosen by a define at the top).</summary>
    public const string SurfaceFragment = @"
in vec3 fragPos;
in vec2 fragUV;
in vec3 fragNormal;
in vec4 fragColor;
#ifdef SHADOWS
in vec4 fragLight;
#endif
uniform sampler2D texture0;
uniform sampler2D texture1;
#ifdef HWPCF
uniform sampler2DShadow texture2;
#else
uniform sampler2D texture2;
#endif
uniform vec4 colDiffuse;
uniform vec3 viewPos;
uniform vec3 sunDir;
uniform vec3 sunColor;
uniform vec3 ambientSky;
uniform vec3 ambientGround;
uniform vec4 fogParams;
uniform vec3 fogColor;
uniform vec3 fadeColor;
uniform vec2 drawFade;
uniform vec4 shadowParams;
uniform vec3 emission;
uniform float cutoff;
uniform vec3 edgeColor;
uniform float doubleSided;
uniform int pointCount;
uniform vec4 pointPos[4];
uniform vec4 pointColor[4];
out vec4 finalColor;

float hash3(vec3 p)
{
    p = fract(p * 0.3183099 + vec3(0.1, 0.2, 0.3));
    p *= 17.0;
    return fract(p.x * p.y * p.z * (p.x + p.y + p.z));
}

float noise3(vec3 x)
{
    vec3 i = floor(x);
    vec3 f = fract(x);
    f = f * f * (3.0 - 2.0 * f);
    return mix(mix(mix(hash3(i + vec3(0, 0, 0)), hash3(i + vec3(1, 0, 0)), f.x),
                   mix(hash3(i + vec3(0, 1, 0)), hash3(i + vec3(1, 1, 0)), f.x), f.y),
               mix(mix(hash3(i + vec3(0, 0, 1)), hash3(i + vec3(1, 0, 1)), f.x),
                   mix(hash3(i + vec3(0, 1, 1)), hash3(i + vec3(1, 1, 1)), f.x), f.y), f.z);
}

float sunShadow(vec3 n)
{
#ifndef SHADOWS
    return 1.0;
#else
    if (shadowParams.x < 0.5) return 1.0;
    vec3 p = fragLight.xyz / fragLight.w * 0.5 + 0.5;
    if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
    float bias = shadowParams.w * (1.0 + 2.0 * (1.0 - clamp(dot(n, -sunDir), 0.0, 1.0)));
#ifdef HWPCF
    // the map compares and filters its four nearest texels itself
    float lit = texture(texture2, vec3(p.xy, p.z - bias));
#else
    vec2 t = vec2(shadowParams.z);
    float lit = 0.0;
    lit += (p.z - bias > texture(texture2, p.xy + vec2(-0.5, -0.5) * t).r) ? 0.0 : 1.0;
    lit += (p.z - bias > texture(texture2, p.xy + vec2( 0.5, -0.5) * t).r) ? 0.0 : 1.0;
    lit += (p.z - bias > texture(texture2, p.xy + vec2(-0.5,  0.5) * t).r) ? 0.0 : 1.0;
    lit += (p.z - bias > texture(texture2, p.xy + vec2( 0.5,  0.5) * t).r) ? 0.0 : 1.0;
    lit *= 0.25;
#endif
    return mix(1.0 - shadowParams.y, 1.0, lit);
#endif
}

vec3 applyFog(vec3 c, float d)
{
    float v = 1.0;
    if (fogParams.x > 2.5) { float k = fogParams.y * d; v = exp(-k * k); }
    else if (fogParams.x > 1.5) { v = exp(-fogParams.y * d); }
    else if (fogParams.x > 0.5) { v = clamp((fogParams.w - d) / max(fogParams.w - fogParams.z, 0.001), 0.0, 1.0); }
    c = mix(fogColor, c, v);
    float fade = smoothstep(drawFade.x, drawFade.y, d);
    return mix(c, fadeColor, fade);
}

void main()
{
    vec4 tex = texture(texture0, fragUV);
    vec4 base = tex * colDiffuse * fragColor;
#ifdef DISSOLVE
    float nz = noise3(fragPos * 3.0) * 0.75 + noise3(fragPos * 9.0) * 0.25;
    if (nz < cutoff) discard;
#endif
#ifdef TRANSPARENT
    if (base.a < 0.004) discard;
#endif
    float d = length(fragPos - viewPos);
#ifdef UNLIT
    vec3 c = base.rgb;
#else
    vec3 n = normalize(fragNormal);
    if (doubleSided > 0.5 && dot(n, viewPos - fragPos) < 0.0) n = -n;
    float diff = max(dot(n, -sunDir), 0.0);
    float shade = diff > 0.0 ? sunShadow(n) : 1.0;
    vec3 amb = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
    vec3 light = amb + sunColor * diff * shade;
#ifndef PLAIN
    for (int i = 0; i < pointCount; i++)
    {
        vec3 toL = pointPos[i].xyz - fragPos;
        float dl = length(toL);
        float fall = clamp(1.0 - dl / pointPos[i].w, 0.0, 1.0);
        light += pointColor[i].rgb * (fall * fall * max(dot(n, toL / max(dl, 0.0001)), 0.0));
    }
#endif
    vec3 c = base.rgb * light;
#endif
#ifdef EMISSIVE
    c += emission * texture(texture1, fragUV).rgb;
#endif
#ifdef DISSOLVE
    c += edgeColor * (1.0 - smoothstep(0.0, 0.06, nz - cutoff)) * step(0.001, cutoff);
#endif
#ifdef PLAIN
    // plain shading: one straight fade into the fade colour over the far half of the draw distance stands in
    // for the fog and the fade at its cut
    c = mix(c, fadeColor, clamp((d - drawFade.y * 0.5) / (drawFade.y * 0.5), 0.0, 1.0));
#else
    c = applyFog(c, d);
#endif
#ifdef TRANSPARENT
    finalColor = vec4(c, base.a);
#else
    finalColor = vec4(c, 1.0);
#endif
}
";

    /// <summary>An additive beam: a main texture and a noise texture, each with its own tiling and scroll.</summary>
    public const string BeamFragment = @"#version 330
in vec3 fragPos;
in vec2 fragUV;
in vec3 fragNormal;
in vec4 fragColor;
uniform sampler2D texture0;
uniform sampler2D texture1;
uniform vec4 colDiffuse;
uniform vec4 mainST;
uniform vec4 noiseST;
uniform vec4 scroll;
uniform float time;
uniform vec3 viewPos;
uniform vec2 drawFade;
out vec4 finalColor;
void main()
{
    vec2 uvMain = fragUV * mainST.xy + mainST.zw + scroll.xy * time;
    vec2 uvNoise = fragUV * noiseST.xy + noiseST.zw + scroll.zw * time;
    vec4 m = texture(texture0, uvMain);
    vec4 nz = texture(texture1, uvNoise);
    vec4 c = m * (0.35 + 0.65 * nz) * colDiffuse * fragColor;
    float fade = 1.0 - smoothstep(drawFade.x, drawFade.y, length(fragPos - viewPos));
    finalColor = vec4(c.rgb * c.a * fade, 1.0);
}
";

    /// <summary>The sky dome sits at the far end of the depth range, so it is drawn after the scene and only where nothing else is.</summary>
    public const string SkyVertex = @"#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
uniform mat4 mvp;
uniform mat4 matModel;
out vec3 fragPos;
out vec2 fragUV;
out vec3 fragNormal;
out vec4 fragColor;
void main()
{
    fragPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
    fragUV = vertexTexCoord;
    fragNormal = vertexNormal;
    fragColor = vertexColor;
    vec4 p = mvp * vec4(vertexPosition, 1.0);
    gl_Position = vec4(p.xy, p.w * 0.999999, p.w);
}
";

    /// <summary>The sky dome: a gradient by height with a sun (day) or a moon and stars (night).</summary>
    public const string SkyFragment = @"#version 330
in vec3 fragPos;
in vec2 fragUV;
in vec3 fragNormal;
in vec4 fragColor;
uniform vec3 viewPos;
uniform vec3 sunDir;
uniform vec3 skyTop;
uniform vec3 skyHorizon;
uniform vec3 skyGround;
uniform vec3 sunColor;
uniform float sunSize;
uniform float night;
uniform vec4 fogParams;
uniform vec3 fogColor;
out vec4 finalColor;
float hash(vec3 p) { p = fract(p * vec3(443.897, 441.423, 437.195)); p += dot(p, p.yzx + 19.19); return fract((p.x + p.y) * p.z); }
void main()
{
    vec3 dir = normalize(fragPos - viewPos);
    float h = dir.y;
    vec3 c;
    if (h >= 0.0) c = mix(skyHorizon, skyTop, pow(clamp(h, 0.0, 1.0), 0.55));
    else c = mix(skyHorizon, skyGround, clamp(pow(-h, 0.35) * 1.2, 0.0, 1.0));
    vec3 toSun = -sunDir;
    float s = dot(dir, toSun);
    float size = max(sunSize, 0.001);
    float disc = smoothstep(cos(size), cos(size * 0.8), s);
    if (night > 0.5)
    {
        vec3 cell = floor(dir * 180.0);
        float star = step(0.9975, hash(cell)) * smoothstep(0.02, 0.25, h);
        c += vec3(star) * 0.9;
        // the moon: a bright disc with a faint halo and a darker patch
        float patchy = 0.85 + 0.15 * hash(floor(dir * 900.0));
        c = mix(c, sunColor * patchy, disc);
        c += sunColor * 0.12 * pow(max(s, 0.0), 64.0);
    }
    else
    {
        c = mix(c, sunColor * 1.4, disc);
        c += sunColor * (0.25 * pow(max(s, 0.0), 24.0) + 0.10 * pow(max(s, 0.0), 4.0));
    }
    if (fogParams.x > 0.5)
    {
        // haze near the horizon matches the fog, so far geometry melts into the sky
        float haze = 1.0 - smoothstep(0.0, 0.25, abs(h));
        c = mix(c, fogColor, haze * 0.85);
    }
    finalColor = vec4(c, 1.0);
}
";

    /// <summary>Depth only, for the sun's shadow map.</summary>
    public const string DepthVertex = @"#version 330
in vec3 vertexPosition;
uniform mat4 mvp;
void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
";

    /// <summary>
    /// The colour is a constant because the useful result is the depth the rasterizer writes. With
    /// no discard, a surface casts its whole shape, including spots where the dissolve variant cuts
    /// holes. SurfaceFragment compares its own depth, less a bias that grows up to three times as
    /// the surface turns edge-on to the sun, with what is stored here. With two of its four samples
    /// lit and a shadow strength of 0.6, lit is 0.5 and sunlight is scaled by mix(0.4, 1.0, 0.5) =
    /// 0.7.
    /// </summary>
    public const string DepthFragment = @"#version 330
out vec4 finalColor;
void main() { finalColor = vec4(1.0); }
";

    /// <summary>Screen-space edge smoothing of the finished 3D image.</summary>
    public const string FxaaVertex = @"#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;
uniform mat4 mvp;
out vec2 fragTexCoord;
void main() { fragTexCoord = vertexTexCoord; gl_Position = mvp * vec4(vertexPosition, 1.0); }
";

    /// <summary>
    /// Compares the brightness of a pixel and its four diagonal neighbours, and returns
    /// low-contrast pixels unchanged: the limit is 0.15 when the brightest is 1, and never below
    /// 0.05. Otherwise it blurs along the edge. With one diagonal row at 1 and the other at 0, dir
    /// is (-2, 0), rcp is 16, and the clamp leaves 4 texels, so the two samples lie two thirds of a
    /// texel to either side. They fall between texels and need linear filtering to blend smoothly.
    /// texel must be one over the image size, and the small floor in rcp prevents division by zero.
    /// </summary>
    public const string FxaaFragment = @"#version 330
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform vec2 texel;
out vec4 finalColor;
float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
void main()
{
    vec2 uv = fragTexCoord;
    vec3 cM = texture(texture0, uv).rgb;
    float lNW = luma(texture(texture0, uv + vec2(-1.0, -1.0) * texel).rgb);
    float lNE = luma(texture(texture0, uv + vec2( 1.0, -1.0) * texel).rgb);
    float lSW = luma(texture(texture0, uv + vec2(-1.0,  1.0) * texel).rgb);
    float lSE = luma(texture(texture0, uv + vec2( 1.0,  1.0) * texel).rgb);
    float lM = luma(cM);
    float lMin = min(lM, min(min(lNW, lNE), min(lSW, lSE)));
    float lMax = max(lM, max(max(lNW, lNE), max(lSW, lSE)));
    if (lMax - lMin < max(0.05, lMax * 0.15)) { finalColor = vec4(cM, 1.0); return; }
    vec2 dir = vec2(-((lNW + lNE) - (lSW + lSE)), ((lNW + lSW) - (lNE + lSE)));
    float rcp = 1.0 / (min(abs(dir.x), abs(dir.y)) + max((lNW + lNE + lSW + lSE) * 0.03125, 0.0078125));
    dir = clamp(dir * rcp, vec2(-4.0), vec2(4.0)) * texel;
    vec3 a = 0.5 * (texture(texture0, uv - dir * (1.0 / 6.0)).rgb + texture(texture0, uv + dir * (1.0 / 6.0)).rgb);
    finalColor = vec4(mix(cM, a, 0.85), 1.0);
}
";
}
