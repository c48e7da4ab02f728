/*
 * Checks computer pilots end to end: what their templates carry, whether one pilot catches a
 * straight-flying plane, and whether two pairs fight without allocating. Each test builds its own
 * world with MakeWorld, and the two flying tests add armed planes through Make, call SetTarget
 * once every plane exists, then step the world frame by frame while tallying distances and firing
 * requests. The content library is shared by all the tests, and class-wide state is reset before
 * each one.
 */
using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Math;
using Dogfight.Tests.Platform;
using Xunit.Abstractions;

namespace Dogfight.Tests.Game.AI;

/// <summary>Computer pilots on the real plane templates, flying under the flight model.</summary>
[Collection("ClassWideState")]
public class PlaneAIFlightTests
{
    /// <summary>
    /// Seconds per step, so 50 frames make one second; the loop bounds below are written as seconds
    /// * 50.
    /// </summary>
    private const float Frame = 0.02f;
    private static readonly ContentLibrary Content = GameTestContent.Planes();
    private readonly ITestOutputHelper _out;

    public PlaneAIFlightTests(ITestOutputHelper output)
    {
        _out = output;
        // xUnit constructs the class anew for every test, so this runs before each one and no
        // setting carries over from an earlier test.
        ClassWideState.Reset();
    }

    private static World MakeWorld()
    {
        World world = TestWorlds.Make(Content);
        // Pilots find the sun by this name and steer by it when they climb to prepare an attack,
        // so it must exist before they fly.
        world.CreateObject(GameSetup.SunName).Rotation = Rotation.FromEuler(70f, -45f, 0f);
        return world;
    }

    /// <summary>An AI plane from its template with a gun on its gun object (the gun itself comes from elsewhere).</summary>
    private static (SceneObject Root, PlaneAI Ai, Gun Gun) Make(World world, string type, string tag, Vector3 at, float heading)
    {
        SceneObject root = world.Create("Planes/AI_" + type + "_LQ", at, Rotation.FromEuler(0f, heading, 0f))!;
        // The tag is the plane's side. SetTarget picks among planes tagged for the other side, so
        // it has to be set before that call.
        root.Tag = tag;
        var ai = root.Get<PlaneAI>()!;
        var gun = ai.Guns!.Get<Gun>()!;
        return (root, ai, gun);
    }

    [Fact]
    public void EveryComputerTemplateCarriesAPilotOnItsFirstGunAndNoPlayerTemplateDoes()
    {
        using var world = MakeWorld();
        // Several cockpits in one world would fight over the main camera, so the player's planes go elsewhere.
        using var cockpits = MakeWorld();
        foreach (var entry in PlaneTemplates.All)
        {
            SceneObject plane = (entry.Player ? cockpits : world).Create(entry.Path, new Vector3(0, 1000, 0), Quaternion.Identity)!;
            var ai = plane.Get<PlaneAI>();
            if (entry.Player)
            {
                Assert.Null(ai);
                continue;
            }
            Assert.NotNull(ai);
            Assert.Equal((1500, 400, false), (ai!.SeekRange, ai.AttackRange, ai.DebugLog));
            Assert.Equal("Gun_L", ai.Guns?.Name);
            Assert.Same(plane, ai.Guns!.Parent);
            Assert.Same(plane.Get<PlaneSimulation>(), ai.plane);
        }
        world.RunFrames(5, Frame);
        // Comparing the error texts with an empty array, rather than counting them, makes a
        // failure show the messages themselves.
        Assert.Equal(new string[0], world.Log.Lines.Where(l => l.Level == Dogfight.Platform.Diagnostics.LogLevel.Error).Select(l => l.Text).ToArray());
    }

