using System.Numerics;
using Dogfight.Platform.Core;

namespace Dogfight;

/// <summary>
/// Keeps the quiz's gaze cursor the same size to the eye wherever the gaze ray ends, and lifts
/// it a little towards the eye so the board it rests on never covers it. It sits on the cursor
/// object, a child of the head camera, and works on the cursor's shape below it.
/// </summary>
public sealed class GazeCursorScale : Component, IAfterEveryFrame
{
    /// <summary>The shape that shows (its local scale and place are set).</summary>
    public SceneObject? Shape;

    /// <summary>Size across per metre of distance from the eye.</summary>
    public float SizePerMetre = 0.03f;

    /// <summary>Lift towards the eye per metre of distance.</summary>
    public float LiftPerMetre = 0.03f;

    /// <inheritdoc />
    public void AfterEveryFrame()
    {
        if (Shape == null || Object.Parent is not { } eye) return;
        float d = Vector3.Distance(eye.Position, Object.Position);
        Shape.LocalScale = new Vector3(SizePerMetre * d);
        Shape.LocalPosition = new Vector3(0f, 0f, -LiftPerMetre * d);
    }
}
