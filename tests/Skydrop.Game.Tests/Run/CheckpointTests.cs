/*
 * Tests the checkpoint route and its arrow with a runner that is moved by hand. Gate builds
 * trigger boxes, Runner a body that can set them off, and MoveTo places the runner and lets a few
 * frames pass so that the contact is noticed. CheckpointController should then hide the gate just
 * reached, show the next and point the arrow at it.
 */
using Xunit;

namespace Skydrop.Game.Tests.Run;

public sealed class CheckpointTests : IDisposable
{
    readonly HeadlessHost host = new(rethrowExceptions: true);
    public void Dispose() => host.Dispose();

    GameObject Runner()
    {
        var p = new GameObject("Runner");
        Rigidbody body = p.AddComponent<Rigidbody>();
        // Kinematic, so gravity does not pull the runner away from where the test puts it.
        body.isKinematic = true;
        p.AddComponent<SphereCollider>().radius = 0.5f;
        p.transform.position = new Vector3(0f, 0f, -50f);
        return p;
    }

    static Checkpoint Gate(Vector3 at)
    {
        var go = new GameObject("Checkpoint");
        go.transform.position = at;
        go.AddComponent<BoxCollider>().isTrigger = true;
        return go.AddComponent<Checkpoint>();
    }

    void MoveTo(GameObject runner, Vector3 at)
    {
        runner.transform.position = at;
        host.RunFrames(3);
    }

    [Fact]
    public void The_route_shows_one_checkpoint_at_a_time_and_the_arrow_follows_it_to_the_end()
    {
        GameObject runner = Runner();
        // The gates stand at least 20 units apart, so a runner of radius 0.5 touches one at a
        // time.
        Vector3[] route = { new(0f, 0f, 10f), new(20f, 0f, 10f), new(20f, 0f, 40f) };
        var gates = new List<Checkpoint>();
        foreach (Vector3 p in route) gates.Add(Gate(p));
        var arrow = new GameObject("Arrow").AddComponent<LookAtTargetController>();
        var c = new GameObject("Route").AddComponent<CheckpointController>();
        // The list and the arrow are filled in before the first frame runs, so the controller
        // starts with a complete route.
        c.CheckpointsList.AddRange(gates);
        c.Arrow = arrow;
        host.RunFrames(2);

        for (int i = 0; i < route.Length; i++)
        {
            for (int j = 0; j < gates.Count; j++) Assert.Equal(i == j, gates[j].gameObject.activeSelf);
            Assert.Same(gates[i].transform, arrow.Target);
            // walking through a later gate first does nothing: it is not there
            if (i + 1 < route.Length) MoveTo(runner, route[i + 1]);
            // In the first pass the runner is standing on gate 1, yet the index must still be 0.
            Assert.Equal(i, c.CurrentIndex);
            MoveTo(runner, route[i]);
            // Steps clear of the gates, so that each pass begins with the runner touching none.
            MoveTo(runner, new Vector3(0f, 0f, -50f));
        }
        Assert.All(gates, g => Assert.False(g.gameObject.activeSelf));
        Assert.False(arrow.gameObject.activeSelf);
        // One line per gate. The ordinal search respects case, so a word such as "Deactivate"
        // would not be counted.
        Assert.Equal(3, System.Linq.Enumerable.Count(host.LogLines, l => l.Contains("Activate", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_arrow_turns_toward_its_target_smoothly_or_at_once()
    {
        var target = new GameObject("Target");
        target.transform.position = new Vector3(10f, 0f, 0f);
        var smooth = new GameObject("Smooth").AddComponent<LookAtTargetController>();
        var direct = new GameObject("Direct").AddComponent<LookAtTargetController>();
        smooth.Target = direct.Target = target.transform;
        direct.smooth = false;
        host.RunFrames(1);
        Assert.True(Vector3.Distance(direct.transform.forward, Vector3.right) < 1e-3f);
        float first = Vector3.Angle(smooth.transform.forward, Vector3.right);
        // The arrow starts 90 degrees off its target; after one frame it must have begun to turn
        // without having arrived.
        Assert.InRange(first, 1f, 89f);
        host.RunSeconds(2f);
        Assert.True(Vector3.Angle(smooth.transform.forward, Vector3.right) < 0.5f);
    }
}
