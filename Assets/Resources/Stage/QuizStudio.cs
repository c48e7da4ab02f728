/*
 * Assembles the quiz's studio set in a World entirely from code, generating its meshes and taking
 * its materials and textures from helpers. Build runs one private method per area, and these go
 * through Create, Place and Draw to make objects, position them and give them meshes. Animation
 * and reactions are left to the components attached on the way, which get their timers, offsets,
 * markers and sound sources here. The pieces are tied together by QuizScene's positions,
 * QuizStage's object names and the two references published for other code, AnswerSpots and Head.
 * Lighting has to come before CameraRig, which looks up the light manager that Lighting creates.
 */
using System.Numerics;
using Dogfight.Platform.Audio;
using Dogfight.Platform.Core;
using Dogfight.Platform.Math;
using Dogfight.Platform.Physics;
using Dogfight.Platform.Rendering;
using Dogfight.Sounds;

namespace Dogfight;

/// <summary>
/// The television studio of the quiz: a lacquered floor and a round dais under a lighting
/// truss, a cyclorama painted with a dusk over the front that goes black while the quiz runs,
/// the question screen's gilt frame ringed with chasing bulbs, the telephone on its side table,
/// banners with the two sides' markings, an "ON AIR" sign sending out radio rings, the show's
/// title under a pulsing sunburst, the spotlights the boards work, the fills that follow the
/// quiz, the confetti rig, the audience's murmur and the camera rig with the gaze pointer.
/// </summary>
public sealed class QuizStudio(World world)
{
    /// <summary>The camera's two places.</summary>
    public static readonly Vector3 MenuView = new(0f, 2.0f, -8.4f), QuizView = new(0f, 1.78f, -4.7f);

    /// <summary>The authored ambient equator colour (the lights' reset returns to it).</summary>
    public static readonly Color Equator = new(0.2f, 0.18f, 0.26f);

    /// <summary>The colour behind everything.</summary>
    public static readonly Color Darkness = new(0.015f, 0.015f, 0.03f);

    private readonly World _world = world;

    /// <summary>The sound-effects group every stage source plays through.</summary>
    public MixerGroup Sfx { get; } = AudioSystem.Of(world).Mixer.Sfx;

    /// <summary>The spotlights over the answer places A, B and C.</summary>
    public SceneObject[] AnswerSpots { get; } = new SceneObject[3];

    /// <summary>The head camera.</summary>
    public SceneObject Head { get; private set; } = null!;

    /// <summary>Builds the studio.</summary>
    public void Build()
    {
        // AnswerSpots holds three nulls until Lights has run, and Head is null until CameraRig,
        // the last step, so neither can be used before Build returns. A second call would create
        // every object again beside the first set.
        Lighting();
        Room();
        Screen();
        Decorations();
        Lights();
        Telephone();
        Confetti();
        Audience();
        CameraRig();
    }

    private SceneObject Create(string name, SceneObject? parent = null) => _world.CreateObject(name, parent);

    /// <summary>
    /// The meaning of the position depends on the parent: without one it is a world position, with
    /// one it is an offset in the parent's space. Moving a child therefore means changing a local
    /// offset, not a studio coordinate.
    /// </summary>
    private SceneObject Place(string name, Vector3 at, SceneObject? parent = null)
    {
        var o = Create(name, parent);
        if (parent == null) o.Position = at;
        else o.LocalPosition = at;
        return o;
    }

    /// <summary>
    /// Materials go to the mesh's slots in argument order, so callers must follow the slot order of
    /// the StageModels shape: for the dais, top first and then side. The renderer is returned for
    /// callers that still need to adjust it, as the gaze cursor does.
    /// </summary>
    private static MeshRenderer Draw(SceneObject o, Mesh mesh, params Material[] materials)
    {
        var r = o.Add<MeshRenderer>();
        r.Mesh = mesh;
        for (int i = 0; i < materials.Length; i++) r.SetSharedMaterial(i, materials[i]);
        return r;
    }

    /// <summary>
    /// Each call makes a new material, even for a name used before, as with the two trusses.
    /// Callers that want several objects to share one keep the result in a local, as the bulb
    /// sockets and hanger cables do.
    /// </summary>
    private static Material Lit(string name, Color color, float gloss = 0.2f, Texture? texture = null)
    {
        var m = new Material(ShaderLibrary.StandardName, name) { Color = color, MainTexture = texture };
        m.SetFloat("_Glossiness", gloss);
        return m;
    }

