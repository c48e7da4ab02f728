/*
 * Builds a world with an audio system, a listener and a fixed set of sounding planes, then times
 * it frame by frame. Run parses the options, creates the scene and steps the world through
 * FrameStats. In each of those steps the Wobble components alter their sources and move their
 * planes. Setup comes before the statistics begin, so creating objects and clips is not counted.
 */
using System.Numerics;
using Dogfight.Platform.Audio;
using Dogfight.Platform.Backends.Raylib;
using Dogfight.Platform.Configuration;
using Dogfight.Platform.Core;
using Dogfight.Platform.Hosting;

namespace Dogfight.Bench;

/// <summary>
/// 30 planes × 5 looping 3D sources, every one changing volume and pitch every frame, around a
/// moving listener; prints frame time and allocation of the main thread as one JSON line. With a
/// sound device (say, a PulseAudio null sink) the device calls are measured too.
/// </summary>
public static class AudioBench
{
    private sealed class Wobble : Component, IEveryFrame
    {
        public SoundSource[] Sources = Array.Empty<SoundSource>();
        public float Phase;

        public void EveryFrame()
        {
            float t = Time.RealSinceStart + Phase;
            for (int i = 0; i < Sources.Length; i++)
            {
                // Volume swings over 0 to 1 and pitch over 0.8 to 1.1; adding i keeps the five
                // layers of a plane out of step.
                Sources[i].Volume = 0.5f + 0.5f * MathF.Sin(t * 3f + i);
                Sources[i].Pitch = 0.8f + 0.3f * (0.5f + 0.5f * MathF.Sin(t * 2f + i));
            }
            // A circle of radius 200 at height 100, one lap in about 63 seconds; a Phase step of 1
            // puts neighbouring planes 0.1 radian apart.
            Object.Position = new Vector3(200f * MathF.Cos(t * 0.1f), 100f, 200f * MathF.Sin(t * 0.1f));
        }
    }

    /// <summary>
    /// Returns 0 after a run or a help request, and 2 when the arguments do not parse.
    /// </summary>
    public static int Run(string[] args)
    {
        var cl = AudioSystem.Declare(new CommandLine()).Option("frames", "N", "frames to measure").Flag("help", "options").Parse(args);
        if (cl.Has("help") || cl.Errors.Count > 0)
        {
            foreach (var e in cl.Errors) Console.Error.WriteLine(e);
            Console.Error.Write(cl.HelpText());
            return cl.Has("help") ? 0 : 2;
        }
        // At least 10 frames run, so a request for 3 measures 10.
        int frames = Math.Max(10, cl.GetInt("frames", 1200));
        using var world = new World(new WorldOptions { Seed = 1, Log = new Dogfight.Platform.Diagnostics.Log(Console.Error) });
        var audio = world.AddSystem(AudioSystem.FromCommandLine(cl, headless: false, RaylibAudioBackend.Open));
        var clips = new AudioClip[5];
        for (int i = 0; i < clips.Length; i++) clips[i] = AudioClip.Tone($"layer{i}", 60 + 40 * i, 1f, 0.05f);

        var camera = world.CreateObject("Main Camera");
        camera.Add<AudioListener>();
        for (int p = 0; p < 30; p++)
        {
            var plane = world.CreateObject($"Plane {p}");
            var wobble = plane.Add<Wobble>();
            wobble.Phase = p;
            wobble.Sources = new SoundSource[5];
            for (int s = 0; s < 5; s++)
            {
                var source = plane.Add<SoundSource>();
                source.Clip = clips[s];
                source.Loop = true;
                source.Spatial = true;
                source.MinDistance = 5f;
                source.Group = audio.Mixer.Sfx;
                source.Play();
                wobble.Sources[s] = source;
            }
        }

        var stats = new FrameStats();
        stats.Begin();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        double next = 0;
        for (int f = 0; f < frames; f++)
        {
            stats.Measure(world, 1f / 60f);
            // Pace at 60 Hz with a device so the voices really play while measured.
            if (audio.DeviceActive)
            {
                // The deadline advances by a fixed step from the clock's start, so an overlong
                // sleep shortens the next wait instead of adding drift. The wait lies outside
                // Measure.
                next += 1.0 / 60.0;
                while (clock.Elapsed.TotalSeconds < next) Thread.Sleep(1);
            }
        }
        string json = stats.ToJson(world);
        // Dropping the first character of json, its opening brace, joins its fields to these in
        // one object. The 150 is written out and must follow the 30 and 5 of the loops.
        Console.WriteLine($"{{\"bench\":\"audio\",\"sources\":150,\"playing\":{audio.PlayingCount},\"device\":{(audio.DeviceActive ? "true" : "false")},\"voices\":{audio.VoicesInUse},{json[1..]}");
        return 0;
    }
}
