using System.Buffers.Binary;
using Dogfight.Platform.Diagnostics;

namespace Dogfight.Platform.Audio;

/// <summary>
/// A sound made of samples: mono or stereo, at any sample rate (44.1 and 48 kHz in practice).
/// Samples are kept as interleaved 32-bit floats in −1..1 whatever they were made from, so the
/// same clip plays through the sound device or silently without conversion at play time.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] _samples;

    private AudioClip(string name, float[] interleaved, int channels, int sampleRate)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), "a clip is mono (1) or stereo (2)");
        if (sampleRate < 8000 || sampleRate > 192000) throw new ArgumentOutOfRangeException(nameof(sampleRate), "sample rate must be 8000..192000 Hz");
        if (interleaved.Length % channels != 0) throw new ArgumentException("the sample count must be a whole number of frames", nameof(interleaved));
        Name = name;
        _samples = interleaved;
        Channels = channels;
        SampleRate = sampleRate;
        FrameCount = interleaved.Length / channels;
    }

    /// <summary>The clip's name (its asset path's last part, or what its maker called it).</summary>
    public string Name { get; }

    /// <summary>1 for mono, 2 for stereo.</summary>
    public int Channels { get; }

    /// <summary>Frames per second.</summary>
    public int SampleRate { get; }

    /// <summary>Number of frames (one sample per channel each).</summary>
    public int FrameCount { get; }

    /// <summary>Duration in seconds at pitch 1.</summary>
    public float Length => FrameCount / (float)SampleRate;

    /// <summary>The interleaved samples (left, right, left, … for stereo).</summary>
    public ReadOnlySpan<float> Samples => _samples;

    /// <summary>A clip from float samples in −1..1 (copied; values outside are clamped).</summary>
    public static AudioClip FromSamples(string name, ReadOnlySpan<float> interleaved, int channels = 1, int sampleRate = 48000)
    {
        var copy = new float[interleaved.Length];
        for (int i = 0; i < copy.Length; i++)
        {
            float v = interleaved[i];
            copy[i] = float.IsFinite(v) ? System.Math.Clamp(v, -1f, 1f) : 0f;
        }
        return new AudioClip(name, copy, channels, sampleRate);
    }

    /// <summary>A clip from signed 16-bit samples.</summary>
    public static AudioClip FromPcm16(string name, ReadOnlySpan<short> interleaved, int channels = 1, int sampleRate = 48000)
    {
        var copy = new float[interleaved.Length];
        for (int i = 0; i < copy.Length; i++) copy[i] = interleaved[i] / 32768f;
        return new AudioClip(name, copy, channels, sampleRate);
    }

    /// <summary>A clip that plays silence for a time: the placeholder for library entries nobody addresses.</summary>
    public static AudioClip Silence(string name, float seconds = 0.1f, int sampleRate = 48000) =>
        new(name, new float[System.Math.Max(1, (int)(seconds * sampleRate))], 1, sampleRate);

    /// <summary>A sine tone (with 5 ms fades at both ends so it starts and stops without a click).</summary>
    public static AudioClip Tone(string name, float frequency, float seconds, float amplitude = 0.5f, int sampleRate = 48000)
    {
        int frames = System.Math.Max(1, (int)(seconds * sampleRate));
        var data = new float[frames];
        int fade = System.Math.Min(frames / 2, sampleRate / 200);
        for (int i = 0; i < frames; i++)
        {
            float env = 1f;
            if (i < fade) env = i / (float)fade;
            else if (i >= frames - fade) env = (frames - 1 - i) / (float)fade;
            data[i] = amplitude * env * MathF.Sin(2f * MathF.PI * frequency * i / sampleRate);
        }
        return new AudioClip(name, data, 1, sampleRate);
    }

    /// <summary>
    /// A clip from the bytes of a WAV file (PCM 8, 16, 24 or 32 bit, or 32-bit float; mono or
    /// stereo). Throws <see cref="FormatException"/> for anything else.
    /// </summary>
    public static AudioClip FromWav(string name, ReadOnlySpan<byte> file)
    {
        if (file.Length < 12 || !Tag(file, 0, "RIFF") || !Tag(file, 8, "WAVE")) throw new FormatException("not a RIFF WAVE file");
        int pos = 12;
        int format = 0, channels = 0, rate = 0, bits = 0;
        bool haveFormat = false;
        while (pos + 8 <= file.Length)
        {
            int size = BinaryPrimitives.ReadInt32LittleEndian(file[(pos + 4)..]);
            int body = pos + 8;
            if (size < 0 || body + size > file.Length) size = file.Length - body;
            if (Tag(file, pos, "fmt "))
            {
                if (size < 16) throw new FormatException("short fmt chunk");
                format = BinaryPrimitives.ReadUInt16LittleEndian(file[body..]);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(file[(body + 2)..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(file[(body + 4)..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(file[(body + 14)..]);
                if (format == 0xFFFE && size >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(file[(body + 24)..]);
                haveFormat = true;
            }
            else if (Tag(file, pos, "data"))
            {
                if (!haveFormat) throw new FormatException("data before fmt");
                return new AudioClip(name, Decode(file.Slice(body, size), format, bits, channels), channels, rate);
            }
            pos = body + size + (size & 1);
        }
        throw new FormatException("no data chunk");
    }

    /// <summary>Reads a WAV file; on any failure logs one error line and returns a short silent clip.</summary>
    public static AudioClip LoadWav(string path, Log log)
    {
        string name = Path.GetFileNameWithoutExtension(path);
        try
        {
            return FromWav(name, File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or ArgumentException)
        {
            log.Error($"Sound file {path} cannot be read ({e.Message}); a silent clip stands in.");
            return Silence(name);
        }
    }

    /// <summary>The clip as a 16-bit PCM WAV file.</summary>
    public byte[] ToWav()
    {
        int dataBytes = _samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)Channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], SampleRate * Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)(Channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (int i = 0; i < _samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + 2 * i)..], (short)System.Math.Clamp(MathF.Round(_samples[i] * 32767f), -32768f, 32767f));
        return bytes;
    }

    /// <inheritdoc />
    public override string ToString() => $"{Name} ({Channels} ch, {SampleRate} Hz, {Length:0.###} s)";

    private static bool Tag(ReadOnlySpan<byte> file, int at, string tag) =>
        at + 4 <= file.Length && file[at] == tag[0] && file[at + 1] == tag[1] && file[at + 2] == tag[2] && file[at + 3] == tag[3];

    private static float[] Decode(ReadOnlySpan<byte> data, int format, int bits, int channels)
    {
        if (channels is not (1 or 2)) throw new FormatException($"{channels} channels (mono or stereo only)");
        int bytesPer = bits / 8;
        if (!((format == 1 && bits is 8 or 16 or 24 or 32) || (format == 3 && bits == 32)))
            throw new FormatException($"unsupported sample format {format} with {bits} bits");
        int count = data.Length / bytesPer / channels * channels;
        var samples = new float[count];
        for (int i = 0; i < count; i++)
        {
            var s = data.Slice(i * bytesPer, bytesPer);
            samples[i] = format == 3 ? System.Math.Clamp(BinaryPrimitives.ReadSingleLittleEndian(s), -1f, 1f) : bits switch
            {
                8 => (s[0] - 128) / 128f,
                16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                24 => ((s[0] | (s[1] << 8) | ((sbyte)s[2] << 16))) / 8388608f,
                _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
            };
        }
        return samples;
    }
}
