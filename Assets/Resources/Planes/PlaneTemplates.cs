using System.Numerics;
using Dogfight.Modeling;
using Dogfight.Platform.Core;
using Dogfight.Platform.Physics;
using Dogfight.Platform.Rendering;

namespace Dogfight;

/// <summary>
/// The twelve plane templates ("Planes/Player_SopwithCamel_HQ" … "Planes/AI_AlbatrosD3_LQ"):
/// each clone is the procedural model's parts as scene objects, with renderers, colliders, the
/// rigid body and the flight model on the root, and the cockpit, camera and target marker on the
/// player's planes. Meshes and fixed materials are made once per template and shared by every
/// clone; painted materials belong to each plane, so liveries can differ.
/// </summary>
public static class PlaneTemplates
{
    /// <summary>One template: its path and what it is built from.</summary>
    /// <param name="Path">Template path.</param>
    /// <param name="Type">Airframe.</param>
    /// <param name="Detail">Level of detail.</param>
    /// <param name="Player">Flown by the player (cockpit, camera, marker) rather than a computer pilot.</param>
    public sealed record Entry(string Path, PlaneType Type, Detail Detail, bool Player);

    /// <summary>Every plane template, in the order of the match set-up's resource table (HQ then LQ per column).</summary>
    public static IReadOnlyList<Entry> All { get; } = new[]
    {
        new Entry("Planes/Player_SopwithCamel_HQ", PlaneType.SopwithCamel, Detail.High, true),
        new Entry("Planes/Player_SopwithCamel_LQ", PlaneType.SopwithCamel, Detail.Low, true),
        new Entry("Planes/Player_FokkerDr1_HQ", PlaneType.FokkerDr1, Detail.High, true),
        new Entry("Planes/Player_FokkerDr1_LQ", PlaneType.FokkerDr1, Detail.Low, true),
        new Entry("Planes/AI_SopwithCamel_HQ", PlaneType.SopwithCamel, Detail.High, false),
        new Entry("Planes/AI_SopwithCamel_LQ", PlaneType.SopwithCamel, Detail.Low, false),
        new Entry("Planes/AI_FokkerDr1_HQ", PlaneType.FokkerDr1, Detail.High, false),
        new Entry("Planes/AI_FokkerDr1_LQ", PlaneType.FokkerDr1, Detail.Low, false),
        new Entry("Planes/AI_SE5a_HQ", PlaneType.SE5a, Detail.High, false),
        new Entry("Planes/AI_SE5a_LQ", PlaneType.SE5a, Detail.Low, false),
        new Entry("Planes/AI_AlbatrosD3_HQ", PlaneType.AlbatrosD3, Detail.High, false),
        new Entry("Planes/AI_AlbatrosD3_LQ", PlaneType.AlbatrosD3, Detail.Low, false),
    };

    /// <summary>Field of view of the cockpit camera at the start of a match.</summary>
    public const float CockpitFieldOfView = 90f;

    /// <summary>Registers all twelve templates.</summary>
    public static void Register(ContentLibrary content)
    {
        var textures = new PlaneTextureCache();
        DamageEffects.Register(content);   // the planes' smoke and fire
        foreach (var entry in All)
        {
            var assets = new Lazy<PlaneAssets>(() => new PlaneAssets(PlaneModels.Build(entry.Type, entry.Detail, entry.Player), textures));
            Assets[entry.Path] = assets;
            content.AddTemplate(entry.Path, world => Build(world, entry, assets.Value));
        }
    }

    // The models and meshes of each template of the latest registration, made on first use (by a scene or the warm-up).
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<PlaneAssets>> Assets = new(StringComparer.Ordinal);

    /// <summary>Makes the model and meshes of a registered template now if they are not made yet.</summary>
    internal static void MakeAssets(string path)
    {
        if (Assets.TryGetValue(path, out var assets)) _ = assets.Value;
    }

