/*
 * Tests how the scripted input device turns values set by a test into the input a game would read.
 * Held and pressed states are latched by BeginFrame, so a test sets state, begins a frame and then
 * reads. Axes, pointer position, touches and sensors can be read straight after being set. Set and
 * Read let the same test bodies cover a key, a button and the pointer. The last test checks that
 * steady use allocates no memory.
 */
using System.Numerics;
using Dogfight.Platform.Input;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Platform;

public class ScriptedInputDeviceTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no input state carries over
    /// between cases.
    /// </summary>
    private readonly ScriptedInputDevice _device = new();

    /// <summary>
    /// Any kind other than "key" or "button" means the pointer, here and in Read, so the two must
    /// be changed together.
    /// </summary>
    private void Set(string kind, bool held)
    {
        switch (kind)
        {
            case "key": _device.SetKey("space", held); break;
            case "button": _device.SetButton("Fire1", held); break;
            default: _device.SetPointer(new Vector2(10, 20), held); break;
        }
    }

    private (bool Held, bool Down) Read(string kind) => kind switch
    {
        "key" => (_device.KeyHeld("space"), _device.KeyPressed("space")),
        "button" => (_device.Held("Fire1"), _device.Pressed("Fire1")),
        _ => (_device.PointerHeld, _device.PointerDown),
    };

    /// <summary>One character per frame: the state set before that frame's BeginFrame.</summary>
    [Theory]
    [InlineData("key", "11011000", "11011000", "10010000")]
    [InlineData("button", "0110", "0110", "0100")]
    [InlineData("pointer", "1010", "1010", "1010")]
    [InlineData("pointer", "0111", "0111", "0100")]
    public void EdgesCompareWithThePreviousFrame(string kind, string script, string held, string down)
    {
        // A press is reported only when the state is held now and was not held in the frame
        // before. In "11011000" that is frames 0 and 3; frame 1 is still held but is no new press.
        // Before the first frame, everything counts as released.
        for (int frame = 0; frame < script.Length; frame++)
        {
            Set(kind, script[frame] == '1');
            _device.BeginFrame(1 / 60f);
            var expected = (held[frame] == '1', down[frame] == '1');
            // The frame number is part of the compared tuple, so a failure shows which frame went
            // wrong.
            Assert.Equal((frame, expected), (frame, Read(kind)));
            // Changing the script mid-frame is not seen until the next frame.
            Set(kind, script[frame] != '1');
            Assert.Equal((frame, expected), (frame, Read(kind)));
            Set(kind, script[frame] == '1');
        }
    }

    [Fact]
    public void PointerUpIsSeenTheFrameAfterRelease()
    {
        _device.SetPointer(new Vector2(5, 6), true);
        _device.BeginFrame(0.02f);
        Assert.False(_device.PointerUp);
        _device.SetPointer(new Vector2(7, 8), false);
        // The position changes at once, while the release itself waits for the next BeginFrame.
        Assert.Equal(new Vector2(7, 8), _device.PointerPosition);
        _device.BeginFrame(0.02f);
        Assert.True(_device.PointerUp);
        Assert.False(_device.PointerHeld);
        // With no new input, this frame compares released with released, so the release is
        // reported for one frame only.
        _device.BeginFrame(0.02f);
        Assert.False(_device.PointerUp);
    }

    [Theory]
    [InlineData("key")]
    [InlineData("button")]
    [InlineData("pointer")]
    public void AnyKeyCoversKeysButtonsAndThePointer(string kind)
    {
        // Makes a key known without holding it, to show that a known but released key does not
        // count as activity.
        _device.SetKey("a", false);
        _device.BeginFrame(0.02f);
        Assert.False(_device.AnyHeld);
        Assert.False(_device.AnyPressed);

        Set(kind, true);
        _device.BeginFrame(0.02f);
        Assert.True(_device.AnyHeld);
        Assert.True(_device.AnyPressed);

        // Nothing is set again before this frame: the held state carries over, but the press is
        // over.
        _device.BeginFrame(0.02f);
        Assert.True(_device.AnyHeld);
        Assert.False(_device.AnyPressed);

        Set(kind, false);
        _device.BeginFrame(0.02f);
        Assert.False(_device.AnyHeld);
    }

    [Theory]
    [InlineData("Undefined")]
    [InlineData("")]
    public void UndefinedNamesAreNeverActive(string name)
    {
        // Setting these names must neither throw nor leave a trace, even in the combined AnyHeld
        // and AnyPressed flags.
        _device.SetButton(name, true);
        _device.SetKey(name, true);
        _device.SetAxis(name, 1f);
        _device.BeginFrame(0.02f);
        Assert.False(_device.Held(name));
        Assert.False(_device.Pressed(name));
        Assert.False(_device.KeyHeld(name));
        Assert.False(_device.KeyPressed(name));
        Assert.Equal(0f, _device.Axis(name));
        Assert.False(_device.AnyHeld);
        Assert.False(_device.AnyPressed);
    }

    [Theory]
    [InlineData(0.3f, 0.3f)]
    [InlineData(-1f, -1f)]
    [InlineData(2.5f, 1f)]
    [InlineData(-7f, -1f)]
    public void AxesReadWhatWasSetWithinTheStickRange(float value, float expected)
    {
        // An axis that was never set reads 0. Values are limited to -1..1, so 2.5 reads as 1 and
        // -7 as -1, and setting one axis leaves the other alone.
        Assert.Equal(0f, _device.Axis("Horizontal"));
        _device.SetAxis("Horizontal", value);
        Assert.Equal(expected, _device.Axis("Horizontal"));
        Assert.Equal(expected, _device.RawAxis("Horizontal"));
        Assert.Equal(0f, _device.Axis("Vertical"));
    }

    [Fact]
    public void TouchesAreListedInOrder()
    {
        var first = new Touch(1, new Vector2(1, 2), TouchPhase.Began);
        var second = new Touch(2, new Vector2(3, 4), TouchPhase.Moved);
        _device.SetTouches(first, second);
        Assert.Equal(2, _device.TouchCount);
        // The index is the position in the list, not the touch's id: the touch with id 2 sits at
        // index 1 here and at index 0 once it is the only one.
        Assert.Equal(second, _device.TouchAt(1));

        _device.ClearTouches();
        _device.AddTouch(second);
        Assert.Equal(second, _device.TouchAt(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => _device.TouchAt(1));
        Assert.Throws<ArgumentOutOfRangeException>(() => _device.TouchAt(-1));
    }

    [Fact]
    public void MotionSensorsAndJoysticks()
    {
        _device.Acceleration = new Vector3(0, 0, -1);
        Assert.Equal(new Vector3(0, 0, -1), _device.Acceleration);

        _device.GyroRotationRate = new Vector3(0.1f, 0.2f, 0.3f);
        // The request to enable the gyro is remembered but has no effect while no gyro is present.
        // Setting GyroPresent later turns it on without asking again, and the rate stored earlier
        // becomes visible. The rate reads as zero unless the gyro is both present and enabled.
        _device.GyroEnabled = true;
        Assert.False(_device.GyroEnabled);
        Assert.Equal(Vector3.Zero, _device.GyroRotationRate);
        _device.GyroPresent = true;
        Assert.True(_device.GyroEnabled);
        Assert.Equal(new Vector3(0.1f, 0.2f, 0.3f), _device.GyroRotationRate);
        _device.GyroEnabled = false;
        Assert.Equal(Vector3.Zero, _device.GyroRotationRate);

        Assert.Empty(_device.JoystickNames);
        string[] names = { "Pad", "" };
        _device.SetJoysticks(names);
        // Changing the caller's array afterwards must not alter the names the device reports.
        names[0] = "changed";
        Assert.Equal(new[] { "Pad", "" }, _device.JoystickNames);
    }

    [Fact]
    public void SteadyFramesDoNotAllocate()
    {
        // Registers the names before measuring, so that storage for them is not counted as a cost
        // of steady frames.
        for (int i = 0; i < 20; i++)
        {
            _device.SetKey("k" + i, false);
            _device.SetButton("Button " + i, false);
        }
        _device.SetAxis("Horizontal", 0);
        bool sink = false;
        int frame = 0;
        void Frames(int count)
        {
            // The counter lives outside the function, so the second call goes on from frame 10
            // instead of repeating the warm-up frames.
            for (int end = frame + count; frame < end; frame++)
            {
                _device.SetKey("k3", frame % 2 == 0);
                _device.SetButton("Button 7", frame % 3 == 0);
                _device.SetPointer(new Vector2(frame, frame), frame % 5 == 0);
                _device.SetAxis("Horizontal", frame * 0.001f);
                _device.BeginFrame(1 / 60f);
                // The single | evaluates every operand, so no query is skipped when an earlier one
                // is true. "missing" covers looking up a name that was never set.
                sink ^= _device.KeyPressed("k3") | _device.Held("Button 7") | _device.AnyPressed | _device.PointerUp
                        | _device.KeyHeld("missing") | _device.Axis("Horizontal") > 0.5f;
            }
        }

        // The short first run gets one-time costs out of the way; only the following 1000 frames
        // must allocate nothing.
        Frames(10);
        Assert.Equal(0, SteadyAllocation.Of(() => Frames(1000)));
        // Uses the result, so the reads that feed it cannot be dropped as dead code.
        GC.KeepAlive(sink);
    }
}
