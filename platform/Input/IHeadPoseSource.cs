using System.Numerics;

namespace Dogfight.Platform.Input;

/// <summary>Where the head looks: the headset runtime turns the main camera by this rotation.</summary>
public interface IHeadPoseSource
{
    /// <summary>The head's rotation relative to its recentred pose (world axes: yaw about Y, pitch about X, roll about Z).</summary>
    Quaternion HeadRotation { get; }
}
