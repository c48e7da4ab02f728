/*
 * Checks how loud a source is heard and on which side, from the mixer's decibel levels to the
 * distance and direction of the listener. The mixer and source tests set up a silent world, start
 * sources, run frames and then read AudibleGain and Pan, which need no device. The decibel,
 * attenuation and pan formulas are also called directly with tables of inputs, so a wrong formula
 * shows apart from a wrong connection.
 */
using System.Numerics;
using Dogfight.Platform.Audio;
using Dogfight.Platform.Core;
using static Dogfight.Tests.Platform.Audio.AudioWorlds;

namespace Dogfight.Tests.Platform.Audio;

public class MixerAndSpaceTests
{
    private static readonly AudioClip Loop = AudioClip.Tone("hum", 100, 1f);

    // The menu turns its 0..100 levels into decibels as (level − 100) × 0.8.
    [Theory]
    [InlineData(100, 1f)]
    [InlineData(50, 0.01f)]
    [InlineData(0, 0f)]
    public void Mixer_levels_in_decibels_scale_the_sources_of_their_group(int level, float expectedGain)
    {
        var (world, audio) = Silent();
        Assert.True(audio.Mixer.SetParameter("SFXVol", (level - 100) * 0.8f));
        var sfx = Source(world, Loop);
        sfx.Group = audio.Mixer.Sfx;
        sfx.Volume = 0.5f;
        var music = Source(world, Loop);
        music.Group = audio.Mixer.Music;
        sfx.Play();
        music.Play();
        world.RunFrame(Dt);
        // At level 50 the parameter is -40 dB, a gain of 10^(-40/20) = 0.01, so the source at
        // volume 0.5 is heard at 0.005. Level 0 gives -80 dB, which must be full silence rather
        // than 0.0001. The music source shows that the setting stays inside its group.
        Assert.Equal(0.5f * expectedGain, sfx.AudibleGain, 5);
        Assert.Equal(1f, music.AudibleGain, 5);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-40f, 0.01f)]
    [InlineData(-80f, 0f)]
    [InlineData(-200f, 0f)]
    public void Decibels_to_gain(float decibels, float gain) =>
        Assert.Equal(gain, AudioMixer.DecibelsToGain(decibels), 4);

    [Fact]
    public void Groups_multiply_down_to_the_master_and_an_unknown_parameter_is_an_error()
    {
        var (world, audio) = Silent();
        audio.Mixer.SetParameter("MasterVol", -6.0206f);
        audio.Mixer.SetParameter("MusicVol", -40f);
        // -6.0206 dB is a gain of 0.5 and -40 dB is 0.01, so music ends up at 0.5 × 0.01 = 0.005.
        Assert.Equal(0.005f, audio.Mixer.Music.EffectiveGain, 5);

        Assert.False(audio.Mixer.SetParameter("SfxVolume", 0f));
        Assert.Equal(1, world.Log.ErrorCount);
        Assert.False(audio.Mixer.TryGetParameter("SfxVolume", out _));
    }

    [Fact]
    public void Mixer_levels_set_in_one_scene_hold_in_the_next()
    {
        var content = new ContentLibrary();
        // The level is set on the mixer of the world's audio system, not on an object of the
        // scene, so it outlives the scene.
        content.AddScene("Menu", w => w.GetSystem<AudioSystem>()!.Mixer.SetParameter("SFXVol", -40f));
        SoundSource? engine = null;
        content.AddScene("Match", w =>
        {
            engine = Source(w, Loop, "Engine");
            engine.Group = w.GetSystem<AudioSystem>()!.Mixer.Sfx;
            engine.PlaysAtCreation = true;
        });
        var (world, audio) = Silent(content);
        world.LoadSceneNow("Menu");
        world.RunFrame(Dt);
        world.LoadScene("Match");
        world.RunFrames(2, Dt);

        Assert.Equal("Match", world.ActiveSceneName);
        Assert.True(audio.Mixer.TryGetParameter("SFXVol", out float db));
        Assert.Equal(-40f, db);
        Assert.Equal(0.01f, engine!.AudibleGain, 5);
    }

    [Theory]
    [InlineData(0.5f, 1f, 1f)]
    [InlineData(1f, 1f, 1f)]
    [InlineData(2f, 1f, 0.5f)]
    [InlineData(10f, 2f, 0.2f)]
    [InlineData(5000f, 1f, 0.002f)] // held at the 500 m value
    public void Attenuation_halves_with_each_doubling_past_the_min_distance(float distance, float minDistance, float gain) =>
        Assert.Equal(gain, SpatialAudio.Attenuation(distance, minDistance, 500f), 5);

    // Listener at the origin; yaw in degrees turns it to the right.
    [Theory]
    [InlineData(10f, 0f, 0f, 0f, 1f)]      // to the right
    [InlineData(-10f, 0f, 0f, 0f, -1f)]    // to the left
    [InlineData(0f, 0f, 10f, 0f, 0f)]      // ahead
    [InlineData(0f, 0f, -10f, 0f, 0f)]     // behind
    [InlineData(0f, 0f, 10f, 90f, -1f)]    // ahead in the world, but the listener faces +X: on its left
    [InlineData(10f, 0f, -10f, 0f, 0.7071f)] // behind on the right
    [InlineData(0.25f, 0f, 0f, 0f, 0.25f)] // inside the min distance: drawn to the centre
    public void Pan_follows_the_source_around_the_listener(float x, float y, float z, float yawDegrees, float pan)
    {
        var rotation = Quaternion.CreateFromYawPitchRoll(yawDegrees * MathF.PI / 180f, 0, 0);
        // A source at (10, 0, -10) has 10 / √200 = 0.7071 of its direction along the listener's
        // right. A yaw of 90 degrees turns that right axis from +X to -Z, so a source at +Z lands
        // fully on the left.
        Assert.Equal(pan, SpatialAudio.Pan(new Vector3(x, y, z), Vector3.Zero, rotation, 1f), 3);
    }

    [Fact]
    public void A_3D_source_is_heard_from_the_listener_and_a_2D_one_is_not_placed()
    {
        var (world, _) = Silent();
        var camera = world.CreateObject("Main Camera");
        camera.Add<AudioListener>();
        camera.Position = new Vector3(100, 0, 0);
        var plane = Source(world, Loop, "Plane");
        plane.Spatial = true;
        plane.MinDistance = 2f;
        plane.Object.Position = new Vector3(90, 0, 0);
        var radio = Source(world, Loop, "Radio");
        radio.Object.Position = new Vector3(0, 0, 1000);
        plane.Play();
        radio.Play();
        world.RunFrame(Dt);
        // The plane is 10 units away with a minimum distance of 2, so 2 / 10 = 0.2, and it lies
        // towards -X, the left of an unturned listener.
        Assert.Equal(0.2f, plane.AudibleGain, 4);
        Assert.Equal(-1f, plane.Pan, 4);
        Assert.Equal(1f, radio.AudibleGain);
        Assert.Equal(0f, radio.Pan);

        camera.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.PI, 0, 0); // turn round
        world.RunFrame(Dt);
        Assert.Equal(1f, plane.Pan, 4);
    }
}
