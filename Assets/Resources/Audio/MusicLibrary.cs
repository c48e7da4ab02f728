using System.Globalization;
using Dogfight.Platform.Audio;
using Dogfight.Platform.Core;

namespace Dogfight.Sounds;

/// <summary>
/// The game's music, composed here and synthesised at first use, both as seamless loops in mono
/// at 44.1 kHz: "Music/MenuMarch", a brass-band quickstep in the style of 1917 (cornet tune over
/// oom-pah tuba and horns, side drum and bass drum; C major with a trio in F), and
/// "Music/MatchTattoo", a slow, hushed tattoo in A minor (muffled drums under a horn choir, a
/// distant bugle call) that sits under the engines. Scores are written as text: a note is its
/// name and octave with a length in eighths ("G4:1", "C5:3"), "R" is a rest, bars are "|".
/// </summary>
public static class MusicLibrary
{
    /// <summary>Asset paths.</summary>
    public const string MenuMarch = "Music/MenuMarch", MatchTattoo = "Music/MatchTattoo";

    /// <summary>RMS level of both tracks (about −19 dBFS, like a quiet recording, clear of clipping).</summary>
    public const float Rms = 0.11f;

    private const int Rate = Synth.Rate;

    private static readonly Lazy<AudioClip> March = new(MakeMarch);
    private static readonly Lazy<AudioClip> Tattoo = new(MakeTattoo);

    /// <summary>The tracks: asset path and the clip (made once, on first use).</summary>
    public static IReadOnlyList<(string Path, Func<AudioClip> Clip)> Tracks { get; } = new (string, Func<AudioClip>)[]
    {
        (MenuMarch, () => March.Value),
        (MatchTattoo, () => Tattoo.Value),
    };

    /// <summary>Registers both tracks, made when first loaded.</summary>
    public static void Register(ContentLibrary content)
    {
        foreach (var (path, clip) in Tracks) content.AddAsset(path, () => clip());
    }

    // ------------------------------------------------------------------ the quickstep

    private const float MarchBpm = 116f;

    // Eight bars each in 2/4 (four eighths a bar): A, A with its second ending, the trio, A again.
    private const string TuneA = "G4:1 C5:1 E5:1 G5:1 | G5:2 E5:1 C5:1 | F5:2 D5:1 B4:1 | C5:2 G4:2 | A4:1 C5:1 F5:1 A5:1 | G5:1 E5:1 C5:2 | D5:1 E5:1 F5:1 D5:1 | C5:2 R:2";
    private const string TuneA2 = "G4:1 C5:1 E5:1 G5:1 | G5:2 E5:1 C5:1 | F5:2 D5:1 B4:1 | C5:2 G4:2 | A4:1 C5:1 F5:1 A5:1 | G5:1 E5:1 C5:2 | B4:1 D5:1 G5:1 F5:1 | E5:2 C5:2";
    private const string Trio = "A5:3 G5:1 | F5:2 C5:2 | G5:3 F5:1 | E5:2 C5:2 | D5:1 E5:1 F5:1 G5:1 | A5:2 F5:2 | G5:1 A5:1 G5:1 E5:1 | F5:1 E5:1 D5:1 B4:1";
    // One chord a bar for each section.
    private static readonly string[] ChordsA = { "C", "C", "G7", "C", "F", "C", "G7", "C" };
    private static readonly string[] ChordsTrio = { "F", "F", "C7", "C7", "Bb", "F", "C7", "G7" };

