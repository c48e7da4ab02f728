using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Interface;

namespace Dogfight;

/// <summary>
/// A panel that leaves the screen while the match is paused, won or lost and comes back when
/// play resumes, unless it was switched off. It moves on the real frame time, so it slides
/// while the match is paused.
/// </summary>
public sealed class UI_Switch : Component, IAtCreation, IAtFirstFrame, IEveryFrame
{
    /// <summary>Rate of the slide, per second of real time.</summary>
    public const float Rate = 10f;

    /// <summary>Start in the off place.</summary>
    public bool StartOff;

    /// <summary>Stay off when the match resumes.</summary>
    public bool SwitchedOff;

    /// <summary>The off place.</summary>
    public Vector2 offPos = new(-2000f, 0f);

    private readonly Vector2 onPos = Vector2.Zero;
    private UiRect? rect;
    private Vector2 targetPos = Vector2.Zero;
    private Vector2 size;
    private bool pausestate;

    /// <summary>The place approached.</summary>
    public Vector2 TargetPos => targetPos;

    /// <inheritdoc />
    public void AtCreation()
    {
        rect = Object.Get<UiRect>();
        if (rect != null) size = rect.SizeRelativeToAnchors;
    }

    /// <inheritdoc />
    public void AtFirstFrame()
    {
        if (StartOff)
        {
            targetPos = offPos;
            if (rect != null)
            {
                rect.LowerLeftOffset = offPos;
                rect.UpperRightOffset = offPos;
            }
        }
        pausestate = GameManager.Paused;
    }

    /// <inheritdoc />
    public void EveryFrame()
    {
        if (GameManager.Paused != pausestate)
            targetPos = GameManager.Paused || SwitchedOff ? offPos : onPos;
        if (GameManager.Lose || GameManager.Win)
            targetPos = offPos;
        if (rect != null)
            PanelMotion.Approach(rect, targetPos, size, System.Math.Clamp(Rate * Time.RealFrameTime, 0f, 1f));
        pausestate = GameManager.Paused;
    }

    /// <summary>Off (slides to <see cref="offPos"/> and stays there on resume) or back on.</summary>
    public void SwitchOff(bool state)
    {
        SwitchedOff = state;
        targetPos = state ? offPos : onPos;
    }
}
