namespace Dogfight.Platform.Physics;

/// <summary>How an added force or torque is read.</summary>
public enum PushMode
{
    /// <summary>A continuous force (N) or torque (N·m) acting for the current physics step; scaled by the step length and the mass.</summary>
    Force,
    /// <summary>A continuous acceleration (m/s² or rad/s²) for the current step, independent of the mass.</summary>
    Acceleration,
    /// <summary>An instant impulse (N·s, or N·m·s for torque).</summary>
    Impulse,
    /// <summary>An instant change of velocity (m/s, or rad/s for torque), independent of the mass.</summary>
    VelocityChange,
}
