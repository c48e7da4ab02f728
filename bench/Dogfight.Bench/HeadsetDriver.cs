using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Headset;
using Dogfight.Platform.Input;
using Dogfight.Platform.Math;
using Dogfight.Platform.Rendering;

namespace Dogfight.Bench;

/// <summary>
/// Plays a headset match the way a player does, through the input devices only: a scripted
/// device for the finger (or mouse button) and the pad, a head pose for the headset runtime.
/// A script is an iterator that yields the number of frames to wait before its next step; it
/// runs at the start of each frame, after the devices were read, so a finger put down in a step
/// is seen by that frame's hooks. As a world system it outlives scene loads, so a script can
/// restart the match and carry on. Checks are written to <see cref="Report"/> as "ok NAME …" or
/// "FAILED NAME …" lines.
/// </summary>
public sealed class HeadsetDriver : WorldSystem
{
    private IEnumerator<int>? _script;
    private int _wait;

    /// <summary>Drives a world whose input source is <paramref name="pad"/> and whose headset runtime reads <paramref name="head"/>.</summary>
    public HeadsetDriver(ScriptedInputDevice pad, FixedHeadPose head)
    {
        Pad = pad;
        Head = head;
    }

    /// <summary>The scripted device the world reads.</summary>
    public ScriptedInputDevice Pad { get; }

    /// <summary>The head pose the headset runtime applies to the main camera.</summary>
    public FixedHeadPose Head { get; }

    /// <summary>Where screenshots go (a file stem; each shot adds "-NAME.png"); null takes none.</summary>
    public string? ShotStem { get; set; }

    /// <summary>The check lines written so far.</summary>
    public List<string> Report { get; } = new();

    /// <summary>The screenshots asked for, in order.</summary>
    public List<string> Shots { get; } = new();

    /// <summary>Whether the script has ended.</summary>
    public bool Done { get; private set; }

    /// <summary>Whether every check so far passed.</summary>
    public bool AllPassed
    {
        get
        {
            foreach (var line in Report) if (line.StartsWith("FAILED", StringComparison.Ordinal)) return false;
            return true;
        }
    }

    /// <summary>Quit the world when the script ends (for tools running in a window).</summary>
    public bool QuitWhenDone { get; set; }

    /// <summary>Starts a script.</summary>
    public void Start(IEnumerator<int> script)
    {
        _script = script;
        _wait = 0;
        Done = false;
    }

    /// <inheritdoc />
    protected internal override void FrameStarted()
    {
        bool began = false;
        if (_fingerNext is bool finger)
        {
            began = finger && !_finger;
            _finger = finger;
            _fingerNext = null;
        }
        // Without an array per frame, so a steady frame of a driven match still allocates nothing.
        Pad.ClearTouches();
        if (_finger) Pad.AddTouch(new Touch(0, FingerAt, began ? TouchPhase.Began : TouchPhase.Held));
        if (_script == null || Done) return;
        if (_wait > 0)
        {
            _wait--;
            return;
        }
        if (_script.MoveNext())
        {
            _wait = System.Math.Max(0, _script.Current - 1);
            return;
        }
        Done = true;
        if (QuitWhenDone) World.Quit();
    }

    /// <summary>Writes a check line.</summary>
    public bool Check(string name, bool passed, string detail = "")
    {
        Report.Add($"{(passed ? "ok" : "FAILED")} {name}{(detail.Length > 0 ? " (" + detail + ")" : "")}");
        return passed;
    }

    /// <summary>
    /// A finger on the screen (held) or not, from the next frame on. On a desktop the left mouse
    /// button is that finger, so the pointer goes with it; the scripted device latches the pointer
    /// at the start of a frame, so the touch is put down then too and both agree in every frame.
    /// </summary>
    public void Finger(bool down, Vector2? at = null)
    {
        _fingerAt = at;
        Pad.SetPointer(FingerAt, down);
        _fingerNext = down;
    }

    /// <summary>Whether the finger is on the screen now.</summary>
    public bool FingerDown => _finger;

    private bool? _fingerNext;
    private bool _finger;
    private Vector2? _fingerAt;

    // Where the finger goes: the screen's middle unless told (in a headset the whole screen is one button).
    private Vector2 FingerAt => _fingerAt ?? new Vector2(World.Screen.Width * 0.5f, World.Screen.Height * 0.5f);

    /// <summary>A click of the primary pointer at a screen point (pixels, y up): yield the waits it returns.</summary>
    public IEnumerable<int> Click(Vector2 at)
    {
        Pad.SetPointer(at, false);
        yield return 2;
        Pad.SetPointer(at, true);
        yield return 3;
        Pad.SetPointer(at, false);
        yield return 3;
    }

    /// <summary>Turns the head by yaw (right positive) and pitch (down positive), in degrees relative to the plane.</summary>
    public void Look(float yaw, float pitch) => Head.HeadRotation = Rotation.FromEuler(pitch, yaw, 0f);

    /// <summary>Turns the head so the main camera's view axis passes through a point of the world.</summary>
    public void LookAt(Vector3 point)
    {
        Camera? camera = Camera.MainOf(World);
        if (camera == null) return;
        SceneObject eye = camera.Object;
        Vector3 d = point - eye.Position;
        if (d.LengthSquared() < 1e-10f) return;
        Quaternion parent = eye.Parent?.Rotation ?? Quaternion.Identity;
        Vector3 local = Vector3.Transform(d, Quaternion.Inverse(parent));
        Head.HeadRotation = Rotation.LookRotation(Vector3.Normalize(local), Vector3.UnitY);
    }

    /// <summary>Asks the renderer (with a window) for a screenshot named after the step.</summary>
    public void Shot(string name)
    {
        if (ShotStem == null) return;
        string path = $"{ShotStem}-{name}.png";
        Shots.Add(path);
        World.GetSystem<RenderSystem>()?.RequestScreenshot(path);
    }
}
