using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Diagnostics;
using Dogfight.Platform.Input;
using Dogfight.Platform.Physics;

namespace Dogfight.Tests.Game.Guns;

/// <summary>Writes down every contact its object receives; optionally stops a bullet the way the damage code does.</summary>
internal sealed class ContactLog : Component, IOnContact
{
    public readonly List<(string Other, string Part)> Hits = new();
    public bool StopBullets;

    public void OnContact(in ContactInfo contact)
    {
        Hits.Add((contact.OtherObject.Name, contact.ThisCollider.Object.Name));
        if (StopBullets && contact.OtherBody is { } body && contact.OtherObject.Has<Bullet>()) body.Velocity = Vector3.Zero;
    }

    public int BulletHits => Hits.Count(h => h.Other.StartsWith("FX_Bullet_", StringComparison.Ordinal));
}

/// <summary>A world with the plane and bullet templates, scripted input, and helpers to build guns and read their pools.</summary>
internal sealed class GunRig : IDisposable
{
    public const float Step = 0.02f;

    private static readonly ContentLibrary SharedContent = GameTestContent.Planes();

    public readonly ScriptedInputDevice Pad = new();
    public readonly Log Log = Log.Capturing();
    public readonly World World;

    public GunRig()
    {
        // Real plane templates carry sound sources: a silent system and the library play them.
        World = TestWorlds.Make(content: SharedContent, input: Pad, log: Log, sound: true);
        Audio.Load(World);
    }

    /// <summary>A bare gun: a root object ("Plane") with a gun object child carrying a <see cref="Gun"/>, as a template authors it.</summary>
    public Gun MakeGun(int fireRate, string bullet = BulletTemplates.HQ, Vector3? at = null, Quaternion? rotation = null)
    {
        World.BeginBuild();
        SceneObject root = World.CreateObject("Plane");
        root.SetPlacement(at ?? new Vector3(0, 1000, 0), rotation ?? Quaternion.Identity);
        SceneObject gunObject = World.CreateObject("Gun_L", root);
        var gun = gunObject.Add<Gun>();
        gun.BulletPrefab = bullet;
        gun.FireRate = fireRate;
        World.EndBuild();
        return gun;
    }

    /// <summary>A plane from its template; the tests pull the triggers, so a computer pilot is switched off.</summary>
    public SceneObject Plane(string path, Vector3 at)
    {
        var plane = World.Create(path, at, Quaternion.Identity)!;
        if (plane.Get<PlaneAI>() is { } pilot) pilot.Enabled = false;
        return plane;
    }

    public void Frame() => World.RunFrame(Step);

    public void Frames(int n) => World.RunFrames(n, Step);

    /// <summary>Index of the bullet the gun has just asked to launch (its launch request is still pending), or −1.</summary>
    public static int PendingShot(Gun gun)
    {
        for (int i = 0; i < gun.Bullets.Length; i++)
            if (gun.Bullets[i].Get<Bullet>()!.Fire) return i;
        return -1;
    }

    public static Bullet BulletOf(Gun gun, int index) => gun.Bullets[index].Get<Bullet>()!;

    public void Dispose() => World.Dispose();
}
