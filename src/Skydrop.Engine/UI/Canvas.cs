using System;

namespace Skydrop.Engine;

public enum RenderMode { ScreenSpaceOverlay, ScreenSpaceCamera, WorldSpace }

/// <summary>
/// The root of a UI tree. A screen canvas covers the screen: its rectangle is the screen divided by the scale
/// factor, so children are laid out in canvas units and drawn in pixels. Canvases draw in order of
/// <see cref="sortingOrder"/> (higher on top), ties in the order they were switched on. A canvas inside
/// another canvas is part of the outer one's tree. A world-space canvas (a health bar over a character) is a
/// rectangle of its own size placed by its transform in the world, drawn over the 3D view through
/// <see cref="worldCamera"/> (or the main camera) and never hit by the pointer.
/// </summary>
public sealed class Canvas : Behaviour
{
    float ownScale = 1f;
    [NotCloned] internal int enableStamp;

    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;
    /// <summary>The camera a world-space canvas is seen through; null uses the main camera.</summary>
    public Camera? worldCamera;
    /// <summary>Higher draws on top and is hit first.</summary>
    public int sortingOrder;

    /// <summary>Canvas units to screen pixels. A <see cref="CanvasScaler"/> on the object sets it each frame.</summary>
    public float scaleFactor
    {
        get => ownScale;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), $"Scale factor of canvas '{name}' must be above 0, not {value}");
            ownScale = value;
        }
    }

    public RectTransform rectTransform => UiUtil.RectOf(this);

    /// <summary>True when no canvas sits above this one.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (Transform? p = transform.parent; p != null; p = p.parent)
                if (p.gameObject.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }

    /// <summary>The outermost canvas holding this one (itself when it is a root).</summary>
    public Canvas rootCanvas
    {
        get
        {
            Canvas top = this;
            for (Transform? p = transform.parent; p != null; p = p.parent)
            {
                Canvas? c = p.gameObject.GetComponent<Canvas>();
                if (c != null) top = c;
            }
            return top;
        }
    }

    public override void Awake() => UiUtil.RectOf(this);
    public override void OnEnable() => EventSystem.Require().Canvases.Add(this);
    public override void OnDisable() => EventSystem.Existing?.Canvases.Remove(this);

    /// <summary>Places a root canvas over the screen and sizes its rectangle in canvas units.</summary>
    internal void PlaceRoot(RectTransform rt)
    {
        CanvasScaler? scaler = GetComponent<CanvasScaler>();
        if (scaler != null && scaler.enabled) ownScale = scaler.ComputeScale(Screen.width, Screen.height);
        float s = ownScale;
        Vector2 canvasSize = new(Screen.width / s, Screen.height / s);
        if (renderMode != RenderMode.WorldSpace)
        {
            Transform t = transform;
            Vector3 wantPos = new(Screen.width * 0.5f, Screen.height * 0.5f, 0f);
            if (t.parent == null)
            {
                if (t.localPosition != wantPos) t.localPosition = wantPos;
                if (t.localRotation != Quaternion.identity) t.localRotation = Quaternion.identity;
                Vector3 sc = new(s, s, 1f);
                if (t.localScale != sc) t.localScale = sc;
            }
            else
            {
                if (t.position != wantPos) t.position = wantPos;
                if (t.rotation != Quaternion.identity) t.rotation = Quaternion.identity;
                Vector3 ps = t.parent.lossyScale;
                Vector3 sc = new(s / NonZero(ps.x), s / NonZero(ps.y), 1f / NonZero(ps.z));
                if (t.localScale != sc) t.localScale = sc;
            }
            rt.SetRootLayout(canvasSize);
        }
        else rt.LayoutIn(default);
    }

    static float NonZero(float v) => MathF.Abs(v) < 1e-9f ? 1f : v;
}

/// <summary>Sets its canvas's scale factor from the screen size.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1708:Identifiers should differ by more than case", Justification = "The design names the `screenMatchMode` value and its ScreenMatchMode enum")]
public sealed class CanvasScaler : Behaviour
{
    public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }
    public enum ScreenMatchMode { MatchWidthOrHeight, Expand, Shrink }

    public ScaleMode uiScaleMode = ScaleMode.ScaleWithScreenSize;
    /// <summary>The screen size the layout was designed for.</summary>
    public Vector2 referenceResolution = new(1920f, 1080f);
    public ScreenMatchMode screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
    /// <summary>0 follows the width, 1 the height, between blends them (on a log scale).</summary>
    public float matchWidthOrHeight = 0.5f;
    /// <summary>The fixed factor in <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float scaleFactor = 1f;

    public float ComputeScale(int screenWidth, int screenHeight)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize) return scaleFactor > 0f ? scaleFactor : 1f;
        if (!(referenceResolution.x > 0f) || !(referenceResolution.y > 0f))
            throw new InvalidOperationException($"Canvas scaler on '{name}' has reference resolution {referenceResolution}; both sides must be above 0");
        float w = Math.Max(screenWidth, 1) / referenceResolution.x;
        float h = Math.Max(screenHeight, 1) / referenceResolution.y;
        switch (screenMatchMode)
        {
            case ScreenMatchMode.Expand: return MathF.Min(w, h);
            case ScreenMatchMode.Shrink: return MathF.Max(w, h);
            default:
                float m = Mathf.Clamp01(matchWidthOrHeight);
                return MathF.Pow(2f, Mathf.Lerp(MathF.Log2(w), MathF.Log2(h), m));
        }
    }
}

/// <summary>Fades, locks or lets pointer events through a whole subtree.</summary>
public sealed class CanvasGroup : Behaviour
{
    float a = 1f;
    /// <summary>Multiplies the alpha of everything below, 0..1.</summary>
    public float alpha { get => a; set => a = Mathf.Clamp01(value); }
    /// <summary>False makes every button, slider and toggle below ignore the pointer.</summary>
    public bool interactable = true;
    /// <summary>False lets the pointer pass through everything below.</summary>
    public bool blocksRaycasts = true;
    /// <summary>True stops the groups above from affecting this subtree.</summary>
    public bool ignoreParentGroups;
}

/// <summary>Clips everything below to this element's rectangle, for drawing and for the pointer.</summary>
public sealed class RectMask2D : Behaviour
{
    public RectTransform rectTransform => UiUtil.RectOf(this);
    public override void Awake() => UiUtil.RectOf(this);
}

internal static class UiUtil
{
    /// <summary>The element's rectangle, added when the object has none yet.</summary>
    public static RectTransform RectOf(Component c)
    {
        GameObject go = c.gameObject;
        RectTransform? rt = go.GetComponent<RectTransform>();
        if (rt != null) return rt;
        rt = go.AddComponent<RectTransform>();
        rt.Refresh();
        return rt;
    }
}
