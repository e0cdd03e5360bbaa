/*
 * Checks the life of pickups, from glow to touch or expiry, and the turning of the Rotate
 * component. WorldFixture supplies the host, the asset table and a player that starts 20 m away,
 * out of reach of the items. Spawn makes an item from the table, and MovePlayer carries the player
 * onto it and runs three frames so the touch registers. xUnit builds a new instance of the class
 * for each test case, so no item or effect carries over.
 */
using Skydrop.Game.World;
using Xunit;

namespace Skydrop.Game.Tests.World;

public sealed class CollectableTests : IDisposable
{
    readonly WorldFixture f = new();
    public void Dispose() => f.Dispose();

    /// <summary>
    /// In the collectables table, index 0 is the coin, 1 the med kit and 2 the coin bag, as the
    /// tags checked below confirm.
    /// </summary>
    GameObject Spawn(int index, Vector3 at) => Component.Instantiate(f.objects.prefabsContainer.Collectables[index], at, Quaternion.identity);

    [Theory]
    [InlineData(0, "Cash", "Coin Glow")]
    [InlineData(1, "MedKit", "Med Kit Glow")]
    public void A_coin_or_med_kit_glows_and_is_gone_15_seconds_after_it_appeared(int index, string tag, string glow)
    {
        GameObject item = Spawn(index, new Vector3(5f, 0f, 5f));
        Assert.Equal(tag, item.tag);
        f.host.RunFrames(2);
        Transform point = item.transform.Find("ParticleEffectPosition")!;
        Assert.Equal(glow, point.GetChild(0).gameObject.name);

        // Together with the two frames above, this stops just short of 15 s; the further 0.3 s
        // goes just past it.
        f.host.RunSeconds(14.8f);
        Assert.True(item.IsAlive());
        f.host.RunSeconds(0.3f);
        Assert.False(item.IsAlive());
    }

    [Theory]
    [InlineData(0, "Coin Pickup")]
    [InlineData(1, "Med Kit Pickup")]
    public void Touching_a_coin_or_med_kit_bursts_its_pickup_effect_at_the_player(int index, string burst)
    {
        Spawn(index, new Vector3(5f, 0f, 5f));
        f.host.RunFrames(2);
        Assert.Equal(0, WorldFixture.CountNamed(burst));
        f.MovePlayer(new Vector3(5f, 0f, 5.2f));
        Assert.Equal(1, WorldFixture.CountNamed(burst));
    }

    [Fact]
    public void A_touched_coin_bag_hides_for_45_seconds_ignores_touches_meanwhile_and_can_be_taken_again()
    {
        GameObject bag = Spawn(2, new Vector3(5f, 0.5f, 5f));
        var c = bag.GetComponent<RotateCollectableCoinsBag>()!;
        f.host.RunFrames(2);
        Assert.Equal("DollarBag", bag.tag);

        f.MovePlayer(new Vector3(5f, 0f, 5f));
        Assert.True(f.host.Logged("Player in"));
        Assert.True(c.check);
        Assert.False(bag.GetComponent<MeshRenderer>()!.enabled);
        Assert.False(bag.transform.GetChild(0).gameObject.activeSelf);
        Assert.False(c.collider.enabled);
        Assert.Equal(1, WorldFixture.CountNamed("Coin Pickup"));

        // out and back in while it is away: nothing
        f.MovePlayer(new Vector3(5f, 0f, -20f));
        f.MovePlayer(new Vector3(5f, 0f, 5f));
        // The old burst has to die out first, or the count of 0 could not show that the second
        // touch made no new one.
        f.host.RunSeconds(3f);   // the first burst has gone by now
        Assert.Equal(0, WorldFixture.CountNamed("Coin Pickup"));

        // The player leaves before the bag returns, so the later touch is a fresh entry. The 3 s
        // and 42 s runs plus the frames of each move add up to just over 45 s.
        f.MovePlayer(new Vector3(5f, 0f, -20f));
        f.host.RunSeconds(42f);
        Assert.False(c.check);
        Assert.True(bag.GetComponent<MeshRenderer>()!.enabled);
        Assert.True(bag.transform.GetChild(0).gameObject.activeSelf);
        Assert.True(c.collider.enabled);

        f.MovePlayer(new Vector3(5f, 0f, 5f));
        Assert.True(c.check);
        Assert.Equal(1, WorldFixture.CountNamed("Coin Pickup"));
    }

    [Fact]
    public void A_coin_bag_never_expires()
    {
        GameObject bag = Spawn(2, new Vector3(5f, 0.5f, 5f));
        // Four times the 15 s after which a coin or med kit disappears.
        f.host.RunSeconds(60f);
        Assert.True(bag.IsAlive());
    }

    [Fact]
    public void Spinners_turn_by_their_rate_and_stay_still_with_the_default_zero()
    {
        var still = new GameObject("Still").AddComponent<Rotate>();
        var spin = new GameObject("Spin").AddComponent<Rotate>();
        spin.rotateVector = new Vector3(0f, 90f, 0f);
        spin.rotateSpace = Rotate.spaceEnum.World;
        f.host.RunSeconds(0.5f);
        Assert.Equal(Quaternion.identity, still.transform.rotation);
        // Half a second at 90 degrees per second gives 45 degrees; the range leaves slack for
        // frame steps.
        Assert.InRange(spin.transform.eulerAngles.y, 44f, 46.6f);
    }

    [Fact]
    public void Local_spin_turns_about_the_objects_own_axes()
    {
        var spin = new GameObject("Spin").AddComponent<Rotate>();
        spin.transform.rotation = Quaternion.Euler(0f, 0f, 90f);   // own y now points along world -x
        spin.rotateVector = new Vector3(0f, 90f, 0f);
        // A turn about the world's y axis would swing the object's own y axis by 90 degrees in
        // this second, far outside the tolerance below.
        f.host.RunSeconds(1f);
        // turning about its own (sideways) y axis leaves that axis where it was
        Assert.True(Vector3.Distance(spin.transform.up, new Vector3(-1f, 0f, 0f)) < 1e-3f);
    }
}
