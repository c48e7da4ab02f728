using System.Globalization;
using System.Numerics;
using Dogfight.Platform.Audio;
using Dogfight.Platform.Core;
using Dogfight.Platform.Physics;

namespace Dogfight;

/// <summary>
/// Judges every contact of a plane: which of its parts was touched (a <see cref="Wing"/>, the
/// <see cref="Gear"/>, the <see cref="Body"/> or the engine) and by what (a bullet, known by its
/// object name, or anything else), and wears the part down or breaks it. A body at zero health,
/// a hard crash or a fall below the ground makes the plane a wreck (<see cref="disable"/>).
/// </summary>
public sealed class PlaneDamage : Component, IAtCreation, IEveryFrame, IOnContact
{
    /// <summary>Object names of bullets created from the two bullet templates.</summary>
    public const string BulletHQ = BulletTemplates.HQ + "(Clone)", BulletLQ = BulletTemplates.LQ + "(Clone)";

    /// <summary>Sound library entry of a breaking wing.</summary>
    public const int WingBreakEntry = 8;

    /// <summary>Sound library entries of bullet impacts (first inclusive, last exclusive).</summary>
    public const int ImpactFirst = 10, ImpactEnd = 15;

    /// <summary>Sound library entries of bullets striking the engine (first inclusive, last exclusive).</summary>
    public const int EngineHitFirst = 16, EngineHitEnd = 21;

    /// <summary>Contact impulse (N·s) above which a body or gear collision destroys it outright.</summary>
    public const float HardImpulse = 1000f;

    /// <summary>Contact impulse (N·s) above which a body collision wrecks the plane.</summary>
    public const float CrashImpulse = 500f;

    /// <summary>Below this height the plane counts as having gone into the ground.</summary>
    public const float GroundHeight = -1f;

    /// <summary>The plane has been made a wreck; the wreck step runs only once.</summary>
    public bool disabled;

    /// <summary>Volume of the contact sounds as a fraction, from the sound-effects setting.</summary>
    public float volume;

    private AudioSystem? _audio;

    /// <summary>Seconds after a bullet hit during which going down still counts as shot down by its shooter.</summary>
    public const float CreditSeconds = 8f;

    /// <summary>Bullet hits this plane has taken; the player's hit flash watches it change.</summary>
    public int HitsTaken { get; private set; }

    /// <summary>Bullet hits taken on each kind of part (for measuring where hits land).</summary>
    public (int Wings, int Gear, int Body, int Engine) HitsByPart { get; private set; }

    /// <summary>How the plane went down; null while it flies.</summary>
    public DownReport? Down { get; private set; }

    // Who struck last, for the kill credit; what the plane is touching while a contact is judged.
    private SceneObject? _shooter;
    private string? _shooterTag;
    private float _shotAt = float.NegativeInfinity;
    private bool _wingShotOff;
    private SceneObject? _touching;
    private HitSparks? _sparks;
    private bool _sparksLooked;

    /// <inheritdoc />
    public void AtCreation()
    {
        // Loose wreckage passes through planes and bullets; bullets pass the ground.
        var physics = PhysicsWorld.Of(World);
        physics.SetLayerCollision(0, GameContent.LooseLayer, false);
        physics.SetLayerCollision(GameContent.BulletLayer, GameContent.LooseLayer, false);
        physics.SetLayerCollision(GameContent.BulletLayer, GameContent.GroundLayer, false);
        volume = Settings.SFX / 100f;
        _audio = World.GetSystem<AudioSystem>();
    }

    /// <inheritdoc />
    public void EveryFrame()
    {
        if (!disabled && Object.Position.Y < GroundHeight) disable();
    }

