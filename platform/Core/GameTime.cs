namespace Dogfight.Platform.Core;

/// <summary>
/// The world's clock. Frame time is scaled by <see cref="Scale"/>; real time is not. At scale 0
/// physics steps and game-time waits stop while frame hooks keep running (that is how a paused
/// match keeps its menus live).
/// </summary>
public sealed class GameTime
{
    private float _scale = 1f;
    private float _stepLength = 0.02f;
    private double _sinceStart;
    private double _realSinceStart;

    /// <summary>Longest real frame time the loop accepts; a longer stall is cut to this.</summary>
    public float MaxFrameTime { get; set; } = 0.1f;

    /// <summary>Scaled time of the current frame in seconds.</summary>
    public float FrameTime { get; private set; }

    /// <summary>Real (unscaled) time of the current frame in seconds.</summary>
    public float RealFrameTime { get; private set; }

    /// <summary>Length of one fixed physics step in seconds (also while paused).</summary>
    public float StepLength
    {
        get => _stepLength;
        set => _stepLength = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), "the physics step must be positive");
    }

    /// <summary>Game (scaled) time since the world started.</summary>
    public float SinceStart => (float)_sinceStart;

    /// <summary>Game time since start in double precision (for waits).</summary>
    public double SinceStartPrecise => _sinceStart;

    /// <summary>Real time since the world started.</summary>
    public float RealSinceStart => (float)_realSinceStart;

    /// <summary>Time scale: 1 normal, 0 stopped. Negative values are treated as 0.</summary>
    public float Scale
    {
        get => _scale;
        set => _scale = value > 0f ? value : 0f;
    }

    /// <summary>Frames run so far.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Physics steps run so far.</summary>
    public long PhysicsStepCount { get; internal set; }

    internal void BeginFrame(float realFrameTime)
    {
        if (!(realFrameTime >= 0f)) realFrameTime = 0f;
        if (realFrameTime > MaxFrameTime) realFrameTime = MaxFrameTime;
        RealFrameTime = realFrameTime;
        FrameTime = realFrameTime * _scale;
        _sinceStart += FrameTime;
        _realSinceStart += realFrameTime;
        FrameCount++;
    }
}
