using Skydrop.Game.Run;

namespace Skydrop.Game.Vehicles;

/// <summary>The hero's own components switched off while in a vehicle (set on the hero template).</summary>
[Serializable]
public sealed class CharacterComponents
{
    public Rigidbody myRigidbody = null!;
    public Collider myCollider = null!;
    public NavMeshObstacle? myNavMeshObstacle;
    public CharacterMotor myCharacterMotor = null!;
    public CharacterUserControl myUserControl = null!;
    public ISprint? sprint;
    public ISpecialPower? specialPower;
    /// <summary>The climbing ability (found by its type name, so the abilities can land on their own).</summary>
    public Behaviour? climbing;
    public ISpaceshipMode? spaceshipMode;
    /// <summary>The laser (found by its type name, like the climbing).</summary>
    public Behaviour? laserFire;
}

public enum PlayerCarStatus { Idle = 0, OpenDoor = 1, inCar = 2, RollDoor = 3, Sit = 4, OutCar = 5, CloseDoor = 6 }
public enum PlayerBikeStatus { Idle = 0, GettingOn = 1, Sit = 2, GettingOff = 3 }

/// <summary>
/// Boarding and leaving vehicles, on the hero. Standing at a vehicle's handle shows the get-in button; the
/// request (the button or its key) walks the hero to the handle, opens the door, climbs in, shuts the door and
/// hands the car to the driving system (the traffic's own driver is thrown out), counting the theft once on
/// the first seated frame. The get-out request plays it backwards and leaves the hero beside the vehicle. A
/// motorbike is mounted and left the same way without a door, and a crash throws the rider off as a rag doll.
/// </summary>
public partial class DriveVehicle : Behaviour
{
    public CharacterComponents characterComponents = new();
    public PlayerCarStatus playerCarStatus;
    public PlayerBikeStatus playerBikeStatus;
    public bool gettingOnCar;
    public bool gettingOnBike;
    public Animator m_Animator = null!;
    public CarComponents? carComponents;
    public BikeComponents? bikeComponents;
    public AIVehicle? m_AIVehicle;
    public VehicleControl? m_VehicleControl;
    public BikeControl? m_BikeControl;
    public Transform handleTrigger = null!;
    public Transform door = null!;
    public Transform sitPoint = null!;
    public bool check;
    /// <summary>A rag doll after a crash is in progress (camera distance 30).</summary>
    public bool setCameraDistance;
    /// <summary>Seated on a motorbike.</summary>
    public bool driveBike;
    /// <summary>Seated in an ordinary car.</summary>
    public bool driveVehicle;
    /// <summary>Seated in a bus.</summary>
    public bool driveBuss;
    /// <summary>Seated in a van.</summary>
    public bool driveVan;
    public bool stateCheckCar;
    public bool stateCheckBike;

    /// <summary>The get-in and get-out key (F is the kick).</summary>
    public static KeyCode BoardKey => IDriveVehicle.BoardKey;

    const float MoveSpeed = 3f;
    [NotCloned] bool ragdollBuilt;

    public override void Awake() => FillCharacterComponents();

    /// <summary>Takes the hero's own components from its object (the template leaves the record empty).</summary>
    void FillCharacterComponents()
    {
        CharacterComponents c = characterComponents;
        c.myRigidbody ??= GetComponent<Rigidbody>()!;
        c.myCollider ??= GetComponent<CapsuleCollider>()!;
        c.myNavMeshObstacle ??= GetComponent<NavMeshObstacle>();
        c.myCharacterMotor ??= GetComponent<CharacterMotor>()!;
        c.myUserControl ??= GetComponent<CharacterUserControl>()!;
        c.sprint ??= GetComponent<ISprint>();
        c.specialPower ??= GetComponent<ISpecialPower>();
        c.spaceshipMode ??= GetComponent<ISpaceshipMode>();
        c.climbing ??= ByTypeName("Climbing");
        c.laserFire ??= ByTypeName("LaserFire");
    }

    Behaviour? ByTypeName(string name)
    {
        foreach (Behaviour b in GetComponents<Behaviour>())
            if (b.GetType().Name == name) return b;
        return null;
    }

    public override void Start()
    {
        m_Animator = GetComponent<Animator>()!;
        FillCharacterComponents();
        // the limbs' rag-doll bodies the crash hands to physics (switched off until then)
        HumanoidRig? rig = GetComponent<HumanoidRig>();
        if (rig != null && !ragdollBuilt) { rig.BuildRagdoll(); ragdollBuilt = true; }
    }

