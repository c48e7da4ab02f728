/*
 * Checks what the stage does around the quiz: lights, backdrop, camera, murmur, confetti, looping
 * effects, copied fades and shader hooks. Each test builds the objects it needs in a fresh
 * QuizRig, sets the quiz state, a timer's Go or a source flag, runs frames and reads the resulting
 * values. Effects that ease towards a goal get several seconds to settle, while the loops run on
 * frames of 1/64 s so that the phase at a given frame is known. Starting values mostly differ from
 * the expected ones, so an effect that does nothing is noticed.
 */
using System.Numerics;
using Dogfight.Platform.Audio;
using Dogfight.Platform.Core;
using Dogfight.Platform.Rendering;

namespace Dogfight.Tests.Game.Quiz;

/// <summary>The stage effects: what the quiz state does to the lights, backdrop, camera and murmur; the finale; the loops and fade copies; the shader hooks.</summary>
public class StageEffectTests
{
    /// <summary>
    /// The intensity the lamp is given at the start. Rows that expect it, states 3, 6 and -1, say
    /// that the lamp is left as authored there.
    /// </summary>
    private const float AuthoredSpot = 1.5f;

    // state, point light, backdrop "_Black", camera at the quiz place, ambient volume, spotlight intensity
    [Theory]
    [InlineData(0, 0f, 0f, false, 0.3f, 0.5f)]
    [InlineData(1, 2f, 1f, true, 0.1f, 3f)]
    [InlineData(2, 0.5f, 1f, true, 0.3f, 5f)]
    [InlineData(3, 0.5f, 1f, true, 0.3f, AuthoredSpot)]
    [InlineData(4, 1f, 1f, true, 0.3f, 3f)]
    [InlineData(5, 0f, 0f, false, 0.3f, 0.5f)]
    [InlineData(6, 1f, 0f, false, 0.3f, AuthoredSpot)]
    [InlineData(-1, 1f, 0f, false, 0.3f, AuthoredSpot)]
    public void TheQuizStateDrivesLightsBackdropCameraAndMurmur(int state, float point, float black, bool quizPlace, float volume, float spot)
    {
        using var rig = new QuizRig();
        var w = rig.World;
        w.BeginBuild();
        var fill = w.CreateObject("Fill");
        var fillLight = fill.Add<Light>();
        fillLight.Type = LightType.Point;
        // No row expects 0.7, so the light has to be driven in each tested state, including the
        // unknown ones 6 and -1, which give 1.
        fillLight.Intensity = 0.7f;
        fill.Add<Pointlight_Input>();
        var backdrop = w.CreateObject("Backdrop");
        var backRenderer = backdrop.Add<MeshRenderer>();
        var authored = new Material(GameShaders.TestName, "Backdrop");
        // Halfway between the two possible results, so both 0 and 1 call for a real change.
        authored.SetFloat("_Black", 0.5f);
        backRenderer.SharedMaterial = authored;
        backdrop.Add<Backdrop_States>();
        var menu = rig.Point("Menu", new Vector3(0, 2, -9));
        var quiz = rig.Point("Quiz", new Vector3(0, 1.8f, -4));
        var camera = w.CreateObject("CameraRig");
        // Starts away from both places, so the camera has to travel whichever one the state picks.
        camera.Position = new Vector3(3, 3, 3);
        var places = camera.Add<Camera_States>();
        places.Menue = menu;
        places.Quiz = quiz;
        var audience = w.CreateObject("Audience");
        var murmur = audience.Add<SoundSource>();
        murmur.Clip = AudioClip.Silence("Murmur", 1f);
        murmur.Loop = true;
        murmur.PlaysAtCreation = true;
        audience.Add<AmbientVolume>();
        w.EndBuild();
        var lamp = rig.Spot("Spot", new Vector3(0, 6, 0), new Vector3(0, 0, 4));
        lamp.Get<Light>()!.Intensity = AuthoredSpot;
        rig.States.State = state;

        // Twelve seconds let the gradual changes come to rest closely enough for three decimals.
        rig.Seconds(12f);
        Assert.Equal(point, fillLight.Intensity, 3);
        Assert.Equal(black, backRenderer.Material!.GetFloat("_Black"), 3);
        // The hook writes to the renderer's own material; the authored one must keep its 0.5, or
        // other objects using it would change as well.
        Assert.Equal(0.5f, authored.GetFloat("_Black"));
        Assert.True(Vector3.Distance(camera.Position, (quizPlace ? quiz : menu).Position) < 0.01f, $"camera at {camera.Position}");
        Assert.Equal(volume, murmur.Volume, 3);
        Assert.Equal(spot, lamp.Get<Light>()!.Intensity, 2);
    }

