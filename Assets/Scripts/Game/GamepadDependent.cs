using Dogfight.Platform.Core;

namespace Dogfight;

/// <summary>Shows its object only with a gamepad (<see cref="ActiveOnGamepad"/>) or only without one; decided once, at its first frame.</summary>
public sealed class GamepadDependent : Component, IAtFirstFrame
{
    /// <summary>True: shown only when a gamepad is connected; false: only when none is.</summary>
    public bool ActiveOnGamepad;

    /// <inheritdoc />
    public void AtFirstFrame() => Object.SetActive(ActiveOnGamepad == Settings.GamePad);
}
