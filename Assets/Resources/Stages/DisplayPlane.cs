using System.Numerics;
using Dogfight.Modeling;
using Dogfight.Platform.Core;
using Dogfight.Platform.Physics;
using Dogfight.Platform.Rendering;

namespace Dogfight;

/// <summary>
/// A Sopwith Camel model standing still for the utilities stage: the match's own model and
/// materials, a kinematic body with its flight model (so it has a steering input), the
/// <see cref="PlaneRudders"/> rig with its four end-rotation objects, and <see cref="PlaneWing"/>
/// on each wing panel. Every moving surface turns about its hinge: the ailerons hang from pivots
/// on their leading edges that are square to the plane, as the rig expects.
/// </summary>
public static class DisplayPlane
{
    /// <summary>How far a surface turns at full input, degrees.</summary>
    public const float Throw = 25f;

    private static PlaneAssets? _assets;
    private static readonly object Gate = new();

    private static PlaneAssets Assets
    {
        get
        {
            lock (Gate) return _assets ??= new PlaneAssets(PlaneModels.Build(PlaneType.SopwithCamel, Detail.High, player: true), new PlaneTextureCache());
        }
    }

    /// <summary>Builds the plane at a position and rotation and returns its root.</summary>
    public static SceneObject Build(World world, string name, Vector3 position, Quaternion rotation)
    {
        PlaneAssets assets = Assets;
        PlaneModel model = assets.Model;
        var root = world.CreateObject(name);
        root.SetPlacement(position, rotation);
        var paint = (ColorTables.Paints[0], ColorTables.Paints[1]);
        var objects = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        foreach (var part in model.Parts)
        {
            // Not shown on a plane standing still: the spinning disc, the gun flashes, the pilot's eye.
            if (part.Name is "PropellerDisc" or "MuzzleFlash" or "CameraMount" or "Marker" or "AudioSources") continue;
            SceneObject parent = part.ParentPath.Length == 0 ? root : objects[part.ParentPath];
            var obj = world.CreateObject(part.Name, parent);
            obj.LocalPosition = part.LocalPosition;
            obj.LocalRotation = part.LocalRotation;
            objects[part.Path] = obj;
            if (assets.Meshes.TryGetValue(part.Path, out var mesh))
            {
                var r = obj.Add<MeshRenderer>();
                r.Mesh = mesh;
                r.SharedMaterials = assets.MaterialsFor(part, paint);
            }
            if (part.Wing != null) obj.Add<PlaneWing>();
        }

        root.Add<RigidBody>().Kinematic = true;
        var simulation = root.Add<PlaneSimulation>();
        PlaneTemplates.FiguresOf(model.Type).Apply(simulation);
        simulation.WingsRight = model.WingsRight;
        simulation.WingsLeft = model.WingsLeft;
        simulation.massCenter = objects.GetValueOrDefault("MassCenter");
        simulation.Rear = objects.GetValueOrDefault("Rear");
        simulation.Right = objects.GetValueOrDefault("Right");
        simulation.Left = objects.GetValueOrDefault("Left");

        var rig = root.Add<PlaneRudders>();
        rig.rudderUp = End(world, root, "RudderUp", Quaternion.CreateFromAxisAngle(Vector3.UnitX, -Throw * Deg));
        rig.rudderDown = End(world, root, "RudderDown", Quaternion.CreateFromAxisAngle(Vector3.UnitX, Throw * Deg));
        rig.rudderRight = End(world, root, "RudderRight", Quaternion.CreateFromAxisAngle(Vector3.UnitY, -Throw * Deg));
        rig.rudderLeft = End(world, root, "RudderLeft", Quaternion.CreateFromAxisAngle(Vector3.UnitY, Throw * Deg));
        rig.RearRudder = objects.GetValueOrDefault("Fuselage/Elevator");
        rig.SideRudder = objects.GetValueOrDefault("Fuselage/Rudder");
        rig.RightRudder = Hinge(world, model, objects, "Wing_UR");
        rig.LeftRudder = Hinge(world, model, objects, "Wing_UL");
        rig.Joystick = objects.GetValueOrDefault("Cockpit/Stick");
        // The lower ailerons are linked to the upper ones on the real aeroplane: they follow them.
        Follow(world, model, objects, "Wing_LR", rig.RightRudder);
        Follow(world, model, objects, "Wing_LL", rig.LeftRudder);
        root.Add<KeyboardSteering>();
        return root;
    }

    private const float Deg = MathF.PI / 180f;

    private static SceneObject End(World world, SceneObject root, string name, Quaternion local)
    {
        var o = world.CreateObject(name, root);
        o.LocalRotation = local;
        return o;
    }

    /// <summary>
    /// Puts a wing's aileron under a pivot on its leading edge that is square to the plane (so
    /// the rig's end rotations turn it about its hinge) and returns the pivot.
    /// </summary>
    private static SceneObject? Hinge(World world, PlaneModel model, Dictionary<string, SceneObject> objects, string wingPath)
    {
        if (!objects.TryGetValue(wingPath, out var wing) || !objects.TryGetValue(wingPath + "/Aileron", out var aileron)) return null;
        Quaternion w = wing.LocalRotation;
        Vector3 hinge = Vector3.Zero;
        if (model.Find(wingPath + "/Aileron")?.Mesh is { Positions.Length: > 0 } mesh)
        {
            // The aileron's bounds in the plane's axes; its hinge runs along the front of them.
            Vector3 min = new(float.MaxValue), max = new(float.MinValue);
            foreach (var v in mesh.Positions)
            {
                Vector3 p = Vector3.Transform(v, w);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            hinge = Vector3.Transform(new Vector3((min.X + max.X) * 0.5f, (min.Y + max.Y) * 0.5f, max.Z), Quaternion.Inverse(w));
        }
        var pivot = world.CreateObject("AileronHinge", wing);
        pivot.LocalPosition = hinge;
        pivot.LocalRotation = Quaternion.Inverse(w);
        aileron.SetParent(pivot, keepWorldPlacement: true);
        return pivot;
    }

    private static void Follow(World world, PlaneModel model, Dictionary<string, SceneObject> objects, string wingPath, SceneObject? leader)
    {
        if (leader == null) return;
        var pivot = Hinge(world, model, objects, wingPath);
        if (pivot == null) return;
        var copy = pivot.Add<Copy_Axis>();
        copy.CopyMyAxis = leader;
    }
}
