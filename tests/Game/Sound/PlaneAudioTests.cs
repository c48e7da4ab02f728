/*
 * Checks how a plane's engine sound follows its engine speed. Front[0] plays one-shot sounds and
 * speed cues, while Front[1] to Front[3] are the low, middle and high layers, which loop all the
 * time and are mixed by volume. Most tests call Started, which runs the first frame so the engine
 * switches on and then holds the flight, and use At to set a speed and let one frame pass it to
 * the sound. The constructor resets the static state that the tests share.
 */
using System.Numerics;
using Dogfight.Platform.Audio;
using Dogfight.Platform.Core;
using static Dogfight.Tests.Game.Sound.SoundRig;

namespace Dogfight.Tests.Game.Sound;

[Collection("ClassWideState")]
public class PlaneAudioTests
{
    public PlaneAudioTests() => ClassWideState.Reset();

    /// <summary>A plane whose engine has started (first frame run), its flight held so the test sets the engine speed.</summary>
    private static (World World, SoundPlane Plane) Started(bool soundFirst = false)
    {
        var world = MakeWorld();
        var plane = Plane(world, new Vector3(0, 1000, 0), soundFirst);
        world.RunFrame(Frame);
        HoldFlight(world);
        return (world, plane);
    }

    /// <summary>
    /// The speed is set before the frame runs, so the sources can be checked straight after the
    /// call.
    /// </summary>
    private static void At(World world, SoundPlane plane, float rpm)
    {
        plane.Sim.RPM = rpm;
        world.RunFrame(Frame);
    }

