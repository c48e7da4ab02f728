using Dogfight.Platform.Core;
using Dogfight.Platform.Rendering;

namespace Dogfight;

/// <summary>
/// The visible cone of a stage light in the studio haze: its own material takes the light's
/// colour, and an opacity that grows with the light's intensity, so a beam reddens with a wrong
/// answer and goes out with its light.
/// </summary>
public sealed class SpotBeam : Component, IAtFirstFrame, IEveryFrame
{
    /// <summary>The light the beam belongs to.</summary>
    public Light? Source;

    /// <summary>Opacity per unit of the light's intensity.</summary>
    public float OpacityPerIntensity = 0.035f;

    /// <summary>Most opacity at the beam's root.</summary>
    public float MaxOpacity = 0.2f;

    private MeshRenderer? _renderer;

    /// <inheritdoc />
    public void AtFirstFrame()
    {
        _renderer = QuizStage.Require<MeshRenderer>(this, Object, "its own object");
        Source ??= Object.GetInParents<Light>();
        if (Source == null)
        {
            Log.Error($"SpotBeam on {Name}: there is no light above it; the beam stays as it is.");
            Enabled = false;
        }
    }

    /// <inheritdoc />
    public void EveryFrame()
    {
        if (_renderer?.Material is not { } material || Source == null) return;
        float a = Source.IsActiveAndEnabled ? System.Math.Clamp(Source.Intensity * OpacityPerIntensity, 0f, MaxOpacity) : 0f;
        var c = Source.Color with { A = a };
        if (material.Color != c) material.Color = c;
    }
}
