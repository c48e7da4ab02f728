using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Rendering;

namespace Dogfight;

/// <summary>
/// Shows a still or a spinning propeller according to the engine speed of the flight model on
/// the grandparent of this object (the engine sits on the fuselage, which sits on the plane).
/// Below 100 rpm the still blades turn visibly; above it the spinning disc is shown and its
/// material is told how far the propeller has turned; at exactly 100 neither is shown.
/// </summary>
public sealed class PlaneEngine : Component, IAtCreation, IEveryFrame
{
    /// <summary>Engine speed that separates the still from the spinning propeller.</summary>
    public const float ShowSpinningAbove = 100f;

    /// <summary>Name of the spinning-propeller material's float property.</summary>
    public const string RevolutionProperty = "_Revolution";

    /// <summary>Still propeller model; its local Z axis is the shaft.</summary>
    public SceneObject? Propeller;

    /// <summary>Spinning-propeller model whose material reads <see cref="RevolutionProperty"/>.</summary>
    public SceneObject? rotatingPropeller;

    /// <summary>Copy of the flight model's RPM, refreshed every frame.</summary>
    public float RevolutionsPerMinute;

    /// <summary>The value last handed to the spinning propeller's material.</summary>
    public float Revolution { get; private set; }

    private PlaneSimulation? _simulation;
    private Material? _propellerMaterial;
    private static readonly int RevolutionId = ShaderProperty.Id(RevolutionProperty);

    /// <summary>The renderer of <see cref="rotatingPropeller"/>, taken at creation.</summary>
    public MeshRenderer? propellerRender;

    /// <inheritdoc />
    public void AtCreation()
    {
        propellerRender = rotatingPropeller?.Get<MeshRenderer>();
        // Each plane runs its own engine speed, so the disc needs a material of its own.
        _propellerMaterial = propellerRender?.Material;
    }

    /// <inheritdoc />
    public void EveryFrame()
    {
        if (_simulation is not { Exists: true })
        {
            _simulation = Object.Parent?.Parent?.Get<PlaneSimulation>();
            if (_simulation == null) return;
        }
        RevolutionsPerMinute = _simulation.RPM;
        float rpm = RevolutionsPerMinute;
        Propeller?.SetActive(rpm < ShowSpinningAbove);
        rotatingPropeller?.SetActive(rpm > ShowSpinningAbove);
        if (rpm < ShowSpinningAbove)
        {
            if (Propeller == null) return;
            Vector3 e = Propeller.LocalEulerAngles;
            e.Z += -360f * rpm * Time.FrameTime;
            Propeller.LocalEulerAngles = e;
        }
        else
        {
            float t = Time.SinceStart;
            WriteRevolution(rpm * (t - MathF.Floor(t)) / 60f);
        }
    }

    /// <summary>Hands the revolution value to the spinning propeller's own material.</summary>
    private void WriteRevolution(float revolution)
    {
        Revolution = revolution;
        _propellerMaterial?.SetFloat(RevolutionId, revolution);
    }
}
