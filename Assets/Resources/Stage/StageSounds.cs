using Dogfight.Platform.Audio;
using Dogfight.Platform.Core;

namespace Dogfight.Sounds;

/// <summary>
/// The quiz stage's sounds, synthesised at first use and registered under "Stage/Quiz/…". They
/// are not part of the game's indexed sound library ("Audio"): the stage's sources take them by
/// name where the scene is built. All are mono at 44.1 kHz.
/// </summary>
public static class StageSounds
{
    /// <summary>The asset folder.</summary>
    public const string Folder = "Stage/Quiz";

    /// <summary>Asset paths.</summary>
    public const string Ring = Folder + "/Ring", PickUp = Folder + "/PickUp", QuestionCue = Folder + "/QuestionCue",
        AnswersOpen = Folder + "/AnswersOpen", Wrong = Folder + "/Wrong", Correct = Folder + "/Correct",
        Finale = Folder + "/Finale", Click = Folder + "/Click", Audience = Folder + "/Audience";

    /// <summary>Length of one ring cycle: two bursts of the bells and the pause after them.</summary>
    public const float RingCycle = 3f;

    /// <summary>Length of the audience loop.</summary>
    public const float AudienceLoop = 8f;

    /// <summary>The sounds by path and how each is made.</summary>
    public static IReadOnlyList<(string Path, Func<AudioClip> Make)> Entries { get; } = new (string, Func<AudioClip>)[]
    {
        (Ring, MakeRing),
        (PickUp, MakePickUp),
        (QuestionCue, MakeQuestionCue),
        (AnswersOpen, MakeAnswersOpen),
        (Wrong, MakeWrong),
        (Correct, MakeCorrect),
        (Finale, MakeFinale),
        (Click, MakeClick),
        (Audience, MakeAudience),
    };

    private static readonly Lazy<AudioClip>[] Made = MakeLazies();

    private static Lazy<AudioClip>[] MakeLazies()
    {
        var made = new Lazy<AudioClip>[Entries.Count];
        for (int i = 0; i < made.Length; i++) made[i] = new Lazy<AudioClip>(Entries[i].Make);
        return made;
    }

    /// <summary>Registers every sound as an asset, made when first loaded.</summary>
    public static void Register(ContentLibrary content)
    {
        for (int i = 0; i < Entries.Count; i++)
        {
            var clip = Made[i];
            content.AddAsset(Entries[i].Path, () => clip.Value);
        }
    }

    // An old two-bell telephone: a clapper strikes two bells in turn twenty times a second, in
    // two bursts of 0.4 s, then two seconds of quiet. The cycle loops without a seam.
    private static AudioClip MakeRing()
    {
        var s = new Synth(RingCycle, 301, loop: true);
        float[] bursts = { 0.02f, 0.62f };
        float[] partials = { 1f, 2.41f, 3.93f };
        foreach (float start in bursts)
        {
            int strikes = 16;
            for (int k = 0; k < strikes; k++)
            {
                float at = start + k * 0.025f;
                float hz = k % 2 == 0 ? 900f : 1100f;
                float swell = k < 2 ? 0.6f : 1f;
                for (int p = 0; p < partials.Length; p++)
                    s.Ring(at, hz * partials[p] * s.Random(0.998f, 1.002f), swell * 0.5f / (1 + 1.6f * p), 0.07f / (1 + p), attack: 0.0008f);
                s.Burst(at, 0.05f * swell, 0.0015f);
            }
        }
        return s.HighPass(350f).LowPass(7000f).RemoveOffset().NormalizePeak(0.7f).ToClip("Ring");
    }

