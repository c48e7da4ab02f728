using System.Net.Sockets;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Dogfight.Platform.Audio;
using Dogfight.Platform.Backends.Raylib;
using Dogfight.Platform.Core;

namespace Dogfight.Tests.Platform.Audio;

/// <summary>A test that needs a sound server: PULSE_SERVER must name a reachable socket (CI starts a PulseAudio null sink).</summary>
public sealed class SoundDeviceFactAttribute : FactAttribute
{
    public SoundDeviceFactAttribute()
    {
        if (!SoundServer.Reachable(out string why)) Skip = why;
    }
}

internal static class SoundServer
{
    public static bool Reachable(out string why)
    {
        string? server = Environment.GetEnvironmentVariable("PULSE_SERVER");
        if (string.IsNullOrEmpty(server) || !server.StartsWith("unix:", StringComparison.Ordinal))
        {
            why = "needs a sound server (PULSE_SERVER=unix:… is not set; CI starts a PulseAudio null sink)";
            return false;
        }
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(new UnixDomainSocketEndPoint(server[5..]));
            why = "";
            return true;
        }
        catch (SocketException e)
        {
            why = $"the sound server {server} does not answer ({e.SocketErrorCode})";
            return false;
        }
    }
}

/// <summary>Listens to everything raylib mixes: the sum of squares per channel and the largest jump between samples.</summary>
internal static unsafe class MixTap
{
    private static readonly object Gate = new();
    private static double _left, _right;
    private static long _frames, _total;
    private static float _lastLeft, _lastRight, _maxJump;

    public static long TotalFrames { get { lock (Gate) return _total; } }

    public static void Reset()
    {
        lock (Gate) { _left = _right = 0; _frames = 0; _maxJump = 0; }
    }

    public static (double Left, double Right, float MaxJump, long Frames) Read()
    {
        lock (Gate)
        {
            double n = System.Math.Max(1, _frames);
            return (System.Math.Sqrt(_left / n), System.Math.Sqrt(_right / n), _maxJump, _frames);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    public static void OnMixed(void* buffer, uint frames)
    {
        float* f = (float*)buffer;
        lock (Gate)
        {
            for (uint i = 0; i < frames; i++)
            {
                float l = f[2 * i], r = f[2 * i + 1];
                _left += l * l;
                _right += r * r;
                _maxJump = System.Math.Max(_maxJump, System.Math.Max(MathF.Abs(l - _lastLeft), MathF.Abs(r - _lastRight)));
                _lastLeft = l;
                _lastRight = r;
            }
            _frames += frames;
            _total += frames;
        }
    }
}

/// <summary>
/// The real device path on a PulseAudio null sink, measured at raylib's mixed output: what is
/// played, how loud, on which side, and that it stops, loops and changes level without clicks.
/// One world with the device for the whole class (the device is process-wide).
/// </summary>
[Collection(SoundDeviceCollection.Name)]
public sealed unsafe class SoundDeviceTests : IDisposable
{
    private readonly World _world;
    private readonly AudioSystem _audio;
    private static readonly AudioClip Tone = AudioClip.Tone("a440", 440, 0.5f, 0.5f);
    private static readonly AudioClip Hum = AudioClip.Tone("hum", 200, 0.25f, 0.5f);

    public SoundDeviceTests()
    {
        _world = TestWorlds.Make();
        _audio = _world.AddSystem(new AudioSystem(openDevice: RaylibAudioBackend.Open));
        Assert.True(_audio.DeviceActive, "the sound server answered but the device did not open");
        AudioOutputTap.Attach(&MixTap.OnMixed);
        // Audio starts flowing a moment after the device opens.
        var until = DateTime.UtcNow.AddSeconds(5);
        long start = MixTap.TotalFrames;
        while (MixTap.TotalFrames - start < 4800 && DateTime.UtcNow < until) Thread.Sleep(20);
    }

    public void Dispose()
    {
        AudioOutputTap.Detach(&MixTap.OnMixed);
        _world.Dispose();
    }

    private void Run(float seconds)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        double next = 0;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            _world.RunFrame(1f / 60f);
            next += 1.0 / 60.0;
            while (clock.Elapsed.TotalSeconds < next) Thread.Sleep(1);
        }
    }

