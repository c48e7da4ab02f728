/*
 * Carries out a frame's drawing on raylib's GL context. BeginFrame and EndFrame enclose the frame,
 * BeginView and EndView each 3D view in it, and BeginScaledScene can redirect the drawing to an
 * off-screen texture that EndScaledScene stretches over the window. Mesh and quad draws fetch
 * buffers and shaders from the cache, bind the material through the binder and hand the result to
 * raylib. Lines and labels are queued by rlgl instead, so the queue is flushed where matrices or
 * state change around them. Stored GPU handles are tied to a GpuContext.Generation value, so that
 * those of an earlier GL context are not used again.
 */
using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Diagnostics;
using Dogfight.Platform.Interface;
using Dogfight.Platform.Rendering;
using Rl = Raylib_cs;

namespace Dogfight.Platform.Backends.Raylib;

/// <summary>
/// The renderer's and the interface's graphics device on raylib's OpenGL 3.3 context: GL state,
/// mesh, sky, quad, label and line draws over the <see cref="GpuCache"/> and the
/// <see cref="UniformBinder"/>, screenshots, and the canvas painter. raylib takes matrices in the
/// transposed layout of System.Numerics ones; the left-handed view mirrors winding, so GL's
/// "front" faces are our back ones while a view is drawn.
/// </summary>
public sealed unsafe class RaylibGraphicsDevice : IGraphicsDevice, ICanvasDevice
{
    private readonly GpuCache _cache = new();
    private readonly UniformBinder _binder = new();
    private readonly LabelFont _labelFont = new();
    /// <summary>
    /// Scratch space for transposed instance matrices, overwritten by each instanced draw. Its
    /// length is also the largest batch DrawInstanced sends in one go.
    /// </summary>
    private readonly Matrix4x4[] _instances = new Matrix4x4[RenderQueue.MaxInstances];
    /// <summary>
    /// Created when Canvas is first read, with the log set at that moment, so Log should be
    /// assigned before then.
    /// </summary>
    private RaylibCanvasPainter? _canvas;
    private int _generation = -1;
    /// <summary>
    /// The current view's matrices as the caller gave them, kept because canvases and the sky
    /// replace rlgl's own in mid-view.
    /// </summary>
    private Matrix4x4 _view, _projection;
    /// <summary>
    /// Kept between frames and made anew only when the size or the GL context changes.
    /// </summary>
    private Rl.RenderTexture2D _sceneTarget;
    private int _sceneTargetGeneration = -1;
    /// <summary>
    /// True between a successful BeginScaledScene and EndScaledScene; it decides which surface
    /// EndView resets the viewport to.
    /// </summary>
    private bool _inScene;
    private string _renderer = "";
    private int _rendererGeneration = -1;

    /// <summary>Where the device reports problems (a shader that does not compile, a missing font); the window sets the world's log.</summary>
    public Log Log
    {
        get => _cache.Log;
        set => _cache.Log = value;
    }

    /// <inheritdoc />
    public bool IsReady => Rl.Raylib.IsWindowReady();

    /// <inheritdoc />
    public int FrameWidth => Rl.Raylib.GetRenderWidth();

    /// <inheritdoc />
    public int FrameHeight => Rl.Raylib.GetRenderHeight();

    /// <inheritdoc />
    public string RendererName
    {
        get
        {
            // Asked once per context: the string is the same for the context's whole life.
            if (_rendererGeneration != GpuContext.Generation && IsReady)
            {
                _rendererGeneration = GpuContext.Generation;
                _renderer = GlInfo.Renderer();
            }
            return _renderer;
        }
    }

    /// <inheritdoc />
    public bool Multisampled { get; internal set; }

    /// <inheritdoc />
    public int DrawCalls { get; private set; }

    /// <inheritdoc />
    public int Triangles { get; private set; }

    /// <inheritdoc />
    public ICanvasPainter Canvas => _canvas ??= new RaylibCanvasPainter(Log);

    // ----- frame and view -----

    /// <inheritdoc />
    public void BeginFrame()
    {
        // True on the first frame and whenever the window has got a new GL context, in which case
        // the binder has to start over.
        if (_generation != GpuContext.Generation || _generation <= 0)
        {
            // A generation of 0 means that no context has been counted yet, so the first one
            // becomes 1.
            if (GpuContext.Generation == 0) GpuContext.Generation = 1;
            _generation = GpuContext.Generation;
            _binder.NewContext();
        }
        // The counters cover a single frame.
        DrawCalls = 0;
        Triangles = 0;
        Rl.Raylib.BeginDrawing();
    }

