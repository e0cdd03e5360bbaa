namespace Skydrop.Engine;

/// <summary>
/// Holds a built navigation mesh in the scene: it is part of the scene's navigation while this component is
/// enabled, and leaves with its object (so a scene's mesh goes when the scene is unloaded).
/// </summary>
public sealed class NavMeshSurface : Behaviour
{
    public NavMeshData? navMeshData;
    [NotCloned] NavMeshDataInstance instance;

    public override void OnEnable()
    {
        if (navMeshData != null) instance = NavMesh.AddNavMeshData(navMeshData);
    }

    public override void OnDisable() => instance.Remove();
    public override void OnDestroy() => instance.Remove();

    /// <summary>Builds the mesh from sources and puts it in the scene.</summary>
    public void Build(System.Collections.Generic.IReadOnlyList<NavMeshBuildSource> sources, NavMeshBuildSettings? settings = null)
    {
        instance.Remove();
        navMeshData = NavMeshBuilder.Build(sources, settings);
        if (isActiveAndEnabled) instance = NavMesh.AddNavMeshData(navMeshData);
    }
}
