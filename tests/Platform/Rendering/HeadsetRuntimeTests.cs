/*
 * Drives the headset runtime through its life: loader initialisation over several frames, start,
 * stop and release. A helper component launches that sequence as a coroutine when it is created,
 * and the tests step the world's frames and look at the runtime, the camera and the helper's
 * journal. Initialisation has to succeed before the subsystems can start. While running, the head
 * pose turns the camera within its parent, and stereo additionally overrides the camera's aspect.
 */
using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Headset;
using Dogfight.Platform.Rendering;

namespace Dogfight.Tests.Platform.Rendering;

public class HeadsetRuntimeTests
{
    /// <summary>Starts the runtime as the match set-up does, writing what happened.</summary>
    private sealed class Starter : Component, IAtCreation
    {
        /// <summary>
        /// Records the steps in order, so a test can tell a failed loader from one that was
        /// started.
        /// </summary>
        public readonly List<string> Journal = new();
        public bool Finished;

        public void AtCreation() => Run(Start());

        private IEnumerator<Wait> Start()
        {
            var runtime = World.GetSystem<HeadsetRuntime>()!;
            // Waits on the nested coroutine, so nothing below runs until initialisation has ended,
            // whether it succeeded or failed.
            yield return Wait.For(Run(runtime.InitializeLoaderAsync()));
            Journal.Add(runtime.IsInitialized ? $"loader {runtime.ActiveLoader}" : "no loader");
            if (runtime.IsInitialized)
            {
                runtime.StartSubsystems();
                Journal.Add("started");
            }
            // Set on both paths, so a test can tell a failure from a sequence still waiting.
            Finished = true;
        }
    }

    private static (World World, HeadsetRuntime Runtime, Camera Camera, Starter Starter) Setup(HeadsetOptions options)
    {
        var world = TestWorlds.Make();
        // Fixes the picture at 1280×720; the aspect values expected by the tests follow from it.
        world.Screen.Resize(1280, 720);
        // The runtime has to be in the world before the starter is added, because the starter
        // looks it up as soon as it is created.
        var runtime = world.AddSystem(new HeadsetRuntime(options));
        var cockpit = world.CreateObject("Cockpit");
        // A turned parent makes the camera's local and world rotation differ, so a head pose
        // written to the wrong one would be noticed.
        cockpit.Rotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0, 0);
        var camObj = world.CreateObject("Main Camera", cockpit);
        camObj.Tag = Camera.MainCameraTag;
        var cam = camObj.Add<Camera>();
        var starter = world.CreateObject("Setup").Add<Starter>();
        return (world, runtime, cam, starter);
    }

    [Fact]
    public void InitialisationTakesFramesThenStartsStereoWithTheHeadPoseAndStopRestoresTheAspect()
    {
        var (world, runtime, cam, starter) = Setup(new HeadsetOptions { InitializationFrames = 3 });
        var pose = new FixedHeadPose { HeadRotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.1f, 0f) };
        runtime.PoseSource = pose;

        // No frame has run yet: adding the starter alone carried its coroutine as far as the first
        // wait.
        Assert.Equal(HeadsetState.Initializing, runtime.State);
        Assert.Null(runtime.ActiveLoader);
        world.RunFrame(1 / 60f);
        Assert.False(starter.Finished);
        // One frame is too few for three initialisation frames; with these three more the sequence
        // has finished.
        world.RunFrames(3, 1 / 60f);
        Assert.True(starter.Finished);
        Assert.Equal(new[] { $"loader {HeadsetRuntime.LoaderName}", "started" }, starter.Journal);
        Assert.True(runtime.IsRunning);
        Assert.True(runtime.StereoActive);
        Assert.Equal(0.064f, runtime.EyeSeparation);

        world.RunFrame(1 / 60f);
        // The head pose is the camera's rotation within its parent.
        Assert.Equal(pose.HeadRotation, cam.Object.LocalRotation);
        // Each eye gets half the width, 1280 / 2 = 640, so the aspect is 640 / 720, about 0.889.
        Assert.Equal(640f / 720f, cam.Aspect, 4);

        // Stopping drops the aspect override, and the camera returns to 1280 / 720, but the loader
        // stays initialised until it is released separately.
        runtime.StopSubsystems();
        Assert.False(runtime.IsRunning);
        Assert.True(runtime.IsInitialized);
        Assert.False(cam.HasAspectOverride);
        Assert.Equal(1280f / 720f, cam.Aspect, 4);

        runtime.DeinitializeLoader();
        Assert.Equal(HeadsetState.Uninitialized, runtime.State);
        Assert.Null(runtime.ActiveLoader);
    }

    [Fact]
    public void AFailedInitialisationLeavesNoLoaderAndNothingStarts()
    {
        var (world, runtime, cam, starter) = Setup(new HeadsetOptions { FailInitialization = true, InitializationFrames = 2 });
        var before = cam.Object.LocalRotation;
        world.RunFrames(5, 1 / 60f);
        Assert.True(starter.Finished);
        Assert.Equal(new[] { "no loader" }, starter.Journal);
        // Complete only means that the attempt has ended; IsInitialized tells whether it
        // succeeded.
        Assert.True(runtime.IsInitializationComplete);
        Assert.False(runtime.IsInitialized);
        // Called directly, since the starter skips it after a failure: without a loader it must
        // have no effect.
        runtime.StartSubsystems();
        Assert.False(runtime.IsRunning);
        Assert.False(runtime.StereoActive);
        Assert.Equal(before, cam.Object.LocalRotation);
    }

    [Fact]
    public void TheMonoOptionRunsWithoutStereo()
    {
        // Mono still reaches the running state; it only leaves out stereo and, with it, the aspect
        // override.
        var (world, runtime, cam, _) = Setup(new HeadsetOptions { Mono = true, InitializationFrames = 1 });
        world.RunFrames(3, 1 / 60f);
        Assert.True(runtime.IsRunning);
        Assert.False(runtime.StereoActive);
        Assert.False(cam.HasAspectOverride);
    }

    [Fact]
    public void TheMonoViewSwitchesStereoOffAndOnWhileRunningAndTheHeadStillTurnsTheCamera()
    {
        var (world, runtime, cam, _) = Setup(new HeadsetOptions { InitializationFrames = 1 });
        var pose = new FixedHeadPose { HeadRotation = Quaternion.CreateFromYawPitchRoll(-0.4f, 0.2f, 0f) };
        runtime.PoseSource = pose;
        world.RunFrames(3, 1 / 60f);
        Assert.True(runtime.StereoActive);
        Assert.True(cam.HasAspectOverride);

        // The switch acts at once, before a frame runs. The frame that follows checks that the
        // per-frame update does not put the override back, while the head pose still reaches the
        // camera.
        runtime.MonoView = true;
        Assert.False(runtime.StereoActive);
        Assert.False(cam.HasAspectOverride);
        world.RunFrame(1 / 60f);
        Assert.False(cam.HasAspectOverride);
        Assert.Equal(pose.HeadRotation, cam.Object.LocalRotation);

        // Stereo and its half-width aspect return without a restart or another frame.
        runtime.MonoView = false;
        Assert.True(runtime.StereoActive);
        Assert.Equal(640f / 720f, cam.Aspect, 4);
    }

    [Fact]
    public void TheScriptedPoseLooksAroundOverTime()
    {
        var pose = new ScriptedHeadPose();
        // Quaternion is a value type, so this copy keeps the initial rotation while the pose
        // advances.
        var start = pose.HeadRotation;
        pose.Advance(2f);
        Assert.NotEqual(start, pose.HeadRotation);
    }
}
