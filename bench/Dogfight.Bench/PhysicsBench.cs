using System.Diagnostics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Physics;

namespace Dogfight.Bench;

/// <summary>
/// Times whole physics steps of the load scene: 40 compound bodies of 8 boxes flying under
/// forces (8 of them wrecks on the ground) and 400 swept bullets. Prints one JSON line with
/// the median and 99th percentile step time and the managed bytes allocated per step.
/// Options: --steps N (default 2000), --warmup N (default 300), --bodies N, --bullets N,
/// --shift (teleport every body a little each step, as the floating origin does).
/// </summary>
internal static class PhysicsBench
{
    public static int Run(string[] args)
    {
        int steps = Option(args, "--steps", 2000), warmup = Option(args, "--warmup", 300);
        int bodies = Option(args, "--bodies", 40), bullets = Option(args, "--bullets", 400);

        using var world = new World(new WorldOptions { Seed = 1 });
        var physics = PhysicsWorld.Of(world);
        PhysicsLoadScene.Build(world, bodies, bullets);
        var hits = world.FindObject("Wall")!.Add<HitCounter>();
        bool shift = Array.IndexOf(args, "--shift") >= 0;
        if (shift) world.CreateObject("Origin").Add<OriginShift>();
        float dt = world.Time.StepLength;
        for (int i = 0; i < warmup; i++) world.RunFrame(dt);

        var times = new double[steps];
        int hitsBefore = hits.Hits;
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        int gcBefore = GC.CollectionCount(0);
        for (int i = 0; i < steps; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            world.RunFrame(dt);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        Array.Sort(times);
        double median = times[steps / 2], p99 = times[(int)(steps * 0.99)];
        Console.WriteLine(
            $"{{\"bench\":\"physics\",\"bodies\":{bodies},\"boxesPerBody\":8,\"sweptBullets\":{bullets},\"floatingOrigin\":{(shift ? "true" : "false")},\"steps\":{steps}," +
            $"\"stepMsMedian\":{median:F4},\"stepMsP99\":{p99:F4},\"allocatedBytesPerStep\":{(double)allocated / steps:F1}," +
            $"\"wallHitsPerStep\":{(double)(hits.Hits - hitsBefore) / steps:F2},\"gen0Collections\":{GC.CollectionCount(0) - gcBefore},\"registered\":\"{physics.Counts}\"}}");
        return 0;
    }

    // Moves every body by a small offset each step, as a floating origin does (all teleports).
    private sealed class OriginShift : Component, IEveryPhysicsStep
    {
        private readonly List<RigidBody> _bodies = new();

        public void EveryPhysicsStep()
        {
            if (_bodies.Count == 0) World.FindAll(_bodies);
            for (int i = 0; i < _bodies.Count; i++)
                if (!_bodies[i].Swept) _bodies[i].Object.Position += new System.Numerics.Vector3(0.01f, 0, -0.01f);
        }
    }

    private sealed class HitCounter : Component, IOnContact
    {
        public int Hits;

        public void OnContact(in ContactInfo contact) => Hits++;
    }

    private static int Option(string[] args, string name, int fallback)
    {
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == name && int.TryParse(args[i + 1], out int v) && v > 0) return v;
        return fallback;
    }
}
