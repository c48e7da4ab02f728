/*
 * Checks how a plane comes by its livery number and how that number becomes colours and materials
 * on its painted slots. A test either builds a small plane with the Plane helper or creates a
 * registered template, runs one frame, and then reads the livery and the slots back. A livery is
 * an even index into Settings.Paints: the main colour sits at that index and the accent at the
 * next. Settings is shared by the whole class, so player choices are written to it before the
 * frame that uses them.
 */
using Dogfight.Platform.Core;
using Dogfight.Platform.Rendering;
using Dogfight.Tests.Platform;

namespace Dogfight.Tests.Game.Looks;

/// <summary>
/// xUnit makes a new instance for each theory row, so the constructor's reset runs before every
/// case; the shared collection name keeps tests that use the same static state from running at
/// once.
/// </summary>
[Collection("ClassWideState")]
public class LiveryTests
{
    public LiveryTests()
    {
        ClassWideState.Reset();
        // ToArray makes a copy, so changing an entry of Settings.Paints cannot alter ColorTables.
        Settings.Paints = ColorTables.Paints.ToArray();
    }

    /// <summary>A plane with one part of three slots: main colour, accent, and one left alone.</summary>
    private static (PlanePaint Paint, PlaneMaterials Part, MeshRenderer Renderer, Material Alt) Plane(World world, bool allies, bool player, bool low)
    {
        SceneObject root = world.CreateObject("Plane");
        var paint = root.Add<PlanePaint>();
        paint.Allies = allies;
        paint.Player = player;
        // The wing sits two levels below the PlanePaint object, so the livery has to reach deeper
        // than direct children.
        SceneObject wing = world.CreateObject("Wing", world.CreateObject("Fuselage", root));
        var renderer = wing.Add<MeshRenderer>();
        var fixedColour = new Color(0.1f, 0.2f, 0.3f);
        renderer.SharedMaterials = new Material?[]
        {
            new Material(ShaderLibrary.StandardName, "Main"),
            new Material(ShaderLibrary.StandardName, "Accent"),
            new Material(ShaderLibrary.StandardName, "Steel") { Color = fixedColour },
        };
        var alt = new Material(ShaderLibrary.StandardName, "Pattern");
        var part = wing.Add<PlaneMaterials>();
        // Zero means painted. PaintIndex is added to the livery, so with livery 4 slot 0 takes
        // Paints[4] and slot 1 takes Paints[5]; slot 2 is skipped and its PaintIndex has no
        // effect.
        part.SkipIndex = new[] { 0, 0, 1 };
        part.PaintIndex = new[] { 0, 1, 0 };
        // Slot 0 gets -1 because the shader's default is 1; only a different value shows whether
        // the sign was written.
        part.NormalSign = new[] { -1, 1, 1 };
        part.AltMaterials = new[] { alt };
        part.Lowquality = low;
        return (paint, part, renderer, alt);
    }

    [Theory]
    [InlineData(true, new[] { 0, 2, 4, 6, 8 })]
    [InlineData(false, new[] { 10, 12, 14, 16, 18 })]
    public void AComputerPlaneWearsARandomLiveryOfItsSide(bool allies, int[] liveries)
    {
        using var world = TestWorlds.Make();
        var seen = new Dictionary<int, int>();
        for (int i = 0; i < 500; i++)
        {
            var plane = Plane(world, allies, player: false, low: true);
            world.RunFrame(0.02f);
            int livery = plane.Part.Paint;
            Assert.Equal(livery, plane.Paint.Livery);
            seen[livery] = seen.GetValueOrDefault(livery) + 1;
            // Removed at once, so 500 planes do not pile up in the one world.
            plane.Paint.Object.Destroy();
        }
        Assert.Equal(liveries, seen.Keys.Order().ToArray());
        // Five equally likely liveries give about 100 planes each, with a standard deviation near
        // 9, so 60 to 140 leaves more than four deviations either way.
        Assert.All(seen.Values, n => Assert.InRange(n, 60, 140));
    }

    /// <summary>
    /// Each row picks a livery from the other side's random set, 14 for an ally and 2 for an enemy,
    /// so a choice limited by side would fail.
    /// </summary>
    [Theory]
    [InlineData(true, 14)]
    [InlineData(false, 2)]
    public void ThePlayersPlaneWearsTheChosenLiveryWhateverItsSide(bool allies, int chosen)
    {
        using var world = TestWorlds.Make();
        Settings.PlayerPaint = chosen;
        var plane = Plane(world, allies, player: true, low: false);
        world.RunFrame(0.02f);
        Assert.Equal(chosen, plane.Part.Paint);
        Assert.Equal(Settings.Paints[chosen], plane.Renderer.GetSlot(0)!.Color);
        Assert.Equal(Settings.Paints[chosen + 1], plane.Renderer.GetSlot(1)!.Color);
    }

