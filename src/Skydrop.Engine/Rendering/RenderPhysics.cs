namespace Skydrop.Engine;

/// <summary>The physics queries the renderer makes: particle paths against colliders, and the ground under a moving object.</summary>
internal static class RenderPhysics
{
    /// <summary>Ray cast through the physics world, triggers ignored (particles pass through trigger volumes).</summary>
    public static readonly RenderRaycast Raycast = Cast;

    static readonly RaycastHit[] Hits = new RaycastHit[8];

    static bool Cast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RenderRayHit hit)
    {
        if (Physics.Raycast(origin, direction, out RaycastHit h, maxDistance, layerMask, QueryTriggerInteraction.Ignore) && h.collider != null)
        {
            hit = new RenderRayHit { point = h.point, normal = h.normal, distance = h.distance, gameObject = h.collider.gameObject };
            return true;
        }
        hit = default;
        return false;
    }

    /// <summary>The height of the first solid surface below <paramref name="from"/> that is not part of <paramref name="self"/>.</summary>
    public static bool GroundBelow(Vector3 from, float maxDistance, Transform self, out float groundY)
    {
        int n = Physics.RaycastNonAlloc(from, Vector3.down, Hits, maxDistance, Physics.AllLayers, QueryTriggerInteraction.Ignore);
        for (int i = 0; i < n; i++)
        {
            Collider? c = Hits[i].collider;
            if (c == null || c.transform.IsChildOf(self)) continue;
            groundY = Hits[i].point.y;
            System.Array.Clear(Hits, 0, n);
            return true;
        }
        System.Array.Clear(Hits, 0, n);
        groundY = 0f;
        return false;
    }
}