    // A toon-shaded prop: the shader hook turns its material to the stage's toon shader.
    private static void Toon(SceneObject o) => o.Add<LightPort>();

    // ----- the look of the room -----

    private void Lighting()
    {
        // The only directional light, pitched 52 degrees down and kept weak at 0.42 so that the
        // spotlights stand out against it.
        var key = Create("StudioKey");
        key.Rotation = Rotation.FromEuler(52f, 18f, 0f);
        var sun = key.Add<Light>();
        sun.Type = LightType.Directional;
        sun.Intensity = 0.42f;
        var scene = SceneLighting.Of(_world);
        scene.Sun = sun;
        scene.SkyMaterial = null;
        scene.AmbientSkyColor = new Color(0.3f, 0.3f, 0.42f);
        scene.AmbientEquatorColor = Equator;
        scene.AmbientGroundColor = new Color(0.08f, 0.07f, 0.1f);
        scene.AmbientIntensity = 1f;
        scene.FogEnabled = true;
        scene.FogColor = Darkness;
        scene.FogDensity = 0.018f;

        // The name is the link to CameraRig, which finds this object by it and gives its
        // LightManagement the head camera.
        var manager = Create(QuizStage.LightManagerName);
        var lights = manager.Add<LightManagement>();
        lights.GlobalFogDensity = 0.03f;
        lights.GlobalFogColor = new Color(0.05f, 0.05f, 0.1f);
        var reset = manager.Add<ResetLights>();
        reset.Equator = Equator;
    }

    private void Room()
    {
        var floorTex = StageTextures.Floor();
        var floor = Create("Floor");
        var floorMat = Lit("Floor", Color.White, 0.55f, floorTex);
        floorMat.MainTextureScale = new Vector2(30f, 30f);
        Draw(floor, Primitives.Plane(60f, 6, 1f, "Floor"), floorMat);
        // The box is 0.2 thick and centred 0.1 below the origin, which puts its upper face at y =
        // 0, level with the drawn floor.
        var floorBox = floor.Add<BoxCollider>();
        floorBox.Size = new Vector3(60f, 0.2f, 60f);
        floorBox.Center = new Vector3(0f, -0.1f, 0f);

        var dais = Place("Dais", new Vector3(0f, 0f, 1.2f));
        Draw(dais, StageModels.Dais(6f, 0.25f), Lit("DaisTop", Color.White, 0.3f, StageTextures.DaisTop()), Lit("DaisEdge", StageTextures.Gilt, 0.5f));
        Toon(dais);
        // A square box stands in for the round dais. Its corners lie 4.2 × √2 ≈ 5.94 from the
        // centre, just within the radius of 6, so the collider never sticks out past the edge,
        // though the rim between the corners has no collision. It spans y = 0 to 0.25, the dais's
        // height.
        var daisBox = dais.Add<BoxCollider>();
        daisBox.Size = new Vector3(8.4f, 0.25f, 8.4f);
        daisBox.Center = new Vector3(0f, 0.125f, 0f);

        // The cyclorama: a painted dusk in the menu, black while the quiz runs.
        var cyc = Create("Backdrop");
        var backdrop = new Material(LightPortTEST.ShaderName, "Backdrop") { MainTexture = StageTextures.Backdrop() };
        backdrop.SetFloat("fogDens", 0f);
        // The curve's axis is at z = -4, so the wall is furthest away at z = 7.5 straight ahead.
        // Scenery at the back must stay within 11.5 of that axis; the banners' hanging points, at
        // about 10.8, are the nearest to it.
        Draw(cyc, StageModels.Cyclorama(new Vector3(0f, 0f, -4f), 11.5f, -82f, 82f, 9f), backdrop);
        cyc.Add<Backdrop_States>();

        // The chords sit 0.16 either side of the centre, so the truss's underside is near y = 6.09
        // and the spotlights placed at 6.05 appear to hang from it.
        var truss = Place("Truss", new Vector3(0f, 6.25f, -1.6f));
        Draw(truss, StageModels.Truss(13f), Lit("Truss", new Color(0.55f, 0.57f, 0.62f), 0.5f));
        Toon(truss);
        // Screen repeats this height of 6.6 as a plain number when it works out the hanger
        // lengths, so the two have to be changed together.
        var rear = Place("RearTruss", new Vector3(0f, 6.6f, 2.2f));
        Draw(rear, StageModels.Truss(9f), Lit("Truss", new Color(0.55f, 0.57f, 0.62f), 0.5f));
        Toon(rear);
    }

