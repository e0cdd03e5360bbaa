using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Threading.Tasks;

namespace Skydrop.Engine;

/// <summary>What the game asked of the audio player.</summary>
public enum AudioAction { Play, PlayMusic, Stop, StopMusic }

/// <summary>One request to the audio player, kept in <see cref="AudioPlayer.History"/>.</summary>
public readonly struct AudioRequest
{
    public readonly AudioAction action;
    /// <summary>The item named (null for <see cref="AudioAction.StopMusic"/>).</summary>
    public readonly string? item;
    public readonly int frame;

    public AudioRequest(AudioAction action, string? item, int frame) { this.action = action; this.item = item; this.frame = frame; }
    public override string ToString() => item == null ? $"{action} (frame {frame})" : $"{action} {item} (frame {frame})";
}

/// <summary>
/// Plays the game's sound items by name. Effects may overlap themselves (a few voices each), loops such as the
/// falling wind repeat until stopped, and one music track plays at a time, looping. Everything is synthesized
/// in code when the player starts (<see cref="Init"/>, called by the window once it is open); music is made in
/// the background and is ready by the time it is first asked for, or moments after.
/// Without <see cref="Init"/>, or with no sound device, the player stays silent but still keeps track of what
/// plays, so game rules and tests see the same answers.
/// </summary>
public static class AudioPlayer
{
    /// <summary>Voices per effect: how many copies of one sound can sound at once.</summary>
    public const int VoicesPerEffect = 4;
    /// <summary>How many requests <see cref="History"/> keeps (the oldest go first).</summary>
    public const int HistoryLength = 256;

    sealed class Effect
    {
        public readonly int[] voices;
        public int next;
        public Effect(int[] voices) { this.voices = voices; }
    }

    static IAudioDevice? device;
    static bool initialised, ready;
    static readonly Dictionary<string, Effect> effects = new(StringComparer.Ordinal);
    static readonly Dictionary<string, int> loops = new(StringComparer.Ordinal);          // loaded streams: loops and music
    static readonly Dictionary<string, Task<short[]>> musicBeingMade = new(StringComparer.Ordinal);
    static readonly HashSet<string> warned = new(StringComparer.Ordinal);

    // what is playing, as the player knows it (the whole truth when silent)
    static string? music;
    static readonly HashSet<string> loopsOn = new(StringComparer.Ordinal);
    static readonly Dictionary<string, float> effectUntil = new(StringComparer.Ordinal);

    static readonly AudioRequest[] history = new AudioRequest[HistoryLength];
    static int historyStart, historyCount;

    /// <summary>True after <see cref="Init"/> found a working sound device.</summary>
    public static bool IsDeviceReady => ready;

    /// <summary>The music item playing (or last asked for and not stopped), null when none.</summary>
    public static string? currentMusic => music;

    /// <summary>Every item name the bank holds: effects, loops and music.</summary>
    public static IEnumerable<string> Items => SoundBank.Names;

    /// <summary>Milliseconds <see cref="Init"/> spent making and loading the effects (0 before, or when silent).</summary>
    public static double StartupMilliseconds { get; private set; }

    /// <summary>
    /// Opens the sound device and builds the sound bank. Call once, after the window is open. With no sound
    /// device the game runs silent and says so in one log line.
    /// </summary>
    public static void Init() => Init(new RaylibAudioDevice());

    internal static void Init(IAudioDevice output)
    {
        if (initialised) return;
        initialised = true;
        EnsureSystem();
        device = output;
        if (!output.Open())
        {
            ready = false;
            device = null;
            Log.Warning("No sound device could be opened; the game runs without sound");
            return;
        }
        ready = true;
        var clock = Stopwatch.StartNew();

        // music is the slow part: every track is made in the background while the effects are built
        foreach (string name in SoundBank.Names)
            if (SoundBank.TryGet(name, out SoundBank.Item item) && item.kind == SoundKind.Music)
                musicBeingMade[name] = Task.Run(item.make);

        var wanted = new List<SoundBank.Item>();
        foreach (string name in SoundBank.Names)
            if (SoundBank.TryGet(name, out SoundBank.Item item) && item.kind != SoundKind.Music) wanted.Add(item);
        var made = new short[wanted.Count][];
        Parallel.For(0, wanted.Count, i => made[i] = wanted[i].make());

        for (int i = 0; i < wanted.Count; i++)
        {
            SoundBank.Item item = wanted[i];
            if (item.kind == SoundKind.Loop)
            {
                int id = output.LoadLoop(made[i], SoundBank.SampleRate);
                if (id >= 0) loops[item.name] = id;
                else Log.Warning($"Could not load the sound item '{item.name}'");
                continue;
            }
            int first = output.LoadSound(made[i], SoundBank.SampleRate);
            if (first < 0) { Log.Warning($"Could not load the sound item '{item.name}'"); continue; }
            var ids = new List<int>(VoicesPerEffect) { first };
            for (int v = 1; v < VoicesPerEffect; v++)
            {
                int alias = output.LoadAlias(first);
                if (alias >= 0) ids.Add(alias);
            }
            effects[item.name] = new Effect(ids.ToArray());
        }
        output.SetMasterVolume(AudioListener.effectiveVolume);
        AudioListener.changed += ApplyVolume;
        StartupMilliseconds = clock.Elapsed.TotalMilliseconds;
        // anything asked for before the device was ready starts now
        if (music != null) StartMusic(music);
        foreach (string l in loopsOn) if (loops.TryGetValue(l, out int id)) output.PlayLoop(id);
    }

