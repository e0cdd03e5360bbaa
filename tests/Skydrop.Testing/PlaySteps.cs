using System;
using Skydrop.Engine;
using Xunit;

namespace Skydrop.Testing;

/// <summary>
/// Drives a run the way a player does, one step at a time: press a key, click a UI element, hold a key, wait
/// until something shows, assert, take a screenshot. Works on a window (real drawing) and on the headless host
/// (no screenshots); each failed step says what it waited for.
/// </summary>
public sealed class PlaySteps
{
    readonly Action<int> runFrames;
    readonly Func<string, bool>? screenshot;

    public ScriptedInput Input { get; }
    /// <summary>The artifacts folder this run's screenshots go to.</summary>
    public string Folder { get; }
    /// <summary>Seconds one frame lasts.</summary>
    public float FrameTime { get; }

    PlaySteps(ScriptedInput input, Action<int> runFrames, Func<string, bool>? screenshot, string folder, float frameTime)
    {
        Input = input;
        this.runFrames = runFrames;
        this.screenshot = screenshot;
        Folder = folder;
        FrameTime = frameTime;
    }

    /// <summary>Steps through a window; the input becomes the window's input source.</summary>
    public static PlaySteps For(WindowHost host, ScriptedInput input, string folder)
    {
        host.Runtime.Input.Source = input;
        return new PlaySteps(input, n => host.RunFrames(n), path => host.SaveScreenshot(path), folder, 1f / 60f);
    }

    /// <summary>Steps through the headless host with its own scripted input (screenshots are skipped).</summary>
    public static PlaySteps For(HeadlessHost host, string folder = "headless")
        => new(host.Input, host.RunFrames, null, folder, host.FrameTime);

    public PlaySteps Frames(int n)
    {
        runFrames(n);
        return this;
    }

    public PlaySteps Seconds(float seconds) => Frames(Math.Max(0, (int)MathF.Ceiling(seconds / FrameTime - 1e-4f)));

    /// <summary>Taps a key: down for one frame, then the frames after it run.</summary>
    public PlaySteps Press(KeyCode key, int framesAfter = 3)
    {
        Input.Tap(key);
        return Frames(framesAfter);
    }

    /// <summary>Holds a key down for a time, then lets it go.</summary>
    public PlaySteps Hold(KeyCode key, float seconds)
    {
        Input.Press(key);
        Seconds(seconds);
        Input.Release(key);
        return Frames(1);
    }

    /// <summary>Clicks a screen point (pixels from the bottom-left).</summary>
    public PlaySteps Click(float x, float y, int framesAfter = 3)
    {
        Input.ScreenWidth = Screen.width;
        Input.ScreenHeight = Screen.height;
        Input.Click(x, y);
        return Frames(framesAfter);
    }

    /// <summary>Clicks the centre of a UI element that is showing.</summary>
    public PlaySteps Click(GameObject ui, int framesAfter = 3)
    {
        Assert.True(ui.IsAlive() && ui.activeInHierarchy, $"'{ui.name}' is not showing, so it cannot be clicked");
        RectTransform rect = ui.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"'{ui.Path}' is not a UI element (no RectTransform)");
        Rect r = rect.screenRect;
        return Click(r.center.x, r.center.y, framesAfter);
    }

    /// <summary>Presses a UI element that is showing with the pointer, holds it for some frames, then lets go.</summary>
    public PlaySteps Press(GameObject ui, int holdFrames = 2, int framesAfter = 2)
    {
        Assert.True(ui.IsAlive() && ui.activeInHierarchy, $"'{ui.name}' is not showing, so it cannot be pressed");
        RectTransform rect = ui.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"'{ui.Path}' is not a UI element (no RectTransform)");
        Rect r = rect.screenRect;
        Input.ScreenWidth = Screen.width;
        Input.ScreenHeight = Screen.height;
        Input.SetPointer(r.center.x, r.center.y);
        Input.PressButton(0);
        Frames(holdFrames);
        Input.ReleaseButton(0);
        return Frames(framesAfter);
    }

    /// <summary>Clicks the UI element at a path ("Canvas/Panel/Button") or with a name.</summary>
    public PlaySteps Click(string path, int framesAfter = 3)
        => Click(GameObject.Find(path) ?? throw new InvalidOperationException($"Nothing named '{path}' is showing"), framesAfter);

    /// <summary>True when an object at the path (or with the name) is active in the hierarchy.</summary>
    public static bool Showing(string path) => GameObject.Find(path) is GameObject g && g.activeInHierarchy;

    /// <summary>Runs frames until the condition holds; fails the test, naming what it waited for, if it never does.</summary>
    public PlaySteps WaitUntil(Func<bool> condition, string what, float maxSeconds = 10f)
    {
        Assert.True(TryWaitUntil(condition, maxSeconds), $"waited {maxSeconds:0.#} s for {what}");
        return this;
    }

    /// <summary>Runs frames until the condition holds (checked before each frame); false if it never did.</summary>
    public bool TryWaitUntil(Func<bool> condition, float maxSeconds = 10f)
        => TryWaitFrames(condition, (int)MathF.Ceiling(maxSeconds / FrameTime - 1e-4f));

    /// <summary>Runs up to <paramref name="maxFrames"/> frames until the condition holds; false if it never did.</summary>
    public bool TryWaitFrames(Func<bool> condition, int maxFrames) => Until(runFrames, condition, maxFrames);

    /// <summary>Runs a window's frames until the condition holds (checked before each frame); false if it never did.</summary>
    public static bool Until(WindowHost host, Func<bool> condition, int maxFrames) => Until(n => host.RunFrames(n), condition, maxFrames);

    /// <summary>
    /// Runs a window's frames of <paramref name="frameTime"/> seconds until the condition holds (checked before each
    /// frame), for at most <paramref name="maxSeconds"/>; false if it never did.
    /// </summary>
    public static bool UntilSeconds(WindowHost host, Func<bool> condition, float maxSeconds, float frameTime = 1f / 60f)
    {
        for (float t = 0f; t < maxSeconds; t += frameTime)
        {
            if (condition()) return true;
            host.RunFrames(1, frameTime);
        }
        return condition();
    }

    static bool Until(Action<int> runFrames, Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            runFrames(1);
        }
        return condition();
    }

    /// <summary>Fails the test with the message unless the condition holds now.</summary>
    public PlaySteps Check(bool condition, string message)
    {
        Assert.True(condition, message);
        return this;
    }

    /// <summary>Draws two frames and keeps a picture of this step in the artifacts folder (windows only).</summary>
    public PlaySteps Screenshot(string step)
    {
        if (screenshot == null) return this;
        Frames(2);
        string path = TestArtifacts.Picture(Folder, step);
        Assert.True(screenshot(path), "could not save the screenshot " + path);
        return this;
    }
}