    /// <inheritdoc />
    public void Clear(Color color) => Rl.Raylib.ClearBackground(ToRl(color));

    /// <inheritdoc />
    public void EndFrame() => Rl.Raylib.EndDrawing();

    // Width and height of what the draws go to: the off-screen scene while one is begun, else the frame.
    private int SurfaceWidth => _inScene ? _sceneTarget.Texture.Width : FrameWidth;

    private int SurfaceHeight => _inScene ? _sceneTarget.Texture.Height : FrameHeight;

    /// <inheritdoc />
    public bool BeginScaledScene(int width, int height, Color clear)
    {
        // On false nothing has been begun, and drawing continues straight to the frame.
        if (_inScene || width <= 0 || height <= 0) return false;
        bool live = _sceneTargetGeneration == GpuContext.Generation && _sceneTarget.Id != 0;
        if (!live || _sceneTarget.Texture.Width != width || _sceneTarget.Texture.Height != height)
        {
            // Only a target of the present context may be unloaded; an older id could name a
            // different object by now.
            if (live) Rl.Raylib.UnloadRenderTexture(_sceneTarget);
            _sceneTarget = Rl.Raylib.LoadRenderTexture(width, height);
            _sceneTargetGeneration = GpuContext.Generation;
            // The id of 0 makes the target count as not live, so the next call tries to create it
            // again.
            if (_sceneTarget.Id == 0) return false;
            Rl.Raylib.SetTextureFilter(_sceneTarget.Texture, Rl.TextureFilter.Bilinear);
        }
        Rl.Raylib.BeginTextureMode(_sceneTarget);
        _inScene = true;
        Rl.Raylib.ClearBackground(ToRl(clear));
        return true;
    }

    /// <inheritdoc />
    public void EndScaledScene()
    {
        // Makes the call harmless after a BeginScaledScene that returned false.
        if (!_inScene) return;
        Rl.Raylib.EndTextureMode();
        _inScene = false;
        var texture = _sceneTarget.Texture;
        // Copied, not blended: what the scene's transparent draws left in the alpha channel is not coverage.
        Rl.Rlgl.DisableColorBlend();
        // The stretched picture has to cover the whole window, whatever depth the frame buffer
        // holds. Its target is given in screen units, which raylib's 2D drawing uses and which can
        // differ from FrameWidth on high-density displays.
        Rl.Rlgl.DisableDepthTest();
        // Render textures lie upside down: the source rectangle's negative height turns them.
        Rl.Raylib.DrawTexturePro(texture, new Rl.Rectangle(0, 0, texture.Width, -texture.Height),
            new Rl.Rectangle(0, 0, Rl.Raylib.GetScreenWidth(), Rl.Raylib.GetScreenHeight()), Vector2.Zero, 0f, Rl.Color.White);
        // The quad is only queued so far; it has to go out before blending is switched on again.
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.EnableColorBlend();
    }

