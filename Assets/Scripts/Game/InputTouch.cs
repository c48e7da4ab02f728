using Dogfight.Platform.Core;

namespace Dogfight;

/// <summary>
/// One-frame flags of a touch that begins and one that ends, for the phone-in-viewer mode where
/// the whole screen is the viewer's button. Outside <see cref="GameMode.Cardbord"/> the
/// component removes itself and both flags stay false.
/// </summary>
public sealed class InputTouch : Component, IAtFirstFrame, IEveryFrame
{
    /// <summary>The last finger lifted this frame.</summary>
    public static bool Up;
    /// <summary>The first finger touched this frame.</summary>
    public static bool Down;

    /// <summary>1 while a touch was down in the previous frame, else 0.</summary>
    public int lastTouch;

    // Removal takes effect at the end of the frame; the flags must not be raised before it.
    private bool _leaving;

    /// <inheritdoc />
    public void AtFirstFrame()
    {
        if (Settings.Mode == GameMode.Cardbord)
        {
            // A finger already down when the match began (the tap on RESTART that reloaded it)
            // was down in the previous frame: it is no new touch, and must not start the match.
            lastTouch = HeldOver() ? 1 : 0;
            return;
        }
        // A tap that ended a viewer match must not stay raised into a match of another mode.
        Up = false;
        Down = false;
        _leaving = true;
        Remove();
    }

    /// <inheritdoc />
    public void EveryFrame()
    {
        if (_leaving) return;
        int t = Input.TouchCount > 0 ? 1 : 0;
        Down = t == 1 && lastTouch != t;
        Up = t == 0 && lastTouch != t;
        lastTouch = t;
    }

    private bool HeldOver()
    {
        var input = Input;
        for (int i = 0; i < input.TouchCount; i++)
            if (input.TouchAt(i).Phase != Dogfight.Platform.Input.TouchPhase.Began) return true;
        return false;
    }

    /// <summary>Puts the class-wide flags back to their values at process start.</summary>
    internal static void ResetForTests()
    {
        Up = false;
        Down = false;
    }
}
