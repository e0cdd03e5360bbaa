/*
 * Checks two camera rigs frame by frame on a headless host. The first test feeds fixed values
 * through the virtual look axes and reads the tilt of a nested pivot; the second moves the host's
 * pointer and compares the orbit camera's rotation and position with its target. Each test builds
 * its own objects and wires the rig's references before the first frame runs.
 */
using Xunit;

namespace Skydrop.Game.Tests.Cameras;

public sealed class CameraUtilityTests : IDisposable
{
    readonly HeadlessHost host = new(rethrowExceptions: true);
    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(30f, -25f)]
    [InlineData(-80f, 80f)]
    [InlineData(5f, 200f)]
    public void The_two_pivot_rig_never_lets_its_tilt_leave_90_to_180(float h, float v)
    {
        var yRot = new GameObject("Y Rotator");
        var xRot = new GameObject("X Rotator");
        xRot.transform.SetParent(yRot.transform, false);
        var rig = new GameObject("Rig").AddComponent<NewSpaceShipCam>();
        rig.XRotator = xRot.transform;
        rig.YRotator = yRot.transform;
        VirtualInput.SetAxis("Horizontal", h);
        VirtualInput.SetAxis("Vertical", v);
        // The axes are set once and the range is checked after every frame, so one frame outside
        // it fails. The pivot starts at a z angle of 0, which means the first frame must already
        // bring it to 90 or more.
        for (int i = 0; i < 20; i++)
        {
            host.RunFrames(1);
            float z = xRot.transform.localEulerAngles.z;
            Assert.InRange(z, 90f - 1e-3f, 180f + 1e-3f);
        }
    }

    [Fact]
    public void A_still_pointer_keeps_the_orbit_camera_turned_and_ten_units_behind_the_target()
    {
        var target = new GameObject("Target");
        target.transform.position = new Vector3(3f, 2f, -5f);
        var cam = new GameObject("Cam");
        cam.transform.rotation = Quaternion.Euler(20f, 45f, 0f);
        var orbit = new GameObject("Orbit").AddComponent<CameraRotation>();
        orbit.cam = cam.transform;
        orbit.target = target.transform;
        host.Input.SetPointer(640f, 360f);
        // These frames let the camera take up its pose, so the rotation kept next is a settled
        // reference.
        host.RunFrames(2);
        Quaternion r = cam.transform.rotation;
        host.RunFrames(5);
        Assert.True(Quaternion.Angle(r, cam.transform.rotation) < 1e-3f);
        Vector3 expected = target.transform.position - cam.transform.forward * 10f;
        Assert.True(Vector3.Distance(expected, cam.transform.position) < 1e-3f);

        // moving the pointer up turns it about its own right and the world up axes
        host.Input.SetPointer(640f, 432f);
        host.RunFrames(1);
        Assert.True(Quaternion.Angle(r, cam.transform.rotation) > 5f);
        Assert.Equal(10f, Vector3.Distance(target.transform.position, cam.transform.position), 3);
    }
}
