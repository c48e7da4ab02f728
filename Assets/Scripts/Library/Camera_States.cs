using System.Numerics;
using Dogfight.Platform.Core;

namespace Dogfight;

/// <summary>The camera rig moves to the quiz place while the quiz runs (states 1 to 4) and back to the menu place otherwise.</summary>
public sealed class Camera_States : Component, IAtFirstFrame, IEveryFrame
{
    /// <summary>The menu place.</summary>
    public SceneObject? Menue;

    /// <summary>The quiz place.</summary>
    public SceneObject? Quiz;

    private Vector3 O, I;
    private Vector3 currentPosition;
    private float mySpeed;
    private States? _states;

    /// <inheritdoc />
    public void AtFirstFrame()
    {
        if (Menue == null || Quiz == null)
        {
            Log.Error($"Camera_States on {Name}: the menu or the quiz place is not set; the camera stays where it is.");
            Enabled = false;
            return;
        }
        if (!QuizStage.FindManager(this, out var states, out var constants)) return;
        _states = states;
        O = Menue.Position;
        I = Quiz.Position;
        mySpeed = constants.Speed * 0.5f;
    }

    /// <inheritdoc />
    public void EveryFrame()
    {
        if (_states == null) return;
        currentPosition = Backdrop_States.InQuiz(_states.State) ? I : O;
        Vector3 p = Object.Position;
        Object.Position = p + (currentPosition - p) * QuizStage.Fraction(mySpeed, Time.FrameTime);
    }
}
