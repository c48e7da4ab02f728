using System.Numerics;

namespace Dogfight.Tests.Game.Pilot;

/// <summary>Flying by the mouse: where the pointer points, the stick takes the nose.</summary>
[Collection("ClassWideState")]
public class MouseFlightTests
{
    public MouseFlightTests() => ClassWideState.Reset();

    [Theory]
    // pointer offset (fractions of half the screen height), then the stick's sign: pitch, yaw, roll
    [InlineData(0f, 0f, 0, 0, 0)]          // in the middle: straight on, wings level
    [InlineData(0.01f, -0.01f, 0, 0, 0)]   // inside the dead zone
    [InlineData(0f, 0.3f, 1, 0, 0)]        // above the nose: pull
    [InlineData(0f, -0.15f, -1, 0, 0)]     // a little below: push, without rolling over
    [InlineData(0.6f, 0f, 0, 0, 1)]        // well right: bank right
    [InlineData(-0.6f, 0.2f, 1, 0, -1)]    // up and left: bank left and pull
    [InlineData(0.06f, 0f, 0, 1, 1)]       // just right of the nose: rudder and a little bank
    public void ThePointersOffsetGivesTheStickThatFliesTheNoseThere(float x, float y, int pitch, int yaw, int roll)
    {
        Vector3 stick = MouseFlight.Command(new Vector2(x, y), 0f, 0f);
        Assert.Equal(pitch, Sign(stick.X));
        Assert.Equal(yaw, Sign(stick.Y));
        Assert.Equal(roll, Sign(stick.Z));
    }

    private static int Sign(float v) => MathF.Abs(v) < 0.01f ? 0 : MathF.Sign(v);

    [Theory]
    [InlineData(0.25f, 30f)]
    [InlineData(-0.5f, -60f)]
    [InlineData(1.5f, 60f)]                 // no steeper than the most: the level hold carries 2 g
    public void TheFartherOutThePointerTheSteeperTheBankItHolds(float x, float degrees)
    {
        Assert.Equal(degrees, MouseFlight.WantedBank(new Vector2(x, 0f)) * 180f / MathF.PI, 1);
        // At that bank the roll stick rests; short of it, it rolls on.
        float at = MouseFlight.WantedBank(new Vector2(x, 0f));
        Assert.Equal(0f, MouseFlight.Command(new Vector2(x, 0f), at, 0f).Z, 3);
        Assert.Equal(MathF.Sign(x), MathF.Sign(MouseFlight.Command(new Vector2(x, 0f), at * 0.5f, 0f).Z));
    }

    [Fact]
    public void WithMouseFlightOnAPointerToTheRightTurnsThePlaneRightAndBackInTheMiddleItFliesOn()
    {
        using var pilot = new KeyboardFlightTests.KeyPilot();
        Settings.MouseFlight = true;
        pilot.World.Screen.Resize(1280, 720);
        float heading = pilot.Heading;
        pilot.Keys.SetPointer(new Vector2(640 + 220, 360), held: false);
        pilot.Fly(4f);
        Assert.True(pilot.Bank > 20f, $"bank {pilot.Bank:0}° with the pointer to the right");
        float turned = FlightAssist.AngleDelta(pilot.Heading * MathF.PI / 180f, heading * MathF.PI / 180f) * 180f / MathF.PI;
        Assert.True(turned > 15f, $"turned {turned:0}° right in 4 s");
        Assert.True(pilot.MinAirspeed > pilot.Sim.StallSpeed, "the turn stalled");
        Assert.True(GameManager.Player1!.Get<PlaneController>()!.FlyingByMouse);

        pilot.Keys.SetPointer(new Vector2(640, 360), held: false);
        pilot.Fly(6f);
        Assert.True(MathF.Abs(pilot.Bank) < 12f, $"still banked {pilot.Bank:0}° with the pointer back in the middle");
    }

    [Fact]
    public void TheMouseFlightKeyTogglesItAndStoresIt()
    {
        using var pilot = new KeyboardFlightTests.KeyPilot();
        var controller = GameManager.Player1!.Get<PlaneController>()!;
        Assert.False(Settings.MouseFlight);
        pilot.Keys.SetKey(PlaneController.MouseFlightKey, true);
        pilot.Frame();
        pilot.Keys.SetKey(PlaneController.MouseFlightKey, false);
        pilot.Frame();
        Assert.True(Settings.MouseFlight);
        Assert.Equal(1, pilot.World.Store.GetInt(PlaneController.MouseFlightStoreKey));
        Assert.Equal("MOUSE FLIGHT ON", controller.Notice);

        pilot.Keys.SetKey(PlaneController.SensitivityUpKey, true);
        pilot.Frame();
        Assert.Equal(110, Settings.KeySensitivity);
        Assert.Equal(110, pilot.World.Store.GetInt(PlaneController.SensitivityStoreKey));
        Assert.Equal("KEYBOARD SENSITIVITY 110%", controller.Notice);
    }
}
