using Dogfight.Platform.Core;
using Dogfight.Platform.Math;

namespace Dogfight;

/// <summary>Turns its object about its own vertical axis by −1 degree per second of game time (the menu's plane on display).</summary>
public sealed class Turntable : Component, IEveryFrame
{
    /// <inheritdoc />
    public void EveryFrame()
    {
        Object.LocalRotation = Object.LocalRotation * Rotation.AngleAxis(-Time.FrameTime, System.Numerics.Vector3.UnitY);
    }
}
