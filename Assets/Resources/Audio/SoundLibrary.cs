using Dogfight.Platform.Audio;
using Dogfight.Platform.Core;

namespace Dogfight.Sounds;

/// <summary>
/// The game's sounds, synthesised at first use and registered as the assets "Audio/00_…" to
/// "Audio/24_…". The folder is loaded in name order and the game addresses its entries by
/// index, so the two-digit prefix is the contract; entries nobody plays (9, 15, 21) are short
/// silences that keep the later indices in place. All clips are mono at 44.1 kHz. One-shots are
/// levelled by peak per role, the three engine loops by RMS so they cross-fade evenly.
/// </summary>
public static class SoundLibrary
{
    /// <summary>The resource folder.</summary>
    public const string Folder = "Audio";

    /// <summary>RMS level of the three engine loops (about −18 dBFS: several planes close by must add up without clipping).</summary>
    public const float EngineRms = 0.12f;

    /// <summary>
    /// Peak of the engine sounds of the front source (start and cues): they play over a running
    /// layer at full volume, and the two together must stay clear of clipping.
    /// </summary>
    public const float FrontPeak = 0.4f;

    /// <summary>Length of each engine loop: two seconds, a whole number of firings and propeller turns.</summary>
    public const float LoopSeconds = 2f;

    /// <summary>The entries in index order: asset name and how it is made.</summary>
    public static IReadOnlyList<(string Name, Func<AudioClip> Make)> Entries { get; } = new (string, Func<AudioClip>)[]
    {
        ("00_EngineStart", EngineStart),
        ("01_EngineLow", () => EngineLoop("01_EngineLow", 0)),
        ("02_EngineMiddle", () => EngineLoop("02_EngineMiddle", 1)),
        ("03_EngineHigh", () => EngineLoop("03_EngineHigh", 2)),
        ("04_EngineSputter", EngineSputter),
        ("05_EngineOverRev", EngineOverRev),
        ("06_GunShot", GunShot),
        ("07_Crash", Crash),
        ("08_WingBreak", WingBreak),
        ("09_Silence", () => Silence("09_Silence")),
        ("10_HitFabric", () => Impact("10_HitFabric", 10)),
        ("11_HitWood", () => Impact("11_HitWood", 11)),
        ("12_HitWire", () => Impact("12_HitWire", 12)),
        ("13_HitCanvas", () => Impact("13_HitCanvas", 13)),
        ("14_HitSpar", () => Impact("14_HitSpar", 14)),
        ("15_Silence", () => Silence("15_Silence")),
        ("16_EngineHit1", () => EngineHit("16_EngineHit1", 16, 410f)),
        ("17_EngineHit2", () => EngineHit("17_EngineHit2", 17, 560f)),
        ("18_EngineHit3", () => EngineHit("18_EngineHit3", 18, 330f)),
        ("19_EngineHit4", () => EngineHit("19_EngineHit4", 19, 720f)),
        ("20_EngineHit5", () => EngineHit("20_EngineHit5", 20, 480f)),
        ("21_Silence", () => Silence("21_Silence")),
        ("22_Explosion", Explosion),
        ("23_StallBuzz", StallBuzz),
        ("24_GroundWarning", GroundWarning),
    };

    // Clips never change once made, so every world of the process shares them.
    private static readonly Lazy<AudioClip>[] Made = MakeLazies();

    private static Lazy<AudioClip>[] MakeLazies()
    {
        var made = new Lazy<AudioClip>[Entries.Count];
        for (int i = 0; i < made.Length; i++) made[i] = new Lazy<AudioClip>(Entries[i].Make);
        return made;
    }

    /// <summary>Makes entry <paramref name="index"/> now if it is not made yet.</summary>
    internal static void Make(int index) => _ = Made[index].Value;

    /// <summary>Registers every entry as an asset of the folder, made when first loaded.</summary>
    public static void Register(ContentLibrary content)
    {
        for (int i = 0; i < Entries.Count; i++)
        {
            var clip = Made[i];
            content.AddAsset(Folder + "/" + Entries[i].Name, () => clip.Value);
        }
    }