    /// <summary>The flight figures of an airframe.</summary>
    public static PlaneFigures FiguresOf(PlaneType type) => type switch
    {
        PlaneType.SopwithCamel => PlaneFigures.SopwithCamel,
        PlaneType.FokkerDr1 => PlaneFigures.FokkerDr1,
        PlaneType.SE5a => PlaneFigures.SE5a,
        _ => PlaneFigures.AlbatrosD3,
    };

    /// <summary>Share of the largest part's size under which a part is a detail (guns, cocking handles, centre cables, pilot, fin, rudder).</summary>
    public const float DetailShare = 0.25f;

    // Parts smaller than this are details the renderer may leave out when they shrink below a
    // pixel; the fuselage, wings, tailplane and engine are not, so a far plane keeps its outline
    // and the dark dot its nose makes head-on.
    private static float DetailRadius(IEnumerable<Mesh> meshes)
    {
        float largest = 0f;
        foreach (var mesh in meshes) largest = System.Math.Max(largest, mesh.Bounds.Extents.Length());
        return largest * DetailShare;
    }

    private static SceneObject Build(World world, Entry entry, PlaneAssets assets)
    {
        PlaneModel model = assets.Model;
        var root = world.CreateObject(entry.Path);
        var body = root.Add<RigidBody>();
        body.AffectedByGravity = true;

        var objects = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        var paint = PaintOf(model);
        float detailRadius = DetailRadius(assets.Meshes.Values);
        foreach (var part in model.Parts)
        {
            SceneObject parent = part.ParentPath.Length == 0 ? root : objects[part.ParentPath];
            var obj = world.CreateObject(part.Name, parent);
            obj.LocalPosition = part.LocalPosition;
            obj.LocalRotation = part.LocalRotation;
            objects[part.Path] = obj;
            if (assets.Meshes.TryGetValue(part.Path, out var mesh))
            {
                var renderer = obj.Add<MeshRenderer>();
                renderer.Mesh = mesh;
                renderer.IsDetail = mesh.Bounds.Extents.Length() < detailRadius;
                renderer.SharedMaterials = assets.MaterialsFor(part, paint);
                AddPlaneMaterials(obj, part, renderer, entry.Detail == Detail.Low, model.Allies);
            }
            if (part.Collider is { } box)
            {
                var collider = obj.Add<Dogfight.Platform.Physics.BoxCollider>();
                collider.Center = box.Center;
                collider.Size = box.Size;
            }
        }

        var livery = root.Add<PlanePaint>();
        livery.Allies = model.Allies;
        livery.Player = entry.Player;

        var simulation = root.Add<PlaneSimulation>();
        FiguresOf(model.Type).Apply(simulation);
        simulation.WingsRight = model.WingsRight;
        simulation.WingsLeft = model.WingsLeft;
        simulation.massCenter = objects.GetValueOrDefault("MassCenter");
        simulation.Rear = objects.GetValueOrDefault("Rear");
        simulation.Right = objects.GetValueOrDefault("Right");
        simulation.Left = objects.GetValueOrDefault("Left");

        if (objects.TryGetValue("Fuselage/Engine", out var engineObject))
        {
            var engine = engineObject.Add<PlaneEngine>();
            engine.Propeller = objects.GetValueOrDefault("Fuselage/Engine/PropellerStill");
            engine.rotatingPropeller = objects.GetValueOrDefault("Fuselage/Engine/PropellerDisc");
        }
        foreach (var gun in model.Guns)
        {
            // The flash only shows while the gun fires.
            if (objects.TryGetValue(gun + "/MuzzleFlash", out var flash)) flash.LocalScale = Vector3.Zero;
        }
        AddGuns(objects, model, entry);
        AddDamage(root, objects, model, entry);

        if (objects.TryGetValue("AudioSources", out var audioSources)) Sounds.PlaneSoundSources.Add(world, root, audioSources, entry.Player);

        if (entry.Player) AddPlayerParts(world, root, objects);
        if (entry.Player)
        {
            CockpitInstruments.Add(world, model, objects);
            CockpitGazeControls.Add(world, model, objects, objects.TryGetValue("Cockpit", out var cockpit) ? cockpit.Get<MeshRenderer>()?.SharedMaterials ?? [] : []);
        }
        else
        {
            root.Add<ReferenceFrame>();
            AddPilot(root, objects);
        }
        return root;
    }

