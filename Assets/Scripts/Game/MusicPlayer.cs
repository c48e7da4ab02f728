using Dogfight.Platform.Audio;
using Dogfight.Platform.Core;

namespace Dogfight;

/// <summary>
/// Plays a music track of the content library in a loop through the mixer's "Music" group, so
/// the menu's music level ("MusicVol") sets how loud it is. In a match it can give way under
/// combat: while an enemy is within <see cref="CombatRange"/> of the player's plane it fades down
/// to <see cref="CombatVolume"/> (quickly), and comes back (slowly) once the sky is clear.
/// </summary>
public sealed class MusicPlayer : Component, IAtFirstFrame, IEveryFrame
{
    /// <summary>Asset path of the track.</summary>
    public string Track = "";

    /// <summary>Level of the track in peace, 0..1.</summary>
    public float Volume = 1f;

    /// <summary>Fade down while enemies are near the player's plane.</summary>
    public bool GiveWayInCombat;

    /// <summary>Level of the track in combat, 0..1.</summary>
    public float CombatVolume = 0.1f;

    /// <summary>An enemy this close to the player's plane (m) means combat.</summary>
    public float CombatRange = 800f;

    /// <summary>Level change per second of real time: down into combat, and back up after it.</summary>
    public const float FadeDownRate = 1.5f, FadeUpRate = 0.25f;

    // The enemies are looked for a few times a second, not every frame.
    private const int LookEvery = 10;

    private readonly List<SceneObject> _enemies = new();
    private SoundSource? _source;
    private bool _combat;
    private int _frames;

    /// <summary>The source playing the track (null before the first frame or without the track).</summary>
    public SoundSource? Source => _source;

    /// <summary>Whether the player is in combat, as last judged.</summary>
    public bool InCombat => _combat;

    /// <inheritdoc />
    public void AtFirstFrame()
    {
        var clip = World.Content.LoadAsset<AudioClip>(Track);
        if (clip == null)
        {
            Log.Error($"MusicPlayer: there is no music track \"{Track}\"; the scene plays without music.");
            return;
        }
        _source = Object.Add<SoundSource>();
        _source.Group = AudioSystem.Of(World).Mixer.Music;
        _source.Loop = true;
        _source.Volume = Volume;
        _source.Clip = clip;
        _source.Play();
    }

    /// <inheritdoc />
    public void EveryFrame()
    {
        if (_source == null || !GiveWayInCombat) return;
        if (_frames++ % LookEvery == 0) _combat = EnemyNear();
        float target = _combat ? CombatVolume : Volume;
        float v = _source.Volume;
        float step = (target < v ? FadeDownRate : FadeUpRate) * Time.RealFrameTime;
        float next = target < v ? System.Math.Max(target, v - step) : System.Math.Min(target, v + step);
        if (next != v) _source.Volume = next;
    }

    private bool EnemyNear()
    {
        if (!GameManager.HasPlayer || GameManager.Player1!.Tag == GameManager.Trash) return false;
        var player = GameManager.Player1.Position;
        _enemies.Clear();
        World.FindAllWithTag(GameManager.TeamB, _enemies);
        float range2 = CombatRange * CombatRange;
        bool near = false;
        for (int i = 0; i < _enemies.Count && !near; i++)
            near = System.Numerics.Vector3.DistanceSquared(_enemies[i].Position, player) < range2;
        _enemies.Clear();
        return near;
    }
}
