using System.Numerics;
using Dogfight.Platform.Configuration;
using Dogfight.Platform.Core;
using Dogfight.Platform.Headset;
using Dogfight.Platform.Interface;
using Dogfight.Platform.Physics;
using Dogfight.Platform.Rendering;

namespace Dogfight.Tests.Game.Match;

/// <summary>Stands in for a computer pilot: counts the target choices it was asked for.</summary>
internal sealed class StandInPilot : Component, ITargetChooser
{
    public int Choices { get; private set; }

    public void SetTarget() => Choices++;
}

/// <summary>
/// The game's content plus small stand-ins for what other parts of the game bring later: the
/// twelve plane templates (a body, colliders, the flight model, and on the player's planes the
/// floating origin, the target marker and the main camera) and the four touch-control panels.
/// </summary>
internal static class MatchWorlds
{
    public static readonly string[] TouchPanels = { "TouchInputUI", "TouchInputUImirrored", "TiltInputUI", "TiltInputUImirrored" };

    public static ContentLibrary Content(bool withPlanes = true)
    {
        var content = new ContentLibrary();
        GameContent.Register(content, new CommandLine());
        if (!withPlanes) return content;
        string[] types = { "SopwithCamel", "FokkerDr1", "SE5a", "AlbatrosD3" };
        foreach (string detail in new[] { "_HQ", "_LQ" })
        {
            for (int i = 0; i < 2; i++)
            {
                var figures = PlaneFigures.ForPlaneIndex(i);
                content.AddTemplate("Planes/Player_" + types[i] + detail, w => Plane(w, figures, player: true));
            }
            for (int i = 0; i < 4; i++)
            {
                var figures = PlaneFigures.ForPlaneIndex(i + 2);
                content.AddTemplate("Planes/AI_" + types[i] + detail, w => Plane(w, figures, player: false));
            }
        }
        foreach (string name in TouchPanels)
            content.AddTemplate(name, w =>
            {
                SceneObject root = w.CreateObject(name);
                root.Add<UiRect>().Fill();
                return root;
            });
        return content;
    }

    /// <summary>A world of the game's content with stand-in planes, a headset runtime, and the settings of a small match.</summary>
    public static World Make(bool withPlanes = true, HeadsetOptions? headset = null, bool addHeadset = true)
    {
        var world = TestWorlds.Make(content: Content(withPlanes), sound: true);
        if (addHeadset) world.AddSystem(new HeadsetRuntime(headset ?? new HeadsetOptions()));
        Settings.Environment = ColorTables.Environment.ToArray();
        Settings.Paints = ColorTables.Paints.ToArray();
        Settings.Mode = GameMode.GamePad;
        Settings.PlayerHeight = 20;
        Settings.EnemyHeight = 20;
        Settings.EnemyDistance = 5;
        Settings.EnemyNumber = 3;
        Settings.EnemyPlaneA = Settings.EnemyPlaneB = 3;
        Settings.WingmanNumber = 2;
        Settings.WingmanPlaneA = Settings.WingmanPlaneB = 2;
        // The menu's default; with no clusters the cloud field removes itself.
        Settings.Clouds = 12;
        return world;
    }

    /// <summary>Loads the match scene and runs its first frame (planes, ground and interface are created then).</summary>
    public static void StartMatch(World world, string scene = "Game_Dogfight")
    {
        world.LoadSceneNow(scene);
        world.RunFrame(0.02f);
    }

    public static List<SceneObject> Team(World world, string tag) => world.FindAllWithTag(tag);

    /// <summary>Wingmen: the Team A planes other than the player.</summary>
    public static List<SceneObject> Wingmen(World world) => Team(world, GameManager.TeamA).FindAll(o => o != GameManager.Player1);

    private static SceneObject Plane(World world, PlaneFigures figures, bool player)
    {
        SceneObject root = world.CreateObject("Plane");
        var body = root.Add<RigidBody>();
        body.AffectedByGravity = false;
        Box(world, root, "Fuselage", new Vector3(0, 0, -2.5f), new Vector3(0.9f, 1.1f, 5.5f));
        Box(world, root, "Wing_Upper", new Vector3(0, 1.2f, -1.2f), new Vector3(2 * figures.S + 1.5f, 0.1f, 1.4f));
        var sim = root.Add<PlaneSimulation>();
        figures.Apply(sim);
        figures.PlaceMarkers(root, sim);
        if (player)
        {
            root.Add<PlanePosition>();
            world.CreateObject(GameSetup.MarkerName, root).Add<TargetEnemy>();
            SceneObject eye = world.CreateObject("Main Camera", root);
            eye.Tag = Camera.MainCameraTag;
            eye.LocalPosition = new Vector3(0, 1f, 1f);   // ahead of the stand-in boxes, so the view is clear
            eye.Add<Camera>();
        }
        else root.Add<StandInPilot>();
        return root;
    }

    private static void Box(World world, SceneObject root, string name, Vector3 at, Vector3 size)
    {
        SceneObject part = world.CreateObject(name, root);
        part.LocalPosition = at;
        part.Add<BoxCollider>().Size = size;
        // Drawn as a plain box so a screenshot shows where the planes are.
        var renderer = part.Add<MeshRenderer>();
        renderer.Mesh = Primitives.Box(size);
        renderer.SharedMaterial = new Material(ShaderLibrary.StandardName) { Color = new Color(0.45f, 0.4f, 0.3f) };
    }
}
