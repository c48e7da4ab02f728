/*
 * Checks how scene objects combine their local position, rotation and scale with those of their
 * parents, and how world placement is turned back into local values. The tests build a small
 * hierarchy in a fresh world, change one link of it, then compare world values with ones worked
 * out by hand or by an independent matrix product. World values are often read before a change as
 * well as after it, so a stale cached matrix would show up. The second class covers angles in
 * degrees and aiming at a point.
 */
using System.Numerics;
using Dogfight.Platform.Core;

namespace Dogfight.Tests.Platform;

public class PlacementTests
{
    /// <summary>
    /// Compares by distance because the composed rotations leave float rounding. A NaN component
    /// also fails, since a comparison with NaN is false.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void ChildPlacementComposesParentRotationScaleAndPosition()
    {
        using var world = TestWorlds.Make();
        var parent = world.CreateObject("p");
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2); // nose turned right
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = world.CreateObject("c", parent);
        // Worked through: the local (0,0,1) is doubled to (0,0,2), the quarter turn about Y
        // carries +Z onto +X, giving (2,0,0), and the parent's position makes it (12,0,0).
        child.LocalPosition = new Vector3(0, 0, 1);

        Near(new Vector3(12, 0, 0), child.Position);
        Near(Vector3.UnitX, child.Forward);
        Near(new Vector3(10, 0, 0), child.InverseTransformPoint(child.Position) + new Vector3(10, 0, 0));
        Near(child.LocalPosition, parent.InverseTransformPoint(child.Position));

        // The child's world position has already been read, so this move must invalidate it: the
        // offset (2,0,0) remains once the parent is at the origin.
        parent.LocalPosition = Vector3.Zero;
        Near(new Vector3(2, 0, 0), child.Position);
    }

    /// <summary>
    /// A child that only rides along keeps its local matrix between its parent's moves; whichever
    /// way its own placement then changes, its world placement must follow at once.
    /// </summary>
    [Theory]
    [InlineData("position")]
    [InlineData("rotation")]
    [InlineData("scale")]
    [InlineData("placement")]
    [InlineData("reparent")]
    public void AChildRidingAlongFollowsEveryChangeOfItsOwnPlacement(string change)
    {
        using var world = TestWorlds.Make();
        var parent = world.CreateObject("p");
        var other = world.CreateObject("o");
        other.LocalPosition = new Vector3(0, 50, 0);
        var child = world.CreateObject("c", parent);
        child.LocalPosition = new Vector3(0, 0, 2);
        // Moves the parent repeatedly and reads the child each time, so the child has settled into
        // merely following before its own placement changes.
        for (int i = 0; i < 5; i++)
        {
            parent.SetPlacement(new Vector3(i, 0, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f * i));
            Near(parent.TransformPoint(new Vector3(0, 0, 2)), child.Position);
        }

        switch (change)
        {
            case "position": child.LocalPosition = new Vector3(1, 0, 0); break;
            case "rotation": child.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1f); break;
            case "scale": child.LocalScale = new Vector3(3, 3, 3); break;
            // SetPlacement takes world values, so the child's local ones are derived from the
            // parent; the expected matrix below is built from whatever they became.
            case "placement": child.SetPlacement(new Vector3(7, 8, 9), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f)); break;
            default: child.SetParent(other, keepWorldPlacement: false); break;
        }

        // Read after the switch, because the reparent case has replaced the parent by then.
        SceneObject holder = child.Parent!;
        // System.Numerics multiplies row vectors, so the leftmost matrix applies first: scale,
        // rotation, translation, then the parent's world matrix. The translation therefore sits in
        // M41 to M43.
        Matrix4x4 expected = Matrix4x4.CreateScale(child.LocalScale) * Matrix4x4.CreateFromQuaternion(child.LocalRotation)
            * Matrix4x4.CreateTranslation(child.LocalPosition) * holder.WorldMatrix;
        Near(new Vector3(expected.M41, expected.M42, expected.M43), child.Position);
        // A turn or scaling of the child leaves its origin where it was, so only a point away from
        // the origin can reveal a stale matrix in those two cases.
        Near(child.TransformPoint(Vector3.One), Vector3.Transform(Vector3.One, expected));
    }

    [Fact]
    public void ReparentingKeepsWorldPlacementIncludingScale()
    {
        using var world = TestWorlds.Make();
        var a = world.CreateObject("a");
        a.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
        a.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.7f);
        var b = world.CreateObject("b");
        b.LocalPosition = new Vector3(3, 4, 5);
        b.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f);

        // Keeping a world scale of 1 under a parent scaled by 0.5 needs a local scale of 1 / 0.5 =
        // 2. The parent's scale is uniform, so its rotation introduces no skew.
        b.SetParent(a, keepWorldPlacement: true);
        Near(new Vector3(3, 4, 5), b.Position);
        Near(Vector3.One, b.WorldScale);
        Near(new Vector3(2, 2, 2), b.LocalScale);
        // A quaternion and its negation are the same rotation, hence the absolute value of the dot
        // product.
        Assert.True(MathF.Abs(Quaternion.Dot(b.Rotation, Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f))) > 0.9999f);

        // With no parent, local and world placement coincide, so the local position must now hold
        // the world one.
        b.SetParent(null, keepWorldPlacement: true);
        Near(new Vector3(3, 4, 5), b.LocalPosition);
    }

    [Fact]
    public void SettingWorldPlacementOfAChildAdjustsItsLocalOne()
    {
        using var world = TestWorlds.Make();
        var parent = world.CreateObject("p");
        parent.LocalPosition = new Vector3(0, 100, 0);
        var child = world.CreateObject("c", parent);
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        // The world position less the parent's (0,100,0) leaves (5,5,0); the parent is not turned,
        // so the rotation carries over as it is.
        child.SetPlacement(new Vector3(5, 105, 0), rot);
        Near(new Vector3(5, 5, 0), child.LocalPosition);
        Assert.True(MathF.Abs(Quaternion.Dot(rot, child.Rotation)) > 0.9999f);
    }

    [Fact]
    public void LocalScaleIsStoredExactlyEvenWhenNegativeOrZero()
    {
        using var world = TestWorlds.Make();
        var o = world.CreateObject("o");
        // Lengths taken from a matrix cannot give back the sign of −1, so the scale has to be kept
        // as written. The comparison is exact for that reason.
        o.LocalScale = new Vector3(-1, 0, 2.5f);
        Assert.Equal(new Vector3(-1, 0, 2.5f), o.LocalScale);
        Assert.Equal(new Vector3(-1, 0, 2.5f), o.WorldScale);
    }
}

