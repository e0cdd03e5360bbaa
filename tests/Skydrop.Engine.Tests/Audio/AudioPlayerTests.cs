/*
 * Drives the static AudioPlayer through play, stop and music requests, then checks its own records
 * (IsPlaying, History, Played, LastPlayed) or what a recording sound device was told to do. Some
 * tests never call Init and so exercise the player with no device; others pass a FakeDevice to
 * Init, and one lets Init pick the real device. Time moves only when a test runs frames or seconds
 * on its headless host, whose log lines also serve to count warnings. The player and the listener
 * volume are static, so each test must leave them reset, which Dispose does.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Xunit;

namespace Skydrop.Engine.Tests.Audio;

public sealed class AudioPlayerTests : IDisposable
{
    readonly HeadlessHost host = new(rethrowExceptions: true);

    /// <summary>
    /// xUnit builds a new instance per test and disposes it afterwards, so this runs between tests.
    /// The master volume test has already disposed the host by then, so host.Dispose must accept a
    /// second call.
    /// </summary>
    public void Dispose()
    {
        host.Dispose(); // ends the run: the player stops, closes its device and forgets the run's requests
        // The volume is static and one test leaves it at 0.2; without this the next test would
        // start with it.
        AudioListener.volume = 1f;
        AudioPlayer.Shutdown();
    }

    /// <summary>A sound device that only records what it is asked.</summary>
    sealed class FakeDevice : IAudioDevice
    {
        public bool opens = true;
        public int openCalls, closeCalls;
        /// <summary>
        /// Starts outside the 0 to 1 range the tests use, so a matching value proves that the
        /// player sent one.
        /// </summary>
        public float volume = -1;
        /// <summary>
        /// The index is the id. LoadSound enters its own id and LoadAlias the id it was given: one
        /// sound with three aliases gives 0, 0, 0, 0, and the next LoadSound enters and returns 4.
        /// </summary>
        public readonly List<int> soundOf = new();       // for each id: the original sound it voices
        /// <summary>
        /// A sound stays here until StopSound, since nothing in the fake ends it with time. Voices
        /// therefore remain busy for as long as a test needs.
        /// </summary>
        public readonly HashSet<int> soundsPlaying = new();
        public readonly List<int> soundPlays = new();
        public int loopCount;
        public readonly HashSet<int> loopsPlaying = new();
        /// <summary>
        /// Keeps order and repeats, which the set above cannot, so a restart of the same loop would
        /// show as a second entry.
        /// </summary>
        public readonly List<int> loopPlays = new();
        public readonly Dictionary<int, int> loopUpdates = new();

        public bool Open() { openCalls++; return opens; }
        public void Close() => closeCalls++;
        public void SetMasterVolume(float v) => volume = v;
        public int LoadSound(short[] pcm, int rate) { soundOf.Add(soundOf.Count); return soundOf.Count - 1; }
        public int LoadAlias(int sound) { soundOf.Add(sound); return soundOf.Count - 1; }
        public void PlaySound(int id) { soundPlays.Add(id); soundsPlaying.Add(id); }
        public void StopSound(int id) => soundsPlaying.Remove(id);
        public bool IsSoundPlaying(int id) => soundsPlaying.Contains(id);
        /// <summary>
        /// Returns the count before the increment, so loop ids run 0, 1, 2 and are numbered apart
        /// from sound ids.
        /// </summary>
        public int LoadLoop(short[] pcm, int rate) => loopCount++;
        public void PlayLoop(int id) { loopPlays.Add(id); loopsPlaying.Add(id); }
        public void StopLoop(int id) => loopsPlaying.Remove(id);
        public bool IsLoopPlaying(int id) => loopsPlaying.Contains(id);
        public void UpdateLoop(int id) => loopUpdates[id] = loopUpdates.GetValueOrDefault(id) + 1;
    }

    int Warnings(string part) => host.LogLines.Count(l => l.Contains(part, StringComparison.Ordinal));

    [Fact]
    public void Without_a_sound_device_the_game_runs_silent_and_says_so_once()
    {
        // The device refuses to open. The second Init must not try again, which is why openCalls
        // stays at 1 and the log holds a single line.
        var dead = new FakeDevice { opens = false };
        AudioPlayer.Init(dead);
        AudioPlayer.Init(dead);
        Assert.False(AudioPlayer.IsDeviceReady);
        Assert.Equal(1, dead.openCalls);
        Assert.Single(host.LogLines);
        Assert.Contains("without sound", host.LogLines[0]);

        AudioPlayer.PlayMusic("BackgroundMusicForMainMenu");
        AudioPlayer.Play("ButtonClick");
        AudioPlayer.Play("AirSound");
        host.RunFrames(5);
        AudioPlayer.Stop("AirSound");
        // Nothing may be loaded on a device that failed to open, yet the requests are still
        // tracked: the music counts as playing, and Played lists the three starts without the
        // Stop.
        Assert.Empty(dead.soundOf);
        Assert.Equal(0, dead.loopCount);
        Assert.True(AudioPlayer.IsPlaying("BackgroundMusicForMainMenu"));
        Assert.Equal(new[] { "BackgroundMusicForMainMenu", "ButtonClick", "AirSound" }, AudioPlayer.Played);
        Assert.Single(host.LogLines);
    }

    /// <summary>
    /// The warning is remembered per name across Play, PlayMusic and Stop, so five requests under
    /// two names leave two log lines.
    /// </summary>
    [Fact]
    public void An_unknown_item_warns_once_per_name_and_plays_nothing()
    {
        AudioPlayer.Play("Laser");
        AudioPlayer.Play("Laser");
        AudioPlayer.PlayMusic("Laser");
        AudioPlayer.Stop("Laser");
        AudioPlayer.Play("buttonclick"); // names are exact
        Assert.Equal(1, Warnings("'Laser'"));
        Assert.Equal(1, Warnings("'buttonclick'"));
        Assert.False(AudioPlayer.IsPlaying("Laser"));
        Assert.Equal(2, host.LogLines.Count);
    }

    [Fact]
    public void Silent_player_keeps_time_for_effects_and_holds_loops_and_music_until_stopped()
    {
        AudioPlayer.Play("LandingSound"); // 0.6 s
        AudioPlayer.Play("AirSound");
        AudioPlayer.PlayMusic("BackgroundMusicForBossMode");
        // The effect lasts 0.6 s: at 0.3 s it is still playing, and at 0.3 + 0.5 = 0.8 s it has
        // run out. The loop has no end of its own and goes on.
        host.RunSeconds(0.3f);
        Assert.True(AudioPlayer.IsPlaying("LandingSound"));
        host.RunSeconds(0.5f);
        Assert.False(AudioPlayer.IsPlaying("LandingSound"));
        Assert.True(AudioPlayer.IsPlaying("AirSound"));

        AudioPlayer.Stop("AirSound");
        // Starting another track replaces the current one without a StopMusic, and the replacement
        // adds no stop entry to the history.
        AudioPlayer.PlayMusic("BackgroundMusicForZombieMode");
        Assert.False(AudioPlayer.IsPlaying("AirSound"));
        Assert.False(AudioPlayer.IsPlaying("BackgroundMusicForBossMode"));
        Assert.Equal("BackgroundMusicForZombieMode", AudioPlayer.currentMusic);
        AudioPlayer.StopMusic();
        Assert.Null(AudioPlayer.currentMusic);
        Assert.False(AudioPlayer.IsPlaying("BackgroundMusicForZombieMode"));

        Assert.Equal(
            new[] { AudioAction.Play, AudioAction.Play, AudioAction.PlayMusic, AudioAction.Stop, AudioAction.PlayMusic, AudioAction.StopMusic },
            AudioPlayer.History.Select(r => r.action));
        // Stop and StopMusic are recorded in History but do not change LastPlayed.
        Assert.Equal("BackgroundMusicForZombieMode", AudioPlayer.LastPlayed);
    }

    [Fact]
    public void History_keeps_only_the_latest_requests()
    {
        for (int i = 0; i < AudioPlayer.HistoryLength + 44; i++) AudioPlayer.Play(i % 2 == 0 ? "KickSound" : "GunShot");
        AudioPlayer.Play("CoinCollection");
        IReadOnlyList<AudioRequest> h = AudioPlayer.History;
        Assert.Equal(AudioPlayer.HistoryLength, h.Count);
        Assert.Equal("CoinCollection", h[^1].item);
        Assert.Equal("GunShot", h[0].item); // request 45 of 301: the first 45 fell out
        // Clearing the history also makes LastPlayed null.
        AudioPlayer.ClearHistory();
        Assert.Empty(AudioPlayer.History);
        Assert.Null(AudioPlayer.LastPlayed);
    }

    [Fact]
    public void With_a_device_effects_overlap_on_their_own_voices()
    {
        var dev = new FakeDevice();
        AudioPlayer.Init(dev);
        Assert.True(AudioPlayer.IsDeviceReady);
        // The expected numbers are counted from the bank itself, so adding an effect or a loop
        // does not break this test.
        int effects = SoundBank.Names.Count(n => SoundBank.TryGet(n, out var i) && i.kind == SoundKind.Effect);
        // Originals and aliases both add an entry to soundOf, so the total is one entry per voice.
        Assert.Equal(effects * AudioPlayer.VoicesPerEffect, dev.soundOf.Count);
        int loops = SoundBank.Names.Count(n => SoundBank.TryGet(n, out var i) && i.kind == SoundKind.Loop);
        Assert.Equal(loops, dev.loopCount); // every loop (wind, ability hum, engine, tyres); music is loaded when first asked for

        // Five shots on four voices: the first four must use different ids, and the fifth has to
        // take one back.
        for (int k = 0; k < 5; k++) AudioPlayer.Play("GunShot");
        int[] used = dev.soundPlays.ToArray();
        Assert.Equal(4, used.Take(4).Distinct().Count());
        // Every voice must trace back to the first id used, which holds only if that id is the
        // original and the others are its aliases.
        Assert.All(used, id => Assert.Equal(used[0], dev.soundOf[id]));
        Assert.Equal(used[0], used[4]); // all four busy: the oldest voice is reused
        Assert.True(AudioPlayer.IsPlaying("GunShot"));

        // One Stop has to silence all four voices, not just the latest.
        AudioPlayer.Stop("GunShot");
        Assert.Empty(dev.soundsPlaying);
        Assert.False(AudioPlayer.IsPlaying("GunShot"));
    }

    [Fact]
    public void With_a_device_one_music_track_loops_at_a_time_and_is_fed_every_frame()
    {
        var dev = new FakeDevice();
        AudioPlayer.Init(dev);
        AudioPlayer.PlayMusic("BackgroundMusicForMainMenu");
        int menu = dev.loopPlays[^1];
        host.RunFrames(3);
        // Three frames give exactly three updates, so PlayMusic itself must not feed the loop.
        Assert.Equal(3, dev.loopUpdates[menu]);

        AudioPlayer.PlayMusic("BackgroundMusicForMainMenu"); // already playing: no restart
        Assert.Single(dev.loopPlays);

        AudioPlayer.PlayMusic("BackgroundMusicForMissionMode");
        int mission = dev.loopPlays[^1];
        Assert.NotEqual(menu, mission);
        Assert.Equal(new[] { mission }, dev.loopsPlaying);
        Assert.True(AudioPlayer.IsPlaying("BackgroundMusicForMissionMode"));
        Assert.False(AudioPlayer.IsPlaying("BackgroundMusicForMainMenu"));

        AudioPlayer.Stop("BackgroundMusicForMainMenu"); // not the one playing: nothing changes
        Assert.True(AudioPlayer.IsPlaying("BackgroundMusicForMissionMode"));
        AudioPlayer.Stop("BackgroundMusicForMissionMode");
        Assert.Empty(dev.loopsPlaying);
        Assert.Null(AudioPlayer.currentMusic);
    }

    [Fact]
    public void Master_volume_reaches_the_device_and_a_scene_change_stops_loops_but_not_music()
    {
        // Set before Init, so the first check shows that Init passes on the current volume and the
        // second that later changes follow at once.
        AudioListener.volume = 0.4f;
        var dev = new FakeDevice();
        AudioPlayer.Init(dev);
        Assert.Equal(0.4f, dev.volume);
        AudioListener.volume = 0.75f;
        Assert.Equal(0.75f, dev.volume);

        SceneManager.Register("street", _ => new float[] { 1f });
        AudioPlayer.PlayMusic("BackgroundMusicForZarnMode");
        AudioPlayer.Play("AirSound");
        // One loop is the music and the other the wind; after the scene change the single loop
        // left must be the music.
        Assert.Equal(2, dev.loopsPlaying.Count);
        host.LoadScene("street");
        host.RunFrames(2);
        Assert.False(AudioPlayer.IsPlaying("AirSound"));
        Assert.True(AudioPlayer.IsPlaying("BackgroundMusicForZarnMode"));
        Assert.Single(dev.loopsPlaying);

        host.Dispose();
        Assert.Equal(1, dev.closeCalls);
        AudioListener.volume = 0.2f;
        Assert.Equal(0.75f, dev.volume); // a closed player no longer listens
    }

    [Fact]
    public void The_real_device_either_plays_or_the_game_says_once_that_it_is_silent()
    {
        // Whether a device opens depends on the machine, so both outcomes are accepted. The
        // requests below must behave the same in either case.
        AudioPlayer.Init();
        if (AudioPlayer.IsDeviceReady)
        {
            Assert.DoesNotContain(host.LogLines, l => l.Contains("without sound", StringComparison.Ordinal));
            Assert.True(AudioPlayer.StartupMilliseconds > 0);
        }
        else
            Assert.Single(host.LogLines, l => l.Contains("without sound", StringComparison.Ordinal));

        AudioPlayer.PlayMusic("BackgroundMusicForMainMenu");
        AudioPlayer.Play("ButtonClick");
        AudioPlayer.Play("AirSound");
        host.RunFrames(10);
        Assert.True(AudioPlayer.IsPlaying("AirSound"));
        AudioPlayer.Stop("AirSound");
        AudioPlayer.StopMusic();
        Assert.False(AudioPlayer.IsPlaying("BackgroundMusicForMainMenu"));
    }
}
