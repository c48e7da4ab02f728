using Dogfight.Platform.Core;
using Dogfight.Platform.Rendering;

namespace Dogfight;

/// <summary>
/// Fades its own material from its starting colour towards transparent white over each period
/// of the timer beside it; with <see cref="Pingpong"/> every other period runs back (a bulb
/// that glows and dims).
/// </summary>
public sealed class Loop_Transparency : Component, IAtFirstFrame, IEveryFrame
{
    /// <summary>Every other period runs backwards.</summary>
    public bool Pingpong;

    /// <summary>Phase offset, 0 to 1.</summary>
    public float Offset;

    /// <summary>The current phase.</summary>
    public float speed;

    /// <summary>The phase runs backwards.</summary>
    public bool back;

    private MeshRenderer? LoopMyColor;
    private Color MyColor;
    private Timer? _timer;

    private static readonly Color ClearWhite = new(1f, 1f, 1f, 0f);

    /// <inheritdoc />
    public void AtFirstFrame()
    {
        LoopMyColor = QuizStage.Require<MeshRenderer>(this, Object, "its own object");
        _timer = QuizStage.Require<Timer>(this, Object, "its own object");
        if (LoopMyColor?.Material is { } material) MyColor = material.Color;
    }

    /// <inheritdoc />
    public void EveryFrame()
    {
        var material = LoopMyColor?.Material;
        if (material == null || _timer == null) return;
        speed = _timer.Phase(Offset);
        if (Pingpong)
        {
            if (_timer.TimeIsUp)
            {
                if (back)
                {
                    back = false;
                    return;
                }
                back = true;
            }
            if (back) speed = 1f - speed;
        }
        float k = MathF.Min(1f, speed * speed);
        material.Color = new Color(
            MyColor.R + (ClearWhite.R - MyColor.R) * k, MyColor.G + (ClearWhite.G - MyColor.G) * k,
            MyColor.B + (ClearWhite.B - MyColor.B) * k, MyColor.A + (ClearWhite.A - MyColor.A) * k);
    }
}
