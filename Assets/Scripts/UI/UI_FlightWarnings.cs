using Dogfight.Platform.Audio;
using Dogfight.Platform.Core;
using Dogfight.Platform.Interface;
using Dogfight.Platform.Physics;

namespace Dogfight;

/// <summary>
/// Tells the pilot of the two ways a biplane kills its own pilot: a blinking "STALL" with a
/// rattling buzz when the airspeed falls near the stall or the wing is pulled close to where
/// its lift gives out, and a blinking "PULL UP" with a beep when the ground comes near fast
/// (less than <see cref="ImpactSeconds"/> to go at the present sink rate, or very low and
/// sinking). Nothing shows while paused, after the match or once the plane is a wreck.
/// </summary>
public sealed class UI_FlightWarnings : Component, IAtFirstFrame, IEveryFrame
{
    /// <summary>Sound library entries of the stall buzz and the ground warning.</summary>
    public const int StallSound = 23, GroundSound = 24;

    /// <summary>Texts shown.</summary>
    public const string StallText = "STALL", PullUpText = "PULL UP";

    /// <summary>The stall warning starts at this multiple of the stall speed.</summary>
    public float StallMargin = 1.2f;

    /// <summary>The stall warning starts at this fraction of the angle of attack at which the lift peaks.</summary>
    public float AngleMargin = 0.9f;

    /// <summary>Seconds to the ground at the present sink rate below which the ground warning shows.</summary>
    public float ImpactSeconds = 5f;

    /// <summary>Height (metres) below which any sinking shows the ground warning.</summary>
    public float LowHeight = 60f;

    /// <summary>The warning text (one line, the more urgent warning wins).</summary>
    public UiText? Text;

    /// <summary>A looping sound source for the buzz and the beep; none means silent warnings.</summary>
    public SoundSource? Sound;

    /// <summary>Colours of the two warnings.</summary>
    public Color StallColor = new(1f, 0.75f, 0.2f, 1f), GroundColor = new(1f, 0.25f, 0.2f, 1f);

    private SceneObject? _player;
    private PlaneSimulation? _sim;
    private RigidBody? _body;
    private int _playingEntry = -1;

    /// <summary>What the last frame warned of.</summary>
    public (bool Stall, bool Ground) Warning { get; private set; }

    /// <inheritdoc />
    public void AtFirstFrame()
    {
        if (Sound != null)
        {
            Sound.Loop = true;
            Sound.Group ??= World.GetSystem<AudioSystem>()?.Mixer.Sfx;
        }
        Show(false, false);
    }

    /// <inheritdoc />
    public void EveryFrame()
    {
        if (GameManager.Player1 != _player)
        {
            _player = GameManager.Player1;
            _sim = GameManager.HasPlayer ? _player!.Get<PlaneSimulation>() : null;
            _body = GameManager.HasPlayer ? _player!.Get<RigidBody>() : null;
        }
        bool live = _sim != null && _body != null && _player!.Tag != GameManager.Trash
            && !GameManager.Paused && !GameManager.Win && !GameManager.Lose;
        bool stall = live && Stalling(_sim!, StallMargin, AngleMargin);
        bool ground = live && NearGround(_player!.Position.Y, _body!.Velocity.Y, ImpactSeconds, LowHeight);
        Show(stall, ground);
    }

    /// <summary>Near the stall: slow for the wing, or the wing pulled close to its lift peak.</summary>
    public static bool Stalling(PlaneSimulation sim, float speedMargin, float angleMargin)
    {
        if (sim.Speed.Z < sim.StallSpeed * speedMargin) return true;
        float peak = sim.StallSine;
        return peak > 0f && sim.speedSin > peak * angleMargin;
    }

    /// <summary>The ground near: sinking with little time left, or very low and sinking.</summary>
    public static bool NearGround(float height, float climbRate, float seconds, float low)
    {
        if (climbRate >= -0.5f) return false;
        return height < low || height / -climbRate < seconds;
    }

    private void Show(bool stall, bool ground)
    {
        Warning = (stall, ground);
        bool any = stall || ground;
        if (Text != null)
        {
            // Blink at 2.5 per second in real time, so the warning is seen even while time is slowed.
            bool on = any && (Time.RealSinceStart * 2.5f) % 1f < 0.65f;
            if (Text.Rect.Visible != on) Text.Rect.Visible = on;
            if (any)
            {
                string text = ground ? PullUpText : StallText;
                if (!Text.Chars.SequenceEqual(text)) Text.Text = text;
                Color c = ground ? GroundColor : StallColor;
                if (Text.Color != c) Text.Color = c;
            }
        }
        if (Sound == null) return;
        int entry = ground ? GroundSound : stall ? StallSound : -1;
        if (entry == _playingEntry) return;
        _playingEntry = entry;
        if (entry < 0)
        {
            Sound.Stop();
            return;
        }
        Audio.AssignClip(Sound, entry);
        Sound.Volume = Settings.SFX / 100f * 0.5f;
        Sound.Play();
    }
}