    private void Screen()
    {
        var c = QuizScene.ScreenCentre;
        var frame = Place("ScreenFrame", c + new Vector3(0f, 0f, 0.02f));
        Draw(frame, StageModels.Frame(QuizScene.ScreenSize.X + 0.3f, QuizScene.ScreenSize.Y + 0.2f, 0.14f), Lit("Gilt", StageTextures.Gilt, 0.6f));
        Toon(frame);
        // Hung from the rear truss.
        var cable = Lit("Cable", new Color(0.2f, 0.2f, 0.22f));
        // Half the frame's outer height: half the screen, plus 0.1 of margin and the 0.14 bar.
        // Hangers are children of the frame, so they start at this local height and run up to the
        // rear truss at 6.6 - c.Y, each centred halfway between the two.
        float top = QuizScene.ScreenSize.Y * 0.5f + 0.24f;
        for (int side = -1; side <= 1; side += 2)
        {
            var hanger = Place("Hanger", new Vector3(side * 2.2f, top + (6.6f - c.Y - top) * 0.5f, 0f), frame);
            Draw(hanger, Primitives.Cylinder(0.012f, 6.6f - c.Y - top, 6, "Hanger"), cable);
        }

        // Chasing bulbs round the frame: each flashes on in turn and fades.
        var socket = Lit("BulbSocket", new Color(0.35f, 0.22f, 0.08f), 0.8f);
        var bulbMesh = Primitives.Sphere(0.045f, 10, 6, "Bulb");
        var glowMesh = Primitives.Quad(0.34f, 0.34f, "BulbGlow");
        var glowTex = StageTextures.BulbGlow();
        // These equal the frame's outer size, the inner margin plus two bars: 0.3 + 2 × 0.14 =
        // 0.58 across and 0.2 + 2 × 0.14 = 0.48 down. A change to the frame's margin or bar has to
        // be repeated here, or the bulbs leave its edge.
        float w = QuizScene.ScreenSize.X + 0.58f, h = QuizScene.ScreenSize.Y + 0.48f;
        float perimeter = 2f * (w + h);
        int count = 36;
        for (int i = 0; i < count; i++)
        {
            // Distance walked round the rectangle from the top corner at -X: along the top, down
            // the +X side, back along the bottom and up the -X side. Each branch subtracts the
            // sides already covered. Dividing by count, not count - 1, keeps the last bulb one
            // step short of the first instead of on top of it.
            float s = perimeter * i / count;
            Vector3 p = s < w ? new Vector3(-w / 2 + s, h / 2, 0)
                : s < w + h ? new Vector3(w / 2, h / 2 - (s - w), 0)
                : s < 2 * w + h ? new Vector3(w / 2 - (s - w - h), -h / 2, 0)
                : new Vector3(-w / 2, -h / 2 + (s - 2 * w - h), 0);
            // The bar is 0.14 deep, so z = -0.08 puts the bulb's centre 0.01 in front of its face.
            // Offsets rise by 1/36 from bulb to bulb, which over the 1.8 second period is a step
            // of 0.05 seconds and makes the light appear to travel.
            Bulb(frame, p + new Vector3(0f, 0f, -0.08f), socket, bulbMesh, glowMesh, glowTex, i / (float)count, pingpong: false, 1.8f);
        }
    }

    private void Bulb(SceneObject parent, Vector3 at, Material socket, Mesh bulb, Mesh glowMesh, Texture glow, float offset, bool pingpong, float period)
    {
        var o = Place("Bulb", at, parent);
        Draw(o, bulb, socket);
        var g = Place("Glow", new Vector3(0f, 0f, -0.03f), o);
        // Glow is called for each bulb while the socket, meshes and texture are shared, because
        // the fade on each glow runs at its own offset.
        Draw(g, glowMesh, StageShaders.Glow(new Color(1f, 0.78f, 0.4f, 1f), glow, "BulbGlow"));
        var timer = g.Add<Timer>();
        timer.Duration = period;
        timer.Go = true;
        g.Add<Loop>();
        var fade = g.Add<Loop_Transparency>();
        fade.Offset = offset;
        fade.Pingpong = pingpong;
    }