    // The stall warning: the rattle of a buzzer, a loop of whole periods so it repeats seamlessly.
    private static AudioClip StallBuzz()
    {
        const float seconds = 0.5f;
        var s = new Synth(seconds, 231, loop: true);
        // 110 Hz, a whole number of periods in the loop, rattled at 25 Hz.
        s.Tone(_ => 110f, t => 0.55f + 0.45f * MathF.Sin(2f * MathF.PI * 25f * t), harmonics: 9);
        return s.Drive(2f).BandPass(700f, 0.6f).RemoveOffset().NormalizePeak(0.5f).ToClip("23_StallBuzz");
    }

    // The ground warning: two short high beeps and a rest, looped.
    private static AudioClip GroundWarning()
    {
        const float seconds = 0.6f;
        var s = new Synth(seconds, 241, loop: true);
        s.Tone(_ => 1250f, t => (t % 0.3f) < 0.14f ? 1f : 0f, harmonics: 2);
        return s.LowPass(5000f).RemoveOffset().NormalizePeak(0.45f).ToClip("24_GroundWarning");
    }

    private static AudioClip Silence(string name) => AudioClip.Silence(name, 0.1f, Synth.Rate);

    // ------------------------------------------------------------------ engine

    /// <summary>
    /// The character of a nine-cylinder rotary at one speed. Each firing is an exhaust bang
    /// (band-passed noise), a thump of the engine body (a low damped sine) and valve rasp
    /// (high-passed noise); cylinders differ a little in strength and the propeller's blades
    /// swish over it all.
    /// </summary>
    private sealed record EngineVoice(
        uint Seed, float BodyHz, float BodyDecay, float BangHz, float BangQ, float BangDecay, float BangShare,
        float RaspHz, float RaspShare, float Jitter, float Uneven, float Misfire, float PropDepth, float Drive, float Air);

    // Low: barely turning, a slow uneven thump. Middle: a steady drone. High: the full-power rasp.
    private static readonly EngineVoice Low = new(1, BodyHz: 52f, BodyDecay: 0.045f, BangHz: 420f, BangQ: 0.8f, BangDecay: 0.018f, BangShare: 0.55f,
        RaspHz: 1800f, RaspShare: 0.05f, Jitter: 0.012f, Uneven: 0.45f, Misfire: 0.12f, PropDepth: 0.2f, Drive: 1.4f, Air: 0.03f);
    private static readonly EngineVoice Middle = new(2, BodyHz: 88f, BodyDecay: 0.016f, BangHz: 700f, BangQ: 0.7f, BangDecay: 0.007f, BangShare: 0.7f,
        RaspHz: 2400f, RaspShare: 0.12f, Jitter: 0.0008f, Uneven: 0.25f, Misfire: 0.02f, PropDepth: 0.22f, Drive: 2.2f, Air: 0.05f);
    private static readonly EngineVoice High = new(3, BodyHz: 135f, BodyDecay: 0.009f, BangHz: 1000f, BangQ: 0.6f, BangDecay: 0.0045f, BangShare: 0.85f,
        RaspHz: 2800f, RaspShare: 0.25f, Jitter: 0.0004f, Uneven: 0.2f, Misfire: 0.01f, PropDepth: 0.18f, Drive: 3f, Air: 0.09f);

    /// <summary>Firings per loop of each layer: 9, 45 and 72 per second, each a multiple of nine.</summary>
    public static readonly int[] LoopFirings = { 18, 90, 144 };

    /// <summary>Renders firings of one voice into three layers and mixes them.</summary>
    private sealed class EngineBank
    {
        private readonly EngineVoice _v;
        private readonly Synth _body, _bang, _rasp;
        private readonly float[] _cylinders = new float[9];
        private readonly bool _loop;
        private int _count;

        public EngineBank(EngineVoice v, int samples, bool loop)
        {
            _v = v;
            _loop = loop;
            _body = new Synth(samples, v.Seed * 7 + 1, loop);
            _bang = new Synth(samples, v.Seed * 7 + 2, loop);
            _rasp = new Synth(samples, v.Seed * 7 + 3, loop);
            for (int i = 0; i < 9; i++) _cylinders[i] = 1f - v.Uneven * 0.5f * _body.Random();
        }

