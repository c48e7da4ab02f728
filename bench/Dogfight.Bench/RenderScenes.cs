/*
 * Builds two ready-made scenes, a look test and a benchmark load, by filling a World that the
 * caller passes in; nothing is drawn here. Demo and Bench are the ways in, and both lay down the
 * same sun, fog and scrolling ground before adding their own objects. Private helpers turn
 * positions, degrees and colours into scene objects. The components declared first take over once
 * frames run: they update a shader value, a texture offset or a position from the clock, or bring
 * up the headset on the first frame.
 */
using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Headset;
using Dogfight.Platform.Interface;
using Dogfight.Platform.Rendering;

namespace Dogfight.Bench;

/// <summary>Turns the propeller disc by writing "_Revolution" every frame.</summary>
internal sealed class PropellerSpin : Component, IEveryFrame
{
    public float RevolutionsPerMinute { get; set; } = 1400f;

    public void EveryFrame()
    {
        var r = Object.Get<MeshRenderer>();
        float t = Time.SinceStart;
        // Only the fraction of the current second is used, so the value stays between 0 and
        // RevolutionsPerMinute / 60 however long the scene runs. At 1400 and t = 2.5 it is 1400 *
        // 0.5 / 60, about 11.67. Without a renderer or material nothing is written.
        r?.Material?.SetFloat("_Revolution", RevolutionsPerMinute * (t - MathF.Floor(t)) / 60f);
    }
}

/// <summary>Scrolls the ground texture as the ground does under a flying plane.</summary>
internal sealed class GroundScroll : Component, IEveryFrame
{
    /// <summary>
    /// Texture offset per second, not metres: at 0.02 the picture shifts by one whole repeat in 50
    /// seconds.
    /// </summary>
    public Vector2 Speed { get; set; } = new(0.0f, 0.02f);

    public void EveryFrame()
    {
        var m = Object.Get<MeshRenderer>()?.SharedMaterial;
        // The offset is added to the shared material, so whatever else uses that material scrolls
        // with it. Scaling by the frame time keeps the speed the same at any frame rate.
        if (m != null) m.MainTextureOffset += Speed * Time.FrameTime;
    }
}

/// <summary>Moves a tracer forward and wraps it, the way bullets fly out and are recycled.</summary>
internal sealed class TracerFlight : Component, IEveryFrame
{
    /// <summary>
    /// Must be set by whoever adds the component: the object's position is rebuilt from it every
    /// frame, so an object left with the default would jump to the world origin.
    /// </summary>
    public Vector3 Start { get; set; }
    public float Speed { get; set; } = 300f;
    public float Range { get; set; } = 400f;
    /// <summary>
    /// Distance covered since the last wrap, in the same units as Range.
    /// </summary>
    private float _travel;

    public void EveryFrame()
    {
        _travel += Speed * Time.FrameTime;
        // Subtracting Range instead of resetting to zero keeps the overshoot, so the motion stays
        // even: with a Range of 400, a travel of 403 becomes 3. One subtraction is enough as long
        // as a single frame's step is no longer than Range.
        if (_travel > Range) _travel -= Range;
        // Computed from Start rather than added to the old position, so rounding errors do not
        // build up in the position. The direction is read afresh each frame, so turning the object
        // swings its whole path around Start.
        Object.Position = Start + Object.Forward * _travel;
    }
}

/// <summary>Starts the headset runtime the way the match set-up does.</summary>
internal sealed class HeadsetStarter : Component, IAtFirstFrame
{
    public void AtFirstFrame() => Run(Start());

    private IEnumerator<Wait> Start()
    {
        var runtime = World.GetSystem<HeadsetRuntime>();
        // A world without a headset runtime is accepted: the routine ends without logging and the
        // scene runs on.
        if (runtime == null) yield break;
        Log.Info("Initializing XR...");
        // The routine is suspended here until the loader's own routine has finished; IsInitialized
        // is only worth reading after that.
        yield return Wait.For(Run(runtime.InitializeLoaderAsync()));
        if (!runtime.IsInitialized)
        {
            Log.Error("Initializing XR Failed.");
            yield break;
        }
        Log.Info("XR initialized.");
        Log.Info("Starting XR...");
        // Reached only after a successful initialization; the failure branch above leaves before
        // the subsystems are touched.
        runtime.StartSubsystems();
        Log.Info("XR started.");
    }
}