    private void Decorations()
    {
        // The title, under a sunburst that swells and fades twice a cycle.
        var title = Place("Title", new Vector3(0f, 5.85f, 4.3f));
        var name = title.Add<TextLabel>();
        name.Text = QuizRounds.ShowName;
        name.Size = 0.62f;
        name.Color = StageTextures.Gilt;
        var sub = Place("Subtitle", new Vector3(0f, -0.56f, 0f), title).Add<TextLabel>();
        sub.Text = "the quiz of the air war, 1914\u20131918";
        sub.Size = 0.26f;
        sub.Color = new Color(1f, 0.94f, 0.82f);
        var burst = StageModels.Sunburst(18, 0.55f, 1.6f, 1.5f);
        // Two copies run half a cycle apart, 2 seconds of the 4, so one swells as the other fades.
        // The second sits 0.02 further back to keep the two flat stars from flickering in the same
        // plane.
        for (int k = 0; k < 2; k++)
        {
            var o = Place("Sunburst", new Vector3(0f, 0f, 0.25f + k * 0.02f), title);
            Draw(o, burst, StageShaders.Glow(new Color(1f, 0.7f, 0.3f, 0.22f), null, "Sunburst"));
            var timer = o.Add<Timer>();
            timer.Duration = 4f;
            timer.Go = true;
            o.Add<Loop>();
            var scale = o.Add<Loop_Scale>();
            scale.minimalScale = 0.8f;
            scale.maximalScale = 1.8f;
            scale.Offset = k * 0.5f;
            var fade = o.Add<Loop_Transparency>();
            fade.Offset = k * 0.5f;
        }

        // Banners with the two sides' markings.
        var roundel = Lit("Roundel", Color.White, 0.1f, StageTextures.Roundel());
        var cross = Lit("Cross", Color.White, 0.1f, StageTextures.CrossPattee());
        var banner = StageModels.Banner(1.3f, 3.4f);
        for (int side = -1; side <= 1; side += 2)
        {
            // The banner mesh hangs down from its origin, so y = 7.2 is the top edge and the cloth
            // ends 3.4 lower, at 3.8. The yaw is mirrored by side.
            var o = Place(side < 0 ? "BannerAllied" : "BannerCentral", new Vector3(side * 6.6f, 7.2f, 4.6f));
            o.Rotation = Rotation.FromEuler(0f, side * 28f, 0f);
            Draw(o, banner, side < 0 ? roundel : cross);
        }

        // An "ON AIR" sign on a mast that sends out rings like a wireless set.
        var mast = Place("OnAir", new Vector3(4.45f, 0.25f, 1.2f));
        var pole = Lit("Pole", new Color(0.25f, 0.25f, 0.28f), 0.5f);
        Draw(Place("Pole", new Vector3(0f, 1.4f, 0f), mast), Primitives.Cylinder(0.035f, 2.8f, 10, "Pole"), pole);
        var sign = Place("Sign", new Vector3(0f, 2.2f, -0.05f), mast);
        Draw(sign, Primitives.Box(new Vector3(1.15f, 0.42f, 0.12f), "Sign"), Lit("SignRed", new Color(0.75f, 0.06f, 0.06f), 0.6f));
        // The sign is 0.12 deep with its face at -0.06; the text stands 0.01 in front so that the
        // box does not hide it.
        var onAir = Place("Text", new Vector3(0f, 0f, -0.07f), sign).Add<TextLabel>();
        onAir.Text = "ON AIR";
        onAir.Size = 0.26f;
        onAir.Color = new Color(1f, 0.93f, 0.85f);
        var ball = Place("Aerial", new Vector3(0f, 2.85f, 0f), mast);
        Draw(ball, Primitives.Sphere(0.06f, 12, 8, "Aerial"), StageShaders.Glow(new Color(1f, 0.35f, 0.25f, 1f), null, "Aerial"));
        var ring = StageModels.WaveRing(0.08f, 0.12f, 0.85f, 0.9f);
        // Three rings share one mesh and a 2.4 second cycle at offsets of a third, so a new one
        // leaves the aerial every 0.8 seconds. Morph and transparency take the same offset to keep
        // each ring's growth and fading in step.
        for (int k = 0; k < 3; k++)
        {
            var o = Place("Wave", new Vector3(0f, 0f, -0.01f * k), ball);
            Draw(o, ring, StageShaders.Glow(new Color(1f, 0.4f, 0.3f, 0.9f), null, "Wave"));
            var timer = o.Add<Timer>();
            timer.Duration = 2.4f;
            timer.Go = true;
            o.Add<Loop>();
            o.Add<Loop_Morph>().Offset = k / 3f;
            o.Add<Loop_Transparency>().Offset = k / 3f;
        }

        // Bulbs round the dais edge breathe together.
        var socket = Lit("BulbSocket", new Color(0.35f, 0.22f, 0.08f), 0.8f);
        var bulbMesh = Primitives.Sphere(0.04f, 10, 6, "Bulb");
        var glowMesh = Primitives.Quad(0.3f, 0.3f, "BulbGlow");
        var glowTex = StageTextures.BulbGlow();
        var edge = Place("DaisBulbs", new Vector3(0f, 0.2f, 1.2f));
        for (int i = 0; i < 40; i++)
        {
            // The angle runs from π to 2π, where the sine is never positive, so the bulbs cover
            // only the half of the rim facing the cameras. Dividing by 39 puts a bulb at both ends
            // of the arc, about 0.49 apart. The radius of 6.05 stands just clear of the dais's
            // side.
            float a = MathF.PI * (1f + i / 39f);
            var at = new Vector3(MathF.Cos(a) * 6.05f, 0f, MathF.Sin(a) * 6.05f);
            if (at.Z > 3f) continue;
            Bulb(edge, at, socket, bulbMesh, glowMesh, glowTex, 0f, pingpong: true, 2.5f);
        }
    }

