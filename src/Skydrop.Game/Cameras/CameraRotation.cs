namespace Skydrop.Game.Cameras;

/// <summary>A pointer-driven orbit: the camera turns with the pointer's vertical movement and stays 10 units behind the target.</summary>
public class CameraRotation : Behaviour
{
    public Transform cam = null!;
    public Transform target = null!;
    public Vector3 previousPosition;

    public override void Update()
    {
        Vector3 mouse = Input.mousePosition;
        var p = new Vector3(mouse.x / Math.Max(1, Screen.width), mouse.y / Math.Max(1, Screen.height), 0f);
        cam.position = target.position;
        float dy = previousPosition.y - p.y;
        cam.Rotate(Vector3.right, dy * 180f, Space.Self);
        cam.Rotate(Vector3.up, -dy * 180f, Space.World);
        cam.Translate(new Vector3(0f, 0f, -10f), Space.Self);
        previousPosition = p;
    }
}