internal static class RenderScenes
{
    /// <summary>
    /// Creates one mesh object. With no parent, pos is a world position; with one, it is an offset
    /// in the parent's space. Rotation and scale are local either way, and leaving them out keeps
    /// what the new object came with. Mesh and material are assigned as given, so callers decide
    /// whether objects share them.
    /// </summary>
    private static SceneObject Put(World w, string name, Mesh mesh, Material material, Vector3 pos, Quaternion? rot = null, Vector3? scale = null, SceneObject? parent = null)
    {
        var o = w.CreateObject(name, parent);
        if (parent == null) o.Position = pos; else o.LocalPosition = pos;
        if (rot is { } r) o.LocalRotation = r;
        if (scale is { } s) o.LocalScale = s;
        var mr = o.Add<MeshRenderer>();
        mr.Mesh = mesh;
        mr.SharedMaterial = material;
        return o;
    }

    /// <summary>
    /// Takes degrees in x, y, z order, while the library call wants yaw, pitch, roll in radians,
    /// hence the swapped arguments. Roll is applied first, then pitch, then yaw. A positive x tips
    /// +Z downwards, so Euler(-90, 0, 0) points +Z straight up.
    /// </summary>
    private static Quaternion Euler(float x, float y, float z) =>
        Quaternion.CreateFromYawPitchRoll(y * MathF.PI / 180f, x * MathF.PI / 180f, z * MathF.PI / 180f);

    /// <summary>
    /// Makes a new material on every call. Objects that should share one must be handed the same
    /// result, as the trees and houses are.
    /// </summary>
    private static Material Lit(Color c, float gloss = 0.25f)
    {
        var m = new Material(ShaderLibrary.StandardName) { Color = c };
        m.SetFloat("_Glossiness", gloss);
        return m;
    }

    /// <summary>Sun, sky, fog and ground shared by both scenes.</summary>
    private static void Environment(World w, float fogDensity)
    {
        var sun = w.CreateObject("SUN");
        sun.Rotation = Euler(17f, 140f, 0f);
        var light = sun.Add<Light>();
        light.Type = LightType.Directional;
        light.Color = new Color(1f, 0.95f, 0.86f);
        light.Intensity = 1.05f;

        var rs = SceneLighting.Of(w);
        rs.AmbientSkyColor = new Color(0.5f, 0.6f, 0.75f);
        rs.AmbientEquatorColor = new Color(0.45f, 0.48f, 0.5f);
        rs.AmbientGroundColor = new Color(0.25f, 0.24f, 0.2f);
        rs.FogColor = new Color(0.72f, 0.79f, 0.86f);
        rs.FogDensity = fogDensity;
        // Reads the fog colour back, so FogColor has to be assigned first. Using one colour for
        // both lets distant ground fade into the lower sky without a visible edge.
        rs.SkyMaterial!.SetColor("_GroundColor", rs.FogColor);
        rs.SkyMaterial.SetColor("_SkyTint", new Color(0.3f, 0.5f, 0.85f));

        var groundMat = new Material(GameShaders.Ground, "Ground");
        groundMat.MainTexture = ProceduralTextures.GroundTile();
        groundMat.MainTextureScale = new Vector2(1, 1);
        groundMat.SetFloat("_Intensity", 0.95f);
        var ground = Put(w, "Ground", Primitives.Plane(8000f, 8, 40f, "Ground"), groundMat, Vector3.Zero);
        ground.Add<GroundScroll>();
    }

    private static SceneObject MakeCamera(World w, Vector3 pos, Quaternion rot)
    {
        var cam = w.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.Position = pos;
        cam.Rotation = rot;
        var c = cam.Add<Camera>();
        c.FieldOfView = 60f;
        c.NearClip = 0.3f;
        c.FarClip = 40000f;
        return cam;
    }