    // ----- lights -----

    private void Lights()
    {
        var housing = Lit("SpotHousing", new Color(0.1f, 0.1f, 0.11f), 0.5f);
        var lens = StageShaders.Glow(new Color(1f, 0.95f, 0.85f, 1f), null, "Lens");
        var housingMesh = StageModels.SpotHousing();
        // One cone serves every spotlight: 7 long and 34 degrees across in full. It does not
        // follow the angle passed to Spot, so the answer spots light 42 degrees while their
        // visible beam stays at 34.
        var beam = StageModels.Beam(7f, 17f);
        // Builds a lamp aimed at a point, with its housing and beam as children that turn with it.
        // A worked lamp starts at 0.5 and gets a Light_Input plus a separate target object at the
        // point it is aimed at; any other starts at 1 and keeps its aim.
        SceneObject Spot(string name, Vector3 at, Vector3 target, float angle, float range, bool worked)
        {
            var o = Place(name, at);
            o.Rotation = Light_Input.Look(at, target, Quaternion.Identity);
            var light = o.Add<Light>();
            light.Type = LightType.Spot;
            light.SpotAngle = angle;
            light.Range = range;
            light.Intensity = worked ? 0.5f : 1f;
            var body = Place("Housing", Vector3.Zero, o);
            Draw(body, housingMesh, housing, lens);
            var cone = Place("Beam", new Vector3(0f, 0f, 0.06f), o);
            Draw(cone, beam, StageShaders.Glow(Color.White, null, "Beam"));
            cone.Add<SpotBeam>().Source = light;
            if (worked) o.Add<Light_Input>().StageTarget = Place(name + "Target", target);
            return o;
        }
        for (int i = 0; i < 3; i++)
        {
            // The lamp takes its x from the answer's slot, so it shines on it without slanting
            // sideways, and names run SpotA to SpotC in slot order. The array index is thus the
            // answer index used by QuizRound.Correct.
            var slot = QuizScene.AnswerSlots[i];
            AnswerSpots[i] = Spot("Spot" + (char)('A' + i), new Vector3(slot.X, 6.05f, -1.45f), new Vector3(slot.X, 0f, slot.Z), 42f, 10f, worked: true);
        }
        Spot("SpotScreen", new Vector3(0f, 6.05f, -1.9f), QuizScene.ScreenCentre, 34f, 11f, worked: true);
        // One housing shows the test shader hook: it turns the material all four share.
        AnswerSpots[1].FindChild("Housing")!.Add<LightPortTEST>();
        // A front light on the menu boards and the screen that no state works.
        var front = Spot("FrontLight", new Vector3(0f, 6.05f, -1.2f) + new Vector3(0f, -1.2f, -5.6f), new Vector3(0f, 2.2f, 0.8f), 40f, 15f, worked: false);
        // Replaces the 1 that Spot gives an unworked lamp. The beam is switched off because this
        // lamp hangs at (0, 4.85, -6.8), between the menu camera and the stage, where its cone
        // would be seen in front of the set.
        front.Get<Light>()!.Intensity = 0.8f;
        front.FindChild("Beam")!.SetActive(false);

        for (int side = -1; side <= 1; side += 2)
        {
            var fill = Place(side < 0 ? "FillLeft" : "FillRight", new Vector3(side * 3.8f, 3.6f, -2.8f));
            var light = fill.Add<Light>();
            light.Type = LightType.Point;
            light.Range = 11f;
            // The fills start dark and add nothing to the scene until their intensity is raised.
            light.Intensity = 0f;
            fill.Add<Pointlight_Input>();
        }
    }

