/*
 * Measures the game's loaded sound clips for order, loudness, quiet endings and smooth looping.
 * LoadGameLibrary fills the static Audio.SoundLibrary through a short-lived world, and the tests
 * read the clips from that static after the world is gone. Peak, Rms, Decibels and SeamIsSmooth
 * turn samples into numbers to hold against limits, and one test feeds SeamIsSmooth made-up waves
 * to prove the check itself. The constructor resets class-wide state first, so a test does not
 * start with what the last one loaded.
 */
using Dogfight.Platform.Audio;
using Dogfight.Platform.Configuration;
using Dogfight.Platform.Core;
using Dogfight.Platform.Diagnostics;
using Dogfight.Sounds;

namespace Dogfight.Tests.Game.Sound;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which matters because the
/// library lives in statics.
/// </summary>
[Collection("ClassWideState")]
public class SoundLibraryTests
{
    private static readonly int[] Silent = { 9, 15, 21 };
    private static readonly int[] Loops = { 1, 2, 3 };
    /// <summary>
    /// Only excused from the fade-out check; the loudness and seam tests do not cover these.
    /// </summary>
    private static readonly int[] WarningLoops = { 23, 24 };

    public SoundLibraryTests() => ClassWideState.Reset();

    private static void LoadGameLibrary()
    {
        var content = new ContentLibrary();
        GameContent.Register(content, new CommandLine());
        using var world = TestWorlds.Make(content: content);
        // Adding the component loads the library; its clips must stay readable once this world is
        // disposed on return.
        world.CreateObject("GameSystems").Add<Audio>();
    }

    [Fact]
    public void The_game_content_loads_25_clips_in_index_order_with_silence_where_nothing_is_addressed()
    {
        LoadGameLibrary();

        Assert.Equal(25, Audio.SoundLibrary.Length);
        Assert.Equal(Audio.SoundFiles.Length, Audio.SoundLibrary.Length);
        for (int i = 0; i < 25; i++)
        {
            AudioClip clip = Audio.SoundLibrary[i]!;
            Assert.Same(Audio.SoundFiles[i], clip);
            Assert.StartsWith(i.ToString("00") + "_", clip.Name);
            Assert.Equal((1, 44100), (clip.Channels, clip.SampleRate));
            float peak = Peak(clip.Samples);
            if (Array.IndexOf(Silent, i) >= 0) Assert.Equal(0f, peak);
            else
            {
                // An RMS of 0.02 is about 34 dB below full scale.
                Assert.True(Rms(clip.Samples) > 0.02f, $"entry {i} is nearly silent");
                Assert.True(peak <= 0.95f, $"entry {i} peaks at {peak}, too near clipping");
            }
        }
    }

