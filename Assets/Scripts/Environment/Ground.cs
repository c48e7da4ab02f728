using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Rendering;

namespace Dogfight;

/// <summary>
/// Makes a finite ground plane look endless. The ground stays under the player, who is held at
/// the horizontal origin; instead of moving, the ground scrolls its texture by the player's
/// travel every physics step. It also darkens for the time of day. It sits on the ground mesh
/// inside the ground template and leaves the template's root at its first frame.
/// </summary>
public sealed class Ground : Component, IAtFirstFrame, IEveryPhysicsStep
{
    /// <summary>Width of the ground mesh at scale 1, in metres.</summary>
    public float Size;

    /// <summary>The player's floating origin, taken at the first frame (and again whenever the player changed).</summary>
    public PlanePosition? referenceSource;

    /// <summary>The ground's renderer.</summary>
    public MeshRenderer? GroundRenderer;

    /// <summary>The player's horizontal travel (x, z) since the first frame, in metres.</summary>
    public Vector2 texOffset;

    /// <summary>Texture repeats per metre: main texture scale x / (Size × local scale x).</summary>
    public float textureScale;

    private static readonly int Intensity = ShaderProperty.Id("_Intensity");

    // The travel is read from the sum the floating origin keeps rather than from its last step,
    // so it counts every displacement exactly once whichever of the two steps runs first.
    private Vector3 _memorySeen;

    /// <inheritdoc />
    public void AtFirstFrame()
    {
        Object.SetParent(null, keepWorldPlacement: true);
        TakeReference();
        GroundRenderer ??= Get<MeshRenderer>();
        Material? material = GroundRenderer?.Material;
        if (material == null) Log.Error($"Ground on \"{Name}\" has no renderer with a material; it will not scroll.");
        else material.SetFloat(Intensity, 1f - 0.5f * Settings.DayTime);
        texOffset = Vector2.Zero;
        float width = Size * Object.LocalScale.X;
        textureScale = material != null && width != 0f ? material.MainTextureScale.X / width : 0f;
    }

    /// <inheritdoc />
    public void EveryPhysicsStep()
    {
        if (referenceSource is not { Exists: true } || referenceSource.Object != GameManager.Player1)
        {
            TakeReference();
            if (referenceSource == null) return;
        }
        Vector3 memory = PlanePosition.PositionMemory;
        Vector3 delta = memory - _memorySeen;
        _memorySeen = memory;
        texOffset += new Vector2(delta.X, delta.Z);
        Material? material = GroundRenderer?.GetSlot(0);
        if (material == null) return;
        Vector2 o = material.MainTextureOffset;
        material.MainTextureOffset = new Vector2(-textureScale * (o.X + texOffset.X), -textureScale * (o.Y + texOffset.Y));
    }

    private void TakeReference()
    {
        referenceSource = GameManager.HasPlayer ? GameManager.Player1!.Get<PlanePosition>() : null;
        // Travel before this player (or before the first frame) is not this ground's to scroll.
        _memorySeen = PlanePosition.PositionMemory;
    }
}