    /// <summary>
    /// Builds a plane whose nose points along the root's +Z: propeller at 2.95, tail at -2.3. The
    /// parts are children placed by local offsets, so moving or turning the root carries the whole
    /// aircraft.
    /// </summary>
    private static SceneObject Plane(World w, string name, Vector3 pos, Quaternion rot, Color paint, bool tracers)
    {
        var root = w.CreateObject(name);
        root.Position = pos;
        root.Rotation = rot;
        var body = Lit(paint, 0.4f);
        var dark = Lit(new Color(0.2f, 0.2f, 0.22f), 0.1f);
        Put(w, "Fuselage", Primitives.Box(new Vector3(0.9f, 0.9f, 5f)), body, new Vector3(0, 0, 0), parent: root);
        Put(w, "Wing", Primitives.Box(new Vector3(8f, 0.12f, 1.3f)), body, new Vector3(0, 0.2f, 0.8f), parent: root);
        Put(w, "UpperWing", Primitives.Box(new Vector3(8f, 0.12f, 1.3f)), body, new Vector3(0, 1.4f, 1.0f), parent: root);
        Put(w, "Tail", Primitives.Box(new Vector3(2.6f, 0.1f, 0.8f)), body, new Vector3(0, 0.2f, -2.3f), parent: root);
        Put(w, "Fin", Primitives.Box(new Vector3(0.1f, 1.0f, 0.8f)), body, new Vector3(0, 0.7f, -2.3f), parent: root);
        // The quarter turn about X lays the cylinder's upright axis along the fuselage.
        Put(w, "Cowling", Primitives.Cylinder(0.5f, 0.6f, 16), dark, new Vector3(0, 0, 2.6f), Euler(90, 0, 0), parent: root);
        var prop = Put(w, "Propeller", Primitives.Disc(1.3f, 40), new Material(GameShaders.Propeller, "Propeller"), new Vector3(0, 0, 2.95f), parent: root);
        prop.Add<PropellerSpin>();
        if (tracers)
            for (int side = -1; side <= 1; side += 2)
                for (int k = 0; k < 3; k++)
                {
                    // Six streaks in all: x = -2.2 and 2.2, each at z = 5, 14 and 23. They have no
                    // flight component, so they keep their place relative to the plane. The line
                    // of 1.5 under a z scale of 4 comes out 6 long.
                    var t = w.CreateObject("Tracer", root);
                    t.LocalPosition = new Vector3(side * 2.2f, 0.35f, 5f + k * 9f);
                    // Bullet tracers stretch along their flight by the bullet's scale.
                    t.LocalScale = new Vector3(1, 1, 4f);
                    var lr = t.Add<LineRenderer>();
                    lr.SetPositions(new[] { Vector3.Zero, new Vector3(0, 0, 1.5f) });
                    lr.Width = 0.22f;
                    lr.StartColor = new Color(1f, 0.45f, 0.1f, 0.3f);
                    lr.EndColor = new Color(1f, 0.85f, 0.35f, 1f);
                }
        return root;
    }

    private static void Fire(World w, Vector3 at)
    {
        var smoke = w.CreateObject("Smoke");
        smoke.Position = at + new Vector3(0, 0.6f, 0);
        smoke.Rotation = Euler(-90, 0, 0);
        var s = smoke.Add<ParticleEmitter>();
        // At 14 particles a second living 6 seconds, about 84 are alive at once, which stays below
        // the cap of 120. Raising the rate or lifetime means checking MaxParticles too.
        s.EmissionRate = 14f;
        s.Lifetime = 6f;
        s.StartSpeed = 1.6f;
        s.SpreadAngle = 15f;
        s.StartSize = 1.2f;
        s.EndSize = 5.5f;
        s.Velocity = new Vector3(0.8f, 0.6f, 0.3f);
        s.StartColor = new Color(0.25f, 0.23f, 0.22f, 0.85f);
        s.MidColor = new Color(0.35f, 0.34f, 0.33f, 0.5f);
        s.EndColor = new Color(0.5f, 0.5f, 0.52f, 0f);
        s.Shape = ParticleShape.Smoke;
        s.MaxParticles = 120;

        var fire = w.CreateObject("Fire");
        fire.Position = at + new Vector3(0, 0.3f, 0);
        fire.Rotation = Euler(-90, 0, 0);
        var f = fire.Add<ParticleEmitter>();
        // A steady 40 * 0.8 = 32 live particles, against a cap of 80. Unlike the smoke, these
        // shrink as they age, and both fade to zero alpha so they do not vanish abruptly.
        f.EmissionRate = 40f;
        f.Lifetime = 0.8f;
        f.StartSpeed = 2.2f;
        f.SpreadAngle = 20f;
        f.EmitRadius = 0.4f;
        f.StartSize = 1.1f;
        f.EndSize = 0.3f;
        f.StartColor = new Color(1f, 0.75f, 0.3f, 1f);
        f.MidColor = new Color(1f, 0.35f, 0.08f, 0.8f);
        f.EndColor = new Color(0.6f, 0.1f, 0.02f, 0f);
        f.Blend = ParticleBlend.Additive;
        f.MaxParticles = 80;
    }