public class PlacementAngleTests
{
    [Fact]
    public void EulerAnglesFollowTheWorldConventionThroughTheHierarchy()
    {
        using var world = TestWorlds.Make();
        var plane = world.CreateObject("plane");
        plane.EulerAngles = new Vector3(0, 90, 0);
        var gun = world.CreateObject("gun", plane);
        // Pitching by 90° takes forward from +Z to −Y, and the plane's yaw about Y leaves that
        // direction alone, so the gun points straight down.
        gun.LocalEulerAngles = new Vector3(90, 0, 0);

        Assert.True(Vector3.Distance(new Vector3(0, -1, 0), gun.Forward) < 1e-4f, gun.Forward.ToString());
        Assert.True(Vector3.Distance(new Vector3(1, 0, 0), plane.Forward) < 1e-4f);
        Vector3 e = plane.EulerAngles;
        Assert.Equal(90f, e.Y, 3);
    }

    [Fact]
    public void LookAtPointsForwardAtTheTargetAndIgnoresItsOwnPosition()
    {
        using var world = TestWorlds.Make();
        var o = world.CreateObject("o");
        o.Position = new Vector3(0, 10, 0);
        o.LookAt(new Vector3(0, 10, -50));
        Assert.True(Vector3.Distance(-Vector3.UnitZ, o.Forward) < 1e-4f);
        var before = o.Rotation;
        // The direction to its own position has zero length and cannot be normalised; the rotation
        // must stay exactly as it was.
        o.LookAt(o.Position);
        Assert.Equal(before, o.Rotation);
    }
}
