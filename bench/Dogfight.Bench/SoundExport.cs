using Dogfight.Platform.Audio;
using Dogfight.Sounds;

namespace Dogfight.Bench;

/// <summary>
/// "sound-export OUTDIR": writes every clip of the game's sound library as a WAV file and prints
/// its length, peak and RMS level (dBFS) and, for the loops, the step at the seam, so the sounds
/// can be listened to and checked with an audio tool.
/// </summary>
internal static class SoundExport
{
    public static int Run(string[] args)
    {
        string dir = args.Length >= 1 ? args[0] : "sound-export";
        Directory.CreateDirectory(dir);
        var output = Console.Out;
        output.WriteLine($"{"entry",-20} {"length",7} {"peak dB",8} {"rms dB",8} {"seam",8}");
        for (int i = 0; i < SoundLibrary.Entries.Count; i++)
        {
            var (name, make) = SoundLibrary.Entries[i];
            AudioClip clip = make();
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
            output.WriteLine($"{name,-20} {clip.Length,6:0.000}s {Db(peak),8:0.0} {Db(rms),8:0.0} {(i is >= 1 and <= 3 ? MathF.Abs(s[^1] - s[0]).ToString("0.0000") : "-"),8}");
        }
        output.WriteLine($"written to {Path.GetFullPath(dir)}");
        return 0;
    }

    private static float Db(float level) => level > 0 ? 20f * MathF.Log10(level) : float.NegativeInfinity;
}