    private void Telephone()
    {
        // PhonePlace is the point the phone stands on. The table mesh is 1 high with its origin at
        // the foot, hence the drop of 1; a table of another height needs this offset and the
        // collider changed too.
        var table = Place("SideTable", QuizScene.PhonePlace - new Vector3(0f, 1f, 0f));
        Draw(table, StageModels.SideTable(), Lit("Mahogany", new Color(0.32f, 0.12f, 0.06f), 0.45f));
        Toon(table);
        var tableBox = table.Add<BoxCollider>();
        tableBox.Size = new Vector3(0.72f, 1f, 0.72f);
        tableBox.Center = new Vector3(0f, 0.5f, 0f);
        var lamp = Place("TableLamp", QuizScene.PhonePlace + new Vector3(0.6f, 1.4f, -1.1f)).Add<Light>();
        lamp.Type = LightType.Point;
        lamp.Range = 4f;
        lamp.Intensity = 1.2f;

        var phone = Place(QuizStage.PhoneName, QuizScene.PhonePlace);
        phone.Rotation = Rotation.FromEuler(0f, -35f, 0f);
        // The scale is on the parent so that the model child inherits it, bringing the 0.34 high
        // mesh to about 0.61.
        phone.LocalScale = new Vector3(1.8f);
        var model = Place("Model", Vector3.Zero, phone);
        Draw(model, StageModels.Telephone(), Lit("Enamel", new Color(0.06f, 0.06f, 0.07f), 1f), Lit("Brass", new Color(1f, 0.75f, 0.32f), 1f));
        // Unlike the audience's source, this one is not told to play at creation; it is handed to
        // Phone, which holds the reference to it.
        var ring = phone.Add<SoundSource>();
        ring.Clip = _world.Content.LoadAsset<AudioClip>(StageSounds.Ring);
        ring.Loop = true;
        ring.Volume = 0.7f;
        ring.Spatial = true;
        ring.MinDistance = 6f;
        ring.Group = Sfx;
        phone.Add<Phone>().Ring = ring;
    }

    private void Confetti()
    {
        var hidden = Place("ConfettiHidden", new Vector3(0f, 9.5f, 0.9f));
        var shown = Place("ConfettiShown", new Vector3(0f, 3.25f, 1.2f));
        // The rig starts at the hidden marker, above the 9 high backdrop, and Confetti_States
        // receives both markers as its two places. Banner and emitter are children of the rig and
        // travel with it.
        var rig = Place("ConfettiRig", hidden.Position);
        var states = rig.Add<Confetti_States>();
        states.Hidden = hidden;
        states.OnTop = shown;
        var banner = Place("Banner", Vector3.Zero, rig);
        // The face is made with the quad's own proportions, 4.4 / 0.7 ≈ 6.3, so its artwork is not
        // stretched. Resizing the quad means changing both.
        Draw(banner, Primitives.Quad(4.4f, 0.7f, "Congratulations"),
            StageShaders.Board(StageTextures.BoardFace(4.4f / 0.7f, new Color(0.85f, 0.62f, 0.2f), new Color(0.55f, 0.32f, 0.08f), name: "Congratulations"), "Congratulations", glow: 0.8f));
        var text = Place("Text", new Vector3(0f, 0f, -0.02f), banner).Add<TextLabel>();
        text.Text = "CONGRATULATIONS!";
        text.Size = 0.36f;
        text.Color = new Color(0.2f, 0.06f, 0.04f);
        text.OneSided = true;

        var confetti = Place("Confetti", new Vector3(0f, 2.6f, -0.4f), rig);
        confetti.Rotation = Rotation.FromEuler(90f, 0f, 0f);
        var e = confetti.Add<ParticleEmitter>();
        e.PlayAtCreation = false;
        // At 160 pieces a second living about 5 seconds, some 800 are in the air at once, so the
        // limit of 900 leaves a little room. Raising the rate or lifetime without it would cut the
        // shower short.
        e.MaxParticles = 900;
        e.EmissionRate = 160f;
        e.Lifetime = 5f;
        e.LifetimeVariation = 0.3f;
        e.StartSpeed = 1.2f;
        e.SpreadAngle = 70f;
        e.EmitRadius = 3f;
        e.GravityScale = 0.12f;
        e.Drag = 0.8f;
        e.StartSize = 0.09f;
        e.EndSize = 0.08f;
        e.SizeVariation = 0.3f;
        e.Shape = ParticleShape.Square;
        e.SpinSpeed = 420f;
        e.StartColor = Color.White;
        e.EndColor = new Color(1f, 1f, 1f, 0.8f);
        e.Palette = new[]
        {
            new Color(0.95f, 0.2f, 0.2f), new Color(1f, 0.8f, 0.15f), new Color(0.2f, 0.55f, 1f),
            new Color(0.25f, 0.85f, 0.35f), new Color(0.95f, 0.95f, 0.95f), new Color(0.85f, 0.35f, 0.9f),
        };
        // Pieces already released stay in world space, so they go on falling where they are when
        // the rig moves.
        e.SimulationFrame = SimulationFrame.World;
        // The emitter stays inactive until it is switched on through the reference given to
        // Konfetti. The rig's timer gets only a duration here, without the Go that starts the
        // decorations' timers.
        confetti.SetActive(false);
        rig.Add<Timer>().Duration = QuizScene.ConfettiSeconds;
        rig.Add<Konfetti>().Confetti = confetti;
    }

