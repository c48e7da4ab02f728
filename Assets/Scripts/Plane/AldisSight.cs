using Dogfight.Platform.Core;
using Dogfight.Platform.Rendering;

namespace Dogfight;

/// <summary>
/// Zoom from the cockpit is a look through the telescopic sight over the guns: while the zoom is
/// held in the cockpit seat the plane's own parts are not drawn (they would fill the narrowed
/// view with magnified gun breeches), and the HUD rings the view like the sight's eyepiece.
/// The chase view and the headset modes zoom as before.
/// </summary>
public sealed class AldisSight : Component, IAtFirstFrame, IAfterEveryFrame
{
    private PlaneControlCam? _cam;
    private CameraViewToggle? _view;
    private readonly List<MeshRenderer> _renderers = new();
    private bool[] _wasOn = Array.Empty<bool>();

    /// <summary>Whether the pilot is looking through the sight now.</summary>
    public bool Active { get; private set; }

    /// <inheritdoc />
    public void AtFirstFrame()
    {
        _cam = Get<PlaneControlCam>();
        _view = Get<CameraViewToggle>();
        Object.GetAllInChildren(_renderers, includeInactive: true);
        _wasOn = new bool[_renderers.Count];
    }

    /// <inheritdoc />
    public void AfterEveryFrame()
    {
        bool active = _cam is { Exists: true, Zoom: true } && !Settings.SetVR && _view is not { Chase: true }
            && Object.Tag != GameManager.Trash;
        if (active == Active) return;
        Active = active;
        for (int i = 0; i < _renderers.Count; i++)
        {
            MeshRenderer r = _renderers[i];
            if (!r.Exists) continue;
            if (active)
            {
                _wasOn[i] = r.Enabled;
                r.Enabled = false;
            }
            else r.Enabled = _wasOn[i];
        }
    }
}
