using System.Diagnostics;
using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.IO;

namespace Dogfight.Platform.Rendering;

/// <summary>
/// Draws the world every frame through a graphics device, and holds the frame's order: clear;
/// per eye the opaque meshes (<see cref="RenderQueue"/>), the sky at the far plane behind them,
/// the transparent meshes back to front, the particle and line quads, 3D text, the world
/// overlays and the debug lines; then the screen overlays. Under a running stereo view
/// (<see cref="IStereoView"/>) it draws two eye views side by side. Only a window host adds
/// it; without it every rendering component is plain data. No managed memory is allocated per
/// frame once the caches are warm.
/// </summary>
public sealed class RenderSystem : WorldSystem
{
    private readonly RenderQueue _queue = new();
    private readonly ParticleQuadBuilder _quads = new();
    private readonly SceneValues _scene = new();
    private Texture? _particleAtlas;
    private Mesh? _skyDome;
    private Material? _particleMaterial;
    private int _systemsSeen = -1;
    private IScreenOverlay[] _screenOverlays = Array.Empty<IScreenOverlay>();
    private IWorldOverlay[] _worldOverlays = Array.Empty<IWorldOverlay>();
    private IStereoView? _stereo;
    private string? _screenshotPath;
    private readonly ResolutionScaler _scaler = new();
    private RenderQuality _quality = RenderQuality.Auto;
    private bool _profileDirty = true;
    private string? _rendererSeen;
    private long _lastFrameStart;

    /// <summary>Creates the renderer over a device.</summary>
    public RenderSystem(IGraphicsDevice device) => Device = device ?? throw new ArgumentNullException(nameof(device));

    /// <summary>The device it draws with (a window host hands over its own each time it opens one).</summary>
    public IGraphicsDevice Device { get; set; }

    /// <inheritdoc />
    public override int Order => 1000;

    /// <summary>Milliseconds the last frame spent drawing (including the buffer swap).</summary>
    public double LastRenderMs { get; private set; }

    /// <summary>Mesh draw calls in the last frame (an instanced run counts once).</summary>
    public int LastDrawCalls { get; private set; }

    /// <summary>Triangles submitted in the last frame.</summary>
    public int LastTriangles { get; private set; }

    /// <summary>Renderers culled by the view in the last frame.</summary>
    public int LastCulled { get; private set; }

    /// <summary>Detail renderers left out in the last frame for covering less than a pixel.</summary>
    public int LastTooSmall { get; private set; }

    /// <summary>Where the last screenshot went, and whether it was written.</summary>
    public (string? Path, bool Written) LastScreenshot { get; private set; }

    /// <summary>Saves a PNG of the next drawn frame at a path (directories are created).</summary>
    public void RequestScreenshot(string path) => _screenshotPath = path;

    /// <summary>The quality level asked for (auto by default); a change takes effect from the next frame, multisampling from the next window.</summary>
    public RenderQuality Quality
    {
        get => _quality;
        set
        {
            if (_quality == value) return;
            _quality = value;
            _profileDirty = true;
        }
    }

    /// <summary>Whether the device's renderer draws on the processor (its renderer string names a software rasteriser).</summary>
    public bool SoftwareRenderer => RenderQualitySetting.IsSoftware(Device.RendererName);

    /// <summary>What <see cref="Quality"/> means on this device.</summary>
    public QualityProfile Profile => QualityProfile.For(_quality, SoftwareRenderer);

    /// <summary>Share of the frame's width and height the 3D scene was last drawn at (1 full resolution).</summary>
    public float ResolutionScale { get; private set; } = 1f;

    /// <summary>The dynamic resolution (its budget can be changed; it holds 60 frames a second by default).</summary>
    public ResolutionScaler Scaler => _scaler;

    /// <summary>Whether the frame is drawn as two eye views.</summary>
    public bool DrawingStereo => _stereo is { StereoActive: true };

