using Dogfight.Platform.Input;

namespace Dogfight;

/// <summary>
/// The game's named gamepad inputs and the keys, sticks and buttons that feed them, registered
/// with the content at start-up (the README lists them).
/// </summary>
public static class GameControls
{
    /// <summary>The quiz show's headset trigger.</summary>
    public const string HeadsetTrigger = "Oculus_GearVR_LIndexTrigger";

    /// <summary>
    /// The standard table. Gamepad: Button 1 Start, 2 A, 3 B, 4 X, 5 LB, 6 RB, 7 LT, 8 RT, 9 Y;
    /// Primary = left stick, Secondary = right stick, Tertiary = d-pad, each with y positive
    /// towards the player (stick pulled back, d-pad down). Keyboard: see the README.
    /// </summary>
    public static GamepadConfiguration Create()
    {
        var c = new GamepadConfiguration();
        // Keyboard keys follow the default action bindings (yaw on Primary X, throttle on
        // Primary Y, roll on Secondary X, pitch on Secondary Y), so a desktop player flies with
        // Q/E yaw, R/F throttle (R opens it: negative), A/D or Left/Right roll and W/S or Up/Down
        // pitch (S and Down pull back: +1).
        c.Axis("Primary X").Keys("e", "q").Pad(PadAxis.LeftX);
        c.Axis("Primary Y").Keys("f", "r").Keys("page down", "page up").Pad(PadAxis.LeftY);
        c.Axis("Secondary X").Keys("right", "left").Keys("d", "a").Pad(PadAxis.RightX);
        c.Axis("Secondary Y").Keys("down", "up").Keys("s", "w").Pad(PadAxis.RightY);
        c.Axis("Tertiary X").Keys("keypad 6", "keypad 4").Pad(PadButton.DPadRight, PadButton.DPadLeft);
        c.Axis("Tertiary Y").Keys("keypad 2", "keypad 8").Pad(PadButton.DPadDown, PadButton.DPadUp);

        c.Button("Button 1").Keys("escape").AlsoKeys("p", "1").Pad(PadButton.Start);
        c.Button("Button 2").Keys("t").AlsoKeys("tab", "2").Pad(PadButton.A);
        c.Button("Button 3").Keys("i").AlsoKeys("3").Pad(PadButton.B);
        c.Button("Button 4").Keys("backspace").AlsoKeys("4").Pad(PadButton.X);
        c.Button("Button 5").Keys("z").AlsoKeys("5").Pad(PadButton.LeftShoulder);
        c.Button("Button 6").Keys("c").AlsoKeys("6").Pad(PadButton.RightShoulder);
        c.Button("Button 7").Keys("l").AlsoKeys("7").Pad(PadButton.LeftTrigger);
        c.Button("Button 8").Keys("space").AlsoKeys("8").Pad(PadButton.RightTrigger);
        c.Button("Button 9").Keys("y").AlsoKeys("9").Pad(PadButton.Y);

        // The stage scripts' inputs: y up is +1 here, as side-view movement expects; Space and
        // the A button push "Vertical" up too, so a platformer jumps on them.
        c.Axis("Horizontal").Keys("d", "a").Keys("right", "left").Pad(PadAxis.LeftX);
        c.Axis("Vertical").Keys("w", "s").Keys("up", "down").Keys("space").Pad(PadAxis.LeftY, inverted: true).Pad(PadButton.A);
        c.Button("Fire1").Keys("left ctrl").Mouse(MouseButton.Left).Pad(PadButton.A);
        c.Button(HeadsetTrigger).Keys("left shift").Pad(PadButton.LeftTrigger);
        return c;
    }
}
