/*
 * Checks when an emitter emits, how its particles age and move, and that its pool stays within
 * bounds. The helper builds an emitter with simple numbers, and the tests then step the world by
 * fixed frames and count or read particles. Playing, emitting and being alive are separate states:
 * particles already emitted outlive the emission. Single particles are emitted by hand where their
 * position or colour matters.
 */
using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Rendering;

namespace Dogfight.Tests.Platform.Rendering;

public class ParticleEmitterTests
{
    /// <summary>
    /// At the helper's 50 particles per second, one such frame is worth one particle.
    /// </summary>
    private const float Dt = 0.02f;

    /// <summary>
    /// Adds the emitter while a build is open and closes the build only after every setting,
    /// including those from setup, is in place. Zero speed and zero lifetime variation make
    /// particles stay put and expire on schedule unless a test says otherwise.
    /// </summary>
    private static ParticleEmitter Emitter(World world, bool playAtCreation, Action<ParticleEmitter>? setup = null)
    {
        var o = world.CreateObject("Smoke");
        world.BeginBuild();
        var e = o.Add<ParticleEmitter>();
        e.PlayAtCreation = playAtCreation;
        e.EmissionRate = 50f;
        e.Lifetime = 1f;
        e.LifetimeVariation = 0f;
        e.StartSpeed = 0f;
        setup?.Invoke(e);
        world.EndBuild();
        return e;
    }

    [Fact]
    public void PlayStopAndIsPlayingFollowTheEmittersLife()
    {
        var world = TestWorlds.Make();
        var e = Emitter(world, playAtCreation: false);
        world.RunFrames(5, Dt);
        Assert.False(e.IsPlaying);
        Assert.Equal(0, e.ParticleCount);

        e.Play();
        Assert.True(e.IsPlaying);
        world.RunFrames(10, Dt);                  // 0.2 s at 50 per second
        // Ten is the exact product; nine is allowed because summed float steps can end just short
        // of a whole particle.
        Assert.InRange(e.ParticleCount, 9, 10);

        e.Stop();
        Assert.False(e.IsPlaying);
        Assert.True(e.IsAlive);                   // what was emitted lives on
        int left = e.ParticleCount;
        // These 0.1 s bring the oldest particle to about 0.3 s of its 1 s life, so none expires
        // and an equal count means that none was added. The next 60 frames last 1.2 s, longer than
        // a full lifetime.
        world.RunFrames(5, Dt);
        Assert.Equal(left, e.ParticleCount);       // and nothing new comes
        world.RunFrames(60, Dt);                  // past their lifetime
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.IsAlive);

