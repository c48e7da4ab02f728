using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Physics;

namespace Dogfight;

/// <summary>
/// A detachable wing half. When its health is used up it breaks off as a loose, tumbling piece
/// of wreckage, taking the bracing it shares with <see cref="OtherWing"/> unless that wing
/// already took it, and its aileron; the flight model loses the panel.
/// </summary>
public sealed class Wing : LoosePart, IAtCreation, IAtFirstFrame, IEveryFrame
{
    /// <summary>Linear and angular damping of a loose wing.</summary>
    public const float LooseLinearDamping = 0.1f, LooseAngularDamping = 0.01f;

    /// <summary>The plane root (authored).</summary>
    public SceneObject? Plane;

    /// <summary>The wing half that shares the bracing cables (authored; may carry no <see cref="Wing"/>).</summary>
    public SceneObject? OtherWing;

    /// <summary>The bracing cables between this wing and <see cref="OtherWing"/> (authored).</summary>
    public SceneObject? Cables;

    /// <summary>The centre cables (authored, upper wings only).</summary>
    public SceneObject? CenterCables;

    /// <summary>The control surface hanging on this wing (authored; may be absent).</summary>
    public SceneObject? MyRudder;

    /// <summary>The shared cables already left with the other wing.</summary>
    public bool CablesAreGone, CenterCablesAreGone;

    /// <summary>An upper wing (authored).</summary>
    public bool TopWing;

    /// <summary>A right wing (authored).</summary>
    public bool RightWing;

    /// <summary>Hits left.</summary>
    public int Health;

    /// <summary>Mass of the wing once loose: the flight model's wing weight.</summary>
    public float weight;

    /// <inheritdoc />
    public void AtCreation()
    {
        Health = Settings.WingHealth;   // contacts may come before the first frame
        KeepBodyReady();
        // The cables, the centre cables and the aileron may come along when it breaks off.
        Object.ReserveChildren(Object.ChildCount + 3);
    }

    /// <inheritdoc />
    public void AtFirstFrame()
    {
        Health = Settings.WingHealth;
        weight = Plane?.Get<PlaneSimulation>()?.WingWeight ?? 0f;
    }

    /// <inheritdoc />
    public void EveryFrame()
    {
        if (Health <= 0) detach();
    }

    /// <summary>Breaks the wing off the plane.</summary>
    public void detach()
    {
        Wing? other = OtherWing?.Get<Wing>();
        if (!CablesAreGone && Cables != null)
        {
            Cables.SetParent(Object, keepWorldPlacement: true);
            if (other != null) other.CablesAreGone = true;
        }
        if (!CenterCablesAreGone && TopWing && CenterCables != null)
        {
            CenterCables.SetParent(Object, keepWorldPlacement: true);
            if (other != null) other.CenterCablesAreGone = true;
        }
        // The models hang each aileron on its own wing at the hinge; one hung elsewhere comes along to the wing's origin.
        if (MyRudder != null && MyRudder.Parent != Object)
        {
            MyRudder.SetParent(Object, keepWorldPlacement: false);
            MyRudder.LocalPosition = Vector3.Zero;
        }
        if (weight <= 0f) weight = Plane?.Get<PlaneSimulation>()?.WingWeight ?? 0f;
        BreakOff(Plane, weight > 0f ? weight : 10f, LooseLinearDamping, LooseAngularDamping);
        Plane?.Get<PlaneSimulation>()?.LoseWing(RightWing ? -1 : 1);
        Remove();
    }
}
