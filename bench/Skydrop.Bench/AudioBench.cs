using System;
using System.Diagnostics;
using Skydrop.Engine;

namespace Skydrop.Bench;

/// <summary>What building the synthesized sound bank costs at start-up.</summary>
public sealed class AudioBench : IBenchGroup
{
    public string Name => "audio";

    /// <summary>Takes every sound and does nothing with it: what is left is making the bank.</summary>
    sealed class NoOutput : IAudioDevice
    {
        int next;
        public bool Open() => true;
        public void Close() { }
        public void SetMasterVolume(float volume) { }
        public int LoadSound(short[] pcm, int sampleRate) => next++;
        public int LoadAlias(int sound) => next++;
        public void PlaySound(int id) { }
        public void StopSound(int id) { }
        public bool IsSoundPlaying(int id) => false;
        public int LoadLoop(short[] pcm, int sampleRate) => next++;
        public void PlayLoop(int id) { }
        public void StopLoop(int id) { }
        public bool IsLoopPlaying(int id) => true;
        public void UpdateLoop(int id) { }
    }

    public void Run(Action<string, double> report)
    {
        // the player's start as the game sees it, cold: effects made in parallel, music begun in the background
        var start = Stopwatch.StartNew();
        AudioPlayer.Init(new NoOutput());
        report("audio.init_ms", start.Elapsed.TotalMilliseconds);
        start.Restart();
        AudioPlayer.PlayMusic("BackgroundMusicForMainMenu");
        report("audio.first_music_wait_ms", start.Elapsed.TotalMilliseconds);
        AudioPlayer.Shutdown();

        // one item after another on one thread, first as it comes and then warmed up
        var sw = Stopwatch.StartNew();
        foreach (string n in SoundBank.Names)
            if (SoundBank.TryGet(n, out var item) && item.kind != SoundKind.Music) item.make();
        report("audio.effects_cold_ms", sw.Elapsed.TotalMilliseconds);

        sw.Restart();
        long samples = 0;
        foreach (string n in SoundBank.Names)
            if (SoundBank.TryGet(n, out var item) && item.kind != SoundKind.Music) samples += item.make().Length;
        report("audio.effects_ms", sw.Elapsed.TotalMilliseconds);
        report("audio.effects_seconds_of_sound", (double)samples / SoundBank.SampleRate);

        double worst = 0, total = 0;
        foreach (string n in SoundBank.Names)
        {
            if (!SoundBank.TryGet(n, out var item) || item.kind != SoundKind.Music) continue;
            sw.Restart();
            item.make();
            double ms = sw.Elapsed.TotalMilliseconds;
            worst = Math.Max(worst, ms);
            total += ms;
        }
        report("audio.music_track_ms_max", worst);
        report("audio.music_all_ms", total);
    }
}
