namespace Skydrop.Game.Run;

/// <summary>
/// The hero's sprint as the run, the cameras and the driving see it: its heading, whether the camera pulls back,
/// and its switch.
/// </summary>
/// <remarks>Sprint offers it, so the run and the other features need not use its folder.</remarks>
public interface ISprint
{
    bool enabled { get; set; }
    float yRotation { get; set; }
    bool checkCameraDistance { get; set; }
}
