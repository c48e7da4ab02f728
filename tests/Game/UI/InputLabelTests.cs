/*
 * Checks the labels that InputLabels.For builds from a table of bindings: the keyboard part first,
 * then the pad control, joined by a dot. The game's own table covers the named inputs and the
 * fallbacks, and a small custom table shows that the words follow whichever table is passed in.
 */
using Dogfight.Platform.Input;

namespace Dogfight.Tests.Game.UI;

/// <summary>The remapping screen names the key and the pad control a player presses, not the engine's input names.</summary>
public class InputLabelTests
{
    private static readonly GamepadConfiguration Standard = GameControls.Create();

    /// <summary>
    /// "Undefined" reads as not bound, while a name the table lacks comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData("Button 1", "Esc · Start")]
    [InlineData("Button 2", "T · A")]
    [InlineData("Button 3", "I · B")]
    [InlineData("Button 4", "Backspace · X")]
    [InlineData("Button 5", "Z · LB")]
    [InlineData("Button 6", "C · RB")]
    [InlineData("Button 7", "L · LT")]
    [InlineData("Button 8", "Space · RT")]
    [InlineData("Button 9", "Y · Y")]
    [InlineData("Primary X", "Q/E · L stick")]
    [InlineData("Primary Y", "R/F · L stick")]
    [InlineData("Secondary X", "A/D · R stick")]
    [InlineData("Secondary Y", "W/S · R stick")]
    [InlineData("Tertiary X", "Num 4/6 · D-pad")]
    [InlineData("Tertiary Y", "Num 8/2 · D-pad")]
    [InlineData("Fire1", "Ctrl · A")]
    [InlineData("Undefined", "Not bound")]
    [InlineData("No such input", "No such input")]   // not in the table: what it is bound to, as it is
    public void EachNamedInputShowsItsKeyAndPadControl(string named, string label) =>
        Assert.Equal(label, InputLabels.For(Standard, named));

    [Fact]
    public void AnotherTableGivesItsOwnWords()
    {
        var custom = new GamepadConfiguration();
        custom.Button("Button 8").Keys("enter").Pad(PadButton.A);
        // The keys are given as down, then up, yet the label shows the up arrow first.
        custom.Axis("Secondary Y").Keys("down", "up").Pad(PadAxis.LeftY);
        Assert.Equal("Enter · A", InputLabels.For(custom, "Button 8"));
        Assert.Equal("↑/↓ · L stick", InputLabels.For(custom, "Secondary Y"));
    }
}
