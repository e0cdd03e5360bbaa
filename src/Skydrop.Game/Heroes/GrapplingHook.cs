using Skydrop.Game.Run;
using Skydrop.Game.Vehicles;

namespace Skydrop.Game.Heroes;

/// <summary>
/// The keyboard hook: while its key is held a hook flies from the hand to the point under the pointer (the
/// screen centre while the mouse looks), and once it has struck, the hero (its motor off, floating) is drawn
/// toward it. The pull ends when the hero arrives, can get no closer, or the key is let go: the motor comes
/// back on and the hook returns to the hand.
/// </summary>
public class GrapplingHook : Behaviour
{
    public Behaviour Controller = null!;
    public Transform _grapplingHook = null!;
    public Transform _handPos = null!;
    public Transform _player = null!;
    public int whatIsGrappleable = Physics.AllLayers;
    public float _maxGrappleDistance;
    public float _hookSpeed;
    public Vector3 offset;
    public Camera camera = null!;
    public bool isShooting;
    public bool isGrappling;
    public Vector3 _hookPoint;
    /// <summary>The key that throws the hook (Space on a keyboard of its own; the heroes here keep Space for the jump).</summary>
    public KeyCode hookKey = KeyCode.Space;
    /// <summary>Held on the player's get-in key instead of <see cref="hookKey"/> (the keyboard hook of the heroes).</summary>
    public bool onBoardKey;
    /// <summary>The line from the hand to the hook while it is out (optional).</summary>
    public LineRenderer? line;

    [NotCloned] Rigidbody? body;
    [NotCloned] float lastGap = float.PositiveInfinity;
    [NotCloned] bool pulling;

    public override void Start()
    {
        if (camera == null) camera = GameObjectsContainer.Instance.mainCamera;
        body = _player != null ? _player.GetComponent<Rigidbody>() : null;
    }

    public override void Update()
    {
        // on the get-in key, it gives way to boarding: at a door, in a vehicle or at the helicopter
        KeyCode key = onBoardKey ? DriveVehicle.BoardKey : hookKey;
        bool held = Input.GetKey(key) && !(key == DriveVehicle.BoardKey && GameControl.BoardKeyTaken);
        if (held)
        {
            Debug.LogDebug("Ready For SHooting HOok");
            ShootHook();
        }
        if (isGrappling)
        {
            _grapplingHook.position = Vector3.Lerp(_grapplingHook.position, _hookPoint, Mathf.Clamp01(_hookSpeed * Time.deltaTime));
            if (Vector3.Distance(_grapplingHook.position, _hookPoint) < 0.5f)
            {
                Controller.enabled = false;
                pulling = true;
                if (body != null)
                {
                    body.useGravity = false;
                    body.velocity = Vector3.zero;
                }
                Vector3 to = _hookPoint - offset;
                _player.position = Vector3.Lerp(_player.position, to, Mathf.Clamp01(_hookSpeed * Time.deltaTime));
                float gap = Vector3.Distance(_player.position, to);
                // there, or held off by a wall or the ground: the pull is over
                if (gap < 0.5f || gap > lastGap - 0.001f) Release();
                else lastGap = gap;
            }
            // letting go of the key lets go of the hook
            if (isGrappling && !held) Release();
        }
        DrawLine();
    }

    void ShootHook()
    {
        if (isShooting || isGrappling) return;
        isShooting = true;
        Ray ray;
        bool main = camera == GameObjectsContainer.Instance.mainCamera;
        // the main camera faces the spaceship during the frame's updates: aim through the view the player sees
        if (main && Cursor.lockState == CursorLockMode.Locked) ray = new Ray(AimView.Position, AimView.Forward);
        else
        {
            Transform ct = camera.transform;
            Quaternion was = ct.rotation;
            if (main) ct.rotation = AimView.Rotation;
            ray = camera.ScreenPointToRay(Input.mousePosition);
            ct.rotation = was;
        }
        if (Physics.Raycast(ray, out RaycastHit hit, _maxGrappleDistance, whatIsGrappleable, QueryTriggerInteraction.Ignore))
        {
            _hookPoint = hit.point;
            isGrappling = true;
            lastGap = float.PositiveInfinity;
            _grapplingHook.SetParent(null);
            _grapplingHook.LookAt(_hookPoint);
        }
        isShooting = false;
    }

    /// <summary>A hero put away (into a car, out of the level) takes its hook back with it.</summary>
    public override void OnDisable()
    {
        if (isGrappling && _grapplingHook != null) Release();
    }

    /// <summary>Ends the pull: the motor and gravity back, the hook back in the hand.</summary>
    public void Release()
    {
        isGrappling = false;
        if (pulling)
        {
            pulling = false;
            Controller.enabled = true;
            if (body != null) body.useGravity = true;
        }
        _grapplingHook.SetParent(_handPos, false);
        _grapplingHook.localPosition = Vector3.zero;
        _grapplingHook.localRotation = Quaternion.identity;
    }

    void DrawLine()
    {
        if (line == null) return;
        if (!isGrappling)
        {
            if (line.positionCount != 0) line.positionCount = 0;
            return;
        }
        if (line.positionCount != 2) line.positionCount = 2;
        line.SetPosition(0, _handPos.position);
        line.SetPosition(1, _grapplingHook.position);
    }
}
