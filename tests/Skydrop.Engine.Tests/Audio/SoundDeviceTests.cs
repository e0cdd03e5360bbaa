using System;
using Xunit;

namespace Skydrop.Engine.Tests.Audio;

/// <summary>The real sound device, opened in a child process so its native output can be read.</summary>
public sealed class SoundDeviceTests
{
    [Fact]
    public void Opening_the_sound_device_prints_nothing_of_the_sound_librarys_own()
    {
        using var child = new ChildProgram.Handle("audio");
        Assert.Equal(0, child.WaitForExit());
        Assert.StartsWith("opened ", child.Output, StringComparison.Ordinal);
        // with no sound card the ALSA library would print a few dozen lines of its own here
        Assert.DoesNotContain("ALSA lib", child.Errors, StringComparison.Ordinal);
        // and raylib's complaint is a debug line: with no device only the audio player's own warning is written
        Assert.DoesNotContain("raylib: AUDIO", child.Errors, StringComparison.Ordinal);
    }
}