    /// <summary>
    /// Liveries 4, 6, 14 and 16 swap in high detail. Inversion is separate: 6 and 16 keep "_IV" at
    /// 1 in low detail too, where nothing swaps.
    /// </summary>
    [Theory]
    // livery, low detail, alternative material in slot 0, "_IV"
    [InlineData(0, false, false, 0)]
    [InlineData(4, false, true, 0)]
    [InlineData(6, false, true, 1)]
    [InlineData(14, false, true, 0)]
    [InlineData(16, false, true, 1)]
    [InlineData(18, false, false, 0)]
    [InlineData(4, true, false, 0)]
    [InlineData(6, true, false, 1)]
    [InlineData(16, true, false, 1)]
    public void PatternedLiveriesSwapMaterialsOnlyInHighDetail(int livery, bool low, bool swapped, int inverted)
    {
        using var world = TestWorlds.Make();
        Settings.PlayerPaint = livery;
        var plane = Plane(world, allies: livery < 10, player: true, low);
        // Fetched before the frame, so the later check can tell the same material object from a
        // replaced one.
        Material steel = plane.Renderer.GetSlot(2)!;
        Color steelColour = steel.Color;
        world.RunFrame(0.02f);

        Material main = plane.Renderer.GetSlot(0)!, accent = plane.Renderer.GetSlot(1)!;
        // The part's own alternative object is expected in the slot, not a copy, and it must carry
        // the livery's colour as well.
        Assert.Equal(swapped, ReferenceEquals(plane.Alt, main));
        Assert.Equal(Settings.Paints[livery], main.Color);
        Assert.Equal(Settings.Paints[livery + 1], accent.Color);
        Assert.Equal(inverted, main.GetInt("_IV"));
        Assert.Equal(inverted, accent.GetInt("_IV"));
        // "_NS" only in high detail (the standard shader's default is 1).
        Assert.Equal(low ? 1 : -1, main.GetInt("_NS"));
        // The slot left alone keeps its material and colour.
        Assert.Same(steel, plane.Renderer.GetSlot(2));
        Assert.Equal(steelColour, steel.Color);
        Assert.Equal(0, steel.GetInt("_IV"));
    }

    [Theory]
    [InlineData("Planes/Player_SopwithCamel_HQ", 6, true, "LiveryChequer")]
    [InlineData("Planes/Player_FokkerDr1_HQ", 14, false, "LiveryLozenge")]
    [InlineData("Planes/Player_FokkerDr1_LQ", 14, false, null)]
    public void ThePlaneTemplatesPaintEveryPaintedPart(string template, int livery, bool allies, string? pattern)
    {
        var content = new ContentLibrary();
        PlaneTemplates.Register(content);
        using var world = TestWorlds.Make(content);
        Settings.PlayerPaint = livery;
        SceneObject plane = world.Create(template)!;
        world.RunFrame(0.02f);

        var paint = plane.Get<PlanePaint>()!;
        Assert.Equal((allies, true), (paint.Allies, paint.Player));
        List<PlaneMaterials> parts = plane.GetAllInChildren<PlaneMaterials>();
        Assert.NotEmpty(parts);
        bool patterned = false;
        foreach (var part in parts)
        {
            Assert.Equal(livery, part.Paint);
            // A null pattern marks the low-quality row, so it also gives the expected detail flag.
            Assert.Equal(pattern == null, part.Lowquality);
            var renderer = part.Get<MeshRenderer>()!;
            Assert.Equal(renderer.SlotCount, part.SkipIndex.Length);
            for (int i = 0; i < renderer.SlotCount; i++)
            {
                if (part.SkipIndex[i] != 0) continue;
                Assert.Equal(Settings.Paints[livery + part.PaintIndex[i]], renderer.GetSlot(i)!.Color);
                string? texture = renderer.GetSlot(i)!.MainTexture?.Name;
                if (texture is "LiveryChequer" or "LiveryLozenge")
                {
                    Assert.Equal(pattern, texture);
                    patterned = true;
                }
            }
        }
        // The loop only judges pattern textures it meets; this catches a high-quality plane on
        // which none turned up.
        Assert.Equal(pattern != null, patterned);
    }
}
