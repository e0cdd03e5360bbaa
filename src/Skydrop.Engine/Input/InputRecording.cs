using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Text;

namespace Skydrop.Engine;

/// <summary>
/// A run's input written down frame by frame so that it can be played back to the same end: the seed, the
/// stored settings and progress at the start, and for every frame its length and everything the input layer
/// saw (keys, pointer, buttons, wheel, touches, pad, focus, screen size). The file is binary, starts with
/// "SKYDROP-REPLAY 1" and ends with the state hash of the run's last frame when the recording closed cleanly.
/// </summary>
public sealed class InputRecording
{
    public const string Magic = "SKYDROP-REPLAY 1";

    public int seed;
    /// <summary>The store's values at the start: key, kind (1 int, 2 float, 3 string), value as text.</summary>
    public List<(string key, int kind, string value)> settings = new();
    public readonly List<float> deltas = new();
    public readonly List<InputSnapshot> frames = new();
    /// <summary>The state hash written when the recording closed ("" if it never closed cleanly).</summary>
    public string endHash = "";

    /// <summary>Reads a replay file; throws <see cref="InvalidDataException"/> with a reason for anything else.</summary>
    public static InputRecording Load(string path)
    {
        using var r = new BinaryReader(File.OpenRead(path), Encoding.UTF8);
        var rec = new InputRecording();
        try
        {
            if (r.ReadString() != Magic) throw new InvalidDataException($"{path} is not a Skydrop replay");
            rec.seed = r.ReadInt32();
            int n = r.ReadInt32();
            if (n < 0 || n > 1_000_000) throw new InvalidDataException($"{path}: damaged settings block");
            for (int i = 0; i < n; i++) rec.settings.Add((r.ReadString(), r.ReadByte(), r.ReadString()));
            while (true)
            {
                byte tag = r.ReadByte();
                if (tag == 0) break;
                if (tag == 2) { rec.endHash = r.ReadString(); break; }
                if (tag != 1) throw new InvalidDataException($"{path}: damaged frame {rec.frames.Count}");
                rec.deltas.Add(r.ReadSingle());
                var s = new InputSnapshot();
                Read(r, s);
                rec.frames.Add(s);
            }
        }
        catch (EndOfStreamException) { /* a recording cut short (the game was killed) plays as far as it goes */ }
        return rec;
    }

    internal static void Write(BinaryWriter w, InputSnapshot s)
    {
        // keys as a bit set
        var bits = new byte[(s.keys.Length + 7) / 8];
        for (int i = 0; i < s.keys.Length; i++) if (s.keys[i]) bits[i >> 3] |= (byte)(1 << (i & 7));
        w.Write(bits);
        w.Write(s.pointerPosition.x); w.Write(s.pointerPosition.y);
        w.Write(s.pointerDelta.x); w.Write(s.pointerDelta.y);
        w.Write((byte)((s.buttons[0] ? 1 : 0) | (s.buttons[1] ? 2 : 0) | (s.buttons[2] ? 4 : 0) | (s.gamepadConnected ? 8 : 0) | (s.focused ? 16 : 0)));
        w.Write(s.scroll);
        w.Write((byte)s.touches.Count);
        foreach (Touch t in s.touches)
        {
            w.Write(t.fingerId); w.Write(t.position.x); w.Write(t.position.y);
            w.Write(t.deltaPosition.x); w.Write(t.deltaPosition.y); w.Write((byte)t.phase); w.Write(t.tapCount);
        }
        if (s.gamepadConnected)
        {
            foreach (float a in s.gamepadAxes) w.Write(a);
            int pad = 0;
            for (int i = 0; i < s.gamepadButtons.Length; i++) if (s.gamepadButtons[i]) pad |= 1 << i;
            w.Write(pad);
        }
        w.Write(s.screenWidth); w.Write(s.screenHeight);
    }

    static void Read(BinaryReader r, InputSnapshot s)
    {
        byte[] bits = r.ReadBytes((s.keys.Length + 7) / 8);
        for (int i = 0; i < s.keys.Length; i++) s.keys[i] = (bits[i >> 3] & (1 << (i & 7))) != 0;
        s.pointerPosition = new Vector2(r.ReadSingle(), r.ReadSingle());
        s.pointerDelta = new Vector2(r.ReadSingle(), r.ReadSingle());
        byte flags = r.ReadByte();
        s.buttons[0] = (flags & 1) != 0; s.buttons[1] = (flags & 2) != 0; s.buttons[2] = (flags & 4) != 0;
        s.gamepadConnected = (flags & 8) != 0; s.focused = (flags & 16) != 0;
        s.scroll = r.ReadSingle();
        int touches = r.ReadByte();
        s.touches.Clear();
        for (int i = 0; i < touches; i++)
            s.touches.Add(new Touch
            {
                fingerId = r.ReadInt32(),
                position = new Vector2(r.ReadSingle(), r.ReadSingle()),
                deltaPosition = new Vector2(r.ReadSingle(), r.ReadSingle()),
                phase = (TouchPhase)r.ReadByte(),
                tapCount = r.ReadInt32(),
            });
        if (s.gamepadConnected)
        {
            for (int i = 0; i < s.gamepadAxes.Length; i++) s.gamepadAxes[i] = r.ReadSingle();
            int pad = r.ReadInt32();
            for (int i = 0; i < s.gamepadButtons.Length; i++) s.gamepadButtons[i] = (pad & (1 << i)) != 0;
        }
        s.screenWidth = r.ReadInt32(); s.screenHeight = r.ReadInt32();
    }