        /// <summary>The bank's seeded random numbers, for a caller that times firings irregularly.</summary>
        public Synth Randomness => _body;

        /// <summary>One cylinder fires at a time with a strength.</summary>
        public void Fire(float at, float strength)
        {
            float amp = strength * _cylinders[_count++ % 9] * _body.Random(1f - _v.Uneven * 0.5f, 1f);
            if (_body.Random() < _v.Misfire) amp *= 0.15f;
            at += _body.Random(-_v.Jitter, _v.Jitter);
            if (at < 0) at += _body.Seconds;
            _body.Ring(at, _v.BodyHz * _body.Random(0.94f, 1.06f), amp, _v.BodyDecay, attack: 0.0015f, glide: 0.85f);
            _bang.Burst(at, amp, _v.BangDecay, attack: 0.0004f);
            // A short crack, a little different every firing: in a steady run it adds harmonics
            // across the band without ringing on one of them (which would whistle).
            _bang.Ring(at, _v.BangHz * _body.Random(0.7f, 1.15f), 0.9f * amp, 0.0012f, attack: 0.0002f);
            _rasp.Burst(at + 0.001f, amp, _v.BangDecay * 2.5f, attack: 0.001f);
        }

        /// <summary>The mixed firings with air noise, under the propeller's swish (<paramref name="swishPhase"/>: swishes so far at a time).</summary>
        public Synth Mix(Func<float, float> swishPhase)
        {
            _bang.BandPass(_v.BangHz, _v.BangQ).LowPass(_v.BangHz * 3f);
            _rasp.HighPass(_v.RaspHz).LowPass(9000f);
            _body.LowPass(_v.BodyHz * 4f);
            var air = new Synth(_body.Length, _v.Seed * 7 + 4, loop: _loop);
            air.Hiss(1f).BandPass(500f, 0.5f);
            var mix = new Synth(_body.Length, _v.Seed, loop: _loop)
                .Mix(_body, 1f).Mix(_bang, _v.BangShare * 6f).Mix(_rasp, _v.RaspShare * 6f);
            mix.Drive(_v.Drive).Mix(air, _v.Air);
            float depth = _v.PropDepth;
            return mix.Shape(t => 1f - depth * (0.5f + 0.5f * MathF.Cos(2f * MathF.PI * swishPhase(t)))).RemoveOffset();
        }

    }

    private static AudioClip EngineLoop(string name, int layer)
    {
        EngineVoice v = layer == 0 ? Low : layer == 1 ? Middle : High;
        int firings = LoopFirings[layer];
        int samples = Synth.Samples(LoopSeconds);
        var bank = new EngineBank(v, samples, loop: true);
        float period = LoopSeconds / firings;
        for (int k = 0; k < firings; k++) bank.Fire(k * period, 1f);
        // Nine cylinders fire 4.5 times a turn; two blades swish twice a turn: whole cycles per loop.
        float swishes = firings / 4.5f * 2f;
        return bank.Mix(t => swishes * t / LoopSeconds).NormalizeRms(EngineRms).ToClip(name);
    }

    // Starter: three or four coughs of a cold engine, then it catches and runs up to the middle drone.
    private static AudioClip EngineStart()
    {
        const float seconds = 1.7f;
        int samples = Synth.Samples(seconds);
        var coughs = new EngineBank(Low with { Seed = 11, Misfire = 0f }, samples, loop: false);
        float[] at = { 0.03f, 0.29f, 0.43f, 0.69f };
        float[] strength = { 0.7f, 0.45f, 0.9f, 0.6f };
        for (int i = 0; i < at.Length; i++) coughs.Fire(at[i], strength[i]);

        var run = new EngineBank(Middle with { Seed = 12, Jitter = 0.003f, Misfire = 0.08f }, samples, loop: false);
        // Firing rate from 10 to 45 per second, settling in half a second after the catch at 0.86 s.
        const float catchAt = 0.86f;
        Func<float, float> rate = t => t < catchAt ? 0f : 45f - 35f * MathF.Exp(-(t - catchAt) / 0.22f);
        const int block = 16;
        var firingsSoFar = new float[samples / block + 1];
        float phase = 0f;
        for (int b = 0; b < firingsSoFar.Length; b++)
        {
            float t = b * block / (float)Synth.Rate;
            float before = phase;
            phase += rate(t) * block / Synth.Rate;
            firingsSoFar[b] = phase;
            if (MathF.Floor(phase) > MathF.Floor(before)) run.Fire(t, MathF.Min(1f, 0.55f + (t - catchAt) * 1.2f));
        }
        // The propeller turns up with the engine: two swishes a turn, 4.5 firings a turn.
        var mix = coughs.Mix(t => 2f * t).Scale(0.9f);
        mix.Mix(run.Mix(t => firingsSoFar[System.Math.Min(firingsSoFar.Length - 1, (int)(t * Synth.Rate) / block)] / 2.25f), 0.8f);
        return mix.FadeOut(0.35f).NormalizePeak(FrontPeak).ToClip("00_EngineStart");
    }

