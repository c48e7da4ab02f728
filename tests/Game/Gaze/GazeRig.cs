using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Input;
using Dogfight.Platform.Interface;
using Dogfight.Platform.Physics;

namespace Dogfight.Tests.Game.Gaze;

/// <summary>
/// A head camera at the origin looking along +Z with the gaze pointer, a world-aligned cursor
/// holder and a resting record, plus helpers to put gaze targets in front of it.
/// </summary>
internal sealed class GazeRig : IDisposable
{
    public const float Dt = 1f / 60f;

    public readonly ScriptedInputDevice Pad = new();
    public readonly World World;
    public readonly SceneObject Head;
    public readonly SceneObject Cursor;
    public readonly SceneObject Rest;
    public readonly UI_CamFocus Focus;

    public GazeRig()
    {
        World = TestWorlds.Make(input: Pad);
        World.BeginBuild();
        Head = World.CreateObject("Head");
        Cursor = World.CreateObject("Cursor", World.CreateObject("Holder", Head));
        Rest = World.CreateObject("GazeRest", Head);
        Rest.Add<UI_VR_Object>();
        Focus = Head.Add<UI_CamFocus>();
        Focus.Cursor = Cursor;
        Focus.latestContact = Rest;
        World.EndBuild();
    }

    /// <summary>A 1 m gaze box centred at <paramref name="at"/>, on the gaze layer unless told otherwise.</summary>
    public SceneObject Box(string name, Vector3 at, bool record = true, int layer = GameContent.InputCollidersLayer)
    {
        World.BeginBuild();
        SceneObject obj = World.CreateObject(name);
        obj.Layer = layer;
        obj.Position = at;
        var box = obj.Add<BoxCollider>();
        box.Size = Vector3.One;
        box.IsTrigger = layer == GameContent.InputCollidersLayer;
        if (record) obj.Add<UI_VR_Object>();
        World.EndBuild();
        return obj;
    }

    /// <summary>A gaze box that also carries a virtual button handle for <paramref name="button"/>.</summary>
    public SceneObject ButtonBox(string name, Vector3 at, string button, bool record)
    {
        SceneObject obj = Box(name, at, record);
        obj.Add<UiVirtualButton>().ButtonName = button;
        return obj;
    }

    public void LookAt(Vector3 point) =>
        Head.Rotation = Dogfight.Platform.Math.Rotation.LookRotation(Vector3.Normalize(point - Head.Position), Vector3.UnitY);

    public void Frame() => World.RunFrame(Dt);

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    /// <summary>A finger (or, with <paramref name="pointer"/>, the mouse button) on the screen or not, seen from the next frame on.</summary>
    public void Touch(bool down, bool pointer = false)
    {
        if (pointer) Pad.SetPointer(new Vector2(10, 10), down);
        else if (down) Pad.SetTouches(new Dogfight.Platform.Input.Touch(0, new Vector2(10, 10), TouchPhase.Held));
        else Pad.ClearTouches();
    }

    /// <summary>Starts recording, frame by frame, whether readers see the virtual button held.</summary>
    public ButtonWatch Watch(string button)
    {
        var w = World.CreateObject("Watch " + button).Add<ButtonWatch>();
        w.Button = button;
        return w;
    }

    public static bool Gazed(SceneObject obj) => obj.Get<UI_VR_Object>()!.GazedAt;

    public void Dispose() => World.Dispose();
}

/// <summary>What a reader of a virtual button sees in each frame (presses show from the frame after they are made).</summary>
internal sealed class ButtonWatch : Component, IEveryFrame
{
    public string Button = "";
    public readonly List<bool> Seen = new();

    public void EveryFrame() => Seen.Add(World.VirtualInput.Held(Button));

    /// <summary>Frames in which the button was seen held.</summary>
    public int HeldFrames
    {
        get
        {
            int n = 0;
            foreach (bool b in Seen) if (b) n++;
            return n;
        }
    }

    /// <summary>Whether the latest frame saw it held.</summary>
    public bool Now => Seen.Count > 0 && Seen[^1];
}
