/*
 * Tests loading audio clips from a content folder and converting them to and from WAV data. The
 * folder test registers small generated clips and checks order, contents and reuse. The decoding
 * test has MakeWav encode known samples in several formats and compares what AudioClip.FromWav
 * returns, within the precision of each format. The last test writes a clip and reads it back with
 * ToleranceComparer, then covers a damaged file and a bad channel count.
 */
using System.Buffers.Binary;
using Dogfight.Platform.Audio;
using Dogfight.Platform.Core;
using Dogfight.Platform.Diagnostics;

namespace Dogfight.Tests.Platform.Audio;

public class AudioClipTests
{
    [Fact]
    public void The_audio_folder_comes_back_in_path_order_with_silent_placeholders_holding_the_indices()
    {
        var content = new ContentLibrary();
        // The clips are added out of order, so a result in order of registration would fail.
        content.AddAsset("Audio/02_Middle", () => AudioClip.Tone("02_Middle", 80, 0.2f));
        content.AddAsset("Audio/10_Impact", () => AudioClip.Tone("10_Impact", 900, 0.1f));
        content.AddAsset("Audio/00_Start", () => AudioClip.Tone("00_Start", 60, 0.3f));
        content.AddAsset("Audio/09_Unused", () => AudioClip.Silence("09_Unused"));
        content.AddAsset("Audio/01_Low", () => AudioClip.Tone("01_Low", 40, 0.2f));
        // This clip is in a subfolder and the next in a folder that merely starts with the same
        // letters; neither may appear in the result.
        content.AddAsset("Audio/Voices/00_Hello", () => AudioClip.Tone("Hello", 300, 0.1f));
        content.AddAsset("Audiophile/00_Other", () => AudioClip.Tone("Other", 300, 0.1f));

        var library = content.LoadFolder<AudioClip>("Audio");

        Assert.Equal(new[] { "00_Start", "01_Low", "02_Middle", "09_Unused", "10_Impact" }, library.Select(c => c.Name));
        // The silent clip takes index 3 and so keeps 10_Impact at index 4. Without it, later clips
        // would move down and code that picks by index would get another sound.
        Assert.All(library[3].Samples.ToArray(), s => Assert.Equal(0f, s));
        Assert.Same(library[0], content.LoadFolder<AudioClip>("Audio")[0]); // loaded once
    }

    [Theory]
    [InlineData(1, 16, 1, 44100)]
    [InlineData(1, 16, 2, 48000)]
    [InlineData(1, 8, 1, 22050)]
    [InlineData(1, 24, 2, 44100)]
    [InlineData(3, 32, 1, 48000)]
    public void Wav_files_decode_to_the_same_frames_and_length(int format, int bits, int channels, int rate)
    {
        float[] frames = { 0f, 0.5f, -0.5f, 0.25f, -1f, 0.75f };
        var samples = new float[frames.Length * channels];
        // The samples are interleaved. The second channel is the first negated, so swapped or
        // merged channels would show in the comparison.
        for (int i = 0; i < frames.Length; i++)
            for (int c = 0; c < channels; c++) samples[i * channels + c] = c == 0 ? frames[i] : -frames[i];

        var clip = AudioClip.FromWav("w", MakeWav(format, bits, channels, rate, samples));

        Assert.Equal(channels, clip.Channels);
        Assert.Equal(rate, clip.SampleRate);
        Assert.Equal(frames.Length, clip.FrameCount);
        // Length depends on frames, not samples: six frames at 48000 last 0.000125 seconds in mono
        // and in stereo alike.
        Assert.Equal(frames.Length / (float)rate, clip.Length, 6);
        // Eight bits store a sample in steps of 1/127, so the tolerance is about two steps. The
        // finer formats must come within 0.0001, which also covers 1 being clamped to 32767 /
        // 32768.
        float tolerance = bits == 8 ? 1f / 64 : 1e-4f;
        for (int i = 0; i < samples.Length; i++) Assert.InRange(clip.Samples[i], samples[i] - tolerance, samples[i] + tolerance);
    }