    private static AudioClip MakeMarch()
    {
        float eighth = 30f / MarchBpm;
        const int bars = 32;
        float length = bars * 4 * eighth;
        var sections = new[] { (TuneA, ChordsA), (TuneA2, ChordsA), (Trio, ChordsTrio), (TuneA2, ChordsA) };
        var band = new Band(length, 101);
        var cornet = new Voice(Brass, 4200f, 0.004f);
        var horn = new Voice(Horn, 2200f);
        var tuba = new Voice(Tuba, 700f);
        float[] kick = Kick(58f, 0.16f), softKick = Kick(58f, 0.12f), cymbal = Cymbal();

        for (int s = 0; s < sections.Length; s++)
        {
            var (tune, chords) = sections[s];
            float start = s * 8 * 4 * eighth;
            band.Play(cornet, tune, start, eighth, 0.5f);
            for (int bar = 0; bar < 8; bar++)
            {
                float at = start + bar * 4 * eighth;
                var (root, fifth, triad) = Chord(chords[bar]);
                // Oom on the beats, pah on the off-beats.
                band.Note(tuba, at, eighth * 0.9f, root, 0.55f);
                band.Note(tuba, at + 2 * eighth, eighth * 0.9f, fifth, 0.45f);
                foreach (int m in triad)
                {
                    band.Note(horn, at + eighth, eighth * 0.7f, m, 0.15f);
                    band.Note(horn, at + 3 * eighth, eighth * 0.7f, m, 0.13f);
                }
                band.Hit(kick, at, 0.9f);
                band.Hit(softKick, at + 2 * eighth, 0.5f);
                band.SideDrum(at + eighth, 0.3f);
                band.SideDrum(at + 3 * eighth, 0.25f);
                // A roll into the next section on its last bar.
                if (bar == 7)
                    for (int k = 0; k < 8; k++) band.SideDrum(at + 2 * eighth + k * eighth / 4f, 0.15f + 0.035f * k);
            }
            band.Hit(cymbal, start, 0.18f);
        }
        return band.Finish("MenuMarch");
    }

    // ------------------------------------------------------------------ the tattoo

    private const float TattooBpm = 72f;

    // Eight bars of 4/4 (eight eighths a bar) twice; the bugle calls in the second half of each.
    private static readonly string[] TattooChords = { "Am", "Am", "Dm", "E", "Am", "F", "Dm", "E", "Am", "Am", "Dm", "E", "F", "Dm", "E", "Am" };
    private const string Call1 = "R:8 | R:8 | R:8 | R:8 | E5:3 D5:1 C5:4 | B4:2 C5:2 D5:4 | E5:2 A4:2 C5:2 B4:2 | A4:8";
    private const string Call2 = "R:8 | R:8 | R:8 | R:8 | A4:2 C5:2 E5:4 | F5:3 E5:1 D5:4 | C5:2 B4:2 A4:2 G#4:2 | A4:8";

    private static AudioClip MakeTattoo()
    {
        float eighth = 30f / TattooBpm;
        int bars = TattooChords.Length;
        float length = bars * 8 * eighth;
        var band = new Band(length, 201);
        var choir = new Voice(Choir, 1400f);
        var bugle = new Voice(Bugle, 2600f, 0.003f);
        float[] kick = Kick(52f, 0.3f);
        float[] pattern = { 0f, 0.12f, 0.2f, 0.08f, 0f, 0.12f, 0.18f, 0.1f };

        for (int bar = 0; bar < bars; bar++)
        {
            float at = bar * 8 * eighth;
            var (root, _, triad) = Chord(TattooChords[bar]);
            band.Note(choir, at, 8 * eighth, root, 0.28f);
            foreach (int m in triad) band.Note(choir, at, 8 * eighth, m, 0.12f);
            // Muffled drums: the big drum on one and three, the side drum's tattoo softly between.
            band.Hit(kick, at, 0.7f);
            band.Hit(kick, at + 4 * eighth, 0.45f);
            for (int k = 0; k < 8; k++)
                if (pattern[k] > 0f) band.SideDrum(at + k * eighth, pattern[k]);
            if (bar % 4 == 3)
                for (int k = 0; k < 6; k++) band.SideDrum(at + 6 * eighth + k * eighth / 3f, 0.05f + 0.02f * k);
        }
        band.Play(bugle, Call1, 0f, eighth, 0.24f);
        band.Play(bugle, Call2, 8 * 8 * eighth, eighth, 0.24f);
        return band.Finish("MatchTattoo");
    }

