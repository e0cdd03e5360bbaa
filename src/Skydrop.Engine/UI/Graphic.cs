using System;

namespace Skydrop.Engine;

/// <summary>
/// Something a canvas draws inside a rectangle: an image, a text. Its colour is multiplied by the tint a
/// button or slider gives it and by the alpha of the canvas groups above it. With <see cref="raycastTarget"/>
/// it catches the pointer, which also stops the pointer reaching anything drawn under it.
/// </summary>
public abstract class Graphic : Behaviour
{
    Color col = Color.white;
    /// <summary>Whether the pointer can hit this graphic (and is stopped by it).</summary>
    public bool raycastTarget = true;

    // Tint from a selectable, and an alpha fade, each moving toward a target over unscaled time.
    [NotCloned] internal Color tint = Color.white;
    [NotCloned] Color tintFrom = Color.white, tintTo = Color.white;
    [NotCloned] float tintStart, tintDuration;
    [NotCloned] float fadeAlpha = 1f, fadeFrom = 1f, fadeTo = 1f, fadeStart, fadeDuration;

    public virtual Color color { get => col; set => col = value; }

    public RectTransform rectTransform => UiUtil.RectOf(this);

    /// <summary>The canvas this graphic draws on, or null when it is not under one.</summary>
    public Canvas? canvas => GetComponentInParent<Canvas>();

    public override void Awake() => UiUtil.RectOf(this);

    /// <summary>Tints the graphic toward <paramref name="target"/> over <paramref name="duration"/> real seconds (0: at once).</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale = true, bool useAlpha = true)
    {
        Color now = CurrentTint();
        if (!useAlpha) target.a = now.a;
        tintFrom = now; tintTo = target;
        tintStart = Time.unscaledTime; tintDuration = MathF.Max(0f, duration);
        if (tintDuration == 0f) tint = target;
    }

    /// <summary>Fades the graphic's alpha toward <paramref name="alpha"/> over <paramref name="duration"/> real seconds (0: at once).</summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale = true)
    {
        float now = CurrentFade();
        fadeFrom = now; fadeTo = Mathf.Clamp01(alpha);
        fadeStart = Time.unscaledTime; fadeDuration = MathF.Max(0f, duration);
        if (fadeDuration == 0f) fadeAlpha = fadeTo;
    }

    internal Color CurrentTint()
    {
        if (tintDuration > 0f)
        {
            float t = (Time.unscaledTime - tintStart) / tintDuration;
            if (t >= 1f) { tint = tintTo; tintDuration = 0f; }
            else tint = Color.Lerp(tintFrom, tintTo, t);
        }
        return tint;
    }

    internal float CurrentFade()
    {
        if (fadeDuration > 0f)
        {
            float t = (Time.unscaledTime - fadeStart) / fadeDuration;
            if (t >= 1f) { fadeAlpha = fadeTo; fadeDuration = 0f; }
            else fadeAlpha = Mathf.Lerp(fadeFrom, fadeTo, t);
        }
        return fadeAlpha;
    }

    /// <summary>The colour drawn: own colour × tint × fade × the groups' alpha.</summary>
    internal Color DrawColor(float groupAlpha)
    {
        Color c = col * CurrentTint();
        c.a *= CurrentFade() * groupAlpha;
        return c;
    }

    /// <summary>Whether a game screen point hits this graphic.</summary>
    internal virtual bool HitTest(Vector2 screenPoint)
    {
        RectTransform rt = rectTransform;
        return rt.ScreenPointToLocal(screenPoint, out Vector2 local) && rt.rect.Contains(local);
    }

    /// <summary>Adds this graphic's shapes, its shadows and outlines first, to the frame's UI mesh.</summary>
    internal void Populate(UiMesh mesh, float groupAlpha)
    {
        mesh.SetMatrix(transform.localToWorldMatrix);
        var comps = gameObject.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Shadow fx || !fx.enabled || fx.destroyed) continue;
            Color ec = fx.effectColor;
            if (fx.useGraphicAlpha) ec.a *= DrawColor(groupAlpha).a;
            else ec.a *= groupAlpha;
            Vector2 d = fx.effectDistance;
            if (fx is Outline)
            {
                Emit(mesh, new Vector2(d.x, d.y), ec);
                Emit(mesh, new Vector2(d.x, -d.y), ec);
                Emit(mesh, new Vector2(-d.x, d.y), ec);
                Emit(mesh, new Vector2(-d.x, -d.y), ec);
            }
            else Emit(mesh, d, ec);
        }
        Emit(mesh, Vector2.zero, DrawColor(groupAlpha));
    }

    /// <summary>Adds the graphic's shapes shifted by <paramref name="offset"/> canvas units, in one colour.</summary>
    internal abstract void Emit(UiMesh mesh, Vector2 offset, Color color);

    /// <summary>Sizes the rectangle to the content's natural size (an image's sprite, a text's lines).</summary>
    public virtual void SetNativeSize() { }
}

/// <summary>Draws its graphic again, shifted and in another colour, under it: a drop shadow.</summary>
public class Shadow : Behaviour
{
    public Color effectColor = new(0f, 0f, 0f, 0.5f);
    /// <summary>Shift in canvas units; y up.</summary>
    public Vector2 effectDistance = new(1f, -1f);
    /// <summary>Multiply the effect's alpha by the graphic's own.</summary>
    public bool useGraphicAlpha = true;
}

/// <summary>Draws its graphic four times around itself in another colour: an outline for text and icons.</summary>
public sealed class Outline : Shadow
{
    public Outline() { effectColor = new Color(0f, 0f, 0f, 0.5f); effectDistance = new Vector2(1f, -1f); }
}
