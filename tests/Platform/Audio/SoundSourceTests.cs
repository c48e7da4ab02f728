/*
 * Checks when a sound source counts as playing, where its position stands and what reaches the
 * device. Tests call Play or Stop or change a property, then run frames of a fixed length, because
 * the audio system advances sounds as the world's frames run. The silent worlds test timing alone;
 * those with a recording device also let a test look at voices, gains and pauses. Voice 0 is the
 * first one acquired, so tests with a single sound read it directly.
 */
using Dogfight.Platform.Audio;
using static Dogfight.Tests.Platform.Audio.AudioWorlds;

namespace Dogfight.Tests.Platform.Audio;

public class SoundSourceTests
{
    private static readonly AudioClip HalfSecond = AudioClip.Tone("tone", 440, 0.5f);

    // A play asked for between frames starts in the next frame and then runs on the real clock
    // at the pitch: 0.5 s is five frames of 0.1 s at pitch 1, fewer when faster.
    [Theory]
    [InlineData(1f, 5)]
    [InlineData(2f, 3)]
    [InlineData(0.5f, 10)]
    public void Is_playing_lasts_the_clip_length_at_its_pitch(float pitch, int framesPlaying)
    {
        var (world, _) = Silent();
        var source = Source(world, HalfSecond);
        source.Pitch = pitch;
        source.Play();
        world.RunFrames(framesPlaying, Dt);
        // The first frame starts the sound at 0 and the later ones advance it by 0.1 × pitch. At
        // pitch 2 the third frame reaches 0.4 s, still playing, and the fourth passes 0.5 s.
        Assert.True(source.IsPlaying);
        world.RunFrame(Dt);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Paused_game_time_does_not_stretch_a_sound()
    {
        var (world, _) = Silent();
        // With the scale at 0 game time stands still, so the sound can end here only if it is
        // timed by the unscaled frame time.
        world.Time.Scale = 0f;
        var source = Source(world, HalfSecond);
        source.Play();
        world.RunFrames(6, Dt);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Play_restarts_from_the_beginning_and_stop_ends_at_once()
    {
        var (world, _) = Silent();
        var source = Source(world, HalfSecond);
        source.Play();
        world.RunFrames(4, Dt);
        // Four frames give 0.3, not 0.4, because the first one begins the sound without advancing
        // it.
        Assert.Equal(0.3f, source.PlaybackPosition, 3);

        source.Play();
        Assert.Equal(0f, source.PlaybackPosition);
        world.RunFrames(5, Dt);
        Assert.True(source.IsPlaying); // a full length again, not the 0.2 s that was left

        source.Stop();
        Assert.False(source.IsPlaying);
        world.RunFrame(Dt);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Pitch_zero_holds_the_sound_silent_and_playing_until_the_pitch_returns()
    {
        var (world, _, device) = Recording();
        var source = Source(world, HalfSecond);
        source.Pitch = 0f;
        source.Play();
        // Fifty frames are 5 s, ten times the clip's length, so a sound that still ran would have
        // ended.
        world.RunFrames(50, Dt);
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.PlaybackPosition);
        Assert.True(device.Voices[0].Paused);

        source.Pitch = 1f;
        world.RunFrames(2, Dt);
        Assert.False(device.Voices[0].Paused);
        // Both frames count here, since the sound had already begun: 2 × 0.1 = 0.2.
        Assert.Equal(0.2f, source.PlaybackPosition, 3);
    }

    [Fact]
    public void A_looping_source_plays_until_stopped_and_wraps_its_position()
    {
        var (world, _, device) = Recording();
        var source = Source(world, HalfSecond);
        source.Loop = true;
        source.Play();
        world.RunFrames(23, Dt);
        Assert.True(source.IsPlaying);
        Assert.InRange(source.PlaybackPosition, 0f, 0.5f);
        Assert.True(device.Voices[0].Loop);
        // In 23 frames the clip passes its end four times (2.2 s / 0.5 s), yet the device is
        // started once: wrapping is left to the looping voice.
        Assert.Equal(1, device.Voices[0].Starts);
    }

    [Fact]
    public void Is_playing_is_the_same_with_and_without_a_device()
    {
        var (silentWorld, _) = Silent();
        var (deviceWorld, _, _) = Recording();
        var quiet = Source(silentWorld, HalfSecond);
        var loud = Source(deviceWorld, HalfSecond);
        var seen = new List<(bool, bool)>();
        for (int frame = 0; frame < 14; frame++)
        {
            // The first play ends at frame index 5 and the second, begun at 8, ends at 13, so the
            // 14 frames cover both states and a restart after the end.
            if (frame is 0 or 8) { quiet.Play(); loud.Play(); }
            silentWorld.RunFrame(Dt);
            deviceWorld.RunFrame(Dt);
            seen.Add((quiet.IsPlaying, loud.IsPlaying));
        }
        Assert.All(seen, s => Assert.Equal(s.Item1, s.Item2));
        Assert.Contains((false, false), seen);
    }

    [Fact]
    public void Sources_that_stop_playing_free_their_voice_for_the_next_sound()
    {
        var (world, audio, device) = Recording();
        var a = Source(world, HalfSecond, "A");
        var b = Source(world, HalfSecond, "B");
        a.Play();
        b.Play();
        world.RunFrame(Dt);
        Assert.Equal(2, audio.VoicesInUse);

        b.Stop();
        world.RunFrames(6, Dt); // a ends by itself
        Assert.Equal(0, audio.VoicesInUse);

        // Both sources use the same clip, so the device can hand either idle voice to either of
        // them.
        a.Play();
        b.Play();
        world.RunFrame(Dt);
        Assert.Equal(2, device.VoiceCount); // the two voices were reused, none added
    }

    [Fact]
    public void A_gain_jump_is_spread_over_a_few_frames_but_a_start_or_a_small_change_is_not()
    {
        var (world, _, device) = Recording();
        var source = Source(world, HalfSecond);
        source.Loop = true;
        source.Volume = 1f;
        source.Play();
        world.RunFrame(1 / 60f);
        Assert.Equal(1f, device.Voices[0].Gain); // no fade-in on the first buffer

        source.Volume = 0f;
        for (int i = 0; i < 4; i++) world.RunFrame(1 / 60f);
        var ramp = device.Voices[0].GainHistory.ToArray();
        // On the way from 1 to 0, consecutive gains must differ by at least 0.01, which rules out
        // a stalled ramp, and by at most one frame's share of GainSlewPerSecond, with 1e-4 for
        // rounding.
        Assert.All(ramp.Zip(ramp.Skip(1)), step =>
            Assert.InRange(step.First - step.Second, 0.01f, AudioSystem.GainSlewPerSecond / 60f + 1e-4f)); // falls every frame, never in one jump
        world.RunFrames(6, 1 / 60f);
        Assert.Equal(0f, device.Voices[0].Gain); // gone within a sixth of a second

        source.Volume = 0.1f; // a small change is not delayed
        world.RunFrame(1 / 60f);
        Assert.Equal(0.1f, device.Voices[0].Gain);
    }

    [Fact]
    public void Silent_audio_says_so_once_and_a_world_without_an_audio_system_gets_a_silent_one()
    {
        var (world, _) = Silent();
        Source(world, HalfSecond).Play();
        world.RunFrames(3, Dt);
        Assert.Single(world.Log.Lines, l => l.Text.StartsWith("Audio is off", StringComparison.Ordinal));
        Assert.True(world.Log.Contains("Audio is off (headless run); sounds play silently."));

        // A world whose host set up no sound (a test, a tool) still times its sounds, silently.
        var bare = TestWorlds.Make();
        var lonely = Source(bare, HalfSecond);
        lonely.Play();
        bare.RunFrame(Dt);
        Assert.True(lonely.IsPlaying);
        Assert.Same(bare.GetSystem<AudioSystem>(), AudioSystem.Of(bare));
        Assert.Equal(0, bare.Log.ErrorCount);
        Assert.True(bare.Log.Contains("Audio is off (no audio system was set up); sounds play silently."));
    }

    [Fact]
    public void A_source_that_plays_at_creation_starts_when_its_object_becomes_active()
    {
        var (world, _) = Silent();
        var obj = world.CreateObject("Engine");
        obj.SetActive(false);
        var source = obj.Add<SoundSource>();
        source.Clip = HalfSecond;
        source.PlaysAtCreation = true;
        world.RunFrame(Dt);
        Assert.False(source.IsPlaying);
        obj.SetActive(true);
        // No frame runs between SetActive and the check: activation itself starts the sound, and
        // deactivation ends it.
        Assert.True(source.IsPlaying);
        obj.SetActive(false);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void One_shots_play_their_length_at_a_position_and_end_with_the_scene()
    {
        var (world, audio, device) = Recording();
        world.Content.AddScene("Next", _ => { });
        audio.PlayAt(HalfSecond, new System.Numerics.Vector3(4, 0, 0), 0.5f);
        world.RunFrame(Dt);
        Assert.Equal(1, audio.OneShotsPlaying);
        Assert.Equal(0.5f * 0.25f, device.Voices[0].Gain, 4); // volume × 1/distance past 1 m
        // No listener was added here, so the sound is heard from the origin facing +Z, which puts
        // +X fully on the right.
        Assert.Equal(1f, device.Voices[0].Pan);
        world.RunFrames(5, Dt);
        Assert.Equal(0, audio.OneShotsPlaying);

        audio.PlayAt(HalfSecond, default, 1f);
        world.RunFrame(Dt);
        world.LoadSceneNow("Next");
        // The one-shot was one frame into its five, so it ends because of the scene load, and its
        // voice is given back too.
        Assert.Equal(0, audio.OneShotsPlaying);
        Assert.Equal(0, audio.VoicesInUse);
    }
}