    [Fact]
    public void Engine_loops_are_equally_loud_and_one_shots_end_in_silence()
    {
        LoadGameLibrary();
        float[] rms = Array.ConvertAll(Loops, i => Rms(Audio.SoundLibrary[i]!.Samples));
        // Loudest over quietest is at least 1, so the result is not negative; 1 dB allows a ratio
        // of about 1.12.
        Assert.InRange(Decibels(rms.Max() / rms.Min()), 0f, 1f);

        for (int i = 0; i < 25; i++)
        {
            if (Array.IndexOf(Loops, i) >= 0 || Array.IndexOf(WarningLoops, i) >= 0) continue;
            // A cut-off tail clicks: every one-shot fades to nothing.
            Assert.True(MathF.Abs(Audio.SoundLibrary[i]!.Samples[^1]) < 1e-3f, $"entry {i} ends on a step");
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Engine_loops_join_without_a_click(int entry)
    {
        LoadGameLibrary();
        AudioClip clip = Audio.SoundLibrary[entry]!;
        Assert.InRange(clip.Length, 0.5f, 5f);
        Assert.True(SeamIsSmooth(clip.Samples, out string why), why);
    }

    // A 45 Hz drone with 40 whole cycles loops cleanly; a quarter cycle more jumps from the top of
    // a swing to its start (a step), half a cycle more turns the wave round at the seam (a kink).
    [Theory]
    [InlineData(0, true)]
    [InlineData(4, false)]
    [InlineData(2, false)]
    public void The_seam_check_tells_whole_cycles_from_a_cut(int extraCycleFraction, bool smooth)
    {
        // One 45 Hz cycle is 980 samples, so n is 39200 for whole cycles, 39445 with a quarter
        // more and 39690 with a half more.
        int n = 44100 * 40 / 45 + (extraCycleFraction == 0 ? 0 : 44100 / 45 / extraCycleFraction);
        var drone = new float[n];
        for (int i = 0; i < n; i++) drone[i] = 0.5f * MathF.Sin(2 * MathF.PI * 45 * i / 44100f) + 0.2f * MathF.Sin(2 * MathF.PI * 135 * i / 44100f);
        Assert.Equal(smooth, SeamIsSmooth(drone, out _));
    }

    [Fact]
    public void The_gun_shot_is_one_short_crack()
    {
        LoadGameLibrary();
        AudioClip shot = Audio.SoundLibrary[6]!;
        Assert.True(shot.Length <= 0.1f, $"the shot lasts {shot.Length} s");
        // Loudest at the start, mostly gone by its last quarter: a crack, not a rattle.
        var s = shot.Samples;
        Assert.True(Peak(s[..(s.Length / 4)]) > 10 * Peak(s[(3 * s.Length / 4)..]));
    }

    [Fact]
    public void A_missing_entry_leaves_the_source_silent_with_one_log_line()
    {
        var lines = new StringWriter();
        using var log = new Log(lines, null);
        using var world = TestWorlds.Make(log: log);
        world.AddSystem(new AudioSystem());
        var source = world.CreateObject("Speaker").Add<SoundSource>();
        Audio.ResetForTests();

        // No Audio component was added to this world, so both indexes lack a clip; only the first
        // one asked for may be logged.
        Audio.AssignClip(source, 22);
        Audio.AssignClip(source, 5);
        source.Play();

        Assert.Null(source.Clip);
        Assert.False(source.IsPlaying);
        Assert.Single(lines.ToString().Split('\n'), l => l.Contains("no clip at index 22"));
        Assert.DoesNotContain("index 5", lines.ToString());
    }

    // A click is a step, or a kink, at the seam larger than any the waveform makes within 10 ms of it.
    private static bool SeamIsSmooth(ReadOnlySpan<float> samples, out string why)
    {
        // 10 ms at 44100 Hz.
        const int window = 441;
        float[] s = samples.ToArray();
        int n = s.Length;
        // The remainder of a negative number is negative in C#, so n is added and the remainder
        // taken again: At(-1) reads s[n - 1] and At(n) reads s[0].
        float At(int i) => s[((i % n) + n) % n];
        float Step(int i) => MathF.Abs(At(i + 1) - At(i));
        // The second difference: zero on a straight line, large where the slope changes suddenly.
        float Bend(int i) => MathF.Abs(At(i + 1) - 2 * At(i) + At(i - 1));
        float maxStep = 0, maxBend = 0;
        for (int k = 0; k < window; k++)
        {
            // Stops at the step from n - 2 to n - 1, and the bends below at centres 1 and n - 2,
            // so the seam cannot raise its own limit.
            maxStep = MathF.Max(maxStep, MathF.Max(Step(k), Step(n - 2 - k)));
            maxBend = MathF.Max(maxBend, MathF.Max(Bend(k + 1), Bend(n - 2 - k)));
        }
        float seamStep = Step(n - 1);
        // Both bends that reach across the seam, centred on the first and the last sample.
        float seamBend = MathF.Max(Bend(0), Bend(n - 1));
        why = $"seam step {seamStep:0.00000} (nearby at most {maxStep:0.00000}), bend {seamBend:0.00000} (nearby at most {maxBend:0.00000})";
        // Allows 10% over the neighbourhood, plus a sliver for rounding where the wave is flat.
        return seamStep <= 1.1f * maxStep + 1e-6f && seamBend <= 1.1f * maxBend + 1e-6f;
    }

    private static float Peak(ReadOnlySpan<float> s)
    {
        float p = 0;
        foreach (float v in s) p = MathF.Max(p, MathF.Abs(v));
        return p;
    }

    private static float Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        // Summed in double so that many small squares are not lost to rounding.
        foreach (float v in s) sum += v * v;
        return (float)Math.Sqrt(sum / s.Length);
    }

    /// <summary>
    /// For amplitudes, hence 20 and not 10: a ratio of 2 gives about 6 dB.
    /// </summary>
    private static float Decibels(float ratio) => 20f * MathF.Log10(ratio);
}
