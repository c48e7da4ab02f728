/*
 * Checks how a quality level is chosen and how the render scale follows frame times. A renderer
 * string decides whether drawing is done in software, and that flag changes the profile only for
 * the automatic level. Names and stored numbers turn into levels, with the automatic one as the
 * fallback. The scaler takes one frame time after another and adjusts its scale between a floor
 * and a ceiling after whole windows of frames.
 */
using Dogfight.Platform.Rendering;

namespace Dogfight.Tests.Platform.Rendering;

public class RenderQualityTests
{
    /// <summary>
    /// The Radeon string also contains "LLVM", so that word alone must not count as a sign of
    /// software rendering. An empty or missing string counts as hardware.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Software Rasterizer", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49, 6.1.0)", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void ASoftwareRendererIsKnownByItsRendererString(string? renderer, bool software) =>
        Assert.Equal(software, RenderQualitySetting.IsSoftware(renderer));

    [Fact]
    public void AutoIsHighOnAGraphicsCardAndCheapOnASoftwareRenderer()
    {
        Assert.Equal(QualityProfile.For(RenderQuality.High, false), QualityProfile.For(RenderQuality.Auto, false));
        var soft = QualityProfile.For(RenderQuality.Auto, true);
        Assert.False(soft.Multisample);
        Assert.True(soft.MaxScale <= 0.5f);
        Assert.True(soft.CloudShare < 1f);
        // An explicit level means the same on any renderer.
        foreach (var q in new[] { RenderQuality.Low, RenderQuality.Medium, RenderQuality.High })
            Assert.Equal(QualityProfile.For(q, false), QualityProfile.For(q, true));
    }

    [Theory]
    [InlineData("auto", true, RenderQuality.Auto)]
    [InlineData("HIGH", true, RenderQuality.High)]
    [InlineData(" low ", true, RenderQuality.Low)]
    [InlineData("medium", true, RenderQuality.Medium)]
    [InlineData("ultra", false, RenderQuality.Auto)]
    [InlineData("", false, RenderQuality.Auto)]
    public void QualityNamesParse(string name, bool known, RenderQuality expected)
    {
        // Case and surrounding spaces are ignored. A failed parse still sets the result to Auto,
        // so it can be used without checking the return value.
        Assert.Equal(known, RenderQualitySetting.TryParse(name, out var q));
        Assert.Equal(expected, q);
        // A known level must survive being stored as a number and read back.
        if (known) Assert.Equal(expected, RenderQualitySetting.FromNumber((int)expected));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    [InlineData(int.MaxValue)]
    public void AStoredNumberOutsideTheLevelsIsAuto(int stored) =>
        Assert.Equal(RenderQuality.Auto, RenderQualitySetting.FromNumber(stored));
}

public class ResolutionScalerTests
{
    /// <summary>
    /// Reset sets the limits and starts the scale at the ceiling, as the last test shows by
    /// expecting 1 without any raise.
    /// </summary>
    private static ResolutionScaler Scaler(float min = 0.35f, float max = 1f)
    {
        var s = new ResolutionScaler();
        s.Reset(min, max);
        return s;
    }

    private static void Feed(ResolutionScaler s, float ms, int frames)
    {
        for (int i = 0; i < frames; i++) s.Record(ms);
    }

    [Fact]
    public void SlowFramesLowerTheScaleTowardsTheBudgetAndStopAtTheFloor()
    {
        var s = Scaler();
        // Twice the budget: the shaded pixels should halve, so the side goes to about 0.7.
        Feed(s, 2f * 1000f / 60f, ResolutionScaler.Window);
        Assert.InRange(s.Scale, 0.65f, 0.75f);
        Feed(s, 100f, ResolutionScaler.Window * 20);
        Assert.Equal(0.35f, s.Scale, 4);
    }

    [Fact]
    public void FastFramesRaiseItStepByStepToTheCeiling()
    {
        var s = Scaler(0.35f, 0.5f);
        Feed(s, 100f, ResolutionScaler.Window * 10);
        Assert.Equal(0.35f, s.Scale, 4);
        // One window of fast frames raises the scale by a single step of 0.05. From 0.35 to 0.5
        // takes three, so the ten windows that follow also show that the ceiling holds.
        Feed(s, 5f, ResolutionScaler.Window);
        Assert.Equal(0.40f, s.Scale, 4);
        Feed(s, 5f, ResolutionScaler.Window * 10);
        Assert.Equal(0.5f, s.Scale, 4);
    }

    [Fact]
    public void AFewSlowFramesAndFramesNearTheBudgetLeaveItAlone()
    {
        var s = Scaler();
        // One frame in ten takes 200 ms, which puts the mean at (200 + 9 × 15) / 10 = 33.5 ms,
        // twice the budget. The scale must not follow the mean, or rare hitches would lower it.
        for (int i = 0; i < ResolutionScaler.Window * 4; i++) s.Record(i % 10 == 0 ? 200f : 15f);
        Assert.Equal(1f, s.Scale, 4);
        // Times that are not numbers or are negative must leave the scale as it is.
        Feed(s, float.NaN, ResolutionScaler.Window * 2);
        Feed(s, -3f, ResolutionScaler.Window * 2);
        Assert.Equal(1f, s.Scale, 4);
    }
}
