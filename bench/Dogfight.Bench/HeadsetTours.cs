using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Interface;

namespace Dogfight.Bench;

/// <summary>
/// Scripts for <see cref="HeadsetDriver"/>: a headset match played through the devices only,
/// checking what a player would see happen. Each yields the frames to wait before its next step.
/// </summary>
public static class HeadsetTours
{
    /// <summary>Frames a look is held before it is judged: the cockpit controls ease in over about half a second.</summary>
    public const int Settle = 30;

    /// <summary>
    /// The phone-in-viewer mode: the ready panel waits for the first tap; holding the finger on
    /// the throttle's "−" and "+" closes and opens the throttle without steering; a tap on the
    /// target lever moves the target on; a tap on the engine switch stops and starts the engine;
    /// head turned with the finger down steers; the cockpit's pause button pauses, and a tap on
    /// the pause menu's RESTART restarts the match behind a fresh ready panel.
    /// </summary>
    public static IEnumerator<int> Cardboard(HeadsetDriver d)
    {
        while (!GameManager.HasPlayer) yield return 1;
        yield return 20;
        SceneObject plane = GameManager.Player1!;
        var sim = plane.Get<PlaneSimulation>()!;
        var pilot = plane.Get<PlaneController>()!;
        d.Shot("ready");
        d.Check("the match waits behind the ready panel", GameManager.Paused);
        d.Finger(true);
        yield return 3;
        d.Finger(false);
        yield return 3;
        d.Check("the first tap starts it", !GameManager.Paused);

        // The throttle: "−" held closes it, "+" held opens it, and the lowered head does not steer.
        SceneObject? open = plane.FindDescendant("ThrottlePos"), shut = plane.FindDescendant("ThrottleNeg");
        if (!d.Check("the cockpit has the throttle's + and −", open != null && shut != null)) yield break;
        d.LookAt(shut!.Position);
        yield return Settle;
        d.Check("looking at − marks it", Gazed(shut));
        float before = sim.Throttle;
        d.Finger(true);
        yield return 12;
        d.Check("holding the finger on − closes the throttle", sim.Throttle < before - 0.1f, $"{before:0.00} -> {sim.Throttle:0.00}");
        d.Check("and does not steer while the head looks down at it", pilot.OutputAxis == Vector3.Zero && pilot.CamOutput == Quaternion.Identity,
            $"output {pilot.OutputAxis}");
        d.Finger(false);
        yield return 3;
        d.LookAt(open!.Position);
        yield return Settle;
        d.Shot("throttle");
        before = sim.Throttle;
        d.Finger(true);
        yield return 12;
        d.Check("holding the finger on + opens it", sim.Throttle > before + 0.1f, $"{before:0.00} -> {sim.Throttle:0.00}");
        d.Finger(false);
        yield return 3;

        // The target lever: one tap, one step on.
        var marker = pilot.Marker?.Get<TargetEnemy>();
        SceneObject? zap = plane.FindDescendant(CockpitGazeControls.ZapLeverName);
        if (!d.Check("the cockpit has the target lever", zap != null && marker != null)) yield break;
        d.LookAt(zap!.Position);
        yield return Settle;
        d.Shot("target-lever");
        SceneObject? first = marker!.Target;
        int index = marker.targetIndex, enemies = d.World.FindAllWithTag(GameManager.TeamB).Count;
        d.Finger(true);
        yield return 4;
        d.Finger(false);
        yield return 3;
        SceneObject? second = marker.Target;
        d.Check("a tap on the target lever moves the target on", second != null && second != first, $"{first?.Name} -> {second?.Name}");
        d.Check("once per tap", marker.targetIndex == (index + 1 >= enemies ? 0 : index + 1), $"index {index} -> {marker.targetIndex} of {enemies}");

        // The engine switch: a tap stops the engine, another starts it.
        SceneObject? ignition = plane.FindDescendant("Ignition");
        if (!d.Check("the cockpit has the engine switch", ignition != null)) yield break;
        d.LookAt(ignition!.Position);
        yield return Settle;
        int running = sim.Ignition;
        d.Finger(true);
        yield return 3;
        d.Finger(false);
        yield return 3;
        d.Check("a tap on the engine switch switches the engine", sim.Ignition != running, $"{running} -> {sim.Ignition}");
        d.Finger(true);
        yield return 3;
        d.Finger(false);
        yield return 3;
        d.Check("and another switches it back", sim.Ignition == running);

        // Steering: the head turned right with the finger down, looking at no control.
        d.Look(35f, 0f);
        yield return 5;
        d.Finger(true);
        yield return 10;
        d.Check("the head turned right with the finger down steers right", pilot.OutputAxis.Y > 0.5f, $"output {pilot.OutputAxis}");
        d.Finger(false);
        yield return 5;

        // Pause from the cockpit, then RESTART from the pause menu.
        SceneObject? pause = plane.FindDescendant("Pause");
        if (!d.Check("the cockpit has the pause button", pause != null)) yield break;
        d.LookAt(pause!.Position);
        yield return Settle;
        d.Finger(true);
        yield return 3;
        d.Finger(false);
        yield return 40;
        d.Check("a tap on the pause button pauses", GameManager.Paused);
        SceneObject? restart = RestartButton();
        if (!d.Check("the pause menu has RESTART", restart != null)) yield break;
        d.LookAt(restart!.Position);
        yield return 10;
        d.Check("looking at RESTART marks it", Gazed(restart));
        d.Shot("pause-menu");
        d.Finger(true);
        yield return 3;
        d.Finger(false);
        int waited = 0;
        while ((GameManager.Player1 == plane || !GameManager.HasPlayer) && waited++ < 300) yield return 1;
        d.Check("a tap on RESTART restarts the match", GameManager.HasPlayer && GameManager.Player1 != plane);
        yield return 20;
        d.Check("behind a fresh ready panel", GameManager.Paused);
        d.Look(0f, 0f);
        yield return 2;
        d.Shot("restarted");
    }