    /// <summary>The look test: lit shapes on the three axes, sky, fog, ground, glass, propeller, fire, smoke, tracers, text.</summary>
    public static void Demo(World w, bool stereo, bool canvas = false)
    {
        if (canvas) WorldCanvases(w);
        Environment(w, 0.0011f);
        var camObj = MakeCamera(w, new Vector3(0, 4.5f, -14f), Euler(8f, 0f, 0f));
        if (stereo) w.CreateObject("Headset").Add<HeadsetStarter>();

        // The axes: red box at +X, green ball at +Y, blue drum at +Z.
        Put(w, "PlusX", Primitives.Box(new Vector3(2, 2, 2)), Lit(new Color(0.85f, 0.18f, 0.15f)), new Vector3(6, 1, 0), Euler(0, 30, 0));
        Put(w, "PlusY", Primitives.Sphere(1.2f, 32, 20), Lit(new Color(0.2f, 0.75f, 0.25f), 0.6f), new Vector3(0, 6, 0));
        Put(w, "PlusZ", Primitives.Cylinder(1.1f, 2.4f, 28), Lit(new Color(0.2f, 0.35f, 0.9f)), new Vector3(0, 1.2f, 9));
        Label(w, "+X", new Vector3(6, 2.9f, 0), new Color(1f, 0.85f, 0.8f), 0.8f);
        Label(w, "+Y", new Vector3(0, 8.0f, 0), new Color(0.85f, 1f, 0.85f), 0.8f);
        Label(w, "+Z", new Vector3(0, 3.3f, 9), new Color(0.85f, 0.9f, 1f), 0.8f);

        // Glass: a faded standard material.
        var glass = Lit(new Color(0.55f, 0.8f, 1f, 0.35f), 0.9f);
        Put(w, "Glass", Primitives.Box(new Vector3(2.2f, 3f, 0.4f)), glass, new Vector3(-3.2f, 1.5f, -2f), Euler(0, -20, 0));

        // A biplane with its propeller disc and tracers.
        Plane(w, "Biplane", new Vector3(-5.5f, 4.8f, 1f), Euler(-4f, 35f, -14f), new Color(0.62f, 0.55f, 0.35f), tracers: true);

        // A burning wreck.
        Put(w, "Wreck", Primitives.Box(new Vector3(2.5f, 0.8f, 3.5f)), Lit(new Color(0.15f, 0.13f, 0.12f)), new Vector3(-9, 0.4f, 16), Euler(0, 35, 8));
        Fire(w, new Vector3(-9, 0.5f, 16));

        // Trees and houses fading into the fog (one mesh and material each: drawn instanced).
        var treeMesh = Primitives.Cylinder(1.6f, 7f, 8, "Tree");
        var treeMat = Lit(new Color(0.18f, 0.36f, 0.14f), 0.05f);
        var houseMesh = Primitives.Box(new Vector3(6, 4, 8), "House");
        var houseMat = Lit(new Color(0.78f, 0.72f, 0.62f), 0.1f);
        // A fixed seed gives the same layout on every run, so pictures can be compared. Trees,
        // houses and clouds draw from this one sequence, so adding, removing or reordering a Rand
        // call shifts everything placed after it.
        uint seed = 12345;
        // A linear congruential generator that relies on uint arithmetic wrapping around. The low
        // 8 bits are dropped and the remaining 24 divided by 2^24, which a float holds exactly, so
        // the result is at least 0 and below 1.
        float Rand() { seed = seed * 1664525u + 1013904223u; return (seed >> 8) / 16777216f; }
        for (int i = 0; i < 160; i++)
        {
            float dist = 40f + Rand() * 1800f;
            // Gives -1.1 to 1.1 radians, about 63 degrees to either side of +Z, which keeps the
            // scenery ahead of the camera.
            float ang = (Rand() - 0.5f) * 2.2f;
            var p = new Vector3(MathF.Sin(ang) * dist, 0, MathF.Cos(ang) * dist);
            // Every fifth object is a house, 32 of the 160. Both branches draw one more random
            // number, so each object uses three.
            if (i % 5 == 0) Put(w, "House", houseMesh, houseMat, p + new Vector3(0, 2, 0), Euler(0, Rand() * 90, 0));
            else Put(w, "Tree", treeMesh, treeMat, p + new Vector3(0, 3.5f, 0), null, new Vector3(1, 0.7f + Rand() * 0.6f, 1));
        }

        // Clouds: billboards from the three-picture strip.
        var cloudMat = new Material(GameShaders.Cloud, "Clouds") { MainTexture = ProceduralTextures.CloudStrip() };
        cloudMat.SetColor("_ColorBase", new Color(1.6f, 1.6f, 1.65f, 0.95f));
        for (int i = 0; i < 14; i++)
        {
            int cell = i % 3;
            var quad = CloudQuad(cell);
            // The x step of 110 spreads the clouds from left to right, and the random part of up
            // to 60 is smaller than the step, so their centres keep that order.
            float x = -700 + i * 110 + Rand() * 60, z = 600 + Rand() * 900, y = 180 + Rand() * 140;
            var o = Put(w, "Cloud", quad, cloudMat, new Vector3(x, y, z), null, new Vector3(260 + Rand() * 120, 120 + Rand() * 50, 1));
            o.Rotation = Quaternion.CreateFromRotationMatrix(Matrix4x4.CreateLookAt(Vector3.Zero, Vector3.Normalize(o.Position - camObj.Position), Vector3.UnitY)) ;
            // Turns the quad's +Z away from the camera, so the side its normals face, -Z, is the
            // one seen.
            o.Rotation = Rotation(Vector3.Normalize(o.Position - camObj.Position));
        }

        // The cockpit read-out style label.
        var readout = w.CreateObject("Readout");
        // Lies 4.5 ahead of the camera and 1.45 below it, about 18 degrees down. The camera
        // already looks 8 degrees down, so the text appears some 10 degrees under the centre of
        // the view.
        readout.Position = new Vector3(0f, 3.05f, -9.5f);
        readout.Rotation = Euler(30, 0, 0);
        var text = readout.Add<TextLabel>();
        text.Text = "ALT 1250 m  SPD 142 km/h";
        text.Size = 0.22f;
        text.Color = new Color(1f, 0.92f, 0.55f);
        text.Alignment = TextAlignment.Center;
    }