    /// <inheritdoc />
    public void OnContact(in ContactInfo contact)
    {
        ContactPoint first = contact.GetPoint(0);
        SceneObject part = first.ThisCollider.Object;
        string otherName = contact.OtherObject.Name;
        bool bullet = otherName == BulletHQ || otherName == BulletLQ;
        float impulse = contact.ImpulseMagnitude;
        Vector3 at = first.Point;
        _touching = bullet ? null : contact.OtherObject;

        if (part.Get<Wing>() is { } wing)
        {
            bool whole = wing.Health > 0;
            if (bullet)
            {
                HitsByPart = HitsByPart with { Wings = HitsByPart.Wings + 1 };
                wing.Health -= 1;
                HitEffects(contact, at, ImpactFirst, ImpactEnd);
            }
            else wing.Health = 0;
            // Once per wing: the piece may take more contacts before it comes off in the next frame.
            if (wing.Health <= 0 && whole) Play(WingBreakEntry, at, volume);
            if (bullet && wing.Health <= 0 && whole)
            {
                _wingShotOff = true;
                // A computer pilot whose wing is shot away is out of the fight: the plane goes down,
                // as the player who shot it sees. Flown on, it went on fighting for a minute or more.
                // The player's own plane flies on for as long as the player can hold it.
                if (Object != GameManager.Player1) disable();
            }
        }

        if (part.Get<Gear>() is { } gear)
        {
            if (bullet)
            {
                HitsByPart = HitsByPart with { Gear = HitsByPart.Gear + 1 };
                gear.Health -= 1;
                HitEffects(contact, at, ImpactFirst, ImpactEnd);
            }
            else if (impulse > HardImpulse) gear.Health = 0;
        }

        // There is nowhere to land: the fuselage or engine touching the ground, however gently, ends
        // the flight (a plane set down softly would otherwise sit there, never counted as down).
        if (!bullet && !disabled && contact.OtherObject.Layer == GameContent.GroundLayer
            && (part.Has<Body>() || part.Has<PlaneEngine>()))
        {
            (part.Get<Body>() ?? part.Parent?.Get<Body>())?.Crash();
            disable();
        }

        if (part.Get<Body>() is { } body)
        {
            if (bullet)
            {
                HitsByPart = HitsByPart with { Body = HitsByPart.Body + 1 };
                body.BodyHealth -= 1;
                HitEffects(contact, at, ImpactFirst, ImpactEnd);
                if (body.BodyHealth <= 0) disable();
            }
            else if (impulse > HardImpulse)
            {
                body.BodyHealth = 0;
                disable();
            }
            else if (impulse > CrashImpulse)
            {
                body.Crash();
                disable();
            }
        }

        if (part.Has<PlaneEngine>())
        {
            Body? owner = part.Parent?.Get<Body>();
            if (bullet)
            {
                HitsByPart = HitsByPart with { Engine = HitsByPart.Engine + 1 };
                owner?.EngineHit();
                HitEffects(contact, at, EngineHitFirst, EngineHitEnd);
            }
            else
            {
                owner?.Crash();
                disable();
            }
        }
        _touching = null;
    }

    /// <summary>
    /// Makes the plane a wreck, once: counts it for the side its tag names, retags it "Trash"
    /// and switches its pilot off. Its physics is left alone, so the wreck flies on or falls.
    /// </summary>
    public void disable()
    {
        if (disabled) return;
        string tag = Object.Tag;
        DownReport report = Report(tag);
        Down = report;
        GameManager.ReportDown(report);
        GameManager.EditScore(tag);
        // Once per wreck; it tells a headless match's story. Written from a buffer: a wreck in the battle allocates nothing.
        Span<char> line = stackalloc char[256];
        // The time is formatted on its own: inside the interpolation a formatted number is boxed. In
        // the invariant culture, like the log's time stamps: the current one is set up on first use.
        Span<char> at = stackalloc char[32];
        if (Time.SinceStart.TryFormat(at, out int atLength, "0.0", CultureInfo.InvariantCulture) && line.TryWrite($"{Object.Name} ({tag}) is down at {at[..atLength]} s: {InGameMenu.Score}", out int length))
            Log.Info(line[..length]);
        else Log.Info($"{Object.Name} ({tag}) is down at {Time.SinceStart:0.0} s: {InGameMenu.Score}");
        Object.Tag = GameManager.Trash;
        // A plane shot down trails smoke all the way down: the one sign a player far off sees of a kill.
        if (report.Cause == DownCause.ShotDown && Object.GetInChildren<Body>()?.SMK is { IsPlaying: false } smoke) smoke.Play();
        if (Object.Get<PlaneAI>() is { } ai) ai.Enabled = false;
        else if (Object.Get<PlaneController>() is { } controller) controller.Enabled = false;
        disabled = true;
    }

