namespace Skydrop.Game.Hud;

/// <summary>Where the HUD draws a tracked object: on screen, pinned to the screen edge, or on the radar.</summary>
public static class HudGeometry
{
    /// <summary>
    /// Places a marker for a point given in screen space (origin bottom-left, z = depth in front of the camera).
    /// A point inside the screen (less the margin) and in front stays where it is; any other point is pinned to the
    /// inset screen edge in its direction from the centre (points behind the camera are mirrored, so an object
    /// behind and to the left shows on the left). Returns true when the point is on screen.
    /// </summary>
    public static bool EdgeIndicator(Vector3 screenPoint, float width, float height, float margin, out Vector2 position, out float angleDegrees)
    {
        float cx = width * 0.5f, cy = height * 0.5f;
        float dx = screenPoint.x - cx, dy = screenPoint.y - cy;
        bool behind = screenPoint.z < 0f;
        if (behind) { dx = -dx; dy = -dy; }
        float halfW = MathF.Max(1f, cx - margin), halfH = MathF.Max(1f, cy - margin);
        if (!behind && MathF.Abs(dx) <= halfW && MathF.Abs(dy) <= halfH)
        {
            position = new Vector2(screenPoint.x, screenPoint.y);
            angleDegrees = 0f;
            return true;
        }
        // straight behind with no sideways offset: point down
        if (MathF.Abs(dx) < 1e-4f && MathF.Abs(dy) < 1e-4f) { dx = 0f; dy = -1f; }
        float t = MathF.Min(MathF.Abs(dx) > 1e-6f ? halfW / MathF.Abs(dx) : float.MaxValue,
                            MathF.Abs(dy) > 1e-6f ? halfH / MathF.Abs(dy) : float.MaxValue);
        position = new Vector2(cx + dx * t, cy + dy * t);
        angleDegrees = MathF.Atan2(dy, dx) * Mathf.Rad2Deg;
        return false;
    }

    /// <summary>
    /// A point on a round radar of <paramref name="radius"/> pixels showing <paramref name="range"/> metres around
    /// the player, turned so the view direction (yaw in degrees) points up. Points out of range sit on the rim.
    /// </summary>
    public static Vector2 RadarPoint(Vector3 player, float viewYawDegrees, Vector3 target, float range, float radius, out bool inRange)
    {
        float dx = target.x - player.x, dz = target.z - player.z;
        float a = viewYawDegrees * Mathf.Deg2Rad;
        float c = MathF.Cos(a), s = MathF.Sin(a);
        float side = dx * c - dz * s;
        float ahead = dx * s + dz * c;
        var local = new Vector2(side, ahead) * (radius / MathF.Max(range, 1e-3f));
        inRange = local.sqrMagnitude <= radius * radius;
        return inRange ? local : Vector2.ClampMagnitude(local, radius);
    }
}