    [Fact]
    public void ASpotlightTurnsToWhereTheBoardsAimItAndBackToItsTargetInTheCall()
    {
        using var rig = new QuizRig();
        var spot = rig.Spot("Spot", new Vector3(0, 6, 0), new Vector3(0, 0, 4));
        rig.Frame();
        var rest = spot.Object.Rotation;
        // The lamp at height 6 looks at a target on the floor 4 m ahead, hence the direction (0,
        // -6, 4). One frame is enough for this, and the limit allows under one degree.
        Assert.True(Vector3.Dot(spot.Object.Forward, Vector3.Normalize(new Vector3(0, -6, 4))) > 0.9999f);

        rig.States.State = 4;
        // Stands in for a board aiming the lamp: from (0, 6, 0) to (5, 1, 0) gives the direction
        // (5, -5, 0) checked below.
        spot.currentOrientation = Light_Input.Look(spot.Object.Position, new Vector3(5, 1, 0), Quaternion.Identity);
        rig.Seconds(10f);
        Assert.True(Vector3.Dot(spot.Object.Forward, Vector3.Normalize(new Vector3(5, -5, 0))) > 0.999f);

        // In the call the lamp drops the aim it was given and returns to the rest rotation noted
        // after the first frame.
        rig.States.State = 1;
        rig.Seconds(10f);
        Assert.True(Quaternion.Dot(rest, spot.Object.Rotation) > 0.9999f);
    }

    [Fact]
    public void AWrongAnswersRedIsPulledBackToWhiteAndTheAuthoredEquator()
    {
        using var rig = new QuizRig();
        var equator = new Color(0.2f, 0.2f, 0.3f);
        rig.World.CreateObject("Reset").Add<ResetLights>().Equator = equator;
        var light = rig.World.CreateObject("Key").Add<Light>();
        rig.Frame();
        light.Color = QuizStage.WrongRed;
        SceneLighting.Of(rig.World).AmbientEquatorColor = QuizStage.WrongRed;
        // Five frames are 0.1 s, enough for green to have left the red but not to have reached
        // white. This catches both a reset that jumps and one that does nothing.
        rig.Frames(5);
        Assert.True(light.Color.G > 0.1f && light.Color.G < 0.9f, $"on the way back: {light.Color}");
        rig.Seconds(5f);
        Assert.Equal(1f, light.Color.G, 3);
        // The equator goes back to the colour given to ResetLights, not to white; its blue of 0.3
        // stands for the whole colour here.
        Assert.Equal(equator.B, SceneLighting.Of(rig.World).AmbientEquatorColor.B, 3);
    }

    [Fact]
    public void TheFinaleBringsTheRigDownAndPlaysTheConfettiOnceForItsOwnTime()
    {
        using var rig = new QuizRig();
        var w = rig.World;
        w.BeginBuild();
        var finale = w.CreateObject("Finale");
        // The show of confetti hangs on this timer, although no field set here links it to the
        // confetti rig.
        var congrats = w.CreateObject("Congrats", finale).Add<Timer>();
        congrats.Duration = 4f;
        var hidden = rig.Point("Hidden", new Vector3(0, 10, 0));
        var onTop = rig.Point("OnTop", new Vector3(0, 4, 0));
        var confettiRig = w.CreateObject("ConfettiRig");
        var states = confettiRig.Add<Confetti_States>();
        states.Hidden = hidden;
        states.OnTop = onTop;
        var confetti = w.CreateObject("Confetti", confettiRig);
        var emitter = confetti.Add<ParticleEmitter>();
        // The emitter neither starts by itself nor is its object active, so the emission seen
        // later has to be set off by the finale.
        emitter.PlayAtCreation = false;
        confetti.SetActive(false);
        confettiRig.Add<Timer>().Duration = 2f;
        confettiRig.Add<Konfetti>().Confetti = confetti;
        w.EndBuild();
        rig.Seconds(1f);
        Assert.Equal(10f, confettiRig.Position.Y, 3);
        Assert.False(confetti.ActiveSelf);

        // Counted from here, confetti is falling at 1 s, has stopped at 2.5 s because its own
        // timer lasts 2 s, and the congratulation's 4 s are over by 5 s. The rig then has 8 s to
        // rise back to its hidden height of 10.
        congrats.Go = true;
        rig.Seconds(1f);
        Assert.True(confetti.ActiveSelf);
        Assert.True(emitter.IsEmitting);
        Assert.InRange(confettiRig.Position.Y, 4f, 9f);
        rig.Seconds(1.5f);
        Assert.False(emitter.IsEmitting);
        rig.Seconds(2.5f);
        Assert.False(congrats.startTimer);
        rig.Seconds(8f);
        Assert.Equal(10f, confettiRig.Position.Y, 2);

        // A second run of the congratulation must not set off the confetti again.
        congrats.Go = true;
        rig.Seconds(1f);
        Assert.False(emitter.IsEmitting);
    }

