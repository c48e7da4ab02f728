using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Rendering;

namespace Dogfight;

/// <summary>
/// The desktop player's view key: switches the main camera between the cockpit seat, where the
/// template put it, and a chase seat behind and above the plane. It only moves the camera on the
/// plane; which way the camera looks stays with <see cref="PlaneControlCam"/>. In the headset
/// modes the head must stay in the cockpit, so the component removes itself there.
/// </summary>
public sealed class CameraViewToggle : Component, IAtFirstFrame, IEveryFrame
{
    /// <summary>The key that switches the view.</summary>
    public const string ViewKey = "v";

    /// <summary>Where the camera sits in the chase view, in the plane's own axes (metres).</summary>
    public Vector3 ChaseOffset = new(0f, 3f, -13f);

    /// <summary>Whether a plane's camera starts in the chase view (class-wide: the test scene's --chase).</summary>
    public static bool ChaseAtStart;

    /// <summary>Whether the chase view is on.</summary>
    public bool Chase { get; private set; }

    private SceneObject? _camera;
    private Vector3 _cockpitPosition;

    /// <inheritdoc />
    public void AtFirstFrame()
    {
        if (Settings.SetVR)
        {
            Remove();
            return;
        }
        _camera = Camera.MainOf(World)?.Object;
        if (_camera == null)
        {
            Log.Error($"CameraViewToggle on \"{Object.Name}\": no main camera; the view key does nothing.");
            return;
        }
        if (_camera.Parent != Object)
        {
            Log.Error($"CameraViewToggle on \"{Object.Name}\": the main camera is not a child of the plane; the view key does nothing.");
            _camera = null;
            return;
        }
        _cockpitPosition = _camera.LocalPosition;
        if (ChaseAtStart) SetChase(true);
    }

    /// <inheritdoc />
    public void EveryFrame()
    {
        if (_camera == null || !Input.KeyPressed(ViewKey)) return;
        SetChase(!Chase);
    }

    internal static void ResetForTests() => ChaseAtStart = false;

    /// <summary>Puts the camera in the chase seat (true) or back in the cockpit (false).</summary>
    public void SetChase(bool chase)
    {
        if (_camera is not { Exists: true }) return;
        Chase = chase;
        _camera.LocalPosition = chase ? ChaseOffset : _cockpitPosition;
    }
}
