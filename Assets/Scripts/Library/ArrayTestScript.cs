using Dogfight.Platform.Core;
using Dogfight.Platform.Rendering;

namespace Dogfight;

/// <summary>At creation sets "myarray0" = 1, "myarray1" = 1 and "myarray2" = 0 on its renderer's shared material (the test shader adds them to its colour).</summary>
public sealed class ArrayTestScript : Component, IAtCreation
{
    /// <inheritdoc />
    public void AtCreation()
    {
        if (Get<MeshRenderer>()?.SharedMaterial is not { } material)
        {
            Log.Error($"ArrayTestScript on {Name} has no material to set.");
            return;
        }
        material.SetFloat("myarray0", 1f);
        material.SetFloat("myarray1", 1f);
        material.SetFloat("myarray2", 0f);
    }
}
