/*
 * Pins down the order in which behaviours receive their lifecycle callbacks, and when objects
 * count as alive or can be found. The tests build small object trees, let the headless host run a
 * set number of frames, and compare the callbacks recorded in one shared list with the expected
 * sequence. xUnit makes a new instance of the class for each test, so the host is new each time,
 * but the list is static and has to be emptied in Dispose. Later tests cover exceptions thrown by
 * callbacks and the number of fixed steps per frame.
 */
using System.Collections.Generic;
using Xunit;

namespace Skydrop.Engine.Tests.Core;

public sealed class LifecycleTests : System.IDisposable
{
    readonly HeadlessHost host = new(rethrowExceptions: true);
    /// <summary>
    /// Static because the probes are created by AddComponent and hold no reference to the test
    /// instance. xUnit runs the tests of one class one after another, so they don't mix their
    /// entries.
    /// </summary>
    static readonly List<string> Calls = new();

    public void Dispose() { host.Dispose(); Calls.Clear(); }

    sealed class Probe : Behaviour
    {
        /// <summary>
        /// Can only be set once AddComponent has returned, by which time Awake and OnEnable of an
        /// active object have already been recorded under the default "p".
        /// </summary>
        public string id = "p";
        public override void Awake() => Calls.Add(id + ".Awake");
        public override void OnEnable() => Calls.Add(id + ".OnEnable");
        public override void Start() => Calls.Add(id + ".Start");
        public override void Update() => Calls.Add(id + ".Update");
        public override void LateUpdate() => Calls.Add(id + ".LateUpdate");
        public override void OnDisable() => Calls.Add(id + ".OnDisable");
        public override void OnDestroy() => Calls.Add(id + ".OnDestroy");
    }

    sealed class Quiet : Behaviour { }

    sealed class Spawner : Behaviour
    {
        public override void Update()
        {
            Calls.Add("spawner.Update");
            // Only in the first frame, so a single child is made. Its Awake and OnEnable run
            // inside AddComponent, before the id changes, which is why they are recorded as "p."
            // and the later callbacks as "c.".
            if (Time.frameCount == 1) new GameObject("child").AddComponent<Probe>().id = "c";
        }
    }

    sealed class SelfDestroyer : Behaviour
    {
        public Probe? victim;
        public override void Update()
        {
            if (Time.frameCount != 1) return;
            // The object stays alive until the frame ends, so the next line still runs and
            // disables the victim within the same update pass.
            Destroy(gameObject);
            if (victim != null) victim.enabled = false;
        }
    }

