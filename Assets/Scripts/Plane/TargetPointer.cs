using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Rendering;

namespace Dogfight;

/// <summary>
/// The visible part of the target marker: the dart the marker turns towards the target. It shows
/// only while the marker has a live target and the plane is flying, and is drawn
/// <see cref="ChaseScale"/> times larger in the chase view, where it is seen from metres away.
/// </summary>
public sealed class TargetPointer : Component, IAtFirstFrame, IAfterEveryFrame
{
    /// <summary>Size of the dart in the chase view, relative to its cockpit size.</summary>
    public float ChaseScale = 7f;

    private MeshRenderer? _renderer;
    private TargetEnemy? _marker;
    private CameraViewToggle? _view;
    private SceneObject? _plane;
    private AldisSight? _sight;

    /// <inheritdoc />
    public void AtFirstFrame()
    {
        _renderer = Get<MeshRenderer>();
        _marker = Object.GetInParents<TargetEnemy>();
        _plane = _marker?.Object.Parent;
        _view = _plane?.Get<CameraViewToggle>();
        _sight = _plane?.Get<AldisSight>();
    }

    /// <inheritdoc />
    public void AfterEveryFrame()
    {
        if (_renderer == null) return;
        bool show = _marker is { HasTarget: true } && _marker.Target!.Tag != GameManager.Trash
            && _plane != null && _plane.Tag != GameManager.Trash && _sight is not { Active: true };
        if (_renderer.Enabled != show) _renderer.Enabled = show;
        float s = _view is { Chase: true } ? ChaseScale : 1f;
        if (Object.LocalScale.X != s) Object.LocalScale = new Vector3(s);
    }
}
