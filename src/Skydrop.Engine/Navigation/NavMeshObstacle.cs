namespace Skydrop.Engine;

public enum NavMeshObstacleShape { Capsule, Box }

/// <summary>
/// A moving box (or upright capsule) that agents keep out of and steer around. It does not cut the mesh.
/// </summary>
public sealed class NavMeshObstacle : Behaviour
{
    public NavMeshObstacleShape shape = NavMeshObstacleShape.Box;
    /// <summary>Centre in the object's local space.</summary>
    public Vector3 center;
    /// <summary>Box size in the object's local space (scaled by the object).</summary>
    public Vector3 size = Vector3.one;
    /// <summary>Capsule radius.</summary>
    public float radius = 0.5f;
    public float height = 2f;
    /// <summary>Kept for the scene's set-up; the mesh is not cut.</summary>
    public bool carving;
    [NotCloned] internal bool registered;

    public override void OnEnable() => NavigationSystem.Get().AddObstacle(this);
    public override void OnDisable() => NavigationSystem.Find()?.RemoveObstacle(this);
    public override void OnDestroy() => NavigationSystem.Find()?.RemoveObstacle(this);
}
