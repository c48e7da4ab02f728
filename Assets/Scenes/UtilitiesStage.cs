/*
 * Builds a demonstration scene in code: light and ground, then a row of small set-ups that each
 * show one component working, then a camera and a screen panel to tour them. Register hands Build
 * to the content library, and Build runs the prop methods in turn with one shared list of stops.
 * Each of them creates its objects and appends a stop holding a title, a description, a point to
 * look at and a callback that writes a status line from the live objects. The tour component on
 * the camera receives that list, the panel's text fields and the handlers of the two arrow
 * buttons.
 */
using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Interface;
using Dogfight.Platform.Math;
using Dogfight.Platform.Physics;
using Dogfight.Platform.Rendering;
using static Dogfight.StageKit;

namespace Dogfight;

/// <summary>
/// The utilities stage "Stage_Utilities": a row of plinths along a yard, one prop per utility
/// component at work, each with its name on a plaque. A guided camera stands in front of one
/// prop at a time and the screen says what it shows with a live read-out; Tab and Backspace
/// (or the arrow buttons) step along the row.
/// </summary>
public static class UtilitiesStage
{
    /// <summary>Name of the scene.</summary>
    public const string Name = "Stage_Utilities";

    /// <summary>Where each prop stands along the row (X).</summary>
    public const float MergeX = -21f, ParentX = -14f, AxisX = -7f, LookX = 0f, GridX = 7f, SwitchX = 14f,
        TiltX = 21f, ArrayX = 28f, PlaneX = 40f, CopyX = 52f, TesterX = 59f;

    /// <summary>Height of a plinth's top.</summary>
    public const float Top = 0.6f;

    /// <summary>The key the method tester listens to.</summary>
    public const string TesterKey = "m";

    /// <summary>Registers the scene.</summary>
    public static void Register(ContentLibrary content) => content.AddScene(Name, Build);

    /// <summary>Builds the scene.</summary>
    public static void Build(World world)
    {
        Light(world);
        Yard(world);
        var stops = new List<UtilityTour.Stop>();
        // The order of these calls is the order of the stops in the list. It follows the X
        // constants from -21 to 59, so going forward through the list moves along the row in one
        // direction. The eleven calls give twelve stops, because PlaneProps adds two at the same
        // X. A new prop belongs at the place in this sequence that matches its X.
        MergeProp(world, stops);
        ParentProp(world, stops);
        AxisProp(world, stops);
        LampProp(world, stops);
        GridProp(world, stops);
        SwitchProp(world, stops);
        TiltProp(world, stops);
        ArrayProp(world, stops);
        PlaneProps(world, stops);
        CopyProp(world, stops);
        TesterProp(world, stops);

        var cam = world.CreateObject("MainCamera");
        cam.Tag = Camera.MainCameraTag;
        var camera = cam.Add<Camera>();
        camera.FieldOfView = 50f;
        camera.NearClip = 0.1f;
        camera.FarClip = 2000f;
        // The tour sits on the camera's own object, and no position is set here for that object.
        // The tour has to exist before the panel below, which fills in its text fields and binds
        // the buttons to its methods.
        var tour = cam.Add<UtilityTour>();
        tour.Stops = stops;

        var canvas = StageHud.Build(world, "UTILITIES STAGE",
            "Tab / Backspace (A / X) next and previous prop   click the box   W/S A/D Q/E steer   arrows tilt   M rings   Esc menu");
        var ui = new UiKit(world);
        var plate = StageHud.Plate(ui, canvas, "About");
        // The panel is 1500 wide. A button is inset by 18 and 84 wide, so it ends at 102, and the
        // texts start at 120. The long lines are 1260 wide and end at 1380, which leaves the same
        // 120 on the right for the other button. Changing one of these numbers means changing the
        // others.
        plate.Place(new Vector2(0.5f, 0f), new Vector2(0, 28), new Vector2(1500, 186), new Vector2(0.5f, 0f));
        // The four text fields are created empty and handed to the tour; nothing in this class
        // writes to them afterwards. Downwards the title takes 14 to 62, the description 66 to 100
        // and the status 116 to 156 of the panel's 186, so a second line of description would run
        // into the status.
        tour.TitleText = StageHud.Text(ui, plate.Object, "Title", "", 36, Palette.Amber);
        tour.TitleText.Rect.Place(new Vector2(0, 1), new Vector2(120, -14), new Vector2(1000, 48), new Vector2(0, 1));
        tour.PlaceText = StageHud.Text(ui, plate.Object, "Place", "", 26, Palette.Light, TextAlign.MiddleRight);
        tour.PlaceText.Rect.Place(new Vector2(1, 1), new Vector2(-120, -14), new Vector2(200, 48), new Vector2(1, 1));
        tour.AboutText = StageHud.Text(ui, plate.Object, "Description", "", 23, Palette.Light);
        tour.AboutText.Rect.Place(new Vector2(0, 1), new Vector2(120, -66), new Vector2(1260, 34), new Vector2(0, 1));
        tour.StatusText = StageHud.Text(ui, plate.Object, "Status", "", 24, Palette.Status);
        tour.StatusText.Rect.Place(new Vector2(0, 1), new Vector2(120, -116), new Vector2(1260, 40), new Vector2(0, 1));
        var back = StageHud.Button(ui, plate.Object, "Previous", "\u2190", tour.Previous);
        back.Rect.Place(new Vector2(0, 0.5f), new Vector2(18, 0), new Vector2(84, 140), new Vector2(0, 0.5f));
        var next = StageHud.Button(ui, plate.Object, "Next", "\u2192", tour.Next);
        next.Rect.Place(new Vector2(1, 0.5f), new Vector2(-18, 0), new Vector2(84, 140), new Vector2(1, 0.5f));
    }

