namespace Dogfight.Platform.Rendering;

/// <summary>
/// Dynamic resolution: the share of the window's width and height the 3D scene is drawn at,
/// lowered while frames take longer than the budget and raised again when they leave room, within
/// a quality profile's bounds. It looks at the median of the last <see cref="Window"/> frames, so
/// one slow frame (a collection, a loaded texture) does not move it, and changes at most once a
/// window, in steps of <see cref="Step"/>, so it does not hunt. No allocation per frame.
/// </summary>
public sealed class ResolutionScaler
{
    /// <summary>Frames looked at before each decision.</summary>
    public const int Window = 30;

    /// <summary>Smallest change of the scale.</summary>
    public const float Step = 0.05f;

    /// <summary>Frames slower than this share of the budget lower the scale.</summary>
    public const float SlowShare = 1.1f;

    /// <summary>Frames faster than this share of the budget raise it.</summary>
    public const float FastShare = 0.7f;

    private readonly float[] _frames = new float[Window];
    private readonly float[] _sorted = new float[Window];
    private int _count;

    /// <summary>Frame time (ms) the scale tries to hold; 1000/60 by default.</summary>
    public float BudgetMs { get; set; } = 1000f / 60f;

    /// <summary>The scale now.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>Its bounds.</summary>
    public float MinScale { get; private set; } = 1f;

    /// <inheritdoc cref="MinScale"/>
    public float MaxScale { get; private set; } = 1f;

    /// <summary>Starts over at the top of a profile's range (a new quality, a new window).</summary>
    public void Reset(float minScale, float maxScale)
    {
        MaxScale = System.Math.Clamp(maxScale, 0.1f, 1f);
        MinScale = System.Math.Clamp(minScale, 0.1f, MaxScale);
        Scale = MaxScale;
        _count = 0;
    }

    /// <summary>Records one whole frame's time (ms) and returns the scale for the next frame.</summary>
    public float Record(float frameMs)
    {
        if (!float.IsFinite(frameMs) || frameMs < 0f) return Scale;
        _frames[_count++] = frameMs;
        if (_count < Window) return Scale;
        _count = 0;
        Array.Copy(_frames, _sorted, Window);
        Array.Sort(_sorted);
        float median = _sorted[Window / 2];
        if (median > BudgetMs * SlowShare && Scale > MinScale)
        {
            // Shaded pixels go with the square of the scale: aim straight at the budget, at least one step.
            float wanted = Scale * MathF.Sqrt(BudgetMs / median);
            Scale = System.Math.Max(MinScale, System.Math.Min(Scale - Step, Snap(wanted)));
        }
        else if (median < BudgetMs * FastShare && Scale < MaxScale)
        {
            Scale = System.Math.Min(MaxScale, Scale + Step);
        }
        return Scale;
    }

    private static float Snap(float scale) => MathF.Floor(scale / Step) * Step;
}