    /// <summary>Puts the recorded settings and progress into a store of their own (the player's file is not touched).</summary>
    public KeyValueStore MakeStore()
    {
        KeyValueStore store = KeyValueStore.InMemory();
        foreach (var (key, kind, value) in settings)
        {
            switch (kind)
            {
                case 1: store.SetInt(key, int.Parse(value, CultureInfo.InvariantCulture)); break;
                case 2: store.SetFloat(key, float.Parse(value, CultureInfo.InvariantCulture)); break;
                default: store.SetString(key, value); break;
            }
        }
        return store;
    }
}

/// <summary>Passes another source's input through and writes every frame of it to a replay file.</summary>
public sealed class InputRecorder : IInputSource, IDisposable
{
    readonly IInputSource inner;
    readonly BinaryWriter w;
    float pendingDelta;
    bool closed;

    /// <summary>Frames written so far.</summary>
    public int Frames { get; private set; }

    /// <summary>Starts the file: the seed and the store's values now.</summary>
    public InputRecorder(IInputSource inner, string path, int seed, KeyValueStore? settings)
    {
        this.inner = inner;
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir != null) Directory.CreateDirectory(dir);
        w = new BinaryWriter(File.Create(path), Encoding.UTF8);
        w.Write(InputRecording.Magic);
        w.Write(seed);
        var entries = settings?.Entries() ?? new List<(string, int, string)>();
        w.Write(entries.Count);
        foreach (var (key, kind, value) in entries) { w.Write(key); w.Write((byte)kind); w.Write(value); }
    }

    /// <summary>The length of the frame about to be polled (the host tells it before each frame).</summary>
    public void SetFrameDelta(float dt) => pendingDelta = dt;

    public void Poll(InputSnapshot into, float realDelta)
    {
        inner.Poll(into, realDelta);
        if (closed) return;
        w.Write((byte)1);
        w.Write(pendingDelta > 0f ? pendingDelta : realDelta);
        InputRecording.Write(w, into);
        Frames++;
    }

    /// <summary>Ends the file with the run's state hash.</summary>
    public void Close(string endHash)
    {
        if (closed) return;
        closed = true;
        w.Write((byte)2);
        w.Write(endHash);
        w.Flush();
        w.Dispose();
    }

    public void Dispose()
    {
        if (closed) return;
        closed = true;
        w.Write((byte)0);
        w.Dispose();
    }
}

/// <summary>Plays a recording's frames back as the input, one a frame; after the last one nothing is pressed.</summary>
public sealed class InputReplay : IInputSource
{
    readonly InputRecording rec;
    int next;

    public InputReplay(InputRecording recording) => rec = recording;

    public int Frame => next;
    public bool Finished => next >= rec.frames.Count;
    /// <summary>The length the recorded frame about to be played lasted (1/60 s past the end).</summary>
    public float NextDelta => next < rec.deltas.Count ? rec.deltas[next] : 1f / 60f;

    public void Poll(InputSnapshot into, float realDelta)
    {
        if (next < rec.frames.Count) { rec.frames[next].CopyTo(into); next++; return; }
        Array.Clear(into.keys); Array.Clear(into.buttons); into.touches.Clear(); into.pointerDelta = Vector2.zero; into.scroll = 0f;
    }
}

/// <summary>
/// A hash of where a run stands: every rigid body's position (rounded to a millimetre), in scene order, and the
/// counters the game adds (<see cref="Extra"/>). Equal between a recording and its replay.
/// </summary>
public static class RunStateHash
{
    /// <summary>The game's own counters (score, coins, kills…), appended to the hash.</summary>
    public static Func<string>? Extra { get; set; }

    public static string Compute()
    {
        ulong h = 14695981039346656037UL;
        void Mix(long v)
        {
            for (int i = 0; i < 8; i++) { h ^= (byte)(v >> (i * 8)); h *= 1099511628211UL; }
        }
        int bodies = 0;
        foreach (Rigidbody rb in Runtime.Require().Scenes.AllComponents<Rigidbody>())
        {
            if (!rb.gameObject.activeInHierarchy) continue;
            Vector3 p = rb.transform.position;
            Mix((long)MathF.Round(p.x * 1000f)); Mix((long)MathF.Round(p.y * 1000f)); Mix((long)MathF.Round(p.z * 1000f));
            bodies++;
        }
        Mix(bodies);
        string extra = Extra?.Invoke() ?? "";
        foreach (char c in extra) Mix(c);
        return h.ToString("x16", CultureInfo.InvariantCulture);
    }
}
