/*
 * Paints over the finished 3D frame in a fixed order: the overlay hook, the optional stats line,
 * then the screen texts, so later items cover earlier ones. An exception from the hook is logged
 * and the rest is still drawn, unless the runtime asks for it to be rethrown.
 */
using System;
using System.Collections.Generic;
using Raylib_cs;
using RL = Raylib_cs;

namespace Skydrop.Engine;

/// <summary>What is drawn over the 3D frame in screen space: the UI, the stats line and screen texts.</summary>
internal sealed class RaylibOverlay
{
    /// <summary>
    /// Messages already logged, so a hook that fails the same way on each frame fills the log only
    /// once.
    /// </summary>
    readonly HashSet<string> overlayErrors = new();

    float smoothedMs;

    void DrawStats(RenderWorld world)
    {
        RenderStats st = world.stats;
        float ms = Time.unscaledDeltaTime * 1000f;
        // Moves a tenth of the way to the new time, so 16 ms followed by 26 ms shows 17; zero
        // means no sample yet and takes the first one whole.
        smoothedMs = smoothedMs <= 0f ? ms : smoothedMs + (ms - smoothedMs) * 0.1f;
        var text = new System.Text.StringBuilder(96);
        text.Append(smoothedMs.ToString("F1", System.Globalization.CultureInfo.InvariantCulture)).Append(" ms  ")
            .Append(st.drawCalls).Append(" draws  ").Append(st.triangles / 1000).Append("k tris  ")
            .Append(st.visibleRenderers).Append(" visible  ").Append(st.occludedRenderers).Append(" hidden  quality ").Append(QualitySettings.GetQualityLevel());
        int y = Raylib.GetRenderHeight() - 26;
        Raylib.DrawRectangle(6, y - 4, 560, 26, new RL.Color(0, 0, 0, 160));
        Raylib.DrawText(text.ToString(), 12, y, 18, new RL.Color(255, 255, 255, 255));
    }

    /// <summary>The UI hook, the stats line when asked for, and the world's screen texts, over the finished frame.</summary>
    public void Draw(RenderWorld world)
    {
        Action? overlay = RenderHooks.Overlay;
        if (overlay != null)
        {
            try { overlay(); }
            catch (Exception ex)
            {
                // Flushes the shapes the hook had queued before it threw, ahead of either a
                // rethrow or further drawing.
                Rlgl.DrawRenderBatchActive();
                if (Runtime.Current?.RethrowExceptions == true) throw;
                string msg = $"Drawing the overlay threw {ex.GetType().Name}: {ex.Message}";
                if (overlayErrors.Add(msg)) Log.Error(msg + Environment.NewLine + ex.StackTrace);
            }
        }
        if (world.ShowStats) DrawStats(world);
        int h = Raylib.GetRenderHeight();
        var texts = world.texts;
        for (int i = 0; i < texts.Count; i++)
        {
            ScreenText t = texts[i];
            if (!t.isActiveAndEnabled || string.IsNullOrEmpty(t.text)) continue;
            // Text positions count up from the bottom of the screen while raylib counts down from
            // the top: at height 1080, y 1000 becomes 80.
            int x = (int)t.position.x, y = h - (int)t.position.y;
            int size = Math.Max(6, t.fontSize);
            if (t.shadow) Raylib.DrawText(t.text, x + Math.Max(1, size / 14), y + Math.Max(1, size / 14), size, new RL.Color(0, 0, 0, (int)(200 * t.color.a)));
            Raylib.DrawText(t.text, x, y, size, RaylibBackend.ToRl(t.color, t.color.a));
        }
    }
}
