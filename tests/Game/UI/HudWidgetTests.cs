/*
 * Drives the HUD and menu components frame by frame in an 800 by 600 interface scene and checks
 * the scale, offset, colour or existence they leave behind. The usual path adds a component to an
 * element, runs a frame so it takes up its start state, then calls it or changes the match, and
 * runs more frames. Moves are checked twice over: one frame gives the exact step, many frames give
 * the end state. Static state in Settings and GameManager is reset before each test, and the scene
 * is disposed after it.
 */
using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Input;
using Dogfight.Platform.Interface;
using Dogfight.Tests.Platform.Interface;

namespace Dogfight.Tests.Game.UI;

/// <summary>
/// Classes in one xUnit collection don't run in parallel with each other, which these need because
/// they share the static Settings and GameManager.
/// </summary>
[Collection("ClassWideState")]
public class HudWidgetTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly UiScene _ui = new(800, 600);

    public HudWidgetTests() => ClassWideState.Reset();

    public void Dispose() => _ui.Dispose();

    private World World => _ui.World;

    /// <summary>
    /// The rect fills the canvas with both corner offsets at zero, which is the rest position the
    /// sliding tests measure from.
    /// </summary>
    private UiRect Panel(string name)
    {
        var rect = World.CreateObject(name, _ui.Canvas.Object).Add<UiRect>().Fill();
        rect.Object.Add<UiImage>();
        return rect;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ScalingRunsOnRealTimeSoPausedMenusStillShrinkAndGrow(bool paused)
    {
        var scale = Panel("Menu").Object.Add<UI_Scale>();
        World.RunFrame(Dt);
        // Pausing must not change any number below, so both rows share the same assertions.
        if (paused) GameManager.Pause(World);
        scale.ScaleDown();
        World.RunFrame(Dt);
        // One frame covers 10 × Dt, a sixth of the way from 1 to 0, which leaves 0.8333.
        Assert.Equal(1f - 10f * Dt, scale.Object.LocalScale.X, 4);
        World.RunFrames(60, Dt);
        Assert.True(scale.Object.LocalScale.X < 1e-3f);
        scale.ScaleUp();
        World.RunFrames(60, Dt);
        Assert.True(scale.Object.LocalScale.X > 0.999f);
    }

    [Fact]
    public void AStartOffElementIsFlatFromItsFirstFrameUntilScaledUpAndResetShowsItAtOnce()
    {
        var rect = World.CreateObject("Marker", _ui.Canvas.Object).Add<UiRect>().Place(Vector2.Zero, new Vector2(100, 100), new Vector2(200, 200), Vector2.Zero);
        rect.Object.Add<UiImage>();
        var scale = rect.Object.Add<UI_Scale>();
        scale.startOff = true;
        World.RunFrame(Dt);
        Assert.Equal((0f, 0f), (rect.Object.LocalScale.X, rect.Object.LocalScale.Y));
        // At full size the rect covers 100 to 300 on both axes, so (200, 200) would hit it. Only
        // the flat scale makes the hit test come back empty.
        Assert.Null(_ui.Events.HitTest(new Vector2(200, 200)));
        World.RunFrames(10, Dt);
        Assert.Equal(0f, rect.Object.LocalScale.X);

        scale.ScaleUp();
        World.RunFrame(Dt);
        // The same step as when shrinking, now up from 0: 10 / 60 = 0.1667.
        Assert.Equal(10f * Dt, rect.Object.LocalScale.X, 4);

        scale.ScaleDown();
        World.RunFrame(Dt);
        // Reset comes in the middle of a shrink. The scale must be full before any frame runs, and
        // the frame after it must not carry on with the old shrink.
        scale.Reset();
        Assert.Equal(Vector3.One, rect.Object.LocalScale);
        World.RunFrame(Dt);
        Assert.Equal(Vector3.One, rect.Object.LocalScale);
        Assert.Same(rect, _ui.Events.HitTest(new Vector2(200, 200)));
    }

    [Theory]
    [InlineData(2000f, 1500f, false)]   // (2000, 0) never reaches 0.99 × 2500
    [InlineData(2000f, 0f, true)]       // out of sight at 1980
    public void ASlidingPanelSwitchesItselfOffOnlyOnceNinetyNinePercentOut(float offX, float offY, bool deactivates)
    {
        var mobility = Panel("Side").Object.Add<UI_Mobility>();
        mobility.offPos = new Vector2(offX, offY);
        var rect = mobility.Object.Get<UiRect>()!;
        World.RunFrame(Dt);
        // The shift right uses only the X of offPos, while the switch-off limit is taken from its
        // whole length. For (2000, 1500) that length is 2500 and the limit 2475, which a slide to
        // (2000, 0) can't reach; for (2000, 0) the limit is 1980.
        mobility.ShiftRight();
        float last = 0f;
        int frames = 0;
        // The cap of 600 frames, ten seconds, ends the loop for the row whose panel stays active.
        while (mobility.Object.ActiveSelf && frames++ < 600)
        {
            // Holds the offset from before the frame, so that after the loop last and the current
            // offset lie on either side of the 1980 limit and show that the panel went off on the
            // very frame that crossed it.
            last = rect.UpperRightOffset.X;
            World.RunFrame(Dt);
        }
        Assert.Equal(deactivates, !mobility.Object.ActiveSelf);
        if (deactivates)
        {
            Assert.True(last < 1980f && rect.UpperRightOffset.X >= 1980f, $"{last} then {rect.UpperRightOffset.X}");
        }
        else
        {
            Assert.Equal(new Vector2(2000, 0), rect.LowerLeftOffset, new Vector2Comparer(0.5f));
            // A size still at zero shows that both corners moved by the same amount: the panel
            // slid and was not stretched.
            Assert.Equal(Vector2.Zero, rect.SizeRelativeToAnchors);
        }

        // Whoever brings it back activates it and resets it.
        mobility.Object.SetActive(true);
        mobility.Reset();
        Assert.Equal(Vector2.Zero, rect.LowerLeftOffset);
        // One more frame shows that the panel stays active after the reset, with its offset back
        // at zero.
        World.RunFrame(Dt);
        Assert.True(mobility.Object.ActiveSelf);
    }

    [Fact]
    public void AStartOffMobilityPanelIsInactiveAfterItsFirstFrameAndShiftsGoToTheirSides()
    {
        var mobility = Panel("Side").Object.Add<UI_Mobility>();
        mobility.startOff = true;
        World.RunFrame(Dt);
        Assert.False(mobility.Object.ActiveSelf);
        mobility.ShiftLeft();
        // No offPos is set here, so the 2000 and 1500 are the component's defaults. Each call
        // replaces the target instead of adding to it: up after left gives (0, 1500), not (-2000,
        // 1500). The calls take effect although the panel is inactive.
        Assert.Equal(new Vector2(-2000, 0), mobility.TargetPos);
        mobility.ShiftUp();
        Assert.Equal(new Vector2(0, 1500), mobility.TargetPos);
        mobility.ShiftDown();
        Assert.Equal(new Vector2(0, -1500), mobility.TargetPos);
        mobility.Return();
        Assert.Equal(Vector2.Zero, mobility.TargetPos);
    }

    /// <summary>
    /// The steps a row can play out, as an enum because attribute arguments must be constants. It
    /// is public because a public test method takes it as a parameter.
    /// </summary>
    public enum MatchEvent { Pause, Resume, Win, Lose, SwitchOff, SwitchOn }

    /// <summary>
    /// SwitchOff outlasts a resume: the panel stays out until it is switched on again. StartOff is
    /// weaker, since the first resume brings the panel in.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { MatchEvent.Pause }, true)]
    [InlineData(false, new[] { MatchEvent.Pause, MatchEvent.Resume }, false)]
    [InlineData(false, new[] { MatchEvent.Win }, true)]        // out although the match is not paused
    [InlineData(false, new[] { MatchEvent.Lose }, true)]
    [InlineData(false, new[] { MatchEvent.SwitchOff, MatchEvent.Pause, MatchEvent.Resume }, true)]
    [InlineData(false, new[] { MatchEvent.SwitchOff, MatchEvent.Pause, MatchEvent.Resume, MatchEvent.SwitchOn }, false)]
    [InlineData(true, new MatchEvent[0], true)]
    [InlineData(true, new[] { MatchEvent.Pause, MatchEvent.Resume }, false)]
    public void ASwitchPanelLeavesOnPauseWinAndLossAndReturnsOnResumeUnlessSwitchedOff(bool startOff, MatchEvent[] events, bool outAtEnd)
    {
        var panel = Panel("Buttons").Object.Add<UI_Switch>();
        panel.StartOff = startOff;
        var rect = panel.Object.Get<UiRect>()!;
        World.RunFrame(Dt);
        // The start position is taken at once, without a slide: after a single frame a StartOff
        // panel is already exactly at offPos.
        Assert.Equal(startOff ? panel.offPos : Vector2.Zero, rect.LowerLeftOffset);
        foreach (var e in events)
        {
            switch (e)
            {
                case MatchEvent.Pause: GameManager.Pause(World); break;
                case MatchEvent.Resume: GameManager.Unpause(World); break;
                case MatchEvent.Win: GameManager.Win = true; break;
                case MatchEvent.Lose: GameManager.Lose = true; break;
                case MatchEvent.SwitchOff: panel.SwitchOff(true); break;
                case MatchEvent.SwitchOn: panel.SwitchOff(false); break;
            }
            // A second and a half per event lets each slide settle to within half a unit before
            // the next event turns it round.
            World.RunFrames(90, Dt);
        }
        Assert.Equal(outAtEnd ? new Vector2(-2000, 0) : Vector2.Zero, rect.LowerLeftOffset, new Vector2Comparer(0.5f));
        Assert.Equal(outAtEnd ? new Vector2(-2000, 0) : Vector2.Zero, rect.UpperRightOffset, new Vector2Comparer(0.5f));
    }

    [Fact]
    public void ASwitchPanelSlidesWhilePausedAtTheRealFrameRate()
    {
        var panel = Panel("Buttons").Object.Add<UI_Switch>();
        var rect = panel.Object.Get<UiRect>()!;
        World.RunFrame(Dt);
        GameManager.Pause(World);
        World.RunFrame(Dt);
        // The match is paused before the only frame that moves the panel, so the step must come
        // from real time: 2000 × 10 / 60 = 333.33 units to the left.
        Assert.Equal(-2000f * 10f * Dt, rect.LowerLeftOffset.X, 2);
    }

    /// <summary>
    /// Builds toggles that each fade an image of their own, with only the first one on. All targets
    /// start opaque, so the alphas match the toggles only after a group call.
    /// </summary>
    private (UiToggle toggle, UI_Transparency group, UiImage target)[] Group(int members, bool onlyOne, bool atLeastOne)
    {
        var result = new (UiToggle, UI_Transparency, UiImage)[members];
        var objects = new SceneObject[members];
        for (int i = 0; i < members; i++)
        {
            var target = _ui.Image($"Target{i}", 10 + i * 100, 10, 50, 50);
            target.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
            var t = _ui.Image($"Toggle{i}", 10 + i * 100, 100, 50, 50);
            var toggle = t.Object.Add<UiToggle>();
            toggle.IsOn = i == 0;
            var tr = t.Object.Add<UI_Transparency>();
            tr.Targets = new[] { target.Object };
            tr.OnlyOne = onlyOne;
            tr.AtLeastOne = atLeastOne;
            tr.alphaToggle = toggle;
            objects[i] = t.Object;
            result[i] = (toggle, tr, target);
        }
        // Partners need a second pass because each member refers to toggles that are created after
        // it. They keep index order, which decides who is first when one has to come back on.
        for (int i = 0; i < members; i++)
        {
            var partners = new List<SceneObject>();
            for (int j = 0; j < members; j++) if (j != i) partners.Add(objects[j]);
            result[i].Item2.Partners = partners.ToArray();
        }
        return result;
    }

    [Fact]
    public void ATransparencyGroupKeepsOnlyOneOnAndNeverEndsWithAllOff()
    {
        var g = Group(3, onlyOne: true, atLeastOne: true);
        int events = 0;
        // Counts change events from here on. The test and the group must both switch toggles
        // silently, so the count has to stay at zero to the end.
        foreach (var m in g) m.toggle.ValueChanged += _ => events++;

        // Member 1 switched on: the others go off and their targets fade.
        g[1].toggle.SetIsOnSilently(true);
        // The silent switch raises no event, so the test makes this call itself to have the group
        // react.
        g[1].group.ToggleTargetsAlpha();
        Assert.Equal(new[] { false, true, false }, g.Select(m => m.toggle.IsOn));
        Assert.Equal(new[] { 0.235f, 1f, 0.235f }, g.Select(m => m.target.Color.A));
        // Fading may touch only the alpha; red, green and blue keep the values that Group gave
        // them.
        Assert.All(g, m => Assert.Equal((0.2f, 0.4f, 0.6f), (m.target.Color.R, m.target.Color.G, m.target.Color.B)));

        // The last one on switched off: the first partner comes back on, its targets opaque.
        g[1].toggle.SetIsOnSilently(false);
        g[1].group.ToggleTargetsAlpha();
        // Member 1 has members 0 and 2 as partners, in that order, so member 0 is the one that
        // comes back on.
        Assert.Equal(new[] { true, false, false }, g.Select(m => m.toggle.IsOn));
        Assert.Equal(new[] { 1f, 0.235f, 0.235f }, g.Select(m => m.target.Color.A));
        Assert.Equal(0, events);
    }

    [Fact]
    public void TransparencyReachesTextAndImageOnTheSameTarget()
    {
        var target = _ui.Image("Both", 0, 0, 50, 50);
        var text = target.Object.Add<UiText>();
        text.Color = new Color(1f, 0.5f, 0f, 0.8f);
        var toggle = _ui.Image("Toggle", 100, 0, 50, 50).Object.Add<UiToggle>();
        var tr = toggle.Object.Add<UI_Transparency>();
        tr.Targets = new[] { target.Object };
        tr.alphaToggle = toggle;
        tr.ToggleAlpha();
        // The alpha is set outright and not scaled: the text's 0.8 becomes 0.235 while the toggle
        // is off, and 1 once it is on, not 0.8 again.
        Assert.Equal(new Color(1f, 0.5f, 0f, 0.235f), text.Color);
        Assert.Equal(0.235f, target.Color.A);
        toggle.IsOn = true;
        tr.ToggleTargetsAlpha();    // alone: no partners to switch, nothing breaks
        Assert.Equal(1f, text.Color.A);
    }

    [Theory]
    [InlineData("Target", 0f, 1f)]
    [InlineData("Center", 1f, 0f)]
    public void ReleasingTargetOrCenterSwapsTheMarkers(string button, float targetScale, float centerScale)
    {
        var target = Panel("TargetMarker").Object.Add<UI_Scale>();
        var center = Panel("CenterMarker").Object.Add<UI_Scale>();
        // Releasing Target hides the target marker and shows the centre one. The Center row starts
        // from that state, so its release has both scales to turn back.
        if (button == "Center") { target.ScaleDown(); center.ScaleUp(); }
        var swap = World.CreateObject("Swap").Add<UI_SwapTarget>();
        swap.Target = target.Object;
        swap.Center = center.Object;
        using var handle = new VirtualButtonHandle(World.VirtualInput, button);
        handle.Press();
        World.RunFrames(5, Dt);
        handle.Release();
        // The markers are judged only after the release, once 90 frames have let both scales
        // settle to two decimals.
        World.RunFrames(90, Dt);
        Assert.Equal(targetScale, target.Object.LocalScale.X, 2);
        Assert.Equal(centerScale, center.Object.LocalScale.X, 2);
    }

    [Fact]
    public void AFlashFadesOnGameTimeAndStopsWhilePaused()
    {
        var image = _ui.Image("Flash", 0, 0, 800, 600);
        image.Color = new Color(1, 1, 1, 0);
        var flash = image.Object.Add<UI_Flash>();
        World.RunFrame(Dt);
        flash.Flash();
        Assert.Equal(Color.White, image.Color);
        World.RunFrame(Dt);
        // The flash is fully white at the call itself, before any frame. One frame of game time
        // then takes 5 × Dt off the alpha: 1 - 5 / 60 = 0.9167.
        Assert.Equal(1f - 5f * Dt, image.Color.A, 4);
        GameManager.Pause(World);
        float held = image.Color.A;
        World.RunFrames(30, Dt);
        Assert.Equal(held, image.Color.A);

        var bare = World.CreateObject("NoImage").Add<UI_Flash>();
        World.RunFrame(Dt);
        // Nothing is asserted here: the test passes if flashing an object without an image throws
        // nothing.
        bare.Flash();
    }

    [Fact]
    public void CopiedAlphaIsThreeTimesTheSourceAndNotClamped()
    {
        var source = _ui.Image("Source", 0, 0, 10, 10);
        source.Color = new Color(0.1f, 0.2f, 0.3f, 0.5f);
        var target = _ui.Image("Glow", 20, 0, 10, 10);
        target.Color = new Color(0f, 0f, 0f, 0f);
        target.Object.Add<UI_CopyAlpha>().Source = source.Object;
        World.RunFrame(Dt);
        // The source alpha of 0.5 gives 1.5, beyond the usual limit of 1. The source's red, green
        // and blue are not copied; the target turns white.
        Assert.Equal(new Color(1f, 1f, 1f, 1.5f), target.Color);

        // A renderer's material stands in through the colour seam.
        var material = new MaterialStandIn { Alpha = 0.2f };
        World.CreateObject("Lamp").Add(material);
        var label = _ui.Image("Label", 40, 0, 10, 10);
        label.Object.Add<UI_CopyAlpha>().Source = material.Object;
        World.RunFrame(Dt);
        Assert.Equal(0.6f, label.Color.A, 5);
    }

    [Fact]
    public void AFadingRendererLendsItsMaterialAlphaAndOnlyItsOwnCopyChanges()
    {
        var shared = new Dogfight.Platform.Rendering.Material(Dogfight.Platform.Rendering.ShaderLibrary.StandardName) { Color = new Color(1f, 0.5f, 0f, 0.25f) };
        var lamp = World.CreateObject("Lamp").Add<Dogfight.Platform.Rendering.MeshRenderer>();
        lamp.SharedMaterial = shared;
        var other = World.CreateObject("Other lamp").Add<Dogfight.Platform.Rendering.MeshRenderer>();
        other.SharedMaterial = shared;
        var label = _ui.Image("Label", 40, 0, 10, 10);
        label.Object.Add<UI_CopyAlpha>().Source = lamp.Object;
        World.RunFrame(Dt);
        // The renderer's alpha is read from its material and tripled like an image's: 0.25 × 3 =
        // 0.75.
        Assert.Equal(0.75f, label.Color.A, 5);

        // Both lamps start on the same material. Writing through the colour target must give this
        // lamp a copy of its own, or the other lamp would fade from 0.25 to 0.1 with it.
        ColorTargets.For(lamp.Object)!.SetColor("_Color", new Color(1f, 1f, 1f, 0.1f));
        Assert.Equal(0.1f, lamp.SharedMaterial!.GetColor("_Color").A, 5);
        Assert.Equal(0.25f, other.SharedMaterial!.GetColor("_Color").A, 5);
    }

    /// <summary>
    /// Stores nothing but an alpha. It reports success for "_Color" alone, so a caller asking for
    /// another property gets false, while a write keeps the alpha whatever the property.
    /// </summary>
    private sealed class MaterialStandIn : Component, IColorTarget
    {
        public float Alpha;
        public bool TryGetColor(string property, out Color color)
        {
            color = new Color(1, 1, 1, Alpha);
            return property == "_Color";
        }
        public void SetColor(string property, Color color) => Alpha = color.A;
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void HeadsetOnlyObjectsAreRemovedOutsideTheHeadsetModes(bool setVR, bool kept)
    {
        Settings.SetVR = setVR;
        var cursor = World.CreateObject("Cursor");
        cursor.Add<UI_Destroyer>();
        World.RunFrame(Dt);
        // The component acts within the first frame, so the setting has to be in place before that
        // frame runs.
        Assert.Equal(kept, cursor.Exists);
    }

    [Fact]
    public void ATouchMarkerShowsUnderTheFingerAndShrinksWhenItLifts()
    {
        var area = _ui.Image("Area", 0, 0, 800, 600);
        // The area is wholly transparent but must still catch the pointer.
        area.Color = Color.Clear;
        var marker = World.CreateObject("Marker", area.Object).Add<UiRect>().Place(Vector2.Zero, Vector2.Zero, new Vector2(60, 60), new Vector2(0.5f, 0.5f));
        var scale = marker.Object.Add<UI_Scale>();
        scale.startOff = true;
        area.Object.Add<RelativeUI>().UI = marker.Object;
        _ui.Pointer(10, 10, held: false);
        _ui.Pointer(320, 240, held: true);
        Assert.Equal(new Vector2(320, 240), marker.WorldPosition);
        // The target scale is checked and not the current one, because growing and shrinking take
        // several frames.
        Assert.Equal(Vector3.One, scale.TargetScale);
        _ui.Pointer(330, 240, held: false);
        Assert.Equal(Vector3.Zero, scale.TargetScale);
    }
}

/// <summary>
/// Compares by straight-line distance, with the tolerance itself still counting as equal, so slides
/// that only approach their end can be checked.
/// </summary>
internal sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
{
    public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
    /// <summary>
    /// Equal values must have equal hashes. With a tolerance, two different vectors can be equal,
    /// so one constant serves them all.
    /// </summary>
    public int GetHashCode(Vector2 v) => 0;
}