    // A dying engine: coughs further and further apart, and the propeller ticking as it windmills.
    private static AudioClip EngineSputter()
    {
        const float seconds = 1.1f;
        int samples = Synth.Samples(seconds);
        var bank = new EngineBank(Low with { Seed = 21, Misfire = 0.25f, Jitter = 0.004f }, samples, loop: false);
        float t = 0.01f, gap = 0.045f, strength = 1f;
        while (t < 0.8f)
        {
            bank.Fire(t, strength);
            t += gap * bank.Randomness.Random(0.7f, 1.4f);
            gap *= 1.22f;
            strength *= 0.9f;
        }
        var mix = bank.Mix(t => 4f * t);
        var ticks = new Synth(seconds, 22);
        for (float tick = 0.02f; tick < seconds - 0.05f; tick += 0.085f + tick * 0.05f)
            ticks.Burst(tick, 0.5f * (1f - tick / seconds), 0.0015f).Ring(tick, 2100f, 0.15f * (1f - tick / seconds), 0.004f);
        ticks.HighPass(900f);
        return mix.Mix(ticks, 0.4f).FadeOut(0.15f).NormalizePeak(FrontPeak).ToClip("04_EngineSputter");
    }

    // Over-revving: a screaming buzz with a whine on top, cut for a moment by the blip switch.
    private static AudioClip EngineOverRev()
    {
        const float seconds = 1.1f;
        const float cutFrom = 0.46f, cutTo = 0.62f;
        int samples = Synth.Samples(seconds);
        var bank = new EngineBank(High with { Seed = 31, Drive = 3.5f, RaspShare = 0.35f }, samples, loop: false);
        Func<float, float> rate = t => 96f + 14f * t / seconds;
        float phase = 0f;
        for (int i = 0; i < samples; i += 8)
        {
            float t = i / (float)Synth.Rate;
            float before = phase;
            phase += rate(t) * 8f / Synth.Rate;
            bool cut = t > cutFrom && t < cutTo;
            if (!cut && MathF.Floor(phase) > MathF.Floor(before)) bank.Fire(t, 1f);
        }
        var mix = bank.Mix(t => (96f * t + 7f * t * t / seconds) / 2.25f);
        // A faint whine of the overspeeding propeller over the run; in the cut only the rush of
        // air through the windmilling propeller is left.
        Func<float, bool> inCut = t => t > cutFrom && t < cutTo;
        var whine = new Synth(seconds, 32);
        whine.Tone(t => rate(t) * 6f, t => inCut(t) ? 0f : 0.03f, harmonics: 3).LowPass(2500f);
        var rush = new Synth(seconds, 33).Hiss(1f, t => inCut(t) ? 0.5f : 0.15f).BandPass(700f, 0.6f).LowPass(3000f);
        return mix.Mix(whine, 1f).Mix(rush, 0.5f).FadeIn(0.03f).FadeOut(0.2f).NormalizeRms(EngineRms, FrontPeak).ToClip("05_EngineOverRev");
    }

    // ------------------------------------------------------------------ weapons and damage

