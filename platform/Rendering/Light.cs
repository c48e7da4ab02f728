using Dogfight.Platform.Core;

namespace Dogfight.Platform.Rendering;

/// <summary>The kind of a light.</summary>
public enum LightType : byte
{
    /// <summary>Parallel light along the object's forward axis (the sun).</summary>
    Directional,
    /// <summary>Light from the object's position in every direction, fading to nothing at <see cref="Light.Range"/>.</summary>
    Point,
    /// <summary>A cone along the object's forward axis of <see cref="Light.SpotAngle"/> degrees.</summary>
    Spot,
}

/// <summary>
/// A light on a scene object. Directional lights shine along the object's forward axis; the
/// renderer uses one as the sun and the nearest point and spot lights (up to eight) for each
/// eye. Colour and intensity may change every frame.
/// </summary>
public sealed class Light : Component
{
    /// <summary>Most point and spot lights the lit shaders take per frame.</summary>
    public const int MaxLocalLights = 8;

    /// <summary>Its kind.</summary>
    public LightType Type { get; set; } = LightType.Directional;

    /// <summary>Its colour.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Brightness multiplier on the colour.</summary>
    public float Intensity { get; set; } = 1f;

    /// <summary>Reach of point and spot lights in metres.</summary>
    public float Range { get; set; } = 10f;

    /// <summary>Full cone angle of spot lights in degrees.</summary>
    public float SpotAngle { get; set; } = 30f;

    /// <inheritdoc />
    protected internal override void Activated() => RenderScene.Of(World).Lights.Add(this);

    /// <inheritdoc />
    protected internal override void Deactivated() => RenderScene.Remove(RenderScene.Of(World).Lights, this);

    /// <summary>The sun of a world: its render settings' sun if live, else the first active directional light, else null.</summary>
    public static Light? SunOf(World world)
    {
        var scene = RenderScene.Of(world);
        var sun = scene.Settings.Sun;
        if (sun != null && sun.IsActiveAndEnabled) return sun;
        foreach (var l in scene.Lights)
            if (l.Type == LightType.Directional && l.IsActiveAndEnabled) return l;
        return null;
    }
}