    static void ApplyVolume(float v) => device?.SetMasterVolume(v);

    /// <summary>Keeps streaming music and loops fed. The engine calls it at the end of every frame; calling it again does no harm.</summary>
    public static void Update()
    {
        if (!ready || device == null) return;
        if (music != null && loops.TryGetValue(music, out int m)) device.UpdateLoop(m);
        foreach (string l in loopsOn) if (loops.TryGetValue(l, out int id)) device.UpdateLoop(id);
    }

    /// <summary>Stops everything, closes the device and forgets this run's requests (the engine calls it when the runtime ends).</summary>
    public static void Shutdown()
    {
        AudioListener.changed -= ApplyVolume;
        try { device?.Close(); }
        finally
        {
            device = null;
            initialised = ready = false;
            effects.Clear(); loops.Clear(); musicBeingMade.Clear(); warned.Clear();
            music = null; loopsOn.Clear(); effectUntil.Clear();
            historyStart = historyCount = 0;
            StartupMilliseconds = 0;
        }
    }

    // ---- what the game calls ----

    /// <summary>Plays a sound item once (a music item starts as the music; a loop runs until stopped).</summary>
    public static void Play(string item)
    {
        if (!Known(item, out SoundBank.Item info)) { Record(AudioAction.Play, item); return; }
        if (info.kind == SoundKind.Music) { PlayMusic(item); return; }
        Record(AudioAction.Play, item);
        if (info.kind == SoundKind.Loop)
        {
            if (!loopsOn.Add(item)) return; // already running
            if (ready && loops.TryGetValue(item, out int id)) device!.PlayLoop(id);
            return;
        }
        effectUntil[item] = Time.unscaledTime + (float)info.seconds;
        if (!ready || !effects.TryGetValue(item, out Effect? e)) return;
        // a free voice if there is one, else the one that started longest ago
        int pick = -1;
        for (int k = 0; k < e.voices.Length; k++)
        {
            int v = e.voices[(e.next + k) % e.voices.Length];
            if (!device!.IsSoundPlaying(v)) { pick = (e.next + k) % e.voices.Length; break; }
        }
        if (pick < 0) pick = e.next;
        device!.PlaySound(e.voices[pick]);
        e.next = (pick + 1) % e.voices.Length;
    }

    /// <summary>Starts a music item, looping; the music playing before stops. Asking for the one already playing changes nothing.</summary>
    public static void PlayMusic(string item)
    {
        if (!Known(item, out SoundBank.Item info)) { Record(AudioAction.PlayMusic, item); return; }
        if (info.kind != SoundKind.Music) { Play(item); return; }
        Record(AudioAction.PlayMusic, item);
        if (music == item && (!ready || IsMusicStreaming(item))) return;
        if (music != null && ready && loops.TryGetValue(music, out int old)) device!.StopLoop(old);
        music = item;
        if (ready) StartMusic(item);
    }

    /// <summary>Stops a sound item (every voice of it), a loop, or the music of that name.</summary>
    public static void Stop(string item)
    {
        Record(AudioAction.Stop, item);
        if (!Known(item, out SoundBank.Item info)) return;
        switch (info.kind)
        {
            case SoundKind.Music:
                if (music == item) StopMusicNow();
                break;
            case SoundKind.Loop:
                loopsOn.Remove(item);
                if (ready && loops.TryGetValue(item, out int id)) device!.StopLoop(id);
                break;
            default:
                effectUntil.Remove(item);
                if (ready && effects.TryGetValue(item, out Effect? e))
                    foreach (int v in e.voices) device!.StopSound(v);
                break;
        }
    }

    public static void StopMusic()
    {
        Record(AudioAction.StopMusic, null);
        StopMusicNow();
    }