    // One round of a Vickers or Spandau: a sharp crack, the thump of the breech and the bolt's clack.
    private static AudioClip GunShot()
    {
        const float seconds = 0.09f;
        var crack = new Synth(seconds, 61).Burst(0.001f, 1f, 0.0035f, attack: 0.0001f).HighPass(400f);
        var body = new Synth(seconds, 62)
            .Ring(0.001f, 190f, 0.8f, 0.012f, attack: 0.0004f, glide: 0.8f)
            .Ring(0.001f, 95f, 0.6f, 0.018f, attack: 0.0008f);
        var bolt = new Synth(seconds, 63).Burst(0.028f, 0.25f, 0.0025f).BandPass(3200f, 2f);
        var mix = new Synth(seconds, 64).Mix(crack, 1f).Mix(body, 0.9f).Mix(bolt, 1f);
        return mix.Drive(1.5f).RemoveOffset().FadeOut(0.02f).NormalizePeak(0.9f).ToClip("06_GunShot");
    }

    // A plane hitting the ground: a heavy thud, metal crunching and wood splintering away.
    private static AudioClip Crash()
    {
        const float seconds = 1.6f;
        var thud = new Synth(seconds, 71)
            .Ring(0.01f, 48f, 1f, 0.12f, attack: 0.003f, glide: 0.8f)
            .Burst(0.01f, 0.9f, 0.09f, attack: 0.002f).LowPass(220f);
        var metal = new Synth(seconds, 72);
        float[] partials = { 317f, 489f, 823f, 1190f, 1730f };
        // Crumpling sheet and tube: short, detuned strikes, so it crunches rather than rings.
        for (int hit = 0; hit < 7; hit++)
        {
            float at = hit == 0 ? 0.012f : metal.Random(0.03f, 0.5f);
            float detune = metal.Random(0.85f, 1.2f), strength = hit == 0 ? 1f : metal.Random(0.3f, 0.7f);
            for (int i = 0; i < partials.Length; i++)
                metal.Ring(at, partials[i] * detune, strength * 0.5f / (1 + i * 0.5f), metal.Random(0.04f, 0.09f), attack: 0.002f);
        }
        var scrape = new Synth(seconds, 73).Hiss(1f, t => 0.5f * MathF.Exp(-t / 0.5f) * (0.6f + 0.4f * MathF.Sin(37f * t) * MathF.Sin(11f * t))).BandPass(1600f, 1.2f);
        var splinter = new Synth(seconds, 74);
        for (int i = 0; i < 140; i++)
        {
            float t = 0.02f + MathF.Pow(splinter.Random(), 2.2f) * 1.3f;
            splinter.Burst(t, splinter.Random(0.2f, 1f) * MathF.Exp(-t / 0.6f), splinter.Random(0.001f, 0.006f));
        }
        splinter.BandPass(2400f, 0.9f);
        var mix = new Synth(seconds, 75).Mix(thud, 1.2f).Mix(metal, 0.5f).Mix(scrape, 0.5f).Mix(splinter, 0.9f);
        return mix.Drive(1.3f).RemoveOffset().FadeOut(0.3f).NormalizePeak(0.85f).ToClip("07_Crash");
    }

    // A wing panel breaks: the spar snaps and the fabric tears along it.
    private static AudioClip WingBreak()
    {
        const float seconds = 0.8f;
        var snap = new Synth(seconds, 81).Burst(0f, 1f, 0.004f, attack: 0.0001f)
            .Ring(0f, 780f, 0.6f, 0.03f).Ring(0f, 1310f, 0.35f, 0.02f).Ring(0.003f, 160f, 0.5f, 0.05f);
        var tear = new Synth(seconds, 82);
        for (int i = 0; i < 260; i++)
        {
            float t = 0.03f + tear.Random() * 0.6f;
            tear.Burst(t, tear.Random(0.3f, 1f) * (1f - (t - 0.03f) / 0.7f), tear.Random(0.0008f, 0.004f));
        }
        tear.HighPass(900f).LowPass(6000f);
        var mix = new Synth(seconds, 83).Mix(snap, 1f).Mix(tear, 1.1f);
        return mix.RemoveOffset().FadeOut(0.1f).NormalizePeak(0.85f).ToClip("08_WingBreak");
    }

