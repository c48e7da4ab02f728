using Dogfight.Platform.Core;
using Dogfight.Platform.Headset;

namespace Dogfight;

/// <summary>
/// How a stage is seen: through the headset runtime, so the head (or, on a desktop, the
/// captured mouse) turns the camera. With the viewer chosen in the menu ("VR" in the settings
/// store) the picture is side by side for the two eyes; otherwise one view, and the desktop
/// hint shows. Leaving the stage stops the runtime again, so the menu gets its mouse back.
/// </summary>
public sealed class StageHeadLook : Component, IAtCreation, IWhenDisabled
{
    /// <summary>The settings key of the menu's headset choice.</summary>
    public const string ViewerKey = "VR";

    /// <summary>Shown on a flat screen only (how to look, choose and leave).</summary>
    public SceneObject? DesktopHint;

    /// <summary>Whether the stage is drawn for the viewer's two eyes.</summary>
    public bool Stereo { get; private set; }

    /// <inheritdoc />
    public void AtCreation()
    {
        Stereo = World.Store.GetInt(ViewerKey, 0) == 1;
        DesktopHint?.SetActive(!Stereo);
        Run(Start());
    }

    private IEnumerator<Wait> Start()
    {
        var runtime = World.GetSystem<HeadsetRuntime>();
        if (runtime == null)
        {
            Log.Info($"{World.ActiveSceneName}: no headset runtime; the view looks straight ahead.");
            yield break;
        }
        runtime.MonoView = !Stereo;
        if (runtime.IsRunning) yield break;
        yield return Wait.For(Run(runtime.InitializeLoaderAsync()));
        if (runtime.ActiveLoader == null)
        {
            Log.Error($"{World.ActiveSceneName}: the headset runtime did not start; the view looks straight ahead.");
            yield break;
        }
        runtime.StartSubsystems();
        Log.Info(Stereo ? $"{World.ActiveSceneName}: side-by-side view for the headset." : $"{World.ActiveSceneName}: mouse look (the cursor is captured).");
    }

    /// <inheritdoc />
    public void WhenDisabled()
    {
        var runtime = World.GetSystem<HeadsetRuntime>();
        if (runtime == null) return;
        runtime.StopSubsystems();
        runtime.MonoView = false;
    }
}
