using Dogfight.Platform.Core;
using Dogfight.Platform.Rendering;

namespace Dogfight;

/// <summary>
/// Colours one painted part of a plane once, at its first frame: every slot marked for painting
/// takes its livery colour, and the shader switches "_NS" (high detail) and "_IV" (liveries 6
/// and 16) are set. For the patterned liveries 4, 6, 14 and 16 in high detail the main-colour
/// slots first change to the alternative materials. The coloured slot then draws with the
/// world's shared material of that look (<see cref="MaterialPool"/>).
/// </summary>
public sealed class PlaneMaterials : Component, IAtFirstFrame
{
    /// <summary>The livery's first colour index; set by <see cref="PlanePaint"/>.</summary>
    public int Paint;

    /// <summary>Per slot: 0 paints it, anything else leaves it alone.</summary>
    public int[] SkipIndex = Array.Empty<int>();

    /// <summary>Per slot: which livery colour it takes, 0 the first, 1 the second.</summary>
    public int[] PaintIndex = Array.Empty<int>();

    /// <summary>Per slot: the value of "_NS".</summary>
    public int[] NormalSign = Array.Empty<int>();

    /// <summary>Replacement materials, taken in order by the slots with SkipIndex 0 and PaintIndex 0.</summary>
    public Material[] AltMaterials = Array.Empty<Material>();

    /// <summary>The part belongs to a low-detail template.</summary>
    public bool Lowquality;

    private static readonly int NS = ShaderProperty.Id("_NS");
    private static readonly int IV = ShaderProperty.Id("_IV");

    /// <summary>Whether a livery swaps in the alternative materials in high detail.</summary>
    public static bool Patterned(int paint) => paint is 4 or 6 or 14 or 16;

    /// <summary>Whether a livery inverts the pattern ("_IV" = 1).</summary>
    public static bool Inverted(int paint) => paint is 6 or 16;

    /// <inheritdoc />
    public void AtFirstFrame()
    {
        // The plane's livery must be known before the colours are read.
        Object.GetInParents<PlanePaint>()?.Choose();
        MeshRenderer? renderer = Get<MeshRenderer>();
        if (renderer == null) return;

        if (Patterned(Paint) && !Lowquality)
        {
            Material?[] slots = renderer.SharedMaterials;
            int next = 0;
            for (int i = 0; i < slots.Length && i < SkipIndex.Length; i++)
                if (SkipIndex[i] == 0 && PaintIndex[i] == 0 && next < AltMaterials.Length)
                    slots[i] = AltMaterials[next++];
            renderer.SharedMaterials = slots;
        }

        Color[] paints = Settings.Paints;
        for (int i = 0; i < renderer.SlotCount && i < SkipIndex.Length; i++)
        {
            if (SkipIndex[i] != 0) continue;
            // Painted slots are this plane's own (the template makes them per plane), so writing
            // the shared slot colours nothing else.
            Material? material = renderer.GetSlot(i);
            if (material == null) continue;
            int colour = Paint + PaintIndex[i];
            if ((uint)colour < (uint)paints.Length) material.Color = paints[colour];
            if (!Lowquality) material.SetInt(NS, NormalSign[i]);
            if (Inverted(Paint)) material.SetInt(IV, 1);
            // Planes of one type in one livery draw this part with one material, so the renderer
            // can draw all of them at once; nothing colours the slot again after this.
            renderer.SetSharedMaterial(i, MaterialPool.Of(World).Share(material));
        }
    }
}
