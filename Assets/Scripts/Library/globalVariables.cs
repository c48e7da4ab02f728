using Dogfight.Platform.Core;

namespace Dogfight;

/// <summary>The stage's constants on "Quiz_Manager", all authored.</summary>
public sealed class globalVariables : Component
{
    /// <summary>Base rate of every smoothing on the stage.</summary>
    public float Speed;

    /// <summary>How far a gaze board comes forward when looked at.</summary>
    public int In;

    /// <summary>How far a gaze board goes back when inactive.</summary>
    public int Out;

    /// <summary>The point a question faces while shown.</summary>
    public SceneObject? targetStage;

    /// <summary>The point a question faces while waiting for its round.</summary>
    public SceneObject? targetQIn;

    /// <summary>The point a question faces after its round.</summary>
    public SceneObject? targetQOut;
}
