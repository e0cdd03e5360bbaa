namespace Skydrop.Game.Heroes;

/// <summary>
/// The keyboard rope: while the space key is held a hook flies from the hand to the point under the pointer,
/// and once it has struck the hero (its motor off) is drawn toward it. Not placed on the heroes here: Space is
/// the jump button on the desktop, and the rope button covers the same ground.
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

    public override void Update()
    {
        if (Input.GetKey(KeyCode.Space))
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
                _player.position = Vector3.Lerp(_player.position, _hookPoint - offset, Mathf.Clamp01(_hookSpeed * Time.deltaTime));
            }
        }
    }

    void ShootHook()
    {
        if (isShooting || isGrappling) return;
        isShooting = true;
        Ray ray = camera.ScreenPointToRay(Input.mousePosition);
        if (Physics.Raycast(ray, out RaycastHit hit, _maxGrappleDistance, whatIsGrappleable))
        {
            _hookPoint = hit.point;
            isGrappling = true;
            _grapplingHook.SetParent(null);
            _grapplingHook.LookAt(_hookPoint);
        }
        isShooting = false;
    }
}