    [Fact]
    public void A_clip_written_as_wav_reads_back_and_a_broken_file_gives_silence_and_one_error()
    {
        var tone = AudioClip.FromPcm16("t", new short[] { 0, 16384, -16384, 32767, 1, 2 }, channels: 2, sampleRate: 44100);
        var back = AudioClip.FromWav("t", tone.ToWav());
        Assert.Equal(tone.Samples.ToArray(), back.Samples.ToArray(), new ToleranceComparer(1e-4f));
        // Six samples in two channels make three frames.
        Assert.Equal(3, back.FrameCount);

        string path = Path.Combine(Path.GetTempPath(), $"broken-{Guid.NewGuid():N}.wav");
        // The header is recognizable but no format or data chunk follows it.
        File.WriteAllBytes(path, "RIFF\0\0\0\0WAVEjunk"u8.ToArray());
        var log = Log.Capturing();
        var silent = AudioClip.LoadWav(path, log);
        File.Delete(path);
        // The caller still gets a clip of some length instead of an exception, and the log shows
        // the failure once.
        Assert.True(silent.Length > 0);
        Assert.Equal(1, log.ErrorCount);
        // A bad channel count passed in code is treated differently from a bad file: it throws.
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.FromSamples("x", new float[4], channels: 3));
    }

    /// <summary>
    /// Lets Assert.Equal compare two sequences element by element within a tolerance. The hash is
    /// constant because values that count as equal must share one, and nearly equal floats would
    /// otherwise differ.
    /// </summary>
    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= tolerance;
        public int GetHashCode(float v) => 0;
    }

    /// <summary>
    /// Builds a WAV file in memory from interleaved samples in the range -1 to 1. Add a case to the
    /// switch for a new format, as a pair without one leaves its data bytes at zero.
    /// </summary>
    private static byte[] MakeWav(int format, int bits, int channels, int rate, float[] samples)
    {
        int bytesPer = bits / 8;
        var data = new byte[samples.Length * bytesPer];
        for (int i = 0; i < samples.Length; i++)
        {
            var s = data.AsSpan(i * bytesPer);
            float v = samples[i];
            switch (format, bits)
            {
                case (3, 32): BinaryPrimitives.WriteSingleLittleEndian(s, v); break;
                // Eight-bit WAV samples are unsigned with silence at 128: -0.5 becomes 128 - 64 =
                // 64.
                case (1, 8): s[0] = (byte)System.Math.Clamp(128 + (int)MathF.Round(v * 127), 0, 255); break;
                // 1 would become 32768, one more than a short can hold, so it is clamped to 32767.
                case (1, 16): BinaryPrimitives.WriteInt16LittleEndian(s, (short)System.Math.Clamp(MathF.Round(v * 32768), -32768, 32767)); break;
                case (1, 24):
                    int x = (int)System.Math.Clamp(MathF.Round(v * 8388608), -8388608, 8388607);
                    // There is no 24-bit type to write, so the low three bytes go out by hand,
                    // lowest first: 0.5 is 4194304, or 00 00 40 in hexadecimal. Negative values
                    // work the same way in two's complement.
                    s[0] = (byte)x; s[1] = (byte)(x >> 8); s[2] = (byte)(x >> 16);
                    break;
            }
        }
        var wav = new List<byte>();
        wav.AddRange("RIFF"u8.ToArray());
        wav.AddRange(BitConverter.GetBytes(36 + 8 + data.Length));
        wav.AddRange("WAVE"u8.ToArray());
        wav.AddRange("LIST"u8.ToArray()); // an unrelated chunk before the format must be skipped
        wav.AddRange(BitConverter.GetBytes(4));
        wav.AddRange("INFO"u8.ToArray());
        wav.AddRange("fmt "u8.ToArray());
        // The length of the format fields that follow: 2 + 2 + 4 + 4 + 2 + 2 bytes.
        wav.AddRange(BitConverter.GetBytes(16));
        wav.AddRange(BitConverter.GetBytes((short)format));
        wav.AddRange(BitConverter.GetBytes((short)channels));
        wav.AddRange(BitConverter.GetBytes(rate));
        // Bytes per second, then bytes per frame: 16-bit stereo at 48000 gives 192000 and 4.
        wav.AddRange(BitConverter.GetBytes(rate * channels * bytesPer));
        wav.AddRange(BitConverter.GetBytes((short)(channels * bytesPer)));
        wav.AddRange(BitConverter.GetBytes((short)bits));
        wav.AddRange("data"u8.ToArray());
        wav.AddRange(BitConverter.GetBytes(data.Length));
        wav.AddRange(data);
        return wav.ToArray();
    }
}
