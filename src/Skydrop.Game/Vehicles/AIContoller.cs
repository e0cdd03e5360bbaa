namespace Skydrop.Game.Vehicles;

/// <summary>
/// The traffic manager on the <c>AINavigation</c> object: the pedestrian and vehicle entries the traffic is made
/// from. The first child of every entry is its HUD marker, which the level controller shows per objective kind:
/// pedestrians 0-1 prisoners, 2-3 jacket men, 4-5 rock stars, 6 police gunmen, 7 zombies; vehicles 0-2
/// motorbikes, 3-6 cars. It also holds the vehicle camera and the player's follow camera the boarding switches
/// between, and the player's transform the far-away clean-up measures from.
/// </summary>
public partial class AIContoller : Behaviour
{
    public List<GameObject> pedestrianTemplates = new();
    public List<GameObject> vehicleTemplates = new();
    /// <summary>The chase camera used while the player drives.</summary>
    public VehicleCamera? vehicleCamera;
    /// <summary>The game's follow camera (on the main camera).</summary>
    public Behaviour? playerCamera;

    [NotCloned] Transform? player;
    [NotCloned] float nextLook;

    static AIContoller? current;
    static float nextSearch = float.NegativeInfinity;
    static Runtime? searchedIn;

    /// <summary>The scene's traffic manager, if there is one (a scene without one is searched at most once a second).</summary>
    public static AIContoller? Current
    {
        get
        {
            if (current.IsAlive() && current!.isActiveAndEnabled) return current;
            if (searchedIn != Runtime.Current) { searchedIn = Runtime.Current; nextSearch = float.NegativeInfinity; }
            if (Time.unscaledTime < nextSearch) return null;
            current = FindFirst<AIContoller>();
            if (current == null) nextSearch = Time.unscaledTime + 1f;
            return current;
        }
    }

    /// <summary>The player's transform (the object tagged "Player"), looked up again when it goes away.</summary>
    public Transform? Player
    {
        get
        {
            // a hidden player (flying the helicopter) is not found: look again at most once a second
            if (!player.IsAlive() && Time.time >= nextLook)
            {
                nextLook = Time.time + 1f;
                player = GameObject.FindWithTag("Player")?.transform;
            }
            return player.IsAlive() ? player : null;
        }
    }
}