    // A struck part rings out, throws sparks and the bullet stops, which sends it back to its gun.
    private void HitEffects(in ContactInfo contact, Vector3 at, int first, int end)
    {
        Play(World.Random.Range(first, end), at, volume * 0.5f);
        RememberShooter(contact.OtherObject);
        if (!_sparksLooked)
        {
            _sparks = World.FindObject(HitSparks.ObjectName)?.Get<HitSparks>();
            _sparksLooked = true;
        }
        _sparks?.Burst(at, contact.GetPoint(0).Normal, contact.OtherBody?.Velocity ?? Vector3.Zero);
        if (contact.OtherBody is { } other) other.Velocity = Vector3.Zero;
    }

    // The bullet's gun hangs on the plane that fired it.
    private void RememberShooter(SceneObject bulletObject)
    {
        HitsTaken++;
        SceneObject? gun = bulletObject.Get<Bullet>()?.gun;
        if (gun?.Get<Gun>() is { } scored) scored.Hits++;
        for (SceneObject? o = gun; o != null; o = o.Parent)
        {
            if (!o.Has<PlaneSimulation>()) continue;
            if (o == Object) return;   // its own bullets (a wreck's loose gun) credit nobody
            _shooter = o;
            _shooterTag = o.Tag;
            _shotAt = Time.SinceStart;
            return;
        }
    }

    /// <summary>
    /// How this plane is going down: shot down when a bullet struck it lately or shot a wing off
    /// (credited to the last shooter), else collided when the contact being judged is another
    /// plane or a piece of one, else crashed (into the ground when it is below it or touching it).
    /// </summary>
    public DownReport Report(string tag)
    {
        bool player = Object == GameManager.Player1;
        SceneObject? shooter = _shooter is { Exists: true } ? _shooter : null;
        if (_wingShotOff || Time.SinceStart - _shotAt <= CreditSeconds)
            return new DownReport(Object, tag, DownCause.ShotDown, shooter, shooter == null ? null : _shooterTag, player, shooter != null && shooter == GameManager.Player1);
        if (_touching is { } other)
        {
            if (other.Layer == GameContent.GroundLayer)
                return new DownReport(Object, tag, DownCause.CrashedIntoGround, null, null, player, false);
            SceneObject? plane = PlaneOf(other);
            if (plane != null || other.Tag == GameManager.Trash || other.Layer == GameContent.LooseLayer)
                return new DownReport(Object, tag, DownCause.Collided, plane, plane?.Tag, player, plane != null && plane == GameManager.Player1);
        }
        DownCause cause = _touching != null || Object.Position.Y < GroundHeight + 30f ? DownCause.CrashedIntoGround : DownCause.Crashed;
        return new DownReport(Object, tag, cause, null, null, player, false);
    }

    private static SceneObject? PlaneOf(SceneObject part)
    {
        for (SceneObject? o = part; o != null; o = o.Parent)
            if (o.Has<PlaneSimulation>()) return o;
        return null;
    }

    private void Play(int entry, Vector3 at, float level)
    {
        if (_audio == null) return;
        AudioClip?[] library = Audio.SoundLibrary;
        if ((uint)entry < (uint)library.Length) _audio.PlayAt(library[entry], at, level);
    }
}
