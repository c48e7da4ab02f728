using System.Numerics;
using Dogfight.Modeling;
using Dogfight.Platform.Core;
using Dogfight.Platform.Math;
using Dogfight.Platform.Rendering;

namespace Dogfight;

/// <summary>
/// The player's cockpit read-outs and compass, on the instrument board of the cockpit model
/// (the cockpit's wooden plate): engine speed, airspeed and height as text on the three dial
/// positions, and a small bowl compass below the middle one whose card keeps north.
/// </summary>
internal static class CockpitInstruments
{
    /// <summary>The three read-outs of a nation: (Parameters, Factor, Unit), left to right on the board.</summary>
    public static (int Parameters, float Factor, string Unit)[] ReadOuts(PlaneType type) => type == PlaneType.FokkerDr1
        ? [(0, 1f, "U/MIN"), (2, 3.6f, "KM/H"), (1, 1f, "M")]
        : [(0, 1f, "RPM"), (2, 2.23694f, "MPH"), (1, 3.28084f, "FT")];

    /// <summary>Height of one text line on the board (m).</summary>
    public const float LineHeight = 0.02f;

    private static readonly Color Ink = new(0.95f, 0.92f, 0.80f);

    /// <summary>Adds the read-outs and the compass under the cockpit object; nothing when the model has no board.</summary>
    public static void Add(World world, PlaneModel model, Dictionary<string, SceneObject> objects)
    {
        if (!objects.TryGetValue("Cockpit", out var cockpit) || model.Find("Cockpit") is not { Mesh: { } mesh } part) return;
        int wood = -1;
        for (int s = 0; s < part.Slots.Count; s++) if (part.Slots[s].Kind == SurfaceKind.Wood) wood = s;
        if (wood < 0 || wood >= mesh.SubMeshes.Length) return;
        Bounds board = SubMeshBounds(mesh, wood);

        // The dials sit in the board's upper half; the labels float just in front of them.
        float y = board.Max.Y - 0.12f;
        float z = board.Min.Z - 0.012f;
        float dx = MathF.Min(0.17f, board.Extents.X - 0.06f);
        var readOuts = ReadOuts(model.Type);
        for (int i = 0; i < readOuts.Length; i++)
        {
            var (parameters, factor, unit) = readOuts[i];
            SceneObject obj = world.CreateObject("Instrument_" + unit, cockpit);
            obj.LocalPosition = new Vector3(board.Center.X + (i - 1) * dx, y, z);
            var label = obj.Add<TextLabel>();
            label.Size = LineHeight;
            label.Color = Ink;
            var instrument = obj.Add<Instruments>();
            instrument.Parameters = parameters;
            instrument.Factor = factor;
            instrument.Unit = unit;
        }

        AddCompass(world, cockpit, new Vector3(board.Center.X, board.Min.Y + 0.05f, board.Min.Z - 0.05f));
    }

    private static void AddCompass(World world, SceneObject cockpit, Vector3 at)
    {
        var steel = new Material(ShaderLibrary.StandardName, "CompassCase") { Color = new Color(0.12f, 0.12f, 0.13f) };
        steel.SetFloat("_Glossiness", 0.5f);
        var brass = new Material(ShaderLibrary.StandardName, "CompassRing") { Color = new Color(0.72f, 0.56f, 0.25f) };
        brass.SetFloat("_Glossiness", 0.6f);
        var card = new Material(ShaderLibrary.StandardName, "CompassCard") { Color = new Color(0.90f, 0.88f, 0.80f) };
        var needle = new Material(ShaderLibrary.StandardName, "CompassNeedle") { Color = new Color(0.75f, 0.10f, 0.08f) };

        SceneObject bowl = world.CreateObject("CompassCase", cockpit);
        bowl.LocalPosition = at;
        Show(bowl, Primitives.Cylinder(0.045f, 0.03f, 12, "CompassCase"), steel);

        SceneObject ring = world.CreateObject("CompassRing", bowl);
        ring.LocalPosition = new Vector3(0f, 0.012f, 0f);
        Show(ring, Primitives.Cylinder(0.05f, 0.008f, 12, "CompassRing"), brass);

        // The card lies level in the bowl with its needle along +Z: north when world-aligned.
        SceneObject face = world.CreateObject("CompassCard", bowl);
        face.LocalPosition = new Vector3(0f, 0.02f, 0f);
        Show(face, Primitives.Cylinder(0.038f, 0.003f, 12, "CompassCard"), card);
        SceneObject pointer = world.CreateObject("CompassNeedle", face);
        pointer.LocalPosition = new Vector3(0f, 0.003f, 0.012f);
        Show(pointer, Primitives.Box(new Vector3(0.006f, 0.003f, 0.03f), "CompassNeedle"), needle);
        face.Add<Compass>();

        var gimbal = bowl.Add<CompassGimbal>();
        gimbal.Ring = ring;
        gimbal.Case = bowl;
        gimbal.Face = face;
    }

    private static void Show(SceneObject obj, Mesh mesh, Material material)
    {
        var renderer = obj.Add<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
    }

    internal static Bounds SubMeshBounds(MeshData mesh, int subMesh)
    {
        SubMesh sub = mesh.SubMeshes[subMesh];
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = sub.IndexStart; i < sub.IndexStart + sub.IndexCount; i++)
        {
            Vector3 p = mesh.Positions[mesh.Indices[i]];
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return Bounds.FromMinMax(min, max);
    }
}
