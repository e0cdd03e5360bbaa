namespace Skydrop.Engine;

/// <summary>
/// Keeps two kinds of occasional heavy work out of one frame: work that falls due on a frame that already carries
/// other heavy work waits for the next frame, but never two frames running, so it is at most one frame late and
/// never put off for good (the sun's still shadow casters, redrawn when the map's centre steps, wait for a frame
/// in which the minimap keeps its picture).
/// </summary>
internal struct FrameStagger
{
    bool waited;

    /// <summary>Whether work that is <paramref name="due"/> this frame should wait for the next one.</summary>
    public bool Wait(bool due, bool busy)
    {
        if (due && busy && !waited)
        {
            waited = true;
            return true;
        }
        waited = false;
        return false;
    }
}
