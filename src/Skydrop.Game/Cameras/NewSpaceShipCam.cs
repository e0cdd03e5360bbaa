namespace Skydrop.Game.Cameras;

/// <summary>A two-pivot camera rig turned by the touch-look axes, its tilt held between 90 and 180 degrees.</summary>
public class NewSpaceShipCam : Behaviour
{
    public Transform XRotator = null!;
    public Transform YRotator = null!;

    public override void Update()
    {
        YRotator.Rotate(0f, 0f, VirtualInput.GetAxis("Horizontal"));
        XRotator.Rotate(VirtualInput.GetAxis("Vertical"), 0f, 0f);
        float z = XRotator.localEulerAngles.z;
        if (z < -360f) z += 360f;
        else if (z > 360f) z -= 360f;
        z = Mathf.Clamp(z, 90f, 180f);
        XRotator.localEulerAngles = new Vector3(0f, 0f, z);
    }
}
