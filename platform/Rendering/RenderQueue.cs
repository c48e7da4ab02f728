using System.Numerics;
using Dogfight.Platform.Core;

namespace Dogfight.Platform.Rendering;

/// <summary>
/// The meshes one view draws, culled by its frustum and sorted. Opaque draws go near to far in
/// three coarse bands (the plane around the camera first, the ground and the distance last), so
/// the depth test can skip hidden pixels; inside a band they stay sorted by shader, material and
/// mesh, which keeps state changes few and lets the copies of a part on many planes share one
/// instanced draw. Details under a pixel are left out (<see cref="DetailCulling"/>). Transparent draws go back to front within their shader's queue.
/// Allocates nothing once its arrays have grown to the scene.
/// </summary>
internal sealed class RenderQueue
{
    private struct Item
    {
        public Material Material;
        public Shader Shader;
        public Mesh Mesh;
        public int SubMesh;
        public Matrix4x4 Model;
    }

    /// <summary>Copies of one mesh and material from which an instanced draw pays off.</summary>
    public const int InstancingThreshold = 4;

    /// <summary>Most copies one instanced draw takes.</summary>
    public const int MaxInstances = 512;

    private Item[] _opaque = new Item[256];
    private long[] _opaqueKeys = new long[256];
    private int _opaqueCount;
    private Item[] _transparent = new Item[64];
    private long[] _transparentKeys = new long[64];
    private int _transparentCount;
    private readonly Matrix4x4[] _instances = new Matrix4x4[MaxInstances];
    private readonly BlendShapeBaker _blendShapes = new();
    private Material? _fallbackMaterial;

    /// <summary>Renderers the last <see cref="Collect"/> culled.</summary>
    public int Culled { get; private set; }

    /// <summary>Detail renderers the last <see cref="Collect"/> left out for covering less than a pixel.</summary>
    public int TooSmall { get; private set; }

    /// <summary>Gathers the visible renderers of a scene for a view from <paramref name="eye"/>.</summary>
    /// <param name="scene">The scene's renderers.</param>
    /// <param name="frustum">The view's volume.</param>
    /// <param name="eye">Where the view is from.</param>
    /// <param name="device">The device that resolves shaders.</param>
    /// <param name="pixelsPerUnit">Pixels a metre covers a metre in front of the eye (see <see cref="DetailCulling"/>); 0 keeps every size.</param>
    public void Collect(RenderScene scene, in Frustum frustum, Vector3 eye, IGraphicsDevice device, float pixelsPerUnit = 0f)
    {
        _opaqueCount = 0;
        _transparentCount = 0;
        Culled = 0;
        TooSmall = 0;
        var renderers = scene.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.Visible || r.Mesh == null || !r.IsActiveAndEnabled) continue;
            var (center, radius) = r.WorldBoundingSphere;
            if (!frustum.Intersects(center, radius)) { Culled++; continue; }
            float dist = Vector3.Distance(center, eye);
            if (r.IsDetail)
            {
                r.TooSmall = DetailCulling.TooSmall(radius, dist, pixelsPerUnit, r.TooSmall);
                if (r.TooSmall) { TooSmall++; continue; }
            }
            var mesh = r.HasBlendWeights ? _blendShapes.Deformed(r) : r.Mesh;
            if (mesh.VertexCount == 0) continue;
            var model = r.Object.WorldMatrix;
            int band = DistanceBand(dist);
            for (int s = 0; s < mesh.SubMeshCount; s++)
            {
                if (mesh.GetTopology(s) != MeshTopology.Triangles || mesh.IndexData(s).Length < 3) continue;
                var mat = r.GetSlot(s) ?? (r.SlotCount > 0 ? r.GetSlot(r.SlotCount - 1) : null) ?? Fallback();
                var shader = device.Resolve(mat.Shader);
                var item = new Item { Material = mat, Shader = shader, Mesh = mesh, SubMesh = s, Model = model };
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
                    long part = ((long)(mesh.Serial & 0xFFFFF) << 4) | (long)(s & 0xF);
                    _opaqueKeys[_opaqueCount] = ((long)band << 60) | ((long)(shader.Serial & 0xFFF) << 48) | ((long)(mat.Serial & 0xFFFFFF) << 24) | part;
                    _opaque[_opaqueCount++] = item;
                }
            }
        }
    }

    // The cockpit and the plane around the camera first: they cover the most pixels. Everything
    // else within a kilometre shares one band, so the same part of many planes (whatever their
    // distances) stays one run for an instanced draw; their few pixels gain little from a finer
    // front-to-back order. The ground and the distance come last.
    private static int DistanceBand(float distance) => distance < 15f ? 0 : distance < 1000f ? 1 : 2;

    /// <summary>Draws the opaque part: runs of one mesh and material as instanced draws where the shader allows.</summary>
    public void DrawOpaque(IGraphicsDevice device)
    {
        if (_opaqueCount == 0) return;
        Array.Sort(_opaqueKeys, _opaque, 0, _opaqueCount);
        device.SetDepthWrite(true);
        device.SetBlending(BlendMode.Opaque);
        int i = 0;
        while (i < _opaqueCount)
        {
            ref var item = ref _opaque[i];
            int run = 1;
            while (i + run < _opaqueCount && SamePart(_opaque[i + run], item)) run++;
            device.SetCulling(item.Shader.Cull);
            if (run >= InstancingThreshold && item.Shader.SupportsInstancing)
            {
                int done = 0;
                while (done < run)
                {
                    int n = System.Math.Min(MaxInstances, run - done);
                    for (int k = 0; k < n; k++) _instances[k] = _opaque[i + done + k].Model;
                    device.DrawInstanced(item.Mesh, item.SubMesh, item.Material, _instances.AsSpan(0, n));
                    done += n;
                }
            }
            else
            {
                for (int k = 0; k < run; k++)
                {
                    ref var it = ref _opaque[i + k];
                    device.DrawMesh(it.Mesh, it.SubMesh, it.Material, it.Model);
                }
            }
            i += run;
        }
    }

    private static bool SamePart(in Item a, in Item b) => a.Material == b.Material && a.Mesh == b.Mesh && a.SubMesh == b.SubMesh;

    /// <summary>Draws the transparent part back to front, without depth writes.</summary>
    public void DrawTransparent(IGraphicsDevice device)
    {
        if (_transparentCount == 0) return;
        Array.Sort(_transparentKeys, _transparent, 0, _transparentCount);
        device.SetDepthWrite(false);
        for (int i = 0; i < _transparentCount; i++)
        {
            ref var it = ref _transparent[i];
            device.SetBlending(it.Material.EffectiveBlend);
            device.SetCulling(it.Shader.Cull);
            device.DrawMesh(it.Mesh, it.SubMesh, it.Material, it.Model);
        }
        device.SetBlending(BlendMode.Opaque);
        device.SetDepthWrite(true);
    }

    private Material Fallback() => _fallbackMaterial ??= new Material(ShaderLibrary.Standard, "Default") { Color = new Color(0.7f, 0.7f, 0.7f) };
}