    // The receiver lifted: a click and thump, a breath of line hiss and a short rising "hello?".
    private static AudioClip MakePickUp()
    {
        const float seconds = 0.75f;
        var click = new Synth(seconds, 311).Burst(0f, 1f, 0.003f, attack: 0.0002f).HighPass(900f)
            .Ring(0f, 180f, 0.6f, 0.03f).Ring(0.004f, 2400f, 0.2f, 0.01f);
        var hiss = new Synth(seconds, 312).Hiss(0.05f, t => t < 0.05f ? 0f : MathF.Exp(-(t - 0.05f) / 0.6f)).BandPass(1800f, 0.7f);
        // Two syllables of a voice through a carbon receiver: a buzz that glides up, pinched to the telephone band.
        var voice = new Synth(seconds, 313);
        voice.Tone(t => t < 0.35f ? 210f + 40f * (t - 0.2f) : 240f + 260f * (t - 0.35f),
            t => t < 0.2f ? 0f : t < 0.33f ? 0.5f * MathF.Sin(MathF.PI * (t - 0.2f) / 0.13f) : t < 0.36f ? 0f : t < 0.62f ? 0.6f * MathF.Sin(MathF.PI * (t - 0.36f) / 0.26f) : 0f,
            harmonics: 12);
        voice.BandPass(900f, 1.2f).Mix(new Synth(seconds, 314).Mix(voice, 1f).BandPass(2300f, 2f), 0.5f);
        var mix = new Synth(seconds, 315).Mix(click, 1f).Mix(hiss, 1f).Mix(voice, 1.6f);
        return mix.RemoveOffset().FadeOut(0.08f).NormalizePeak(0.7f).ToClip("PickUp");
    }

    // A bright three-note rising jingle on a bell-like marimba, the last note held.
    private static AudioClip MakeQuestionCue()
    {
        const float seconds = 1.4f;
        var s = new Synth(seconds, 321);
        float[] notes = { 523.25f, 659.25f, 783.99f, 1046.5f };
        float[] at = { 0f, 0.14f, 0.28f, 0.42f };
        for (int i = 0; i < notes.Length; i++)
        {
            float decay = i == notes.Length - 1 ? 0.45f : 0.16f;
            s.Ring(at[i], notes[i], 0.8f, decay, attack: 0.002f);
            s.Ring(at[i], notes[i] * 2f, 0.3f, decay * 0.5f, attack: 0.002f);
            s.Ring(at[i], notes[i] * 3.98f, 0.12f, decay * 0.25f, attack: 0.001f);
        }
        return s.RemoveOffset().FadeOut(0.2f).NormalizePeak(0.6f).ToClip("QuestionCue");
    }

    // Time's up: a soft gong under a falling chime.
    private static AudioClip MakeAnswersOpen()
    {
        const float seconds = 2.4f;
        var gong = new Synth(seconds, 331);
        float[] ratios = { 1f, 1.52f, 2.13f, 2.67f, 3.41f };
        for (int i = 0; i < ratios.Length; i++)
            gong.Ring(0.01f, 98f * ratios[i], 0.7f / (1 + i * 0.7f), 1.1f / (1 + i * 0.35f), attack: 0.02f);
        gong.Burst(0.01f, 0.3f, 0.02f).LowPass(2500f);
        var chime = new Synth(seconds, 332);
        float[] fall = { 1318.5f, 1046.5f, 783.99f };
        for (int i = 0; i < fall.Length; i++) chime.Ring(0.05f + i * 0.12f, fall[i], 0.35f, 0.5f, attack: 0.001f);
        return new Synth(seconds, 333).Mix(gong, 1f).Mix(chime, 0.6f).RemoveOffset().FadeOut(0.4f).NormalizePeak(0.6f).ToClip("AnswersOpen");
    }

    // A wrong answer: a low, rasping square-wave buzzer for 0.8 s (two detuned oscillators beat against each other).
    private static AudioClip MakeWrong()
    {
        const float seconds = 0.85f;
        var s = new Synth(seconds, 341);
        Func<float, float> level = t => t < 0.01f ? t / 0.01f : t < 0.72f ? 1f : MathF.Max(0f, 1f - (t - 0.72f) / 0.1f);
        s.Tone(_ => 110f, level, harmonics: 15);
        s.Tone(_ => 116.5f, level, harmonics: 15);
        return s.Drive(2.2f).LowPass(1800f).RemoveOffset().NormalizePeak(0.55f).ToClip("Wrong");
    }

    // The clapping of a studio audience: many short band-passed bursts, their density swelling and dying away.
    private static Synth Applause(float seconds, uint seed, float swellAt, float fadeFrom, int claps)
    {
        var s = new Synth(seconds, seed);
        for (int i = 0; i < claps; i++)
        {
            float t = s.Random() * seconds;
            float density = t < swellAt ? t / swellAt : t < fadeFrom ? 1f : MathF.Max(0f, 1f - (t - fadeFrom) / (seconds - fadeFrom));
            if (s.Random() > density) continue;
            s.Burst(t, s.Random(0.3f, 1f), s.Random(0.004f, 0.012f), attack: 0.0008f);
        }
        return s.BandPass(1500f, 0.6f).HighPass(300f);
    }

