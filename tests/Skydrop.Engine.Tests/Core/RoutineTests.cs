/*
 * Tests when coroutines and calls delayed by name run, and what stops them. The routines on the
 * nested Runner record a label with the current frame number, and the tests start them, let the
 * host run frames or seconds, and compare the log. Many tests run one frame first, so that
 * routines start at frame 1 and the expected numbers count from there.
 */
using System.Collections;
using System.Collections.Generic;
using Xunit;

namespace Skydrop.Engine.Tests.Core;

public sealed class RoutineTests : System.IDisposable
{
    readonly HeadlessHost host = new(rethrowExceptions: true);
    public void Dispose() => host.Dispose();

    sealed class Runner : Behaviour
    {
        public readonly List<string> log = new();
        public int invoked;
        /// <summary>
        /// Run by name through Invoke and InvokeRepeating, so the tests count calls here instead of
        /// calling it.
        /// </summary>
        public void Ping() { invoked++; log.Add("ping@" + Time.frameCount); }

        public IEnumerator Frames()
        {
            log.Add("start@" + Time.frameCount);
            yield return null;
            log.Add("next@" + Time.frameCount);
            yield return null;
            log.Add("again@" + Time.frameCount);
        }

        public IEnumerator Seconds(float s)
        {
            yield return new WaitForSeconds(s);
            log.Add("seconds@" + Time.frameCount);
        }

        public IEnumerator Realtime(float s)
        {
            yield return new WaitForSecondsRealtime(s);
            log.Add("realtime@" + Time.frameCount);
        }

        public IEnumerator EndOfFrame()
        {
            yield return new WaitForEndOfFrame();
            log.Add("eof@" + Time.frameCount);
        }

        public IEnumerator FixedStep()
        {
            yield return new WaitForFixedUpdate();
            // The flag is recorded as well, to show that the routine resumed inside the fixed step
            // and not merely in the same frame.
            log.Add("fixed@" + Time.frameCount + ":" + Time.inFixedTimeStep);
        }

        public bool flag;
        public IEnumerator Until()
        {
            yield return new WaitUntil(() => flag);
            log.Add("until@" + Time.frameCount);
        }

        public IEnumerator Outer()
        {
            log.Add("outer-a");
            // Yielding the enumerator itself runs it as part of this routine; the StartCoroutine
            // below makes a separate routine and waits for it to end.
            yield return Inner();
            log.Add("outer-b@" + Time.frameCount);
            yield return StartCoroutine(Inner());
            log.Add("outer-c@" + Time.frameCount);
        }

        IEnumerator Inner()
        {
            log.Add("inner@" + Time.frameCount);
            yield return null;
        }

        public IEnumerator Forever()
        {
            while (true) { log.Add("tick"); yield return null; }
        }
    }

    /// <summary>
    /// The name "r" is quoted in the error line that the test for inactive objects looks for.
    /// </summary>
    Runner Make() => new GameObject("r").AddComponent<Runner>();

    [Fact]
    public void Yield_null_resumes_once_per_frame_starting_next_frame()
    {
        Runner r = Make();
        host.RunFrames(1);
        r.StartCoroutine(r.Frames());
        host.RunFrames(3);
        // StartCoroutine runs the body up to its first yield at once, hence a start in frame 1
        // with no further frame run.
        Assert.Equal(new[] { "start@1", "next@2", "again@3" }, r.log);
    }

    [Fact]
    public void Every_wait_kind_resumes_where_it_should()
    {
        Runner r = Make();
        host.RunFrames(1); // frame 1, time 1/60
        r.StartCoroutine(r.Seconds(0.49f));
        r.StartCoroutine(r.Realtime(0.24f));
        r.StartCoroutine(r.EndOfFrame());
        r.StartCoroutine(r.FixedStep());
        r.StartCoroutine(r.Until());
        // Frames 2 to 6 run with the flag down, so the WaitUntil routine resumes in frame 7.
        host.RunFrames(5);
        r.flag = true;
        host.RunFrames(40);
        Assert.Contains("eof@2", r.log);
        Assert.Contains("fixed@2:True", r.log);
        Assert.Contains("until@7", r.log);
        // 0.24 s is 14.4 frames of 1/60 s, so the wait ends 15 frames after frame 1, in frame 16.
        // Likewise 0.49 s is 29.4 frames and ends in frame 31. Both lie between whole frames, so
        // float rounding cannot shift the result.
        Assert.Contains("realtime@16", r.log);
        Assert.Contains("seconds@31", r.log);
    }

    [Fact]
    public void Scaled_waits_stretch_with_time_scale_and_realtime_does_not()
    {
        Runner r = Make();
        host.RunFrames(1);
        Time.timeScale = 0.0001f;
        r.StartCoroutine(r.Seconds(0.001f));   // 10 real seconds at this scale
        r.StartCoroutine(r.Realtime(0.1f));
        // One real second is only 0.0001 s of scaled time, a tenth of the scaled wait. The further
        // 10 s below bring the total to 11 real seconds, past the 10 it needs.
        host.RunSeconds(1f);
        Assert.Contains(r.log, l => l.StartsWith("realtime@"));
        Assert.DoesNotContain(r.log, l => l.StartsWith("seconds@"));
        host.RunSeconds(10f);
        Assert.Contains(r.log, l => l.StartsWith("seconds@"));
    }

