using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Diagnostics;
using Dogfight.Platform.Math;
using Dogfight.Tests.Game.Flight;

namespace Dogfight.Tests.Game.AI;

/// <summary>
/// A computer pilot on a frozen plane facing a frozen opponent: the flight models are switched
/// off and the bodies kinematic, so every frame sees exactly the attitude, position, airspeed and
/// lift the test put there, and one frame is one decision.
/// </summary>
internal sealed class PilotRig : IDisposable
{
    public const float Frame = 0.02f;
    public const int SeekRange = 1500;
    public const int AttackRange = 350;

    public World World { get; }
    public SceneObject Plane { get; }
    public PlaneSimulation Sim { get; }
    public PlaneAI Ai { get; }
    public Gun Gun { get; }
    public SceneObject Target { get; }
    public PlaneSimulation TargetSim { get; }

    public PilotRig(Vector3 position, Vector3 target, Quaternion? rotation = null, bool debugLog = false)
    {
        World = TestPlanes.MakeWorld(Log.Capturing());
        World.CreateObject(GameSetup.SunName).Rotation = Rotation.FromEuler(70f, -45f, 0f);

        TestPlane own = Frozen(position, rotation ?? Quaternion.Identity, "AI");
        Plane = own.Root;
        Plane.Tag = GameManager.TeamB;
        Sim = own.Sim;
        SceneObject gunObject = World.CreateObject("Gun_L", Plane);
        Gun = gunObject.Add<Gun>();
        Ai = Plane.Add<PlaneAI>();
        Ai.SeekRange = SeekRange;
        Ai.AttackRange = AttackRange;
        Ai.Guns = gunObject;
        Ai.DebugLog = debugLog;

        TestPlane other = Frozen(target, Quaternion.Identity, "Opponent");
        Target = other.Root;
        Target.Tag = GameManager.TeamA;
        TargetSim = other.Sim;
        Ai.SetTarget();
    }

    /// <summary>Cruising straight along the nose with lift, in the air of 1,000 m: nothing stalls.</summary>
    public static void Cruise(PlaneSimulation sim)
    {
        sim.Speed = new Vector3(0f, 0f, 50f);
        sim.Coefficient = 1f;
        sim.rho = PlaneSimulation.SeaLevelDensity * (1f - 1000f / sim.ServiceCeilling);
    }

    public TestPlane Frozen(Vector3 position, Quaternion rotation, string name)
    {
        TestPlane p = TestPlanes.Make(World, position, rotation: rotation, name: name);
        p.Body.Kinematic = true;
        p.Sim.Enabled = false;
        Cruise(p.Sim);
        return p;
    }

    public void RunFrame() => World.RunFrame(Frame);

    public void RunFrames(int n) => World.RunFrames(n, Frame);

    /// <summary>Points the steering vector the next decision measures its cosines against.</summary>
    public void Steer(Vector3 worldDirection) => Ai.currentVector = worldDirection;

    /// <summary>The opponent's position for a direction at a cosine to the nose (turned to the right), a distance away, level.</summary>
    public static Vector3 Ahead(Vector3 from, float cos, float distance) =>
        from + new Vector3(MathF.Sqrt(1f - cos * cos), 0f, cos) * distance;

    public void Dispose() => World.Dispose();
}
