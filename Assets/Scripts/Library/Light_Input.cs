using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Math;
using Dogfight.Platform.Rendering;

namespace Dogfight;

/// <summary>
/// A spotlight worked by the quiz: it rests on its stage target, brightens through the call
/// and the answers and dims in the menu; the boards aim it (<see cref="currentOrientation"/>)
/// and dim it (<see cref="dim"/>), and it turns and fades towards both.
/// </summary>
public sealed class Light_Input : Component, IAtFirstFrame, IEveryFrame
{
    /// <summary>The point the light faces at rest.</summary>
    public SceneObject? StageTarget;

    /// <summary>The rotation the light turns to.</summary>
    public Quaternion currentOrientation = Quaternion.Identity;

    /// <summary>The intensity the light approaches.</summary>
    public float dim;

    private Light? thisLight;
    private Quaternion s = Quaternion.Identity;
    private float mySpeed;
    private States? _states;

    /// <inheritdoc />
    public void AtFirstFrame()
    {
        thisLight = QuizStage.Require<Light>(this, Object, "its own object");
        if (thisLight == null || !QuizStage.FindManager(this, out var states, out var constants)) return;
        _states = states;
        mySpeed = constants.Speed * 0.5f;
        s = StageTarget != null ? Look(Object.Position, StageTarget.Position, Object.Rotation) : Object.Rotation;
        Object.Rotation = s;
        currentOrientation = s;
        dim = thisLight.Intensity;
    }

    /// <inheritdoc />
    public void EveryFrame()
    {
        if (thisLight == null || _states == null) return;
        switch (_states.State)
        {
            case 0: currentOrientation = s; dim = 0.5f; break;
            case 1: currentOrientation = s; dim = 3f; break;
            case 2: dim = 5f; break;
            case 4: dim = 3f; break;
            case 5: dim = 0.5f; break;
        }
        float k = QuizStage.Fraction(mySpeed, Time.FrameTime);
        thisLight.Intensity += (dim - thisLight.Intensity) * k;
        Object.Rotation = Rotation.Slerp(Object.Rotation, currentOrientation, k);
    }

    /// <summary>The rotation whose forward axis looks from one point to another (the current one when they meet).</summary>
    public static Quaternion Look(Vector3 from, Vector3 to, Quaternion fallback)
    {
        Vector3 d = to - from;
        return d.LengthSquared() > 1e-10f ? Rotation.LookRotation(Vector3.Normalize(d), Vector3.UnitY) : fallback;
    }
}
