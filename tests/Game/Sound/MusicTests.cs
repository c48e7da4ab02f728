/*
 * Checks the music at three depths: the generated samples, the player component in a simulated
 * match, and the menu heard through a real sound device. The first two need no real-time pacing
 * and step frames directly. The device test runs the world against the wall clock and measures the
 * mixed output through a tap, so it must attach the tap before listening and detach it afterwards.
 */
using System.Numerics;
using Dogfight.Platform.Audio;
using Dogfight.Platform.Backends.Raylib;
using Dogfight.Platform.Core;
using Dogfight.Platform.Configuration;
using Dogfight.Platform.Hosting;
using Dogfight.Sounds;
using Dogfight.Tests.Platform.Audio;

using Dogfight.Tests.Support;

namespace Dogfight.Tests.Game.Sound;

[Collection("ClassWideState")]
public class MusicTests
{
    public MusicTests() => ClassWideState.Reset();

    [Fact]
    public void BothTracksAreSeamlessLoopsAtTheMusicLevelWithoutClipping()
    {
        foreach (var (path, make) in MusicLibrary.Tracks)
        {
            AudioClip clip = make();
            ReadOnlySpan<float> s = clip.Samples;
            // The squares are summed in double, since adding a whole track's worth of small values
            // to a float would lose precision.
            double sum = 0;
            float peak = 0, biggestStep = 0;
            for (int i = 0; i < s.Length; i++)
            {
                sum += s[i] * s[i];
                peak = MathF.Max(peak, MathF.Abs(s[i]));
                if (i > 0) biggestStep = MathF.Max(biggestStep, MathF.Abs(s[i] - s[i - 1]));
            }
            float rms = (float)Math.Sqrt(sum / s.Length);
            Assert.InRange(clip.Length, 20f, 90f);
            Assert.Equal(MusicLibrary.Rms, rms, 0.005f);
            Assert.True(peak < 0.95f, $"{path} peaks at {peak}");
            // The wrap from the last sample to the first is no bigger a step than the music makes anyway.
            Assert.True(MathF.Abs(s[^1] - s[0]) <= biggestStep, $"{path} jumps {MathF.Abs(s[^1] - s[0])} at its seam");
        }
    }

    /// <summary>
    /// Builds a match with a player, one enemy at the given z and a music player, then runs one
    /// frame so that the music source exists. The third element returned is the enemy, which the
    /// test moves and retags. The caller must dispose the world.
    /// </summary>
    private static (World World, MusicPlayer Music, SceneObject Player) Match(float enemyAt)
    {
        var content = new ContentLibrary();
        content.AddAsset("Music/Test", () => AudioClip.Tone("test", 220f, 2f));
        var world = TestWorlds.Make(content: content, sound: true);
        var player = world.CreateObject("Player");
        player.Tag = GameManager.TeamA;
        GameManager.SetPlayer(player);
        var enemy = world.CreateObject("Enemy");
        enemy.Tag = GameManager.TeamB;
        enemy.Position = new Vector3(0, 0, enemyAt);
        var music = world.CreateObject("Music").Add<MusicPlayer>();
        music.Track = "Music/Test";
        music.Volume = 0.4f;
        music.GiveWayInCombat = true;
        music.CombatVolume = 0.05f;
        music.CombatRange = 800f;
        world.RunFrame(1 / 60f);
        return (world, music, enemy);
    }

