/*
 * Checks how InputRemap ties game actions to numbered gamepad buttons and axes, with 0 standing
 * for unbound. The mapping tables and the last assigned number are static, while saved bindings
 * live in the world's settings store under the action's name. A typical test fills the store,
 * calls Initiate to build the tables, sets the scripted pad through Latch so that a frame takes
 * the input in, and then queries or rebinds. The store must be filled before the tables are built
 * and the pad set before the frame runs, or the answers come from the earlier state.
 */
using Dogfight.Platform.Core;
using Dogfight.Platform.Diagnostics;
using Dogfight.Platform.Input;
using Dogfight.Platform.Storage;
using Dogfight.Tests.Platform;

namespace Dogfight.Tests.Game;

/// <summary>
/// xUnit does not run the tests of one collection in parallel. The static tables of InputRemap
/// depend on that, since a test running at the same time would rewrite them.
/// </summary>
[Collection("ClassWideState")]
public class InputRemapTests : IDisposable
{
    private const float Frame = 0.02f;
    /// <summary>
    /// The world gets this same device object, so what a test sets here is what the next frame
    /// reads.
    /// </summary>
    private readonly ScriptedInputDevice _pad = new();
    private readonly World _world;

    /// <summary>
    /// xUnit builds a new instance for every test case, so a theory row starts with reset static
    /// state, an idle pad and its own world. The reset runs first, so the world is not built on
    /// leftovers of the previous test.
    /// </summary>
    public InputRemapTests()
    {
        ClassWideState.Reset();
        _world = TestWorlds.Make(input: _pad);
        // Capture is on from here, so lines logged while the tables are built count too, unless a
        // test clears them.
        _world.Log.Capture = true;
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Belongs to this test's world and starts without keys, which the checks for an empty store
    /// rely on.
    /// </summary>
    private SettingsStore Store => _world.Store;

    /// <summary>Sets the pad and lets a frame latch it.</summary>
    private void Latch(Action<ScriptedInputDevice> set)
    {
        set(_pad);
        _world.RunFrame(Frame);
    }

    /// <summary>
    /// The rows give the default number by action, the arrays in the body give the same numbers by
    /// slot. A button action's slot is its enum value, an axis action's slot is that value minus
    /// nonAxis: Fire's 8 sits in button slot 1, Pitch's 4 in axis slot 1.
    /// </summary>
    [Theory]
    [InlineData(ActionType.Fire, InputType.Button, 8)]
    [InlineData(ActionType.Zap, InputType.Button, 2)]
    [InlineData(ActionType.Ignition, InputType.Button, 3)]
    [InlineData(ActionType.Pause, InputType.Button, 1)]
    [InlineData(ActionType.Focus, InputType.Button, 6)]
    [InlineData(ActionType.ZapBack, InputType.Button, 4)]
    [InlineData(ActionType.Lock, InputType.Button, 7)]
    [InlineData(ActionType.Zoom, InputType.Button, 5)]
    [InlineData(ActionType.Pitch, InputType.Axis, 4)]
    [InlineData(ActionType.Yaw, InputType.Axis, 1)]
    [InlineData(ActionType.Roll, InputType.Axis, 3)]
    [InlineData(ActionType.Throttle, InputType.Axis, 2)]
    public void AnEmptyStoreGivesTheDefaultTable(ActionType action, InputType kind, int index)
    {
        InputRemap.Initiate(_world);
        Assert.Equal(index, InputRemap.getInputArrayPosition(_world, action, kind));
        // The unused slots stay unbound, and nothing was written.
        Assert.Equal(new[] { 0, 4, 1, 3, 2, 0, 0 }, InputRemap.axisMapping);
        Assert.Equal(new[] { 0, 8, 2, 3, 1, 6, 4, 7, 5, 0 }, InputRemap.buttonMapping);
        Assert.Empty(Store.Keys);
    }

    /// <summary>
    /// A name's position in these lists is the number kept in the tables and the store, so
    /// reordering them would change what saved bindings mean. The number 4 is Secondary Y for an
    /// axis action and Button 4 for a button action.
    /// </summary>
    [Fact]
    public void NamesOfTheGamepadConfiguration()
    {
        InputRemap.Initiate(_world);
        Assert.Equal(new[] { "Undefined", "Button 1", "Button 2", "Button 3", "Button 4", "Button 5", "Button 6", "Button 7", "Button 8", "Button 9" }, InputRemap.ButtonNames);
        Assert.Equal(new[] { "Undefined", "Primary X", "Primary Y", "Secondary X", "Secondary Y", "Tertiary X", "Tertiary Y" }, InputRemap.AxisNames);
    }

    /// <summary>Stored values, including 0 (unbound) and indices outside the lists (unbound too, store untouched).</summary>
    [Theory]
    [InlineData("Fire", 0, ActionType.Fire, InputType.Button, 0)]
    [InlineData("Fire", 9, ActionType.Fire, InputType.Button, 9)]
    [InlineData("ZapBack", 1, ActionType.ZapBack, InputType.Button, 1)]
    [InlineData("Throttle", 6, ActionType.Throttle, InputType.Axis, 6)]
    [InlineData("Ignition", 5, ActionType.Ignition, InputType.Button, 5)]
    [InlineData("Focus", 9, ActionType.Focus, InputType.Button, 9)]
    [InlineData("Lock", 1, ActionType.Lock, InputType.Button, 1)]
    [InlineData("Fire", 10, ActionType.Fire, InputType.Button, 0)]
    [InlineData("Zoom", -1, ActionType.Zoom, InputType.Button, 0)]
    [InlineData("Pitch", 7, ActionType.Pitch, InputType.Axis, 0)]
    public void StoredBindingsAreReadBack(string key, int stored, ActionType action, InputType kind, int bound)
    {
        // Has to precede Initiate, which copies the stored numbers into the tables.
        Store.SetInt(key, stored);
        InputRemap.Initiate(_world);

        // Valid numbers end at 9 for buttons and at 6 for axes, so Fire 10 and Pitch 7 are the
        // first ones past the end and answer 0, as -1 does.
        Assert.Equal(bound, InputRemap.getInputArrayPosition(_world, action, kind));
        // loadMapping returns the raw stored number, even one that the table treats as unbound. No
        // row stores 99, so a result equal to the stored value cannot have come from that
        // argument.
        Assert.Equal(stored, InputRemap.loadMapping(_world, action, 99));
        Assert.Equal(stored, Store.GetInt(key));
    }

    /// <summary>
    /// Covers two ways of being unbound, a stored 0 and a number past the list (42). The named
    /// inputs are all active, so a wrong lookup would show up as pressed or as 1.
    /// </summary>
    [Fact]
    public void AnUnboundActionReadsAsReleasedAndZeroWhateverIsPressed()
    {
        Store.SetInt("Fire", 0);
        Store.SetInt("Pause", 42);
        Store.SetInt("Yaw", 0);
        Latch(pad =>
        {
            for (int i = 1; i <= 9; i++) pad.SetButton($"Button {i}", true);
            foreach (var axis in new[] { "Primary X", "Primary Y", "Secondary X", "Secondary Y", "Tertiary X", "Tertiary Y" }) pad.SetAxis(axis, 1f);
        });

        Assert.False(InputRemap.GetButton(_world, ActionType.Fire));
        Assert.False(InputRemap.GetButtonDown(_world, ActionType.Pause));
        Assert.Equal(0f, InputRemap.GetAxis(_world, ActionType.Yaw));
        // Zap keeps its default button 2. This proves that the presses arrived, so the released
        // answers above come from the missing bindings.
        Assert.True(InputRemap.GetButton(_world, ActionType.Zap));
    }

    /// <summary>
    /// Initiate is not called, so the query itself has to build the table. Zap's stored 5 replaces
    /// its default 2, while Fire, which has no stored value, gets its default 8.
    /// </summary>
    [Fact]
    public void TheFirstQueryBuildsTheTableFromTheStore()
    {
        Store.SetInt("Zap", 5);
        Latch(pad => pad.SetButton("Button 5", true));
        Assert.True(InputRemap.GetButtonDown(_world, ActionType.Zap));
        Assert.Equal(8, InputRemap.buttonMapping[(int)ActionType.Fire]);
    }

    /// <summary>Any query may be the first: each builds the table from the store before it answers.</summary>
    [Theory]
    [InlineData("Assign", "3")]
    [InlineData("MappedTwice", "True")]
    [InlineData("Unassign", "0")]
    [InlineData("Axis", "-0.5")]
    [InlineData("RawAxis", "-0.5")]
    [InlineData("ButtonName", "Button 3")]
    [InlineData("AxisName", "Primary Y")]
    public void AnyQueryMayComeFirst(string query, string expected)
    {
        Store.SetInt("Zap", 3);       // shares button 3 with Ignition
        // Axis 2 is Primary Y. Pitch's default is axis 4, which stays at rest, so an answer of
        // -0.5 shows that the stored binding was used.
        Store.SetInt("Pitch", 2);
        Latch(pad =>
        {
            pad.SetButton("Button 3", true);
            pad.SetAxis("Primary Y", -0.5f);
        });

        // A switch expression runs just the matching arm, so the row's query is the first one
        // made. The invariant culture keeps -0.5 from being written with a comma on some systems.
        string answer = query switch
        {
            "Assign" => Assign(),
            "MappedTwice" => InputRemap.InputMappedTwice(_world, ActionType.Zap, InputType.Button).ToString(),
            "Unassign" => Unassign(),
            "Axis" => InputRemap.GetAxis(_world, ActionType.Pitch).ToString(System.Globalization.CultureInfo.InvariantCulture),
            "RawAxis" => InputRemap.GetRawAxis(_world, ActionType.Pitch).ToString(System.Globalization.CultureInfo.InvariantCulture),
            "ButtonName" => InputRemap.BoundName(_world, ActionType.Zap),
            "AxisName" => InputRemap.BoundName(_world, ActionType.Pitch),
            _ => throw new ArgumentException(query),
        };
        Assert.Equal(expected, answer);
        // The rest of the table came from the store too.
        Assert.Equal(3, InputRemap.buttonMapping[(int)ActionType.Zap]);

        // Button 3 is the one held, so Fire moves from its default 8 to 3. The slot is read
        // directly, because a further query could build the table and hide that Assign had not.
        string Assign()
        {
            InputRemap.Assign(_world, ActionType.Fire, InputType.Button);
            return InputRemap.buttonMapping[(int)ActionType.Fire].ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        // If UnassignInput did not build the table first, the GetAxis call after it would do so
        // and answer -0.5 instead of 0.
        string Unassign()
        {
            InputRemap.UnassignInput(_world, ActionType.Pitch, InputType.Axis);
            return InputRemap.GetAxis(_world, ActionType.Pitch).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    [Fact]
    public void QueriesReadTheBoundDeviceInputs()
    {
        // In the default table Button 8 is Fire, Secondary Y (axis 4) is Pitch and Primary Y (axis
        // 2) is Throttle. Roll's Secondary X is not moved and must read 0.
        Latch(pad =>
        {
            pad.SetButton("Button 8", true);
            pad.SetAxis("Secondary Y", -0.5f);
            pad.SetAxis("Primary Y", 0.25f);
        });
        Assert.True(InputRemap.GetButton(_world, ActionType.Fire));
        Assert.True(InputRemap.GetButtonDown(_world, ActionType.Fire));
        Assert.False(InputRemap.GetButton(_world, ActionType.Zap));
        Assert.Equal(-0.5f, InputRemap.GetAxis(_world, ActionType.Pitch));
        Assert.Equal(0.25f, InputRemap.GetAxis(_world, ActionType.Throttle));
        Assert.Equal(0f, InputRemap.GetAxis(_world, ActionType.Roll));

        // The pad is unchanged in this second frame, so Fire is still held but no longer newly
        // pressed.
        _world.RunFrame(Frame);
        Assert.True(InputRemap.GetButton(_world, ActionType.Fire));
        Assert.False(InputRemap.GetButtonDown(_world, ActionType.Fire));

        // An action of the other kind is nobody's binding.
        Assert.False(InputRemap.GetButton(_world, ActionType.Pitch));
        Assert.Equal(0f, InputRemap.GetAxis(_world, ActionType.Fire));
    }

    /// <summary>
    /// The lowest number wins, not the strongest deflection or the first one listed: Primary X at
    /// 0.3 (axis 1) beats Secondary Y at -1 (axis 4), and Button 3 beats Button 7. In the expected
    /// text the bracket holds the new input number, followed by the axis table's entry at that
    /// number: Pitch takes axis 2, and entry 2 is Yaw's 1. Rows with null expect no log line.
    /// </summary>
    [Theory]
    [InlineData(ActionType.Throttle, InputType.Axis, new[] { "Primary X=0.3", "Secondary Y=-1" }, 1, "Primary X mapped to Throttle / Mapping[1] = 4")]
    [InlineData(ActionType.Yaw, InputType.Axis, new[] { "Tertiary Y=-0.01", "Tertiary X=0.5" }, 5, "Tertiary X mapped to Yaw / Mapping[5] = 0")]
    [InlineData(ActionType.Pitch, InputType.Axis, new[] { "Primary Y=1" }, 2, "Primary Y mapped to Pitch / Mapping[2] = 1")]
    [InlineData(ActionType.Zap, InputType.Button, new[] { "Button 7", "Button 3" }, 3, null)]
    [InlineData(ActionType.Fire, InputType.Button, new[] { "Button 9" }, 9, null)]
    public void AssignBindsTheLowestActiveInputAndStoresIt(ActionType action, InputType kind, string[] active, int index, string? line)
    {
        InputRemap.Initiate(_world);
        Latch(pad =>
        {
            foreach (var input in active)
            {
                // An entry with an equals sign is an axis and its value; one without it is a
                // button to hold down.
                var parts = input.Split('=');
                if (parts.Length == 2) pad.SetAxis(parts[0], float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
                else pad.SetButton(parts[0], true);
            }
        });
        // Drops earlier lines, so the comparison below sees just what Assign logs.
        _world.Log.ClearCaptured();

        InputRemap.Assign(_world, action, kind);

        Assert.Equal(index, InputRemap.JustAssigned);
        Assert.Equal(index, InputRemap.getInputArrayPosition(_world, action, kind));
        Assert.Equal(index, Store.GetInt(action.ToString()));
        Assert.Equal(line is null ? Array.Empty<string>() : new[] { line }, _world.Log.Lines.Select(l => l.Text));

        // The binding is what the next table reads back.
        InputRemap.Initiate(_world);
        Assert.Equal(index, InputRemap.getInputArrayPosition(_world, action, kind));
    }

    /// <summary>
    /// The active input is of the other kind or missing, so Assign finds no candidate: a button
    /// action ignores an axis at 0.7, and an axis action ignores a held button.
    /// </summary>
    [Theory]
    [InlineData(ActionType.Fire, InputType.Button, "axis")]
    [InlineData(ActionType.Roll, InputType.Axis, "button")]
    [InlineData(ActionType.Lock, InputType.Button, "nothing")]
    public void AssignWithNothingOfThatKindActiveChangesNothing(ActionType action, InputType kind, string moved)
    {
        InputRemap.Initiate(_world);
        int before = InputRemap.getInputArrayPosition(_world, action, kind);
        Latch(pad =>
        {
            if (moved == "axis") pad.SetAxis("Secondary X", 0.7f);
            if (moved == "button") pad.SetButton("Button 2", true);
        });
        // Plays the leftover of an earlier assignment. Finding 0 afterwards shows that an Assign
        // without a result clears the old number.
        InputRemap.JustAssigned = 4;

        InputRemap.Assign(_world, action, kind);

        Assert.Equal(0, InputRemap.JustAssigned);
        Assert.Equal(before, InputRemap.getInputArrayPosition(_world, action, kind));
        Assert.Empty(Store.Keys);
    }

    /// <summary>The lists are public: a binding put there by hand outside the names reads as unbound and never throws.</summary>
    [Theory]
    [InlineData(ActionType.Fire, 10)]
    [InlineData(ActionType.Zap, -1)]
    [InlineData(ActionType.Pitch, 7)]
    [InlineData(ActionType.Throttle, -2)]
    public void AHandSetBindingOutsideTheNamesReadsAsUnbound(ActionType action, int index)
    {
        // Runs before the slot is overwritten, since a table built later would replace the number
        // set by hand.
        InputRemap.Initiate(_world);
        // Axis actions start at Pitch in the enum and have a table of their own, so their slot is
        // counted from nonAxis; Pitch lands in slot 1.
        bool axis = action >= ActionType.Pitch;
        (axis ? InputRemap.axisMapping : InputRemap.buttonMapping)[axis ? (int)action - InputRemap.nonAxis : (int)action] = index;
        Latch(pad =>
        {
            for (int i = 1; i <= 9; i++) pad.SetButton($"Button {i}", true);
            foreach (var name in new[] { "Primary X", "Primary Y", "Secondary X", "Secondary Y", "Tertiary X", "Tertiary Y" }) pad.SetAxis(name, 1f);
        });

        Assert.Equal(0, InputRemap.getInputArrayPosition(_world, action, axis ? InputType.Axis : InputType.Button));
        Assert.Equal("Undefined", InputRemap.BoundName(_world, action));
        Assert.False(InputRemap.GetButton(_world, action));
        Assert.False(InputRemap.GetButtonDown(_world, action));
        Assert.Equal(0f, InputRemap.GetAxis(_world, action));
        Assert.Equal(0f, InputRemap.GetRawAxis(_world, action));
    }

    /// <summary>A button action cannot take an axis nor an axis action a button: one error, and no slot of either half is touched.</summary>
    [Theory]
    [InlineData(ActionType.Fire, InputType.Axis)]
    [InlineData(ActionType.Zoom, InputType.Axis)]
    [InlineData(ActionType.Pitch, InputType.Button)]
    [InlineData(ActionType.Nothing, InputType.Button)]
    [InlineData((ActionType)13, InputType.Button)]
    public void AnActionOfTheOtherKindIsNeverBound(ActionType action, InputType kind)
    {
        InputRemap.Initiate(_world);
        // Copies of the slots, since a plain reference would follow a change made in place and the
        // comparison below would pass regardless.
        int[] buttons = InputRemap.buttonMapping.ToArray(), axes = InputRemap.axisMapping.ToArray();
        // Offers an active input of either kind, so the refusal is due to the action and not to an
        // idle pad.
        Latch(pad =>
        {
            pad.SetButton("Button 9", true);
            pad.SetAxis("Tertiary Y", 1f);
        });
        InputRemap.JustAssigned = 4;

        InputRemap.Assign(_world, action, kind);
        Assert.False(InputRemap.InputMappedTwice(_world, action, kind));
        InputRemap.UnassignInput(_world, action, kind);

        Assert.Equal(0, InputRemap.JustAssigned);
        Assert.Equal(0, InputRemap.getInputArrayPosition(_world, action, kind));
        Assert.Equal(buttons, InputRemap.buttonMapping);
        Assert.Equal(axes, InputRemap.axisMapping);
        Assert.Empty(Store.Keys);
        // The log is not cleared in this test, so Initiate and the three calls above may leave one
        // line between them.
        LogLine line = Assert.Single(_world.Log.Lines);
        Assert.Equal($"{action} cannot be bound to an input of kind {kind}.", line.Text);
    }

    [Fact]
    public void MappedTwiceIsReportedForBothActionsUntilOneIsUnassigned()
    {
        // Button 2 is also Zap's default, so the two actions now share it.
        Store.SetInt("Fire", 2);
        InputRemap.Initiate(_world);
        _world.Log.ClearCaptured();

        Assert.True(InputRemap.InputMappedTwice(_world, ActionType.Zap, InputType.Button));
        Assert.True(InputRemap.InputMappedTwice(_world, ActionType.Fire, InputType.Button));
        Assert.False(InputRemap.InputMappedTwice(_world, ActionType.Ignition, InputType.Button));
        Assert.Equal(new[] { "Zap is mapped twice", "Fire is mapped twice" }, _world.Log.Lines.Select(l => l.Text));

        // Sets Fire to 0, which ends the conflict for Zap as well. A negative answer logs nothing,
        // so the count below stays at two.
        InputRemap.UnassignInput(_world, ActionType.Fire, InputType.Button);
        Assert.False(InputRemap.InputMappedTwice(_world, ActionType.Zap, InputType.Button));
        Assert.False(InputRemap.InputMappedTwice(_world, ActionType.Fire, InputType.Button));
        Assert.Equal(2, _world.Log.Lines.Count);
    }

    [Fact]
    public void MappedTwiceLooksOnlyWithinOneKindAndIgnoresUnbound()
    {
        // Yaw and Throttle share axis 1; button 1 (Pause) has the same number but is another kind.
        // Stored numbers outside the names are unbound, so two equal ones are no shared binding.
        Store.SetInt("Throttle", 1);
        Store.SetInt("Lock", 0);
        Store.SetInt("Zoom", 0);
        Store.SetInt("Focus", 10);
        Store.SetInt("ZapBack", 10);
        Store.SetInt("Roll", 7);
        Store.SetInt("Pitch", 7);
        // The buttons are now Fire 8, Zap 2, Ignition 3 and Pause 1, with the other four unbound;
        // on the axes Yaw and Throttle both hold 1, while Roll and Pitch are unbound.
        InputRemap.Initiate(_world);

        Assert.True(InputRemap.InputMappedTwice(_world, ActionType.Throttle, InputType.Axis));
        Assert.False(InputRemap.InputMappedTwice(_world, ActionType.Pause, InputType.Button));
        Assert.False(InputRemap.InputMappedTwice(_world, ActionType.Lock, InputType.Button));
        Assert.False(InputRemap.InputMappedTwice(_world, ActionType.Focus, InputType.Button));
        Assert.False(InputRemap.InputMappedTwice(_world, ActionType.Roll, InputType.Axis));
    }

    /// <summary>
    /// Unlike Assign, UnassignInput changes the table and leaves the store alone. Building the
    /// table again therefore brings back the stored number, or the default where nothing is stored,
    /// as with Pause and its 1.
    /// </summary>
    [Theory]
    [InlineData(ActionType.Zoom, InputType.Button, "Zoom", 9)]
    [InlineData(ActionType.Roll, InputType.Axis, "Roll", 6)]
    [InlineData(ActionType.Pause, InputType.Button, null, 1)]
    public void UnassignThenInitiateRestoresTheStoredBinding(ActionType action, InputType kind, string? key, int restored)
    {
        if (key != null) Store.SetInt(key, restored);
        InputRemap.Initiate(_world);

        InputRemap.UnassignInput(_world, action, kind);
        Assert.Equal(0, InputRemap.getInputArrayPosition(_world, action, kind));
        Assert.Equal(key is null ? 0 : 1, Store.Keys.Count);

        InputRemap.Initiate(_world);
        Assert.Equal(restored, InputRemap.getInputArrayPosition(_world, action, kind));
    }

    /// <summary>
    /// A slight deflection of 0.05 and a negative one both count as input. Horizontal is fully
    /// deflected and still gives false, because it is not one of the AxisNames.
    /// </summary>
    [Theory]
    [InlineData("nothing", false)]
    [InlineData("axis", true)]
    [InlineData("negative axis", true)]
    [InlineData("button", true)]
    [InlineData("key", true)]
    [InlineData("unnamed axis", false)]
    public void AnyInputSeesAxesKeysAndButtons(string what, bool expected)
    {
        Latch(pad =>
        {
            switch (what)
            {
                case "axis": pad.SetAxis("Tertiary Y", 0.05f); break;
                case "negative axis": pad.SetAxis("Primary X", -1f); break;
                case "button": pad.SetButton("Button 4", true); break;
                case "key": pad.SetKey("space", true); break;
                case "unnamed axis": pad.SetAxis("Horizontal", 1f); break;
            }
        });
        Assert.Equal(expected, InputRemap.AnyInput(_world));
    }
}