    // ----- the props -----

    private static UtilityTour.Stop Stop(List<UtilityTour.Stop> stops, string title, string about, Vector3 focus, float distance = 5f, float height = 1.1f, StatusWriter? status = null)
    {
        // Appends the stop and also returns it, so that a caller can set what has no parameter
        // here, as PlaneProps does with Side. The status callback may be null for a stop without a
        // live line.
        var stop = new UtilityTour.Stop { Title = title, About = about, Focus = focus, Distance = distance, Height = height, Status = status };
        stops.Add(stop);
        return stop;
    }

    /// <summary>
    /// Stands a stone block on the ground at height 0, centred on x and on z = 0, with its top at
    /// Top. The props add their own heights to Top, so changing that constant moves block and props
    /// together.
    /// </summary>
    private static SceneObject Plinth(World world, string name, float x, float width = 1.8f, float depth = 1.8f)
    {
        // The block is given by two opposite corners. With x = -21 and the default width of 1.8 it
        // runs from -21.9 to -20.1, and from -0.9 to 0.9 in depth.
        var o = Block(world, name + " Plinth", new Vector3(x - width * 0.5f, 0f, -depth * 0.5f), new Vector3(x + width * 0.5f, Top, depth * 0.5f), Surface.Stone);
        // The plaque hangs at half height on the -Z side. The extra 0.02 holds the lettering just
        // in front of the stone; in the same plane the two surfaces would flicker through each
        // other.
        Label(world, name + " Plaque", new Vector3(x, Top * 0.5f, -depth * 0.5f - 0.02f), name, 0.17f, new Color(0.2f, 0.15f, 0.08f));
        return o;
    }

    /// <summary>
    /// Makes an object that draws one mesh with one material. Shapes given the same material share
    /// it, so a later change to that material shows on them all.
    /// </summary>
    private static SceneObject Shape(World world, string name, Mesh mesh, Material material, Vector3 at, SceneObject? parent = null)
    {
        var o = world.CreateObject(name, parent);
        // The meaning of the position depends on the parent: without one it is a world position,
        // with one it is an offset from the parent. Parts of a larger prop therefore pass small
        // offsets, and a free-standing shape adds its X constant and Top.
        if (parent == null) o.Position = at; else o.LocalPosition = at;
        var r = o.Add<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return o;
    }

    private static Material Paint(string name, Color color, float gloss = 0.3f) => Plain("Utility " + name, color, gloss);

    private static void MergeProp(World world, List<UtilityTour.Stop> stops)
    {
        Plinth(world, "MergeMeshes", MergeX);
        Material body = Paint("Tin", new Color(0.62f, 0.66f, 0.7f), 0.6f), red = Paint("Red", new Color(0.8f, 0.18f, 0.14f)), gold = Paint("Gold", new Color(0.9f, 0.7f, 0.2f), 0.7f);
        // The torso is the root of the robot, centred at 0.6 + 0.62 = 1.22. The legs hang 0.45
        // lower and are 0.3 tall, so they end at 0.62, just above the plinth.
        var robot = Shape(world, "Robot", Primitives.Box(new Vector3(0.55f, 0.6f, 0.4f)), body, new Vector3(MergeX, Top + 0.62f, 0f));
        var head = Shape(world, "Head", Primitives.Box(new Vector3(0.36f, 0.3f, 0.32f)), red, new Vector3(0f, 0.48f, 0f), robot);
        // The antenna is a child of the head, not of the torso, so its offsets add up: 1.22 + 0.48
        // + 0.24 puts it at height 1.94. The merge has to reach this second level to take in all
        // seven meshes.
        Shape(world, "Antenna", Primitives.Sphere(0.07f, 10, 8), gold, new Vector3(0f, 0.24f, 0f), head);
        Shape(world, "ArmL", Primitives.Box(new Vector3(0.14f, 0.5f, 0.14f)), red, new Vector3(-0.38f, -0.05f, 0f), robot);
        Shape(world, "ArmR", Primitives.Box(new Vector3(0.14f, 0.5f, 0.14f)), red, new Vector3(0.38f, -0.05f, 0f), robot);
        Shape(world, "LegL", Primitives.Box(new Vector3(0.16f, 0.3f, 0.16f)), body, new Vector3(-0.15f, -0.45f, 0f), robot);
        Shape(world, "LegR", Primitives.Box(new Vector3(0.16f, 0.3f, 0.16f)), body, new Vector3(0.15f, -0.45f, 0f), robot);
        robot.Add<MergeMeshes>();
        robot.Add<StageSpin>().DegreesPerSecond = 25f;
        // The callback keeps the root's renderer and asks it for its mesh on each call, so the
        // line follows the merge: the child count drops and the vertex count becomes that of the
        // joined mesh. A missing mesh reads as 0.
        var renderer = robot.Get<MeshRenderer>()!;
        Stop(stops, "MergeMeshes", "At its first frame the robot's seven part meshes became one mesh on one object; its children are gone.",
            new Vector3(MergeX, Top + 0.6f, 0f), status: into =>
                new SpanText(into).Add("one object with ").Add(robot.ChildCount).Add(" children: ").Add(renderer.Mesh?.VertexCount ?? 0)
                    .Add(" vertices in ").Add(renderer.Mesh?.SubMeshCount ?? 0).Add(" sub-meshes").Length);
    }

