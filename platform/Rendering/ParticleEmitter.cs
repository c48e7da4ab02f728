using System.Numerics;
using Dogfight.Platform.Core;

namespace Dogfight.Platform.Rendering;

/// <summary>Which frame particles move in once emitted.</summary>
public enum SimulationFrame : byte
{
    /// <summary>The emitter's own object: particles follow it as it moves and turns.</summary>
    Local,
    /// <summary>The world: particles stay where they were emitted (a smoke trail).</summary>
    World,
    /// <summary>Another object (<see cref="ParticleEmitter.CustomFrame"/>, such as "World" when the scenery moves).</summary>
    Custom,
}

/// <summary>How particles are blended.</summary>
public enum ParticleBlend : byte
{
    /// <summary>Soft alpha (smoke, dust, confetti), drawn far emitters first.</summary>
    Alpha,
    /// <summary>Added light (fire, sparks, muzzle flashes).</summary>
    Additive,
}

/// <summary>The picture each particle shows.</summary>
public enum ParticleShape : byte
{
    /// <summary>A soft round blob.</summary>
    Soft,
    /// <summary>A lumpy smoke puff.</summary>
    Smoke,
    /// <summary>A bright star-like spark.</summary>
    Spark,
    /// <summary>A small hard-edged square (confetti).</summary>
    Square,
}

