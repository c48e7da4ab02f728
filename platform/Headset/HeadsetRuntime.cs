using Dogfight.Platform.Configuration;
using Dogfight.Platform.Input;
using Dogfight.Platform.Core;
using Dogfight.Platform.Rendering;

namespace Dogfight.Platform.Headset;

/// <summary>Command-line options of the headset runtime.</summary>
public sealed class HeadsetOptions
{
    /// <summary>Declares the headset options on a command line.</summary>
    public static CommandLine Declare(CommandLine cl) => cl
        .Flag("headset-fail", "make the headset loader fail to initialise (to try the failure path)")
        .Flag("mono-headset", "while the headset runs, draw one view instead of two side by side");

    /// <summary>Reads the headset options from a parsed command line.</summary>
    public static HeadsetOptions From(CommandLine cl) => new()
    {
        FailInitialization = cl.Has("headset-fail"),
        Mono = cl.Has("mono-headset"),
    };

    /// <summary>Initialisation fails (no loader becomes active).</summary>
    public bool FailInitialization { get; init; }

    /// <summary>Draw one view while running.</summary>
    public bool Mono { get; init; }

    /// <summary>Frames the loader takes to initialise (it is asynchronous in the real world too).</summary>
    public int InitializationFrames { get; init; } = 3;
}

/// <summary>Where the headset loader is in its life.</summary>
public enum HeadsetState : byte
{
    /// <summary>Nothing loaded.</summary>
    Uninitialized,
    /// <summary>Initialisation is under way.</summary>
    Initializing,
    /// <summary>A loader is active; subsystems are stopped.</summary>
    Initialized,
    /// <summary>Subsystems run: the head pose turns the main camera and the view is stereo.</summary>
    Running,
}

/// <summary>
/// The phone-in-a-viewer runtime: a loader manager that initialises its loader over a few
/// frames (a timed routine waits for <see cref="InitializeLoaderAsync"/>), reports the active
/// loader, starts and stops its subsystems and deinitialises. While running, the main camera's
/// local rotation is the head pose every frame and the renderer draws two eye views side by
/// side, <see cref="EyeSeparation"/> apart (one view with the mono option). Stopping gives the
/// camera back the screen's aspect.
/// </summary>
public sealed class HeadsetRuntime : WorldSystem, IStereoView
{
    /// <summary>Name of the loader this runtime provides.</summary>
    public const string LoaderName = "Viewer Stereo Loader";

    private readonly HeadsetOptions _options;
    private int _framesLeft;
    private bool _initDone;

    /// <summary>Creates the runtime.</summary>
    public HeadsetRuntime(HeadsetOptions? options = null)
    {
        _options = options ?? new HeadsetOptions();
        _isDone = () => _initDone;
    }

    private readonly Func<bool> _isDone;

    /// <summary>Runs early so the pose is set before any hook reads the camera.</summary>
    public override int Order => -100;

    /// <summary>Distance between the eyes in metres.</summary>
    public float EyeSeparation { get; set; } = 0.064f;

    /// <summary>The head pose while running (a fixed, straight-ahead pose unless replaced).</summary>
    public IHeadPoseSource PoseSource { get; set; } = new FixedHeadPose();

    /// <summary>Where the loader is.</summary>
    public HeadsetState State { get; private set; }

    /// <summary>The active loader's name, or null when none is active.</summary>
    public string? ActiveLoader => State is HeadsetState.Initialized or HeadsetState.Running ? LoaderName : null;

    /// <summary>Whether a loader is active.</summary>
    public bool IsInitialized => ActiveLoader != null;

    /// <summary>Whether the last initialisation has finished (successfully or not).</summary>
    public bool IsInitializationComplete => _initDone;

    /// <summary>Whether the subsystems run.</summary>
    public bool IsRunning => State == HeadsetState.Running;

    /// <summary>Whether the renderer should draw two eye views now.</summary>
    public bool StereoActive => State == HeadsetState.Running && !_options.Mono && !_monoView;

    /// <summary>
    /// Draw one view while running, whatever the options say: the head pose still turns the main
    /// camera and the host still captures the mouse for it, so a desktop player looks around a
    /// scene made for the viewer without wearing one. Switching it on while running gives the
    /// camera the screen's aspect back.
    /// </summary>
    public bool MonoView
    {
        get => _monoView;
        set
        {
            if (_monoView == value) return;
            _monoView = value;
            if (State == HeadsetState.Running)
            {
                if (value) ResetCameraAspect();
                else ApplyPose();
            }
        }
    }

    private bool _monoView;

    /// <summary>
    /// Starts initialising the loader; the returned routine ends when initialisation has
    /// finished. Wait for it from a timed routine with <c>yield return Wait.For(Run(runtime.InitializeLoaderAsync()))</c>;
    /// afterwards <see cref="ActiveLoader"/> tells whether it worked.
    /// </summary>
    public IEnumerator<Wait> InitializeLoaderAsync()
    {
        if (State != HeadsetState.Uninitialized)
        {
            _initDone = true;
            yield break;
        }
        State = HeadsetState.Initializing;
        _initDone = false;
        _framesLeft = System.Math.Max(1, _options.InitializationFrames);
        yield return Wait.Until(_isDone);
    }

    /// <summary>Starts the subsystems (nothing happens without an active loader).</summary>
    public void StartSubsystems()
    {
        if (State != HeadsetState.Initialized) return;
        State = HeadsetState.Running;
        ApplyPose();
        RunningChanged?.Invoke(true);
    }

    /// <summary>Raised when the subsystems start (true) or stop (false); the host uses it to capture the mouse for head turning.</summary>
    public event Action<bool>? RunningChanged;

    /// <summary>Stops the subsystems and gives the main camera the screen's aspect again.</summary>
    public void StopSubsystems()
    {
        if (State != HeadsetState.Running) return;
        State = HeadsetState.Initialized;
        ResetCameraAspect();
        RunningChanged?.Invoke(false);
    }

    /// <summary>Unloads the loader (stopping the subsystems first).</summary>
    public void DeinitializeLoader()
    {
        StopSubsystems();
        State = HeadsetState.Uninitialized;
        _initDone = false;
    }

    /// <summary>Gives the main camera the screen's aspect.</summary>
    public void ResetCameraAspect() => Camera.MainOf(World)?.ResetAspect();

    /// <inheritdoc />
    protected internal override void FrameStarted()
    {
        if (State == HeadsetState.Initializing && --_framesLeft <= 0)
        {
            State = _options.FailInitialization ? HeadsetState.Uninitialized : HeadsetState.Initialized;
            _initDone = true;
        }
        if (State != HeadsetState.Running) return;
        PoseSource.Advance(World.Time.RealFrameTime);
        ApplyPose();
    }

    /// <inheritdoc />
    protected internal override void FrameHooksDone()
    {
        // Game code may have turned the camera during the frame; the head wins for drawing.
        if (State == HeadsetState.Running) ApplyPose();
    }

    private void ApplyPose()
    {
        var cam = Camera.MainOf(World);
        if (cam == null) return;
        cam.Object.LocalRotation = PoseSource.HeadRotation;
        if (StereoActive)
        {
            var s = World.Screen;
            cam.Aspect = s.Height > 0 ? s.Width * 0.5f / s.Height : 8f / 9f;
        }
    }
}
