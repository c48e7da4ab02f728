/*
 * Once a frame `Build` empties both buffers and refills them, particles first and lines second.
 * Particle quads share one right and one up axis taken from the head's rotation, while line
 * ribbons turn towards the head's position segment by segment. Emitters are sorted as wholes by
 * their object's position; particles inside an emitter, and the lines, keep their list order. The
 * two sort arrays are scratch space reused between frames, so one instance must not run two builds
 * at once.
 */
using System.Numerics;
using Dogfight.Platform.Core;

namespace Dogfight.Platform.Rendering;

/// <summary>
/// Turns the world's particles and line ribbons into camera-facing quads once per frame: alpha
/// ones into one buffer and additive ones into another, emitters far to near so soft smoke
/// layers over itself correctly. Both eyes of a stereo frame draw the same quads.
/// </summary>
internal sealed class ParticleQuadBuilder
{
    private float[] _emitterKeys = new float[32];
    private int[] _emitterOrder = new int[32];

    /// <summary>Alpha-blended quads (smoke, dust, ordinary lines).</summary>
    public QuadBuffer Alpha { get; } = new();

    /// <summary>Additive quads (fire, sparks, tracers).</summary>
    public QuadBuffer Additive { get; } = new();

    /// <summary>Builds this frame's quads as seen from a head at <paramref name="head"/> turned by <paramref name="headRotation"/>.</summary>
    public void Build(RenderScene scene, Vector3 head, Quaternion headRotation)
    {
        Alpha.Clear();
        Additive.Clear();
        var right = Vector3.Transform(Vector3.UnitX, headRotation);
        var up = Vector3.Transform(Vector3.UnitY, headRotation);
        AddParticles(scene.Emitters, head, right, up);
        AddLines(scene.Lines, head, right, up);
    }

    private void AddParticles(List<ParticleEmitter> emitters, Vector3 head, Vector3 right, Vector3 up)
    {
        int n = emitters.Count;
        if (_emitterKeys.Length < n) { _emitterKeys = new float[n * 2]; _emitterOrder = new int[n * 2]; }
        for (int i = 0; i < n; i++)
        {
            _emitterOrder[i] = i;
            // Negated so that the ascending sort puts the farthest first: distances 10 and 3 give
            // keys -100 and -9.
            _emitterKeys[i] = -Vector3.DistanceSquared(emitters[i].Object.Position, head);
        }
        // Limiting the sort to n entries keeps out stale keys left by a frame with more emitters.
        Array.Sort(_emitterKeys, _emitterOrder, 0, n);
        for (int k = 0; k < n; k++)
        {
            var e = emitters[_emitterOrder[k]];
            if (e.ParticleCount == 0 || !e.IsActiveAndEnabled) continue;
            var batch = e.Blend == ParticleBlend.Additive ? Additive : Alpha;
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
                // Spin turns both axes within the view plane: at 0, r follows right and u follows
                // up; after a quarter turn r follows up and u follows minus right. `size` is
                // already halved, so a particle of size 2 reaches 1 each way.
                var r = (right * c + up * s) * size;
                var u = (up * c - right * s) * size;
                batch.Add(pos - r - u, pos - r + u, pos + r + u, pos + r - u, uv0, uv1, color, color);
            }
        }
    }

    private void AddLines(List<LineRenderer> lines, Vector3 head, Vector3 right, Vector3 up)
    {
        AtlasCell(ParticleShape.Soft, out var l0, out var l1);
        float mid = (l0.X + l1.X) * 0.5f;
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (!line.IsActiveAndEnabled) continue;
            var pts = line.Points;
            if (pts.Length < 2) continue;
            var batch = line.Additive ? Additive : Alpha;
            var m = line.Object.WorldMatrix;
            var prev = line.InWorldSpace ? pts[0] : Vector3.Transform(pts[0], m);
            float minimum = line.MinAngularWidth;
            if (line.HeadDot > 0f)
            {
                // HeadDot is a full width, raised to the angular minimum for this distance and
                // then halved: a minimum of 0.002 seen from 500 units gives 1, so r is at least
                // 0.5.
                float r = MathF.Max(line.HeadDot, minimum * Vector3.Distance(prev, head)) * 0.5f;
                batch.Add(prev - (right + up) * r, prev - (right - up) * r, prev + (right + up) * r, prev + (right - up) * r,
                    l0, l1, line.StartColor, line.StartColor);
            }
            // At least 1 here, so the divisions below are defined. Width and colour follow the
            // point index, not the length: with three points the first segment covers 0 to 0.5.
            int segments = pts.Length - 1;
            for (int s = 1; s < pts.Length; s++)
            {
                var next = line.InWorldSpace ? pts[s] : Vector3.Transform(pts[s], m);
                float t0 = (s - 1) / (float)segments, t1 = s / (float)segments;
                float w0 = (line.StartWidth + (line.EndWidth - line.StartWidth) * t0) * 0.5f;
                float w1 = (line.StartWidth + (line.EndWidth - line.StartWidth) * t1) * 0.5f;
                if (minimum > 0f)
                {
                    w0 = MathF.Max(w0, 0.5f * minimum * Vector3.Distance(prev, head));
                    w1 = MathF.Max(w1, 0.5f * minimum * Vector3.Distance(next, head));
                }
                var dir = next - prev;
                // Perpendicular to both the segment and the view line to its start, which turns
                // the ribbon's flat side to the head. It vanishes when the two points coincide or
                // the segment points straight at the head; normalising would then divide by zero,
                // so such a segment gets no quad.
                var side = Vector3.Cross(dir, prev - head);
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
                // Also runs after a skipped segment, so the next one still starts at its own first
                // point.
                prev = next;
            }
        }
    }

    // The particle atlas is 2×2 cells, one per shape.
    private static void AtlasCell(ParticleShape shape, out Vector2 uv0, out Vector2 uv1)
    {
        // Bit 0 picks the column and the higher bits the row: shape 2 gives (0, 0.5) to (0.5, 1).
        // Values 0 to 3 stay inside the atlas, and the layout must match
        // `ProceduralTextures.ParticleAtlas`.
        int i = (int)shape;
        float x = (i & 1) * 0.5f, y = (i >> 1) * 0.5f;
        uv0 = new Vector2(x, y);
        uv1 = new Vector2(x + 0.5f, y + 0.5f);
    }
}
