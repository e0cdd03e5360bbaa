/*
 * Builds square facade textures in memory, pixel by pixel, for four facade kinds in a day and a
 * night version. Day and Night both go through Draw, which rolls three random values per window
 * cell and asks Pixel for the colour of each pixel inside it. Pixel works only from cell-local
 * coordinates and those rolls, so a cell's layout is the same everywhere and only its lighting
 * differs. No state is kept between calls.
 */
namespace Skydrop.Game.City;

/// <summary>
/// Facade textures drawn in code: a 16 × 16 grid of window cells per texture, one cell per floor and window
/// column. Day textures are neutral (the building's pale vertex colour tints the wall parts); night textures
/// have dark walls and a scatter of warmly lit windows.
/// </summary>
public static class CityTextures
{
    public const int Cells = 16;
    const int CellPx = 16;
    const int Size = Cells * CellPx;

    public enum Facade { Punched, Brick, Curtain, Ribbon }
    /// <summary>
    /// Must equal the number of Facade members; nothing ties the two together, so change both at
    /// once.
    /// </summary>
    public const int FacadeKinds = 4;

    /// <summary>
    /// Each call draws a new texture, so callers should keep the result rather than ask again.
    /// </summary>
    public static Texture2D Day(Facade kind) => Draw(kind, night: false);
    public static Texture2D Night(Facade kind) => Draw(kind, night: true);

    static Texture2D Draw(Facade kind, bool night)
    {
        var t = new Texture2D(Size, Size) { name = $"{kind} {(night ? "night" : "day")}", filterMode = FilterMode.Bilinear };
        // The seed depends only on the kind, so windows light up in the same places on every run.
        // Reordering Facade changes the patterns.
        var rng = new System.Random(1000 + (int)kind);
        var px = new Color32[Size * Size];
        for (int cy = 0; cy < Cells; cy++)
            for (int cx = 0; cx < Cells; cx++)
            {
                // All three rolls are taken for every cell, even by day when they go unused;
                // skipping one would shift the pattern of all later cells.
                bool lit = rng.NextDouble() < (kind == Facade.Curtain ? 0.28 : 0.36);
                float warm = 0.85f + (float)rng.NextDouble() * 0.15f;
                float blind = (float)rng.NextDouble();
                for (int y = 0; y < CellPx; y++)
                    for (int x = 0; x < CellPx; x++)
                        px[(cy * CellPx + y) * Size + cx * CellPx + x] = Pixel(kind, night, x, y, lit, warm, blind);
            }
        t.SetPixels32(px);
        t.Apply();
        return t;
    }

    static Color32 Pixel(Facade kind, bool night, int x, int y, bool lit, float warm, float blind)
    {
        Color wallDay = Color.white;
        Color wallNight = new(0.10f, 0.10f, 0.12f);
        Color glassTop = new(0.55f, 0.66f, 0.78f), glassBottom = new(0.28f, 0.36f, 0.48f);
        Color litColor = Scale(new Color(1f, 0.84f, 0.52f), warm);
        Color darkGlass = new(0.05f, 0.06f, 0.10f);
        // Dividing by 15, not 16, lets gy run from exactly 0 on row 0 to 1 on row 15.
        float gy = y / (float)(CellPx - 1);
        switch (kind)
        {
            case Facade.Punched:
            case Facade.Brick:
                {
                    bool window = x >= 4 && x <= 11 && y >= 3 && y <= 12;
                    bool sill = x >= 3 && x <= 12 && y == 2;
                    if (window)
                    {
                        bool mullion = x == 8 || y == 9;
                        if (night) return mullion ? (Color32)new Color(0.2f, 0.18f, 0.15f) : lit ? Blind(litColor, blind, gy) : darkGlass;
                        if (mullion) return new Color(0.85f, 0.85f, 0.85f);
                        return Color.Lerp(glassBottom, glassTop, gy);
                    }
                    if (sill) return night ? Scale(wallNight, 1.4f) : new Color(0.82f, 0.82f, 0.82f);
                    if (kind == Facade.Brick)
                    {
                        // Courses of brick with offset joints.
                        int course = y / 3;
                        // Odd courses shift their upright joints by half a brick: course 0 has
                        // them at x = 0 and 8, course 1 at x = 4 and 12.
                        bool joint = y % 3 == 0 || (x + (course % 2) * 4) % 8 == 0;
                        Color brick = new(0.70f, 0.34f, 0.26f), mortar = new(0.80f, 0.76f, 0.70f);
                        Color c = joint ? mortar : Scale(brick, 0.92f + 0.08f * ((x * 7 + y * 13) % 5) / 4f);
                        return night ? Scale(c, 0.16f) : c;
                    }
                    return night ? wallNight : wallDay;
                }
            case Facade.Curtain:
                {
                    // Both edge columns are mullion, so neighbouring cells join into a bar two
                    // pixels wide.
                    bool mullion = x == 0 || x == CellPx - 1;
                    bool spandrel = y <= 2;
                    if (mullion) return night ? new Color(0.12f, 0.13f, 0.15f) : new Color(0.80f, 0.84f, 0.88f);
                    if (spandrel) return night ? new Color(0.08f, 0.09f, 0.12f) : new Color(0.50f, 0.56f, 0.64f);
                    if (night) return lit ? Blind(litColor, blind, gy) : darkGlass;
                    // A sky reflection running diagonally across the pane.
                    float streak = MathF.Abs(((x + y) % 16) - 8f) / 8f;
                    Color c = Color.Lerp(glassBottom, glassTop, gy * 0.7f + streak * 0.3f);
                    c.a = 1f;
                    return c;
                }
            default:
                {
                    // Ribbon: a band of wall, then a band of glass across the whole cell.
                    bool wall = y <= 4 || y >= 14;
                    bool mullion = x == 0;
                    if (wall) return night ? wallNight : wallDay;
                    if (mullion) return night ? new Color(0.15f, 0.15f, 0.17f) : new Color(0.75f, 0.78f, 0.82f);
                    if (night) return lit ? Blind(litColor, blind, gy) : darkGlass;
                    // Glass covers rows 5 to 13, so this runs from 0 to 1.
                    return Color.Lerp(glassBottom, glassTop, (y - 5) / 8f);
                }
        }
    }

    /// <summary>
    /// The dimmed band starts at row 9 (9 / 15 = 0.6), as row 8 gives only 0.53.
    /// </summary>
    static Color32 Blind(Color lit, float blind, float gy)
    {
        // Some lit rooms have a blind half down: a softer band at the top.
        if (blind > 0.6f && gy > 0.55f) return Scale(lit, 0.7f);
        return lit;
    }

    /// <summary>
    /// Alpha is left alone, so darkening a colour never makes it transparent.
    /// </summary>
    static Color Scale(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a);
}
