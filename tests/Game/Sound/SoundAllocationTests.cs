/*
 * Checks that running engine sounds allocate no managed memory per frame. Four planes are driven
 * by a sweep component that changes their engine speeds each frame, through normal running, a
 * pause and a zero time scale. The sweep also counts cue starts, so a zero result cannot come from
 * cues that never played.
 */
using System.Numerics;
using Dogfight.Platform.Core;
using static Dogfight.Tests.Game.Sound.SoundRig;

namespace Dogfight.Tests.Game.Sound;

[Collection("ClassWideState")]
public class SoundAllocationTests
{
    public SoundAllocationTests() => ClassWideState.Reset();

    [Fact]
    public void Planes_sweeping_through_every_engine_speed_allocate_nothing()
    {
        using World world = MakeWorld();
        var planes = new SoundPlane[4];
        for (int i = 0; i < planes.Length; i++) planes[i] = Plane(world, new Vector3(50 * i, 1000, 0), name: $"Plane {i}");
        world.RunFrame(Frame);
        HoldFlight(world);
        var sweep = world.CreateObject("Sweep").Add<EngineSweep>();
        sweep.Planes = planes;
        // Long enough that the cues start, finish and start again, and a pause in the middle.
        world.RunFrames(60, Frame);

        // Read after the warm-up, so that first-use allocations are not counted. The counter
        // covers this thread only and is not lowered by garbage collection.
        long before = GC.GetAllocatedBytesForCurrentThread();
        world.RunFrames(200, Frame);
        GameManager.Pause(world);
        world.RunFrames(20, Frame);
        GameManager.Unpause(world);
        world.Time.Scale = 0f;
        world.RunFrames(200, Frame);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(sweep.CuesSeen > 4, $"only {sweep.CuesSeen} cue starts were exercised");
    }

    /// <summary>Drives each plane's engine speed through 0 … 1600 and back, offset per plane.</summary>
    private sealed class EngineSweep : Component, IEveryFrame
    {
        public SoundPlane[] Planes = Array.Empty<SoundPlane>();
        public int CuesSeen;
        private int _frame;

        public void EveryFrame()
        {
            _frame++;
            for (int i = 0; i < Planes.Length; i++)
            {
                // A 120-frame cycle that peaks at 60 * 27 = 1620. The offset of 37 keeps the
                // planes apart: on frame 1, plane 1 is at phase 38, which gives 1026.
                int phase = (_frame + 37 * i) % 120;
                float rpm = phase < 60 ? phase * 27f : (120 - phase) * 27f;
                // Linger at the cue speeds so they get their turn.
                if (phase % 40 < 8) rpm = phase < 60 ? 1500f : 40f;
                Planes[i].Sim.RPM = rpm;
                // A playing source still at position 0 has just been started.
                if (Planes[i].Front.IsPlaying && Planes[i].Front.PlaybackPosition == 0f) CuesSeen++;
            }
        }
    }
}
