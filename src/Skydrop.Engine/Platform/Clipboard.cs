using System;

namespace Skydrop.Engine;

/// <summary>
/// The system clipboard: the window puts text there for the player to paste elsewhere; with no window (tests,
/// bots) it is kept in memory.
/// </summary>
public static class Clipboard
{
    static string memory = "";

    /// <summary>Set by the window host: writes the system clipboard.</summary>
    public static Action<string>? Writer { get; set; }

    /// <summary>The last text put there by the game.</summary>
    public static string text
    {
        get => memory;
        set
        {
            memory = value ?? "";
            Writer?.Invoke(memory);
        }
    }
}