    private static void ParentProp(World world, List<UtilityTour.Stop> stops)
    {
        Plinth(world, "ParentConstraint", ParentX);
        var leader = Shape(world, "Leader", Primitives.Box(new Vector3(0.3f, 0.3f, 0.3f)), Paint("Blue", new Color(0.2f, 0.4f, 0.85f)), new Vector3(ParentX, Top + 0.9f, 0f));
        leader.Add<StageOrbit>().Radius = 0.45f;
        var spin = leader.Add<StageSpin>();
        (spin.Axis, spin.DegreesPerSecond) = (new Vector3(1, 1, 0), 120f);
        // The halo is a separate object without a parent, starting where the box starts. As a
        // child of the box it would tumble with it, and the difference between copying a position
        // and being parented would be lost.
        var halo = Shape(world, "Halo", Primitives.Cylinder(0.32f, 0.03f, 24), Paint("Halo", new Color(1f, 0.85f, 0.3f), 0.8f), new Vector3(ParentX, Top + 0.9f, 0f));
        halo.Add<ParentConstraint>().CopyThat = leader;
        // X is shown relative to the plinth, so a halo at -13.55 reads as 0.45. Y and Z are world
        // values, and Y therefore includes the height of the plinth.
        Stop(stops, "ParentConstraint", "The gold halo goes wherever the tumbling blue box goes, and stays level: it copies the position, not the turning.",
            new Vector3(ParentX, Top + 0.8f, 0f), status: into =>
                new SpanText(into).Add("halo at (").Add(halo.Position.X - ParentX, "0.00").Add(", ").Add(halo.Position.Y, "0.00").Add(", ").Add(halo.Position.Z, "0.00")
                    .Add(")   box at the same place, halo still level").Length);
    }

