using System.Numerics;
using Dogfight.Platform.Core;

namespace Dogfight.Platform.Rendering;

/// <summary>
/// Camera-facing quads (particles, line ribbons) built on the CPU every frame: four corners
/// each with a uv and a packed colour, in one fixed pool. Holds up to <see cref="MaxQuads"/>;
/// more are dropped. The graphics device uploads and draws it as one mesh.
/// </summary>
public sealed class QuadBuffer
{
    /// <summary>Most quads one buffer holds.</summary>
    public const int MaxQuads = 16000;

    private readonly Vector3[] _positions = new Vector3[MaxQuads * 4];
    private readonly Vector2[] _uvs = new Vector2[MaxQuads * 4];
    private readonly uint[] _colors = new uint[MaxQuads * 4];

    /// <summary>Quads added since <see cref="Clear"/>.</summary>
    public int Count { get; private set; }

    /// <summary>Corner positions, four per quad.</summary>
    public ReadOnlySpan<Vector3> Positions => _positions.AsSpan(0, Count * 4);

    /// <summary>Corner uvs, four per quad.</summary>
    public ReadOnlySpan<Vector2> Uvs => _uvs.AsSpan(0, Count * 4);

    /// <summary>Corner colours as RGBA bytes (red in the lowest byte), four per quad.</summary>
    public ReadOnlySpan<uint> Colors => _colors.AsSpan(0, Count * 4);

    /// <summary>GPU state, owned by the graphics device.</summary>
    internal object? Gpu;

    /// <summary>Empties the buffer.</summary>
    public void Clear() => Count = 0;

    /// <summary>
    /// Adds a quad a-b-c-d (clockwise as seen from the front). The uv rectangle runs from
    /// <paramref name="uv0"/> at a to <paramref name="uv1"/> at c; a and b take colour
    /// <paramref name="ca"/>, c and d colour <paramref name="cb"/>.
    /// </summary>
    public void Add(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector2 uv0, Vector2 uv1, Color ca, Color cb)
    {
        if (Count >= MaxQuads) return;
        int v = Count * 4;
        _positions[v] = a; _positions[v + 1] = b; _positions[v + 2] = c; _positions[v + 3] = d;
        _uvs[v] = new Vector2(uv0.X, uv0.Y);
        _uvs[v + 1] = new Vector2(uv0.X, uv1.Y);
        _uvs[v + 2] = new Vector2(uv1.X, uv1.Y);
        _uvs[v + 3] = new Vector2(uv1.X, uv0.Y);
        uint pa = Pack(ca), pb = Pack(cb);
        _colors[v] = pa; _colors[v + 1] = pa; _colors[v + 2] = pb; _colors[v + 3] = pb;
        Count++;
    }

    private static uint Pack(Color c)
    {
        static uint B(float v) => (uint)(v <= 0f ? 0 : v >= 1f ? 255 : (int)(v * 255f + 0.5f));
        return B(c.R) | (B(c.G) << 8) | (B(c.B) << 16) | (B(c.A) << 24);
    }
}
