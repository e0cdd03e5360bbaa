namespace Skydrop.Game.Hud;

/// <summary>
/// The look of the damage flash: a red glow round the edges of the screen that fades out toward the middle.
/// The hero's hit shows the flash at full strength, so the middle of the picture stays clear and the fight
/// can still be seen through a run of hits.
/// </summary>
public static class DamageVignette
{
    sealed class Made { public Sprite? sprite; }
    static Made M => Runtime.CurrentServices.GetOrCreate<Made>();

    /// <summary>White pixels, clear in the middle and opaque at the rim (tinted by the image's colour).</summary>
    public static Sprite Sprite
    {
        get
        {
            Made m = M;
            if (m.sprite != null) return m.sprite;
            const int w = 160, h = 90;
            var t = new Texture2D(w, h, mipmaps: false) { name = "damage-vignette", wrapMode = TextureWrapMode.Clamp };
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    // 0 at the centre, 1 at the middle of each edge, beyond 1 in the corners
                    float dx = (x + 0.5f) / w * 2f - 1f, dy = (y + 0.5f) / h * 2f - 1f;
                    float r = MathF.Sqrt(dx * dx + dy * dy);
                    float k = Mathf.Clamp01((r - 0.55f) / 0.5f);
                    t.SetPixel32(x, y, new Color32(255, 255, 255, (byte)(255f * k * k * (3f - 2f * k))));
                }
            t.Apply();
            m.sprite = Sprite.Create(t, default, "DamageVignette");
            return m.sprite;
        }
    }
}