    [Fact]
    public void Nested_routines_run_inline_and_as_children()
    {
        Runner r = Make();
        host.RunFrames(1);
        r.StartCoroutine(r.Outer());
        host.RunFrames(4);
        // The inline inner routine ends in frame 2, and the outer one goes on in that same frame
        // and starts the child at once. The child ends in frame 3, and its parent resumes in that
        // frame too.
        Assert.Equal(new[] { "outer-a", "inner@1", "outer-b@2", "inner@2", "outer-c@3" }, r.log);
    }

    [Fact]
    public void Routines_stop_on_deactivation_and_destroy_but_not_on_disable()
    {
        Runner r = Make();
        r.StartCoroutine(r.Forever());
        host.RunFrames(2);
        r.enabled = false;
        int before = r.log.Count;
        host.RunFrames(2);
        // One tick for each of the two frames: disabling the behaviour leaves its routine running.
        Assert.Equal(before + 2, r.log.Count);
        r.gameObject.SetActive(false);
        // Activating the object again must not revive the routine that deactivation stopped.
        r.gameObject.SetActive(true);
        before = r.log.Count;
        host.RunFrames(2);
        Assert.Equal(before, r.log.Count);

        Runner other = Make();
        other.StartCoroutine(other.Forever());
        Component.Destroy(other.gameObject);
        host.RunFrames(1);
        // Counted only after a frame has run, because the destruction takes effect at the end of
        // it and the routine may still tick until then.
        before = other.log.Count;
        host.RunFrames(2);
        Assert.Equal(before, other.log.Count);
    }

    [Fact]
    public void Stop_coroutine_by_handle_and_all()
    {
        Runner r = Make();
        Coroutine c = r.StartCoroutine(r.Forever());
        host.RunFrames(1);
        r.StopCoroutine(c);
        int n = r.log.Count;
        host.RunFrames(2);
        Assert.Equal(n, r.log.Count);
        // A stopped routine reads as done, just like one that ran to its end.
        Assert.True(c.IsDone);
        r.StartCoroutine(r.Forever());
        r.StartCoroutine(r.Forever());
        r.StopAllCoroutines();
        // Each of the two routines ticked once inside StartCoroutine, so the count is taken after
        // that.
        n = r.log.Count;
        host.RunFrames(2);
        Assert.Equal(n, r.log.Count);
    }

    [Fact]
    public void Starting_on_an_inactive_object_logs_and_does_nothing()
    {
        host.ExpectError("Coroutine couldn't be started"); // the error line is what this test checks
        Runner r = Make();
        r.gameObject.SetActive(false);
        Coroutine c = r.StartCoroutine(r.Frames());
        // The caller gets a handle that is already done, not null, and the body has not run even
        // to its first yield.
        Assert.True(c.IsDone);
        Assert.Empty(r.log);
        Assert.True(host.LoggedContaining("Coroutine couldn't be started because the game object 'r' is inactive"));
    }

    [Fact]
    public void Delayed_and_repeating_calls_by_name()
    {
        Runner r = Make();
        host.RunFrames(1);
        r.Invoke(nameof(Runner.Ping), 0.1f);
        Assert.True(r.IsInvoking(nameof(Runner.Ping)));
        host.RunSeconds(0.2f);
        Assert.Equal(1, r.invoked);
        Assert.False(r.IsInvoking());

        r.InvokeRepeating(nameof(Runner.Ping), 0f, 0.25f);
        host.RunSeconds(1.01f);
        // The earlier delayed call is still in the count. Repeats fall at 0, 0.25, 0.5, 0.75 and
        // 1.0 s, so 1 + 5 = 6; 5 is accepted in case the last one slips past the end.
        Assert.InRange(r.invoked, 5, 6);
        r.CancelInvoke(nameof(Runner.Ping));
        int n = r.invoked;
        host.RunSeconds(1f);
        Assert.Equal(n, r.invoked);
    }

    [Fact]
    public void Delayed_calls_skip_while_inactive_and_missing_methods_log_once()
    {
        host.ExpectError("couldn't be called"); // the error line is what this test checks
        Runner r = Make();
        r.Invoke(nameof(Runner.Ping), 0.05f);
        r.gameObject.SetActive(false);
        host.RunSeconds(0.2f);
        // The call came due at 0.05 s while the object was inactive, and did not run.
        Assert.Equal(0, r.invoked);
        r.gameObject.SetActive(true);
        r.Invoke("NoSuchMethod", 0f);
        r.Invoke("NoSuchMethod", 0f);
        // No frame has run since the two calls, so the line is logged by Invoke itself, and only
        // for the first of them.
        Assert.Single(host.LogLines, l => l.Contains("Runner.NoSuchMethod couldn't be called"));
    }

    [Fact]
    public void Invoke_fires_while_behaviour_disabled()
    {
        Runner r = Make();
        r.Invoke(nameof(Runner.Ping), 0.05f);
        // Unlike deactivating the object, disabling the behaviour does not hold back its delayed
        // call.
        r.enabled = false;
        host.RunSeconds(0.2f);
        Assert.Equal(1, r.invoked);
    }
}
