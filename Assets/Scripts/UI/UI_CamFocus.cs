using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Physics;

namespace Dogfight;

/// <summary>
/// The gaze pointer on the head camera: a ray along the view axis marks the gaze record looked
/// at and puts the cursor where the ray ends. Only the headset modes keep it.
/// </summary>
public sealed class UI_CamFocus : Component, IAtFirstFrame, IEveryFrame
{
    /// <summary>The visible gaze cursor. Its parent is kept at world orientation, so a local offset reads in world axes.</summary>
    public SceneObject? Cursor;

    /// <summary>Layers of the gaze colliders.</summary>
    public int InputColliders = 1 << GameContent.InputCollidersLayer;

    /// <summary>Further layers that stop the gaze ray.</summary>
    public int Default = 1 << GameContent.GroundLayer;

    /// <summary>The object last marked as looked at; it carries a gaze record from the start.</summary>
    public SceneObject? latestContact;

    private RayHit Focus;
    private bool _leaving;

    /// <summary>The last hit of the gaze ray (default when it has missed so far).</summary>
    internal RayHit LastFocus => Focus;

    /// <inheritdoc />
    public void AtFirstFrame()
    {
        if (Settings.SetVR) return;
        // Removal takes effect at the end of the frame; the gaze must not mark anything before it.
        _leaving = true;
        Remove();
    }

    /// <inheritdoc />
    public void EveryFrame()
    {
        if (_leaving) return;
        Vector3 d = Object.Forward;
        Vector3 o = Object.Position;
        // The cursor's holder must share the world's orientation for the miss offset to read in world axes.
        if (Cursor != null && Cursor.Parent is { } holder && holder != Object)
            holder.Rotation = Quaternion.Identity;

        if (!PhysicsWorld.Of(World).CastRay(o, d, float.PositiveInfinity, InputColliders | Default, out RayHit hit, includeTriggers: true))
        {
            Clear();
            if (Cursor != null) Cursor.LocalPosition = 2f * d;
            FaceCursor();
            return;
        }
        Focus = hit;
        if (Cursor != null) Cursor.Position = hit.Point;
        FaceCursor();

        SceneObject target = hit.Object;
        if (target.Layer == GameContent.InputCollidersLayer)
        {
            if (target.Get<UI_VR_Object>() is not { } record) return;
            Clear();
            latestContact = target;
            record.GazedAt = true;
        }
        else
        {
            Clear();
        }
    }

    private void Clear()
    {
        if (latestContact != null && latestContact.Get<UI_VR_Object>() is { } last) last.GazedAt = false;
    }

    // The ring turns its face to the eye wherever it sits.
    private void FaceCursor()
    {
        if (Cursor != null) Cursor.Rotation = Object.Rotation;
    }
}
