using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Input;
using Dogfight.Platform.Interface;

namespace Dogfight;

/// <summary>
/// Tilt steering: while a finger rests on the control, the phone's tilt relative to its
/// attitude at the touch (or to zero when <see cref="Absolute"/>) becomes a named virtual axis,
/// and an indicator turns with a smoothed copy of it. Lifting the finger returns the axis to 0.
/// </summary>
public sealed class RelativeAccelometer : Component, IWhenEnabled, IWhenDisabled, IAtFirstFrame, IEveryFrame, IPointerDown, IPointerDrag, IPointerUp
{
    /// <summary>Which component of the acceleration is read.</summary>
    public enum AxisOption
    {
        /// <summary>The z component (tilting the top away and back).</summary>
        Pitch = 0,
        /// <summary>The x component (lowering the left or right edge).</summary>
        Bank = 1,
    }

    /// <summary>Rate of the indicator's smoothing, per second of game time.</summary>
    public const float SmoothRate = 10f;

    /// <summary>Gain from tilt in g to the axis value.</summary>
    public int Multiplier;
    /// <summary>Rotation of the indicator at full deflection, degrees.</summary>
    public int Amplitude;
    /// <summary>Dead zone of the tilt difference, g.</summary>
    public float Threshold;
    /// <summary>Which component is read.</summary>
    public AxisOption axesToUse = AxisOption.Pitch;
    /// <summary>Measure against the zero vector instead of the attitude at the touch.</summary>
    public bool Absolute;
    /// <summary>Registry name of the axis.</summary>
    public string axisName = "Pitch";
    /// <summary>The tilt indicator.</summary>
    public UiRect? HandleTilt;
    /// <summary>
    /// Also refresh every frame while a finger holds the control, not only when it moves. A
    /// resting finger (or a held mouse button while the keys tilt the emulated phone) sends no
    /// drag, and the tilt would otherwise freeze until the finger moves.
    /// </summary>
    public bool RefreshWhileHeld;

    /// <summary>Reference acceleration, g.</summary>
    public Vector3 m_StartRot;
    /// <summary><see cref="axesToUse"/> is <see cref="AxisOption.Pitch"/>.</summary>
    public bool m_UseP;
    /// <summary>Smoothed value shown by the indicator.</summary>
    public float smoothOutput;
    /// <summary>The registered axis.</summary>
    public VirtualAxis? m_VirtualTiltAxis;

    private int _held;
    private long _updatedInFrame = -1;

    /// <inheritdoc />
    public void WhenEnabled() => CreateVirtualAxes();

    /// <summary>Creates and registers the axis.</summary>
    public void CreateVirtualAxes()
    {
        m_UseP = axesToUse == AxisOption.Pitch;
        m_VirtualTiltAxis = new VirtualAxis(axisName);
        World.VirtualInput.Register(m_VirtualTiltAxis);
    }

    /// <inheritdoc />
    public void AtFirstFrame() => m_StartRot = Input.Acceleration;

    /// <summary>Reads the tilt, writes the axis and turns the indicator.</summary>
    public void UpdateSteering()
    {
        _updatedInFrame = Time.FrameCount;
        Vector3 a = Input.Acceleration;
        float v = m_UseP ? a.Z : a.X;
        float r = m_UseP ? m_StartRot.Z : m_StartRot.X;
        float output = 0f;
        if (MathF.Abs(v - r) > Threshold) output = System.Math.Clamp((r - v) * Multiplier, -1f, 1f);
        smoothOutput += (output - smoothOutput) * System.Math.Clamp(Time.FrameTime * SmoothRate, 0f, 1f);
        if (HandleTilt != null) HandleTilt.WorldRotation = Dogfight.Platform.Math.Rotation.FromEuler(0f, 0f, smoothOutput * Amplitude);
        m_VirtualTiltAxis?.Update(output);
    }

    /// <inheritdoc />
    public void OnPointerDown(in PointerEvent e)
    {
        UpdateSteering();
        m_StartRot = Absolute ? Vector3.Zero : Input.Acceleration;
        _held++;
    }

    /// <inheritdoc />
    public void OnPointerDrag(in PointerEvent e) => UpdateSteering();

    /// <inheritdoc />
    public void OnPointerUp(in PointerEvent e)
    {
        m_VirtualTiltAxis?.Update(0f);
        if (_held > 0) _held--;
    }

    /// <inheritdoc />
    public void EveryFrame()
    {
        if (RefreshWhileHeld && _held > 0 && _updatedInFrame != Time.FrameCount) UpdateSteering();
    }

    /// <inheritdoc />
    public void WhenDisabled()
    {
        _held = 0;
        if (m_VirtualTiltAxis != null) World.VirtualInput.Unregister(m_VirtualTiltAxis);
    }
}
