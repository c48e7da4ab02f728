using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Interface;
using Dogfight.Platform.Rendering;

namespace Dogfight;

/// <summary>
/// The eye the HUD is drawn for, on the HUD's root: the main camera, and how a direction from it
/// lands on the HUD plane. On a flat screen the HUD root fills the screen, so a direction lands
/// where the camera draws it; in a headset the HUD is a world canvas hung on the camera at
/// <see cref="Depth"/> metres, so a direction lands where its line of sight crosses that
/// plane. The HUD's widgets ask it to place points (<see cref="Locate"/>); the view is brought up
/// to date once per frame, after the frame hooks, when the camera has settled.
/// </summary>
public sealed class UI_HudView : Component, IAtCreation, IAtFirstFrame
{
    /// <summary>The HUD hangs in the world before the eyes (headset modes) instead of filling the screen.</summary>
    public bool WorldSpace;

    /// <summary>Distance of the world HUD from the eyes (metres).</summary>
    public float Depth = 3f;

    /// <summary>Metres per HUD unit of the world HUD (its root's scale).</summary>
    public float MetresPerUnit = 0.0025f;

    /// <summary>Half the width and height of the world HUD's usable area (HUD units); the flat HUD uses its root's size.</summary>
    public Vector2 WorldHalfExtent = new(560f, 460f);

    /// <summary>Room kept free along the edges (left, bottom, right, top, HUD units): arrows stay inside it, clear of controls and read-outs.</summary>
    public Vector4 EdgeInset = new(70f, 70f, 70f, 130f);

    /// <summary>Size factor of every marker (larger for fingers on a phone).</summary>
    public float ElementScale = 1f;

    private UiRect? _rect;
    private long _frame = -1;
    private Camera? _camera;
    private Vector3 _eye;
    private Quaternion _inverse = Quaternion.Identity;
    private float _focal = 1f;
    private Vector2 _half;

    /// <summary>The camera the HUD follows this frame, or null when there is none.</summary>
    public Camera? Camera => Refresh() ? _camera : null;

    /// <summary>HUD units per unit of tangent off the view axis.</summary>
    public float Focal
    {
        get { Refresh(); return _focal; }
    }

    /// <summary>Half the HUD's size in its own units.</summary>
    public Vector2 HalfExtent
    {
        get { Refresh(); return _half; }
    }

    /// <inheritdoc />
    public void AtCreation() => _rect = Get<UiRect>();

    /// <inheritdoc />
    public void AtFirstFrame()
    {
        // The HUD shows and hides its marks all match long; the layout keeps room for all of them.
        int rects = Object.GetAllInChildren<UiRect>(includeInactive: true).Count;
        InterfaceSystem.For(World).Reserve(rects);
    }

    /// <summary>Brings the eye up to date (once per frame); false without a main camera.</summary>
    public bool Refresh()
    {
        long frame = Time.FrameCount;
        if (frame == _frame) return _camera != null;
        _frame = frame;
        _camera = Camera.MainOf(World);
        if (_camera == null) return false;
        SceneObject eye = _camera.Object;
        _eye = eye.Position;
        _inverse = Quaternion.Conjugate(eye.Rotation);
        if (WorldSpace)
        {
            _focal = Depth / MathF.Max(1e-6f, MetresPerUnit);
            _half = WorldHalfExtent;
        }
        else
        {
            Vector2 size = _rect != null ? _rect.Size : new Vector2(1920f, 1080f);
            _half = size * 0.5f;
            _focal = _half.Y / MathF.Tan(_camera.FieldOfView * (MathF.PI / 360f));
        }
        return true;
    }

    /// <summary>Where a world point shows on the HUD; an empty point (not in view, no distance) without a camera.</summary>
    public HudPoint Locate(Vector3 world)
    {
        if (!Refresh()) return default;
        Vector3 local = Vector3.Transform(world - _eye, _inverse);
        return HudPoint.Locate(local, _focal, _half, EdgeInset);
    }

    /// <summary>The eye's position this frame (the origin without a camera).</summary>
    public Vector3 Eye
    {
        get { Refresh(); return _eye; }
    }
}