    /// <summary>Switches the hero's own abilities off for the vehicle sequence, or on again.</summary>
    public void ComponentsStatus(bool active)
    {
        CharacterComponents c = characterComponents;
        if (c.myUserControl != null) c.myUserControl.enabled = active;
        if (c.myCharacterMotor != null) c.myCharacterMotor.enabled = active;
        if (c.myNavMeshObstacle != null) c.myNavMeshObstacle.enabled = active;
        if (c.myRigidbody != null) c.myRigidbody.isKinematic = !active;
        if (c.myCollider != null) c.myCollider.enabled = active;
        if (c.sprint != null) c.sprint.enabled = active;
        if (c.climbing != null) c.climbing.enabled = active;
        if (c.specialPower != null) c.specialPower.enabled = active;
        if (c.laserFire != null) c.laserFire.enabled = active;
    }

    // ---- noticing a vehicle ----

    public override void OnTriggerStay(Collider other)
    {
        if (!other.CompareTag("HandleTrigger")) return;
        GameControl? game = GameControl.Instance;
        if (game == null) return;
        if (game.getInButton.IsAlive() && !gettingOnCar && !gettingOnBike) game.getInButton.SetActive(true);
        if (!BoardingRequested(game)) return;
        Transform root = other.transform.root;
        CarComponents? car = root.GetComponent<CarComponents>();
        if (car != null)
        {
            stateCheckCar = true;
            carComponents = car;
            m_AIVehicle = root.GetComponent<AIVehicle>();
            m_VehicleControl = root.GetComponent<VehicleControl>();
            door = car.door;
            handleTrigger = car.handleTrigger;
            sitPoint = car.sitPoint;
            gettingOnCar = true;
            gettingOnBike = false;
            if (m_AIVehicle != null) m_AIVehicle.boarding = true;
            if (game.getInButton.IsAlive()) game.getInButton.SetActive(false);
        }
        BikeComponents? bike = root.GetComponent<BikeComponents>();
        if (bike != null)
        {
            stateCheckBike = true;
            bikeComponents = bike;
            m_AIVehicle = root.GetComponent<AIVehicle>();
            m_BikeControl = root.GetComponent<BikeControl>();
            handleTrigger = bike.handleTrigger;
            sitPoint = bike.sitPoint;
            gettingOnCar = false;
            gettingOnBike = true;
            if (m_AIVehicle != null) m_AIVehicle.boarding = true;
            if (game.getInButton.IsAlive()) game.getInButton.SetActive(false);
        }
    }