    // ------------------------------------------------------------------ instruments

    /// <summary>A tone colour: harmonic strengths and its envelope (attack, decay to a sustain level, release).</summary>
    private sealed record Timbre(float[] Harmonics, float Attack, float Decay, float Sustain, float Release)
    {
        public readonly float[] Table = Wavetable(Harmonics);
    }

    // Brass: strong upper partials; the horns rounder, the tuba dark, the choir soft and slow.
    private static readonly Timbre Brass = new([1f, 0.85f, 0.65f, 0.5f, 0.36f, 0.26f, 0.18f, 0.12f, 0.08f], 0.025f, 0.12f, 0.72f, 0.05f);
    private static readonly Timbre Horn = new([1f, 0.55f, 0.3f, 0.16f, 0.08f], 0.015f, 0.08f, 0.6f, 0.04f);
    private static readonly Timbre Tuba = new([1f, 0.7f, 0.35f, 0.15f], 0.012f, 0.1f, 0.55f, 0.05f);
    private static readonly Timbre Choir = new([1f, 0.45f, 0.2f, 0.1f], 0.45f, 0.6f, 0.8f, 0.7f);
    private static readonly Timbre Bugle = new([1f, 0.7f, 0.45f, 0.3f, 0.18f, 0.1f], 0.04f, 0.2f, 0.65f, 0.18f);

    private const int TableSize = 2048;

    // One cycle of the harmonics, normalised to a peak of 1.
    private static float[] Wavetable(float[] harmonics)
    {
        var t = new float[TableSize];
        float peak = 0f;
        for (int i = 0; i < TableSize; i++)
        {
            double ph = 2 * Math.PI * i / TableSize;
            double v = 0;
            for (int h = 0; h < harmonics.Length; h++) v += harmonics[h] * Math.Sin((h + 1) * ph);
            t[i] = (float)v;
            peak = MathF.Max(peak, MathF.Abs(t[i]));
        }
        for (int i = 0; i < TableSize; i++) t[i] /= peak;
        return t;
    }

    /// <summary>A timbre filtered as it sounds in the band, with a little vibrato (a fraction of the pitch, 5.5 times a second).</summary>
    private sealed class Voice(Timbre timbre, float lowPass, float vibrato = 0f)
    {
        private readonly Dictionary<(int Midi, int Held), float[]> _notes = new();

        // Notes repeat all through a tune: each pitch and length is rendered and filtered once.
        public float[] Render(int midi, int held)
        {
            if (_notes.TryGetValue((midi, held), out var made)) return made;
            float hz = 440f * MathF.Pow(2f, (midi - 69) / 12f);
            int tail = (int)(timbre.Release * Rate);
            var synth = new Synth(held + tail + Rate / 20, 1);
            var samples = new float[held + tail];
            double phase = 0;
            float[] table = timbre.Table;
            float decay = MathF.Exp(-1f / (timbre.Decay * Rate)), fall = 1f;
            for (int k = 0; k < samples.Length; k++)
            {
                float t = k / (float)Rate;
                float env;
                if (t < timbre.Attack) env = t / timbre.Attack;
                else
                {
                    env = timbre.Sustain + (1f - timbre.Sustain) * fall;
                    fall *= decay;
                }
                if (k >= held) env *= 1f - (k - held) / (float)System.Math.Max(1, tail);
                float wobble = vibrato > 0f && t > 0.12f ? 1f + vibrato * MathF.Sin(2f * MathF.PI * 5.5f * t) : 1f;
                phase += hz * wobble * TableSize / Rate;
                int i = (int)phase;
                float f = (float)(phase - i);
                float a = table[i & (TableSize - 1)], b = table[(i + 1) & (TableSize - 1)];
                samples[k] = env * (a + (b - a) * f);
            }
            made = synth.Add(samples, 1f).LowPass(lowPass).Data.ToArray();
            _notes[(midi, held)] = made;
            return made;
        }
    }

