/*
 * Checks transforms and the game objects that carry them: world and local placement through a
 * parent, rotation and movement, active state, and lookup by path, name and tag. Each test builds
 * a small hierarchy from new GameObject instances and reads the results straight away, without
 * running a frame. The host field must exist before the objects are made, and it is disposed after
 * each test because xUnit creates a new instance of the class per test.
 */
using Xunit;

namespace Skydrop.Engine.Tests.Core;

public sealed class TransformTests : System.IDisposable
{
    readonly HeadlessHost host = new(rethrowExceptions: true);
    public void Dispose() => host.Dispose();

    /// <summary>
    /// Passes when the two points lie less than 0.001 apart, which absorbs the rounding of chained
    /// rotations. The expected value comes first.
    /// </summary>
    static void Near(Vector3 e, Vector3 a) => Assert.True((e - a).magnitude < 1e-3f, $"expected {e}, got {a}");

    [Fact]
    public void World_values_follow_the_parent_chain()
    {
        var p = new GameObject("p").transform;
        var c = new GameObject("c").transform;
        c.SetParent(p, false);
        p.position = new Vector3(10, 0, 0);
        p.rotation = Quaternion.Euler(0, 90, 0);
        p.localScale = new Vector3(2, 2, 2);
        // The local (0, 0, 1) is doubled by the parent's scale to (0, 0, 2), turned by the 90
        // degree yaw to (2, 0, 0), and moved by 10 to x = 12.
        c.localPosition = new Vector3(0, 0, 1);
        Near(new Vector3(12, 0, 0), c.position);
        Near(Vector3.right, c.forward);
        // A transform's own position is the origin of its local space, so the inverse gives zero
        // and only the added offset remains.
        Near(new Vector3(0, 0, 1), c.InverseTransformPoint(c.position) + new Vector3(0, 0, 1));
        Near(new Vector3(0, 0, 1), p.InverseTransformPoint(new Vector3(12, 0, 0)));
        Near(Vector3.right, p.TransformDirection(Vector3.forward));
        // Version has to change for the child even though only the parent is moved, so a value
        // cached against it can be seen to be stale.
        int v = c.Version;
        p.position = new Vector3(0, 5, 0);
        Assert.NotEqual(v, c.Version);
        Near(new Vector3(2, 5, 0), c.position);
    }

    [Fact]
    public void Set_parent_keeps_world_placement_or_local_values()
    {
        var p = new GameObject("p").transform;
        p.position = new Vector3(5, 0, 0);
        p.rotation = Quaternion.Euler(0, 45, 0);
        var c = new GameObject("c").transform;
        c.position = new Vector3(1, 2, 3);
        c.SetParent(p, true);
        Near(new Vector3(1, 2, 3), c.position);
        // Passing false keeps the local values, so after detaching the old local position is read
        // as the world position and the child may jump.
        c.SetParent(null, false);
        Near(c.localPosition, c.position);
        var d = new GameObject("d").transform;
        d.localPosition = new Vector3(0, 1, 0);
        d.SetParent(p, false);
        Near(new Vector3(5, 1, 0), d.position);
        // d is already a child of p, so this call would close a loop in the hierarchy and must
        // throw.
        Assert.Throws<System.InvalidOperationException>(() => p.SetParent(d));
    }

    [Fact]
    public void Rotate_translate_and_look_at()
    {
        var t = new GameObject("t").transform;
        t.Rotate(0, 90, 0);
        // Without a space argument the move is along the transform's own axes: after the 90 degree
        // yaw its forward is +x, giving (2, 0, 0).
        t.Translate(Vector3.forward * 2);
        Near(new Vector3(2, 0, 0), t.position);
        t.Translate(Vector3.forward, Space.World);
        Near(new Vector3(2, 0, 1), t.position);
        t.LookAt(new Vector3(2, 0, 10));
        Near(Vector3.forward, t.forward);
        t.eulerAngles = new Vector3(0, 270, 0);
        Assert.Equal(270f, t.eulerAngles.y, 2);
        t.localEulerAngles = new Vector3(10, 0, 0);
        Assert.Equal(10f, t.localEulerAngles.x, 2);
    }

    [Fact]
    public void Deactivating_a_parent_deactivates_children_in_hierarchy_only()
    {
        var p = new GameObject("p");
        var c = new GameObject("c");
        c.transform.SetParent(p.transform);
        p.SetActive(false);
        Assert.True(c.activeSelf);
        Assert.False(c.activeInHierarchy);
        // The child's own flag stayed true under the inactive parent, so detaching it is enough to
        // make it active again.
        c.transform.SetParent(null);
        Assert.True(c.activeInHierarchy);
        Assert.Same(c.transform, c.transform.root);
        // Layers run from 0 to 31, so 32 is the first value out of range.
        Assert.Throws<System.ArgumentOutOfRangeException>(() => c.layer = 32);
    }

    [Fact]
    public void Find_by_path_and_children()
    {
        var a = new GameObject("a");
        var b = new GameObject("b"); b.transform.SetParent(a.transform);
        var c = new GameObject("c"); c.transform.SetParent(b.transform);
        Assert.Same(c.transform, a.transform.Find("b/c"));
        Assert.Null(a.transform.Find("b/x"));
        // This path starts at a root object, while Transform.Find above takes a path relative to
        // the transform it is called on.
        Assert.Same(c, GameObject.Find("a/b/c"));
        Assert.Equal("a/b/c", c.Path);
        Assert.Same(c.transform, a.transform.FindDeep("c"));
    }

    [Fact]
    public void Tags_compare_exactly_and_tag_searches_find_only_live_active_objects()
    {
        var a = new GameObject("a");
        Assert.Equal("Untagged", a.tag);
        Assert.True(a.CompareTag("Untagged"));
        a.tag = "Player";
        Assert.True(a.CompareTag("Player"));
        Assert.False(a.CompareTag("player"));
        Assert.False(a.CompareTag("Player "));
        var b = new GameObject("b") { tag = "Enemy" };
        var c = new GameObject("c") { tag = "Enemy" };
        c.SetActive(false);
        Assert.Same(a, GameObject.FindWithTag("Player"));
        Assert.Null(GameObject.FindWithTag("PLAYER"));
        Assert.Equal(new[] { b }, GameObject.FindGameObjectsWithTag("Enemy"));
        // Assigning null puts the default tag back instead of leaving the object without one.
        a.tag = null!;
        Assert.Equal("Untagged", a.tag);
    }
}
