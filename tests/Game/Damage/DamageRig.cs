using System.Numerics;
using System.Reflection;
using Dogfight.Platform.Audio;
using Dogfight.Platform.Core;
using Dogfight.Platform.Physics;
using Dogfight.Tests.Game.Guns;

namespace Dogfight.Tests.Game.Damage;

/// <summary>Delivers contacts to a plane's damage judge as the physics world would, and reads what it played.</summary>
internal static class DamageRig
{
    /// <summary>A bullet from the high-detail template, as the damage judge sees it.</summary>
    public static Collider Bullet(GunRig rig) => rig.World.Create(BulletTemplates.HQ)!.Get<Collider>()!;

    /// <summary>A static box standing for the ground or another plane.</summary>
    public static Collider Ground(GunRig rig)
    {
        var ground = rig.World.CreateObject("Ground");
        ground.Layer = GameContent.GroundLayer;
        return ground.Add<BoxCollider>();
    }

    /// <summary>A static box that is not the ground: something to run into in the air.</summary>
    public static Collider Obstacle(GunRig rig) => rig.World.CreateObject("Obstacle").Add<BoxCollider>();

    /// <summary>One contact between a part of the plane (a child path of its root) and another collider with an impulse of the given length.</summary>
    public static void Touch(SceneObject plane, string part, Collider other, float impulse = 0f)
    {
        var collider = plane.FindChild(part)!.Get<Collider>()!;
        var points = new[] { new ContactPoint(collider.Object.Position, Vector3.UnitY, collider, other, impulse) };
        var contact = new ContactInfo(points, 0, 1, collider, other, Vector3.Zero, new Vector3(0, impulse, 0));
        plane.Get<PlaneDamage>()!.OnContact(contact);
    }

    /// <summary>Several bullet hits on one part.</summary>
    public static void Shoot(GunRig rig, SceneObject plane, string part, int hits)
    {
        var bullet = Bullet(rig);
        for (int i = 0; i < hits; i++) Touch(plane, part, bullet);
    }

    /// <summary>The library indices of the one-shots playing now.</summary>
    public static List<int> OneShots(World world)
    {
        var audio = world.GetSystem<AudioSystem>()!;
        var slots = (Playback[])typeof(AudioSystem).GetField("_oneShots", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(audio)!;
        var entries = new List<int>();
        foreach (var p in slots)
            if (p.Playing) entries.Add(Array.IndexOf(Audio.SoundLibrary, p.Clip));
        entries.Sort();
        return entries;
    }

    /// <summary>The library index and volume of each one-shot playing now.</summary>
    public static List<(int Entry, float Volume)> OneShotLevels(World world)
    {
        var audio = world.GetSystem<AudioSystem>()!;
        const BindingFlags Private = BindingFlags.NonPublic | BindingFlags.Instance;
        var slots = (Playback[])typeof(AudioSystem).GetField("_oneShots", Private)!.GetValue(audio)!;
        var volumes = (float[])typeof(AudioSystem).GetField("_oneShotVolumes", Private)!.GetValue(audio)!;
        var levels = new List<(int, float)>();
        for (int i = 0; i < slots.Length; i++)
            if (slots[i].Playing) levels.Add((Array.IndexOf(Audio.SoundLibrary, slots[i].Clip), volumes[i]));
        return levels;
    }
}
