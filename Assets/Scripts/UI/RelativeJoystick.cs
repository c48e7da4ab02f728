using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Input;
using Dogfight.Platform.Interface;

namespace Dogfight;

/// <summary>
/// An on-screen stick drawn where the finger lands: the drag from there, in screen pixels,
/// becomes two named virtual axes. Full deflection is reached at half <see cref="MovementRange"/>;
/// a diagonal drag gives a pair of unit length.
/// </summary>
public sealed class RelativeJoystick : Component, IWhenEnabled, IWhenDisabled, IAtFirstFrame, IPointerDown, IPointerDrag, IPointerUp
{
    /// <summary>Which axes the stick drives.</summary>
    public enum AxisOption
    {
        /// <summary>Sideways and up-down.</summary>
        Both = 0,
        /// <summary>Only sideways.</summary>
        OnlyHorizontal = 1,
        /// <summary>Only up-down.</summary>
        OnlyVertical = 2,
    }

    /// <summary>Largest drag that counts, in pixels; the radius of the knob's travel.</summary>
    public int MovementRange = 100;
    /// <summary>Dead zone per axis, in pixels.</summary>
    public int Threshold = 20;
    /// <summary>Which axes are driven.</summary>
    public AxisOption axesToUse = AxisOption.Both;
    /// <summary>When false the base moves to where the finger lands.</summary>
    public bool Absolute;
    /// <summary>Registry name of the sideways axis.</summary>
    public string horizontalAxisName = "Horizontal";
    /// <summary>Registry name of the up-down axis.</summary>
    public string verticalAxisName = "Vertical";
    /// <summary>The knob (a child of the base).</summary>
    public UiRect? HandlePos;
    /// <summary>The base.</summary>
    public UiRect? AxisPos;
    /// <summary>Shows and hides the base.</summary>
    public UI_Scale? AxisScale;

    /// <summary>Reference point of the drag, screen pixels.</summary>
    public Vector3 m_StartPos;
    /// <summary>The sideways axis is in use.</summary>
    public bool m_UseX;
    /// <summary>The up-down axis is in use.</summary>
    public bool m_UseY;
    /// <summary>The registered sideways axis.</summary>
    public VirtualAxis? m_HorizontalVirtualAxis;
    /// <summary>The registered up-down axis.</summary>
    public VirtualAxis? m_VerticalVirtualAxis;

    /// <inheritdoc />
    public void WhenEnabled() => CreateVirtualAxes();

    /// <summary>Creates and registers the axes in use.</summary>
    public void CreateVirtualAxes()
    {
        m_UseX = axesToUse == AxisOption.Both || axesToUse == AxisOption.OnlyHorizontal;
        m_UseY = axesToUse == AxisOption.Both || axesToUse == AxisOption.OnlyVertical;
        if (m_UseX)
        {
            m_HorizontalVirtualAxis = new VirtualAxis(horizontalAxisName);
            World.VirtualInput.Register(m_HorizontalVirtualAxis);
        }
        if (m_UseY)
        {
            m_VerticalVirtualAxis = new VirtualAxis(verticalAxisName);
            World.VirtualInput.Register(m_VerticalVirtualAxis);
        }
    }

    /// <inheritdoc />
    public void AtFirstFrame()
    {
        if (AxisPos != null) m_StartPos = new Vector3(AxisPos.WorldPosition, 0f);
    }

    /// <summary>Steers from a pointer position: per-axis dead zone and range, the knob, then the axes.</summary>
    public void UpdateSteering(float x, float y)
    {
        int dx = 0, dy = 0;
        if (m_UseX)
        {
            int d = (int)(x - m_StartPos.X);
            if (System.Math.Abs(d) > Threshold) dx = System.Math.Clamp(d, -MovementRange, MovementRange);
        }
        if (m_UseY)
        {
            int d = (int)(y - m_StartPos.Y);
            if (System.Math.Abs(d) > Threshold) dy = System.Math.Clamp(d, -MovementRange, MovementRange);
        }
        Vector2 knob = new(dx, dy);
        float length = knob.Length();
        if (length > MovementRange) knob *= MovementRange / length;
        if (HandlePos != null) HandlePos.AnchoredPosition = knob;
        UpdateVirtualAxes(m_StartPos + new Vector3(dx, dy, 0f));
    }

    /// <summary>Writes the axes for a point relative to the reference point.</summary>
    public void UpdateVirtualAxes(Vector3 value)
    {
        float range = MovementRange == 0 ? 1f : MovementRange;
        float h = 2f * (value.X - m_StartPos.X) / range;
        float v = 2f * (value.Y - m_StartPos.Y) / range;
        float length = MathF.Sqrt(h * h + v * v);
        if (length > 1f)
        {
            h /= length;
            v /= length;
        }
        if (m_UseX) m_HorizontalVirtualAxis?.Update(h);
        if (m_UseY) m_VerticalVirtualAxis?.Update(v);
    }

    /// <inheritdoc />
    public void OnPointerDown(in PointerEvent e)
    {
        UpdateSteering(e.Position.X, e.Position.Y);
        m_StartPos = new Vector3(e.Position.X, e.Position.Y, 0f);
        if (!Absolute && AxisPos != null) AxisPos.WorldPosition = e.Position;
        AxisScale?.ScaleUp();
    }

    /// <inheritdoc />
    public void OnPointerDrag(in PointerEvent e) => UpdateSteering(e.Position.X, e.Position.Y);

    /// <inheritdoc />
    public void OnPointerUp(in PointerEvent e)
    {
        UpdateVirtualAxes(m_StartPos);
        AxisScale?.ScaleDown();
    }

    /// <inheritdoc />
    public void WhenDisabled()
    {
        if (m_UseX && m_HorizontalVirtualAxis != null) World.VirtualInput.Unregister(m_HorizontalVirtualAxis);
        if (m_UseY && m_VerticalVirtualAxis != null) World.VirtualInput.Unregister(m_VerticalVirtualAxis);
    }
}
