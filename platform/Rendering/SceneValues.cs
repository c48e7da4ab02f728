using System.Numerics;
using Dogfight.Platform.Core;

namespace Dogfight.Platform.Rendering;

/// <summary>
/// The values every lit shader reads, gathered once per frame from the world's lighting and
/// lights: the sun, the hemisphere ambient, the fog, the game time and the nearest point and
/// spot lights (up to <see cref="Light.MaxLocalLights"/>). The eye position is set per view.
/// </summary>
public sealed class SceneValues
{
    private readonly Vector4[] _lightPositions = new Vector4[Light.MaxLocalLights];
    private readonly Vector4[] _lightColors = new Vector4[Light.MaxLocalLights];
    private readonly Vector4[] _lightDirections = new Vector4[Light.MaxLocalLights];
    private readonly float[] _lightDistances = new float[Light.MaxLocalLights];

    /// <summary>Where the view looks from.</summary>
    public Vector3 EyePosition { get; set; }

    /// <summary>Direction the sunlight travels (normalised).</summary>
    public Vector3 SunDirection { get; private set; }

    /// <summary>Sun colour times intensity (black without a sun).</summary>
    public Vector3 SunColor { get; private set; }

    /// <summary>Ambient light from above.</summary>
    public Vector3 AmbientSky { get; private set; }

    /// <summary>Ambient light from the horizon.</summary>
    public Vector3 AmbientEquator { get; private set; }

    /// <summary>Ambient light from below.</summary>
    public Vector3 AmbientGround { get; private set; }

    /// <summary>Fog colour and density (all zero with fog off).</summary>
    public Vector4 Fog { get; private set; }

    /// <summary>Game seconds since start (for animated shaders).</summary>
    public float Time { get; private set; }

    /// <summary>Point and spot lights in use.</summary>
    public int LightCount { get; private set; }

    /// <summary>Per light: position and range.</summary>
    public ReadOnlySpan<Vector4> LightPositions => _lightPositions.AsSpan(0, LightCount);

    /// <summary>Per light: colour times intensity, and 1 in w for a spot light.</summary>
    public ReadOnlySpan<Vector4> LightColors => _lightColors.AsSpan(0, LightCount);

    /// <summary>Per light: direction, and the cosine of half the spot angle in w.</summary>
    public ReadOnlySpan<Vector4> LightDirections => _lightDirections.AsSpan(0, LightCount);

    /// <summary>Reads the world's lighting for a frame seen from around <paramref name="viewer"/>.</summary>
    public void Gather(World world, SceneLighting settings, Vector3 viewer)
    {
        var sun = Light.SunOf(world);
        if (sun != null)
        {
            SunDirection = Vector3.Normalize(sun.Object.Forward);
            var c = sun.Color * sun.Intensity;
            SunColor = new Vector3(c.R, c.G, c.B);
        }
        else
        {
            SunDirection = Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f));
            SunColor = Vector3.Zero;
        }
        float k = settings.AmbientIntensity;
        AmbientSky = Rgb(settings.AmbientSkyColor) * k;
        AmbientEquator = Rgb(settings.AmbientEquatorColor) * k;
        AmbientGround = Rgb(settings.AmbientGroundColor) * k;
        Fog = settings.FogEnabled ? new Vector4(Rgb(settings.FogColor), System.Math.Max(0f, settings.FogDensity)) : Vector4.Zero;
        Time = world.Time.SinceStart;
        GatherLights(RenderScene.Of(world).Lights, viewer);
    }

    // The nearest point and spot lights take the shader's slots.
    private void GatherLights(List<Light> lights, Vector3 viewer)
    {
        int count = 0;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.Type == LightType.Directional || !l.IsActiveAndEnabled || l.Intensity <= 0f) continue;
            var pos = l.Object.Position;
            float d = Vector3.DistanceSquared(pos, viewer);
            int slot = count;
            if (count == Light.MaxLocalLights)
            {
                slot = -1;
                float worst = d;
                for (int s = 0; s < count; s++) if (_lightDistances[s] > worst) { worst = _lightDistances[s]; slot = s; }
                if (slot < 0) continue;
            }
            else count++;
            var c = l.Color * l.Intensity;
            _lightDistances[slot] = d;
            _lightPositions[slot] = new Vector4(pos, System.Math.Max(0.01f, l.Range));
            _lightColors[slot] = new Vector4(c.R, c.G, c.B, l.Type == LightType.Spot ? 1f : 0f);
            _lightDirections[slot] = new Vector4(Vector3.Normalize(l.Object.Forward), MathF.Cos(System.Math.Clamp(l.SpotAngle, 1f, 179f) * MathF.PI / 360f));
        }
        LightCount = count;
    }

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);
}
