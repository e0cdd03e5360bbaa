/*
 * Tests how scenes are loaded and swapped, how templates and live trees are instantiated, and how
 * objects are looked up. Scenes are registered by name with a builder and then loaded at once, at
 * the end of a frame or over several frames. Marker components copy a field in Awake, which shows
 * whether values were set before the object woke. A second class checks that objects die with the
 * runtime that owned them.
 */
using System.Collections.Generic;
using Xunit;

namespace Skydrop.Engine.Tests.Core;

public sealed class SceneTests : System.IDisposable
{
    readonly HeadlessHost host = new(rethrowExceptions: true);
    public void Dispose() => host.Dispose();

    sealed class Marker : Behaviour
    {
        public int value;
        /// <summary>
        /// Stays -1 until Awake runs, then holds what value was at that moment. On an active object
        /// made by plain AddComponent that is 0, since Awake runs before the caller can set the
        /// field.
        /// </summary>
        public int awakeValue = -1;
        public Marker? other;
        public List<Transform> points = new();
        public override void Awake() => awakeValue = value;
    }

    /// <summary>
    /// A builder that works in stages: each yield hands back the share built so far, here 0.25,
    /// 0.5, 0.75 and 1, and lets the load pause there.
    /// </summary>
    static IEnumerable<float> Staged(Scene s)
    {
        for (int i = 0; i < 4; i++)
        {
            new GameObject("part" + i).AddComponent<Marker>().value = i;
            yield return (i + 1) / 4f;
        }
    }

    [Fact]
    public void Async_load_builds_over_frames_and_waits_at_point_nine_until_allowed()
    {
        SceneManager.Register("staged", Staged);
        var old = new GameObject("old");
        AsyncOperation op = SceneManager.LoadSceneAsync("staged");
        op.allowSceneActivation = false;
        var seen = new List<float>();
        // Eight frames are more than the four stages need, so the load is left waiting for
        // permission alone.
        for (int i = 0; i < 8; i++) { host.RunFrames(1); seen.Add(op.progress); }
        // The builder has reported 1, but progress is held at 0.9 until activation is allowed.
        Assert.Equal(0.9f, op.progress, 3);
        Assert.False(op.isDone);
        // The first frame must not finish the build, or the work would not be spread over frames.
        Assert.True(seen[0] < 0.9f);
        Assert.True(old.IsAlive());
        Assert.Null(Component.FindFirst<Marker>()); // built objects wait asleep
        op.allowSceneActivation = true;
        host.RunFrames(1);
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.False(old.IsAlive());
        Assert.Equal("staged", SceneManager.GetActiveScene().name);
        var markers = Component.FindAll<Marker>();
        Assert.Equal(4, markers.Count);
        Assert.All(markers, m => Assert.Equal(m.value, m.awakeValue)); // fields set before Awake
    }

    [Fact]
    public void Survivors_cross_scene_loads_and_others_are_destroyed()
    {
        SceneManager.Register("a", s => _ = new GameObject("in-a"));
        SceneManager.Register("b", s => _ = new GameObject("in-b"));
        // This test runs no frames: a load called outside a frame has swapped the scene by the
        // time it returns.
        SceneManager.LoadScene("a");
        var keeper = new GameObject("keeper");
        // Without this the keeper would go with scene "a", as the object "in-a" does.
        Component.DontDestroyOnLoad(keeper);
        SceneManager.LoadScene("b");
        Assert.True(keeper.IsAlive());
        Assert.Null(GameObject.Find("in-a"));
        Assert.NotNull(GameObject.Find("in-b"));
        Assert.NotNull(GameObject.Find("keeper"));
        // A name that was not registered is an error for the caller, not a silent no-op.
        Assert.Throws<System.ArgumentException>(() => SceneManager.LoadScene("nope"));
    }

    [Fact]
    public void Load_called_during_a_frame_swaps_at_its_end()
    {
        SceneManager.Register("next", s => _ = new GameObject("in-next"));
        var loader = new GameObject("loader").AddComponent<LoadOnUpdate>();
        host.RunFrames(1);
        Assert.True(loader.ranAfterLoadCall);
        Assert.NotNull(GameObject.Find("in-next"));
        Assert.False(loader.IsAlive());
    }

    sealed class LoadOnUpdate : Behaviour
    {
        public bool ranAfterLoadCall;
        /// <summary>
        /// The flag is read after the load call: the object is still active there, so the swap has
        /// not cut the running Update short.
        /// </summary>
        public override void Update() { SceneManager.LoadScene("next"); ranAfterLoadCall = gameObject.activeInHierarchy; }
    }

    [Fact]
    public void Templates_set_fields_before_awake_and_place_the_tree()
    {
        var t = new Template("thing", () =>
        {
            var root = new GameObject("thing");
            root.AddComponent<Marker>().value = 7;
            var kid = new GameObject("kid");
            kid.transform.SetParent(root.transform, false);
            // A turn about the vertical axis leaves this offset alone, so the kid must end up one
            // above the root, at (1, 3, 3).
            kid.transform.localPosition = new Vector3(0, 1, 0);
            return root;
        });
        var parent = new GameObject("parent");
        // Moved off the origin to show that the position given to Instantiate is in world space:
        // the result is at (1, 2, 3), not (11, 2, 3).
        parent.transform.position = new Vector3(10, 0, 0);
        GameObject made = Component.Instantiate(t, new Vector3(1, 2, 3), Quaternion.Euler(0, 90, 0), parent.transform);
        // Seven and not 0: the factory had set the field before Awake ran.
        Assert.Equal(7, made.GetComponent<Marker>()!.awakeValue);
        Assert.Same(parent.transform, made.transform.parent);
        Assert.True((made.transform.position - new Vector3(1, 2, 3)).magnitude < 1e-4f);
        Assert.True((made.transform.Find("kid")!.position - new Vector3(1, 3, 3)).magnitude < 1e-4f);
        GameObject second = Component.Instantiate(t);
        Assert.NotSame(made, second);
    }

