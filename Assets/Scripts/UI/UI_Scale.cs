using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Interface;

namespace Dogfight;

/// <summary>
/// Grows an interface element to full size or shrinks it away. It eases on the real frame time,
/// so menus still open and close while the match is paused. A shrunk element (scale 0) is flat:
/// it is not drawn and catches no pointer.
/// </summary>
public sealed class UI_Scale : Component, IAtCreation, IAtFirstFrame, IEveryFrame
{
    /// <summary>Rate of the easing towards the target scale, per second of real time.</summary>
    public const float Rate = 10f;

    /// <summary>Start hidden (flat) until <see cref="ScaleUp"/>.</summary>
    public bool startOff;

    private UiRect? rectIcon;
    private Vector3 targetScale = Vector3.One;

    /// <summary>The scale approached every frame.</summary>
    public Vector3 TargetScale => targetScale;

    /// <inheritdoc />
    public void AtCreation() => rectIcon = Object.Get<UiRect>();

    /// <inheritdoc />
    public void AtFirstFrame()
    {
        if (!startOff) return;
        ScaleDown();
        SetScale(new Vector3(0f, 0f, 1f));
    }

    /// <inheritdoc />
    public void EveryFrame()
    {
        float k = System.Math.Clamp(Rate * Time.RealFrameTime, 0f, 1f);
        Vector3 s = CurrentScale;
        SetScale(s + (targetScale - s) * k);
    }

    /// <summary>Grow to full size.</summary>
    public void ScaleUp() => targetScale = Vector3.One;

    /// <summary>Shrink away.</summary>
    public void ScaleDown() => targetScale = Vector3.Zero;

    /// <summary>Full size at once.</summary>
    public void Reset()
    {
        ScaleUp();
        SetScale(Vector3.One);
    }

    private Vector3 CurrentScale => rectIcon != null ? rectIcon.Object.LocalScale : Object.LocalScale;

    private void SetScale(Vector3 s)
    {
        SceneObject o = rectIcon != null ? rectIcon.Object : Object;
        // Unchanged scales are not written: every write re-places the whole subtree.
        if (o.LocalScale != s) o.LocalScale = s;
    }
}