        e.Play();
        world.RunFrames(5, Dt);
        e.Stop(clear: true);
        Assert.Equal(0, e.ParticleCount);
    }

    [Fact]
    public void PlayAtCreationStartsOnItsOwnAndANonLoopingEmitterEndsAfterItsDuration()
    {
        var world = TestWorlds.Make();
        // Emission ends at 0.1 s and the last particles live 0.2 s more, to about 0.3 s. The
        // checks fall on both sides of that, at 0.2 s and 0.6 s.
        var e = Emitter(world, playAtCreation: true, s => { s.Looping = false; s.Duration = 0.1f; s.Lifetime = 0.2f; });
        Assert.True(e.IsPlaying);
        world.RunFrames(10, Dt);
        Assert.True(e.IsPlaying);                 // emission is over but particles remain
        Assert.False(e.IsEmitting);
        world.RunFrames(20, Dt);
        Assert.False(e.IsPlaying);
        Assert.Equal(0, e.ParticleCount);
    }

    [Fact]
    public void APausedWorldFreezesParticles()
    {
        var world = TestWorlds.Make();
        var e = Emitter(world, playAtCreation: true);
        world.RunFrames(5, Dt);
        int n = e.ParticleCount;
        // At normal scale these 50 frames would last 1 s and the count would rise well above its
        // value after five frames.
        world.Time.Scale = 0f;
        world.RunFrames(50, Dt);
        Assert.Equal(n, e.ParticleCount);
    }

    // A particle is emitted at the origin, then both the emitter and the "World" frame object
    // move 10 m along +X: where the particle ends up shows which frame it lives in.
    [Theory]
    [InlineData(SimulationFrame.World, 0f, 0f)]
    [InlineData(SimulationFrame.Local, 10f, 0f)]
    [InlineData(SimulationFrame.Custom, 0f, 7f)]
    public void ParticlesMoveWithTheirSimulationFrame(SimulationFrame space, float expectedX, float expectedZ)
    {
        var world = TestWorlds.Make();
        var frame = world.CreateObject("World");
        var e = Emitter(world, playAtCreation: false, s => { s.SimulationFrame = space; s.CustomFrame = frame; });
        // Emitting by hand works on an emitter that has not been started, and gives one known
        // particle without any from the rate.
        e.Emit(1);
        // The emitter moves along X and the frame object along Z, so the axis tells which of them
        // carried the particle: Local shows the 10, Custom the 7, World neither.
        e.Object.Position += new Vector3(10, 0, 0);
        frame.Position += new Vector3(0, 0, 7);
        world.RunFrame(Dt);
        var p = e.GetParticlePosition(0);
        Assert.Equal(expectedX, p.X, 4);
        Assert.Equal(expectedZ, p.Z, 4);
    }

    [Fact]
    public void ALocalFrameTurnsParticlesWithTheEmitter()
    {
        var world = TestWorlds.Make();
        var e = Emitter(world, playAtCreation: false, s => { s.SimulationFrame = SimulationFrame.Local; s.StartSpeed = 10f; s.SpreadAngle = 0f; });
        e.Emit(1);
        world.RunFrame(0.1f);                                 // 1 m ahead along +Z
        // No frame runs between the turn and the read, so the position has to be worked out from
        // the emitter's current rotation. A yaw of 90° takes +Z to +X.
        e.Object.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.PI / 2, 0, 0);
        var p = e.GetParticlePosition(0);
        Assert.Equal(1f, p.X, 3);                             // now ahead along +X
        Assert.Equal(0f, p.Z, 3);
    }

    [Fact]
    public void APaletteTintsEachParticleWithOneOfItsColoursAndSpinSpeedTumblesThemBothWays()
    {
        var world = TestWorlds.Make();
        Color[] palette = { new(1f, 0.1f, 0.1f), new(0.1f, 0.9f, 0.2f), new(0.2f, 0.3f, 1f) };
        var e = Emitter(world, playAtCreation: false, s =>
        {
            s.Palette = palette;
            s.SpinSpeed = 360f;
            // Equal start and end colours take age out of the result. Each palette entry should
            // then appear unchanged except for the alpha of 0.5.
            s.StartColor = new Color(1f, 1f, 1f, 0.5f);
            s.EndColor = new Color(1f, 1f, 1f, 0.5f);
        });
        e.Emit(60);
        var seen = new HashSet<Color>();
        var before = new float[60];
        for (int i = 0; i < 60; i++)
        {
            seen.Add(e.GetParticleColor(i));
            before[i] = e.GetParticleSpin(i);
        }
        // The sets must match exactly: no blends between entries, and each entry used at least
        // once, which 60 draws from three colours make all but certain.
        Assert.Equal(palette.Select(c => c with { A = 0.5f }).ToHashSet(), seen);

        world.RunFrame(0.1f);
        int faster = 0, slower = 0;
        for (int i = 0; i < 60; i++)
        {
            float turned = e.GetParticleSpin(i) - before[i];
            // The speed is set in degrees and the spin read in radians: 360° per second for 0.1 s
            // is 36°, or τ × 0.1 ≈ 0.628. It is an upper limit, as particles may turn more slowly.
            Assert.InRange(MathF.Abs(turned), 0f, MathF.Tau * 0.1f + 1e-4f);
            if (turned > 0) faster++; else if (turned < 0) slower++;
        }
        Assert.True(faster > 10 && slower > 10, $"{faster} turned one way, {slower} the other");
    }

    [Fact]
    public void ThePoolNeverGrowsPastItsSize()
    {
        var world = TestWorlds.Make();
        // In 2 s the rate alone would give about 100 particles, and a 10 s lifetime lets none
        // expire, so only the limit can hold the count at 8.
        var e = Emitter(world, playAtCreation: true, s => { s.MaxParticles = 8; s.Lifetime = 10f; });
        world.RunFrames(100, Dt);
        Assert.Equal(8, e.ParticleCount);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Advances the emitter directly, with its pool already full, so the measurement leaves out
        // the rest of the world's frame.
        for (int i = 0; i < 50; i++) e.Advance(Dt);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
