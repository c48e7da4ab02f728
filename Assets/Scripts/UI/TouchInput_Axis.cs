using Dogfight.Platform.Core;
using Dogfight.Platform.Input;

namespace Dogfight;

/// <summary>Four named virtual axes set to whole numbers by on-screen buttons (bound where the template is built).</summary>
public sealed class TouchInput_Axis : Component, IWhenEnabled, IWhenDisabled
{
    /// <summary>Registry name of the pitch axis.</summary>
    public string pitchAxisName = "Pitch";
    /// <summary>Registry name of the yaw axis.</summary>
    public string yawAxisName = "Yaw";
    /// <summary>Registry name of the roll axis.</summary>
    public string rollAxisName = "Roll";
    /// <summary>Registry name of the throttle axis.</summary>
    public string throttleAxisName = "Throttle";

    /// <summary>The registered pitch axis.</summary>
    public VirtualAxis? m_pitchVirtualAxis;
    /// <summary>The registered yaw axis.</summary>
    public VirtualAxis? m_yawVirtualAxis;
    /// <summary>The registered roll axis.</summary>
    public VirtualAxis? m_rollVirtualAxis;
    /// <summary>The registered throttle axis.</summary>
    public VirtualAxis? m_throttleVirtualAxis;

    /// <inheritdoc />
    public void WhenEnabled() => CreateVirtualAxes();

    /// <summary>Creates and registers the four axes (pitch, yaw, roll, throttle).</summary>
    public void CreateVirtualAxes()
    {
        var registry = World.VirtualInput;
        m_pitchVirtualAxis = new VirtualAxis(pitchAxisName);
        registry.Register(m_pitchVirtualAxis);
        m_yawVirtualAxis = new VirtualAxis(yawAxisName);
        registry.Register(m_yawVirtualAxis);
        m_rollVirtualAxis = new VirtualAxis(rollAxisName);
        registry.Register(m_rollVirtualAxis);
        m_throttleVirtualAxis = new VirtualAxis(throttleAxisName);
        registry.Register(m_throttleVirtualAxis);
    }

    /// <summary>Sets the pitch axis.</summary>
    public void UpdatePitchAxes(int value) => m_pitchVirtualAxis?.Update(value);

    /// <summary>Sets the yaw axis.</summary>
    public void UpdateYawAxes(int value) => m_yawVirtualAxis?.Update(value);

    /// <summary>Sets the roll axis.</summary>
    public void UpdateRollAxes(int value) => m_rollVirtualAxis?.Update(value);

    /// <summary>Sets the throttle axis.</summary>
    public void UpdateThrottleAxes(int value) => m_throttleVirtualAxis?.Update(value);

    /// <inheritdoc />
    public void WhenDisabled()
    {
        var registry = World.VirtualInput;
        if (m_pitchVirtualAxis != null) registry.Unregister(m_pitchVirtualAxis);
        if (m_yawVirtualAxis != null) registry.Unregister(m_yawVirtualAxis);
        if (m_rollVirtualAxis != null) registry.Unregister(m_rollVirtualAxis);
        if (m_throttleVirtualAxis != null) registry.Unregister(m_throttleVirtualAxis);
    }
}