    /// <inheritdoc />
    protected internal override void Render()
    {
        var device = Device;
        if (!device.IsReady) return;
        long start = Stopwatch.GetTimestamp();
        RefreshSystems();
        LastCulled = 0;
        LastTooSmall = 0;
        float scale = NextScale(device, start);

        device.BeginFrame();
        if (World.Screen.Minimised)
        {
            device.EndFrame();
            FinishFrame(device, start);
            return;
        }
        int width = device.FrameWidth, height = device.FrameHeight;
        var settings = SceneLighting.Of(World);
        var cam = Camera.MainOf(World);
        var clear = cam?.ClearColor ?? Color.Black;
        if (cam != null && cam.ClearMode == CameraClear.Sky && settings.FogEnabled) clear = settings.FogColor;
        // Below full scale the 3D scene goes to a smaller picture stretched over the frame; the
        // screen overlays (the interface) are drawn after it at the frame's own resolution.
        bool scaled = false;
        if (scale < 0.999f && cam != null && cam.Renders)
        {
            int sw = System.Math.Max(1, (int)MathF.Round(width * scale)), sh = System.Math.Max(1, (int)MathF.Round(height * scale));
            scaled = device.BeginScaledScene(sw, sh, clear);
            if (scaled) (width, height) = (sw, sh);
        }
        if (!scaled) device.Clear(clear);
        ResolutionScale = scaled ? scale : 1f;

        if (cam != null && cam.Renders)
        {
            var headPos = cam.Object.Position;
            var headRot = cam.Object.Rotation;
            var scene = RenderScene.Of(World);
            _scene.Gather(World, settings, headPos);
            _quads.Build(scene, headPos, headRot);
            device.UploadQuads(_quads.Alpha);
            device.UploadQuads(_quads.Additive);
            if (DrawingStereo)
            {
                float half = _stereo!.EyeSeparation * 0.5f;
                var right = Vector3.Transform(Vector3.UnitX, headRot);
                int eyeWidth = width / 2;
                float aspect = (float)eyeWidth / System.Math.Max(1, height);
                for (int eye = 0; eye < 2; eye++)
                    DrawEye(device, scene, cam, settings, headPos + right * (eye == 0 ? -half : half), headRot, aspect, eye * eyeWidth, 0, eyeWidth, height);
            }
            else
            {
                DrawEye(device, scene, cam, settings, headPos, headRot, cam.Aspect, 0, 0, width, height);
            }
        }
        if (scaled) device.EndScaledScene();

        for (int i = 0; i < _screenOverlays.Length; i++)
        {
            try { _screenOverlays[i].DrawOverlay(device, World.Screen.Width, World.Screen.Height); }
            catch (Exception e) { World.Log.Error($"Screen overlay {_screenOverlays[i].GetType().Name} failed: {e.Message}"); }
        }
        if (_screenshotPath != null) TakeScreenshot(device, _screenshotPath);
        device.EndFrame();
        FinishFrame(device, start);
    }

    // The scale of this frame's 3D scene: the profile's bounds, moved by the time the last whole
    // frame took (from the start of one Render to the next: drawing, the swap and the game's step).
    private float NextScale(IGraphicsDevice device, long start)
    {
        string renderer = device.RendererName;
        if (_profileDirty || renderer != _rendererSeen)
        {
            _profileDirty = false;
            _rendererSeen = renderer;
            var profile = Profile;
            _scaler.Reset(profile.MinScale, profile.MaxScale);
            _lastFrameStart = 0;
        }
        if (_lastFrameStart != 0 && !World.Screen.Minimised)
            _scaler.Record((float)((start - _lastFrameStart) * 1000.0 / Stopwatch.Frequency));
        _lastFrameStart = start;
        return _scaler.Scale;
    }

    private void FinishFrame(IGraphicsDevice device, long start)
    {
        LastDrawCalls = device.DrawCalls;
        LastTriangles = device.Triangles;
        LastRenderMs = (Stopwatch.GetTimestamp() - start) * 1000.0 / Stopwatch.Frequency;
    }

    private void TakeScreenshot(IGraphicsDevice device, string path)
    {
        _screenshotPath = null;
        bool ok = false;
        if (FileProbe.WhyNotWritable(path) is { } why)
        {
            World.Log.Error($"Screenshot {path} could not be saved: {why}.");
            LastScreenshot = (path, false);
            return;
        }
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            ok = device.SaveScreenshot(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            World.Log.Error($"Screenshot {path} could not be saved: {e.Message}");
        }
        if (ok) World.Log.Info($"Screenshot saved to {path}");
        else World.Log.Error($"Screenshot {path} could not be saved.");
        LastScreenshot = (path, ok);
    }

    // ----- one eye -----

