using System.Numerics;
using Dogfight.Platform.Audio;
using Dogfight.Platform.Core;
using Dogfight.Platform.Diagnostics;
using Dogfight.Platform.Physics;
using Dogfight.Sounds;

namespace Dogfight.Tests.Game.Sound;

/// <summary>A plane with the flight model and the authored plane sound, in a world whose audio plays silently as in a headless run.</summary>
internal sealed record SoundPlane(SceneObject Root, PlaneSimulation Sim, PlaneAudio Audio)
{
    public SoundSource Front => Audio.Front[0];
}

internal static class SoundRig
{
    public const float Frame = 0.02f;

    private static readonly ContentLibrary Content = MakeContent();

    private static ContentLibrary MakeContent()
    {
        var content = new ContentLibrary();
        SoundLibrary.Register(content);
        return content;
    }

    /// <summary>A world with a silent audio system and the sound library loaded by an <see cref="Audio"/> holder.</summary>
    public static World MakeWorld(Log? log = null)
    {
        var world = TestWorlds.Make(content: Content, log: log, sound: true);
        world.CreateObject("GameSystems").Add<Audio>();
        return world;
    }

    /// <summary>Builds a plane as a template does; <paramref name="soundFirst"/> adds the sound before the flight model, so either runs its first frame first.</summary>
    public static SoundPlane Plane(World world, Vector3 position, bool soundFirst = false, string name = "Camel")
    {
        PlaneFigures fig = PlaneFigures.SopwithCamel;
        world.BeginBuild();
        SceneObject root = world.CreateObject(name);
        root.Position = position;
        root.Add<RigidBody>();
        SceneObject sources = world.CreateObject("AudioSources", root);
        PlaneAudio? audio = soundFirst ? PlaneSoundSources.Add(world, root, sources, player: false) : null;
        SceneObject fuselage = world.CreateObject("Fuselage", root);
        fuselage.LocalPosition = new Vector3(0, 0, -2.5f);
        fuselage.Add<BoxCollider>().Size = new Vector3(0.9f, 1.1f, 5.5f);
        var sim = root.Add<PlaneSimulation>();
        fig.Apply(sim);
        fig.PlaceMarkers(root, sim);
        audio ??= PlaneSoundSources.Add(world, root, sources, player: false);
        world.EndBuild();
        return new SoundPlane(root, sim, audio);
    }

    /// <summary>Stops game time (no physics steps, so a test sets the engine speed) without pausing the match.</summary>
    public static void HoldFlight(World world) => world.Time.Scale = 0f;
}
