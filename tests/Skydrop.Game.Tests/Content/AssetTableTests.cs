/*
 * Guards the table of prefabs that AssetTable.Create builds and the game reads by index. Some
 * tests check list lengths and names; others instantiate effects and watch whether they remove
 * themselves or stay. Effects feeds one test case per effect, as a list name and an index, and
 * List turns the name back into a list of a newly created table.
 */
using Xunit;

namespace Skydrop.Game.Tests.Content;

public sealed class AssetTableTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case gets its own host
    /// and Dispose closes it.
    /// </summary>
    readonly HeadlessHost host = new(rethrowExceptions: true);
    public void Dispose() => host.Dispose();

    [Fact]
    public void Every_list_holds_the_entries_the_game_addresses_by_index()
    {
        PrefabsContainer t = AssetTable.Create();
        // Exact counts mean the list may not grow unnoticed; the >= checks only ask that the
        // highest index needed exists, such as 22 for specialPower.
        Assert.Equal(7, t.playerPrefabs.Count);
        Assert.True(t.ENV_1_levels.Count >= 3);
        Assert.Equal(10, t.ENV_2_levels.Count);
        Assert.Equal(10, t.ENV_3_levels.Count);
        Assert.Equal(10, t.ENV_4_levels.Count);
        Assert.True(t.specialPower.Count >= 23);
        Assert.True(t.enemySpecialPower.Count >= 2);
        Assert.True(t.Collectables.Count >= 2);
        Assert.True(t.collectablesParticleEffect.Count >= 2);
        Assert.True(t.FireAndExplosionsForGameObject.Count >= 5);
        // Modes count from 0 and the level lists from 1, so mode 3 is ENV_4. A mode past the last
        // gives null, not an exception.
        Assert.Same(t.ENV_4_levels, t.LevelsOfMode(3));
        Assert.Null(t.LevelsOfMode(4));
    }

    /// <summary>
    /// MemberData needs a static source, so this cannot use the instance's host. It hands out names
    /// and indexes instead of templates, which also keeps the case names readable.
    /// </summary>
    public static IEnumerable<object[]> Effects()
    {
        PrefabsContainer t = AssetTable.Create();
        foreach (var (list, name) in new[] { (t.specialPower, "specialPower"), (t.enemySpecialPower, "enemySpecialPower"),
                     (t.collectablesParticleEffect, "collectablesParticleEffect"), (t.FireAndExplosionsForGameObject, "FireAndExplosionsForGameObject") })
            for (int i = 0; i < list.Count; i++) yield return new object[] { name, i };
    }

    /// <summary>
    /// The last arm takes any other name, so a list added to Effects needs its own arm here or its
    /// cases would test FireAndExplosionsForGameObject.
    /// </summary>
    static List<Template> List(PrefabsContainer t, string name) => name switch
    {
        "specialPower" => t.specialPower,
        "enemySpecialPower" => t.enemySpecialPower,
        "collectablesParticleEffect" => t.collectablesParticleEffect,
        _ => t.FireAndExplosionsForGameObject,
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void Every_effect_is_made_of_particles_shapes_or_lights(string list, int index)
    {
        GameObject fx = Component.Instantiate(List(AssetTable.Create(), list)[index]);
        // An object counts once for each kind of component it carries, and the root is included in
        // the search.
        int parts = fx.GetComponentsInChildren<ParticleSystem>().Length + fx.GetComponentsInChildren<Renderer>().Length + fx.GetComponentsInChildren<Light>().Length;
        Assert.True(parts >= 2, $"{list}[{index}] '{fx.name}' has {parts} visible parts");
    }

    [Fact]
    public void Effect_names_are_distinct_within_each_list()
    {
        PrefabsContainer t = AssetTable.Create();
        foreach (List<Template> l in new[] { t.specialPower, t.enemySpecialPower, t.collectablesParticleEffect, t.FireAndExplosionsForGameObject })
        {
            // A new set for each list: the same name may appear in two lists, but not twice in
            // one.
            var names = new HashSet<string>();
            foreach (Template e in l) Assert.True(names.Add(e.name), $"'{e.name}' appears twice");
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(7)]
    [InlineData(20)]
    [InlineData(21)]
    public void Power_and_landing_bursts_remove_themselves(int index)
    {
        GameObject fx = Component.Instantiate(AssetTable.Create().specialPower[index]);
        // Alive at 0.5 seconds and gone by 3.5: the burst must neither vanish at once nor linger.
        host.RunSeconds(0.5f);
        Assert.True(fx.IsAlive());
        host.RunSeconds(3f);
        Assert.False(fx.IsAlive());
    }

    [Fact]
    public void Looping_effects_stay_until_their_owner_removes_them()
    {
        PrefabsContainer t = AssetTable.Create();
        GameObject thruster = Component.Instantiate(t.specialPower[16]);
        GameObject beacon = Component.Instantiate(t.specialPower[12]);
        // Six seconds is well past the 3.5 by which the bursts above must be gone.
        host.RunSeconds(6f);
        Assert.True(thruster.IsAlive() && beacon.IsAlive());
    }
}
