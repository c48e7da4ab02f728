/*
 * Checks the cockpit and panel read-outs and the compass parts. An Instruments component takes
 * engine speed, height or forward speed from the player found through GameManager, scales and
 * rounds it, and writes it with its unit to a TextLabel or UiText on the same object. The compass
 * tests instead turn scene objects and compare the angles after a frame. Values are set first and
 * read after RunFrame, since the components update there.
 */
using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Interface;
using Dogfight.Platform.Math;
using Dogfight.Platform.Rendering;
using Dogfight.Tests.Platform;

namespace Dogfight.Tests.Game.Looks;

[Collection("ClassWideState")]
public class InstrumentTests
{
    public InstrumentTests() => ClassWideState.Reset();

    /// <summary>The player's plane with a flight model that only carries values (switched off, no body).</summary>
    private static (SceneObject Plane, PlaneSimulation Simulation) Player(World world)
    {
        SceneObject plane = world.CreateObject("Player");
        var simulation = plane.Add<PlaneSimulation>();
        // An enabled simulation could overwrite the RPM and Speed that a test sets by hand.
        simulation.Enabled = false;
        GameManager.SetPlayer(plane);
        return (plane, simulation);
    }

    /// <summary>
    /// Puts both kinds of text on one object, so a single frame shows the two formats for the same
    /// value.
    /// </summary>
    private static (Instruments Instrument, TextLabel Label, UiText Text) Instrument(World world, int parameters, float factor, string unit)
    {
        SceneObject obj = world.CreateObject("Instrument");
        var label = obj.Add<TextLabel>();
        var text = obj.Add<UiText>();
        var instrument = obj.Add<Instruments>();
        instrument.Parameters = parameters;
        instrument.Factor = factor;
        instrument.Unit = unit;
        return (instrument, label, text);
    }

    /// <summary>
    /// Halves round to the even number: 0.5 gives 0, 1.5 gives 2 and -3.5 gives -4. RPM loses its
    /// sign, so -12.5 shows as 12, while speed keeps it; a height of -0.5 reads 0 without a minus.
    /// The factor is applied before rounding: 1000 × 3.28084 = 3280.84 becomes 3281. In the 3D
    /// label just the RPM unit goes on a second line.
    /// </summary>
    [Theory]
    // parameters, raw value (RPM, height or forward speed), factor, unit, 3D label, 2D text
    [InlineData(0, -12.5f, 1f, "RPM", "12\nRPM", "12\nRPM")]
    [InlineData(0, 1237.6f, 1f, "U/MIN", "1238\nU/MIN", "1238\nU/MIN")]
    [InlineData(1, 0.5f, 1f, "M", "0 M", "0\nM")]
    [InlineData(1, 1.5f, 1f, "M", "2 M", "2\nM")]
    [InlineData(1, -0.5f, 1f, "M", "0 M", "0\nM")]
    [InlineData(1, 1000f, 3.28084f, "FT", "3281 FT", "3281\nFT")]
    [InlineData(2, 45f, 2.23694f, "MPH", "101 MPH", "101\nMPH")]
    [InlineData(2, -3.5f, 1f, "KM/H", "-4 KM/H", "-4\nKM/H")]
    public void ReadOutsShowTheRoundedValueAndItsUnit(int parameters, float raw, float factor, string unit, string label, string text)
    {
        using var world = TestWorlds.Make();
        var (plane, simulation) = Player(world);
        simulation.RPM = raw;
        plane.Position = new Vector3(0f, raw, 0f);
        // The same raw value feeds all three sources. The 7 and 9 differ from it, so reading the
        // sideways or upward speed would be noticed.
        simulation.Speed = new Vector3(7f, 9f, raw);
        var (instrument, l, t) = Instrument(world, parameters, factor, unit);
        world.RunFrame(0.02f);
        Assert.Equal(label, l.Text);
        Assert.Equal(text, t.Text);
        Assert.Equal(int.Parse(text.Split('\n')[0]), instrument.Output);

        // No smoothing: the next frame follows the new value.
        simulation.RPM = 30f;
        simulation.Speed = new Vector3(0f, 0f, 30f);
        plane.Position = new Vector3(0f, 30f, 0f);
        world.RunFrame(0.02f);
        // An eased read-out would still be between the old and new values here; with the factor
        // 3.28084 the height must already be 98.
        Assert.Equal(MathX.RoundHalfEven(30f * factor), instrument.Output);
    }

    [Fact]
    public void AnUnknownParameterOrAMissingPlayerShowsNothing()
    {
        using var world = TestWorlds.Make();
        var (plane, _) = Player(world);
        plane.Position = new Vector3(0, 500, 0);
        // Parameter 3 matches none of the three sources. The preset label text must survive, which
        // shows that the component writes nothing rather than an empty text.
        var (_, label, text) = Instrument(world, 3, 1f, "M");
        label.Text = "kept";
        world.RunFrames(3, 0.02f);
        Assert.Equal(("kept", ""), (label.Text, text.Text));

        GameManager.SetPlayer(null);
        var (orphan, l2, t2) = Instrument(world, 1, 1f, "M");
        world.RunFrames(3, 0.02f);
        Assert.Equal(("", "", 0), (l2.Text, t2.Text, orphan.Output));
    }

