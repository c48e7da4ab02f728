using Dogfight.Platform.Core;

namespace Dogfight;

/// <summary>
/// What counts as a tap for the gaze controls: a touch beginning, as the touch flags report it.
/// They are kept only with the phone in the viewer (a mouse click is a touch there on a desktop),
/// so with a gamepad in the headset a gaze button is highlighted but not pressed by a tap.
/// </summary>
public static class GazeTap
{
    /// <summary>True in the frame of a tap.</summary>
    public static bool Happened(World world) => InputTouch.Down;
}