/// <summary>
/// Emits camera-facing particles from its object along its forward axis. The pool holds at
/// most <see cref="MaxParticles"/>; nothing is allocated while it runs. Particles live in the
/// <see cref="SimulationFrame"/>; the emitter advances in the after-every-frame hook by the
/// scaled frame time, so a paused game freezes them.
/// </summary>
public sealed class ParticleEmitter : Component, IAfterEveryFrame
{
    internal struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Life;
        public float SizeScale;
        public float Spin;
        public float SpinRate;
        public Color Tint;
    }

    private Particle[] _pool = Array.Empty<Particle>();
    private int _count;
    private float _emitDebt;
    private float _elapsed;
    private bool _playing;
    private bool _startedOnce;
    private uint _rng;

    /// <summary>Start playing when the emitter first becomes active.</summary>
    public bool PlayAtCreation { get; set; } = true;

    /// <summary>Keep emitting after <see cref="Duration"/>.</summary>
    public bool Looping { get; set; } = true;

    /// <summary>Seconds one cycle of emission lasts (a non-looping emitter stops emitting after it).</summary>
    public float Duration { get; set; } = 5f;

    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate { get; set; } = 10f;

    /// <summary>Seconds a particle lives.</summary>
    public float Lifetime { get; set; } = 2f;

    /// <summary>Random shortening of the lifetime, 0 (none) to 1.</summary>
    public float LifetimeVariation { get; set; } = 0.2f;

    /// <summary>Speed along the emission direction at birth (m/s).</summary>
    public float StartSpeed { get; set; } = 1f;

    /// <summary>Half-angle of the emission cone around the forward axis in degrees (180 for every direction).</summary>
    public float SpreadAngle { get; set; } = 20f;

    /// <summary>Radius of the sphere around the object particles are born in.</summary>
    public float EmitRadius { get; set; }

    /// <summary>A constant velocity added in the simulation frame (rising smoke, drift).</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>Multiplier on world gravity (9.81 m/s² down); negative rises.</summary>
    public float GravityScale { get; set; }

    /// <summary>Fraction of speed lost per second (air drag).</summary>
    public float Drag { get; set; }

    /// <summary>Size at birth (metres across).</summary>
    public float StartSize { get; set; } = 1f;

    /// <summary>Size at the end of life.</summary>
    public float EndSize { get; set; } = 1f;

    /// <summary>Random size variation, 0 (none) to 1.</summary>
    public float SizeVariation { get; set; } = 0.2f;

    /// <summary>Colour at birth.</summary>
    public Color StartColor { get; set; } = Color.White;

    /// <summary>Colour halfway through life (null blends start to end directly).</summary>
    public Color? MidColor { get; set; }

    /// <summary>Colour at the end of life (fade alpha to 0 for a soft end).</summary>
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>
    /// Colours each particle picks one of at birth, at random; the colour over its life is
    /// multiplied by it (confetti of many colours from one emitter). Empty: no tint.
    /// </summary>
    public Color[] Palette { get; set; } = Array.Empty<Color>();

    /// <summary>Fastest turn of a particle about the view axis, degrees per second; each picks its own speed and sense (tumbling confetti). 0: particles keep their birth angle.</summary>
    public float SpinSpeed { get; set; }

    /// <summary>Blending.</summary>
    public ParticleBlend Blend { get; set; } = ParticleBlend.Alpha;

    /// <summary>The picture of each particle.</summary>
    public ParticleShape Shape { get; set; } = ParticleShape.Soft;

    /// <summary>The frame particles move in.</summary>
    public SimulationFrame SimulationFrame { get; set; } = SimulationFrame.World;

    /// <summary>The object whose frame <see cref="SimulationFrame.Custom"/> uses (the world when null or gone).</summary>
    public SceneObject? CustomFrame { get; set; }

    /// <summary>Size of the pool (changing it clears the particles).</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            value = System.Math.Max(0, value);
            if (value == _maxParticles) return;
            _maxParticles = value;
            _pool = new Particle[value];
            _count = 0;
        }
    }
    private int _maxParticles = 200;

    /// <inheritdoc />
    protected internal override void CopyTo(Component copy, CopyMap map)
    {
        // Settings are copied; the copy starts with no particles and plays by its own rule.
        base.CopyTo(copy, map);
        ((ParticleEmitter)copy).MaxParticles = _maxParticles;
    }

    /// <summary>Whether the emitter is playing (emitting, or waiting to in its cycle).</summary>
    public bool IsPlaying => _playing;

    /// <summary>Whether new particles are being emitted now.</summary>
    public bool IsEmitting => _playing && (Looping || _elapsed < Duration);

    /// <summary>Whether any particle is alive or the emitter is playing.</summary>
    public bool IsAlive => _playing || _count > 0;

    /// <summary>Live particles.</summary>
    public int ParticleCount => _count;

    /// <summary>Starts (or restarts the cycle of) emission.</summary>
    public void Play()
    {
        EnsurePool();
        _playing = true;
        _elapsed = 0f;
        _emitDebt = 0f;
    }

    /// <summary>Stops emitting; living particles fade out unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        if (clear) _count = 0;
    }

    /// <summary>Removes every particle.</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits a number of particles at once (playing or not).</summary>
    public void Emit(int count)
    {
        EnsurePool();
        GetFrame(out var framePos, out var frameRot);
        var inv = Quaternion.Conjugate(frameRot);
        for (int i = 0; i < count; i++) Spawn(framePos, inv);
    }

    /// <summary>A particle's position in the world.</summary>
    public Vector3 GetParticlePosition(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        GetFrame(out var p, out var r);
        return p + Vector3.Transform(_pool[index].Position, r);
    }

    /// <summary>A particle's position in its simulation frame.</summary>
    public Vector3 GetParticleFramePosition(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        return _pool[index].Position;
    }

    /// <summary>Advances the particles by a time step (the world calls this every frame).</summary>
    public void Advance(float dt)
    {
        if (dt <= 0f) return;
        EnsurePool();
        GetFrame(out var framePos, out var frameRot);
        var inv = Quaternion.Conjugate(frameRot);
        var gravity = Vector3.Transform(new Vector3(0, -9.81f * GravityScale, 0), inv);
        float keep = Drag > 0 ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        var drift = Velocity * dt;
        for (int i = 0; i < _count;)
        {
            ref var p = ref _pool[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                _pool[i] = _pool[--_count];
                continue;
            }
            p.Velocity = (p.Velocity + gravity * dt) * keep;
            p.Position += p.Velocity * dt + drift;
            p.Spin += p.SpinRate * dt;
            i++;
        }
        if (!_playing) return;
        _elapsed += dt;
        if (!Looping && _elapsed >= Duration)
        {
            if (_count == 0) _playing = false;
            return;
        }
        _emitDebt += EmissionRate * dt;
        while (_emitDebt >= 1f)
        {
            _emitDebt -= 1f;
            Spawn(framePos, inv);
        }
    }

    void IAfterEveryFrame.AfterEveryFrame() => Advance(Time.FrameTime);

    /// <summary>The frame particles live in: position and rotation in the world.</summary>
    internal void GetFrame(out Vector3 position, out Quaternion rotation)
    {
        switch (SimulationFrame)
        {
            case SimulationFrame.Local:
                position = Object.Position;
                rotation = Object.Rotation;
                return;
            case SimulationFrame.Custom when CustomFrame != null && CustomFrame.Exists:
                position = CustomFrame.Position;
                rotation = CustomFrame.Rotation;
                return;
            default:
                position = Vector3.Zero;
                rotation = Quaternion.Identity;
                return;
        }
    }

    internal ReadOnlySpan<Particle> Particles => _pool.AsSpan(0, _count);

    /// <summary>A particle's colour now: the colour over life at its age, times its palette tint.</summary>
    public Color GetParticleColor(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        return ColorOf(_pool[index]);
    }

    /// <summary>A particle's angle about the view axis in radians.</summary>
    public float GetParticleSpin(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        return _pool[index].Spin;
    }

    internal Color ColorOf(in Particle p) => ColorAt(p.Life > 0 ? p.Age / p.Life : 1f) * p.Tint;

    internal Color ColorAt(float t)
    {
        if (MidColor is Color mid)
            return t < 0.5f ? Color.Lerp(StartColor, mid, t * 2f) : Color.Lerp(mid, EndColor, t * 2f - 1f);
        return Color.Lerp(StartColor, EndColor, t);
    }

    internal float SizeAt(in Particle p)
    {
        float t = p.Life > 0 ? p.Age / p.Life : 1f;
        return (StartSize + (EndSize - StartSize) * t) * p.SizeScale;
    }

    private void Spawn(Vector3 framePos, Quaternion inverseFrameRot)
    {
        if (_count >= _pool.Length) return;
        var o = Object;
        var dir = ConeDirection(SpreadAngle);
        var worldDir = Vector3.Transform(dir, o.Rotation);
        var worldPos = o.Position;
        if (EmitRadius > 0f) worldPos += InsideSphere() * EmitRadius;
        ref var p = ref _pool[_count++];
        p.Position = Vector3.Transform(worldPos - framePos, inverseFrameRot);
        p.Velocity = Vector3.Transform(worldDir * StartSpeed, inverseFrameRot);
        p.Age = 0f;
        p.Life = MathF.Max(0.01f, Lifetime * (1f - LifetimeVariation * Next01()));
        p.SizeScale = 1f + SizeVariation * (Next01() * 2f - 1f);
        p.Spin = Next01() * MathF.Tau;
        // Random numbers are drawn only for what is asked for, so emitters without a palette or
        // spin keep the very same particles they had before these existed.
        p.SpinRate = SpinSpeed != 0f ? SpinSpeed * (MathF.PI / 180f) * (Next01() * 2f - 1f) : 0f;
        var palette = Palette;
        p.Tint = palette.Length == 0 ? Color.White
            : palette.Length == 1 ? palette[0]
            : palette[System.Math.Min(palette.Length - 1, (int)(Next01() * palette.Length))];
    }

    private Vector3 ConeDirection(float halfAngleDegrees)
    {
        float half = System.Math.Clamp(halfAngleDegrees, 0f, 180f) * MathF.PI / 180f;
        float cosMax = MathF.Cos(half);
        float z = 1f - Next01() * (1f - cosMax);
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        float phi = Next01() * MathF.Tau;
        return new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
    }

    private Vector3 InsideSphere()
    {
        for (int i = 0; i < 8; i++)
        {
            var v = new Vector3(Next01() * 2 - 1, Next01() * 2 - 1, Next01() * 2 - 1);
            if (v.LengthSquared() <= 1f) return v;
        }
        return Vector3.Zero;
    }

    private float Next01()
    {
        // xorshift32: cheap and allocation-free; seeded per emitter so runs repeat.
        uint x = _rng;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _rng = x;
        return (x >> 8) * (1f / 16777216f);
    }

    private void EnsurePool()
    {
        if (_pool.Length != _maxParticles) _pool = new Particle[_maxParticles];
        if (_rng == 0) _rng = (uint)(Object.CreationIndex * 2654435761L) | 1u;
    }

    /// <inheritdoc />
    protected internal override void Activated()
    {
        RenderScene.Of(World).Emitters.Add(this);
        if (!_startedOnce)
        {
            _startedOnce = true;
            if (PlayAtCreation) Play();
        }
    }

    /// <inheritdoc />
    protected internal override void Deactivated() => RenderScene.Remove(RenderScene.Of(World).Emitters, this);
}
