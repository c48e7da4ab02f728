using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Interface;

namespace Dogfight;

/// <summary>
/// A panel that slides out sideways or up and down and back, on the real frame time. Once it is
/// (almost) as far out as <see cref="offPos"/> it switches its own object off; whoever shows it
/// again activates the object and calls <see cref="Return"/> or <see cref="Reset"/>.
/// </summary>
public sealed class UI_Mobility : Component, IAtCreation, IAtFirstFrame, IEveryFrame
{
    /// <summary>Rate of the slide, per second of real time.</summary>
    public const float Rate = 4f;

    /// <summary>How far the panel slides: X sideways, Y up and down.</summary>
    public Vector2 offPos = new(2000f, 1500f);

    /// <summary>The panel starts inactive.</summary>
    public bool startOff;

    private readonly Vector2 onPos = Vector2.Zero;
    private UiRect? rect;
    private Vector2 targetPos = Vector2.Zero;
    private Vector2 size;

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
        if (startOff) Object.SetActive(false);
    }

    /// <inheritdoc />
    public void EveryFrame()
    {
        if (rect == null) return;
        float k = System.Math.Clamp(Rate * Time.RealFrameTime, 0f, 1f);
        PanelMotion.Approach(rect, targetPos, size, k);
        float limit = 0.99f * offPos.Length();
        if (rect.UpperRightOffset.Length() >= limit || rect.LowerLeftOffset.Length() >= limit)
            Object.SetActive(false);
    }

    /// <summary>Slide back to the resting place.</summary>
    public void Return() => targetPos = onPos;

    /// <summary>Back at the resting place at once.</summary>
    public void Reset()
    {
        targetPos = onPos;
        if (rect == null) return;
        rect.LowerLeftOffset = onPos;
        rect.UpperRightOffset = onPos;
    }

    /// <summary>Slide out to the right.</summary>
    public void ShiftRight() => targetPos = new Vector2(offPos.X, 0f);

    /// <summary>Slide out to the left.</summary>
    public void ShiftLeft() => targetPos = new Vector2(-offPos.X, 0f);

    /// <summary>Slide out upward.</summary>
    public void ShiftUp() => targetPos = new Vector2(0f, offPos.Y);

    /// <summary>Slide out downward.</summary>
    public void ShiftDown() => targetPos = new Vector2(0f, -offPos.Y);
}

/// <summary>The corner-offset easing shared by the sliding panels.</summary>
internal static class PanelMotion
{
    /// <summary>Both corner offsets one step towards <paramref name="target"/>, then the size relative to the anchors put back.</summary>
    public static void Approach(UiRect rect, Vector2 target, Vector2 size, float k)
    {
        Vector2 min = rect.LowerLeftOffset, max = rect.UpperRightOffset;
        Vector2 newMin = min + (target - min) * k, newMax = max + (target - max) * k;
        if (newMin != min) rect.LowerLeftOffset = newMin;
        if (newMax != max) rect.UpperRightOffset = newMax;
        if (rect.SizeRelativeToAnchors != size) rect.SizeRelativeToAnchors = size;
    }
}