    [Fact]
    public void Cloning_a_live_tree_copies_fields_and_remaps_inner_references()
    {
        var root = new GameObject("root");
        var a = root.AddComponent<Marker>();
        var kid = new GameObject("kid");
        kid.transform.SetParent(root.transform);
        var b = kid.AddComponent<Marker>();
        var outside = new GameObject("outside").AddComponent<Marker>();
        // Set after AddComponent, so the original woke with 0; a 3 in the copy's awakeValue can
        // only come from its own Awake running after the fields were copied.
        a.value = 3; a.other = b; a.points.Add(kid.transform);
        b.other = outside;
        GameObject copy = Component.Instantiate(root, new Vector3(0, 5, 0), Quaternion.identity);
        Marker ca = copy.GetComponent<Marker>()!;
        Marker cb = copy.transform.GetChild(0).GetComponent<Marker>()!;
        Assert.Equal(3, ca.value);
        // A reference to something inside the cloned tree points to its counterpart in the copy;
        // one to an object outside it, as checked next, stays as it is.
        Assert.Same(cb, ca.other);
        Assert.Same(outside, cb.other);
        Assert.NotSame(a.points, ca.points);
        // The list is a new one, and its elements are remapped in the same way as plain fields.
        Assert.Same(copy.transform.GetChild(0), ca.points[0]);
        Assert.Equal(3, ca.awakeValue);
        Marker cloned = Component.Instantiate(b);
        Assert.NotSame(b, cloned);
    }

    [Fact]
    public void A_scene_load_leaves_the_time_scale_to_the_game()
    {
        SceneManager.Register("calm", s => _ = new GameObject("in-calm"));
        Time.timeScale = 0.0001f;
        SceneManager.LoadScene("calm");
        host.RunFrames(2);
        Assert.NotNull(GameObject.Find("in-calm"));
        // Exact equality is right here: the value is only stored and read back, not computed.
        Assert.Equal(0.0001f, Time.timeScale);
    }

    [Fact]
    public void Finding_by_name_tag_and_path_sees_only_live_active_objects_and_makes_no_garbage()
    {
        var root = new GameObject("City");
        var block = new GameObject("Block");
        block.transform.SetParent(root.transform, false);
        var lamp = new GameObject("Lamp") { tag = "StreetLight" };
        lamp.transform.SetParent(block.transform, false);
        // Shares the lamp's tag but is inactive, so the tag searches below must pass over it.
        var hidden = new GameObject("Hidden") { tag = "StreetLight" };
        hidden.transform.SetParent(block.transform, false);
        hidden.SetActive(false);
        // This frame and the lookups checked below warm everything up before allocations are
        // measured.
        host.RunFrames(1);

        Assert.Same(lamp, GameObject.Find("Lamp"));
        Assert.Same(lamp, GameObject.Find("City/Block/Lamp"));
        // A leading slash starts the path at the root and is accepted along with the plain form.
        Assert.Same(lamp, GameObject.Find("/City/Block/Lamp"));
        Assert.Same(root, GameObject.Find("/City"));
        Assert.Same(lamp, GameObject.FindWithTag("StreetLight"));
        Assert.Null(GameObject.Find("Hidden"));
        Assert.Null(GameObject.Find("City/Block/Hidden"));
        // A path must name each level: the lamp is a grandchild of the city, not a child.
        Assert.Null(GameObject.Find("City/Lamp"));
        Assert.Same(lamp.transform, root.transform.Find("Block/Lamp"));
        // A trailing slash is not ignored; the path then matches nothing.
        Assert.Null(root.transform.Find("Block/Lamp/"));
        Assert.Single(GameObject.FindGameObjectsWithTag("StreetLight"));

        // per-frame lookups: once warm, none of them allocates
        long before = System.GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            GameObject.Find("Lamp");
            GameObject.Find("City/Block/Lamp");
            GameObject.FindWithTag("StreetLight");
            root.transform.Find("Block/Lamp");
        }
        // The counter covers this thread only, so tests running in parallel on other threads don't
        // disturb it.
        Assert.Equal(0, System.GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

/// <summary>
/// Checks that ending the host makes its objects read as dead even though the test still holds
/// references to them, whether they are scene roots, children, components or objects kept across
/// loads.
/// </summary>
public sealed class RuntimeEndTests
{
    sealed class Keeper : Behaviour { }

    [Fact]
    public void Objects_of_a_disposed_runtime_read_as_dead()
    {
        GameObject scenic, kept, child;
        Keeper comp;
        // The block ends the host before the checks below, and the references are declared outside
        // it so that they outlive it.
        using (var host = new HeadlessHost(rethrowExceptions: true))
        {
            scenic = new GameObject("scenic");
            child = new GameObject("child");
            child.transform.SetParent(scenic.transform);
            comp = child.AddComponent<Keeper>();
            kept = new GameObject("kept");
            // Protects the object from scene loads, but not from the end of the runtime.
            Component.DontDestroyOnLoad(kept);
            host.RunFrames(1);
            Assert.True(comp.IsAlive());
        }
        Assert.False(scenic.IsAlive());
        Assert.False(child.IsAlive());
        Assert.False(kept.IsAlive());
        Assert.False(comp.IsAlive());
    }
}