    private void Audience()
    {
        // Placed behind both camera positions, at z = -8.4 and -4.7, so the murmur's source is on
        // the viewer's side of the stage.
        var audience = Place("Audience", new Vector3(0f, 2f, -11f));
        var source = audience.Add<SoundSource>();
        source.Clip = _world.Content.LoadAsset<AudioClip>(StageSounds.Audience);
        source.Loop = true;
        source.Volume = 0.3f;
        source.Group = Sfx;
        source.PlaysAtCreation = true;
        audience.Add<AmbientVolume>();
    }

    private void CameraRig()
    {
        // The markers are separate objects, not children of the rig, so they stay put while the
        // rig moves between them. The rig starts exactly on the menu marker.
        var menu = Place("MenuPlace", MenuView);
        var quiz = Place("QuizPlace", QuizView);
        var rig = Place("CameraRig", MenuView);
        rig.Rotation = Rotation.FromEuler(1f, 0f, 0f);
        var places = rig.Add<Camera_States>();
        places.Menue = menu;
        places.Quiz = quiz;

        Head = Create("Head", rig);
        Head.Tag = Camera.MainCameraTag;
        var cam = Head.Add<Camera>();
        cam.FieldOfView = 55f;
        cam.NearClip = 0.05f;
        cam.FarClip = 200f;
        cam.ClearMode = CameraClear.SolidColor;
        cam.ClearColor = Darkness;
        Head.Add<AudioListener>();
        // Completes the light manager made in Lighting, which could not be given the camera
        // earlier because Head did not exist yet.
        _world.FindObject(QuizStage.LightManagerName)!.Get<LightManagement>()!.MainCamera = Head;

        // As a child of the head, the cursor keeps to the middle of the view, 2 ahead of the eye
        // to begin with.
        var cursor = Place("Cursor", new Vector3(0f, 0f, 2f), Head);
        var geo = Create(QuizStage.CursorGeoName, cursor);
        var ring = Draw(geo, Primitives.Quad(1f, 1f, "CursorRing"), StageShaders.Glow(Color.White, StageTextures.Ring(), "Cursor"));
        // Changes the blend mode on the material Glow has just returned, so it has to follow the
        // Draw call that assigns it.
        ring.SharedMaterial!.Blend = BlendMode.Transparent;
        cursor.Add<GazeCursorScale>().Shape = geo;
        var gaze = Head.Add<GazeAt>();
        gaze.Cursor = cursor;
        // Both values are bit masks, not layer numbers: 1 << 0 selects layer 0 alone, and the next
        // line selects only the input layer. Assigning a bare layer number would pick the wrong
        // layers.
        gaze.Default = 1 << 0;
        gaze.GetInput = 1 << QuizStage.GetInputLayer;
    }
}