    /// <summary>
    /// A gamepad in the headset: the first button starts the match, the pad flies the plane, the
    /// cockpit has no gaze controls, and in the pause menu a tap works nothing (the gaze only
    /// highlights); the pad's button restarts.
    /// </summary>
    public static IEnumerator<int> GamepadVR(HeadsetDriver d)
    {
        while (!GameManager.HasPlayer) yield return 1;
        yield return 20;
        SceneObject plane = GameManager.Player1!;
        var sim = plane.Get<PlaneSimulation>()!;
        d.Shot("ready");
        d.Check("the match waits behind the ready panel", GameManager.Paused);
        d.Check("the cockpit has no gaze controls", plane.FindDescendant(CockpitGazeControls.PanelName) == null
            && plane.FindDescendant(CockpitGazeControls.ZapLeverName) == null);
        d.Pad.SetButton("Button 2", true);
        yield return 3;
        d.Pad.SetButton("Button 2", false);
        yield return 3;
        d.Check("a pad button starts it", !GameManager.Paused);

        // The right stick pulled back raises the nose: the pitch input goes negative.
        d.Pad.SetAxis("Secondary Y", 1f);
        yield return 20;
        d.Check("the pad flies the plane", sim.SteeringInput.X < -0.5f, $"pitch input {sim.SteeringInput.X:0.00}");
        d.Pad.SetAxis("Secondary Y", 0f);
        yield return 5;

        d.Pad.SetButton("Button 1", true);
        yield return 3;
        d.Pad.SetButton("Button 1", false);
        yield return 40;
        d.Check("Start pauses", GameManager.Paused);
        SceneObject? restart = RestartButton();
        if (!d.Check("the pause menu has RESTART", restart != null)) yield break;
        // This menu hangs before the eyes and turns with the head, so the gaze rests where it
        // points; a tap, wherever it rests, works nothing.
        d.Shot("pause-menu");
        d.Finger(true);
        yield return 3;
        d.Finger(false);
        yield return 30;
        d.Check("a tap restarts nothing", GameManager.Player1 == plane && GameManager.Paused);
        d.Pad.SetButton("Button 2", true);
        yield return 3;
        d.Pad.SetButton("Button 2", false);
        int waited = 0;
        while ((GameManager.Player1 == plane || !GameManager.HasPlayer) && waited++ < 300) yield return 1;
        d.Check("the pad's A restarts", GameManager.HasPlayer && GameManager.Player1 != plane);
    }

    /// <summary>
    /// The way in from the main menu: a click on "Headset viewer", then on START, then
    /// <paramref name="then"/> in the match it starts (the viewer mode without a gamepad, the
    /// gamepad headset mode with one).
    /// </summary>
    public static IEnumerator<int> FromMenu(HeadsetDriver d, Func<HeadsetDriver, IEnumerator<int>> then)
    {
        while (d.World.Find<MenuManager>() == null) yield return 1;
        yield return 5;
        SceneObject? option = d.World.FindPath("MenuCanvas/OptionsPanel/Headset viewer"), start = d.World.FindPath("MenuCanvas/Start");
        if (!d.Check("the menu has the headset option and START", option != null && start != null)) yield break;
        // Three enemies, so the target lever has somewhere to step to: a click on the slider's track.
        if (d.World.FindPath("MenuCanvas/PilotPanel/SopwithSettings/Enemies")?.Get<UiSlider>() is { HandleRect.ParentRect: { } track } enemies)
        {
            UiBox box = track.WorldBox;
            float t = (3f - enemies.MinValue) / (enemies.MaxValue - enemies.MinValue);
            foreach (int w in d.Click(new System.Numerics.Vector2(box.X + t * box.Width, box.Center.Y))) yield return w;
        }
        d.Check("a click on the enemies slider sets three", Settings.EnemyNumber == 3, $"{Settings.EnemyNumber}");
        foreach (int w in d.Click(Centre(option!))) yield return w;
        d.Check("a click on the option turns the headset on", Settings.SetVR && option!.Get<UiToggle>()!.IsOn);
        d.Shot("menu");
        foreach (int w in d.Click(Centre(start!))) yield return w;
        int waited = 0;
        while (!GameManager.HasPlayer && waited++ < 300) yield return 1;
        d.Check("START loads the match in a headset mode", GameManager.HasPlayer && Settings.SetVR, $"mode {Settings.Mode}");
        var next = then(d);
        while (next.MoveNext()) yield return next.Current;
    }

    private static System.Numerics.Vector2 Centre(SceneObject element) => element.Get<UiRect>()!.WorldBox.Center;

    private static bool Gazed(SceneObject obj) => obj.Get<UI_VR_Object>() is { GazedAt: true };

    private static SceneObject? RestartButton()
    {
        foreach (string menu in new[] { InGameMenuTemplates.Cardboard + "(Clone)", InGameMenuTemplates.VR + "(Clone)" })
            if (GameManager.Player1?.World.FindObject(menu)?.FindDescendant("Restart") is { } button) return button;
        return null;
    }
}