    private static void AxisProp(World world, List<UtilityTour.Stop> stops)
    {
        Plinth(world, "Copy_Axis", AxisX, width: 2.6f);
        Material wood = Paint("Wood", new Color(0.55f, 0.38f, 0.22f)), tip = Paint("Tip", new Color(0.85f, 0.2f, 0.15f));
        // Builds an arrow from an empty root and three parts, pointing along the root's +Z: tip at
        // 0.45, fin at -0.35. Turning the root turns the whole arrow, which is why the components
        // go on the root.
        SceneObject Arrow(string name, float x)
        {
            var a = world.CreateObject(name);
            a.Position = new Vector3(x, Top + 0.8f, 0f);
            Shape(world, "Shaft", Primitives.Box(new Vector3(0.1f, 0.1f, 0.8f)), wood, Vector3.Zero, a);
            Shape(world, "Tip", Primitives.Box(new Vector3(0.18f, 0.18f, 0.18f)), tip, new Vector3(0f, 0f, 0.45f), a);
            Shape(world, "Fin", Primitives.Box(new Vector3(0.02f, 0.22f, 0.2f)), tip, new Vector3(0f, 0.1f, -0.35f), a);
            return a;
        }
        var leader = Arrow("Leader", AxisX - 0.6f);
        leader.Add<StageSpin>().DegreesPerSecond = 50f;
        var follower = Arrow("Follower", AxisX + 0.6f);
        // A negative turn about X lifts the +Z end, so the nose points 35 degrees up. The pose is
        // set before Copy_Axis is added, because the copied turning is laid over the pose the
        // arrow has at its first frame.
        follower.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -35f * MathF.PI / 180f);
        follower.Add<Copy_Axis>().CopyMyAxis = leader;
        // A nose-up pitch of 35 degrees comes out of the Euler conversion as 325, and 360 - 325
        // gives the 35 to show.
        Stop(stops, "Copy_Axis", "The right arrow turns as the left one turns, on top of its own nose-up pose from its first frame.",
            new Vector3(AxisX, Top + 0.7f, 0f), status: into =>
                new SpanText(into).Add("left arrow heading ").Add(Rotation.ToEuler(leader.Rotation).Y, "0").Add("\u00b0   right arrow heading ")
                    .Add(Rotation.ToEuler(follower.Rotation).Y, "0").Add("\u00b0, pitched ").Add(360f - Rotation.ToEuler(follower.Rotation).X, "0").Add("\u00b0 up").Length);
    }

    private static void LampProp(World world, List<UtilityTour.Stop> stops)
    {
        // No plinth: the lamp looks at the world point (0, 0, 1) on the floor.
        Material iron = Paint("Iron", new Color(0.18f, 0.18f, 0.2f), 0.5f), brass = Paint("Brass", new Color(0.8f, 0.62f, 0.28f), 0.8f);
        // The post is 3.4 tall and centred at 1.7, so it stands on the ground. The arm is its
        // child, centred 0.4 to the side and 0.8 long, and so reaches from x = -1.6 to x = -0.8,
        // directly above the lamp.
        var post = Shape(world, "LampPost", Primitives.Cylinder(0.06f, 3.4f, 10), iron, new Vector3(-1.6f, 1.7f, LookUp.Point.Z));
        Shape(world, "LampArm", Primitives.Box(new Vector3(0.8f, 0.06f, 0.06f)), iron, new Vector3(0.4f, 1.62f, 0f), post);
        // The lamp is an empty object that swings; chain and head are its children and go with it.
        // LookUp sits on the head and is given the lamp, so aiming the head and swinging the lamp
        // stay on two separate objects.
        var lamp = world.CreateObject("Lamp");
        lamp.Position = new Vector3(-0.8f, 3.25f, LookUp.Point.Z);
        var swing = lamp.Add<StageSwing>();
        (swing.Axis, swing.Degrees, swing.Rate) = (Vector3.UnitZ, 16f, 0.3f);
        Shape(world, "Chain", Primitives.Cylinder(0.015f, 0.3f, 6), iron, new Vector3(0f, 0.07f, 0f), lamp);
        var head = world.CreateObject("LampHead", lamp);
        head.LocalPosition = new Vector3(0f, -0.12f, 0f);
        head.Add<LookUp>().MyLamp = lamp;
        var shade = Shape(world, "Shade", Primitives.Cylinder(0.16f, 0.26f, 16), brass, Vector3.Zero, head);
        // Cylinders are built upright along Y. The quarter turn about X lays the shade, and the
        // beam further down, along the head's Z axis, the direction in which the head points.
        shade.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        var beam = new Material(ShaderLibrary.StandardName, "Utility Beam") { Color = new Color(1f, 0.95f, 0.7f, 0.22f), Blend = BlendMode.Transparent };
        // The beam is 3 long and centred at 1.62, so it runs from 0.12 to 3.12 in front of the
        // head and begins inside the mouth of the shade, which ends at 0.13. The target is about
        // 3.23 from the head at rest, so the beam ends just short of it.
        var ray = Shape(world, "Beam", Primitives.Cylinder(0.14f, 3f, 16), beam, new Vector3(0f, 0f, 1.62f), head);
        ray.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        var light = head.Add<Light>();
        (light.Type, light.Color, light.Intensity, light.Range, light.SpotAngle) = (LightType.Spot, new Color(1f, 0.93f, 0.7f), 3f, 9f, 34f);
        // The mark lies 0.012 above the ground, whose top is at height 0, so that the two do not
        // flicker through each other. The quarter turn lays the disc flat.
        var target = Shape(world, "PointMark", Primitives.Disc(0.3f, 24), Paint("Mark", new Color(0.85f, 0.15f, 0.12f)), LookUp.Point + new Vector3(0f, 0.012f, 0f));
        target.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        Label(world, "PointLabel", new Vector3(0.9f, 0.35f, LookUp.Point.Z - 0.6f), "(0, 0, 1)", 0.2f, new Color(0.98f, 0.95f, 0.85f));
        Label(world, "LookUp Plaque", new Vector3(-1.6f, 0.35f, LookUp.Point.Z - 0.12f), "LookUp", 0.17f, new Color(0.98f, 0.95f, 0.85f));
        // Signed turns the 0 to 360 reading into a swing to either side, so 344 shows as -16. With
        // the lamp at rest the head is 0.8 to the side and 3.13 above the point, which makes the
        // beam about 14 degrees off straight down.
        Stop(stops, "LookUp", "The lamp's beam points from the lamp at the world point (0, 0, 1), then swings with the lamp it hangs on.",
            new Vector3(-0.4f, 2.1f, LookUp.Point.Z), distance: 8f, height: 0.6f, status: into =>
                new SpanText(into).Add("lamp swung ").Add(Signed(Rotation.ToEuler(lamp.Rotation).Z), "0").Add("\u00b0   beam down ")
                    .Add(MathX.Angle(head.Forward, -Vector3.UnitY), "0").Add("\u00b0 off straight down").Length);
    }

    private static void GridProp(World world, List<UtilityTour.Stop> stops)
    {
        Plinth(world, "Instantiation", GridX, width: 3.6f, depth: 2.4f);
        var stand = Block(world, "TemplateStand", new Vector3(GridX - 1.7f, Top, -1.1f), new Vector3(GridX - 1.1f, Top + 0.4f, -0.5f), Surface.Planks);
        _ = stand;
        var crate = world.CreateObject("Crate");
        // The crate is 0.4 high and centred 0.6 above the plinth, so it rests on the stand, whose
        // top is 0.4 above the plinth.
        crate.Position = new Vector3(GridX - 1.4f, Top + 0.6f, -0.8f);
        // The read-out finds the crates by this tag, so the template must keep it and the copies
        // must carry it too.
        crate.Tag = "Crate";
        var cr = crate.Add<MeshRenderer>();
        cr.Mesh = BlockMesh(new Vector3(0.4f, 0.4f, 0.4f));
        cr.SharedMaterials = new[] { TopOf(Surface.Planks), SidesOf(Surface.Planks) };
        crate.Add<StageSpin>().DegreesPerSecond = 30f;
        Label(world, "TemplateLabel", new Vector3(GridX - 1.4f, Top + 1.05f, -0.8f), "InstantiateMe", 0.12f, new Color(0.98f, 0.95f, 0.85f));
        var spawner = world.CreateObject("Spawner");
        // The grid is centred on this object. With columns 0.75 apart they fall at -0.4, 0.35 and
        // 1.1 from the middle of the plinth, which keeps them clear of the template's stand on the
        // left.
        spawner.Position = new Vector3(GridX + 0.35f, Top + 0.25f, 0.6f);
        var grid = spawner.Add<Instantiation>();
        (grid.InstantiateMe, grid.Columns, grid.Rows, grid.xDistance, grid.zDistance) = (crate, 3, 2, 0.75f, 0.8f);
        // Created once and kept by the callback, so that refreshing the status line does not need
        // a new list each time.
        var copies = new List<SceneObject>();
        Stop(stops, "Instantiation", "At its first frame it copied the spinning crate (InstantiateMe) into a grid of 3 columns by 2 rows, centred on itself.",
            new Vector3(GridX, Top + 0.4f, 0f), distance: 5.5f, height: 1.6f, status: into =>
            {
                // Emptied first, so that the count holds only what this search finds.
                copies.Clear();
                world.FindAllWithTag("Crate", copies);
                // The template carries the tag as well, so one is taken off: 3 by 2 copies give 7
                // finds and a reading of 6. Before the grid exists only the template is found, and
                // the name stays empty. The spacing is written into the text, so it must be
                // changed together with xDistance and zDistance.
                return new SpanText(into).Add(copies.Count - 1).Add(" copies named \"").Add(copies.Count > 1 ? copies[^1].Name : "").Add("\", spaced 0.75 by 0.8 m").Length;
            });
    }

    private static void SwitchProp(World world, List<UtilityTour.Stop> stops)
    {
        Plinth(world, "SwitchTexture", SwitchX);
        var box = world.CreateObject("TextureBox");
        box.Position = new Vector3(SwitchX, Top + 0.55f, 0f);
        box.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        var r = box.Add<MeshRenderer>();
        r.Mesh = Primitives.Box(new Vector3(0.9f, 0.9f, 0.9f));
        r.SharedMaterial = Paint("Box", Color.White, 0.2f);
        // The collider has the size of the drawn box, so the area that takes clicks matches what
        // is seen. Resize both together.
        box.Add(new BoxCollider { Size = new Vector3(0.9f, 0.9f, 0.9f) });
        var switcher = box.Add<SwitchTexture>();
        switcher.myTextures = SwitchTextures();
        Stop(stops, "SwitchTexture", "Click the box: each release of the pointer over its collider puts the next of its three textures on it.",
            new Vector3(SwitchX, Top + 0.5f, 0f), status: into =>
            {
                var t = new SpanText(into);
                Texture? now = r.GetSlot(0)?.MainTexture;
                // Gives -1 when the box shows a texture that is not in the array. That case and a
                // missing texture both lead to the hint to click. Otherwise the index is shown
                // counting from one, so index 0 reads as "texture 1 of 3".
                int shown = Array.IndexOf(switcher.myTextures, now);
                if (now == null || shown < 0) return t.Add("no texture yet: click the box").Length;
                return t.Add("texture ").Add(shown + 1).Add(" of ").Add(switcher.myTextures.Length).Add(": ").Add(now.Name).Length;
            });
    }

    /// <summary>The three textures the switching box cycles through.</summary>
    public static Texture?[] SwitchTextures()
    {
        var checker = ProceduralTextures.Checker(64, 4, new Color(0.85f, 0.15f, 0.12f), new Color(0.97f, 0.95f, 0.9f));
        checker.Name = "chequers";
        // Point filtering keeps the edges of the squares hard instead of blending neighbouring
        // pixels.
        checker.Filter = TextureFilter.Point;
        // Dividing x by 8 numbers the 8-pixel bands and the lowest bit picks the colour: x = 0 to
        // 7 is blue, 8 to 15 is white, 16 to 23 blue again.
        var stripes = Texture.FromPixels(64, 64, Pattern(64, (x, y) => ((x / 8) & 1) == 0 ? new Color(0.15f, 0.3f, 0.75f) : new Color(0.95f, 0.95f, 0.98f)), "stripes");
        var dots = Texture.FromPixels(64, 64, Pattern(64, (x, y) =>
        {
            // Measures from the middle of a 16-pixel cell, which lies between pixels 7 and 8. On
            // the middle rows x = 4 gives 12.25 + 0.25 = 12.5 and is inside, while x = 3 gives
            // 20.5 and is outside, so a dot is 8 pixels wide.
            float dx = x % 16 - 7.5f, dy = y % 16 - 7.5f;
            return dx * dx + dy * dy < 20f ? new Color(0.95f, 0.8f, 0.2f) : new Color(0.15f, 0.45f, 0.2f);
        }), "dots");
        return new Texture?[] { checker, stripes, dots };
    }

    /// <summary>
    /// Calls the colour function for each pixel of a square picture and stores the results row by
    /// row. In a picture of size 64, pixel (3, 2) lands at 2 * 64 + 3 = 131. The size must match
    /// the width and height given to the texture made from the array.
    /// </summary>
    private static Color[] Pattern(int size, Func<int, int, Color> colour)
    {
        var px = new Color[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++) px[y * size + x] = colour(x, y);
        return px;
    }

    private static void TiltProp(World world, List<UtilityTour.Stop> stops)
    {
        Plinth(world, "DebugAccelometer", TiltX);
        var stand = Shape(world, "PhoneStand", Primitives.Cylinder(0.05f, 0.45f, 10), Paint("Stand", new Color(0.2f, 0.2f, 0.22f)), new Vector3(TiltX, Top + 0.22f, 0.1f));
        _ = stand;
        var phone = world.CreateObject("Phone");
        phone.Position = new Vector3(TiltX, Top + 0.78f, 0f);
        Shape(world, "Case", Primitives.Box(new Vector3(0.92f, 0.46f, 0.05f)), Paint("Case", new Color(0.08f, 0.08f, 0.1f), 0.7f), Vector3.Zero, phone);
        // The case is 0.05 thick, so its front face is at -0.025. The screen's front is at -0.031
        // and the horizon line, a child of the screen, reaches -0.0335. Each layer stands a little
        // proud of the one below and stays visible.
        var screen = Shape(world, "Screen", Primitives.Box(new Vector3(0.84f, 0.4f, 0.01f)), Paint("Screen", new Color(0.35f, 0.6f, 0.9f), 0.9f), new Vector3(0f, 0f, -0.026f), phone);
        Shape(world, "Horizon", Primitives.Box(new Vector3(0.84f, 0.02f, 0.005f)), Paint("Horizon", new Color(0.95f, 0.95f, 0.95f)), new Vector3(0f, 0f, -0.005f), screen);
        phone.Add<PhoneTilt>();
        phone.Add<DebugAccelometer>();
        Stop(stops, "DebugAccelometer", "Writes the device's acceleration to the log; the phone leans as it reads. On a desktop the arrow keys tilt the emulated phone.",
            new Vector3(TiltX, Top + 0.7f, 0f), distance: 4f, status: into =>
            {
                // Read from the world's input when the line is written, not taken from the
                // component on the phone.
                Vector3 a = world.Input.Acceleration;
                return new SpanText(into).Add("log: (").Add(a.X, "0.00").Add(", ").Add(a.Y, "0.00").Add(", ").Add(a.Z, "0.00").Add(") g").Length;
            });
    }

    private static void ArrayProp(World world, List<UtilityTour.Stop> stops)
    {
        Plinth(world, "ArrayTestScript", ArrayX, width: 2.6f);
        // Both balls use the same shader and colour but need a material each. The script writes to
        // the shared material of its object, so with a single material the left ball would change
        // as well and there would be nothing to compare.
        var without = new Material(GameShaders.TestName, "Utility Test plain") { Color = new Color(0.35f, 0.35f, 0.38f) };
        var with = new Material(GameShaders.TestName, "Utility Test arrays") { Color = new Color(0.35f, 0.35f, 0.38f) };
        Shape(world, "Plain", Primitives.Sphere(0.38f, 24, 16), without, new Vector3(ArrayX - 0.65f, Top + 0.45f, 0f));
        var tinted = Shape(world, "Tinted", Primitives.Sphere(0.38f, 24, 16), with, new Vector3(ArrayX + 0.65f, Top + 0.45f, 0f));
        // Added after Shape has put the material on the renderer, because the script sets its
        // values as soon as it is created. The read-out can then ask that same material for them.
        tinted.Add<ArrayTestScript>();
        Label(world, "PlainLabel", new Vector3(ArrayX - 0.65f, Top + 1.05f, 0f), "without", 0.14f, new Color(0.98f, 0.95f, 0.85f));
        Label(world, "TintedLabel", new Vector3(ArrayX + 0.65f, Top + 1.05f, 0f), "with", 0.14f, new Color(0.98f, 0.95f, 0.85f));
        Stop(stops, "ArrayTestScript", "At creation it sets myarray0..2 on its shared material; the test shader adds them to the colour, so the right ball turns yellow.",
            new Vector3(ArrayX, Top + 0.5f, 0f), status: into =>
                new SpanText(into).Add("myarray0 = ").Add(with.GetFloat("myarray0"), "0").Add(", myarray1 = ").Add(with.GetFloat("myarray1"), "0")
                    .Add(", myarray2 = ").Add(with.GetFloat("myarray2"), "0").Add("  (left ball: all 0)").Length);
    }

    private static void PlaneProps(World world, List<UtilityTour.Stop> stops)
    {
        var plane = DisplayPlane.Build(world, "RudderPlane", new Vector3(PlaneX, 1.47f, 1.5f), Quaternion.Identity);
        // The built plane must carry a PlaneSimulation, since the read-out takes the steering
        // input from it without a null check.
        var simulation = plane.Get<PlaneSimulation>()!;
        Label(world, "PlaneRudders Plaque", new Vector3(PlaneX - 4.7f, 1.1f, 0.6f), "PlaneRudders", 0.24f, new Color(0.98f, 0.95f, 0.85f)).FaceCamera = true;
        var rudders = Stop(stops, "PlaneRudders", "Moves the elevator, rudder, ailerons and stick from the flight model's steering input: W/S pitch, A/D roll, Q/E yaw.",
            new Vector3(PlaneX, 1.5f, 0.6f), distance: 7f, height: 3.4f, status: into =>
            {
                Vector3 s = simulation.SteeringInput;
                return new SpanText(into).Add("steering input: pitch ").Add(s.X, "0.00").Add("  yaw ").Add(s.Y, "0.00").Add("  roll ").Add(s.Z, "0.00")
                    .Add("  (0 puts every surface halfway)").Length;
            });
        // Set through the returned stop, because the helper has no parameter for it. Only this
        // stop changes Side.
        rudders.Side = -3.8f;

        // Orange tags over the marked wings, so the markers can be seen.
        var tag = Paint("WingTag", new Color(1f, 0.5f, 0.1f), 0.6f);
        var wings = new List<PlaneWing>();
        // The wings are gathered into a list before the tags are made. The loop adds children to
        // the wing objects while it runs, but it walks this list, which those additions do not
        // touch.
        plane.GetAllInChildren(wings);
        foreach (var wing in wings)
        {
            var t = Shape(world, "WingTag", Primitives.Sphere(0.14f, 8, 4), tag, new Vector3(0f, 0.35f, -0.6f), wing.Object);
            t.Add<StageSpin>().DegreesPerSecond = 90f;
        }
        Label(world, "PlaneWing Plaque", new Vector3(PlaneX + 2.6f, 3.1f, 0.2f), "PlaneWing", 0.24f, new Color(0.98f, 0.95f, 0.85f)).FaceCamera = true;
        var found = new List<PlaneWing>();
        Stop(stops, "PlaneWing", "A marker without behaviour: each wing panel of the plane carries one (the orange tags float over them).",
            new Vector3(PlaneX, 1.2f, 0.8f), distance: 5.5f, height: 4.2f, status: into =>
            {
                found.Clear();
                world.FindAll(found);
                // The search covers the whole world, not just this plane, so markers on another
                // plane would be counted too. With none found a dash stands in for the name.
                return new SpanText(into).Add(found.Count).Add(" PlaneWing markers in the scene, on ").Add(found.Count > 0 ? found[0].Object.Name : "-").Add(" and the others").Length;
            });
    }

    private static void CopyProp(World world, List<UtilityTour.Stop> stops)
    {
        Plinth(world, "Copy_Transform", CopyX, width: 3.2f);
        // Note the case: top is a material here, while Top is the height of the plinths used in
        // the positions below.
        Material top = Paint("Top", new Color(0.85f, 0.25f, 0.5f), 0.5f), ring = Paint("Ring", new Color(0.3f, 0.8f, 0.85f), 0.6f);
        SceneObject SpinningTop(string name, Vector3 at)
        {
            var t = world.CreateObject(name);
            t.Position = at;
            Shape(world, "Body", Primitives.Cylinder(0.24f, 0.12f, 20), top, Vector3.Zero, t);
            Shape(world, "Stripe", Primitives.Box(new Vector3(0.5f, 0.13f, 0.06f)), ring, Vector3.Zero, t);
            Shape(world, "Spindle", Primitives.Cylinder(0.03f, 0.34f, 8), top, new Vector3(0f, 0.05f, 0f), t);
            return t;
        }
        var source = SpinningTop("Source", new Vector3(CopyX - 0.8f, Top + 0.75f, 0f));
        var orbit = source.Add<StageOrbit>();
        (orbit.Radius, orbit.Bob, orbit.TurnsPerSecond) = (0.35f, 0.2f, 0.2f);
        var spin = source.Add<StageSpin>();
        (spin.Axis, spin.DegreesPerSecond) = (new Vector3(0.3f, 1f, 0f), 140f);
        // The ring has no parent and starts at the source's position. Only its Position switch is
        // set, so it follows the wandering and stays level; the other top has only Rotation set
        // and keeps its own place.
        var shell = Shape(world, "PositionCopy", Primitives.Cylinder(0.4f, 0.03f, 28), ring, source.Position);
        var position = shell.Add<Copy_Transform>();
        (position.Position, position.copyTransform) = (true, source);
        var turner = SpinningTop("RotationCopy", new Vector3(CopyX + 0.9f, Top + 0.75f, 0f));
        var rotation = turner.Add<Copy_Transform>();
        (rotation.Rotation, rotation.copyTransform) = (true, source);
        Label(world, "PositionLabel", new Vector3(CopyX - 0.8f, Top + 1.45f, 0f), "Position", 0.14f, new Color(0.98f, 0.95f, 0.85f));
        Label(world, "RotationLabel", new Vector3(CopyX + 0.9f, Top + 1.45f, 0f), "Rotation", 0.14f, new Color(0.98f, 0.95f, 0.85f));
        // Both figures compare copy and source directly, so they stay near 0 while the copying
        // works. The angle is taken between the two up directions only, so a difference in turn
        // about that axis would not show.
        Stop(stops, "Copy_Transform", "The level ring copies only the wandering top's position; the right top copies only its rotation and stays put.",
            new Vector3(CopyX, Top + 0.7f, 0f), status: into =>
                new SpanText(into).Add("ring ").Add(Vector3.Distance(shell.Position, source.Position), "0.000").Add(" m from the top   right top turned ")
                    .Add(MathX.Angle(turner.Up, source.Up), "0.0").Add("\u00b0 off it").Length);
    }

    private static void TesterProp(World world, List<UtilityTour.Stop> stops)
    {
        Plinth(world, "MethodTester", TesterX);
        Material iron = Paint("Frame", new Color(0.2f, 0.18f, 0.16f), 0.4f), bronze = Paint("Bell", new Color(0.78f, 0.56f, 0.2f), 0.9f);
        Shape(world, "PostL", Primitives.Box(new Vector3(0.08f, 1.3f, 0.08f)), iron, new Vector3(TesterX - 0.6f, Top + 0.65f, 0f));
        Shape(world, "PostR", Primitives.Box(new Vector3(0.08f, 1.3f, 0.08f)), iron, new Vector3(TesterX + 0.6f, Top + 0.65f, 0f));
        Shape(world, "Bar", Primitives.Box(new Vector3(1.3f, 0.08f, 0.08f)), iron, new Vector3(TesterX, Top + 1.3f, 0f));
        var pivot = world.CreateObject("BellPivot");
        // The pivot lies at the underside of the bar, 1.3 - 0.04 above the plinth. The swing turns
        // this point and the bell hangs below it as a child, so the bell moves like a pendulum
        // instead of turning on the spot.
        pivot.Position = new Vector3(TesterX, Top + 1.26f, 0f);
        var swing = pivot.Add<StageSwing>();
        (swing.Axis, swing.Degrees, swing.Rate, swing.WhenRung) = (Vector3.UnitZ, 28f, 1.1f, true);
        var bell = Shape(world, "Bell", Primitives.Sphere(1f, 18, 12), bronze, new Vector3(0f, -0.32f, 0f), pivot);
        // The sphere has a radius of 1, so these scales are its radii. With the centre 0.32 below
        // the pivot and 0.3 of height above it, the bell's top hangs 0.02 under the bar.
        bell.LocalScale = new Vector3(0.26f, 0.3f, 0.26f);
        var count = Label(world, "Count", new Vector3(TesterX, Top + 1.6f, 0f), "rung 0 times", 0.14f, new Color(0.98f, 0.95f, 0.85f));
        var tester = pivot.Add<MethodTester>();
        // The constant feeds the tester and the read-out, but the help line in Build and the
        // description below spell out the letter M. A new key has to be changed there as well.
        tester.TriggerKey = TesterKey;
        tester.TestMethods.Add(swing.Ring);
        // Added after Ring because it reads the number of rings: run in list order, the label
        // shows the count including the ring just made. One ring reads "rung once", two read "rung
        // 2 times".
        tester.TestMethods.Add(() => count.Text = swing.Rings == 1 ? "rung once" : $"rung {swing.Rings} times");
        Stop(stops, "MethodTester", "Press M: its two calls run, one rings the bell, the other counts the rings on the label.",
            new Vector3(TesterX, Top + 0.8f, 0f), status: into =>
                new SpanText(into).Add("key \"").Add(TesterKey).Add("\": ").Add(tester.TestMethods.Count).Add(" calls, run ").Add(swing.Rings).Add(" times").Length);
    }

    // ----- the yard -----

    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    private static void Light(World world)
    {
        var sunObject = world.CreateObject(GameSetup.SunName);
        sunObject.Rotation = Rotation.FromEuler(48f, 20f, 0f);
        var sun = sunObject.Add<Light>();
        sun.Type = LightType.Directional;
        sun.Intensity = 1.05f;
        sun.Color = new Color(1f, 0.96f, 0.9f);
        var render = SceneLighting.Of(world);
        render.Sun = sun;
        render.SkyMaterial = new Material(ShaderLibrary.SkyName, "Sky");
        render.AmbientSkyColor = new Color(0.56f, 0.62f, 0.72f);
        render.AmbientEquatorColor = new Color(0.5f, 0.5f, 0.47f);
        render.AmbientGroundColor = new Color(0.3f, 0.28f, 0.24f);
        render.AmbientIntensity = 1f;
        render.FogEnabled = true;
        render.FogColor = new Color(0.74f, 0.8f, 0.86f);
        render.FogDensity = 0.006f;
        // Takes the fog colour for the sky's ground part, so that the distant ground fades into
        // the sky without a visible edge. It has to come after both the sky material and the fog
        // colour are set.
        render.SkyMaterial.SetColor("_GroundColor", render.FogColor);
    }

    private static void Yard(World world)
    {
        // The turf reaches 19 beyond the first prop at -21 and the last at 59, and its top is at
        // height 0, where the plinths stand. A longer row needs wider numbers here and for the
        // wall.
        Block(world, "Yard", new Vector3(-40f, -1f, -16f), new Vector3(78f, 0f, 5f), Surface.Turf);
        Block(world, "BackWall", new Vector3(-40f, 0f, 5f), new Vector3(78f, 1.2f, 5.5f), Surface.Stone);
        // The remainders scatter the trees without random numbers, so the yard looks the same on
        // each build. For i = 1 the tree stands at x = -36 + 8 + 1 = -27 and z = 9 + 2 * 1.5 = 12,
        // with size 7 + 0.8 = 7.8.
        for (int i = 0; i < 15; i++) Tree(world, new Vector3(-36f + i * 8f + (i * 31 % 3), 0f, 9f + (i * 17 % 3) * 1.5f), 7f + (i * 13 % 4) * 0.8f);
    }
}
