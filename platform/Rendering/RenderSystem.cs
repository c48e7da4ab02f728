using System.Diagnostics;
using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Headset;
using Rl = Raylib_cs;

namespace Dogfight.Platform.Rendering;

/// <summary>
/// Draws the world into the window every frame: opaque meshes in coarse near-to-far bands,
/// batched by shader, material and mesh inside each (instanced when many copies share both),
/// culled by the view frustum; the sky at the far plane behind them; transparent meshes back to
/// front; particles and line ribbons; 3D text; world overlays; debug lines; then the screen overlays. Under a running headset runtime it draws two eye
/// views side by side. Only the window host adds it; without it every rendering component is
/// plain data. No managed memory is allocated per frame once the caches are warm.
/// </summary>
public sealed unsafe class RenderSystem : WorldSystem
{
    private struct DrawItem
    {
        public Material Material;
        public GpuShader Gpu;
        public Shader Shader;
        public Rl.Mesh Mesh;
        public int ChunkSerial;
        public Matrix4x4 Model;
    }

    private const int InstancingThreshold = 4;
    private const int MaxInstances = 512;

    private readonly List<GpuMesh> _meshes = new();
    private readonly List<GpuTexture> _textures = new();
    private readonly List<GpuShader> _shaders = new();
    private readonly HashSet<Shader> _reportedShaders = new();
    private DrawItem[] _opaque = new DrawItem[256];
    private long[] _opaqueKeys = new long[256];
    private int _opaqueCount;
    private DrawItem[] _transparent = new DrawItem[64];
    private long[] _transparentKeys = new long[64];
    private int _transparentCount;
    private readonly Matrix4x4[] _instances = new Matrix4x4[MaxInstances];
    private readonly Vector4[] _lightPos = new Vector4[Light.MaxLocalLights];
    private readonly Vector4[] _lightColor = new Vector4[Light.MaxLocalLights];
    private readonly Vector4[] _lightDir = new Vector4[Light.MaxLocalLights];
    private readonly float[] _lightDist = new float[Light.MaxLocalLights];
    private int _lightCount;
    private float[] _emitterKeys = new float[32];
    private int[] _emitterOrder = new int[32];
    private int[] _stId = Array.Empty<int>();
    private readonly QuadBatch _alphaQuads = new();
    private readonly QuadBatch _additiveQuads = new();
    private Rl.Material _rlMaterial;
    private int _generation = -1;
    private Texture? _white, _particleAtlas;
    private Mesh? _skyDome;
    private Material? _particleMaterial;
    private Material? _fallbackMaterial;
    private readonly LabelFont _labelFont = new();
    private int _sceneStamp;
    private int _systemsSeen = -1;
    private IScreenOverlay[] _screenOverlays = Array.Empty<IScreenOverlay>();
    private IWorldOverlay[] _worldOverlays = Array.Empty<IWorldOverlay>();
    private HeadsetRuntime? _headset;
    private string? _screenshotPath;
    private int _frameStamp;

    // Scene values gathered once per eye.
    private Vector3 _eyePos, _sunDir, _sunColor, _ambSky, _ambEquator, _ambGround;
    private Vector4 _fog;
    private Plane _p0, _p1, _p2, _p3, _p4, _p5;
    private Vector3 _billboardRight, _billboardUp, _headPos;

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

    /// <summary>Where the last screenshot went, and whether it was written.</summary>
    public (string? Path, bool Written) LastScreenshot { get; private set; }

    /// <summary>Saves a PNG of the next drawn frame at a path (directories are created).</summary>
    public void RequestScreenshot(string path) => _screenshotPath = path;

    /// <summary>Whether the frame is drawn as two eye views.</summary>
    public bool DrawingStereo => _headset is { StereoActive: true };

    /// <inheritdoc />
    protected internal override void Render()
    {
        if (!Rl.Raylib.IsWindowReady()) return;
        long start = Stopwatch.GetTimestamp();
        EnsureContext();
        RefreshSystems();
        _frameStamp++;
        LastDrawCalls = 0;
        LastTriangles = 0;
        LastCulled = 0;

        Rl.Raylib.BeginDrawing();
        if (World.Screen.Minimised)
        {
            Rl.Raylib.EndDrawing();
            LastRenderMs = (Stopwatch.GetTimestamp() - start) * 1000.0 / Stopwatch.Frequency;
            return;
        }
        int width = Rl.Raylib.GetRenderWidth(), height = Rl.Raylib.GetRenderHeight();
        var settings = SceneLighting.Of(World);
        var cam = Camera.MainOf(World);
        var clear = cam?.ClearColor ?? Color.Black;
        if (cam != null && cam.ClearMode == CameraClear.Sky && settings.FogEnabled) clear = settings.FogColor;
        Rl.Raylib.ClearBackground(ToRl(clear));

        if (cam != null && cam.Renders)
        {
            var headPos = cam.Object.Position;
            var headRot = cam.Object.Rotation;
            _headPos = headPos;
            _billboardRight = Vector3.Transform(Vector3.UnitX, headRot);
            _billboardUp = Vector3.Transform(Vector3.UnitY, headRot);
            GatherScene(settings, headPos);
            BuildQuads(headPos);
            if (DrawingStereo)
            {
                float half = _headset!.EyeSeparation * 0.5f;
                int eyeWidth = width / 2;
                float aspect = (float)eyeWidth / System.Math.Max(1, height);
                for (int eye = 0; eye < 2; eye++)
                {
                    var offset = _billboardRight * (eye == 0 ? -half : half);
                    DrawEye(cam, settings, headPos + offset, headRot, aspect, eye * eyeWidth, 0, eyeWidth, height);
                }
                Rl.Rlgl.Viewport(0, 0, width, height);
            }
            else
            {
                DrawEye(cam, settings, headPos, headRot, cam.Aspect, 0, 0, width, height);
            }
        }

        Rl.Rlgl.DrawRenderBatchActive();
        for (int i = 0; i < _screenOverlays.Length; i++)
        {
            try { _screenOverlays[i].DrawOverlay(World.Screen.Width, World.Screen.Height); }
            catch (Exception e) { World.Log.Error($"Screen overlay {_screenOverlays[i].GetType().Name} failed: {e.Message}"); }
        }
        if (_screenshotPath != null) TakeScreenshot(_screenshotPath);
        Rl.Raylib.EndDrawing();
        LastRenderMs = (Stopwatch.GetTimestamp() - start) * 1000.0 / Stopwatch.Frequency;
    }

