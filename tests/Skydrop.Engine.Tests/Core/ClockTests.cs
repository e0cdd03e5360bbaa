/*
 * Runs a headless host for a counted number of frames and compares the static clock values, or a
 * log written by test behaviours, with worked-out results. Frames last a sixtieth of a second
 * unless a test sets another frame time. Clock readings are taken as differences from a first
 * frame, so start-up time does not matter. The order test lets routines and callbacks share one
 * list, whose sequence is the result.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using Xunit;

namespace Skydrop.Engine.Tests.Core;

/// <summary>
/// The clocks (scaled game time, the unscaled clock, the fixed step) and the order of one frame: fixed steps
/// first, then Update, routines and LateUpdate, then end-of-frame routines and the deferred destroys.
/// </summary>
public sealed class ClockTests : IDisposable
{
    readonly HeadlessHost host = new(rethrowExceptions: true);

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0.001f)]   // the refill offer's pause
    [InlineData(0.0001f)]  // the pause panel's
    [InlineData(0f)]
    public void Game_time_follows_the_time_scale_and_the_unscaled_clock_does_not(float scale)
    {
        host.RunFrames(1);
        float t0 = Time.time, u0 = Time.unscaledTime;
        Time.timeScale = scale;
        host.RunFrames(30);
        // Thirty frames are half a second: a scale of 0.5 gives 0.25 s of game time and a scale of
        // 0 none, while the unscaled clock moves 0.5 s each time.
        Assert.Equal(0.5f * scale, Time.time - t0, 5);
        Assert.Equal(0.5f, Time.unscaledTime - u0, 4);
        Assert.Equal(scale / 60f, Time.deltaTime, 6);
        Assert.Equal(1f / 60f, Time.unscaledDeltaTime, 6);
        Assert.Equal(Time.unscaledTime, Time.realtimeSinceStartup);
        Assert.Equal(0.02f, Time.fixedDeltaTime);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_negative_or_missing_time_scale_is_refused(float scale)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.timeScale = scale);
        // The refused value is not stored, so the scale is still at its default of 1.
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void A_long_frame_moves_game_time_by_at_most_a_third_of_a_second()
    {
        host.RunFrames(1);
        float t0 = Time.time;
        host.FrameTime = 2f;
        host.RunFrames(1);
        // Only game time is capped; the unscaled delta below still reports the full two seconds.
        Assert.Equal(Time.maximumDeltaTime, Time.deltaTime, 5);
        Assert.Equal(Time.maximumDeltaTime, Time.time - t0, 4);
        Assert.Equal(2f, Time.unscaledDeltaTime);
    }

    sealed class Recorder : Behaviour
    {
        public readonly List<string> log = new();
        public bool stepDeltaWasFixed = true;

        public override void Start()
        {
            StartCoroutine(EveryFrame());
            StartCoroutine(EveryFixedStep());
            StartCoroutine(EveryEndOfFrame());
        }

        public override void FixedUpdate()
        {
            log.Add("FixedUpdate");
            // The &= keeps a single bad step on record, whatever later steps find.
            stepDeltaWasFixed &= Time.inFixedTimeStep && Time.deltaTime == Time.fixedDeltaTime;
        }
        public override void Update() => log.Add("Update");
        public override void LateUpdate() => log.Add("LateUpdate");

        /// <summary>
        /// Each routine waits before it logs, so an entry marks the moment it is resumed, not the
        /// moment it is started.
        /// </summary>
        IEnumerator EveryFrame() { while (true) { yield return null; log.Add("routine"); } }
        IEnumerator EveryFixedStep() { while (true) { yield return new WaitForFixedUpdate(); log.Add("fixed routine"); } }
        IEnumerator EveryEndOfFrame() { while (true) { yield return new WaitForEndOfFrame(); log.Add("end of frame"); } }
    }

    sealed class Goner : Behaviour
    {
        /// <summary>
        /// Must be set by the test before the object is destroyed, since OnDestroy writes to it.
        /// </summary>
        public List<string> log = null!;
        public override void OnDestroy() => log.Add("destroyed");
    }

    [Fact]
    public void One_frame_runs_fixed_steps_update_routines_late_update_end_of_frame_then_destroys()
    {
        // two fixed steps in this frame: 0.04 s of game time
        host.FrameTime = 0.04f;
        Recorder r = new GameObject("r").AddComponent<Recorder>();
        // Lets Start run and the routines reach their waits, so that the log cleared below shows
        // only a settled frame. Two frames of 0.04 s are four whole steps of 0.02 s, with no
        // remainder to upset the next count.
        host.RunFrames(2);
        var goner = new GameObject("goner").AddComponent<Goner>();
        goner.log = r.log;
        r.log.Clear();
        // Asked for before the frame runs, yet logged last in it, which shows that the destroy is
        // put off to the frame's end.
        Component.Destroy(goner.gameObject);
        host.RunFrames(1);
        Assert.Equal(new[]
        {
            "FixedUpdate", "fixed routine", "FixedUpdate", "fixed routine",
            "Update", "routine", "LateUpdate", "end of frame", "destroyed",
        }, r.log);
        Assert.True(r.stepDeltaWasFixed, "inside a fixed step deltaTime is the fixed step");
        // Once the steps are over, deltaTime is the frame's 0.04 again, not the step's 0.02.
        Assert.Equal(0.04f, Time.deltaTime, 5);
        Assert.False(Time.inFixedTimeStep);
    }
}