    // Bullets striking the airframe: five kinds of material so repeated hits vary.
    private static AudioClip Impact(string name, uint kind)
    {
        const float seconds = 0.2f;
        var s = new Synth(seconds, 100 + kind);
        switch (kind)
        {
            case 10: // fabric punched through: a dull "pfft"
                s.Burst(0f, 1f, 0.012f, attack: 0.0005f).BandPass(900f, 0.8f).Mix(new Synth(seconds, 200).Ring(0f, 140f, 0.5f, 0.02f), 1f);
                break;
            case 11: // a wooden rib knocked
                s.Burst(0f, 0.6f, 0.002f).Ring(0f, 460f, 0.8f, 0.025f).Ring(0f, 930f, 0.35f, 0.015f).Ring(0f, 1720f, 0.15f, 0.01f);
                break;
            case 12: // a bracing wire pinged
                s.Burst(0f, 0.5f, 0.0015f).HighPass(2000f).Ring(0.001f, 2350f, 0.5f, 0.06f, glide: 0.97f).Ring(0.001f, 3610f, 0.2f, 0.04f);
                break;
            case 13: // doped canvas ripping
                for (int i = 0; i < 40; i++)
                {
                    float t = s.Random() * 0.12f;
                    s.Burst(t, s.Random(0.3f, 1f) * (1f - t / 0.15f), s.Random(0.0008f, 0.003f));
                }
                s.HighPass(1200f).LowPass(7000f);
                break;
            default: // the thud of a spar
                s.Burst(0f, 0.7f, 0.006f).LowPass(1200f).Ring(0f, 170f, 1f, 0.035f, glide: 0.9f).Ring(0f, 610f, 0.3f, 0.015f);
                break;
        }
        return s.RemoveOffset().FadeOut(0.04f).NormalizePeak(0.75f).ToClip(name);
    }

    // A bullet on the engine: a clank of steel with bell-like, inharmonic partials.
    private static AudioClip EngineHit(string name, uint seed, float hz)
    {
        const float seconds = 0.35f;
        var s = new Synth(seconds, seed);
        s.Burst(0f, 0.9f, 0.002f, attack: 0.0001f).HighPass(1500f);
        float[] ratios = { 1f, 2.76f, 5.40f, 8.93f };
        for (int i = 0; i < ratios.Length; i++)
            s.Ring(0f, hz * ratios[i] * s.Random(0.98f, 1.02f), 0.7f / (1 + i), 0.09f / (1 + 0.6f * i), attack: 0.0003f);
        s.Ring(0f, 120f + hz * 0.2f, 0.4f, 0.03f);
        return s.RemoveOffset().FadeOut(0.06f).NormalizePeak(0.7f).ToClip(name);
    }

    // A plane blowing up: the boom, a whoosh of burning fuel and crackling as it burns out.
    private static AudioClip Explosion()
    {
        const float seconds = 2.6f;
        var boom = new Synth(seconds, 221)
            .Burst(0f, 1f, 0.35f, attack: 0.004f).LowPass(160f).LowPass(200f)
            .Ring(0f, 62f, 0.8f, 0.45f, attack: 0.01f, glide: 0.7f);
        var blast = new Synth(seconds, 222).Burst(0f, 1f, 0.05f, attack: 0.001f).LowPass(2500f);
        var whoosh = new Synth(seconds, 223)
            .Hiss(1f, t => MathF.Min(1f, t / 0.15f) * MathF.Exp(-t / 0.7f))
            .SweptBandPass(t => 1400f * MathF.Exp(-t / 0.8f) + 250f, 1.5f);
        var crackle = new Synth(seconds, 224);
        for (int i = 0; i < 220; i++)
        {
            float t = 0.1f + crackle.Random() * 2.3f;
            crackle.Burst(t, crackle.Random(0.2f, 1f) * MathF.Exp(-t / 0.9f), crackle.Random(0.0005f, 0.003f));
        }
        crackle.HighPass(1500f);
        var mix = new Synth(seconds, 225).Mix(boom, 1.4f).Mix(blast, 0.7f).Mix(whoosh, 1.2f).Mix(crackle, 0.5f);
        return mix.Drive(1.6f).RemoveOffset().FadeOut(0.5f).NormalizePeak(0.9f).ToClip("22_Explosion");
    }
}
