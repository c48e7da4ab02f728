using Dogfight.Platform.Core;
using Dogfight.Platform.Input;
using Dogfight.Platform.Interface;

namespace Dogfight.Tests.Game.Menu;

/// <summary>Remapping rows built as the menu builds them (label, toggle and row on one object), driven by a scripted pad.</summary>
[Collection("ClassWideState")]
public class RemapRowTests : IDisposable
{
    private const float Frame = 0.02f;
    private readonly ScriptedInputDevice _pad = new();
    private readonly ContentLibrary _content = new() { Controls = GameControls.Create() };
    private readonly World _world;

    public RemapRowTests()
    {
        ClassWideState.Reset();
        _world = TestWorlds.Make(content: _content, input: _pad);
        _world.Log.Capture = true;
    }

    public void Dispose() => _world.Dispose();

    /// <summary>A scene with one row per action, created in the given order, past its first frame.</summary>
    private Dictionary<ActionType, UI_AssignRemap> Rows(params ActionType[] actions)
    {
        var rows = new Dictionary<ActionType, UI_AssignRemap>();
        _content.AddScene("Rows", w =>
        {
            var canvas = w.CreateObject("Canvas");
            canvas.Add<UiCanvas>();
            foreach (var a in actions)
            {
                var o = w.CreateObject(a + "Label", canvas);
                o.Add<UiRect>();
                o.Add<UiText>();
                var toggle = o.Add<UiToggle>();
                var row = o.Add<UI_AssignRemap>();
                row.Action = a;
                row.GamepadInput = a >= ActionType.Pitch ? InputType.Axis : InputType.Button;
                toggle.ValueChanged += row.EnableAssignment;
                rows[a] = row;
            }
        });
        _world.LoadSceneNow("Rows");
        _world.RunFrame(Frame);
        return rows;
    }

    private static string Label(UI_AssignRemap row) => row.Get<UiText>()!.Text;
    private static UiToggle Toggle(UI_AssignRemap row) => row.Get<UiToggle>()!;
    private bool Logged(string line) => _world.Log.Lines.Any(l => l.Text == line);

    [Fact]
    public void RowsShowTheirBindingAtTheFirstFrameAndLogTheRenaming()
    {
        var rows = Rows(ActionType.ZapBack, ActionType.Throttle);
        Assert.Equal(("Backspace · X", "R/F · L stick"), (Label(rows[ActionType.ZapBack]), Label(rows[ActionType.Throttle])));
        Assert.True(Logged("Renamed ZapBackLabel to Button 4"));
        Assert.True(Logged("Renamed ThrottleLabel to Primary Y"));
    }

    [Fact]
    public void OpeningFireAndPressingButton3BindsStoresShowsAndCloses()
    {
        var fire = Rows(ActionType.Fire)[ActionType.Fire];
        Toggle(fire).IsOn = true;
        Assert.True(fire.open4Assignment);
        _world.RunFrame(Frame);   // nothing pressed yet: the row keeps waiting
        Assert.True(fire.open4Assignment);
        _pad.SetButton("Button 3", true);
        _world.RunFrame(Frame);

        Assert.Equal(3, InputRemap.getInputArrayPosition(_world, ActionType.Fire, InputType.Button));
        Assert.Equal(3, _world.Store.GetInt("Fire"));
        Assert.Equal(("I · B", 3), (Label(fire), fire.inputArrayPosition));
        Assert.False(fire.open4Assignment);
        Assert.False(Toggle(fire).IsOn);
        Assert.True(Logged("Renamed FireLabel to Button 3"));

        // Closed, the row no longer follows the pad, but it watches for clashes: Ignition holds
        // Button 3 by default, so at the next frame Fire gives it up (the store keeps 3).
        _pad.SetButton("Button 3", false);
        _pad.SetButton("Button 5", true);
        _world.RunFrame(Frame);
        Assert.Equal(0, InputRemap.getInputArrayPosition(_world, ActionType.Fire, InputType.Button));
        Assert.Equal(3, InputRemap.getInputArrayPosition(_world, ActionType.Ignition, InputType.Button));
        Assert.Equal((InputLabels.NotBound, 3), (Label(fire), _world.Store.GetInt("Fire")));
    }