    [Fact]
    public void APilotClosesOnAPlaneFlyingStraightAndGetsItInItsSights()
    {
        using var world = MakeWorld();
        var target = Make(world, "FokkerDr1", GameManager.TeamB, new Vector3(0, 1200, 0), 0f);
        target.Ai.Enabled = false;   // flown by nobody: straight on, throttled back
        // Starts about 860 m away (500 aside, 700 behind), more than twice the 400 m attack range,
        // so the pilot has to close in before the distance check can pass.
        var (chaser, ai, gun) = Make(world, "SopwithCamel", GameManager.TeamA, new Vector3(500, 1200, -700), 0f);
        ai.SetTarget();
        Assert.Same(target.Root, ai.Target);

        float closest = float.MaxValue;
        int firing = 0;
        var seen = new HashSet<string>();
        // 90 s of flight; the log line comes every 250 frames, which is 5 s.
        for (int i = 0; i < 90 * 50; i++)
        {
            world.RunFrame(Frame);
            target.Root.Get<PlaneSimulation>()!.Throttle = 0.6f;
            float d = Vector3.Distance(chaser.Position, target.Root.Position);
            closest = MathF.Min(closest, d);
            if (ai.FireRequested) firing++;
            if (ai.behaviour != null) seen.Add(ai.behaviour);
            if (i % 250 == 0) _out.WriteLine($"{i * Frame,5:0}s d {d,6:0} h {chaser.Position.Y,5:0}/{target.Root.Position.Y,5:0} {ai.behaviour} front {ai.frontCos:0.00} score {ai.TrackScore}");
        }
        _out.WriteLine($"closest {closest:0}, firing frames {firing}, behaviours {string.Join(", ", seen)}");
        Assert.True(closest < 400f, $"closest {closest}");
        // More than 25 frames is over half a second of firing requests in total, not necessarily
        // in one burst.
        Assert.True(firing > 25, $"fired in {firing} frames");
        Assert.True(chaser.Position.Y > 0f);
    }

    [Fact]
    public void TwoAgainstTwoTurnOntoEachOtherAndAllocateNothingPerFrame()
    {
        using var world = MakeWorld();
        var pilots = new[]
        {
            Make(world, "SopwithCamel", GameManager.TeamA, new Vector3(-40, 1200, 0), 0f),
            Make(world, "SE5a", GameManager.TeamA, new Vector3(40, 1200, -20), 0f),
            Make(world, "FokkerDr1", GameManager.TeamB, new Vector3(-40, 1300, 900), 180f),
            Make(world, "AlbatrosD3", GameManager.TeamB, new Vector3(40, 1300, 920), 180f),
        };
        // Done only after all four exist: a pilot choosing earlier could miss opponents not yet
        // created.
        foreach (var p in pilots) p.Ai.SetTarget();

        var closest = new float[pilots.Length];
        var inSights = new int[pilots.Length];
        Array.Fill(closest, float.MaxValue);
        long before = 0;
        // 50 s in all, of which the last 40 s (2,000 frames) are measured. Nothing is logged
        // inside the loop, because formatting a string would itself allocate and spoil the count.
        for (int i = 0; i < 50 * 50; i++)
        {
            // The first ten seconds warm everything up; from then on nothing may allocate.
            if (i == 10 * 50) before = GC.GetAllocatedBytesForCurrentThread();
            world.RunFrame(Frame);
            for (int k = 0; k < pilots.Length; k++)
            {
                PlaneAI ai = pilots[k].Ai;
                // This is the pilot's own distance to its current opponent, which may change
                // during the fight.
                closest[k] = MathF.Min(closest[k], ai.distance);
                if (ai.FireRequested) inSights[k]++;
            }
        }
        // Read before the logging below, which allocates. The counter covers this thread only.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        for (int k = 0; k < pilots.Length; k++)
            _out.WriteLine($"{pilots[k].Root.Name}: closest {closest[k]:0} m, {inSights[k]} frames in its sights, at {pilots[k].Root.Position.Y:0} m");
        Assert.Equal(0, allocated);
        // Each side gets at least one opponent into its sights within range.
        Assert.True(inSights[0] + inSights[1] > 0 && inSights[2] + inSights[3] > 0, string.Join(", ", inSights));
        foreach (var p in pilots) Assert.True(p.Root.Position.Y > 100f, $"{p.Root.Name} at {p.Root.Position.Y} m");
        // A pilot fires every gun of its plane, both barrels.
        foreach (var p in pilots.Where((_, k) => inSights[k] > 0))
            Assert.All(p.Root.GetAllInChildren<Gun>(), g => Assert.True(g.ShotsFired > 0, $"{g.Object.Name} of {p.Root.Name} never fired"));
    }
}