    private void DrawEye(IGraphicsDevice device, RenderScene scene, Camera cam, SceneLighting settings, Vector3 eyePos, Quaternion eyeRot, float aspect, int x, int y, int w, int h)
    {
        var view = Camera.ViewFrom(eyePos, eyeRot);
        var proj = Camera.Perspective(cam.FieldOfView, aspect, cam.NearClip, cam.FarClip);
        var frustum = Frustum.FromViewProjection(view * proj);
        _scene.EyePosition = eyePos;
        device.BeginView(x, y, w, h, view, proj, _scene);

        _queue.Collect(scene, frustum, eyePos, device, DetailCulling.PixelsPerUnit(cam.FieldOfView, h));
        LastCulled += _queue.Culled;
        LastTooSmall += _queue.TooSmall;
        _queue.DrawOpaque(device);
        // The sky goes after the opaque surfaces, at the far plane, so the depth test skips every
        // pixel they already cover instead of shading the whole screen first.
        if (cam.ClearMode == CameraClear.Sky && settings.SkyMaterial != null) DrawSky(device, settings.SkyMaterial, cam, eyePos, proj);
        _queue.DrawTransparent(device);
        DrawQuads(device);
        DrawLabels(device, scene, frustum, eyePos, eyeRot);
        // World canvases come last: they test depth but do not write it, so anything drawn after
        // them (glass, smoke, labels) would show through a panel that is in front of it.
        if (_worldOverlays.Length > 0)
        {
            for (int i = 0; i < _worldOverlays.Length; i++)
            {
                try { _worldOverlays[i].DrawInWorld(device, view, proj); }
                catch (Exception e) { World.Log.Error($"World overlay {_worldOverlays[i].GetType().Name} failed: {e.Message}"); }
            }
            device.ResumeView();
        }
        if (World.Debug.Enabled) device.DrawLines(World.Debug.Lines);
        device.EndView();
    }

    private void DrawSky(IGraphicsDevice device, Material sky, Camera cam, Vector3 eyePos, in Matrix4x4 proj)
    {
        _skyDome ??= Primitives.Sphere(1f, 32, 16, "SkyDome");
        float radius = System.Math.Clamp(cam.NearClip * 50f, 1f, cam.FarClip * 0.5f);
        var model = Matrix4x4.CreateScale(radius) * Matrix4x4.CreateTranslation(eyePos);
        // Clip z copies clip w (a hair less, so rounding cannot push it past the cleared depth):
        // every sky pixel lands on the far plane, behind whatever was drawn, whatever the shader.
        var far = proj;
        const float justInside = 0.999999f;
        far.M13 = proj.M14 * justInside;
        far.M23 = proj.M24 * justInside;
        far.M33 = proj.M34 * justInside;
        far.M43 = proj.M44 * justInside;
        device.DrawSky(_skyDome, sky, model, far);
    }

    private void DrawQuads(IGraphicsDevice device)
    {
        var alpha = _quads.Alpha;
        var additive = _quads.Additive;
        if (alpha.Count == 0 && additive.Count == 0) return;
        _particleMaterial ??= new Material(ShaderLibrary.Find(ShaderLibrary.ParticleName)!, "Particles");
        _particleAtlas ??= ProceduralTextures.ParticleAtlas();
        _particleMaterial.MainTexture = _particleAtlas;
        device.SetCulling(CullMode.Off);
        device.SetDepthWrite(false);
        device.SetBlending(BlendMode.Transparent);
        if (alpha.Count > 0) device.DrawQuads(alpha, _particleMaterial);
        device.SetBlending(BlendMode.Additive);
        if (additive.Count > 0) device.DrawQuads(additive, _particleMaterial);
        device.SetBlending(BlendMode.Opaque);
        device.SetDepthWrite(true);
        device.SetCulling(CullMode.Back);
    }

    private static void DrawLabels(IGraphicsDevice device, RenderScene scene, in Frustum frustum, Vector3 eyePos, Quaternion eyeRot)
    {
        var labels = scene.Labels;
        if (labels.Count == 0) return;
        device.BeginLabels();
        for (int i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            if (!label.IsActiveAndEnabled || label.Chars.IsEmpty || !label.IsSeenFrom(eyePos) || label.DrawColor.A < 0.004f) continue;
            var o = label.Object;
            if (!frustum.Intersects(o.Position, label.Size * (label.Chars.Length + 1))) continue;
            var placement = label.FaceCamera
                ? Matrix4x4.CreateScale(o.WorldScale) * Matrix4x4.CreateFromQuaternion(eyeRot) * Matrix4x4.CreateTranslation(o.Position)
                : o.WorldMatrix;
            device.DrawLabel(label, placement);
        }
        device.EndLabels();
    }

    private void RefreshSystems()
    {
        var systems = World.Systems;
        if (systems.Count == _systemsSeen) return;
        _systemsSeen = systems.Count;
        var screen = new List<IScreenOverlay>();
        var world = new List<IWorldOverlay>();
        _stereo = null;
        for (int i = 0; i < systems.Count; i++)
        {
            if (systems[i] is IScreenOverlay s) screen.Add(s);
            if (systems[i] is IWorldOverlay w) world.Add(w);
            if (systems[i] is IStereoView v) _stereo = v;
        }
        screen.Sort((a, b) => a.OverlayOrder.CompareTo(b.OverlayOrder));
        _screenOverlays = screen.ToArray();
        _worldOverlays = world.ToArray();
    }
}
