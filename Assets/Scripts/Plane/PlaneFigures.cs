using System.Numerics;
using Dogfight.Platform.Core;

namespace Dogfight;

/// <summary>
/// The authored figures of one plane type for its flight model, with the marker distances that
/// the model derives its inertia and control forces from: f (plane origin, at the propeller hub,
/// to the centre of mass), b (centre of mass to the tail marker), s (centre of mass to each wing
/// marker; the wing markers sit 2·s apart, which is the span the model sees).
/// </summary>
/// <param name="Type">Display name of the type.</param>
/// <param name="WingArea">Total wing area (m²).</param>
/// <param name="EmptyWeight">Empty mass (kg).</param>
/// <param name="EnginePower">Engine power (W).</param>
/// <param name="MaxSpeed">Top speed (m/s).</param>
/// <param name="StallSpeed">Stall speed (m/s).</param>
/// <param name="MaxRPM">Engine top speed (rpm); kept below 1400, where the over-revving sound starts.</param>
/// <param name="WingsPerSide">Wing panels on each side.</param>
/// <param name="F">Propeller hub to centre of mass (m).</param>
/// <param name="B">Centre of mass to the tail marker (m).</param>
/// <param name="S">Centre of mass to each wing marker (m).</param>
/// <param name="ServiceCeilling">Height at which the model's air density reaches 0 (m).</param>
public readonly record struct PlaneFigures(
    string Type, float WingArea, float EmptyWeight, float EnginePower, float MaxSpeed, float StallSpeed,
    float MaxRPM, int WingsPerSide, float F, float B, float S, float ServiceCeilling)
{
    /// <summary>Sopwith Camel F.1 (templates of plane indices 0 and 2).</summary>
    public static readonly PlaneFigures SopwithCamel = new("Sopwith Camel", 21.5f, 420f, 64_000f, 45f, 22f, 1250f, 2, 1.1f, 3.6f, 3.5f, 12_000f);

    /// <summary>Fokker Dr.I (plane indices 1 and 3).</summary>
    public static readonly PlaneFigures FokkerDr1 = new("Fokker Dr.I", 18.7f, 406f, 54_000f, 43f, 22f, 1200f, 3, 1.0f, 3.5f, 3.2f, 12_000f);

    /// <summary>RAF S.E.5a (plane index 4).</summary>
    public static readonly PlaneFigures SE5a = new("S.E.5a", 22.8f, 639f, 80_000f, 53f, 24f, 1300f, 2, 1.3f, 4.0f, 3.8f, 12_000f);

    /// <summary>Albatros D.III (plane index 5).</summary>
    public static readonly PlaneFigures AlbatrosD3 = new("Albatros D.III", 20.5f, 695f, 74_000f, 40f, 23f, 1300f, 2, 1.3f, 4.0f, 3.8f, 12_000f);

    /// <summary>The four types in the order Camel, Dr.I, S.E.5a, Albatros.</summary>
    public static IReadOnlyList<PlaneFigures> All { get; } = new[] { SopwithCamel, FokkerDr1, SE5a, AlbatrosD3 };

    /// <summary>The figures of a plane index (0–5); an index outside the table gives the Camel.</summary>
    public static PlaneFigures ForPlaneIndex(int index) => index switch
    {
        1 or 3 => FokkerDr1,
        4 => SE5a,
        5 => AlbatrosD3,
        _ => SopwithCamel,
    };

    /// <summary>Writes the figures into a flight model (before its creation hook runs).</summary>
    public void Apply(PlaneSimulation simulation)
    {
        simulation.WingArea = WingArea;
        simulation.EmptyWeight = EmptyWeight;
        simulation.EnginePower = EnginePower;
        simulation.MaxSpeed = MaxSpeed;
        simulation.StallSpeed = StallSpeed;
        simulation.MaxRPM = MaxRPM;
        simulation.WingsRight = WingsPerSide;
        simulation.WingsLeft = WingsPerSide;
        simulation.ServiceCeilling = ServiceCeilling;
    }

    /// <summary>
    /// Creates the four markers under a plane root whose origin is the propeller hub and whose
    /// nose points along +Z, and hands them to the flight model.
    /// </summary>
    public void PlaceMarkers(SceneObject root, PlaneSimulation simulation)
    {
        World world = root.World;
        var center = new Vector3(0f, 0f, -F);
        simulation.massCenter = Marker(world, "MassCenter", root, center);
        simulation.Rear = Marker(world, "Rear", root, center + new Vector3(0f, 0f, -B));
        simulation.Right = Marker(world, "Right", root, center + new Vector3(S, 0f, 0f));
        simulation.Left = Marker(world, "Left", root, center + new Vector3(-S, 0f, 0f));
    }

    private static SceneObject Marker(World world, string name, SceneObject root, Vector3 local)
    {
        SceneObject o = world.CreateObject(name, root);
        o.LocalPosition = local;
        return o;
    }
}
