using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Diagnostics;
using Dogfight.Platform.Input;
using Dogfight.Platform.Math;
using Dogfight.Platform.Rendering;
using Dogfight.Tests.Game.Flight;

namespace Dogfight.Tests.Game.Pilot;

/// <summary>
/// The player's plane as its template would build it: the test plane with pilot controls and
/// flight camera, a "Marker" child with the target marker and the main camera as a direct child
/// at the cockpit eye. Input comes from a scripted device and named virtual controls.
/// </summary>
internal sealed class PilotRig : IDisposable
{
    public const float Step = TestPlanes.Step;

    public readonly ScriptedInputDevice Pad = new();
    public readonly Log Log = Log.Capturing();
    public readonly World World;
    public readonly TestPlane Plane;
    public readonly PlaneController Controller;
    public readonly PlaneControlCam Cam;
    public readonly TargetEnemy Marker;
    public readonly Camera Camera;
    private readonly Dictionary<string, VirtualButtonHandle> _buttons = new();
    private readonly Dictionary<string, VirtualAxis> _axes = new();

    public PilotRig(GameMode mode, int threshold = 10, Quaternion? rotation = null, bool settle = true)
    {
        Settings.Mode = mode;
        Settings.SetVR = mode is GameMode.GamePadVR or GameMode.Cardbord;
        World = TestWorlds.Make(input: Pad, log: Log);
        World.BeginBuild();
        Plane = TestPlanes.Make(World, new Vector3(0, 1500, 0), rotation: rotation);
        SceneObject marker = World.CreateObject("Marker", Plane.Root);
        marker.LocalPosition = new Vector3(0, 0.8f, -1f);
        Marker = marker.Add<TargetEnemy>();
        SceneObject eye = World.CreateObject("Main Camera", Plane.Root);
        eye.Tag = Camera.MainCameraTag;
        eye.LocalPosition = new Vector3(0, 0.8f, -1f);
        Camera = eye.Add<Camera>();
        Camera.FieldOfView = 90f;
        Cam = Plane.Root.Add<PlaneControlCam>();
        Controller = Plane.Root.Add<PlaneController>();
        Controller.Threshold = threshold;
        Controller.Marker = marker;
        World.EndBuild();
        GameManager.SetPlayer(Plane.Root);
        if (settle) Frame();
    }

    public PlaneSimulation Sim => Plane.Sim;

    public void Frame(float dt = Step) => World.RunFrame(dt);

    public void Frames(int n, float dt = Step) => World.RunFrames(n, dt);

    /// <summary>Presses or releases a named virtual button (seen from the next frame).</summary>
    public void Button(string name, bool held)
    {
        if (!_buttons.TryGetValue(name, out var handle)) _buttons[name] = handle = new VirtualButtonHandle(World.VirtualInput, name);
        if (held) handle.Press();
        else handle.Release();
    }

    /// <summary>Sets a named virtual axis, registering it on first use.</summary>
    public void Axis(string name, float value)
    {
        if (!_axes.TryGetValue(name, out var axis))
        {
            _axes[name] = axis = new VirtualAxis(name);
            World.VirtualInput.Register(axis);
        }
        axis.Update(value);
    }

    /// <summary>Enemies tagged for target stepping, spread ahead of the plane.</summary>
    public SceneObject[] Enemies(int count)
    {
        var enemies = new SceneObject[count];
        for (int i = 0; i < count; i++)
        {
            enemies[i] = World.CreateObject($"Enemy {i}");
            enemies[i].Tag = GameManager.TeamB;
            enemies[i].Position = Plane.Root.Position + new Vector3(50 * i, 0, 300 + 100 * i);
        }
        return enemies;
    }

    /// <summary>Turns the head (the main camera) relative to the plane by Euler angles in degrees.</summary>
    public void Head(float pitch, float yaw, float roll) => Camera.Object.LocalRotation = Rotation.FromEuler(pitch, yaw, roll);

    public void Dispose() => World.Dispose();
}
