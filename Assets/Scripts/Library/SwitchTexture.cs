using Dogfight.Platform.Core;
using Dogfight.Platform.Interface;
using Dogfight.Platform.Rendering;

namespace Dogfight;

/// <summary>
/// Each time the pointer is released over its object's collider, its material shows the next
/// of <see cref="myTextures"/>, from the first round to the last and back to the first. With
/// no textures a release changes nothing.
/// </summary>
public sealed class SwitchTexture : Component, IAtCreation, IAtFirstFrame, IPointerReleasedOver
{
    /// <summary>The textures shown in turn (eight empty slots until authored).</summary>
    public Texture?[] myTextures = new Texture?[8];
    /// <summary>The last index, taken at the first frame.</summary>
    public int maxTextures;
    /// <summary>The index shown at the next release.</summary>
    public int arrayPos;

    /// <inheritdoc />
    public void AtCreation() => ScenePointer.For(World);

    /// <inheritdoc />
    public void AtFirstFrame() => maxTextures = myTextures.Length - 1;

    /// <inheritdoc />
    public void OnPointerReleasedOver(in ScenePointerEvent e) => Next();

    /// <summary>Shows the next texture, as a release does.</summary>
    public void Next()
    {
        if (maxTextures < 0 || Get<MeshRenderer>()?.Material is not { } material) return;
        if (arrayPos < 0 || arrayPos > maxTextures || arrayPos >= myTextures.Length) arrayPos = 0;
        material.MainTexture = myTextures[arrayPos];
        arrayPos = arrayPos >= maxTextures ? 0 : arrayPos + 1;
    }
}