    [Fact]
    public void MatchMusicLoopsInTheMusicGroupAndGivesWayWhileAnEnemyIsNear()
    {
        // 3000 is well outside the combat range of 800, so the music begins at its normal level.
        var (world, music, enemy) = Match(enemyAt: 3000f);
        using var _ = world;
        SoundSource source = music.Source!;
        Assert.Same(AudioSystem.Of(world).Mixer.Music, source.Group);
        Assert.True(source.Loop && source.IsPlaying);
        world.RunFrames(120, 1 / 60f);
        Assert.Equal(0.4f, source.Volume, 3);

        // About 608 from the origin (the root of 100² + 600²), which is inside the range of 800.
        // Half a second is enough for the volume to fall all the way to 0.05.
        enemy.Position = new Vector3(0, 100, 600);
        world.RunFrames(30, 1 / 60f);
        Assert.True(music.InCombat);
        Assert.Equal(0.05f, source.Volume, 3);

        // The sky clears: the music takes its time to come back.
        enemy.Tag = GameManager.Trash;
        world.RunFrames(30, 1 / 60f);
        // After the same half second the volume is on its way up but not yet back, which shows
        // that the return is slower than the fall. Two more seconds complete it.
        Assert.InRange(source.Volume, 0.06f, 0.3f);
        world.RunFrames(120, 1 / 60f);
        Assert.Equal(0.4f, source.Volume, 3);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void AMissingTrackIsOneLogLineAndNoSound()
    {
        var world = TestWorlds.Make();
        using var _ = world;
        var music = world.CreateObject("Music").Add<MusicPlayer>();
        music.Track = "Music/Nothing";
        // Several frames, so that a lookup retried and logged on each one would show up in the
        // error count.
        world.RunFrames(5, 1 / 60f);
        Assert.Null(music.Source);
        Assert.Equal(1, world.Log.ErrorCount);
    }
}

/// <summary>
/// The real menu scene on the sound device (a PulseAudio null sink in CI), heard at the mixed
/// output: the march plays at the music level the menu's slider sets, and not at all at −80 dB.
/// </summary>
[Collection(SoundDeviceCollection.Name)]
public sealed unsafe class MenuMusicDeviceTests(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>
    /// Keeps the world in step with real time, because the device consumes sound at its own pace.
    /// The due time grows by a fixed sixtieth rather than being taken from the clock, so a late
    /// frame is followed by frames without sleep until the loop has caught up.
    /// </summary>
    private static void Run(World world, float seconds)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        double next = 0;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            world.RunFrame(1f / 60f);
            next += 1.0 / 60.0;
            while (clock.Elapsed.TotalSeconds < next) Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Returns the mean of the left and right levels over the given time. The tap is reset only
    /// after the change has settled, so the previous slider position does not colour the reading.
    /// </summary>
    private static double Listen(World world, float seconds)
    {
        Run(world, 0.4f);   // the level slews to a change over a sixth of a second
        MixTap.Reset();
        Run(world, seconds);
        var (left, right, _, frames) = MixTap.Read();
        // Without this check a stalled device would read as silence and let the silent case pass.
        Assert.True(frames > 20000, $"the device played only {frames} frames");
        return (left + right) / 2;
    }

    [SoundDeviceFact]
    public void TheMenuPlaysItsMarchAtTheMusicLevelAndIsSilentAtMinus80()
    {
        ClassWideState.Reset();
        var content = new ContentLibrary();
        GameContent.Register(content, new CommandLine());
        using var world = new World(new WorldOptions { Content = content, Seed = 1 });
        var audio = world.AddSystem(new AudioSystem(openDevice: RaylibAudioBackend.Open));
        Assert.True(audio.DeviceActive);
        // The tap takes a function pointer, hence the unsafe class. The finally block detaches it
        // before the world, declared outside the try, is disposed.
        AudioOutputTap.Attach(&MixTap.OnMixed);
        try
        {
            // Audio starts flowing a moment after the device opens.
            var until = DateTime.UtcNow.AddSeconds(5);
            // Waits for 4800 mixed frames but gives up after five seconds; a device that never
            // starts then fails the frame count in Listen instead of hanging the test.
            long start = MixTap.TotalFrames;
            while (MixTap.TotalFrames - start < 4800 && DateTime.UtcNow < until) Thread.Sleep(20);
            world.LoadSceneNow(MenuScene.Name);
            world.RunFrame(1f / 60f);
            var menu = world.Find<MenuManager>()!;
            // Only the music is heard: the effects are turned right down with their own slider.
            menu.SFX!.Value = 0f;
            menu.Music!.Value = 100f;
            double full = Listen(world, 1.5f);
            menu.Music.Value = 50f;
            double half = Listen(world, 1.5f);
            menu.Music.Value = 0f;
            // The slider reaches the mixer parameter at once, with no frame run in between.
            Assert.True(audio.Mixer.TryGetParameter("MusicVol", out float db) && db <= AudioMixer.SilenceDb);
            double silent = Listen(world, 1f);

            output.WriteLine($"music RMS at 100: {full:0.00000}, at 50: {half:0.00000}, at 0: {silent:0.000000}");
            Assert.True(full > 0.02, $"the march plays at only {full:0.0000} RMS");
            // 50 on the slider is −40 dB: a hundredth of the level.
            Assert.InRange(half / full, 0.004, 0.025);
            Assert.True(silent < 1e-4, $"at −80 dB the menu still sounds ({silent:0.00000})");
        }
        finally
        {
            AudioOutputTap.Detach(&MixTap.OnMixed);
        }
    }
}