    /// <inheritdoc />
    public void BeginView(int x, int y, int width, int height, in Matrix4x4 view, in Matrix4x4 projection, SceneValues scene)
    {
        _view = view;
        _projection = projection;
        // Queued draws belong to the previous viewport and matrices, so they go out first.
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.Viewport(x, y, width, height);
        // The camera is a placeholder: BeginMode3D is called for its matrix stack and depth
        // set-up, which EndMode3D undoes, and the next two lines replace its matrices.
        Rl.Raylib.BeginMode3D(new Rl.Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, Rl.CameraProjection.Perspective));
        Rl.Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rl.Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        // Selects GL's front faces for culling, as the mirrored winding requires; EndView sets it
        // back to 1.
        Rl.Rlgl.SetCullFace(0);
        Rl.Rlgl.EnableBackfaceCulling();
        _binder.BeginView(scene);
    }

    /// <inheritdoc />
    public void ResumeView()
    {
        // For use after something else has drawn in mid-view, such as a world canvas, which leaves
        // its own depth test setting behind.
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.SetMatrixProjection(Matrix4x4.Transpose(_projection));
        Rl.Rlgl.SetMatrixModelView(Matrix4x4.Transpose(_view));
        Rl.Rlgl.EnableDepthTest();
        // The drawing in between used other shaders and textures, so the binder can no longer rely
        // on what it bound last.
        _binder.Forget();
    }

    /// <inheritdoc />
    public void EndView()
    {
        Rl.Rlgl.DisableBackfaceCulling();
        Rl.Rlgl.EnableDepthMask();
        // Sends out what is still queued while the view's matrices and blend mode hold.
        Rl.Rlgl.DrawRenderBatchActive();
        // Keeps an additive material drawn last from affecting what follows the view.
        Rl.Rlgl.SetBlendMode(Rl.BlendMode.Alpha);
        Rl.Raylib.EndMode3D();
        Rl.Rlgl.SetCullFace(1);
        Rl.Rlgl.EnableBackfaceCulling();
        // Covers the whole surface again: the off-screen scene's size while one is begun,
        // otherwise the frame's.
        Rl.Rlgl.Viewport(0, 0, SurfaceWidth, SurfaceHeight);
    }

    // ----- state -----

    /// <inheritdoc />
    public Shader Resolve(Shader shader) => _cache.Shader(shader).Shader;

    /// <inheritdoc />
    public void SetCulling(CullMode cull)
    {
        // Only switches culling on or off; which side is culled was chosen in BeginView.
        if (cull == CullMode.Off) Rl.Rlgl.DisableBackfaceCulling();
        else Rl.Rlgl.EnableBackfaceCulling();
    }

    /// <inheritdoc />
    public void SetBlending(BlendMode blend) => Rl.Rlgl.SetBlendMode(blend == BlendMode.Additive ? Rl.BlendMode.Additive : Rl.BlendMode.Alpha);

    /// <inheritdoc />
    public void SetDepthWrite(bool write)
    {
        if (write) Rl.Rlgl.EnableDepthMask();
        else Rl.Rlgl.DisableDepthMask();
    }

    // ----- meshes -----

    /// <inheritdoc />
    public void DrawMesh(Mesh mesh, int subMesh, Material material, in Matrix4x4 model)
    {
        var gpu = _cache.Mesh(mesh);
        var (g, _) = _cache.Shader(material.Shader);
        _binder.Bind(material, g, instanced: false, _cache);
        // Transposed once, as all chunks of the mesh share the transform.
        var transform = Matrix4x4.Transpose(model);
        var chunks = gpu.Chunks;
        for (int c = 0; c < chunks.Count; c++)
        {
            var chunk = chunks[c];
            // A mesh can consist of several chunks, each tagged with its sub-mesh. Each matching
            // one is a draw call of its own, and an index without chunks draws nothing.
            if (chunk.SubMesh != subMesh) continue;
            Rl.Raylib.DrawMesh(chunk.Mesh, _binder.RlMaterial, transform);
            DrawCalls++;
            Triangles += chunk.Mesh.TriangleCount;
        }
    }

    /// <inheritdoc />
    public void DrawInstanced(Mesh mesh, int subMesh, Material material, ReadOnlySpan<Matrix4x4> models)
    {
        var (g, _) = _cache.Shader(material.Shader);
        // Batches beyond the scratch array, and shaders without instancing, go out one model at a
        // time. The counters reflect that: three models of a two-chunk sub-mesh cost six draw
        // calls here, but two when instanced.
        if (models.Length > _instances.Length || !_cache.Instanced(g))
        {
            for (int k = 0; k < models.Length; k++) DrawMesh(mesh, subMesh, material, models[k]);
            return;
        }
        var gpu = _cache.Mesh(mesh);
        _binder.Bind(material, g, instanced: true, _cache);
        int n = models.Length;
        // raylib wants the matrices contiguous and in its own layout, so they are copied rather
        // than passed on.
        for (int k = 0; k < n; k++) _instances[k] = Matrix4x4.Transpose(models[k]);
        var chunks = gpu.Chunks;
        for (int c = 0; c < chunks.Count; c++)
        {
            var chunk = chunks[c];
            if (chunk.SubMesh != subMesh) continue;
            fixed (Matrix4x4* p = _instances) Rl.Raylib.DrawMeshInstanced(chunk.Mesh, _binder.RlMaterial, p, n);
            DrawCalls++;
            // Each chunk is one draw call but contributes its triangles once per instance.
            Triangles += chunk.Mesh.TriangleCount * n;
        }
    }

    /// <inheritdoc />
    public void DrawSky(Mesh dome, Material sky, in Matrix4x4 model, in Matrix4x4 farProjection)
    {
        // Must be called inside a view, because the view's projection is put back at the end.
        var gpu = _cache.Mesh(dome);
        if (gpu.Chunks.Count == 0) return;
        var (g, _) = _cache.Shader(sky.Shader);
        Rl.Rlgl.DrawRenderBatchActive();
        // Only the projection is exchanged; the dome is still seen through the view matrix set by
        // BeginView.
        Rl.Rlgl.SetMatrixProjection(Matrix4x4.Transpose(farProjection));
        Rl.Rlgl.EnableDepthTest();
        // The sky is tested against the depth already there but leaves none, so it stays behind
        // nearer things and cannot hide anything drawn after it.
        Rl.Rlgl.DisableDepthMask();
        Rl.Rlgl.DisableBackfaceCulling();
        Rl.Rlgl.SetBlendMode(Rl.BlendMode.Alpha);
        _binder.Bind(sky, g, instanced: false, _cache);
        var transform = Matrix4x4.Transpose(model);
        for (int c = 0; c < gpu.Chunks.Count; c++)
        {
            Rl.Raylib.DrawMesh(gpu.Chunks[c].Mesh, _binder.RlMaterial, transform);
            DrawCalls++;
        }
        // Later draws in this view expect its own projection, depth writing and culling.
        Rl.Rlgl.SetMatrixProjection(Matrix4x4.Transpose(_projection));
        Rl.Rlgl.EnableDepthMask();
        Rl.Rlgl.EnableBackfaceCulling();
    }

    // ----- quads -----

    /// <inheritdoc />
    public void UploadQuads(QuadBuffer quads) => _cache.Quads(quads).Upload(quads);

    /// <inheritdoc />
    public void DrawQuads(QuadBuffer quads, Material material)
    {
        // Draws what the last UploadQuads put on the card, so changes to the buffer show only
        // after another upload.
        var batch = _cache.Quads(quads);
        if (batch.TriangleCount == 0) return;
        var (g, _) = _cache.Shader(material.Shader);
        _binder.Bind(material, g, instanced: false, _cache);
        batch.Draw(_binder.RlMaterial);
        DrawCalls++;
        Triangles += batch.TriangleCount;
    }

    // ----- text and lines -----

    /// <inheritdoc />
    public void BeginLabels()
    {
        // The font has to exist before Begin, and the queue is flushed so that earlier geometry is
        // not drawn with the label state.
        _labelFont.Ensure(Log);
        Rl.Rlgl.DrawRenderBatchActive();
        // DrawLabel flips y, which mirrors the glyphs' winding; with culling on they could vanish.
        Rl.Rlgl.DisableBackfaceCulling();
        _labelFont.Begin();
    }

    /// <inheritdoc />
    public void DrawLabel(TextLabel label, in Matrix4x4 placement)
    {
        var font = _labelFont.Font;
        float fontSize = _labelFont.DrawSize;
        float spacing = _labelFont.Spacing;
        var utf8 = label.Utf8;
        Vector2 size;
        fixed (byte* text = utf8) size = Rl.Raylib.MeasureTextEx(font, (sbyte*)text, fontSize, spacing);
        // Share of the text width that lies left of the anchor: 0, a half or all of it.
        float ax = label.Alignment == TextAlignment.Left ? 0f : label.Alignment == TextAlignment.Center ? 0.5f : 1f;
        int lines = 1;
        foreach (char ch in label.Chars) if (ch == '\n') lines++;
        // Makes each line label.Size tall on average: size 2 with two lines measured 80 high gives
        // 2 * 2 / 80 = 0.05 units per font pixel. The lower bound of 1 avoids dividing by zero.
        float scale = label.Size * lines / System.Math.Max(size.Y, 1f);
        // raylib lays 2D glyphs at z = −1 (its layering depth); scaled like x and y that is a
        // fraction of a millimetre, where unscaled it would lift the text a metre off its place.
        var glyphs = Matrix4x4.CreateScale(scale, -scale, scale) * placement;
        var color = ToRl(label.DrawColor);
        // A single line, or a block aligned left, can be drawn in one go, since raylib starts each
        // line at the left.
        if (lines == 1 || ax == 0f)
        {
            // The offset is applied in font pixels before scaling. Vertically the block is always
            // centred on the placement.
            DrawLabelText(utf8, 0, font, fontSize, spacing, color, Matrix4x4.CreateTranslation(-size.X * ax, -size.Y * 0.5f, 0) * glyphs);
            return;
        }
        // Centred and right-aligned text is aligned line by line (raylib starts every line at the left).
        float step = (size.Y - fontSize) / (lines - 1);
        // The step above solves height = font size + (lines - 1) * step, with at least two lines
        // here: 112 high at font size 32 with three lines gives 40.
        int start = 0, line = 0;
        for (int at = 0; at < utf8.Length; at++)
        {
            byte ch = utf8[at];
            // The zero that ends the text also closes the last line, so the loop relies on that
            // terminator to draw it.
            if (ch != (byte)'\n' && ch != 0) continue;
            // Ends the string here for a moment, so that raylib measures and draws just this line
            // without a copy. The byte is put back below, leaving the label's buffer as it was.
            utf8[at] = 0;
            Vector2 lineSize;
            fixed (byte* text = &utf8[start]) lineSize = Rl.Raylib.MeasureTextEx(font, (sbyte*)text, fontSize, spacing);
            DrawLabelText(utf8, start, font, fontSize, spacing, color, Matrix4x4.CreateTranslation(-lineSize.X * ax, -size.Y * 0.5f + line * step, 0) * glyphs);
            utf8[at] = ch;
            if (ch == 0) break;
            start = at + 1;
            line++;
        }
    }

    private static void DrawLabelText(byte[] utf8, int start, Rl.Font font, float fontSize, float spacing, Rl.Color color, in Matrix4x4 m)
    {
        Rl.Rlgl.PushMatrix();
        // This overload takes raylib's matrix layout, hence the transpose; the canvas painter
        // passes a raw pointer and needs none.
        Rl.Rlgl.MultMatrixf(Matrix4x4.Transpose(m));
        fixed (byte* text = &utf8[start]) Rl.Raylib.DrawTextEx(font, (sbyte*)text, Vector2.Zero, fontSize, spacing, color);
        Rl.Rlgl.PopMatrix();
    }

    /// <inheritdoc />
    public void EndLabels()
    {
        // The queued glyphs must be drawn before the label font's state is ended.
        Rl.Rlgl.DrawRenderBatchActive();
        _labelFont.End();
        Rl.Rlgl.EnableBackfaceCulling();
    }

    /// <inheritdoc />
    public void DrawLines(ReadOnlySpan<DebugLine> lines)
    {
        for (int i = 0; i < lines.Length; i++)
            Rl.Raylib.DrawLine3D(lines[i].From, lines[i].To, ToRl(lines[i].Color));
        // The lines are only queued in the loop; one flush draws them all under the current
        // matrices and state.
        Rl.Rlgl.DrawRenderBatchActive();
    }

    // ----- frame grab -----

    /// <inheritdoc />
    public bool SaveScreenshot(string path)
    {
        // Draws still in the queue would be missing from the picture.
        Rl.Rlgl.DrawRenderBatchActive();
        var image = Rl.Raylib.LoadImageFromScreen();
        bool ok = Rl.Raylib.ExportImage(image, path);
        // The grabbed image is in unmanaged memory and is freed whether or not the export
        // succeeded.
        Rl.Raylib.UnloadImage(image);
        return ok;
    }

    internal static Rl.Color ToRl(Color c)
    {
        // Out-of-range components are clamped and the rest rounded to the nearest byte.
        static byte B(float v) => (byte)(v <= 0f ? 0 : v >= 1f ? 255 : (int)(v * 255f + 0.5f));
        return new Rl.Color(B(c.R), B(c.G), B(c.B), B(c.A));
    }

    /// <summary>Frees every GPU object this device made (call before the window closes).</summary>
    public void Dispose()
    {
        // Handles may be freed only in the context of the device's last frame. Otherwise they
        // vanished with their context and are merely forgotten.
        bool alive = Rl.Raylib.IsWindowReady() && _generation == GpuContext.Generation;
        _cache.Release(alive);
        if (alive && _sceneTargetGeneration == GpuContext.Generation && _sceneTarget.Id != 0) Rl.Raylib.UnloadRenderTexture(_sceneTarget);
        _sceneTarget = default;
        // Back to the starting values, so that a later BeginScaledScene creates a new target.
        _sceneTargetGeneration = -1;
        _inScene = false;
        _labelFont.Release();
        _canvas?.Dispose();
        // Dropping the painter lets Canvas create a new one, with the log set by then.
        _canvas = null;
    }
}
