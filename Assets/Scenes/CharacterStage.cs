using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Interface;
using Dogfight.Platform.Math;
using Dogfight.Platform.Physics;
using Dogfight.Platform.Rendering;
using static Dogfight.StageKit;

namespace Dogfight;

/// <summary>
/// The character stage "Stage_Character": a side-on course along the world X axis on a raised
/// bank over a field. From the start the pilot runs up a slope to a plateau, jumps a pit (a
/// trellis on its far wall climbs out of it), runs down to a tall pillar, climbs its trellis,
/// wall-jumps back onto a floating ledge or tops the pillar, drops off and runs to the finish
/// flag. A second pilot on the older controller runs the same keys on a flat lane behind. The
/// camera follows the pilot from the side.
/// </summary>
public static class CharacterStage
{
    /// <summary>Name of the scene.</summary>
    public const string Name = "Stage_Character";

    /// <summary>Name of the player's character object.</summary>
    public const string PilotName = "Pilot";

    /// <summary>Name of the second character, on the older controller.</summary>
    public const string OldPilotName = "OldPilot";

    // Landmarks of the course (metres; X along the course, Y up; tops of surfaces).

    /// <summary>Where the pilot starts (feet).</summary>
    public static readonly Vector3 Start = new(-1.5f, 0f, 0f);
    /// <summary>Foot of the first slope and where it meets the plateau.</summary>
    public const float SlopeFrom = 12f, SlopeTo = 18f;
    /// <summary>Height of the plateau before the pit.</summary>
    public const float PlateauTop = 2.2f;
    /// <summary>The pit: its near and far edge and its floor.</summary>
    public const float PitFrom = 23f, PitTo = 26f, PitFloor = -2.5f;
    /// <summary>Height and end of the landing platform beyond the pit.</summary>
    public const float LandingTop = 1.6f, LandingTo = 33f;
    /// <summary>Foot of the slope down from the landing platform.</summary>
    public const float DownslopeTo = 37f;
    /// <summary>The pillar: its climbable face, its far side and its top.</summary>
    public const float PillarFace = 46f, PillarBack = 49f, PillarTop = 5f;
    /// <summary>The floating ledge the wall jump reaches: its ends and its top.</summary>
    public const float LedgeFrom = 41.5f, LedgeTo = 44.6f, LedgeTop = 3.6f;
    /// <summary>The finish line.</summary>
    public const float Finish = 66f;
    /// <summary>The course's ends (walls).</summary>
    public const float CourseFrom = -8f, CourseTo = 72f;
    /// <summary>Depth of the course and of the lane behind it.</summary>
    public const float CourseNear = -1.5f, CourseFar = 1.5f, LaneZ = 3.2f;
    /// <summary>Thickness of the trellis on a climbable wall (shown from the side, so it must read as one).</summary>
    public const float Lath = 0.35f;
    /// <summary>How far a block that meets another's face stands back from it.</summary>
    private const float Inset = 0.01f;
    /// <summary>Height of the field the bank stands on.</summary>
    public const float Field = -4.5f;

    /// <summary>Registers the scene.</summary>
    public static void Register(ContentLibrary content) => content.AddScene(Name, Build);