    public override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag("HandleTrigger")) return;
        GameControl? game = GameControl.Instance;
        if (game != null && game.getInButton.IsAlive()) game.getInButton.SetActive(false);
    }

    /// <summary>
    /// The get-in request: the driving flag, which the get-in button and its key set (in either control mode,
    /// so a click works as well as the key).
    /// </summary>
    static bool BoardingRequested(GameControl game) => GameControl.driving;

    static bool GetOutRequested(GameControl game) => !GameControl.driving;

    // ---- every frame ----

    public override void Update()
    {
        if (gettingOnCar) GetinCar();
        else if (gettingOnBike) GetinBike();
    }

    float ClipTime => m_Animator != null ? m_Animator.GetCurrentAnimatorStateInfo(0).normalizedTime : 1f;

    void RestartClip()
    {
        if (m_Animator == null) return;
        AnimatorStateInfo info = m_Animator.GetCurrentAnimatorStateInfo(0);
        m_Animator.Play(info.shortNameHash, 0, 0f);
    }

    /// <summary>One frame of the car sequence.</summary>
    public void GetinCar()
    {
        float t = ClipTime;
        Animator a = m_Animator;
        switch (playerCarStatus)
        {
            case PlayerCarStatus.Idle:
                if (transform.parent != sitPoint) transform.SetParent(sitPoint, true);
                ComponentsStatus(false);
                MoveToward(handleTrigger.position);
                transform.rotation = RotateToward(transform.rotation, handleTrigger.rotation, 250f);
                if (AtHandle())
                {
                    RestartClip();
                    a.SetFloat("CarStatus", 1f);
                    a.SetBool("DriveCar", true);
                    a.Play(VehicleClips.DriveCar, 0);
                    m_VehicleControl?.PlayOpenDoor();
                    playerCarStatus = PlayerCarStatus.OpenDoor;
                }
                break;
            case PlayerCarStatus.OpenDoor:
                if (t >= 1f)
                {
                    a.SetFloat("CarStatus", 2f);
                    RestartClip();
                    playerCarStatus = PlayerCarStatus.inCar;
                    break;
                }
                if (t > 0.6f) door.localRotation = RotateToward(door.localRotation, Quaternion.Euler(0f, 45f, 0f), 300f);
                break;
            case PlayerCarStatus.inCar:
                if (carComponents != null) carComponents.driving = false;
                if (t >= 1f)
                {
                    a.SetFloat("CarStatus", 3f);
                    RestartClip();
                    playerCarStatus = PlayerCarStatus.RollDoor;
                    break;
                }
                if (t > 0.3f)
                {
                    MoveToward(sitPoint.position);
                    transform.rotation = RotateToward(transform.rotation, sitPoint.rotation, 250f);
                }
                else transform.localRotation = RotateToward(transform.localRotation, Quaternion.identity, 500f);
                break;
            case PlayerCarStatus.RollDoor:
                if (t >= 1f)
                {
                    a.SetFloat("CarStatus", 4f);
                    RestartClip();
                    m_VehicleControl?.PlayCloseDoor();
                    playerCarStatus = PlayerCarStatus.Sit;
                    break;
                }
                if (t > 0.5f) door.localRotation = RotateToward(door.localRotation, Quaternion.identity, 250f);
                break;
            case PlayerCarStatus.Sit:
                CarSit(t);
                break;
            case PlayerCarStatus.OutCar:
                if (t >= 1f)
                {
                    a.SetFloat("CarStatus", 6f);
                    RestartClip();
                    playerCarStatus = PlayerCarStatus.CloseDoor;
                    break;
                }
                if (t > 0.3f)
                {
                    MoveToward(handleTrigger.position);
                    transform.rotation = RotateToward(transform.rotation, handleTrigger.rotation, 250f);
                }
                else if (t > 0.1f) door.localRotation = RotateToward(door.localRotation, Quaternion.Euler(0f, 45f, 0f), 250f);
                break;
            case PlayerCarStatus.CloseDoor:
                CarCloseDoor(t);
                break;
        }
    }

    void CarSit(float t)
    {
        if (stateCheckCar)
        {
            GameStateHandler? state = GameStateHandler.Instance;
            if (state != null) state.snatchCars--;
            Objectives.ShowText(5);
            stateCheckCar = false;
        }
        string tag = sitPoint.gameObject.tag;
        if (tag == "BussCollider") driveBuss = true;
        else if (tag == "VanCollider") driveVan = true;
        else driveVehicle = true;
        if (carComponents != null) ConfigureCamera(carComponents.cameraView);
        if (m_AIVehicle != null) m_AIVehicle.vehicleStatus = AIVehicle.StatusPlayer;
        ShowDrivingControls(true);
        GameControl? game = GameControl.Instance;
        if (t >= 1f && game != null && GetOutRequested(game))
        {
            m_Animator.SetFloat("CarStatus", 5f);
            RestartClip();
            if (m_AIVehicle != null) m_AIVehicle.vehicleStatus = AIVehicle.StatusEmptyEngineOn;
            m_VehicleControl?.PlayOpenDoor();
            ShowDrivingControls(false);
            playerCarStatus = PlayerCarStatus.OutCar;
        }
    }

    void CarCloseDoor(float t)
    {
        SwitchToFollowCamera();
        if (driveVehicle) driveVehicle = false;
        else if (driveVan) driveVan = false;
        else driveBuss = false;
        if (t > 0.5f)
        {
            gettingOnCar = false;
            transform.SetParent(null, true);
            ComponentsStatus(true);
            m_VehicleControl?.PlayCloseDoor();
            transform.rotation = Quaternion.Euler(0f, transform.eulerAngles.y, 0f);
            playerCarStatus = PlayerCarStatus.Idle;
        }
        else if (t > 0.2f)
        {
            CarComponents? onHandle = handleTrigger.root.GetComponent<CarComponents>();
            if (onHandle != null) onHandle.door.localRotation = RotateToward(onHandle.door.localRotation, Quaternion.identity, 250f);
            m_Animator.SetBool("DriveCar", false);
        }
    }

    /// <summary>One frame of the motorbike sequence.</summary>
    public void GetinBike()
    {
        float t = ClipTime;
        Animator a = m_Animator;
        switch (playerBikeStatus)
        {
            case PlayerBikeStatus.Idle:
                if (transform.parent != sitPoint) transform.SetParent(sitPoint, true);
                ComponentsStatus(false);
                MoveToward(handleTrigger.position);
                transform.rotation = RotateToward(transform.rotation, handleTrigger.rotation, 250f);
                if (AtHandle())
                {
                    RestartClip();
                    a.SetFloat("BikeStatus", 0f);
                    a.SetFloat("BikeStatus", 1f);
                    a.SetBool("DriveBike", true);
                    a.Play(VehicleClips.DriveBike, 0);
                    playerBikeStatus = PlayerBikeStatus.GettingOn;
                }
                break;
            case PlayerBikeStatus.GettingOn:
                if (bikeComponents != null) bikeComponents.driving = false;
                if (t >= 1f)
                {
                    a.SetFloat("BikeStatus", 2f);
                    RestartClip();
                    playerBikeStatus = PlayerBikeStatus.Sit;
                    break;
                }
                if (t > 0.4f)
                {
                    MoveToward(sitPoint.position);
                    transform.rotation = RotateToward(transform.rotation, sitPoint.rotation, 250f);
                }
                break;
            case PlayerBikeStatus.Sit:
                if (stateCheckBike)
                {
                    check = true;
                    GameStateHandler? state = GameStateHandler.Instance;
                    if (state != null) state.snatchBikes--;
                    Objectives.ShowText(4);
                    stateCheckBike = false;
                }
                driveBike = true;
                if (bikeComponents != null) ConfigureCamera(bikeComponents.cameraView);
                if (m_AIVehicle != null) m_AIVehicle.vehicleStatus = AIVehicle.StatusPlayer;
                ShowDrivingControls(true);
                GameControl? game = GameControl.Instance;
                if (t >= 1f && game != null && GetOutRequested(game))
                {
                    a.SetFloat("BikeStatus", 3f);
                    RestartClip();
                    if (m_AIVehicle != null) m_AIVehicle.vehicleStatus = AIVehicle.StatusEmptyEngineOn;
                    ShowDrivingControls(false);
                    playerBikeStatus = PlayerBikeStatus.GettingOff;
                }
                break;
            case PlayerBikeStatus.GettingOff:
                SwitchToFollowCamera();
                driveBike = false;
                if (t > 0.8f)
                {
                    gettingOnBike = false;
                    transform.SetParent(null, true);
                    ComponentsStatus(true);
                    transform.rotation = Quaternion.Euler(0f, transform.eulerAngles.y, 0f);
                    playerBikeStatus = PlayerBikeStatus.Idle;
                    check = false;
                }
                else if (t > 0.4f)
                {
                    MoveToward(handleTrigger.position);
                    transform.rotation = RotateToward(transform.rotation, handleTrigger.rotation, 250f);
                    a.SetBool("DriveBike", false);
                }
                break;
        }
    }

    // ---- the crash ----

    /// <summary>Throws the rider off the motorbike as a rag doll; one second later the hero gets up.</summary>
    public void RaggdollMethod()
    {
        if (!check) return;
        setCameraDistance = true;
        Debug.Log("Player's raggdoll get active");
        transform.SetParent(null, true);
        if (m_Animator != null) m_Animator.enabled = false;
        CharacterComponents c = characterComponents;
        if (c.myRigidbody != null) c.myRigidbody.isKinematic = true;
        if (c.myCollider != null) c.myCollider.enabled = false;
        foreach (Rigidbody b in GetComponentsInChildren<Rigidbody>(true)) b.isKinematic = false;
        foreach (Collider col in GetComponentsInChildren<Collider>(true)) col.enabled = true;
        GameControl? game = GameControl.Instance;
        game?.GetOutVehicle();
        GameUI? hud = GameUI.Instance;
        if (hud != null && hud.vehicleControlPanel.IsAlive()) hud.vehicleControlPanel.SetActive(false);
        // the follow camera watches the rider fly (the vehicle camera stays with the bike otherwise)
        SwitchToFollowCamera();
        gettingOnBike = false;
        playerBikeStatus = PlayerBikeStatus.Idle;
        if (m_AIVehicle != null) m_AIVehicle.vehicleStatus = AIVehicle.StatusEmptyEngineOn;
        driveBike = false;
        Invoke(nameof(OffRaggDoll), 1f);
        check = false;
    }

    /// <summary>Gives every body of the rag doll the same velocity (the speed the rider had).</summary>
    public void Fling(Vector3 velocity)
    {
        foreach (Rigidbody b in GetComponentsInChildren<Rigidbody>(true))
            if (!b.isKinematic) b.velocity = velocity;
    }

    public void OffRaggDoll()
    {
        Debug.Log("raggdoll mode off");
        if (m_Animator != null)
        {
            m_Animator.SetBool("DriveBike", false);
            m_Animator.enabled = true;
            m_Animator.Play("Getting Up", 0);
        }
        GameObjectsContainer? objects = GameObjectsContainer.Instance;
        if (objects != null && objects.playerGameObject.IsAlive()) objects.playerGameObject.transform.rotation = Quaternion.identity;
        Rigidbody? hips = RagdollHips();
        Vector3 came = hips != null ? hips.position : transform.position;
        foreach (Rigidbody b in GetComponentsInChildren<Rigidbody>(true)) b.isKinematic = true;
        foreach (Collider col in GetComponentsInChildren<Collider>(true)) col.enabled = false;
        // the hero's body stands where the rag doll came down, on the ground there; where that is inside something
        // solid (the wall the rider flew into), he gets up where the ride ended instead, never inside it (he
        // would be pushed out through the road and fall for ever)
        Vector3 spot = new(came.x, transform.position.y, came.z);
        if (SolidAt(spot)) spot = transform.position;
        if (Physics.Raycast(spot + Vector3.up * 2f, Vector3.down, out RaycastHit ground, 8f, Physics.AllLayers, QueryTriggerInteraction.Ignore))
            spot.y = ground.point.y + 0.02f;
        transform.position = spot;
        ComponentsStatus(true);
        setCameraDistance = false;
    }

    static readonly Collider[] Overlaps = new Collider[8];

    /// <summary>Something solid where the hero's chest would be, standing at <paramref name="feet"/>.</summary>
    bool SolidAt(Vector3 feet)
    {
        int n = Physics.OverlapSphereNonAlloc(feet + Vector3.up * 1.1f, 0.3f, Overlaps, Physics.AllLayers, QueryTriggerInteraction.Ignore);
        for (int i = 0; i < n; i++)
            if (Overlaps[i].IsAlive() && !Overlaps[i].transform.IsChildOf(transform) && Overlaps[i].enabled) return true;
        return false;
    }

    Rigidbody? RagdollHips()
    {
        HumanoidRig? rig = GetComponent<HumanoidRig>();
        Transform? hips = rig?.GetBone(HumanBodyBones.Hips);
        return hips != null ? hips.GetComponent<Rigidbody>() : null;
    }

    // ---- shared steps ----

    void ConfigureCamera(CameraViewSetting view)
    {
        AIContoller? traffic = AIContoller.Current;
        VehicleCamera? cam = traffic?.vehicleCamera;
        if (cam == null) return;
        cam.cameraSwitchView = view.cameraSwitchView;
        cam.distance = view.distance;
        cam.height = view.height;
        cam.angle = view.angle;
        cam.target = handleTrigger.root;
        // the chase camera shows the drive: the follow camera rests until the hero is out again
        if (!cam.enabled)
        {
            if (traffic!.playerCamera != null) traffic.playerCamera.enabled = false;
            cam.enabled = true;
        }
    }

    static void SwitchToFollowCamera()
    {
        AIContoller? traffic = AIContoller.Current;
        if (traffic == null) return;
        if (traffic.playerCamera != null) traffic.playerCamera.enabled = true;
        if (traffic.vehicleCamera != null) traffic.vehicleCamera.enabled = false;
    }

    /// <summary>The vehicle panel (pedals, steering, speed, get-out) shows while seated.</summary>
    static void ShowDrivingControls(bool show)
    {
        GameUI? hud = GameUI.Instance;
        if (hud == null || !hud.vehicleControlPanel.IsAlive()) return;
        if (hud.vehicleControlPanel.activeSelf != show) hud.vehicleControlPanel.SetActive(show);
    }

    bool AtHandle()
    {
        Vector3 d = transform.position - handleTrigger.position;
        // q and -q are the same rotation, and one read back through the seat can come out with the other sign:
        // compare without the sign, or the boarding stalls at the handle for good (as it did for some headings)
        return d.sqrMagnitude < 1e-6f && MathF.Abs(Dot(transform.rotation, handleTrigger.rotation)) > 0.99999f;
    }

    void MoveToward(Vector3 target)
    {
        Vector3 p = transform.position, d = target - p;
        float dist = d.magnitude;
        if (dist == 0f) return;
        float step = MoveSpeed * Time.deltaTime;
        transform.position = dist <= step ? target : p + d / dist * step;
    }

    static float Dot(Quaternion a, Quaternion b) => a.x * b.x + a.y * b.y + a.z * b.z + a.w * b.w;

    /// <summary>Turns toward a rotation at <paramref name="degreesPerSecond"/>.</summary>
    static Quaternion RotateToward(Quaternion from, Quaternion to, float degreesPerSecond)
    {
        float c = MathF.Min(MathF.Abs(Dot(from, to)), 1f);
        if (c > 0.999999f) return to;
        float angle = 2f * MathF.Acos(c) * Mathf.Rad2Deg;
        if (angle == 0f) return to;
        return Quaternion.SlerpUnclamped(from, to, MathF.Min(1f, degreesPerSecond * Time.deltaTime / angle));
    }
}
