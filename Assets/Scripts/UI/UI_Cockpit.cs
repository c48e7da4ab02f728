using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Rendering;

namespace Dogfight;

/// <summary>
/// A 3D cockpit control that, looked at, eases a little out of its resting place and fades its
/// highlight in; looked away from, it eases back and the highlight fades out.
/// </summary>
public sealed class UI_Cockpit : Component, IAtCreation, IEveryFrame
{
    private static readonly int ColorId = ShaderProperty.Id(ColorTargets.MainColor);

    private UI_VR_Object? ui;
    private MeshRenderer? renderUI;
    private Material? _material;
    private Vector3 inactivePosition;
    private Vector3 activePosition;
    private Color inactiveColor;
    private Color activeColor;

    /// <inheritdoc />
    public void AtCreation()
    {
        inactivePosition = Object.LocalPosition;
        // The offset is taken along the world forward axis and applied to the local position, as the cockpit models expect.
        activePosition = Object.LocalPosition - 0.01f * Object.Forward;
        renderUI = Object.Get<MeshRenderer>();
        _material = renderUI?.Material;
        if (_material != null)
        {
            activeColor = _material.GetColor(ColorId);
            inactiveColor = activeColor with { A = 0f };
            _material.SetColor(ColorId, inactiveColor);
        }
        ui = Object.Add<UI_VR_Object>();
    }

    /// <inheritdoc />
    public void EveryFrame()
    {
        if (ui == null) return;
        // Measured in physics steps, not frame time: the approach per second follows the frame rate.
        float t = MathF.Min(1f, MathF.Max(0f, 5f * Time.StepLength));
        Vector3 target = ui.GazedAt ? activePosition : inactivePosition;
        Vector3 local = Object.LocalPosition;
        Object.LocalPosition = local + (target - local) * t;
        if (_material != null)
        {
            Color current = _material.GetColor(ColorId);
            _material.SetColor(ColorId, Color.Lerp(current, ui.GazedAt ? activeColor : inactiveColor, t));
        }
    }
}