    /// <summary>Builds the scene.</summary>
    public static void Build(World world)
    {
        world.CreateObject("StageSystems").Add<PhysicsStepRate>().StepsPerSecond = 60f;
        Light(world);
        Course(world);
        Scenery(world);
        var pilot = Pilot(world, PilotName, CharacterModel.Camel, Start, player: true);
        Pilot(world, OldPilotName, CharacterModel.Fokker, new Vector3(Start.X - 2.5f, 0f, LaneZ), player: false);

        var cam = world.CreateObject("MainCamera");
        cam.Tag = Camera.MainCameraTag;
        var camera = cam.Add<Camera>();
        camera.FieldOfView = 55f;
        camera.NearClip = 0.1f;
        camera.FarClip = 2000f;
        var follow = cam.Add<CameraConstraint>();
        follow.CamTarget = pilot;
        follow.offsetX = 0f;
        follow.offsetY = 1f;
        follow.offsetZ = -8f;
        cam.Position = new Vector3(Start.X, Start.Y + 1f, -8f);
        cam.LookAt(Start);

        var canvas = StageHud.Build(world, "CHARACTER STAGE",
            "A/D or \u2190/\u2192 run   W, \u2191 or Space jump and climb   push away from a trellis to wall-jump   Esc menu");
        var clock = canvas.Add<CourseClock>();
        clock.Runner = pilot;
        clock.FinishX = Finish;
        var ui = new UiKit(world);
        var readout = StageHud.Text(ui, canvas, "Time", "0.0 s", 40, Palette.Amber, TextAlign.MiddleRight);
        readout.Rect.Place(new Vector2(1, 1), new Vector2(-262, -34), new Vector2(260, 60), new Vector2(1, 1));
        clock.Readout = readout;
        var message = StageHud.Text(ui, canvas, "Finished", "", 44, Palette.Cheer, TextAlign.MiddleCenter);
        message.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 180), new Vector2(1400, 80), new Vector2(0.5f, 0.5f));
        clock.Message = message;
    }

    /// <summary>A pilot figure on a side-view body: the player's on <see cref="PlayerMovement"/>, the other on <see cref="ContollerTest"/>.</summary>
    public static SceneObject Pilot(World world, string name, CharacterModel.Palette colours, Vector3 feet, bool player)
    {
        var o = world.CreateObject(name);
        o.Position = feet;
        o.Rotation = PlayerMovement.FacingRight;
        var body = o.Add<RigidBody>();
        body.Mass = 70f;
        body.FreeAxes = BodyAxes.MoveX | BodyAxes.MoveY | BodyAxes.TurnY;
        body.ContinuousCollision = true;
        o.Add(new CapsuleCollider { Radius = 0.25f, Height = 1.7f, Center = new Vector3(0f, 0.85f, 0f) });
        o.Add<AnimationParameters>();
        if (player)
        {
            o.Add<PlayerController>();
            o.Add<PlayerMovement>();
        }
        else
        {
            o.Add<ContollerTest>();
            var tag = Label(world, "Caption", Vector3.Zero, "old controller", 0.22f, new Color(0.9f, 0.9f, 0.85f), o);
            tag.Object.LocalPosition = new Vector3(0f, 2.05f, 0f);
            tag.FaceCamera = true;
        }
        CharacterModel.Build(world, o, colours);
        return o;
    }

    private static void Light(World world)
    {
        var sunObject = world.CreateObject(GameSetup.SunName);
        sunObject.Rotation = Rotation.FromEuler(42f, 30f, 0f);
        var sun = sunObject.Add<Light>();
        sun.Type = LightType.Directional;
        sun.Intensity = 1.15f;
        sun.Color = new Color(1f, 0.96f, 0.88f);
        var render = SceneLighting.Of(world);
        render.Sun = sun;
        render.SkyMaterial = new Material(ShaderLibrary.SkyName, "Sky");
        render.AmbientSkyColor = new Color(0.56f, 0.62f, 0.72f);
        render.AmbientEquatorColor = new Color(0.5f, 0.5f, 0.46f);
        render.AmbientGroundColor = new Color(0.3f, 0.28f, 0.22f);
        render.AmbientIntensity = 1f;
        render.FogEnabled = true;
        render.FogColor = new Color(0.74f, 0.8f, 0.86f);
        render.FogDensity = 0.004f;
        render.SkyMaterial.SetColor("_GroundColor", render.FogColor);
    }

    private static void Course(World world)
    {
        var course = world.CreateObject("Course");
        Vector3 P(float x, float y, float z) => new(x, y, z);
        const float n = CourseNear, f = CourseFar;

        // The bank: flat runs, plateau, landing platform and the far field, all down to the field.
        Block(world, "StartGround", P(CourseFrom, Field, n), P(SlopeFrom + 0.5f, 0f, f), Surface.Turf, course);
        Slope(world, "UpSlope", new Vector2(SlopeFrom, 0f), new Vector2(SlopeTo, PlateauTop), n + Inset, f - Inset, Surface.Turf, course);
        // Faces that would lie in one plane flicker against each other: the slopes stand a hair
        // inside the bank's faces (which hide their buried ends) and the fills under them a hair further.
        Block(world, "UpSlopeFill", P(SlopeFrom + 0.5f, Field, n + 2f * Inset), P(SlopeTo, 0f, f - 2f * Inset), Surface.Turf, course);
        Block(world, "Plateau", P(SlopeTo, Field, n), P(PitFrom - Lath, PlateauTop, f), Surface.Turf, course);
        Block(world, "PitWallNear", P(PitFrom - Lath, PitFloor, n), P(PitFrom, PlateauTop, f), Surface.Trellis, course);
        Block(world, "PitFloor", P(PitFrom - Lath, Field, n), P(PitTo + Lath, PitFloor, f), Surface.Stone, course);
        Block(world, "PitWallFar", P(PitTo, PitFloor, n), P(PitTo + Lath, LandingTop, f), Surface.Trellis, course);
        Block(world, "Landing", P(PitTo + Lath, Field, n), P(LandingTo, LandingTop, f), Surface.Turf, course);
        Slope(world, "DownSlope", new Vector2(LandingTo, LandingTop), new Vector2(DownslopeTo, 0f), n + Inset, f - Inset, Surface.Turf, course);
        Block(world, "DownSlopeFill", P(LandingTo, Field, n + 2f * Inset), P(DownslopeTo - 0.5f, 0f, f - 2f * Inset), Surface.Turf, course);
        Block(world, "Yard", P(DownslopeTo - 0.5f, Field, n), P(CourseTo, 0f, f), Surface.Turf, course);

        // The pillar: a trellis on its near face, stone behind; the ledge floats off its near side.
        Block(world, "PillarTrellis", P(PillarFace, 0f, n), P(PillarFace + Lath, PillarTop, f), Surface.Trellis, course);
        Block(world, "Pillar", P(PillarFace + Lath, 0f, n), P(PillarBack, PillarTop, f), Surface.Stone, course);
        Block(world, "Ledge", P(LedgeFrom, LedgeTop - 0.35f, n), P(LedgeTo, LedgeTop, f), Surface.Planks, course);

        // Ledges where it drops away: the pilot teeters there when it comes slowly (none at the
        // pit, where a standing pilot must still be able to jump).
        EdgeVolume(world, "LedgeEdge", P(LedgeFrom, LedgeTop, n), P(LedgeFrom + 0.7f, LedgeTop + 1.6f, f), course);
        EdgeVolume(world, "PillarEdge", P(PillarBack - 0.7f, PillarTop, n), P(PillarBack, PillarTop + 1.6f, f), course);

        // The lane behind for the second pilot, and walls at both ends of everything.
        Block(world, "Lane", P(CourseFrom, Field, f + 0.9f), P(CourseTo, 0f, LaneZ + 0.8f), Surface.Turf, course);
        Block(world, "WallStart", P(CourseFrom - 1f, Field, n), P(CourseFrom, 8f, LaneZ + 0.8f), Surface.Stone, course);
        Block(world, "WallEnd", P(CourseTo, Field, n), P(CourseTo + 1f, 8f, LaneZ + 0.8f), Surface.Stone, course);

        var sign = new Color(0.98f, 0.95f, 0.85f);
        Label(world, "SignRun", P(1f, 2.4f, 0.6f), "Run \u2192", 0.42f, sign, course);
        Label(world, "SignJump", P(20.3f, 4.2f, 0.6f), "Jump the pit!", 0.42f, sign, course);
        Label(world, "SignPit", P(24.5f, -0.9f, 0.6f), "Climb the trellis", 0.3f, sign, course);
        Label(world, "SignClimb", P(43.2f, 1.6f, 0.6f), "Climb the trellis \u2192", 0.36f, sign, course);
        Label(world, "SignWallJump", P(42.4f, 6.1f, 0.6f), "\u2190 push away: wall jump", 0.32f, sign, course);
        Label(world, "SignDrop", P(47.5f, 6.6f, 0.6f), "Drop down \u2192", 0.34f, sign, course);
        FinishFlag(world, course);
    }

    private static void EdgeVolume(World world, string name, Vector3 min, Vector3 max, SceneObject parent)
    {
        var o = world.CreateObject(name, parent);
        o.Position = (min + max) * 0.5f;
        o.Add(new BoxCollider { Size = max - min, IsTrigger = true });
        o.Add<Edge>();
    }

    private static void FinishFlag(World world, SceneObject parent)
    {
        var flag = world.CreateObject("FinishFlag", parent);
        flag.Position = new Vector3(Finish, 0f, 0.9f);
        var pole = world.CreateObject("Pole", flag);
        pole.LocalPosition = new Vector3(0f, 1.6f, 0f);
        var pr = pole.Add<MeshRenderer>();
        pr.Mesh = Primitives.Cylinder(0.04f, 3.2f, 10);
        pr.SharedMaterial = Plain("Stage Pole", new Color(0.85f, 0.85f, 0.82f), 0.6f);
        var cloth = world.CreateObject("Cloth", flag);
        cloth.LocalPosition = new Vector3(0.5f, 2.85f, 0f);
        var cr = cloth.Add<MeshRenderer>();
        cr.Mesh = Primitives.Box(new Vector3(1f, 0.65f, 0.02f));
        var checker = new Material(ShaderLibrary.StandardName, "Stage Chequer")
        {
            MainTexture = ProceduralTextures.Checker(64, 4, new Color(0.1f, 0.1f, 0.1f), new Color(0.97f, 0.97f, 0.95f)),
        };
        checker.MainTexture!.Filter = TextureFilter.Point;
        cr.SharedMaterial = checker;
        Label(world, "FinishText", new Vector3(Finish, 3.6f, 0.6f), "FINISH", 0.5f, new Color(1f, 0.8f, 0.3f), parent);
    }

    private static void Scenery(World world)
    {
        var scenery = world.CreateObject("Scenery");
        var field = world.CreateObject("Field", scenery);
        field.Position = new Vector3(30f, Field, 0f);
        var fr = field.Add<MeshRenderer>();
        fr.Mesh = Primitives.Plane(1200f, 8, 1f, "Field");
        var ground = new Material(GameShaders.Ground, "Stage Field") { MainTexture = ProceduralTextures.GroundTile() };
        ground.MainTextureScale = new Vector2(30, 30);
        fr.SharedMaterial = ground;
        for (int i = 0; i < 14; i++)
        {
            float x = -14f + i * 6.5f + (i * 37 % 5) * 0.6f;
            float z = 7.5f + (i * 53 % 4) * 2.2f;
            Tree(world, new Vector3(x, Field, z), 6f + (i * 29 % 5) * 0.9f, scenery);
        }
        // Low hills on the horizon.
        var hill = Plain("Stage Hills", new Color(0.36f, 0.5f, 0.32f), 0.02f);
        for (int i = 0; i < 7; i++)
        {
            var o = world.CreateObject("Hill", scenery);
            o.Position = new Vector3(-40f + i * 28f, Field - 4f, 120f + (i % 3) * 25f);
            o.LocalScale = new Vector3(34f + (i % 2) * 16f, 16f + (i % 3) * 5f, 20f);
            var r = o.Add<MeshRenderer>();
            r.Mesh = Primitives.Sphere(1f, 20, 12);
            r.SharedMaterial = hill;
        }
    }
}
