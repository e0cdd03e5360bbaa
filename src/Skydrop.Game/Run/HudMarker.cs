namespace Skydrop.Game.Run;

/// <summary>What a tracked object is, for its colour and icon on the HUD.</summary>
public enum HudMarkerKind { Target, Vehicle, Destination, Enemy }

/// <summary>
/// Puts its object on the HUD's radar and screen-edge indicators while it is active. Target markers are the
/// first children of the traffic entries; the level's destination beacon carries one too.
/// </summary>
public class HudMarker : Behaviour
{
    public HudMarkerKind kind = HudMarkerKind.Target;
    /// <summary>Height above the object's origin that the indicator points at.</summary>
    public float height = 1.5f;

    /// <summary>The markers switched on in this run (kept in the runtime's services, so a new run starts with none).</summary>
    static List<HudMarker> active => Runtime.CurrentServices.GetOrCreate<ActiveMarkers>().list;
    sealed class ActiveMarkers { public readonly List<HudMarker> list = new(64); }

    /// <summary>The markers shown now, in the order they were switched on.</summary>
    public static IReadOnlyList<HudMarker> Active => active;

    public override void OnEnable()
    {
        if (!active.Contains(this)) active.Add(this);
    }

    public override void OnDisable() => active.Remove(this);

    public override void OnDestroy() => active.Remove(this);

    /// <summary>Forgets markers of objects that no longer exist (a runtime ended without disabling them).</summary>
    internal static void Prune()
    {
        for (int i = active.Count - 1; i >= 0; i--)
            if (!active[i].IsAlive() || !active[i].gameObject.activeInHierarchy) active.RemoveAt(i);
    }

    public Vector3 Point => transform.position + new Vector3(0f, height, 0f);
}
