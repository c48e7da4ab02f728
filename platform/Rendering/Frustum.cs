using System.Numerics;

namespace Dogfight.Platform.Rendering;

/// <summary>The six planes of a view's visible volume, for culling bounding spheres.</summary>
public struct Frustum
{
    private Plane _left, _right, _bottom, _top, _near, _far;

    /// <summary>The volume seen through a view-times-projection matrix (row vectors, clip z from −w to w).</summary>
    public static Frustum FromViewProjection(in Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum
        {
            _left = Normalised(c4 + c1),
            _right = Normalised(c4 - c1),
            _bottom = Normalised(c4 + c2),
            _top = Normalised(c4 - c2),
            _near = Normalised(c4 + c3),
            _far = Normalised(c4 - c3),
        };
    }

    /// <summary>Whether any part of a sphere may be inside the volume.</summary>
    public readonly bool Intersects(Vector3 center, float radius) =>
        Plane.DotCoordinate(_left, center) >= -radius && Plane.DotCoordinate(_right, center) >= -radius &&
        Plane.DotCoordinate(_bottom, center) >= -radius && Plane.DotCoordinate(_top, center) >= -radius &&
        Plane.DotCoordinate(_near, center) >= -radius && Plane.DotCoordinate(_far, center) >= -radius;

    private static Plane Normalised(Vector4 v)
    {
        float len = new Vector3(v.X, v.Y, v.Z).Length();
        return new Plane(v.X / len, v.Y / len, v.Z / len, v.W / len);
    }
}