    // Damage: the judge on the root, the damageable parts with their links, smoke and fire per detail.
    private static void AddDamage(SceneObject root, Dictionary<string, SceneObject> objects, PlaneModel model, Entry entry)
    {
        root.Add<PlaneDamage>();
        if (objects.TryGetValue("Fuselage", out var fuselage))
        {
            var body = fuselage.Add<Body>();
            body.SmokePrefab = DamageEffects.SmokeFor(entry.Detail == Detail.High);
            body.FirePrefab = DamageEffects.FireFor(entry.Detail == Detail.High);
        }
        if (objects.TryGetValue("Gear", out var gearObject)) gearObject.Add<Gear>().Plane = root;
        foreach (var part in model.Parts)
        {
            if (part.Wing is not { } links || !objects.TryGetValue(part.Path, out var wingObject)) continue;
            var wing = wingObject.Add<Wing>();
            wing.Plane = root;
            wing.TopWing = links.TopWing;
            wing.RightWing = links.RightWing;
            wing.OtherWing = links.OtherWing == null ? null : objects.GetValueOrDefault(links.OtherWing);
            wing.Cables = objects.GetValueOrDefault(links.Cables);
            wing.CenterCables = links.CenterCables == null ? null : objects.GetValueOrDefault(links.CenterCables);
            wing.MyRudder = links.MyRudder == null ? null : objects.GetValueOrDefault(links.MyRudder);
        }
    }

    /// <summary>Beyond this a computer pilot climbs instead of attacking.</summary>
    public const int AiSeekRange = 1500;

    /// <summary>A computer pilot aims and fires inside this distance, the player's aiming assistant's range too.</summary>
    public const int AiAttackRange = 400;

    private static void AddPilot(SceneObject root, Dictionary<string, SceneObject> objects)
    {
        var pilot = root.Add<PlaneAI>();
        pilot.SeekRange = AiSeekRange;
        pilot.AttackRange = AiAttackRange;
        pilot.DebugLog = false;
        pilot.Guns = objects.GetValueOrDefault(AiGun);
    }

    /// <summary>Shots per two seconds of every gun, and the size of its bullet pool.</summary>
    public const int GunFireRate = 16;

    /// <summary>The gun object a computer pilot names as its own (it fires every gun of its plane).</summary>
    public const string AiGun = "Gun_L";

    // A gun on every barrel, each with its flash and cocking handle. The player's read the fire
    // input and fire by themselves in the head-steering mode; a computer pilot fires them all.
    private static void AddGuns(Dictionary<string, SceneObject> objects, PlaneModel model, Entry entry)
    {
        string bullet = entry.Detail == Detail.High ? BulletTemplates.HQ : BulletTemplates.LQ;
        foreach (var path in model.Guns)
        {
            var gunObject = objects[path];
            Gun gun = AddGun(gunObject, bullet);
            if (entry.Player) gunObject.Add<GunAutofire>();
            if (objects.TryGetValue(path + "/MuzzleFlash", out var flash)) flash.Add<Gunfire>().Gun = gun;
            if (objects.TryGetValue(path + "/CockingHandle", out var handle))
            {
                var h = handle.Add<GunHandle>();
                h.Gun = gun;
                h.invert = true;   // the handle is pulled back towards the pilot
            }
        }
    }

