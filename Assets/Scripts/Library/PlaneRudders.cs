using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Math;

namespace Dogfight;

/// <summary>
/// An early visual rig: every physics step it moves a plane model's control surfaces and stick
/// from the steering input of the <see cref="PlaneSimulation"/> on its object. Each surface turns
/// between two end-rotation objects: halfway at zero input, at one end at full input.
/// </summary>
public sealed class PlaneRudders : Component, IAtCreation, IEveryPhysicsStep
{
    /// <summary>The elevator.</summary>
    public SceneObject? RearRudder;
    /// <summary>The rudder.</summary>
    public SceneObject? SideRudder;
    /// <summary>The right aileron.</summary>
    public SceneObject? RightRudder;
    /// <summary>The left aileron.</summary>
    public SceneObject? LeftRudder;
    /// <summary>The cockpit stick.</summary>
    public SceneObject? Joystick;
    /// <summary>End rotations: surface up, down, right and left.</summary>
    public SceneObject? rudderUp, rudderDown, rudderRight, rudderLeft;

    private PlaneSimulation? _simulation;

    /// <inheritdoc />
    public void AtCreation()
    {
        _simulation = Get<PlaneSimulation>();
        if (_simulation == null) Log.Error($"PlaneRudders on {Name} has no PlaneSimulation to read.");
    }

    /// <inheritdoc />
    public void EveryPhysicsStep()
    {
        if (_simulation == null || rudderUp == null || rudderDown == null || rudderRight == null || rudderLeft == null) return;
        Vector3 s = _simulation.SteeringInput;
        Quaternion up = rudderUp.Rotation, down = rudderDown.Rotation;
        if (RearRudder != null) RearRudder.Rotation = Rotation.Slerp(down, up, s.X * 0.5f + 0.5f);
        if (SideRudder != null) SideRudder.Rotation = Rotation.Slerp(rudderLeft.Rotation, rudderRight.Rotation, s.Y * 0.5f + 0.5f);
        if (RightRudder != null) RightRudder.Rotation = Rotation.Slerp(down, up, s.Z * 0.5f + 0.5f);
        if (LeftRudder != null) LeftRudder.Rotation = Rotation.Slerp(up, down, s.Z * 0.5f + 0.5f);
        if (Joystick != null && RearRudder != null && LeftRudder != null)
        {
            float a = Rotation.ToEuler(RearRudder.LocalRotation).X, b = Rotation.ToEuler(LeftRudder.LocalRotation).X;
            Joystick.LocalRotation = Rotation.FromEuler(-a, 0f, b);
        }
    }
}