    // A correct answer: two bright bells, then two seconds of applause.
    private static AudioClip MakeCorrect()
    {
        const float seconds = 2.2f;
        var ding = new Synth(seconds, 351);
        foreach (var (at, hz) in new[] { (0f, 1318.5f), (0.11f, 1975.5f) })
        {
            ding.Ring(at, hz, 0.8f, 0.5f, attack: 0.001f);
            ding.Ring(at, hz * 2.76f, 0.2f, 0.12f, attack: 0.001f);
        }
        var clap = Applause(seconds, 352, 0.35f, 1.2f, 1400);
        return new Synth(seconds, 353).Mix(ding, 0.9f).Mix(clap, 0.9f, 0.08f).RemoveOffset().FadeOut(0.3f).NormalizePeak(0.7f).ToClip("Correct");
    }

    // The finale: a brass-like fanfare chord climbing to the octave over long applause and cheering.
    private static AudioClip MakeFinale()
    {
        const float seconds = 4.5f;
        var brass = new Synth(seconds, 361);
        (float At, float Hz, float Len)[] notes = { (0f, 392f, 0.18f), (0.18f, 392f, 0.12f), (0.32f, 523.25f, 1.6f) };
        foreach (var (at, hz, len) in notes)
            foreach (float ratio in new[] { 1f, 1.25f, 1.5f })
                brass.Tone(_ => hz * ratio, t => t < at ? 0f : t < at + 0.03f ? (t - at) / 0.03f * 0.25f : t < at + len ? 0.25f * (1f - 0.3f * (t - at) / len) : 0f, harmonics: 8);
        brass.LowPass(3000f);
        var clap = Applause(seconds, 362, 0.6f, 3f, 4200);
        var cheer = new Synth(seconds, 363).Hiss(0.25f, t => t < 0.4f ? t / 0.4f : MathF.Max(0f, 1f - (t - 0.4f) / 3.5f))
            .SweptBandPass(t => 700f + 250f * MathF.Sin(t * 5f), 2.5f);
        return new Synth(seconds, 364).Mix(brass, 1f).Mix(clap, 1f, 0.2f).Mix(cheer, 0.8f, 0.2f).RemoveOffset().FadeOut(0.6f).NormalizePeak(0.75f).ToClip("Finale");
    }

    // A soft menu click.
    private static AudioClip MakeClick()
    {
        const float seconds = 0.08f;
        var s = new Synth(seconds, 371).Burst(0f, 1f, 0.002f, attack: 0.0002f).HighPass(1500f)
            .Ring(0f, 2100f, 0.5f, 0.012f).Ring(0f, 620f, 0.3f, 0.01f);
        return s.RemoveOffset().FadeOut(0.02f).NormalizePeak(0.45f).ToClip("Click");
    }

    // A studio audience waiting: a murmur of many voices (noise in the voice band) that swells
    // and settles slowly, with a few low chuckles and shuffles. The loop has no seam.
    private static AudioClip MakeAudience()
    {
        var murmur = new Synth(AudienceLoop, 381, loop: true)
            .Hiss(1f, t => 0.7f + 0.2f * MathF.Sin(MathF.Tau * t / AudienceLoop) + 0.1f * MathF.Sin(MathF.Tau * 3f * t / AudienceLoop + 1f))
            .BandPass(420f, 0.9f).LowPass(1400f);
        var chatter = new Synth(AudienceLoop, 382, loop: true);
        for (int i = 0; i < 90; i++)
        {
            float t = chatter.Random() * AudienceLoop;
            chatter.Burst(t, chatter.Random(0.2f, 0.6f), chatter.Random(0.03f, 0.09f), attack: 0.02f);
        }
        chatter.BandPass(700f, 1.4f);
        return new Synth(AudienceLoop, 383, loop: true).Mix(murmur, 1f).Mix(chatter, 0.35f).RemoveOffset().NormalizeRms(0.08f, 0.5f).ToClip("Audience");
    }
}
