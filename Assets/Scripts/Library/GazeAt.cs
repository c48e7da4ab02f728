using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Physics;
using Dogfight.Platform.Rendering;

namespace Dogfight;

/// <summary>
/// The quiz's gaze pointer on the head camera: every physics step a ray along the view marks
/// the gaze board it rests on (<see cref="GazeInput.GazedAt"/>), puts the cursor where the ray
/// ends and turns the cursor yellow over a board. With nothing in the way the cursor goes back
/// to its resting place in front of the eye.
/// </summary>
public sealed class GazeAt : Component, IAtFirstFrame, IEveryPhysicsStep
{
    /// <summary>The cursor object (its child "Cursor_Geo" is what shows).</summary>
    public SceneObject? Cursor;

    /// <summary>Layers of the stage props that stop the ray.</summary>
    public int Default;

    /// <summary>Layers of the gaze boards.</summary>
    public int GetInput;

    private Vector3 origin;
    private RayHit Focus;
    private MeshRenderer? cursorRend;
    private int _boardLayer = QuizStage.GetInputLayer;

    /// <summary>The last ray hit (default until the ray first hits).</summary>
    public RayHit LastFocus => Focus;

    /// <inheritdoc />
    public void AtFirstFrame()
    {
        cursorRend = World.FindObject(QuizStage.CursorGeoName)?.Get<MeshRenderer>();
        if (cursorRend == null) Log.Error($"GazeAt on {Name}: there is no \"{QuizStage.CursorGeoName}\" with a renderer; the cursor keeps its colour.");
        if (Cursor != null) origin = Cursor.LocalPosition;
        int named = World.Content.Layers.NumberOf(QuizStage.GetInputLayerName);
        if (named >= 0) _boardLayer = named;
    }

    /// <inheritdoc />
    public void EveryPhysicsStep()
    {
        if (Cursor != null) Cursor.LocalPosition = origin;
        Tint(QuizStage.CursorIdle);
        if (!PhysicsWorld.Of(World).CastRay(Object.Position, Object.Forward, float.PositiveInfinity, Default | GetInput, out RayHit hit)) return;
        Focus = hit;
        if (Cursor != null) Cursor.Position = hit.Point;
        if (hit.Object.Layer != _boardLayer) return;
        if (hit.Object.Get<GazeInput>() is { } board) board.GazedAt = true;
        Tint(QuizStage.CursorOnBoard);
    }

    private void Tint(Color color)
    {
        var material = cursorRend?.Material;
        if (material != null && material.Color != color) material.Color = color;
    }
}
