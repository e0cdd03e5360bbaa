namespace Skydrop.Game.Run;

/// <summary>
/// The scene's important objects: cameras, the player, the spaceship, the environments, the traffic manager,
/// reset points, sky materials, and the asset table. One per gameplay scene.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1708:Identifiers should differ by more than case", Justification = "The design names both the recorded instance field and its find-first accessor")]
public class GameObjectsContainer : Behaviour
{
    /// <summary>The run's recorded GameObjectsContainer (kept in the runtime's services, so a new run starts without one).</summary>
    public static GameObjectsContainer instance { get => Runtime.CurrentServices.Find<GameObjectsContainer>()!; set => Runtime.CurrentServices.Set(value); }

    public static GameObjectsContainer Instance
    {
        get
        {
            if (!instance.IsAlive()) instance = FindFirst<GameObjectsContainer>()!;
            return instance;
        }
    }

    public PrefabsContainer prefabsContainer = null!;
    /// <summary>The level object spawned from the mode's level list; it carries the <see cref="LevelController"/>.</summary>
    public GameObject currentLevelControllerGameObject = null!;
    public LevelController levelControllerScript_ref = null!;
    /// <summary>The main gameplay camera; its object also carries the traffic spawner.</summary>
    public Camera mainCamera = null!;
    /// <summary>The helicopter follow camera object.</summary>
    public GameObject followCamera = null!;
    /// <summary>The helicopter the player last touched.</summary>
    public GameObject heliCopter = null!;
    /// <summary>The traffic manager object (<c>AIContoller</c>).</summary>
    public GameObject AINavigation = null!;
    public GameObject ZarnEnv = null!;
    public GameObject BossEnv = null!;
    public GameObject zombieModeEnv = null!;
    public GameObject tutorial = null!;
    /// <summary>Its active state plays the laser and sprint sound.</summary>
    public GameObject laserSoundObject = null!;
    public Camera spaceshipCamera = null!;
    /// <summary>The hovering spaceship; its first child is the player's start point.</summary>
    public GameObject spaceship = null!;
    public GameObject HUDObjectContainer = null!;
    public Transform playerResetPositionZarn = null!;
    public Transform playerResetPositionBossMode = null!;
    public Material dayLight = null!;
    public Material nightLight = null!;
    public GameObject playerGameObject = null!;

    /// <summary>The current level's controller, cached on first use.</summary>
    public LevelController currentLevelController_Script
    {
        get
        {
            if (!levelControllerScript_ref.IsAlive())
                levelControllerScript_ref = currentLevelControllerGameObject.GetComponent<LevelController>()!;
            return levelControllerScript_ref;
        }
    }

    public override void Awake()
    {
        if (!instance.IsAlive()) instance = this;
        else if (instance != this) Destroy(gameObject);
    }
}
