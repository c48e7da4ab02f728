using Dogfight.Platform.Core;

namespace Dogfight.Bench;

/// <summary>
/// A scene of many plain components: each runs every-frame and physics-step hooks and every
/// tenth keeps a timed routine waiting. It measures what the frame loop itself costs and
/// allocates, with nothing else in the way.
/// </summary>
public static class HookLoadScene
{
    /// <summary>The scene's name.</summary>
    public const string Name = "Bench_Hooks";

    /// <summary>Registers the scene with the given number of objects.</summary>
    public static void Register(ContentLibrary content, int objects = 1000) =>
        content.AddScene(Name, world =>
        {
            for (int i = 0; i < objects; i++)
            {
                var obj = world.CreateObject("Busy " + i);
                obj.Add<BusyComponent>().RunsRoutine = true;
            }
        });

    /// <summary>A component that touches its placement every frame and every step.</summary>
    public sealed class BusyComponent : Component, IAtFirstFrame, IEveryFrame, IEveryPhysicsStep
    {
        /// <summary>Whether it keeps a routine running.</summary>
        public bool RunsRoutine { get; set; }

        /// <summary>Frames seen.</summary>
        public int Frames { get; private set; }

        /// <summary>Steps seen.</summary>
        public int Steps { get; private set; }

        /// <summary>Times the routine woke up.</summary>
        public int Wakes { get; private set; }

        /// <inheritdoc />
        public void AtFirstFrame()
        {
            if (RunsRoutine) Run(Tick());
        }

        /// <inheritdoc />
        public void EveryFrame()
        {
            Frames++;
            Object.LocalPosition += new System.Numerics.Vector3(0, 0, Time.FrameTime);
        }

        /// <inheritdoc />
        public void EveryPhysicsStep() => Steps++;

        private IEnumerator<Wait> Tick()
        {
            while (true)
            {
                yield return Wait.ForSeconds(0.25f);
                Wakes++;
                yield return Wait.NextFrame;
            }
        }
    }
}
