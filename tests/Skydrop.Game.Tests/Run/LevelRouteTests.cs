using Skydrop.Game.World;
using Xunit;
using static Skydrop.Game.Tests.Run.GameplayFixture;

namespace Skydrop.Game.Tests.Run;

/// <summary>
/// Free roam's "Warm Up" has a checkpoint route through its coin bags (the level data's "checkpoints"): after
/// the landing the arrow over the hero points at the first gate, and the hero walking through it (the move keys
/// and the mouse only) brings up the next one.
/// </summary>
public sealed class LevelRouteTests : IDisposable
{
    readonly GameplayFixture f = new();
    public void Dispose() => f.Dispose();

    static GameObject Hero => Objects.playerGameObject;
    readonly NavMeshPath path = new();

    /// <summary>One frame of walking toward a point along the streets: the mouse turns the view to the way, W walks.</summary>
    void WalkToward(Vector3 goal)
    {
        Vector3 me = Hero.transform.position, next = goal;
        if (NavMesh.SamplePosition(me, out NavMeshHit a, 4f, NavMesh.AllAreas) && NavMesh.CalculatePath(a.position, goal, NavMesh.AllAreas, path))
            foreach (Vector3 c in path.corners)
                if (new Vector2(c.x - me.x, c.z - me.z).magnitude > 1.2f) { next = c; break; }
        PlayerCamera cam = Objects.mainCamera.GetComponent<PlayerCamera>()!;
        float yaw = MathF.Atan2(next.x - me.x, next.z - me.z) * Mathf.Rad2Deg;
        float turn = Mathf.DeltaAngle(cam.x, yaw);
        if (MathF.Abs(turn) > 1f) f.host.Input.LookDelta(MathF.Sign(turn) * MathF.Min(30f, MathF.Abs(turn) * 2f), 0f);
        f.host.RunFrames(1);
    }

    static float ArrowOff(Transform arrow, Transform gate)
    {
        Vector3 to = gate.position - arrow.position;
        return Vector3.Angle(arrow.forward, to);
    }

    [Fact]
    public void The_arrow_points_at_the_first_gate_after_the_landing_and_walking_through_it_brings_up_the_next()
    {
        f.Load(0, 0);
        f.host.Input.Tap(KeyCode.Space);
        SpaceshipMode drop = null!;
        Assert.True(f.host.RunUntil(() => Hero.activeInHierarchy && (drop = Hero.GetComponent<SpaceshipMode>()!).getCollided && !drop.check, 40f), "the hero never landed");
        if (Objects.tutorial.activeInHierarchy) f.Steps.Click(Objects.tutorial.transform.FindDeep("Tutorial OK")!.gameObject);
        f.host.RunSeconds(1f);

        LevelRoute route = GameplayScene.Last!.side.content.GetComponent<LevelRoute>()!;
        CheckpointController chain = route.controller!;
        Assert.Equal(3, route.gates.Count);
        Assert.Equal(LevelsLoader.Shipped[0][0].spawns.checkpoints[0], route.gates[0].transform.position);
        Transform arrow = chain.Arrow.transform;
        Assert.True(arrow.IsChildOf(Hero.transform));
        Assert.True(route.gates[chain.CurrentIndex].gameObject.activeSelf);
        Assert.Single(route.gates, g => g.gameObject.activeSelf);
        Assert.True(ArrowOff(arrow, chain.CurrentCheckpoint!.transform) < 10f, $"the arrow is {ArrowOff(arrow, chain.CurrentCheckpoint!.transform):0}° off its gate");

        // walk to the gate it points at and through it
        int before = chain.CurrentIndex;
        Checkpoint gate = chain.CurrentCheckpoint!;
        f.host.Input.Press(KeyCode.W);
        for (int i = 0; i < 60 * 90 && chain.CurrentIndex == before; i++) WalkToward(gate.transform.position);
        f.host.Input.Release(KeyCode.W);
        Assert.True(chain.CurrentIndex > before, $"the hero walked to {Hero.transform.position}, the gate stands at {gate.transform.position}");
        Assert.False(gate.gameObject.activeSelf);
        Assert.True(chain.CurrentCheckpoint!.gameObject.activeSelf);
        f.host.RunSeconds(1.5f);
        Assert.True(ArrowOff(arrow, chain.CurrentCheckpoint.transform) < 10f);
    }
}
