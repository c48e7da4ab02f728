using Dogfight.Platform.Core;
using Dogfight.Platform.Interface;

namespace Dogfight;

/// <summary>
/// One row of the remapping screen. The row's own scene object carries the label (the bound
/// input's name) and the toggle the player switches on to rebind. While open, the first input of
/// any kind binds the row's action through <see cref="InputRemap.Assign"/> and closes the row;
/// while closed, the row gives up its binding when another action of its kind holds the same input.
/// </summary>
public sealed class UI_AssignRemap : Component, IAtCreation, IAtFirstFrame, IEveryFrame
{
    /// <summary>Whether the row's action is a button or an axis.</summary>
    public InputType GamepadInput;
    /// <summary>The row's action.</summary>
    public ActionType Action;
    /// <summary>Index of the bound input in <see cref="InputRemap.ButtonNames"/> or <see cref="InputRemap.AxisNames"/>, as the label shows it.</summary>
    public int inputArrayPosition;
    /// <summary>The row is waiting for an input.</summary>
    public bool open4Assignment;

    /// <summary>Opens or closes the row; the row's toggle calls it with its new state.</summary>
    public void EnableAssignment(bool enable) => open4Assignment = enable;

    /// <inheritdoc />
    public void AtCreation() => inputArrayPosition = InputRemap.getInputArrayPosition(World, Action, GamepadInput);

    /// <inheritdoc />
    public void AtFirstFrame() => updateName();

    /// <inheritdoc />
    public void EveryFrame()
    {
        if (open4Assignment)
        {
            if (!InputRemap.AnyInput(World)) return;
            InputRemap.Assign(World, Action, GamepadInput);
            // 0 when the input was of the other kind (or a key): the label says so, the binding stays.
            inputArrayPosition = InputRemap.JustAssigned;
            updateName();
            open4Assignment = false;
            var toggle = Get<UiToggle>();
            if (toggle != null) toggle.IsOn = false;
            return;
        }
        if (InputRemap.InputMappedTwice(World, Action, GamepadInput))
        {
            InputRemap.UnassignInput(World, Action, GamepadInput);
            inputArrayPosition = 0;
            updateName();
        }
    }

    /// <summary>
    /// Shows on the row's label what the player presses for the bound input (its key and pad
    /// control, "Space · RT"), and logs the named input at debug level.
    /// </summary>
    public void updateName()
    {
        List<string> names = GamepadInput == InputType.Axis ? InputRemap.AxisNames : InputRemap.ButtonNames;
        string shown = inputArrayPosition >= 0 && inputArrayPosition < names.Count ? names[inputArrayPosition] : "Undefined";
        var label = Get<UiText>();
        if (label != null) label.Text = InputLabels.For(Input.Configuration, shown);
        if (Log.WantsDebug) Log.Debug("Renamed " + Action.ToString() + "Label to " + shown);
    }
}