    /// <summary>
    /// Whether the item is sounding. With a device this is the device's answer; silent, an effect counts as
    /// playing for its length of unscaled time, and loops and music until stopped.
    /// </summary>
    public static bool IsPlaying(string item)
    {
        if (item == null || !SoundBank.TryGet(item, out SoundBank.Item info)) return false;
        switch (info.kind)
        {
            case SoundKind.Music:
                return music == item && (!ready || IsMusicStreaming(item));
            case SoundKind.Loop:
                return loopsOn.Contains(item);
            default:
                if (ready && effects.TryGetValue(item, out Effect? e))
                {
                    foreach (int v in e.voices) if (device!.IsSoundPlaying(v)) return true;
                    return false;
                }
                return effectUntil.TryGetValue(item, out float until) && Time.unscaledTime < until;
        }
    }

    // ---- history ----

    /// <summary>The latest requests, oldest first (at most <see cref="HistoryLength"/>; a copy).</summary>
    public static IReadOnlyList<AudioRequest> History
    {
        get
        {
            var list = new AudioRequest[historyCount];
            for (int i = 0; i < historyCount; i++) list[i] = history[(historyStart + i) % HistoryLength];
            return list;
        }
    }

    /// <summary>The item of the latest Play or PlayMusic request, or null.</summary>
    public static string? LastPlayed
    {
        get
        {
            for (int i = historyCount - 1; i >= 0; i--)
            {
                AudioRequest r = history[(historyStart + i) % HistoryLength];
                if (r.action is AudioAction.Play or AudioAction.PlayMusic) return r.item;
            }
            return null;
        }
    }

    /// <summary>The items played (effects and music), oldest first: what a test usually compares.</summary>
    public static IReadOnlyList<string> Played
    {
        get
        {
            var list = new List<string>(historyCount);
            for (int i = 0; i < historyCount; i++)
            {
                AudioRequest r = history[(historyStart + i) % HistoryLength];
                if (r.action is AudioAction.Play or AudioAction.PlayMusic && r.item != null) list.Add(r.item);
            }
            return list;
        }
    }

    public static void ClearHistory() => historyStart = historyCount = 0;

    // ---- inside ----

    static void Record(AudioAction action, string? item)
    {
        EnsureSystem();
        var r = new AudioRequest(action, item, Time.frameCount);
        if (historyCount < HistoryLength) history[(historyStart + historyCount++) % HistoryLength] = r;
        else
        {
            history[historyStart] = r;
            historyStart = (historyStart + 1) % HistoryLength;
        }
    }

    static bool Known(string item, out SoundBank.Item info)
    {
        if (item != null && SoundBank.TryGet(item, out info)) return true;
        info = null!;
        string shown = item ?? "(null)";
        if (warned.Add(shown)) Log.Warning($"Unknown sound item '{shown}'; nothing is played");
        return false;
    }

    static bool IsMusicStreaming(string item) => loops.TryGetValue(item, out int id) && device!.IsLoopPlaying(id);

    static void StartMusic(string item)
    {
        if (!loops.TryGetValue(item, out int id))
        {
            // made in the background since Init; a track still being made is waited for here, once
            short[] pcm = musicBeingMade.TryGetValue(item, out Task<short[]>? t) ? t.GetAwaiter().GetResult() : SoundBank.Synthesize(item);
            musicBeingMade.Remove(item);
            id = device!.LoadLoop(pcm, SoundBank.SampleRate);
            if (id < 0) { Log.Warning($"Could not load the music item '{item}'"); return; }
            loops[item] = id;
        }
        device!.PlayLoop(id);
    }

    static void StopMusicNow()
    {
        if (music != null && ready && loops.TryGetValue(music, out int id)) device!.StopLoop(id);
        music = null;
    }

    /// <summary>Hooks the player into the running engine: per-frame streaming, scene changes, shutdown.</summary>
    static void EnsureSystem()
    {
        // once per run: the system is one of the runtime's own
        Runtime.Current?.GetSystem(static () => new AudioSystem());
    }

    /// <summary>Loops belong to the scene that started them (the wind of a fall); music carries on.</summary>
    internal static void StopLoops()
    {
        foreach (string l in loopsOn) if (ready && loops.TryGetValue(l, out int id)) device!.StopLoop(id);
        loopsOn.Clear();
    }
}

/// <summary>The audio player's place in the frame: streams are fed at the end of each frame.</summary>
internal sealed class AudioSystem : IEngineSystem
{
    public int Order => 1000;
    public void EndFrame() => AudioPlayer.Update();
    public void SceneUnloaded(Scene scene) => AudioPlayer.StopLoops();
    public void Shutdown() => AudioPlayer.Shutdown();
}