    // Fractions of each layer's full volume (0.8, 0.8, 1.0 as authored) and the high layer's pitch.
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0.8f)]
    [InlineData(20f, 0f, 0f, 0f, 0.8f)]
    [InlineData(35f, 0.5f, 0f, 0f, 0.8f)]
    [InlineData(50f, 1f, 0f, 0f, 0.8f)]
    [InlineData(200f, 1f, 0f, 0f, 0.8f)]
    [InlineData(350f, 0.5f, 0.5f, 0f, 0.8f)]
    [InlineData(500f, 0f, 1f, 0f, 0.8f)]
    [InlineData(600f, 0f, 0.5f, 0.5f, 0.8375f)]
    [InlineData(700f, 0f, 0f, 1f, 0.875f)]
    [InlineData(1300f, 0f, 0f, 1f, 1.1f)]
    [InlineData(1500f, 0f, 0f, 1f, 1.1f)]
    public void Engine_layers_fade_into_each_other_with_engine_speed(float rpm, float low, float middle, float high, float pitch)
    {
        // The rows fit linear fades: low rises over 20 to 50 and falls over 200 to 500, middle
        // rises over 200 to 500 and falls over 500 to 700, and high rises over 500 to 700. Pitch
        // fits 0.8 + (rpm - 500) * 0.000375, held between 0.8 and 1.1: 600 gives 0.8375, and 1500
        // would give 1.175 but stays at 1.1.
        var (world, plane) = Started();
        At(world, plane, rpm);
        var s = plane.Audio.Front;

        Assert.Equal(rpm, plane.Audio.RevolutionsPerMinute);
        Assert.Equal(0.8f * low, s[1].Volume, 4);
        Assert.Equal(0.8f * middle, s[2].Volume, 4);
        Assert.Equal(1f * high, s[3].Volume, 4);
        Assert.Equal(pitch, s[3].Pitch, 4);
        Assert.All(s[1..4], layer => Assert.True(layer.IsPlaying && layer.Loop));
    }

    [Fact]
    public void A_pause_silences_every_source_and_the_layers_come_back_after_it()
    {
        var (world, plane) = Started();
        var s = plane.Audio.Front;
        At(world, plane, 600f);
        GameManager.Pause(world);
        At(world, plane, 600f);

        Assert.All(s, source => Assert.Equal(0f, source.Volume));
        Assert.Equal(0f, s[3].Pitch);
        Assert.True(s[3].IsPlaying); // held, not stopped: it goes on where it was

        GameManager.Unpause(world);
        // Held again so that the flight model does not change the 600 set next.
        HoldFlight(world);
        At(world, plane, 600f);
        // At 600 both layers are at half: 0.8 * 0.5 = 0.4 for the middle and 1 * 0.5 for the high.
        Assert.Equal(0.4f, s[2].Volume, 4);
        Assert.Equal(0.5f, s[3].Volume, 4);
        Assert.Equal(0.8375f, s[3].Pitch, 4);
        Assert.Equal(1f, s[0].Volume);
    }

    /// <summary>
    /// An entry of -1 means no cue. The rows put the over-rev threshold somewhere from 1400 to
    /// 1500, and the sputter inside a band between 20 and 60, so a nearly stopped engine does not
    /// sputter.
    /// </summary>
    [Theory]
    [InlineData(1500f, PlaneAudio.OverRevEntry)]
    [InlineData(40f, PlaneAudio.SputterEntry)]
    [InlineData(1000f, -1)]
    [InlineData(1400f, -1)]
    [InlineData(60f, -1)]
    [InlineData(20f, -1)]
    public void An_idle_front_source_plays_the_engine_speed_cues(float rpm, int entry)
    {
        var (world, plane) = Started();
        // The start sound is still playing after Started, and a cue begins only on an idle source.
        plane.Front.Stop();
        At(world, plane, rpm);

        if (entry < 0) Assert.False(plane.Front.IsPlaying);
        else
        {
            Assert.True(plane.Front.IsPlaying);
            Assert.Same(Audio.SoundLibrary[entry], plane.Front.Clip);
        }
    }

    [Fact]
    public void The_over_rev_cue_is_not_restarted_until_it_has_finished()
    {
        var (world, plane) = Started();
        plane.Front.Stop();
        At(world, plane, 1500f);
        float length = plane.Front.Clip!.Length;
        // The cue has already had its first frame, so frames - 2 more bring it close to its end
        // without passing it. The margin of four frames absorbs the rounding down and the frame on
        // which playback starts.
        int frames = (int)(length / Frame);
        for (int i = 0; i < frames - 2; i++) At(world, plane, 1500f);
        Assert.True(plane.Front.PlaybackPosition > length - 4 * Frame, "the cue was restarted while it played");

        // Four more frames carry the cue past its end, so a low position now means a fresh start.
        for (int i = 0; i < 4; i++) At(world, plane, 1500f);
        Assert.True(plane.Front.IsPlaying);
        Assert.True(plane.Front.PlaybackPosition < 4 * Frame, "the cue did not start again after it finished");
    }

    [Fact]
    public void Cues_never_cut_off_the_start_crash_or_explosion()
    {
        var (world, plane) = Started();
        Assert.Same(Audio.SoundLibrary[PlaneAudio.StartEntry], plane.Front.Clip);
        At(world, plane, 1500f);
        Assert.Same(Audio.SoundLibrary[PlaneAudio.StartEntry], plane.Front.Clip);

        // Crash and Explosion do replace whatever the front is playing; only the speed cues wait.
        // Each is followed by a speed that would trigger a cue on an idle source.
        plane.Audio.Crash();
        At(world, plane, 40f);
        Assert.Same(Audio.SoundLibrary[PlaneAudio.CrashEntry], plane.Front.Clip);

        plane.Audio.Explosion();
        At(world, plane, 1500f);
        Assert.Same(Audio.SoundLibrary[PlaneAudio.ExplosionEntry], plane.Front.Clip);
        Assert.True(plane.Front.IsPlaying);
    }

    // Whichever of the flight model and the sound runs its first frame first, switching the engine
    // on leaves the start sound on the front and the three layers running with their own clips.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Switching_the_engine_on_starts_the_engine_sound(bool soundFirst)
    {
        var (world, plane) = Started(soundFirst);
        var s = plane.Audio.Front;
        Assert.Equal(4, s.Length);
        Assert.Same(Audio.SoundLibrary[0], s[0].Clip);
        Assert.True(s[0].IsPlaying);
        for (int i = 1; i < 4; i++)
        {
            Assert.Same(Audio.SoundLibrary[i], s[i].Clip);
            Assert.True(s[i].IsPlaying, $"layer {i} is not running");
        }
        Assert.Equal((0.8f, 0.8f, 1f), (plane.Audio.vL, plane.Audio.vM, plane.Audio.vH));

        plane.Audio.EndEngineSound();
        Assert.All(s[1..4], layer => Assert.False(layer.IsPlaying));
        // The flight model's engine switch starts it again from the beginning.
        plane.Sim.EngineSwitch(true);
        // No frame runs after the switch, so the restart must take effect within the call itself.
        Assert.All(s, source => Assert.True(source.IsPlaying));
        Assert.Equal(0f, s[0].PlaybackPosition);
    }

    [Fact]
    public void A_stopped_engine_is_silent_though_its_layers_play()
    {
        var (world, plane) = Started();
        At(world, plane, 0f);
        // The layers are silenced by gain and not stopped, so they can fade in again without being
        // restarted.
        Assert.All(plane.Audio.Front[1..4], layer => Assert.True(layer.IsPlaying && layer.AudibleGain == 0f));
    }

    [Fact]
    public void Every_source_plays_through_the_effects_group()
    {
        var (world, plane) = Started();
        var sfx = world.GetSystem<AudioSystem>()!.Mixer.Sfx;
        Assert.All(plane.Audio.Front, s => Assert.Same(sfx, s.Group));
    }
}