    [Theory]
    [InlineData(ActionType.Pitch, "button", 4)]      // a button on a stick row
    [InlineData(ActionType.Pitch, "escape", 4)]      // Esc closes the row like any other wrong input
    [InlineData(ActionType.Zoom, "stick", 5)]        // a stick on a button row
    [InlineData(ActionType.Zoom, "escape", 5)]
    public void AnInputOfTheWrongKindClosesTheRowAndKeepsTheBinding(ActionType action, string input, int kept)
    {
        var row = Rows(action)[action];
        var kind = row.GamepadInput;
        Toggle(row).IsOn = true;
        switch (input)
        {
            case "button": _pad.SetButton("Button 2", true); break;
            case "stick": _pad.SetAxis("Primary X", 0.6f); break;
            default: _pad.SetKey("escape", true); break;
        }
        _world.RunFrame(Frame);

        Assert.Equal(kept, InputRemap.getInputArrayPosition(_world, action, kind));
        Assert.False(_world.Store.HasKey(action.ToString()));
        Assert.Equal(InputLabels.NotBound, Label(row));
        Assert.False(row.open4Assignment);
        Assert.False(Toggle(row).IsOn);
        // The old binding still drives the action.
        if (kind == InputType.Axis)
        {
            _pad.SetAxis("Secondary Y", -0.5f);
            _world.RunFrame(Frame);
            Assert.Equal(-0.5f, InputRemap.GetAxis(_world, action));
        }
    }

    [Theory]
    [InlineData(true)]    // Fire's row runs before Zap's: it finds the clash a frame later
    [InlineData(false)]   // Fire's row runs after Zap's: it finds it in the same frame
    public void BindingZapToTheInputOfFireClearsFire(bool fireFirst)
    {
        var rows = fireFirst ? Rows(ActionType.Fire, ActionType.Zap) : Rows(ActionType.Zap, ActionType.Fire);
        UI_AssignRemap fire = rows[ActionType.Fire], zap = rows[ActionType.Zap];
        Toggle(zap).IsOn = true;
        _pad.SetButton("Button 8", true);
        _world.RunFrame(Frame);
        _pad.SetButton("Button 8", false);
        _world.RunFrame(Frame);

        Assert.Equal((8, 0), (InputRemap.getInputArrayPosition(_world, ActionType.Zap, InputType.Button), InputRemap.getInputArrayPosition(_world, ActionType.Fire, InputType.Button)));
        Assert.Equal(("Space · RT", InputLabels.NotBound), (Label(zap), Label(fire)));
        Assert.Equal(0, fire.inputArrayPosition);
        Assert.True(Logged("Fire is mapped twice"));
        Assert.True(Logged("Renamed FireLabel to Undefined"));
        // The clearing is not stored: Fire keeps no key of its own, Zap's new binding is kept.
        Assert.False(_world.Store.HasKey("Fire"));
        Assert.Equal(8, _world.Store.GetInt("Zap"));
    }

    [Fact]
    public void TwoUnboundRowsNeverClearEachOther()
    {
        _world.Store.SetInt("Fire", 0);
        _world.Store.SetInt("Zap", 0);
        var rows = Rows(ActionType.Fire, ActionType.Zap);
        for (int i = 0; i < 3; i++) _world.RunFrame(Frame);

        Assert.Equal((InputLabels.NotBound, InputLabels.NotBound), (Label(rows[ActionType.Fire]), Label(rows[ActionType.Zap])));
        Assert.DoesNotContain(_world.Log.Lines, l => l.Text.EndsWith(" is mapped twice", StringComparison.Ordinal));
        // A later binding of one of them does not disturb the other.
        Toggle(rows[ActionType.Zap]).IsOn = true;
        _pad.SetButton("Button 2", true);
        _world.RunFrame(Frame);
        _world.RunFrame(Frame);
        Assert.Equal((0, 2), (InputRemap.buttonMapping[1], InputRemap.buttonMapping[2]));
        Assert.Equal(InputLabels.NotBound, Label(rows[ActionType.Fire]));
    }
}
