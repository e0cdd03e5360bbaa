/*
 * Tests the beam a boss fires: how long it must rest on targets before its single knock-down, what
 * it does on every frame, and how its line is drawn. Target makes a tagged box, and a small
 * counting component on it or its parent stands for the walker, enemy or car. Beam puts the laser
 * at a point from which it shines along +z, so a target's z sets its distance. Tests run the host
 * for a time and then compare the counters or the line's end point.
 */
using Skydrop.Game.Characters.Boss;
using Skydrop.Game.Hits;
using Xunit;

namespace Skydrop.Game.Tests.Characters;

/// <summary>The boss-mode beam against simple targets of the right tags, on a bare headless host.</summary>
public sealed class BossBeamTests : IDisposable
{
    readonly HeadlessHost host = new(rethrowExceptions: true);
    public void Dispose() => host.Dispose();

    /// <summary>
    /// The counting components do nothing but add up calls, so a second unwanted call shows as 2
    /// and is not hidden by a body that has already fallen.
    /// </summary>
    sealed class Walker : Behaviour, IKnockDown
    {
        public int downs;
        public void DisableRagdoll(bool active) => downs++;
    }

    sealed class Enemy : Behaviour, IHealthTarget
    {
        public int hits, powers;
        public void DecreasesDownHealth() => hits++;
        public void DecreasesDownHealthWithSpecialPower() => powers++;
    }

    sealed class Car : Behaviour, IWreckable
    {
        public int wrecks;
        public void DestroyVehicles() => wrecks++;
    }

    static GameObject Target(string tag, Vector3 at)
    {
        var go = new GameObject(tag) { tag = tag };
        go.transform.position = at;
        // The box is 1 deep and centred on its position, so a beam along z meets its face 0.5
        // before the given point.
        go.AddComponent<BoxCollider>().size = new Vector3(1f, 2f, 1f);
        return go;
    }

    static BossLaserCasting Beam(Vector3 at)
    {
        GameObject b = BossBeam.EnemyLaser();
        b.transform.position = at;
        return b.GetComponent<BossLaserCasting>()!;
    }

    [Fact]
    public void Rest_adds_up_over_two_civilians_and_knocks_down_the_one_under_the_beam_at_half_a_second()
    {
        Walker a = Target("NPC", new Vector3(0f, 1f, 5f)).AddComponent<Walker>();
        BossLaserCasting beam = Beam(new Vector3(0f, 1f, 0f));
        host.RunSeconds(0.3f);
        Assert.Equal(0, a.downs);
        // The first walker is sent far away and the second put in its place. The second is under
        // the beam for only 0.25 seconds, but with the earlier 0.3 the total is 0.55, past the
        // half second, so it is the one that falls.
        a.transform.position = new Vector3(0f, 1f, 500f);
        Walker b = Target("NPC", new Vector3(0f, 1f, 7f)).AddComponent<Walker>();
        host.RunSeconds(0.25f);
        Assert.Equal((0, 1), (a.downs, b.downs));
        Assert.False(beam.check);
        // Another half second on the same target must add nothing, since the beam has only one
        // knock-down to give.
        host.RunSeconds(0.5f);
        Assert.Equal(1, b.downs);
    }

    [Fact]
    public void A_beam_that_has_used_its_knock_down_still_lowers_a_bosss_bar_every_frame()
    {
        Walker cop = Target("Police", new Vector3(0f, 1f, 4f)).AddComponent<Walker>();
        BossLaserCasting beam = Beam(new Vector3(0f, 1f, 0f));
        host.RunSeconds(0.6f);
        Assert.Equal(1, cop.downs);
        // The policeman has used up the knock-down and is removed to clear the way for the boss.
        Component.Destroy(cop.gameObject);
        Enemy boss = Target("BossEnemy", new Vector3(0f, 1f, 6f)).AddComponent<Enemy>();
        // Two frames let the removal and the new target take effect before the count is read.
        // After that, ten frames must give exactly ten hits.
        host.RunFrames(2);
        int before = boss.hits;
        host.RunFrames(10);
        Assert.Equal(before + 10, boss.hits);
        Assert.Equal(0, boss.powers);
        Assert.False(beam.check);
    }

    [Fact]
    public void A_vehicle_is_wrecked_through_the_wreck_on_its_parent_and_a_child_zombies_bar_falls()
    {
        var carRoot = new GameObject("Car").AddComponent<Car>();
        GameObject body = Target("Vehicle", new Vector3(0f, 1f, 5f));
        // The tag and collider are on the child, while the component that can be wrecked is on the
        // untagged parent, so the beam has to search upwards. Passing true keeps the child's world
        // position in the beam's path.
        body.transform.SetParent(carRoot.transform, true);
        Beam(new Vector3(0f, 1f, 0f));
        host.RunSeconds(0.6f);
        Assert.Equal(1, carRoot.wrecks);

        host.RunFrames(1);
        Component.Destroy(carRoot.gameObject);
        Enemy zombie = Target("ChildZombie", new Vector3(0f, 1f, 3f)).AddComponent<Enemy>();
        host.RunFrames(5);
        // Four hits in five frames are enough, which leaves one frame for the wrecked car to
        // disappear from the beam's path.
        Assert.True(zombie.hits >= 4);
    }

    [Fact]
    public void On_a_miss_the_beam_reaches_its_full_length_its_line_comes_on_once_and_put_away_it_stops()
    {
        BossLaserCasting beam = Beam(new Vector3(0f, 1f, 0f));
        Assert.False(beam.GetComponent<LineRenderer>()!.enabled);
        host.RunFrames(1);
        LineRenderer line = beam.Laser;
        Assert.True(line.enabled && beam.LaserSaver);
        Assert.Equal(new Vector3(0f, 1f, beam.MaxLength), line.GetPosition(1));
        Assert.Equal(beam.MainTextureLength * beam.MaxLength, beam.Length.X, 3);
        Assert.Equal(new Vector3(0f, 1f, beam.MaxLength), beam.HitEffect.transform.position);

        // The building's box is 1 deep, so its face is at 8 - 0.5 = 7.5. Both the line's end and
        // the texture length must shorten to that.
        Target("Building", new Vector3(0f, 1f, 8f));
        host.RunFrames(2);
        Assert.Equal(7.5f, line.GetPosition(1).z, 2);
        Assert.Equal(beam.MainTextureLength * 7.5f, beam.Length.X, 2);

        beam.DisablePrepare();
        // A further frame runs after the beam is put away, to show that its update does not switch
        // the line on again.
        host.RunFrames(1);
        Assert.False(line.enabled);
        Assert.True(beam.UpdateSaver);
    }
}