    private static Gun AddGun(SceneObject gunObject, string bullet)
    {
        // A world without sound (tests, tools) gets silent guns rather than a complaint per gun.
        if (gunObject.World.GetSystem<Dogfight.Platform.Audio.AudioSystem>() is { } audio)
        {
            var shots = gunObject.Add<Dogfight.Platform.Audio.SoundSource>();
            shots.Group = audio.Mixer.Sfx;
            shots.Volume = 0.6f;   // the crack peaks near full scale
            shots.Spatial = true;
            shots.MinDistance = 5f;
            shots.MaxDistance = 600f;
        }
        var gun = gunObject.Add<Gun>();
        gun.BulletPrefab = bullet;
        gun.FireRate = GunFireRate;
        return gun;
    }

    /// <summary>The head-steering law divides by it; 10° keeps a steady head from steering.</summary>
    public const int HeadThreshold = 10;

    private static void AddPlayerParts(World world, SceneObject root, Dictionary<string, SceneObject> objects)
    {
        root.Add<PlanePosition>();
        var controller = root.Add<PlaneController>();
        controller.Threshold = HeadThreshold;
        controller.Marker = objects.GetValueOrDefault("Marker");
        root.Add<PlaneControlCam>();
        root.Add<CameraViewToggle>();
        root.Add<AldisSight>();
        if (objects.TryGetValue("CameraMount", out var mount))
        {
            mount.Tag = Camera.MainCameraTag;
            var camera = mount.Add<Camera>();
            camera.FieldOfView = CockpitFieldOfView;
            camera.NearClip = 0.05f;
            camera.FarClip = 40_000f;
            mount.Add<Dogfight.Platform.Audio.AudioListener>();
            GazeCursor.Attach(world, mount);
        }
        if (objects.TryGetValue("Marker", out var marker))
        {
            marker.Add<TargetEnemy>();
            MarkerArrow.Attach(world, marker);
        }
        if (objects.TryGetValue("Cockpit/ThrottleLever", out var lever)) lever.Add<Throttle>();
        AddSteering(objects, "Cockpit/Stick", new Vector3(1, 0, 1));
        foreach (var (path, obj) in objects)
        {
            if (obj.Name == "Elevator") AddSteering(objects, path, new Vector3(-1, 0, 0));
            else if (obj.Name == "Rudder") AddSteering(objects, path, new Vector3(0, 1, 0));
            else if (obj.Name == "Aileron") AddSteering(objects, path, new Vector3(0, 0, 1));
        }
    }

    private static void AddSteering(Dictionary<string, SceneObject> objects, string path, Vector3 mask)
    {
        if (objects.TryGetValue(path, out var obj)) obj.Add<Steering>().RotationMask = mask;
    }

    /// <summary>
    /// Colours a painted part with the plane's livery: the per-slot arrays come from the model's
    /// slots, and in high detail the patterned liveries' alternative materials are this plane's own.
    /// </summary>
    private static void AddPlaneMaterials(SceneObject obj, PlanePart part, MeshRenderer renderer, bool low, bool allies)
    {
        bool painted = false;
        foreach (var slot in part.Slots) painted |= slot.Painted;
        if (!painted) return;
        var materials = obj.Add<PlaneMaterials>();
        int n = part.Slots.Count;
        materials.SkipIndex = new int[n];
        materials.PaintIndex = new int[n];
        materials.NormalSign = new int[n];
        for (int i = 0; i < n; i++)
        {
            materials.SkipIndex[i] = part.Slots[i].SkipIndex;
            materials.PaintIndex[i] = part.Slots[i].PaintIndex;
            materials.NormalSign[i] = part.Slots[i].NormalSign;
        }
        materials.Lowquality = low;
        if (!low) materials.AltMaterials = LiveryPatterns.For(part, renderer.SharedMaterials, allies);
    }

    /// <summary>The two livery colours a new plane wears until its livery is chosen: the first livery of its side.</summary>
    private static (Color Main, Color Accent) PaintOf(PlaneModel model)
    {
        IReadOnlyList<Color> paints = Settings.Paints.Length >= 20 ? Settings.Paints : ColorTables.Paints;
        int start = model.Allies ? 0 : paints.Count / 2;
        return (paints[start], paints[start + 1]);
    }
}
