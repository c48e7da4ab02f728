/*
 * Flies a PilotRig on scripted gamepad, virtual and head input and checks that 240 frames of it
 * allocate nothing once warmed up. The local Fly feeds the three kinds of input together whatever
 * the mode, so one script serves gamepad, touch and headset.
 */
using System.Numerics;
using Dogfight.Platform.Input;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Game.Pilot;

[Collection("ClassWideState")]
public class PilotAllocationTests
{
    public PilotAllocationTests() => ClassWideState.Reset();

    [Theory]
    [InlineData(GameMode.GamePad)]
    [InlineData(GameMode.TouchInput)]
    [InlineData(GameMode.Cardbord)]
    public void Flying_by_scripted_input_allocates_nothing_per_frame(GameMode mode)
    {
        using var rig = new PilotRig(mode);
        Settings.InvertPitch = 1;
        rig.Plane.Root.Add<CameraViewToggle>();
        var enemies = rig.Enemies(3);
        rig.Marker.Target = enemies[0];
        // The headset mode steers by the head only while the screen is touched, so the pointer
        // stays down throughout.
        rig.Pad.SetPointer(Vector2.Zero, true);

        void Fly(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                float wave = MathF.Sin(i * 0.1f);
                rig.Pad.SetAxis("Secondary Y", wave);
                rig.Pad.SetAxis("Primary X", -wave);
                rig.Pad.SetAxis("Secondary X", 0.5f * wave);
                rig.Pad.SetAxis("Primary Y", i % 40 < 20 ? -0.3f : 0.3f);
                bool on = i % 16 < 8;
                rig.Pad.SetButton("Button 2", i % 30 == 0);
                rig.Pad.SetButton("Button 4", i % 30 == 15);
                rig.Pad.SetButton("Button 5", on);
                rig.Pad.SetButton("Button 6", i % 50 < 10);
                rig.Pad.SetButton("Button 7", i % 50 > 40);
                rig.Pad.SetKey("v", i % 60 == 0);
                rig.Axis("Pitch", wave);
                rig.Axis("Yaw", -wave);
                rig.Button("Roll", on);
                rig.Button("Zoom", on);
                rig.Button("Target", i % 50 < 10);
                rig.Button("Zap", i % 30 < 15);
                rig.Button("ThrottlePos", i % 40 < 10);
                rig.Button("ThrottleNeg", i % 40 > 30);
                rig.Head(20f * wave, -25f * wave, 15f * wave);
                rig.Frame();
            }
        }

        // The warm-up registers the named axes and buttons and covers the longest input cycle,
        // about 63 frames of the sine, so first-use allocations fall outside the measured run.
        Fly(120);
        Assert.Equal(0, SteadyAllocation.Of(() => Fly(240)));
        // Zero steering here would mean the input never reached the flight model and the count
        // above proved nothing.
        Assert.NotEqual(Vector3.Zero, rig.Sim.SteeringInput);
    }
}