    // Loop_Transparency on a one-second loop, frames of 1/64 s (so times are exact): which frame shows how far
    // from the starting colour towards transparent white (the fraction is the phase squared).
    [Theory]
    [InlineData(0f, false, 1, 0f)]
    [InlineData(0f, false, 33, 0.25f)]
    [InlineData(0f, false, 65, 1f)]
    [InlineData(0f, false, 66, 0f)]
    [InlineData(0.5f, false, 1, 0.25f)]
    [InlineData(0.5f, false, 33, 1f)]
    [InlineData(0.5f, false, 34, 0.000244140625f)]
    [InlineData(0f, true, 33, 0.25f)]
    [InlineData(0f, true, 65, 0f)]
    [InlineData(0f, true, 66, 1f)]
    [InlineData(0f, true, 98, 0.25f)]
    [InlineData(0f, true, 130, 0.0002441f)]
    public void LoopTransparencyFadesOncePerPeriodAndPingpongRunsEveryOtherPeriodBack(float offset, bool pingpong, int frame, float fraction)
    {
        using var rig = new QuizRig();
        var w = rig.World;
        var start = new Color(0.8f, 0.4f, 0.2f, 1f);
        w.BeginBuild();
        var bulb = w.CreateObject("Bulb");
        bulb.Add<MeshRenderer>().SharedMaterial = new Material(ShaderLibrary.UiName, "Bulb") { Color = start };
        var timer = bulb.Add<Timer>();
        // The timer starts in the first frame with phase 0, so frame n has phase (n - 1)/64 plus
        // the offset. Frame 33 gives 0.5, squared 0.25; with an offset of 0.5, frame 34 gives
        // 65/64, which wraps to 1/64, squared 1/4096. A plain loop shows its full fade at frame 65
        // and starts over at 66, whereas with Pingpong the way back has begun by then and the two
        // values are swapped.
        timer.Duration = 1f;
        timer.Go = true;
        bulb.Add<Loop>();
        var fade = bulb.Add<Loop_Transparency>();
        fade.Offset = offset;
        fade.Pingpong = pingpong;
        w.EndBuild();
        w.RunFrames(frame, 1f / 64f);
        // Each colour channel moves towards 1 and alpha towards 0. At a fraction of 0.25 the start
        // (0.8, 0.4, 0.2, 1) becomes (0.85, 0.55, 0.4, 0.75).
        var expected = new Color(start.R + (1f - start.R) * fraction, start.G + (1f - start.G) * fraction, start.B + (1f - start.B) * fraction, 1f - fraction);
        var seen = bulb.Get<MeshRenderer>()!.Material!.Color;
        Assert.True(Near(expected, seen, 1e-3f), $"frame {frame}: expected {expected}, saw {seen}");
    }

    /// <summary>
    /// Compares channel by channel, alpha included, so an error in one cannot be balanced by
    /// another.
    /// </summary>
    private static bool Near(Color a, Color b, float tolerance) =>
        MathF.Abs(a.R - b.R) <= tolerance && MathF.Abs(a.G - b.G) <= tolerance && MathF.Abs(a.B - b.B) <= tolerance && MathF.Abs(a.A - b.A) <= tolerance;

    [Fact]
    public void TheMorphAndTheSwellFollowThePhaseOfTheirLoop()
    {
        using var rig = new QuizRig();
        var w = rig.World;
        var mesh = Primitives.Quad(1, 1);
        // The shape moves no vertex, because only its weight is read.
        mesh.AddBlendShape("Grown", new Vector3[mesh.VertexCount]);
        w.BeginBuild();
        // Both objects use the same mesh but have their own timer and renderer, so their weights
        // can differ.
        SceneObject Looping(string name)
        {
            var o = w.CreateObject(name);
            o.Add<MeshRenderer>().Mesh = mesh;
            var t = o.Add<Timer>();
            t.Duration = 1f;
            t.Go = true;
            o.Add<Loop>();
            return o;
        }
        var morph = Looping("Morph");
        morph.Add<Loop_Morph>();
        var swell = Looping("Swell");
        var scale = swell.Add<Loop_Scale>();
        scale.minimalScale = 1f;
        scale.maximalScale = 3f;
        w.EndBuild();
        // Frame 33 is the middle of the one-second loop, phase 0.5, where the morph's weight is
        // 50.
        w.RunFrames(33, 1f / 64f);
        Assert.Equal(50f, morph.Get<MeshRenderer>()!.GetBlendShapeWeight(0), 3);
        // Swell has no Loop_Morph, so a scaling loop is expected to set a blend shape weight as
        // well.
        Assert.Equal(80f, swell.Get<MeshRenderer>()!.GetBlendShapeWeight(0), 3);
        // The scale runs from 1 to 3 along the phase raised to 0.8: 0.5 gives about 0.574, so the
        // size is about 2.15 rather than the 2 of a straight line.
        Assert.Equal(1f + 2f * MathF.Pow(0.5f, 0.8f), swell.LocalScale.X, 4);
        // This makes 66 frames in all, the one in which the loop begins again at phase 0.
        w.RunFrames(33, 1f / 64f);
        Assert.Equal(0f, morph.Get<MeshRenderer>()!.GetBlendShapeWeight(0), 1);
    }