    private void TakeScreenshot(string path)
    {
        _screenshotPath = null;
        bool ok = false;
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Rl.Rlgl.DrawRenderBatchActive();
            var image = Rl.Raylib.LoadImageFromScreen();
            ok = Rl.Raylib.ExportImage(image, path);
            Rl.Raylib.UnloadImage(image);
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

    private void DrawEye(Camera cam, SceneLighting settings, Vector3 eyePos, Quaternion eyeRot, float aspect, int x, int y, int w, int h)
    {
        _sceneStamp++;
        _eyePos = eyePos;
        var view = Camera.ViewFrom(eyePos, eyeRot);
        var proj = Camera.Perspective(cam.FieldOfView, aspect, cam.NearClip, cam.FarClip);
        SetFrustum(view * proj);

        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.Viewport(x, y, w, h);
        Rl.Raylib.BeginMode3D(new Rl.Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, Rl.CameraProjection.Perspective));
        Rl.Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rl.Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        // The left-handed view mirrors winding: GL's "front" is our back, so cull GL front faces.
        Rl.Rlgl.SetCullFace(0);
        Rl.Rlgl.EnableBackfaceCulling();

        CollectRenderers();
        DrawOpaque();
        // The sky goes after the opaque surfaces, at the far plane, so the depth test skips every
        // pixel they already cover instead of shading the whole screen first.
        if (cam.ClearMode == CameraClear.Sky && settings.SkyMaterial != null) DrawSky(settings.SkyMaterial, cam, proj);
        DrawTransparent();
        DrawQuads();
        DrawLabels(eyeRot);
        // World canvases come last: they test depth but do not write it, so anything drawn after
        // them (glass, smoke, labels) would show through a panel that is in front of it.
        if (_worldOverlays.Length > 0)
        {
            Rl.Rlgl.DrawRenderBatchActive();
            for (int i = 0; i < _worldOverlays.Length; i++)
            {
                try { _worldOverlays[i].DrawInWorld(view, proj); }
                catch (Exception e) { World.Log.Error($"World overlay {_worldOverlays[i].GetType().Name} failed: {e.Message}"); }
            }
            Rl.Rlgl.DrawRenderBatchActive();
            Rl.Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
            Rl.Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
            Rl.Rlgl.EnableDepthTest();
        }
        DrawDebugLines();

        Rl.Rlgl.DisableBackfaceCulling();
        Rl.Rlgl.EnableDepthMask();
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.SetBlendMode(Rl.BlendMode.Alpha);
        Rl.Raylib.EndMode3D();
        Rl.Rlgl.SetCullFace(1);
        Rl.Rlgl.EnableBackfaceCulling();
    }

    private void DrawSky(Material sky, Camera cam, Matrix4x4 proj)
    {
        _skyDome ??= Primitives.Sphere(1f, 32, 16, "SkyDome");
        var gpuMesh = SyncMesh(_skyDome);
        if (gpuMesh.Chunks.Count == 0) return;
        var (g, _) = GpuFor(sky.Shader);
        float radius = System.Math.Clamp(cam.NearClip * 50f, 1f, cam.FarClip * 0.5f);
        var model = Matrix4x4.CreateScale(radius) * Matrix4x4.CreateTranslation(_eyePos);
        // Clip z copies clip w (a hair less, so rounding cannot push it past the cleared depth):
        // every sky pixel lands on the far plane, behind whatever was drawn, whatever the shader.
        var far = proj;
        const float justInside = 0.999999f;
        far.M13 = proj.M14 * justInside;
        far.M23 = proj.M24 * justInside;
        far.M33 = proj.M34 * justInside;
        far.M43 = proj.M44 * justInside;
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.SetMatrixProjection(Matrix4x4.Transpose(far));
        Rl.Rlgl.EnableDepthTest();
        Rl.Rlgl.DisableDepthMask();
        Rl.Rlgl.DisableBackfaceCulling();
        Rl.Rlgl.SetBlendMode(Rl.BlendMode.Alpha);
        ApplyScene(g, false);
        ApplyMaterial(sky, g, false);
        for (int c = 0; c < gpuMesh.Chunks.Count; c++)
        {
            Rl.Raylib.DrawMesh(gpuMesh.Chunks[c].Mesh, _rlMaterial, Matrix4x4.Transpose(model));
            LastDrawCalls++;
        }
        Rl.Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rl.Rlgl.EnableDepthMask();
        Rl.Rlgl.EnableBackfaceCulling();
    }

