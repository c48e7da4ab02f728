/*
 * Checks the colour a text label is drawn in and the side it can be read from. The colour is the
 * label's own, multiplied by that of the material its tint renderer currently uses, if there is
 * one. Visibility depends on the label's rotation, the eye's position and two flags.
 */
using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Rendering;

namespace Dogfight.Tests.Platform.Rendering;

public class TextLabelTests
{
    [Fact]
    public void TheDrawnColourIsTheLabelsTimesItsTintRenderersOwnMaterialColour()
    {
        var world = TestWorlds.Make();
        var sign = world.CreateObject("Sign");
        var renderer = sign.Add<MeshRenderer>();
        var shared = new Material(ShaderLibrary.StandardName, "Board") { Color = new Color(1f, 1f, 1f, 1f) };
        renderer.SharedMaterial = shared;
        var label = world.CreateObject("Text", sign).Add<TextLabel>();
        label.Color = new Color(1f, 0.8f, 0.5f, 1f);
        Assert.Equal(label.Color, label.DrawColor);

        label.TintFrom = renderer;
        // Fading the sign's own copy fades its writing; the shared material stays as it was.
        renderer.Material!.Color = new Color(1f, 1f, 1f, 0.25f);
        Assert.Equal(new Color(1f, 0.8f, 0.5f, 0.25f), label.DrawColor);
        Assert.Equal(1f, shared.Color.A);

        // With no material left to tint from, the label falls back to its own colour.
        renderer.SharedMaterial = null;
        Assert.Equal(label.Color, label.DrawColor);
    }

    // The label sits at the origin; an eye in front of it is on its −Z side.
    [Theory]
    [InlineData(false, false, 0f, 0f, -5f, true)]
    [InlineData(false, false, 0f, 0f, 5f, true)]
    [InlineData(true, false, 0f, 0f, -5f, true)]
    [InlineData(true, false, 3f, 1f, -0.5f, true)]
    [InlineData(true, false, 0f, 0f, 5f, false)]
    [InlineData(true, false, 5f, 0f, 0f, false)]
    [InlineData(true, true, 0f, 0f, 5f, true)]
    public void AOneSidedLabelIsSeenOnlyFromInFront(bool oneSided, bool faceCamera, float x, float y, float z, bool seen)
    {
        var world = TestWorlds.Make();
        var label = world.CreateObject("Text").Add<TextLabel>();
        label.OneSided = oneSided;
        label.FaceCamera = faceCamera;
        // Only the side counts, not distance or angle: z = −0.5 is enough, while an eye exactly in
        // the label's plane does not see it. FaceCamera overrides OneSided.
        Assert.Equal(seen, label.IsSeenFrom(new Vector3(x, y, z)));
    }

    [Fact]
    public void TurningAOneSidedSignAroundHidesItsWritingFromTheSameEye()
    {
        var world = TestWorlds.Make();
        var label = world.CreateObject("Text").Add<TextLabel>();
        label.OneSided = true;
        var eye = new Vector3(0, 1, -6);
        Assert.True(label.IsSeenFrom(eye));
        // A yaw of 144° turns the front from −Z to about (−0.59, 0, 0.81), which leaves the eye at
        // z = −6 behind the label.
        label.Object.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.PI * 0.8f, 0, 0);
        Assert.False(label.IsSeenFrom(eye));
    }
}