    // extra, the source's FadeMeOut and FadeMyColor → the copy's FadeMeOut and FadeMyColor
    [Theory]
    [InlineData(false, false, false, false, false)]
    [InlineData(false, true, true, true, true)]
    [InlineData(false, true, false, true, false)]
    [InlineData(true, false, false, true, false)]
    [InlineData(true, true, false, true, false)]
    [InlineData(true, false, true, false, false)]
    [InlineData(true, true, true, true, false)]
    public void CopyFadeCopiesOrWithExtraShowsOnlyWhileTheSourcesSecondColourIsOn(bool extra, bool sourceOut, bool sourceColor, bool ownOut, bool ownColor)
    {
        using var rig = new QuizRig();
        var source = rig.Text("Board");
        var copy = rig.Text("Glow");
        var c = copy.Object.Add<Copy_Fade>();
        c.ToBeCopied = source.Object;
        c.Extra = extra;
        // One frame with the copier in place before the flags are set, so the next frame tests its
        // running step and not its start.
        rig.Frame();
        // Set to the opposite of the expected result, so the copier has to write the flag itself.
        // With Extra the copy stays out unless the source is shown and has its second colour on,
        // and it never takes that colour over.
        copy.FadeMeOut = !ownOut;
        source.FadeMeOut = sourceOut;
        source.FadeMyColor = sourceColor;
        rig.Frame();
        Assert.Equal((ownOut, ownColor), (copy.FadeMeOut, copy.FadeMyColor));
    }

    [Fact]
    public void TheShaderHooksPutTheirShadersOnAndFeedTheCameraAndFog()
    {
        using var rig = new QuizRig();
        var w = rig.World;
        w.BeginBuild();
        var eye = rig.Point("Eye", new Vector3(1, 2, -3));
        var lights = w.CreateObject(QuizStage.LightManagerName).Add<LightManagement>();
        lights.MainCamera = eye;
        lights.GlobalFogDensity = 0.04f;
        lights.GlobalFogColor = new Color(0.1f, 0.2f, 0.3f);
        // Three props share one material, which is what lets the test tell a change to the shared
        // material from a change to a private copy.
        var shared = new Material(ShaderLibrary.StandardName, "Shared");
        SceneObject Prop(string name)
        {
            var o = w.CreateObject(name);
            o.Add<MeshRenderer>().SharedMaterial = shared;
            return o;
        }
        var toon = Prop("Toon");
        toon.Add<LightPort>();
        var test = Prop("Test");
        test.Add<LightPortTEST>();
        var bystander = Prop("Bystander");
        w.EndBuild();
        rig.Frames(2);
        var toonMaterial = toon.Get<MeshRenderer>()!.GetSlot(0)!;
        var testMaterial = test.Get<MeshRenderer>()!.GetSlot(0)!;
        Assert.Equal(LightPort.ShaderName, toonMaterial.Shader.Name);
        // The test hook changes the material everyone shares; its values go to its own copy.
        Assert.Equal(LightPortTEST.ShaderName, shared.Shader.Name);
        // The bystander has no hook and must still hold the very same material object, so it sees
        // the shader change only through sharing.
        Assert.Same(shared, bystander.Get<MeshRenderer>()!.GetSlot(0));
        Assert.Equal(LightPortTEST.ShaderName, testMaterial.Shader.Name);
        Assert.NotSame(shared, testMaterial);
        foreach (var m in new[] { toonMaterial, testMaterial })
        {
            // The eye's position arrives as a four-part vector whose last part is 0.
            Assert.Equal(new Vector4(1, 2, -3, 0), m.GetVector("CamPos"));
            Assert.Equal(0.04f, m.GetFloat("fogDens"));
            Assert.Equal(lights.GlobalFogColor, m.GetColor("_fogCol"));
        }
        // Moving the eye afterwards shows that the position is fed anew as frames run, and into
        // the material instance fetched earlier, not into a fresh one.
        eye.Position = new Vector3(4, 5, 6);
        rig.Frame();
        Assert.Equal(new Vector4(4, 5, 6, 0), toonMaterial.GetVector("CamPos"));
    }
}
