using System.Numerics;

namespace Dogfight.Platform.Input;

/// <summary>
/// Where the head is turned, relative to the camera's parent (the cockpit): the headset runtime
/// turns the main camera by this rotation. The window's input device turns it with the mouse;
/// headless runs and tests use a fixed or scripted pose.
/// </summary>
public interface IHeadPoseSource
{
    /// <summary>Moves the pose on by a real time step (called once per frame while the headset runs). Device-driven poses, already read at the start of the frame, ignore it.</summary>
    void Advance(float realFrameTime);

    /// <summary>The head's rotation now (yaw about Y, pitch about X, roll about Z).</summary>
    Quaternion HeadRotation { get; }
}
