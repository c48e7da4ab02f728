using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Input;
using Dogfight.Platform.Interface;

namespace Dogfight;

/// <summary>
/// The throttle area: touching it shows the throttle display under the finger and slides the
/// fire, zoom and zap buttons aside until the finger lifts. The "Throttle" axis it registers is
/// written only by <see cref="UpdateThrottleAxis"/>.
/// </summary>
public sealed class RelativeThrottle : Component, IWhenEnabled, IWhenDisabled, IPointerDown, IPointerUp
{
    /// <summary>Registry name of the axis.</summary>
    public const string ThrottleAxisName = "Throttle";

    /// <summary>The throttle display.</summary>
    public UiRect? AxisPos;
    /// <summary>Shows and hides the display.</summary>
    public UI_Scale? AxisScale;
    /// <summary>The sliding group of fire, zoom and zap buttons.</summary>
    public UI_Switch? FireZoomZapSwitch;
    /// <summary>The registered "Throttle" axis.</summary>
    public VirtualAxis? ThrottleAxis;

    /// <inheritdoc />
    public void WhenEnabled() => CreateVirtualAxes();

    /// <summary>Creates and registers the "Throttle" axis.</summary>
    public void CreateVirtualAxes()
    {
        ThrottleAxis = new VirtualAxis(ThrottleAxisName);
        World.VirtualInput.Register(ThrottleAxis);
    }

    /// <summary>Writes the axis.</summary>
    public void UpdateThrottleAxis(int value) => ThrottleAxis?.Update(value);

    /// <inheritdoc />
    public void OnPointerDown(in PointerEvent e)
    {
        if (AxisPos != null) AxisPos.WorldPosition = e.Position;
        AxisScale?.ScaleUp();
        FireZoomZapSwitch?.SwitchOff(true);
    }

    /// <inheritdoc />
    public void OnPointerUp(in PointerEvent e)
    {
        AxisScale?.ScaleDown();
        FireZoomZapSwitch?.SwitchOff(false);
    }

    /// <inheritdoc />
    public void WhenDisabled()
    {
        if (ThrottleAxis != null) World.VirtualInput.Unregister(ThrottleAxis);
    }
}
