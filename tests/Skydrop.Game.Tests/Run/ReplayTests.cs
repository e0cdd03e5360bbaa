using System.IO;
using Xunit;

namespace Skydrop.Game.Tests.Run;

/// <summary>
/// A recorded run plays back to the same end: a minute from the menu into mission level 1, out of the ship,
/// a landing and a walk with looking about, recorded through the input layer and replayed from the file on
/// the recorded clock, ends with the same state hash (every body's place and the run's counters).
/// </summary>
public sealed class ReplayTests : IDisposable
{
    readonly string file = Path.Combine(Path.GetTempPath(), "skydrop-replay-" + Guid.NewGuid().ToString("N") + ".rec");
    public void Dispose() { if (File.Exists(file)) File.Delete(file); }

    const int Frames = 60 * 60;

    /// <summary>What the player does, frame by frame: the menu's buttons, the jump, walking, turning, jumping.</summary>
    static void Play(ScriptedInput input, int frame, Func<string, Vector2?> where)
    {
        void Click(string path) { if (where(path) is Vector2 p) input.Click(p.x, p.y); }
        switch (frame)
        {
            case 20: Click("Menu Canvas/Main Menu Pannel/Play Button"); break;
            case 30: Click("MISSION MODE Button"); break;
            case 40: Click("Menu Canvas/Mode Selection Pannel/Play Button"); break;
            case 80: Click("Menu Canvas/Level Selection Pannel/Level Window/Level 1/Button"); break;
            case 90: Click("Menu Canvas/Level Selection Pannel/Play Button"); break;
            case 900: input.Tap(KeyCode.Space); break;
            case 2400: input.Press(KeyCode.W); break;
            case 2700: input.Press(KeyCode.A); break;
            case 2800: input.Release(KeyCode.A); input.Tap(KeyCode.Space); break;
            case 3300: input.Release(KeyCode.W); break;
        }
        if (frame is > 2400 and < 3000) input.LookDelta(3f, frame % 40 < 20 ? 1f : -1f);
    }

    static Vector2? Where(string path) =>
        GameObject.Find(path) is GameObject g && g.activeInHierarchy ? g.GetComponent<RectTransform>()!.screenRect.center : null;

    [Fact]
    public void A_recorded_minute_of_play_replays_from_its_file_to_the_same_state_hash()
    {
        string recorded;
        using (var host = new HeadlessHost(rethrowExceptions: true, seed: 777))
        {
            PlayerPrefs.SetInt("CarTutorial", 1);
            GameSetup.RegisterAll();
            using var recorder = new InputRecorder(host.Input, file, 777, PlayerPrefs.Store);
            host.Runtime.Input.Source = recorder;
            host.LoadScene(MenuScene.Name);
            for (int i = 0; i < Frames; i++)
            {
                Play(host.Input, i, Where);
                recorder.SetFrameDelta(host.FrameTime);
                host.RunFrames(1);
            }
            Assert.Equal(GameplayScene.Name, SceneManager.GetActiveScene().name);
            Assert.True(GameObjectsContainer.Instance.playerGameObject.GetComponent<SpaceshipMode>()!.getCollided, "the hero never landed");
            recorded = RunStateHash.Compute();
            recorder.Close(recorded);
        }

        InputRecording rec = InputRecording.Load(file);
        Assert.Equal(Frames, rec.frames.Count);
        Assert.Equal(777, rec.seed);
        Assert.Equal(recorded, rec.endHash);
        Assert.Contains(rec.settings, s => s.key == "CarTutorial" && s.value == "1");

        using (var host = new HeadlessHost(rethrowExceptions: true, seed: rec.seed))
        {
            PlayerPrefs.Use(rec.MakeStore());
            GameSetup.RegisterAll();
            var replay = new InputReplay(rec);
            host.Runtime.Input.Source = replay;
            host.LoadScene(MenuScene.Name);
            while (!replay.Finished)
            {
                host.FrameTime = replay.NextDelta;
                host.RunFrames(1);
            }
            Assert.Equal(recorded, RunStateHash.Compute());
            // and the hash does tell runs apart: one more second of walking is another state
            host.Runtime.Input.Source = host.Input;
            host.Input.Press(KeyCode.W);
            host.RunSeconds(1f);
            Assert.NotEqual(recorded, RunStateHash.Compute());
        }
    }
}