    /// <summary>
    /// World canvases as the headset menus use them: a large sign standing in the field (partly
    /// behind the blue drum, to show the depth test) and a small panel close to the camera.
    /// </summary>
    private static void WorldCanvases(World w)
    {
        // Sizes are laid out in pixels and shrunk by the object's scale: 800 x 400 at 0.006 gives
        // a sign 4.8 by 2.4 metres. The canvas is added before its UiRect is fetched, and the size
        // assignment would throw if no rect were there.
        SceneObject Canvas(string name, Vector3 pos, Quaternion rot, Vector2 size, float metresPerPixel)
        {
            var o = w.CreateObject(name);
            o.Add<UiCanvas>().Space = CanvasSpace.World;
            o.Get<UiRect>()!.SizeRelativeToAnchors = size;
            o.Position = pos;
            o.Rotation = rot;
            o.LocalScale = new Vector3(metresPerPixel);
            return o;
        }
        UiRect Rect(string name, SceneObject parent) => w.CreateObject(name, parent).Add<UiRect>();
        void Text(SceneObject parent, string text, float size, Color c, TextAlign align, float left = 0, float bottom = 0, float right = 0, float top = 0)
        {
            var t = Rect("Text", parent).Fill(left, bottom, right, top).Object.Add<UiText>();
            t.Text = text;
            t.FontSize = size;
            t.Color = c;
            t.Alignment = align;
        }
        var ink = new Color(0.96f, 0.93f, 0.85f);
        var accent = new Color(0.84f, 0.59f, 0.18f);

        var sign = Canvas("Sign", new Vector3(2.2f, 3.2f, 11f), Euler(0, 12, 0), new Vector2(800, 400), 0.006f);
        var board = Rect("Board", sign).Fill().Object.Add<UiImage>();
        board.Shape = UiShape.RoundedRectangle;
        board.CornerRadius = 36;
        board.Color = new Color(0.13f, 0.15f, 0.19f, 0.9f);
        board.OutlineWidth = 8;
        board.OutlineColor = accent;
        // The bottom margin of 120 keeps the text clear of the dots, which are 70 high and centred
        // at 70, so they reach up to 105.
        Text(sign, "MISSION\nHold the field", 72, ink, TextAlign.MiddleCenter, 30, 120, 30, 30);
        for (int i = 0; i < 3; i++)
        {
            var dot = Rect("Dot", sign).Place(new Vector2(0.5f, 0f), new Vector2(-120 + i * 120, 70), new Vector2(70, 70), new Vector2(0.5f, 0.5f)).Object.Add<UiImage>();
            dot.Shape = UiShape.Ellipse;
            dot.Color = i == 0 ? new Color(0.85f, 0.2f, 0.15f) : i == 1 ? new Color(0.2f, 0.7f, 0.25f) : new Color(0.2f, 0.4f, 0.9f);
        }

        var panel = Canvas("Near Panel", new Vector3(-1.1f, 3.55f, -11.5f), Euler(8, -18, 0), new Vector2(400, 220), 0.0025f);
        var back = Rect("Back", panel).Fill().Object.Add<UiImage>();
        back.Color = new Color(0.05f, 0.06f, 0.08f, 0.75f);
        back.OutlineWidth = 4;
        back.OutlineColor = ink;
        Text(panel, "Resume\nOptions\nQuit", 44, ink, TextAlign.MiddleLeft, 24, 10, 10, 10);
    }

