/*
 * Checks that static lookups such as the registries, the asset table and the materials answer for
 * the current host rather than for the whole process. One test keeps two hosts alive and switches
 * between them; the other disposes a host before starting the next. Both fill the registries
 * through the same helper and then compare object identity, because equal-looking contents would
 * not prove separation.
 */
using Xunit;

namespace Skydrop.Game.Tests.Run;

/// <summary>Everything a run records (registries, the asset table, the city's caches) belongs to that run only.</summary>
public sealed class RunServicesTests
{
    /// <summary>
    /// The objects are created in whichever host is current, so call this after constructing the
    /// host meant to own them.
    /// </summary>
    static GameObject Registries(string name)
    {
        var go = new GameObject(name);
        go.AddComponent<GameStateHandler>();
        go.AddComponent<UiObjectsContainer>();
        go.AddComponent<GameObjectsContainer>();
        return go;
    }

    [Fact]
    public void Two_hosts_in_one_process_do_not_see_each_others_registries()
    {
        using var a = new HeadlessHost(rethrowExceptions: true);
        GameObject inA = Registries("A");
        a.RunFrames(1);
        GameStateHandler stateA = GameStateHandler.instance;
        Assert.Same(inA.GetComponent<GameStateHandler>(), stateA);
        PrefabsContainer tableA = AssetTable.Shared;
        CityMaterials matsA = CityMaterials.Shared;

        // Constructing the second host makes it current at once: the lookups below are already
        // null before it has run a frame.
        using var b = new HeadlessHost(rethrowExceptions: true);
        Assert.Null(GameStateHandler.instance);
        Assert.Null(UiObjectsContainer.Instance);
        Assert.Null(GameObjectsContainer.Instance);
        GameObject inB = Registries("B");
        b.RunFrames(1);
        Assert.Same(inB.GetComponent<GameStateHandler>(), GameStateHandler.Instance);
        Assert.NotSame(tableA, AssetTable.Shared);
        Assert.NotSame(matsA, CityMaterials.Shared);

        // Running a frame on the first host makes it current again, so the same static properties
        // must return its objects, not the second host's.
        a.RunFrames(1);
        Assert.Same(stateA, GameStateHandler.Instance);
        Assert.Same(inA.GetComponent<UiObjectsContainer>(), UiObjectsContainer.Instance);
        Assert.Same(tableA, AssetTable.Shared);
        Assert.Same(matsA, CityMaterials.Shared);
    }

    [Fact]
    public void A_new_run_starts_without_the_last_runs_registries_table_or_pause()
    {
        PrefabsContainer table;
        using (var first = new HeadlessHost(rethrowExceptions: true))
        {
            Registries("first");
            first.RunFrames(1);
            // code may assign the design's statics directly (an inactive object: the controller does not wake)
            var holder = new GameObject("controller");
            holder.SetActive(false);
            GameController controller = holder.AddComponent<GameController>();
            GameController.instance = controller;
            Assert.Same(controller, GameController.instance);
            table = AssetTable.Shared = AssetTable.Create();
            // A nearly stopped clock stands for a pause left on when the run ends; the next host
            // must start at 1.
            Time.timeScale = 0.0001f;
        }

        using var next = new HeadlessHost(rethrowExceptions: true);
        Assert.Null(GameStateHandler.instance);
        Assert.Null(GameController.instance);
        Assert.Null(DataContainerNorvik.instance);
        Assert.NotSame(table, AssetTable.Shared);
        Assert.Equal(1f, Time.timeScale);
    }
}
