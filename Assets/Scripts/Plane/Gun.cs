using Dogfight.Platform.Audio;
using Dogfight.Platform.Core;

namespace Dogfight;

/// <summary>
/// A machine gun: owns a fixed pool of bullets made once at creation and fires them in turn.
/// The player's guns fire while the fire action or the virtual button "Fire" is held; any gun
/// fires on a one-frame request in <see cref="Fire"/> (the computer pilot, automatic fire).
/// At most <see cref="FireRate"/> / 2 shots per second, one per frame, none while paused.
/// Sits on a gun object that is a direct child of the plane's root; its forward axis is the
/// line of fire and the shots' sound source sits on the same object.
/// </summary>
public sealed class Gun : Component, IAtCreation, IAtFirstFrame, IEveryFrame
{
    /// <summary>Sound library entry of a shot.</summary>
    public const int ShotSound = 6;

    /// <summary>Virtual input registry button that fires the player's guns.</summary>
    public const string FireButton = "Fire";

    /// <summary>Path of the bullet template; authored.</summary>
    public string BulletPrefab = "";

    /// <summary>Pool size and shots per two seconds; authored.</summary>
    public int FireRate;

    /// <summary>The pool: <see cref="FireRate"/> bullets made at creation, children of the gun object while at rest.</summary>
    public SceneObject[] Bullets = Array.Empty<SceneObject>();

    /// <summary>One-frame fire request (computer pilot, automatic fire); honoured if the gun is ready, cleared every frame.</summary>
    public bool Fire;

    /// <summary>Game time (s) at which the next shot is allowed.</summary>
    public float Reload;

    /// <summary>True while the game time is before <see cref="Reload"/>; read by the flash and the cocking handle.</summary>
    public bool Reloading;

    /// <summary>Index of the next bullet to fire.</summary>
    public int belt;

    /// <summary>Seconds between shots: 2 / <see cref="FireRate"/>.</summary>
    public float reloadtime;

    /// <summary>The gun object's parent is the player's plane, so the gun reads the fire input.</summary>
    public bool playergun;

    /// <summary>Rounds fired since the gun was made.</summary>
    public int ShotsFired { get; private set; }

    /// <summary>Rounds of this gun that struck a damageable part of a plane.</summary>
    public int Hits { get; internal set; }

    // The bullets' components, taken once so a shot looks nothing up.
    private Bullet?[] _rounds = Array.Empty<Bullet?>();
    private SoundSource? _sound;

    /// <inheritdoc />
    public void AtCreation()
    {
        belt = 0;
        int count = FireRate > 0 ? FireRate : 0;
        var bullets = new List<SceneObject>(count);
        for (int i = 0; i < count; i++)
        {
            SceneObject? b = World.Create(BulletPrefab, Object.Position, Object.Rotation);
            if (b == null) break;   // missing template: already logged, fire nothing
            b.SetParent(Object, keepWorldPlacement: true);
            bullets.Add(b);
        }
        Bullets = bullets.ToArray();
        _rounds = new Bullet?[Bullets.Length];
        for (int i = 0; i < Bullets.Length; i++) _rounds[i] = Bullets[i].Get<Bullet>();
    }

    /// <inheritdoc />
    public void AtFirstFrame()
    {
        _sound = Get<SoundSource>();
        if (_sound != null)
        {
            Audio.AssignClip(_sound, ShotSound);
            _sound.Group ??= World.GetSystem<AudioSystem>()?.Mixer.Sfx;
        }
        Reloading = false;
        reloadtime = FireRate > 0 ? 2f / FireRate : float.PositiveInfinity;
        playergun = GameManager.HasPlayer && Object.Parent == GameManager.Player1;
    }

    /// <inheritdoc />
    public void EveryFrame()
    {
        bool want = Fire
            || (playergun && (InputRemap.GetButton(World, ActionType.Fire) || World.VirtualInput.Held(FireButton)));
        float now = Time.SinceStart;
        Reloading = now < Reload;
        if (want && now >= Reload && !GameManager.Paused && _rounds.Length > 0) Shoot(now);
        Fire = false;
    }

    private void Shoot(float now)
    {
        if (belt >= _rounds.Length) belt = 0;
        if (_rounds[belt] is { } round) round.Fire = true;
        _sound?.Play();
        ShotsFired++;
        belt += 1;
        // Only the first ⌈0.8·FireRate⌉ bullets ever fly; the rest of the pool stays at the gun.
        if (4 * FireRate <= 5 * belt) belt = 0;   // 0.8·FireRate ≤ belt, in whole numbers
        Reload = now + reloadtime;
    }
}
