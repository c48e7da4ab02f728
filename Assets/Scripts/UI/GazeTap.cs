using Dogfight.Platform.Core;

namespace Dogfight;

/// <summary>What counts as a tap for the gaze controls: a touch beginning, or the primary pointer button going down.</summary>
public static class GazeTap
{
    /// <summary>True in the frame of a tap.</summary>
    public static bool Happened(World world) => InputTouch.Down || world.Input.PointerDown;
}
