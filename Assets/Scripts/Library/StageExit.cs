using Dogfight.Platform.Core;

namespace Dogfight;

/// <summary>Back to the main menu from a stage: Escape on a keyboard or Start on a gamepad ("Button 1"), or <see cref="Leave"/> from a button.</summary>
public sealed class StageExit : Component, IEveryFrame
{
    /// <summary>The named button that leaves.</summary>
    public const string ExitButton = "Button 1";

    /// <inheritdoc />
    public void EveryFrame()
    {
        if (Input.Pressed(ExitButton) || Input.KeyPressed("escape")) Leave();
    }

    /// <summary>Loads the main menu at the end of the frame.</summary>
    public void Leave() => World.LoadScene(MenuScene.Name);
}