    private void CollectRenderers()
    {
        _opaqueCount = 0;
        _transparentCount = 0;
        var renderers = RenderScene.Of(World).Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.Visible || r.Mesh == null || !r.IsActiveAndEnabled) continue;
            var (center, radius) = r.WorldBoundingSphere;
            if (!InFrustum(center, radius)) { LastCulled++; continue; }
            var mesh = r.HasBlendWeights ? Deformed(r) : r.Mesh;
            var gpu = SyncMesh(mesh);
            var model = r.Object.WorldMatrix;
            float dist = Vector3.Distance(center, _eyePos);
            int band = DistanceBand(dist);
            for (int c = 0; c < gpu.Chunks.Count; c++)
            {
                var chunk = gpu.Chunks[c];
                var mat = r.GetSlot(chunk.SubMesh) ?? (r.SlotCount > 0 ? r.GetSlot(r.SlotCount - 1) : null) ?? Fallback();
                var (g, shader) = GpuFor(mat.Shader);
                var item = new DrawItem { Material = mat, Gpu = g, Shader = shader, Mesh = chunk.Mesh, ChunkSerial = chunk.Serial, Model = model };
                if (mat.IsTransparent)
                {
                    if (_transparentCount == _transparent.Length) { Array.Resize(ref _transparent, _transparent.Length * 2); Array.Resize(ref _transparentKeys, _transparent.Length); }
                    long far = (long)System.Math.Clamp((1e6f - dist) * 16f, 0f, 1.6e7f);
                    _transparentKeys[_transparentCount] = ((long)mat.Shader.Queue << 40) | far;
                    _transparent[_transparentCount++] = item;
                }
                else
                {
                    if (_opaqueCount == _opaque.Length) { Array.Resize(ref _opaque, _opaque.Length * 2); Array.Resize(ref _opaqueKeys, _opaque.Length); }
                    _opaqueKeys[_opaqueCount] = ((long)band << 60) | ((long)(shader.Serial & 0xFFF) << 48) | ((long)(mat.Serial & 0xFFFFFF) << 24) | (long)(chunk.Serial & 0xFFFFFF);
                    _opaque[_opaqueCount++] = item;
                }
            }
        }
    }

    /// <summary>
    /// Opaque draws go near to far in four coarse bands (the plane around the camera first, the
    /// ground and the distance last), so the depth test can skip hidden pixels; inside a band they
    /// stay sorted by shader, material and mesh, which keeps state changes few and lets the
    /// copies of a part on many far planes still share one instanced draw.
    /// </summary>
    private static int DistanceBand(float distance) => distance < 15f ? 0 : distance < 60f ? 1 : distance < 250f ? 2 : 3;

    private void DrawOpaque()
    {
        if (_opaqueCount == 0) return;
        Array.Sort(_opaqueKeys, _opaque, 0, _opaqueCount);
        Rl.Rlgl.EnableDepthMask();
        Rl.Rlgl.SetBlendMode(Rl.BlendMode.Alpha);
        Material? current = null;
        int i = 0;
        while (i < _opaqueCount)
        {
            ref var item = ref _opaque[i];
            int run = 1;
            while (i + run < _opaqueCount && _opaque[i + run].Material == item.Material && _opaque[i + run].ChunkSerial == item.ChunkSerial) run++;
            bool instanced = run >= InstancingThreshold && item.Shader.SupportsInstancing && item.Gpu.HasInstanced;
            SetCull(item.Shader.Cull);
            if (instanced)
            {
                ApplyScene(item.Gpu, true);
                ApplyMaterial(item.Material, item.Gpu, true);
                current = null;
                int done = 0;
                while (done < run)
                {
                    int n = System.Math.Min(MaxInstances, run - done);
                    for (int k = 0; k < n; k++) _instances[k] = Matrix4x4.Transpose(_opaque[i + done + k].Model);
                    var mat = _rlMaterial;
                    mat.Shader = item.Gpu.Instanced;
                    fixed (Matrix4x4* p = _instances) Rl.Raylib.DrawMeshInstanced(item.Mesh, mat, p, n);
                    LastDrawCalls++;
                    LastTriangles += item.Mesh.TriangleCount * n;
                    done += n;
                }
            }
            else
            {
                for (int k = 0; k < run; k++)
                {
                    ref var it = ref _opaque[i + k];
                    if (!ReferenceEquals(current, it.Material))
                    {
                        ApplyScene(it.Gpu, false);
                        ApplyMaterial(it.Material, it.Gpu, false);
                        current = it.Material;
                    }
                    Rl.Raylib.DrawMesh(it.Mesh, _rlMaterial, Matrix4x4.Transpose(it.Model));
                    LastDrawCalls++;
                    LastTriangles += it.Mesh.TriangleCount;
                }
            }
            i += run;
        }
    }

    private void DrawTransparent()
    {
        if (_transparentCount == 0) return;
        Array.Sort(_transparentKeys, _transparent, 0, _transparentCount);
        Rl.Rlgl.DisableDepthMask();
        Material? current = null;
        for (int i = 0; i < _transparentCount; i++)
        {
            ref var it = ref _transparent[i];
            Rl.Rlgl.SetBlendMode(it.Material.EffectiveBlend == BlendMode.Additive ? Rl.BlendMode.Additive : Rl.BlendMode.Alpha);
            SetCull(it.Shader.Cull);
            if (!ReferenceEquals(current, it.Material))
            {
                ApplyScene(it.Gpu, false);
                ApplyMaterial(it.Material, it.Gpu, false);
                current = it.Material;
            }
            Rl.Raylib.DrawMesh(it.Mesh, _rlMaterial, Matrix4x4.Transpose(it.Model));
            LastDrawCalls++;
            LastTriangles += it.Mesh.TriangleCount;
        }
        Rl.Rlgl.SetBlendMode(Rl.BlendMode.Alpha);
        Rl.Rlgl.EnableDepthMask();
    }

    private static void SetCull(CullMode cull)
    {
        if (cull == CullMode.Off) Rl.Rlgl.DisableBackfaceCulling();
        else Rl.Rlgl.EnableBackfaceCulling();
    }

    // ----- particles and lines -----

    private void BuildQuads(Vector3 camPos)
    {
        _alphaQuads.Begin();
        _additiveQuads.Begin();
        var scene = RenderScene.Of(World);
        var emitters = scene.Emitters;
        int n = emitters.Count;
        if (_emitterKeys.Length < n) { _emitterKeys = new float[n * 2]; _emitterOrder = new int[n * 2]; }
        for (int i = 0; i < n; i++)
        {
            _emitterOrder[i] = i;
            _emitterKeys[i] = -Vector3.DistanceSquared(emitters[i].Object.Position, camPos);
        }
        Array.Sort(_emitterKeys, _emitterOrder, 0, n);
        for (int k = 0; k < n; k++)
        {
            var e = emitters[_emitterOrder[k]];
            if (e.ParticleCount == 0 || !e.IsActiveAndEnabled) continue;
            var batch = e.Blend == ParticleBlend.Additive ? _additiveQuads : _alphaQuads;
            e.GetFrame(out var fp, out var fr);
            bool identity = fr == Quaternion.Identity;
            AtlasCell(e.Shape, out var uv0, out var uv1);
            var parts = e.Particles;
            for (int i = 0; i < parts.Length; i++)
            {
                ref readonly var p = ref parts[i];
                var pos = fp + (identity ? p.Position : Vector3.Transform(p.Position, fr));
                float size = e.SizeAt(p) * 0.5f;
                var color = e.ColorOf(p);
                float s = MathF.Sin(p.Spin), c = MathF.Cos(p.Spin);
                var r = (_billboardRight * c + _billboardUp * s) * size;
                var u = (_billboardUp * c - _billboardRight * s) * size;
                batch.Add(pos - r - u, pos - r + u, pos + r + u, pos + r - u, uv0, uv1, color, color);
            }
        }
        var lines = scene.Lines;
        AtlasCell(ParticleShape.Soft, out var l0, out var l1);
        float mid = (l0.X + l1.X) * 0.5f;
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (!line.IsActiveAndEnabled) continue;
            var pts = line.Points;
            if (pts.Length < 2) continue;
            var batch = line.Additive ? _additiveQuads : _alphaQuads;
            var m = line.Object.WorldMatrix;
            var prev = line.InWorldSpace ? pts[0] : Vector3.Transform(pts[0], m);
            int segments = pts.Length - 1;
            for (int s = 1; s < pts.Length; s++)
            {
                var next = line.InWorldSpace ? pts[s] : Vector3.Transform(pts[s], m);
                float t0 = (s - 1) / (float)segments, t1 = s / (float)segments;
                float w0 = (line.StartWidth + (line.EndWidth - line.StartWidth) * t0) * 0.5f;
                float w1 = (line.StartWidth + (line.EndWidth - line.StartWidth) * t1) * 0.5f;
                var dir = next - prev;
                var side = Vector3.Cross(dir, prev - camPos);
                float len = side.Length();
                if (len > 1e-9f)
                {
                    side /= len;
                    var c0 = Color.Lerp(line.StartColor, line.EndColor, t0);
                    var c1 = Color.Lerp(line.StartColor, line.EndColor, t1);
                    // The ribbon samples the soft blob's middle column, so it is bright in the
                    // middle and soft at both edges.
                    batch.Add(prev - side * w0, prev + side * w0, next + side * w1, next - side * w1,
                        new Vector2(mid, l0.Y), new Vector2(mid, l1.Y), c0, c1);
                }
                prev = next;
            }
        }
        _alphaQuads.Upload();
        _additiveQuads.Upload();
    }

    private static void AtlasCell(ParticleShape shape, out Vector2 uv0, out Vector2 uv1)
    {
        int i = (int)shape;
        float x = (i & 1) * 0.5f, y = (i >> 1) * 0.5f;
        uv0 = new Vector2(x, y);
        uv1 = new Vector2(x + 0.5f, y + 0.5f);
    }

    private void DrawQuads()
    {
        if (_alphaQuads.Count == 0 && _additiveQuads.Count == 0) return;
        _particleMaterial ??= new Material(ShaderLibrary.Find(ShaderLibrary.ParticleName)!, "Particles");
        _particleAtlas ??= ProceduralTextures.ParticleAtlas();
        _particleMaterial.MainTexture = _particleAtlas;
        var (g, _) = GpuFor(_particleMaterial.Shader);
        ApplyScene(g, false);
        ApplyMaterial(_particleMaterial, g, false);
        Rl.Rlgl.DisableBackfaceCulling();
        Rl.Rlgl.DisableDepthMask();
        Rl.Rlgl.SetBlendMode(Rl.BlendMode.Alpha);
        if (_alphaQuads.Count > 0) { _alphaQuads.Draw(_rlMaterial); LastDrawCalls++; LastTriangles += _alphaQuads.Count * 2; }
        Rl.Rlgl.SetBlendMode(Rl.BlendMode.Additive);
        if (_additiveQuads.Count > 0) { _additiveQuads.Draw(_rlMaterial); LastDrawCalls++; LastTriangles += _additiveQuads.Count * 2; }
        Rl.Rlgl.SetBlendMode(Rl.BlendMode.Alpha);
        Rl.Rlgl.EnableDepthMask();
        Rl.Rlgl.EnableBackfaceCulling();
    }

    // ----- text and debug lines -----

    private void DrawLabels(Quaternion eyeRot)
    {
        var labels = RenderScene.Of(World).Labels;
        if (labels.Count == 0) return;
        _labelFont.Ensure(World.Log);
        var font = _labelFont.Font;
        float fontSize = _labelFont.DrawSize;
        float spacing = _labelFont.Spacing;
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.DisableBackfaceCulling();
        _labelFont.Begin();
        for (int i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            if (!label.IsActiveAndEnabled || label.Chars.IsEmpty || !label.IsSeenFrom(_eyePos)) continue;
            var color = label.DrawColor;
            if (color.A < 0.004f) continue;
            var o = label.Object;
            if (!InFrustum(o.Position, label.Size * (label.Chars.Length + 1))) continue;
            var utf8 = label.Utf8;
            Vector2 size;
            fixed (byte* text = utf8) size = Rl.Raylib.MeasureTextEx(font, (sbyte*)text, fontSize, spacing);
            float ax = label.Alignment == TextAlignment.Left ? 0f : label.Alignment == TextAlignment.Center ? 0.5f : 1f;
            int lines = 1;
            foreach (char ch in label.Chars) if (ch == '\n') lines++;
            float scale = label.Size * lines / System.Math.Max(size.Y, 1f);
            var placement = label.FaceCamera
                ? Matrix4x4.CreateScale(o.WorldScale) * Matrix4x4.CreateFromQuaternion(eyeRot) * Matrix4x4.CreateTranslation(o.Position)
                : o.WorldMatrix;
            // raylib lays glyph quads at its 2D drawing depth (about −1): the zero z scale keeps the
            // text in its object's plane instead of a metre in front of it.
            var glyphs = Matrix4x4.CreateScale(scale, -scale, 0f) * placement;
            if (lines == 1 || ax == 0f)
            {
                DrawLabelText(utf8, 0, font, fontSize, spacing, color, Matrix4x4.CreateTranslation(-size.X * ax, -size.Y * 0.5f, 0) * glyphs);
                continue;
            }
            // Centred and right-aligned text is aligned line by line (raylib itself starts every line at the left).
            float step = (size.Y - fontSize) / (lines - 1);
            int start = 0, line = 0;
            for (int at = 0; at <= utf8.Length; at++)
            {
                if (at < utf8.Length && utf8[at] != (byte)'\n' && utf8[at] != 0) continue;
                bool last = at == utf8.Length || utf8[at] == 0;
                byte keep = at < utf8.Length ? utf8[at] : (byte)0;
                if (at < utf8.Length) utf8[at] = 0;
                Vector2 lineSize;
                fixed (byte* text = &utf8[start]) lineSize = Rl.Raylib.MeasureTextEx(font, (sbyte*)text, fontSize, spacing);
                var place = Matrix4x4.CreateTranslation(-lineSize.X * ax, -size.Y * 0.5f + line * step, 0) * glyphs;
                DrawLabelText(utf8, start, font, fontSize, spacing, color, place);
                if (at < utf8.Length) utf8[at] = keep;
                if (last) break;
                start = at + 1;
                line++;
            }
        }
        Rl.Rlgl.DrawRenderBatchActive();
        _labelFont.End();
        Rl.Rlgl.EnableBackfaceCulling();
    }

    private static void DrawLabelText(byte[] utf8, int start, Rl.Font font, float fontSize, float spacing, Color color, Matrix4x4 m)
    {
        Rl.Rlgl.PushMatrix();
        Rl.Rlgl.MultMatrixf(Matrix4x4.Transpose(m));
        fixed (byte* text = &utf8[start]) Rl.Raylib.DrawTextEx(font, (sbyte*)text, Vector2.Zero, fontSize, spacing, ToRl(color));
        Rl.Rlgl.PopMatrix();
    }

    private void DrawDebugLines()
    {
        var debug = World.Debug;
        if (!debug.Enabled) return;
        var lines = debug.Lines;
        for (int i = 0; i < lines.Length; i++)
            Rl.Raylib.DrawLine3D(lines[i].From, lines[i].To, ToRl(lines[i].Color));
        Rl.Rlgl.DrawRenderBatchActive();
    }

    // ----- scene values -----

    private void GatherScene(SceneLighting settings, Vector3 camPos)
    {
        var sun = Light.SunOf(World);
        if (sun != null)
        {
            _sunDir = Vector3.Normalize(sun.Object.Forward);
            var c = sun.Color * sun.Intensity;
            _sunColor = new Vector3(c.R, c.G, c.B);
        }
        else
        {
            _sunDir = Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f));
            _sunColor = Vector3.Zero;
        }
        float k = settings.AmbientIntensity;
        _ambSky = Rgb(settings.AmbientSkyColor) * k;
        _ambEquator = Rgb(settings.AmbientEquatorColor) * k;
        _ambGround = Rgb(settings.AmbientGroundColor) * k;
        _fog = settings.FogEnabled ? new Vector4(Rgb(settings.FogColor), System.Math.Max(0f, settings.FogDensity)) : Vector4.Zero;

        // The nearest point and spot lights take the shader's slots.
        _lightCount = 0;
        var lights = RenderScene.Of(World).Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.Type == LightType.Directional || !l.IsActiveAndEnabled || l.Intensity <= 0f) continue;
            var pos = l.Object.Position;
            float d = Vector3.DistanceSquared(pos, camPos);
            int slot = _lightCount;
            if (_lightCount == Light.MaxLocalLights)
            {
                slot = -1;
                float worst = d;
                for (int s = 0; s < _lightCount; s++) if (_lightDist[s] > worst) { worst = _lightDist[s]; slot = s; }
                if (slot < 0) continue;
            }
            else _lightCount++;
            var c = l.Color * l.Intensity;
            _lightDist[slot] = d;
            _lightPos[slot] = new Vector4(pos, System.Math.Max(0.01f, l.Range));
            _lightColor[slot] = new Vector4(c.R, c.G, c.B, l.Type == LightType.Spot ? 1f : 0f);
            _lightDir[slot] = new Vector4(Vector3.Normalize(l.Object.Forward), MathF.Cos(System.Math.Clamp(l.SpotAngle, 1f, 179f) * MathF.PI / 360f));
        }
    }

    private void ApplyScene(GpuShader g, bool instanced)
    {
        ref int stamp = ref instanced ? ref g.InstancedSceneStamp : ref g.SceneStamp;
        if (stamp == _sceneStamp) return;
        stamp = _sceneStamp;
        var shader = instanced ? g.Instanced : g.Program;
        var loc = instanced ? g.InstancedScene : g.Scene;
        Vec3(shader, loc.CamPos, _eyePos);
        Vec3(shader, loc.SunDir, _sunDir);
        Vec3(shader, loc.SunColor, _sunColor);
        Vec3(shader, loc.AmbSky, _ambSky);
        Vec3(shader, loc.AmbEquator, _ambEquator);
        Vec3(shader, loc.AmbGround, _ambGround);
        if (loc.Fog >= 0) { var f = _fog; Rl.Raylib.SetShaderValue(shader, loc.Fog, &f, Rl.ShaderUniformDataType.Vec4); }
        if (loc.Time >= 0) { float t = World.Time.SinceStart; Rl.Raylib.SetShaderValue(shader, loc.Time, &t, Rl.ShaderUniformDataType.Float); }
        if (loc.LightCount >= 0) { int n = _lightCount; Rl.Raylib.SetShaderValue(shader, loc.LightCount, &n, Rl.ShaderUniformDataType.Int); }
        if (_lightCount > 0)
        {
            fixed (Vector4* p = _lightPos) if (loc.LightPos >= 0) Rl.Raylib.SetShaderValueV(shader, loc.LightPos, p, Rl.ShaderUniformDataType.Vec4, _lightCount);
            fixed (Vector4* p = _lightColor) if (loc.LightColor >= 0) Rl.Raylib.SetShaderValueV(shader, loc.LightColor, p, Rl.ShaderUniformDataType.Vec4, _lightCount);
            fixed (Vector4* p = _lightDir) if (loc.LightDir >= 0) Rl.Raylib.SetShaderValueV(shader, loc.LightDir, p, Rl.ShaderUniformDataType.Vec4, _lightCount);
        }
    }

    private static void Vec3(Rl.Shader shader, int loc, Vector3 v)
    {
        if (loc >= 0) Rl.Raylib.SetShaderValue(shader, loc, &v, Rl.ShaderUniformDataType.Vec3);
    }

    private void ApplyMaterial(Material m, GpuShader g, bool instanced)
    {
        var shader = instanced ? g.Instanced : g.Program;
        _rlMaterial.Shader = shader;
        var white = TextureFor(_white!);
        _rlMaterial.Maps[0].Texture = white;
        _rlMaterial.Maps[0].Color = new Rl.Color(255, 255, 255, 255);
        int count = m.PropertyCount;
        for (int i = 0; i < count; i++)
        {
            int id = m.PropertyId(i);
            var kind = m.PropertyKindAt(i);
            var v = m.PropertyValue(i);
            if (kind == PropertyKind.Texture)
            {
                var tex = m.PropertyTexture(i);
                if (id == ShaderProperty.MainTex && tex != null) _rlMaterial.Maps[0].Texture = TextureFor(tex);
                int stId = StId(id);
                int st = g.Location(stId, instanced);
                if (st >= 0 && g.Changed(stId, instanced, v)) Rl.Raylib.SetShaderValue(shader, st, &v, Rl.ShaderUniformDataType.Vec4);
                continue;
            }
            int loc = g.Location(id, instanced);
            if (loc < 0 || !g.Changed(id, instanced, v)) continue;
            switch (kind)
            {
                case PropertyKind.Float:
                    Rl.Raylib.SetShaderValue(shader, loc, &v.X, Rl.ShaderUniformDataType.Float);
                    break;
                case PropertyKind.Int:
                    int iv = (int)MathF.Round(v.X);
                    Rl.Raylib.SetShaderValue(shader, loc, &iv, Rl.ShaderUniformDataType.Int);
                    break;
                default:
                    Rl.Raylib.SetShaderValue(shader, loc, &v, Rl.ShaderUniformDataType.Vec4);
                    break;
            }
        }
    }

    private int StId(int textureId)
    {
        if (textureId >= _stId.Length)
        {
            int old = _stId.Length;
            Array.Resize(ref _stId, textureId + 16);
            for (int i = old; i < _stId.Length; i++) _stId[i] = -1;
        }
        if (_stId[textureId] < 0) _stId[textureId] = ShaderProperty.Id(ShaderProperty.NameOf(textureId) + "_ST");
        return _stId[textureId];
    }

    // ----- GPU resources -----

    private void EnsureContext()
    {
        if (_generation == GpuContext.Generation && _generation > 0) return;
        if (GpuContext.Generation == 0) GpuContext.Generation = 1;
        _generation = GpuContext.Generation;
        _rlMaterial = Rl.Raylib.LoadMaterialDefault();
        _white ??= Texture.Solid(Color.White, "White");
    }

    private GpuMesh SyncMesh(Mesh mesh)
    {
        var gpu = mesh.Gpu ??= new GpuMesh();
        gpu.Sync(mesh, this);
        return gpu;
    }

    internal void Track(GpuMesh mesh)
    {
        if (!_meshes.Contains(mesh)) _meshes.Add(mesh);
    }

    private Mesh Deformed(MeshRenderer r)
    {
        var src = r.Mesh!;
        var target = r.DeformedMesh ??= new Mesh(src.Name + " (Deformed)");
        if (r.DeformedBlendVersion == r.BlendVersion && r.DeformedMeshVersion == src.DataVersion + src.LayoutVersion * 7919) return target;
        if (target.VertexCount != src.VertexCount || target.SubMeshCount != src.SubMeshCount || r.DeformedMeshVersion < 0)
        {
            target.SetVertices(src.VertexData);
            if (src.HasNormals) target.SetNormals(src.NormalData);
            if (src.HasUvs) target.SetUvs(src.UvData);
            if (src.HasColors) target.SetColors(src.ColorData);
            target.SubMeshCount = src.SubMeshCount;
            for (int s = 0; s < src.SubMeshCount; s++) target.SetIndices(src.IndexData(s), src.GetTopology(s), s);
            target.Bounds = src.Bounds;
            target.FixedBounds = true;
        }
        _blendPositions = Grow(_blendPositions, src.VertexCount);
        _blendNormals = Grow(_blendNormals, src.VertexCount);
        var pos = _blendPositions.AsSpan(0, src.VertexCount);
        var nor = _blendNormals.AsSpan(0, src.VertexCount);
        src.ApplyBlendShapes(r.BlendWeights, pos, nor);
        target.SetVertices(pos);
        if (src.HasNormals) target.SetNormals(nor);
        r.DeformedBlendVersion = r.BlendVersion;
        r.DeformedMeshVersion = src.DataVersion + src.LayoutVersion * 7919;
        return target;
    }

    private Vector3[] _blendPositions = Array.Empty<Vector3>(), _blendNormals = Array.Empty<Vector3>();

    private static Vector3[] Grow(Vector3[] a, int n) => a.Length >= n ? a : new Vector3[n];

    private Rl.Texture2D TextureFor(Texture t)
    {
        var gpu = t.Gpu ??= new GpuTexture();
        if (gpu.Generation != GpuContext.Generation) { gpu.Version = -1; gpu.Texture = default; gpu.Generation = GpuContext.Generation; }
        if (gpu.Version == t.Version && gpu.Texture.Id != 0) return gpu.Texture;
        if (gpu.Texture.Id == 0)
        {
            fixed (byte* data = t.Bytes)
            {
                // raylib images are top row first; ours are bottom row first, which is what GL wants.
                var image = new Rl.Image { Data = data, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = Rl.PixelFormat.UncompressedR8G8B8A8 };
                gpu.Texture = Rl.Raylib.LoadTextureFromImage(image);
            }
            if (t.Filter == TextureFilter.Bilinear && t.Width > 1 && t.Height > 1)
            {
                Rl.Raylib.GenTextureMipmaps(ref gpu.Texture);
                Rl.Raylib.SetTextureFilter(gpu.Texture, Rl.TextureFilter.Trilinear);
            }
            else Rl.Raylib.SetTextureFilter(gpu.Texture, Rl.TextureFilter.Point);
            Rl.Raylib.SetTextureWrap(gpu.Texture, t.Wrap == TextureWrap.Repeat ? Rl.TextureWrap.Repeat : Rl.TextureWrap.Clamp);
            _textures.Add(gpu);
        }
        else
        {
            fixed (byte* data = t.Bytes) Rl.Raylib.UpdateTexture(gpu.Texture, data);
            if (t.Filter == TextureFilter.Bilinear && t.Width > 1 && t.Height > 1) Rl.Raylib.GenTextureMipmaps(ref gpu.Texture);
        }
        gpu.Version = t.Version;
        return gpu.Texture;
    }

    private (GpuShader Gpu, Shader Shader) GpuFor(Shader shader)
    {
        var g = shader.Gpu;
        if (g != null && g.Generation == GpuContext.Generation) return (g, g == ShaderLibrary.Standard.Gpu && shader != ShaderLibrary.Standard ? ShaderLibrary.Standard : shader);
        g = Compile(shader);
        if (g == null)
        {
            if (_reportedShaders.Add(shader)) World.Log.Error($"Shader \"{shader.Name}\" does not compile; drawing with the standard shader.");
            var standard = ShaderLibrary.Standard;
            var sg = standard.Gpu != null && standard.Gpu.Generation == GpuContext.Generation ? standard.Gpu : Compile(standard)!;
            shader.Gpu = sg;
            return (sg, standard);
        }
        shader.Gpu = g;
        return (g, shader);
    }

    private GpuShader? Compile(Shader shader)
    {
        var program = Rl.Raylib.LoadShaderFromMemory(shader.VertexSource, shader.FragmentSource);
        if (program.Id == 0 || !Rl.Raylib.IsShaderValid(program)) return null;
        var g = new GpuShader { Program = program, Generation = GpuContext.Generation, Scene = GpuShader.SceneLocations.Of(program) };
        if (shader.SupportsInstancing)
        {
            string vs = shader.VertexSource.Replace("#version 330", "#version 330\n#define INSTANCED", StringComparison.Ordinal);
            var inst = Rl.Raylib.LoadShaderFromMemory(vs, shader.FragmentSource);
            if (inst.Id != 0 && Rl.Raylib.IsShaderValid(inst))
            {
                // raylib feeds per-instance matrices to the attribute in the model-matrix slot.
                inst.Locs[(int)Rl.ShaderLocationIndex.MatrixModel] = Rl.Raylib.GetShaderLocationAttrib(inst, "instanceTransform");
                g.Instanced = inst;
                g.HasInstanced = true;
                g.InstancedScene = GpuShader.SceneLocations.Of(inst);
            }
        }
        _shaders.Add(g);
        shader.Gpu = g;
        return g;
    }

    private Material Fallback() => _fallbackMaterial ??= new Material(ShaderLibrary.Standard, "Default") { Color = new Color(0.7f, 0.7f, 0.7f) };

    private void RefreshSystems()
    {
        var systems = World.Systems;
        if (systems.Count == _systemsSeen) return;
        _systemsSeen = systems.Count;
        var screen = new List<IScreenOverlay>();
        var world = new List<IWorldOverlay>();
        _headset = null;
        for (int i = 0; i < systems.Count; i++)
        {
            if (systems[i] is IScreenOverlay s) screen.Add(s);
            if (systems[i] is IWorldOverlay w) world.Add(w);
            if (systems[i] is HeadsetRuntime h) _headset = h;
        }
        screen.Sort((a, b) => a.OverlayOrder.CompareTo(b.OverlayOrder));
        _screenOverlays = screen.ToArray();
        _worldOverlays = world.ToArray();
    }

    // ----- frustum -----

    private void SetFrustum(Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _p0 = Norm(c4 + c1);
        _p1 = Norm(c4 - c1);
        _p2 = Norm(c4 + c2);
        _p3 = Norm(c4 - c2);
        _p4 = Norm(c4 + c3);
        _p5 = Norm(c4 - c3);
    }

    private static Plane Norm(Vector4 v)
    {
        float len = new Vector3(v.X, v.Y, v.Z).Length();
        return new Plane(v.X / len, v.Y / len, v.Z / len, v.W / len);
    }

    private bool InFrustum(Vector3 c, float r) =>
        Plane.DotCoordinate(_p0, c) >= -r && Plane.DotCoordinate(_p1, c) >= -r && Plane.DotCoordinate(_p2, c) >= -r &&
        Plane.DotCoordinate(_p3, c) >= -r && Plane.DotCoordinate(_p4, c) >= -r && Plane.DotCoordinate(_p5, c) >= -r;

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    private static Rl.Color ToRl(Color c)
    {
        static byte B(float v) => (byte)(v <= 0f ? 0 : v >= 1f ? 255 : (int)(v * 255f + 0.5f));
        return new Rl.Color(B(c.R), B(c.G), B(c.B), B(c.A));
    }

    /// <summary>Frees every GPU object this renderer made (call before the window closes).</summary>
    public override void Dispose()
    {
        if (Rl.Raylib.IsWindowReady() && _generation == GpuContext.Generation)
        {
            foreach (var m in _meshes) m.Release();
            foreach (var t in _textures) if (t.Generation == GpuContext.Generation && t.Texture.Id != 0) Rl.Raylib.UnloadTexture(t.Texture);
            foreach (var s in _shaders) s.Unload();
            _alphaQuads.Release();
            _additiveQuads.Release();
        }
        _labelFont.Release();
        foreach (var t in _textures) { t.Texture = default; t.Version = -1; }
        _meshes.Clear();
        _textures.Clear();
        _shaders.Clear();
        base.Dispose();
    }
}
