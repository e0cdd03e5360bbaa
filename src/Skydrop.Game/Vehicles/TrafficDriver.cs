namespace Skydrop.Game.Vehicles;

/// <summary>
/// The traffic's own driver, thrown out of the vehicle the hero takes: a figure in everyday clothes that tumbles
/// onto the road as a rag doll and is cleared away after a while.
/// </summary>
public static class TrafficDriver
{
    /// <summary>Seconds the thrown-out driver lies in the road before it is removed.</summary>
    public const float LieSeconds = 8f;

    static readonly Color[] Shirts =
    {
        new(0.25f, 0.4f, 0.7f), new(0.7f, 0.2f, 0.2f), new(0.2f, 0.55f, 0.3f), new(0.85f, 0.75f, 0.3f), new(0.5f, 0.5f, 0.55f),
    };

    /// <summary>Throws a driver out from the seat to the vehicle's left (the driver's side) and returns it.</summary>
    public static GameObject ThrowOut(Transform seat, Transform vehicle)
    {
        Vector3 left = -vehicle.right;
        Vector3 at = seat.position + left * 1.1f + vehicle.forward * 1.2f + Vector3.up * 0.2f;
        var driver = new GameObject("Thrown Driver");
        driver.transform.SetPositionAndRotation(at, Quaternion.LookRotation(left));
        var look = new RigLook { shirt = Shirts[Random.Range(0, Shirts.Length)], trousers = new Color(0.18f, 0.2f, 0.3f) };
        HumanoidRig rig = HumanoidRig.Build(driver, look, ragdoll: true);
        Ragdoll? doll = rig.ragdollParts;
        if (doll != null)
        {
            doll.SetRagdollActive(true);
            for (int i = 0; i < doll.bodies.Count; i++) doll.bodies[i].velocity = left * 4.5f + Vector3.up * 2.5f;
        }
        Component.Destroy(driver, LieSeconds);
        return driver;
    }
}
