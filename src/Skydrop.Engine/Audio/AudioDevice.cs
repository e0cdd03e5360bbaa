using System;
using System.Collections.Generic;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Skydrop.Engine;

/// <summary>The sound output the audio player drives; the real one is raylib's, tests use a recording fake.</summary>
internal interface IAudioDevice
{
    /// <summary>Opens the output; false when there is no usable sound device.</summary>
    bool Open();
    void Close();
    void SetMasterVolume(float volume);
    /// <summary>Loads a one-shot sound; returns its id, or -1 when it could not be loaded.</summary>
    int LoadSound(short[] pcm, int sampleRate);
    /// <summary>Another voice of a loaded sound, so it can overlap itself; -1 when it could not be made.</summary>
    int LoadAlias(int sound);
    void PlaySound(int id);
    void StopSound(int id);
    bool IsSoundPlaying(int id);
    /// <summary>Loads a sound that streams and repeats until stopped (music, ambience); -1 on failure.</summary>
    int LoadLoop(short[] pcm, int sampleRate);
    void PlayLoop(int id);
    void StopLoop(int id);
    bool IsLoopPlaying(int id);
    /// <summary>Keeps a playing loop's buffers filled; once a frame.</summary>
    void UpdateLoop(int id);
}

/// <summary>Sound output through raylib's audio module.</summary>
internal sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    readonly List<Sound> sounds = new();
    readonly List<bool> isAlias = new();
    readonly List<Music> loops = new();
    readonly List<IntPtr> loopMemory = new(); // raylib reads a streamed file from this memory while it plays
    bool open;

    public bool Open()
    {
        AlsaErrors.Silence();
        RaylibLog.Install(); // raylib's own lines go through the log, not straight to the terminal
        RaylibLog.QuietAudio = true;
        try { Raylib.InitAudioDevice(); }
        finally { RaylibLog.QuietAudio = false; }
        open = Raylib.IsAudioDeviceReady();
        return open;
    }

    public void Close()
    {
        if (!open) return;
        for (int i = 0; i < sounds.Count; i++) if (isAlias[i]) Raylib.UnloadSoundAlias(sounds[i]);
        for (int i = 0; i < sounds.Count; i++) if (!isAlias[i]) Raylib.UnloadSound(sounds[i]);
        foreach (Music m in loops) Raylib.UnloadMusicStream(m);
        foreach (IntPtr p in loopMemory) NativeMemory.Free((void*)p);
        sounds.Clear(); isAlias.Clear(); loops.Clear(); loopMemory.Clear();
        Raylib.CloseAudioDevice();
        open = false;
    }

    public void SetMasterVolume(float volume) => Raylib.SetMasterVolume(volume);

    public int LoadSound(short[] pcm, int sampleRate)
    {
        Sound s;
        fixed (short* p = pcm)
        {
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)sampleRate, SampleSize = 16, Channels = 1, Data = p };
            s = Raylib.LoadSoundFromWave(wave); // copies the samples
        }
        if (!Raylib.IsSoundValid(s)) return -1;
        sounds.Add(s);
        isAlias.Add(false);
        return sounds.Count - 1;
    }

    public int LoadAlias(int sound)
    {
        Sound a = Raylib.LoadSoundAlias(sounds[sound]);
        if (!Raylib.IsSoundValid(a)) return -1;
        sounds.Add(a);
        isAlias.Add(true);
        return sounds.Count - 1;
    }

    public void PlaySound(int id) => Raylib.PlaySound(sounds[id]);
    public void StopSound(int id) => Raylib.StopSound(sounds[id]);
    public bool IsSoundPlaying(int id) => Raylib.IsSoundPlaying(sounds[id]);

    public int LoadLoop(short[] pcm, int sampleRate)
    {
        int bytes = WavFile.Size(pcm.Length);
        byte* mem = (byte*)NativeMemory.Alloc((nuint)bytes);
        WavFile.Write(new Span<byte>(mem, bytes), pcm, sampleRate);
        byte* type = stackalloc byte[] { (byte)'.', (byte)'w', (byte)'a', (byte)'v', 0 };
        Music m = Raylib.LoadMusicStreamFromMemory((sbyte*)type, mem, bytes);
        if (!Raylib.IsMusicValid(m))
        {
            NativeMemory.Free(mem);
            return -1;
        }
        m.Looping = true;
        loops.Add(m);
        loopMemory.Add((IntPtr)mem);
        return loops.Count - 1;
    }

    public void PlayLoop(int id) => Raylib.PlayMusicStream(loops[id]);
    public void StopLoop(int id) => Raylib.StopMusicStream(loops[id]);
    public bool IsLoopPlaying(int id) => Raylib.IsMusicStreamPlaying(loops[id]);
    public void UpdateLoop(int id) => Raylib.UpdateMusicStream(loops[id]);
}

/// <summary>
/// The ALSA library prints its own errors straight to standard error (a machine with no sound card gets a few
/// dozen lines while the sound library looks for a device). Its error handler is replaced by one that drops
/// them; the audio player's one-line warning says what matters.
/// </summary>
internal static unsafe class AlsaErrors
{
    [DllImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    static extern int SetHandler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);

    static bool done;

    public static void Silence()
    {
        if (done || !OperatingSystem.IsLinux()) return;
        done = true;
        try { _ = SetHandler(&Drop); } // the old handler is not wanted back
        catch (DllNotFoundException) { }
        catch (EntryPointNotFoundException) { }
    }

    // the real handler is variadic; the extra arguments are never read, which the Linux calling conventions allow
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    static void Drop(sbyte* file, int line, sbyte* function, int err, sbyte* format) { }
}

/// <summary>A 16-bit mono PCM file in the RIFF/WAVE layout.</summary>
internal static class WavFile
{
    public static int Size(int samples) => 44 + samples * 2;

    public static void Write(Span<byte> into, ReadOnlySpan<short> pcm, int sampleRate)
    {
        int data = pcm.Length * 2;
        "RIFF"u8.CopyTo(into);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(into[4..], 36 + data);
        "WAVEfmt "u8.CopyTo(into[8..]);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(into[16..], 16);   // format chunk size
        System.Buffers.Binary.BinaryPrimitives.WriteInt16LittleEndian(into[20..], 1);    // PCM
        System.Buffers.Binary.BinaryPrimitives.WriteInt16LittleEndian(into[22..], 1);    // mono
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(into[24..], sampleRate);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(into[28..], sampleRate * 2);
        System.Buffers.Binary.BinaryPrimitives.WriteInt16LittleEndian(into[32..], 2);    // block align
        System.Buffers.Binary.BinaryPrimitives.WriteInt16LittleEndian(into[34..], 16);   // bits
        "data"u8.CopyTo(into[36..]);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(into[40..], data);
        if (BitConverter.IsLittleEndian) MemoryMarshal.AsBytes(pcm).CopyTo(into[44..]);
        else
            for (int i = 0; i < pcm.Length; i++)
                System.Buffers.Binary.BinaryPrimitives.WriteInt16LittleEndian(into[(44 + 2 * i)..], pcm[i]);
    }
}
