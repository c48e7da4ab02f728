using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Rendering;

namespace Dogfight;

/// <summary>
/// Turns the mesh of its object into a local fog volume: the fog material gets the colour and a
/// sphere (the object's centre and a radius from its scale), and the main camera is asked for
/// the depth it needs.
/// </summary>
public sealed class VolumeFogObject : Component, IAtCreation, IWhenEnabled, IAtFirstFrame
{
    /// <summary>The line logged when the object has nothing to draw the fog with.</summary>
    public const string MissingRendererMessage = "Volume Fog Object must have a MeshRenderer Component!";

    /// <summary>Renderer of this object, taken at creation.</summary>
    public MeshRenderer? FogObject;

    /// <summary>Fog radius handed to the material; 10 until the first frame.</summary>
    public float Radius = 10f;

    /// <summary>Authored fog material offering "_FogColor" and "FogParam".</summary>
    public Material? VolumeFogMaterial;

    /// <summary>Fog colour.</summary>
    public Color FogColor = Color.White;

    /// <inheritdoc />
    public void AtCreation()
    {
        FogObject = Get<MeshRenderer>();
        if (FogObject == null) Log.Error(MissingRendererMessage);
    }

    /// <inheritdoc />
    public void WhenEnabled()
    {
        if (FogObject == null) return;
        if (Camera.MainOf(World) is { DepthTextureRequested: false } camera) camera.DepthTextureRequested = true;
    }

    /// <inheritdoc />
    public void AtFirstFrame()
    {
        if (FogObject == null || VolumeFogMaterial == null) return;
        FogObject.SharedMaterial = VolumeFogMaterial;
        VolumeFogMaterial.SetColor("_FogColor", FogColor);
        Vector3 s = Object.LocalScale;
        Radius = (s.X + s.Y + s.Z) / 6f * 100f;
        Vector3 p = Object.Position;
        VolumeFogMaterial.SetVector("FogParam", new Vector4(p.X, p.Y, p.Z, Radius));
    }
}
