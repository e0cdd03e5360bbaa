using Skydrop.Game.Run;

namespace Skydrop.Game.Cameras;

/// <summary>
/// The main gameplay camera: follows the player on foot, in vehicles and in the air, at a base distance chosen
/// each frame from the player's state, and switches the speed-effect particles around the drop.
/// Held on the spaceship by <see cref="LookAtSpaceShip"/> until the jump, which then enables this component.
/// </summary>
public partial class PlayerCamera : FollowCameraBase
{
    /// <summary>Object under the camera that holds the speed-effect particles.</summary>
    public Transform particleEffectPosition = null!;
    /// <summary>The particle object spawned under <see cref="particleEffectPosition"/> at start.</summary>
    public GameObject particleSystem = null!;
    /// <summary>Latch: true lets the speed-effect particles be switched on once.</summary>
    public bool flyingParticles;

    [NotCloned] PlayerState state;

    /// <summary>The player's components the camera reads, looked up again whenever the player object changes.</summary>
    struct PlayerState
    {
        public GameObject? player;
        public ISpaceshipMode? spaceshipMode;
        public ISprint? sprint;
        public ISpecialPower? specialPower;
        public IDriveVehicle? driveVehicle;
    }

    protected override float DistanceSmoothTime => 0.5f;

    public override void Start()
    {
        flyingParticles = true;
        TakeInitialAngles();
        Template effect = GameObjectsContainer.Instance.prefabsContainer.specialPower[14];
        particleSystem = Instantiate(effect, particleEffectPosition.position, particleEffectPosition.rotation, particleEffectPosition);
        cameraDistance = 2f;
    }

    void RefreshState()
    {
        GameObject player = GameObjectsContainer.Instance.playerGameObject;
        if (state.player == player && player.IsAlive()) return;
        state.player = player;
        if (!player.IsAlive()) { state = default; return; }
        state.spaceshipMode = player.GetComponent<ISpaceshipMode>();
        state.sprint = player.GetComponent<ISprint>();
        state.specialPower = player.GetComponent<ISpecialPower>();
        state.driveVehicle = player.GetComponent<IDriveVehicle>();
    }

    bool Landed => state.spaceshipMode != null && state.spaceshipMode.getCollided;
    bool Sprinting => state.sprint != null && state.sprint.checkCameraDistance;

    protected override void BeforeFollow()
    {
        RefreshState();
        if (state.player == null) return;
        if (state.spaceshipMode != null && state.spaceshipMode.turnOnparticles && flyingParticles)
        {
            particleEffectPosition.gameObject.SetActive(true);
            flyingParticles = false;
        }
        target = state.player.transform;
    }

    protected override void AfterFollow()
    {
        if (Landed) particleEffectPosition.gameObject.SetActive(false);
    }

    protected override float BaseDistance() => SetCameraDistance();

    /// <summary>The base distance for this frame from the player's state (first match wins); also stored in <see cref="FollowCameraBase.cameraDistance"/>.</summary>
    public float SetCameraDistance()
    {
        RefreshState();
        IDriveVehicle? drive = state.driveVehicle;
        float d;
        if (state.spaceshipMode != null && state.spaceshipMode.setCamera)
        {
            Debug.LogDebug("Setting camera");
            d = 7f;
        }
        else if (drive != null && drive.driveVehicle) d = 10f;
        else if (drive != null && drive.driveBuss) d = 20f;
        else if (drive != null && drive.driveVan) d = 15f;
        else if (drive != null && drive.driveBike || state.specialPower != null && state.specialPower.isSpecialPower) d = 8.5f;
        else if (Sprinting) d = 7f;
        else if (drive != null && drive.setCameraDistance) d = 30f;
        else if (Landed) d = 6f;
        else
        {
            Debug.LogDebug("Free camera");
            d = 8f;
        }
        cameraDistance = d;
        return d;
    }

    protected override void SwayParameters(out Vector2 yaw, out Vector2 pitch, out Vector2 roll)
    {
        if (!Landed)
        {
            yaw = new Vector2(0.01f, 0.01f);
            pitch = new Vector2(0.001f, 0.001f);
            roll = new Vector2(0.01f, 0.01f);
        }
        else if (Sprinting)
        {
            yaw = pitch = roll = new Vector2(0.001f, 0.001f);
        }
        else
        {
            yaw = new Vector2(2f, 1f);
            pitch = new Vector2(2f, 0.5f);
            roll = new Vector2(1f, 0.5f);
        }
    }

    protected override bool LevelPitch => Landed && Sprinting;
}