    private (double Left, double Right, float MaxJump, long Frames) Listen(float seconds)
    {
        MixTap.Reset();
        Run(seconds);
        return MixTap.Read();
    }

    [SoundDeviceFact]
    public void Volume_pan_pitch_zero_and_the_mixer_shape_what_the_device_plays()
    {
        var speaker = AudioWorlds.Source(_world, Tone);
        speaker.Loop = true;
        speaker.Play();
        Run(0.3f);
        var full = Listen(0.5f);
        Assert.True(full.Frames > 12000, $"the device played only {full.Frames} frames in 0.5 s");
        Assert.InRange(full.Left, 0.2, 0.3); // 0.5 amplitude sine (RMS 0.354) × 0.69 centre pan

        speaker.Volume = 0.5f;
        Run(0.3f);
        var half = Listen(0.5f);
        Assert.InRange(half.Left / full.Left, 0.45, 0.55);

        speaker.Volume = 1f;
        speaker.Spatial = true;
        speaker.Object.Position = new Vector3(1, 0, 0); // listener at the origin looking along +Z: on the right
        Run(0.3f);
        var right = Listen(0.5f);
        Assert.True(right.Right > 10 * right.Left, $"right {right.Right:0.###} vs left {right.Left:0.###}");

        speaker.Pitch = 0f;
        Run(0.3f);
        var held = Listen(0.5f);
        Assert.True(speaker.IsPlaying);
        Assert.True(held.Left + held.Right < 1e-3, $"pitch 0 still sounded ({held.Right:0.####})");

        speaker.Pitch = 1f;
        _audio.Mixer.SetParameter("MasterVol", -80f);
        Run(0.3f);
        var muted = Listen(0.5f);
        Assert.True(muted.Left + muted.Right < 1e-3);
        _audio.Mixer.SetParameter("MasterVol", 0f);
        speaker.Object.Destroy();
        Run(0.2f);
    }

    [SoundDeviceFact]
    public void A_clip_plays_its_length_once_a_loop_has_no_gaps_and_level_jumps_do_not_click()
    {
        var shot = AudioWorlds.Source(_world, Tone, "Shot");
        shot.Play();
        Run(0.25f);
        Assert.True(shot.IsPlaying);
        var during = Listen(0.1f);
        Run(0.4f);
        Assert.False(shot.IsPlaying);
        var after = Listen(0.3f);
        Assert.True(during.Left > 0.1);
        Assert.True(after.Left < 1e-3, $"the clip kept sounding after its end ({after.Left:0.####})");
        Assert.Equal(0, _audio.VoicesInUse);

        var layer = AudioWorlds.Source(_world, Hum, "Layer");
        layer.Loop = true;
        layer.Play();
        Run(0.3f);
        // Many loop ends (0.25 s each) in this window: a gap of even one buffer would show as near-silence.
        var loop = Listen(1.2f);
        Assert.InRange(loop.Left, 0.2, 0.3);
        Assert.True(loop.MaxJump < 0.02f, $"the loop jumps by {loop.MaxJump:0.####} somewhere (at its wrap?)");

        // The jump the ear hears as a click: full level to 0.2 and back, every six frames. The
        // device takes a new gain per buffer (about a frame long), so the steps shrink to the
        // slew of one or two frames.
        float unsmoothedJump = 0.8f * 0.5f * 0.6875f;
        MixTap.Reset();
        for (int i = 0; i < 8; i++)
        {
            layer.Volume = i % 2 == 0 ? 0.2f : 1f;
            Run(0.1f);
        }
        var toggling = MixTap.Read();
        float toneStep = 2f * MathF.PI * 200f / 48000f * 0.5f * 0.6875f; // the tone's own largest sample-to-sample change
        Assert.True(toggling.MaxJump < toneStep + 0.4f * unsmoothedJump,
            $"largest jump {toggling.MaxJump:0.####}; the tone alone moves {toneStep:0.####}, an unsmoothed switch {unsmoothedJump:0.####}");
        layer.Object.Destroy();
        Run(0.2f);
    }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SoundDeviceCollection
{
    public const string Name = "sound device";
}
