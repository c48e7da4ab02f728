using Dogfight.Platform.Core;
using Dogfight.Platform.Input;

namespace Dogfight;

/// <summary>
/// What the quiz stage's components agree on: the names of the objects they look up, the tag
/// and layer of the gaze boards, the trigger buttons, the stage colours, and one lookup of the
/// shared quiz state that says once, in the log, who could not find it.
/// </summary>
public static class QuizStage
{
    /// <summary>The object carrying <see cref="States"/> and <see cref="globalVariables"/>.</summary>
    public const string ManagerName = "Quiz_Manager";

    /// <summary>The telephone, carrying <see cref="Phone"/>.</summary>
    public const string PhoneName = "Phone";

    /// <summary>The board that starts the show again.</summary>
    public const string RestartName = "Restart";

    /// <summary>The renderer of the gaze cursor.</summary>
    public const string CursorGeoName = "Cursor_Geo";

    /// <summary>The correct board of the last round, whose timer runs the finale.</summary>
    public const string CongratsPath = "Finale/Congrats";

    /// <summary>The object carrying <see cref="LightManagement"/>.</summary>
    public const string LightManagerName = "LightManager";

    /// <summary>Tag of the boards a correct answer withdraws.</summary>
    public const string WrongTag = "Wrong";

    /// <summary>Name of the gaze boards' layer.</summary>
    public const string GetInputLayerName = "GetInput";

    /// <summary>The layer every gaze board puts itself on.</summary>
    public const int GetInputLayer = 8;

    /// <summary>The desktop trigger: left mouse button or left Ctrl (gamepad A).</summary>
    public const string FireButton = "Fire1";

    /// <summary>The headset's trigger button.</summary>
    public const string HeadsetTrigger = GameControls.HeadsetTrigger;

    /// <summary>A board shown.</summary>
    public static readonly Color Shown = new(1f, 1f, 1f, 1f);

    /// <summary>A board dimmed.</summary>
    public static readonly Color Dimmed = new(1f, 1f, 1f, 0.5f);

    /// <summary>A board hidden.</summary>
    public static readonly Color Hidden = new(1f, 1f, 1f, 0f);

    /// <summary>The cursor resting.</summary>
    public static readonly Color CursorIdle = new(1f, 1f, 1f, 1f);

    /// <summary>The cursor on a board.</summary>
    public static readonly Color CursorOnBoard = new(1f, 0.92156863f, 0.015686275f, 1f);

    /// <summary>Every light and the ambient after a wrong answer.</summary>
    public static readonly Color WrongRed = new(1f, 0f, 0f, 1f);

    /// <summary>Whether either trigger button is held.</summary>
    public static bool TriggerHeld(IInputSource input) => input.Held(HeadsetTrigger) || input.Held(FireButton);

    /// <summary>The smoothing fraction of a rate over a time step, kept to 0..1.</summary>
    public static float Fraction(float rate, float dt)
    {
        float k = rate * dt;
        return k < 0f ? 0f : k > 1f ? 1f : k;
    }

    /// <summary>
    /// The shared quiz state and stage constants on "Quiz_Manager". Without them the caller
    /// cannot work: one error line names it and it is switched off, so the show goes on without it.
    /// </summary>
    public static bool FindManager(Component who, out States states, out globalVariables constants)
    {
        var manager = who.World.FindObject(ManagerName);
        var s = manager?.Get<States>();
        var g = manager?.Get<globalVariables>();
        if (s != null && g != null)
        {
            states = s;
            constants = g;
            return true;
        }
        who.Log.Error($"{who.GetType().Name} on {who.Name}: there is no \"{ManagerName}\" with States and globalVariables; it is switched off.");
        who.Enabled = false;
        states = null!;
        constants = null!;
        return false;
    }

    /// <summary>A component another object must carry; without it one error line names both and the caller is switched off.</summary>
    public static T? Require<T>(Component who, SceneObject? on, string role) where T : class
    {
        T? found = on?.Get<T>();
        if (found != null) return found;
        string where = on == null ? $"no {role} is set" : $"{role} \"{on.Name}\" carries no {typeof(T).Name}";
        who.Log.Error($"{who.GetType().Name} on {who.Name}: {where}; it is switched off.");
        who.Enabled = false;
        return null;
    }
}