    /// <summary>
    /// Gives the rotation that turns +Z onto a direction, without roll. The direction must have
    /// unit length. Pitch is negated because positive pitch tips +Z down: (0, 0.6, 0.8) gives yaw 0
    /// and pitch about -37 degrees.
    /// </summary>
    private static Quaternion Rotation(Vector3 forward)
    {
        float yaw = MathF.Atan2(forward.X, forward.Z);
        // Rounding can leave Y slightly outside -1..1, where Asin would return NaN; the clamp
        // prevents that.
        float pitch = -MathF.Asin(System.Math.Clamp(forward.Y, -1, 1));
        return Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0);
    }

    private static Mesh CloudQuad(int cell)
    {
        var m = Primitives.Quad(1, 1, "CloudQuad");
        var uv = m.Uvs;
        // Squeezes the quad's texture range into one third of the strip: for cell 1, u from 0 to 1
        // becomes 1/3 to 2/3. Cell has to be 0, 1 or 2.
        for (int i = 0; i < uv.Length; i++) uv[i] = new Vector2((uv[i].X + cell) / 3f, uv[i].Y);
        m.SetUvs(uv);
        // Tilted normals (up and towards the viewer) light the billboards like round puffs.
        var n = new Vector3[4];
        // Relies on the quad having four vertices centred on y = 0, so the sign of Y tells top
        // corners from bottom ones.
        for (int i = 0; i < 4; i++) n[i] = Vector3.Normalize(new Vector3(0, m.VertexData[i].Y > 0 ? 0.9f : -0.3f, -1));
        m.SetNormals(n);
        return m;
    }

    /// <summary>
    /// Takes no rotation, since FaceCamera is switched on for the text.
    /// </summary>
    private static void Label(World w, string text, Vector3 pos, Color c, float size)
    {
        var o = w.CreateObject("Label " + text);
        o.Position = pos;
        var l = o.Add<TextLabel>();
        l.Text = text;
        l.Size = size;
        l.Color = c;
        l.FaceCamera = true;
    }

    /// <summary>
    /// The benchmark: 30 distinct meshes of 2,000 triangles with their own materials (no
    /// instancing help), 30 emitters, 200 tracers on moving objects, with sky, fog and ground.
    /// </summary>
    public static void Bench(World w)
    {
        Environment(w, 0.0009f);
        MakeCamera(w, new Vector3(0, 30f, -60f), Euler(15f, 0f, 0f));
        for (int i = 0; i < 30; i++)
        {
            // Mesh and material are created inside the loop on purpose: sharing them would let the
            // hulls be drawn instanced and lighten the load being measured.
            var mesh = Primitives.Sphere(2.5f, 40, 25, $"Hull{i}");
            // Five rows of six: i = 13 gives row 2, column 1, hence x = -24, y = 32, z = 70.
            int row = i / 6, col = i % 6;
            var o = Put(w, $"Plane{i}", mesh, Lit(new Color(0.3f + col * 0.1f, 0.5f, 0.8f - row * 0.1f)), new Vector3(-40 + col * 16, 20 + row * 6, 20 + row * 25), null, new Vector3(1, 0.5f, 2));
            // Start is taken from the position already set, so the hull begins where it was
            // placed. At speed 10 and range 30 it repeats its run every 3 seconds.
            o.Add<TracerFlight>().Start = o.Position; // planes cruise too
            o.Get<TracerFlight>()!.Speed = 10f;
            o.Get<TracerFlight>()!.Range = 30f;
        }
        for (int i = 0; i < 30; i++)
        {
            var e = w.CreateObject($"Emitter{i}");
            e.Position = new Vector3(-50 + (i % 10) * 11, 2 + (i / 10) * 10, 40 + (i / 10) * 30);
            e.Rotation = Euler(-90, 0, 0);
            var pe = e.Add<ParticleEmitter>();
            // 25 a second for 3 seconds keeps about 75 particles alive per emitter, under the cap
            // of 100.
            pe.EmissionRate = 25;
            pe.Lifetime = 3;
            pe.StartSpeed = 3;
            pe.StartSize = 1.5f;
            pe.EndSize = 4f;
            pe.Shape = i % 2 == 0 ? ParticleShape.Smoke : ParticleShape.Soft;
            // The start colour below uses the same i % 3 test, so additive emitters are the orange
            // ones; change both together. Shape goes by i % 2, so the combinations repeat every
            // six emitters.
            pe.Blend = i % 3 == 0 ? ParticleBlend.Additive : ParticleBlend.Alpha;
            pe.StartColor = i % 3 == 0 ? new Color(1f, 0.6f, 0.2f) : new Color(0.3f, 0.3f, 0.3f, 0.8f);
            pe.MaxParticles = 100;
        }
        for (int i = 0; i < 200; i++)
        {
            var t = w.CreateObject($"Tracer{i}");
            var start = new Vector3(-60 + (i % 20) * 6, 10 + (i / 20) * 4, -10);
            t.Position = start;
            // Pitch runs from -3 to 3 and yaw from -5 to 5 degrees. With cycles of 7 and 11 a pair
            // of angles returns only after 77 tracers, which fans the paths out.
            t.Rotation = Euler(-3 + (i % 7), (i % 11) - 5, 0);
            t.LocalScale = new Vector3(1, 1, 4);
            var fl = t.Add<TracerFlight>();
            fl.Start = start;
            // Ranges of 300 to 499 at the default speed of 300 make the loops last from 1 to about
            // 1.66 seconds, so the tracers drift apart instead of all wrapping in the same frame.
            fl.Range = 300f + i;
            var lr = t.Add<LineRenderer>();
            lr.SetPositions(new[] { Vector3.Zero, new Vector3(0, 0, 1.5f) });
            lr.Width = 0.15f;
            lr.Color = new Color(1f, 0.8f, 0.3f);
            lr.Additive = true;
        }
    }
}
