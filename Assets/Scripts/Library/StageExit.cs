using Dogfight.Platform.Core;

namespace Dogfight;

/// <summary>Leaves a stage for the main menu on the menu button ("Button 1": Escape, or Start on a gamepad).</summary>
public sealed class StageExit : Component, IEveryFrame
{
    /// <summary>The named button that leaves.</summary>
    public const string Button = "Button 1";

    /// <summary>Where it goes.</summary>
    public string Scene = MenuScene.Name;

    /// <inheritdoc />
    public void EveryFrame()
    {
        if (Input.Pressed(Button)) World.LoadScene(Scene);
    }
}