    [Theory]
    [InlineData("Planes/Player_SopwithCamel_HQ", "InstrumentsUI_british", "RPM", 1f, "MPH", 2.23694f, "FT", 3.28084f)]
    [InlineData("Planes/Player_FokkerDr1_LQ", "InstrumentsUI_german", "U/MIN", 1f, "KM/H", 3.6f, "M", 1f)]
    public void EachNationReadsInItsOwnUnitsInTheCockpitAndOnThePanel(string plane, string panel, string rpm, float rpmFactor, string speed, float speedFactor, string height, float heightFactor)
    {
        var content = new ContentLibrary();
        PlaneTemplates.Register(content);
        PanelTemplates.Register(content);
        using var world = TestWorlds.Make(content);
        // The order RPM, speed, height matters, because the arrays are compared entry by entry
        // with the order in which the child search returns them. A speed of 45 reads as 101 MPH or
        // 162 KM/H.
        var expected = new[] { (0, rpmFactor, rpm), (2, speedFactor, speed), (1, heightFactor, height) };

        SceneObject player = world.Create(plane)!;
        var cockpit = player.GetAllInChildren<Instruments>();
        Assert.Equal(expected, cockpit.Select(i => (i.Parameters, i.Factor, i.Unit)).ToArray());
        Assert.All(cockpit, i => Assert.NotNull(i.Get<TextLabel>()));
        Assert.NotNull(player.GetInChildren<Compass>());
        var gimbal = player.GetInChildren<CompassGimbal>()!;
        Assert.NotNull(gimbal.Ring);
        // The ring copies the face's angles, so a face hanging below the ring would be turned a
        // second time by its own copy.
        Assert.NotSame(gimbal.Ring, gimbal.Face!.Parent);

        var flat = world.Create(panel)!.GetAllInChildren<Instruments>();
        Assert.Equal(expected, flat.Select(i => (i.Parameters, i.Factor, i.Unit)).ToArray());
        Assert.All(flat, i => Assert.NotNull(i.Get<UiText>()));
    }

    [Fact]
    public void TheCompassAlignsAtOnceThenSwingsBackAfterATurn()
    {
        using var world = TestWorlds.Make();
        SceneObject plane = world.CreateObject("Plane");
        plane.Rotation = Rotation.FromEuler(10f, 40f, 0f);
        SceneObject card = world.CreateObject("Card", plane);
        card.Add<Compass>();
        // The first frame aligns the card fully with the world although the plane is pitched by
        // 10° and turned by 40°; easing starts after that.
        world.RunFrame(0.02f);
        Assert.True(Rotation.Angle(card.Rotation, Quaternion.Identity) < 0.5f);

        // A sudden 90° turn carries the card; each frame then removes 5 × frame time of what is left.
        plane.Rotation = plane.Rotation * Rotation.FromEuler(0f, 90f, 0f);
        // Read before the next frame: as a child, the card has already turned with the plane and
        // is about 90° off. One frame of 0.02 leaves 90%, about 81°, and 200 more bring it close
        // to zero.
        float before = Rotation.Angle(card.Rotation, Quaternion.Identity);
        world.RunFrame(0.02f);
        float after = Rotation.Angle(card.Rotation, Quaternion.Identity);
        Assert.Equal(before * (1f - 5f * 0.02f), after, 1);
        world.RunFrames(200, 0.02f);
        Assert.True(Rotation.Angle(card.Rotation, Quaternion.Identity) < 0.5f);
    }

    [Fact]
    public void TheGimbalRingTakesTheFacesEasedAngles()
    {
        using var world = TestWorlds.Make();
        SceneObject bowl = world.CreateObject("Bowl");
        SceneObject face = world.CreateObject("Face", bowl);
        SceneObject ring = world.CreateObject("Ring", bowl);
        // Set before the first frame, in which the gimbal already eases instead of aligning at
        // once as the compass does.
        face.Rotation = Rotation.FromEuler(0f, 60f, 0f);
        var gimbal = bowl.Add<CompassGimbal>();
        gimbal.Ring = ring;
        gimbal.Case = bowl;
        gimbal.Face = face;
        world.RunFrame(0.1f);
        // 3 × 0.1 of the way from 60° to 0°: 42°.
        Vector3 angles = ring.LocalEulerAngles;
        Assert.Equal(42f, angles.Y, 1);
        // A tiny negative pitch can read as nearly 360°, so the smaller of X and 360 - X gives the
        // true distance from zero.
        Assert.Equal(0f, MathF.Min(angles.X, 360f - angles.X), 2);
    }
}