    /// <summary>The track being made: the notes and drum strokes go into one looping buffer.</summary>
    private sealed class Band(float seconds, uint seed)
    {
        private readonly Synth _mix = new(seconds, seed, loop: true);
        private readonly Synth _human = new(0.1f, seed + 1);
        private readonly float[][] _strokes = { SideDrumStroke(seed + 2), SideDrumStroke(seed + 3), SideDrumStroke(seed + 4) };
        private int _stroke;

        public void Note(Voice voice, float at, float seconds, int midi, float gain) =>
            _mix.Add(voice.Render(midi, (int)(seconds * Rate)), gain, at);

        public void Hit(float[] sound, float at, float gain) => _mix.Add(sound, gain, at);

        // Three strokes taken in turn, so the drum does not repeat itself note for note.
        public void SideDrum(float at, float strength)
        {
            _mix.Add(_strokes[_stroke], strength, at + _human.Random(0f, 0.004f));
            _stroke = (_stroke + 1) % _strokes.Length;
        }

        // Plays a score; each note a few milliseconds early or late and a little louder or softer.
        public void Play(Voice voice, string score, float start, float eighth, float gain)
        {
            float at = start;
            foreach (string token in score.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                if (token == "|") continue;
                int colon = token.IndexOf(':');
                string name = token[..colon];
                float length = float.Parse(token[(colon + 1)..], CultureInfo.InvariantCulture) * eighth;
                if (name != "R")
                    Note(voice, at + _human.Random(-0.004f, 0.004f), length * 0.92f, Midi(name), gain * _human.Random(0.88f, 1.05f));
                at += length;
            }
        }

        public AudioClip Finish(string name) => _mix.RemoveOffset().NormalizeRms(Rms).ToClip(name);
    }

    // A bass-drum stroke: a low thump whose pitch sags as it dies.
    private static float[] Kick(float hz, float decay) =>
        new Synth(decay * 6f, 3).Ring(0f, hz, 1f, decay, attack: 0.002f, glide: 0.75f).LowPass(180f).Data.ToArray();

    // A side-drum stroke: a rattle of snares over a short skin tone.
    private static float[] SideDrumStroke(uint seed) =>
        new Synth(0.25f, seed).Burst(0f, 1f, 0.045f, attack: 0.0005f).Ring(0f, 185f, 0.6f, 0.03f, attack: 0.0005f, glide: 0.9f)
            .BandPass(2200f, 0.9f).Data.ToArray();

    // A crash of the cymbal that opens each section.
    private static float[] Cymbal() => new Synth(2.5f, 4).Burst(0f, 1f, 0.6f, attack: 0.002f).HighPass(5500f).Data.ToArray();

    /// <summary>The MIDI number of a note name such as "C5", "G#4" or "Bb3" (C4 is 60).</summary>
    public static int Midi(string name)
    {
        int[] steps = { 9, 11, 0, 2, 4, 5, 7 };
        int semitone = steps[char.ToUpperInvariant(name[0]) - 'A'];
        int i = 1;
        if (name[i] == '#') { semitone++; i++; }
        else if (name[i] == 'b') { semitone--; i++; }
        int octave = int.Parse(name[i..], CultureInfo.InvariantCulture);
        return 12 * (octave + 1) + semitone;
    }

    // The chords the scores use: the bass's root and fifth, and the horns' close triad around middle C.
    private static (int Root, int Fifth, int[] Triad) Chord(string chord) => chord switch
    {
        "C" => (36, 43, [55, 60, 64]),
        "G7" => (43, 38, [55, 59, 65]),
        "F" => (41, 36, [57, 60, 65]),
        "Bb" => (46, 41, [58, 62, 65]),
        "C7" => (36, 43, [55, 58, 64]),
        "Am" => (45, 40, [57, 60, 64]),
        "Dm" => (38, 45, [57, 62, 65]),
        "E" => (40, 47, [56, 59, 64]),
        _ => (36, 43, [55, 60, 64]),
    };
}
