using System.Numerics;
using Dogfight.Platform.Core;

namespace Dogfight.Platform.Rendering;

/// <summary>
/// What the renderer asks of the graphics card, in the order a frame uses it. The renderer
/// decides what is drawn, in which order and with which state; the device turns each call into
/// GPU work, uploading meshes, textures and shaders the first time they are drawn (and again
/// when they change). A window backend implements it; headless runs have no device and no
/// renderer. Matrices are System.Numerics row-vector ones in the engine's left-handed world.
/// </summary>
public interface IGraphicsDevice : IDisposable
{
    /// <summary>Whether there is a context to draw into (false before the window opens and after it closes).</summary>
    bool IsReady { get; }

    /// <summary>Width of the frame buffer in pixels.</summary>
    int FrameWidth { get; }

    /// <summary>Height of the frame buffer in pixels.</summary>
    int FrameHeight { get; }

    /// <summary>Draw calls since <see cref="BeginFrame"/> (an instanced run counts once).</summary>
    int DrawCalls { get; }

    /// <summary>Triangles submitted since <see cref="BeginFrame"/>.</summary>
    int Triangles { get; }

    /// <summary>The graphics card's own name for its renderer (OpenGL's renderer string; empty when unknown).</summary>
    string RendererName => "";

    /// <summary>Whether the window was opened with multisampling.</summary>
    bool Multisampled => false;

    /// <summary>
    /// Sends the next draws to an off-screen picture of <paramref name="width"/> × <paramref name="height"/>
    /// pixels (cleared to <paramref name="clear"/>) instead of the frame; false when the device cannot,
    /// and the scene is then drawn straight into the frame.
    /// </summary>
    bool BeginScaledScene(int width, int height, Color clear) => false;

    /// <summary>Ends <see cref="BeginScaledScene"/>: the picture is stretched over the whole frame, smoothly filtered.</summary>
    void EndScaledScene() { }

    /// <summary>Starts a frame (also when nothing will be drawn into it, so the window keeps answering).</summary>
    void BeginFrame();

    /// <summary>Fills the whole frame with a colour and clears its depth.</summary>
    void Clear(Color color);

    /// <summary>Shows the frame.</summary>
    void EndFrame();

    /// <summary>
    /// Starts one view of the scene in a rectangle of the frame (pixels from the bottom left):
    /// depth testing on, back faces culled, the view's matrices and scene values in force.
    /// </summary>
    void BeginView(int x, int y, int width, int height, in Matrix4x4 view, in Matrix4x4 projection, SceneValues scene);

    /// <summary>Puts the view's matrices and depth test back after an overlay drew in its own way.</summary>
    void ResumeView();

    /// <summary>Ends the view and gives the whole frame back.</summary>
    void EndView();

    /// <summary>The shader that really draws materials of <paramref name="shader"/>: itself, or the standard one when it does not compile (reported once).</summary>
    Shader Resolve(Shader shader);

    /// <summary>Which faces the next draws keep.</summary>
    void SetCulling(CullMode cull);

    /// <summary>How the next draws blend into the frame (<see cref="BlendMode.Additive"/> adds, every other mode blends by alpha).</summary>
    void SetBlending(BlendMode blend);

    /// <summary>Whether the next draws write depth.</summary>
    void SetDepthWrite(bool write);

    /// <summary>Draws one sub-mesh (its triangles) with a material at a placement.</summary>
    void DrawMesh(Mesh mesh, int subMesh, Material material, in Matrix4x4 model);

    /// <summary>Draws copies of one sub-mesh with one material in as few calls as the device can (one by one if its shader has no instanced form).</summary>
    void DrawInstanced(Mesh mesh, int subMesh, Material material, ReadOnlySpan<Matrix4x4> models);

    /// <summary>Draws the sky dome behind everything drawn so far, with a projection that puts every pixel on the far plane.</summary>
    void DrawSky(Mesh dome, Material sky, in Matrix4x4 model, in Matrix4x4 farProjection);

    /// <summary>Sends a quad buffer's quads to the GPU (once per frame, before the views draw them).</summary>
    void UploadQuads(QuadBuffer quads);

    /// <summary>Draws the quads last uploaded from a buffer with a material, in the current blending.</summary>
    void DrawQuads(QuadBuffer quads, Material material);

    /// <summary>Starts drawing 3D text labels.</summary>
    void BeginLabels();

    /// <summary>Draws one label: its text laid out around the origin of <paramref name="placement"/>, one line <see cref="TextLabel.Size"/> high.</summary>
    void DrawLabel(TextLabel label, in Matrix4x4 placement);

    /// <summary>Ends drawing 3D text labels.</summary>
    void EndLabels();

    /// <summary>Draws debug lines, one pixel wide.</summary>
    void DrawLines(ReadOnlySpan<DebugLine> lines);

    /// <summary>Saves what the frame shows so far as a PNG; false when it could not be written.</summary>
    bool SaveScreenshot(string path);
}
