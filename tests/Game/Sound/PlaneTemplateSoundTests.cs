/*
 * Builds each registered plane template with the game's real content and checks its engine sound
 * after one frame. The world gets an audio system without a device and an Audio component, which
 * holds the clip library, before the plane is created. The checks then cover source wiring,
 * levels, looping, mixer group and fading with distance.
 */
using System.Numerics;
using Dogfight.Platform.Audio;
using Dogfight.Platform.Configuration;
using Dogfight.Platform.Core;

namespace Dogfight.Tests.Game.Sound;

[Collection("ClassWideState")]
public class PlaneTemplateSoundTests
{
    /// <summary>
    /// Registered once and shared by all the template cases; each case still gets its own world.
    /// </summary>
    private static readonly ContentLibrary Content = MakeContent();

    private static ContentLibrary MakeContent()
    {
        var content = new ContentLibrary();
        GameContent.Register(content, new CommandLine());
        return content;
    }

    public PlaneTemplateSoundTests() => ClassWideState.Reset();

    [Theory]
    [MemberData(nameof(PlaneTemplateData.Paths), MemberType = typeof(PlaneTemplateData))]
    public void Every_plane_template_sounds_its_engine_through_the_effects_group(string path)
    {
        using var world = TestWorlds.Make(content: Content);
        var audio = world.AddSystem(new AudioSystem(offReason: "headless run"));
        world.CreateObject("GameSystems").Add<Audio>();
        var plane = world.Create(path, new Vector3(0, 1000, 0), Quaternion.Identity)!;
        var sound = plane.Get<PlaneAudio>()!;
        world.RunFrame(0.02f);

        Assert.Same(plane.FindChild("AudioSources"), sound.AudioSources);
        var s = sound.Front;
        // A template may have more than four sources, so the checks on the start sound and the
        // three layers look only at the first four.
        Assert.True(s.Length >= 4);
        Assert.Equal((1f, 0.8f, 0.8f, 1f), (s[0].Volume, sound.vL, sound.vM, sound.vH));
        Assert.Equal(new[] { false, true, true, true }, s[..4].Select(x => x.Loop));
        Assert.All(s, x => Assert.True(x.Spatial && x.Group == audio.Mixer.Sfx));
        // The flight model's first frame switched the engine on.
        Assert.True(s[0].IsPlaying && s[0].Clip == Audio.SoundLibrary[0]);
        Assert.All(s[1..4], x => Assert.True(x.IsPlaying));
        // The player's own plane is at full level from its chase camera; other planes fade with distance.
        if (plane.Get<CameraViewToggle>() is { } view)
            Assert.All(s, x => Assert.Equal(1f, SpatialAudio.Attenuation(view.ChaseOffset.Length(), x.MinDistance, x.MaxDistance)));
        else
            Assert.All(s, x => Assert.InRange(SpatialAudio.Attenuation(100f, x.MinDistance, x.MaxDistance), 0.05f, 0.3f));
        Assert.Equal(0, world.Log.ErrorCount);
    }
}