    [Fact]
    public void Create_runs_awake_enable_then_start_before_first_update()
    {
        new GameObject("a").AddComponent<Probe>();
        // No frame has run yet: both callbacks came from AddComponent itself.
        Assert.Equal(new[] { "p.Awake", "p.OnEnable" }, Calls);
        host.RunFrames(2);
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "p.Start", "p.Update", "p.LateUpdate", "p.Update", "p.LateUpdate" }, Calls);
    }

    public static IEnumerable<object[]> Sequences() => new[]
    {
        new object[] { "disable", new[] { "p.OnDisable" } },
        new object[] { "disable-enable", new[] { "p.OnDisable", "p.OnEnable" } },
        new object[] { "deactivate-parent", new[] { "p.OnDisable" } },
        new object[] { "reactivate-parent", new[] { "p.OnDisable", "p.OnEnable" } },
        new object[] { "destroy", new[] { "p.OnDisable", "p.OnDestroy" } },
        new object[] { "destroy-inactive", new[] { "p.OnDisable", "p.OnDestroy" } },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void State_changes_call_back_in_order(string action, string[] expected)
    {
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.transform.SetParent(parent.transform);
        Probe p = child.AddComponent<Probe>();
        // Gets Start and the first updates out of the way, so that after the clear the list holds
        // only what the action causes.
        host.RunFrames(1);
        Calls.Clear();
        switch (action)
        {
            case "disable": p.enabled = false; break;
            case "disable-enable": p.enabled = false; p.enabled = true; break;
            case "deactivate-parent": parent.SetActive(false); break;
            case "reactivate-parent": parent.SetActive(false); parent.SetActive(true); break;
            // The child goes with its parent, but only at the end of a frame. That frame still
            // updates the probe, so Update and LateUpdate entries are dropped; the suffix "Update"
            // matches both.
            case "destroy": Component.Destroy(parent); host.RunFrames(1); Calls.RemoveAll(c => c.EndsWith("Update")); break;
            // Deactivation already gave OnDisable, so the destruction must add OnDestroy alone and
            // not a second OnDisable. It takes effect at once, so no frame is needed.
            case "destroy-inactive": parent.SetActive(false); Component.DestroyImmediate(parent); break;
        }
        Assert.Equal(expected, Calls);
    }

    [Fact]
    public void Disabled_component_still_wakes_but_is_not_enabled_or_started()
    {
        Probe? p = null;
        // Built through a template because a plain AddComponent would enable the probe at once.
        // Here the factory turns it off before the tree wakes, so Awake comes without OnEnable or
        // Start.
        new Template("t", () => { var go = new GameObject("a"); p = go.AddComponent<Probe>(); p.enabled = false; return go; }).Build();
        host.RunFrames(1);
        Assert.Equal(new[] { "p.Awake" }, Calls);
        p!.enabled = true;
        host.RunFrames(1);
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "p.Start", "p.Update", "p.LateUpdate" }, Calls);
    }

    [Fact]
    public void Inactive_object_wakes_on_first_activation()
    {
        var go = new GameObject("a");
        go.SetActive(false);
        go.AddComponent<Probe>();
        host.RunFrames(1);
        Assert.Empty(Calls);
        go.SetActive(true);
        Assert.Equal(new[] { "p.Awake", "p.OnEnable" }, Calls);
    }

    [Fact]
    public void Component_added_during_update_starts_before_its_first_update_next_pass()
    {
        new GameObject("s").AddComponent<Spawner>();
        host.RunFrames(2);
        // In frame 1 the child misses the update pass it was born in, but still gets Start and
        // LateUpdate. Its first Update comes in frame 2, after the spawner's.
        Assert.Equal(new[]
        {
            "spawner.Update", "p.Awake", "p.OnEnable", "c.Start", "c.LateUpdate",
            "spawner.Update", "c.Update", "c.LateUpdate",
        }, Calls);
    }

    [Fact]
    public void Destroy_is_deferred_to_end_of_frame_and_disabling_others_mid_pass_skips_them()
    {
        var a = new GameObject("a");
        var killer = a.AddComponent<SelfDestroyer>();
        var b = new GameObject("b");
        killer.victim = b.AddComponent<Probe>();
        host.RunFrames(1);
        Assert.False(a.IsAlive());
        Assert.True(b.IsAlive());
        // The killer was created first and updates first. The probe had its Start before the pass,
        // then was disabled before its turn, so neither Update nor LateUpdate appears.
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "p.Start", "p.OnDisable" }, Calls);
    }

    [Fact]
    public void Destroyed_objects_are_not_alive_and_not_found()
    {
        var go = new GameObject("x") { tag = "Thing" };
        go.AddComponent<Quiet>();
        Assert.Same(go, GameObject.FindWithTag("Thing"));
        Assert.NotNull(Component.FindFirst<Quiet>());
        Component.Destroy(go);
        Assert.True(go.IsAlive()); // until the frame ends
        host.RunFrames(1);
        Assert.False(go.IsAlive());
        Assert.Null(GameObject.FindWithTag("Thing"));
        Assert.Null(Component.FindFirst<Quiet>());
        GameObject? none = null;
        // IsAlive must accept a null reference and answer false instead of throwing.
        Assert.False(none.IsAlive());
    }

    [Fact]
    public void Searches_skip_inactive_objects()
    {
        var go = new GameObject("x");
        go.AddComponent<Quiet>();
        go.SetActive(false);
        Assert.Null(Component.FindFirst<Quiet>());
        Assert.Null(GameObject.Find("x"));
        go.SetActive(true);
        Assert.Same(go, GameObject.Find("x"));
    }

    sealed class Thrower : Behaviour
    {
        public int updates;
        public override void Update() { updates++; throw new System.InvalidOperationException("boom"); }
    }

    [Fact]
    public void Callback_that_throws_is_logged_with_path_and_type_and_frame_goes_on()
    {
        host.ExpectError(" threw "); // the error line is what this test checks
        // The host was built to rethrow; with that off, the runtime logs the exception and carries
        // on, which is the path tested here.
        host.Runtime.RethrowExceptions = false;
        var root = new GameObject("root");
        var child = new GameObject("kid");
        child.transform.SetParent(root.transform);
        var t = child.AddComponent<Thrower>();
        var after = new GameObject("after").AddComponent<Probe>();
        host.RunFrames(2);
        // Two calls in two frames: throwing does not disable the component. The probe was created
        // after it, so its Update shows that the rest of the pass still runs.
        Assert.Equal(2, t.updates);
        Assert.Contains("p.Update", Calls);
        Assert.True(host.LoggedContaining("Update of 'root/kid' (Skydrop.Engine.Tests.Core.LifecycleTests+Thrower) threw InvalidOperationException: boom"));
        _ = after;
    }

    [Fact]
    public void Rethrow_mode_fails_the_frame()
    {
        new GameObject("t").AddComponent<Thrower>();
        // Assert.Throws wants the exact type, so the InvalidOperationException from Update must
        // surface as a CallbackException.
        Assert.Throws<CallbackException>(() => host.RunFrames(1));
    }

    sealed class Fixed : Behaviour
    {
        public int steps;
        public override void FixedUpdate() => steps++;
    }

    /// <summary>
    /// The counts rest on 50 steps per scaled second, 0.02 s each. Sixty frames of 1/60 s give 1 s
    /// and 50 steps, and half the time scale gives 25. A single 1 s frame is cut to a third of a
    /// second: 0.333 / 0.02 = 16 whole steps. One step either way is allowed for float rounding at
    /// a step boundary.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 60, 1f, 50)]
    [InlineData(0.1f, 10, 1f, 50)]
    [InlineData(1f, 1, 1f, 16)]   // a long frame is capped at a third of a second of steps
    [InlineData(1f / 60f, 60, 0.5f, 25)]
    public void Fixed_steps_follow_scaled_time_capped_per_frame(float frame, int frames, float scale, int expected)
    {
        var f = new GameObject("f").AddComponent<Fixed>();
        host.FrameTime = frame;
        Time.timeScale = scale;
        host.RunFrames(frames);
        Assert.InRange(f.steps, expected - 1, expected + 1);
    }
}
