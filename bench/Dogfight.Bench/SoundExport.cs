using Dogfight.Platform.Audio;
using Dogfight.Sounds;

namespace Dogfight.Bench;

/// <summary>
/// "sound-export OUTDIR": writes every clip of the game's sound library and both music tracks as
/// WAV files and prints length, peak and RMS level (dBFS), for the loops the step at the seam, and
/// how long each took to make, so the sounds can be listened to and checked with an audio tool.
/// </summary>
internal static class SoundExport
{
    public static int Run(string[] args)
    {
        string dir = args.Length >= 1 ? args[0] : "sound-export";
        Directory.CreateDirectory(dir);
        var output = Console.Out;
        output.WriteLine($"{"entry",-20} {"length",7} {"peak dB",8} {"rms dB",8} {"seam",8} {"made in",10}");
        var entries = new List<(string Name, Func<AudioClip> Make, bool Loop)>();
        for (int i = 0; i < SoundLibrary.Entries.Count; i++) entries.Add((SoundLibrary.Entries[i].Name, SoundLibrary.Entries[i].Make, i is >= 1 and <= 3));
        foreach (var (path, clip) in MusicLibrary.Tracks) entries.Add((path.Replace('/', '_'), clip, true));
        foreach (var (name, make, loop) in entries)
        {
            var sw = System.Diagnostics.Stopwatch.StartNew();
            AudioClip clip = make();
            double ms = sw.Elapsed.TotalMilliseconds;
            File.WriteAllBytes(Path.Combine(dir, name + ".wav"), clip.ToWav());
            ReadOnlySpan<float> s = clip.Samples;
            float peak = 0;
            double sum = 0;
            foreach (float v in s)
            {
                peak = MathF.Max(peak, MathF.Abs(v));
                sum += v * v;
            }
            float rms = (float)Math.Sqrt(sum / s.Length);
            output.WriteLine($"{name,-20} {clip.Length,6:0.000}s {Db(peak),8:0.0} {Db(rms),8:0.0} {(loop ? MathF.Abs(s[^1] - s[0]).ToString("0.0000") : "-"),8} {ms,7:0} ms");
        }
        output.WriteLine($"written to {Path.GetFullPath(dir)}");
        return 0;
    }

    private static float Db(float level) => level > 0 ? 20f * MathF.Log10(level) : float.NegativeInfinity;
}
