/*
 * Stands in for the graphics device so tests can ask what would have been drawn without a window
 * or GPU. Single and instanced mesh draws both go through Record, which fills the set of names and
 * the ordered list; sky, quads, labels and lines leave no trace. Nothing clears the records
 * between frames, so they build up over the recorder's life.
 */
using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Rendering;

namespace Dogfight.Tests;

/// <summary>A graphics device that draws nothing and records what it was asked to draw: the leaf names of the meshes, and each draw's mesh, material and number of copies.</summary>
internal sealed class DrawRecorder : IGraphicsDevice
{
    public readonly HashSet<string> Drawn = new();
    /// <summary>
    /// In call order. Copies is 1 for a single draw and the number of matrices for an instanced
    /// one, so an empty span is still listed, with 0.
    /// </summary>
    public readonly List<(string Mesh, int SubMesh, Material Material, int Copies)> Draws = new();
    public bool IsReady => true;
    public int FrameWidth => 640;
    public int FrameHeight => 360;
    /// <summary>
    /// An instanced draw counts once, however many copies it has.
    /// </summary>
    public int DrawCalls => Draws.Count;
    public int Triangles => 0;
    public void BeginFrame() { }
    public void Clear(Color color) { }
    public void EndFrame() { }
    public void BeginView(int x, int y, int width, int height, in Matrix4x4 view, in Matrix4x4 projection, SceneValues scene) { }
    public void ResumeView() { }
    public void EndView() { }
    public Shader Resolve(Shader shader) => shader;
    public void SetCulling(CullMode cull) { }
    public void SetBlending(BlendMode blend) { }
    public void SetDepthWrite(bool write) { }
    public void DrawMesh(Mesh mesh, int subMesh, Material material, in Matrix4x4 model) => Record(mesh, subMesh, material, 1);
    public void DrawInstanced(Mesh mesh, int subMesh, Material material, ReadOnlySpan<Matrix4x4> models) => Record(mesh, subMesh, material, models.Length);
    public void DrawSky(Mesh dome, Material sky, in Matrix4x4 model, in Matrix4x4 farProjection) { }
    public void UploadQuads(QuadBuffer quads) { }
    public void DrawQuads(QuadBuffer quads, Material material) { }
    public void BeginLabels() { }
    public void DrawLabel(TextLabel label, in Matrix4x4 placement) { }
    public void EndLabels() { }
    public void DrawLines(ReadOnlySpan<DebugLine> lines) { }
    public bool SaveScreenshot(string path) => false;
    public void Dispose() { }

    private void Record(Mesh mesh, int subMesh, Material material, int copies)
    {
        // "Plane/Wing" gives "Wing". Without a slash LastIndexOf returns -1, so the slice starts
        // at 0 and keeps the whole name.
        string leaf = mesh.Name[(mesh.Name.LastIndexOf('/') + 1)..];
        Drawn.Add(leaf);
        Draws.Add((leaf, subMesh, material, copies));
    }
}
