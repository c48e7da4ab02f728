/*
 * Checks that a run can be repeated exactly from its seed and scripted input. RunOnce plays 300
 * frames with twenty Wanderers in a fresh world and returns the end state as one string, so the
 * test only has to compare strings. The Wanderers draw from the shared World.Random, so a changed
 * order of callbacks can also show up as a different result.
 */
using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Input;

namespace Dogfight.Tests.Platform;

public class ReproducibilityTests
{
    /// <summary>Wanders by random steps, steered by an input axis, and spawns a follower now and then.</summary>
    private sealed class Wanderer : Component, IEveryFrame, IEveryPhysicsStep
    {
        public void EveryFrame()
        {
            if (World.Random.Range(0, 50) == 0) World.CreateObject("spawn").Position = Object.Position;
        }

        public void EveryPhysicsStep() =>
            Object.LocalPosition += new Vector3(World.Random.Range(-1f, 1f) + Input.Axis("Primary X"), 0, World.Random.Range(-1f, 1f));
    }

    private static string RunOnce(int seed)
    {
        var content = new ContentLibrary();
        content.AddScene("Walk", w => { for (int i = 0; i < 20; i++) w.CreateObject("w" + i).Add<Wanderer>(); });
        var device = new ScriptedInputDevice();
        using var world = TestWorlds.Make(content: content, seed: seed, input: device);
        world.LoadSceneNow("Walk");
        for (int frame = 0; frame < 300; frame++)
        {
            // The axis repeats every 60 frames: 0.5 for frames 0 to 29, then -0.25 for frames 30
            // to 59.
            device.SetAxis("Primary X", frame % 60 < 30 ? 0.5f : -0.25f);
            world.RunFrame(1f / 60f);
        }
        // The R format round-trips a float exactly, so even the smallest drift changes the string.
        return string.Join(";", world.Objects.Select(o => $"{o.Name}@{o.Position.X:R},{o.Position.Z:R}"));
    }

    [Fact]
    public void TheSameSeedAndInputsGiveTheSameEndState()
    {
        Assert.Equal(RunOnce(7), RunOnce(7));
        Assert.NotEqual(RunOnce(7), RunOnce(8));
    }
}
