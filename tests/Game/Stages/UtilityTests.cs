/*
 * Runs the small helper components of the stages in bare worlds and compares what they leave
 * behind with values worked out in the tests. Every test makes its own world, builds a few objects
 * by hand, sets the component's public fields, runs frames of 0.02 s and then reads transforms,
 * materials, object counts or log lines. Components that answer to a pointer, a key or the
 * accelerometer get a ScriptedInputDevice passed to the world, and the test changes it between
 * frames. The tests share only a comparison tolerance and a cube builder, so they can run in
 * whatever order.
 */
using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Input;
using Dogfight.Platform.Interface;
using Dogfight.Platform.Math;
using Dogfight.Platform.Physics;
using Dogfight.Platform.Rendering;
using Dogfight.Tests.Platform;
using Dogfight.Tests.Platform.Physics;

namespace Dogfight.Tests.Game.Stages;

public class UtilityTests
{
    /// <summary>
    /// Passed to Assert.Equal as the comparer for vectors that went through a rotation, where
    /// rounding would break an exact comparison.
    /// </summary>
    private static readonly Vec3Tolerance Near = new(1e-4f);

    /// <summary>
    /// The position is local to the parent, or the world position when the parent is null. Each
    /// cube brings its own mesh and one shared material, so a merge of n cubes can be checked by
    /// vertex count (24 per box) and by the order of the materials.
    /// </summary>
    private static SceneObject Cube(World world, string name, SceneObject? parent, Vector3 local, Material material)
    {
        var o = world.CreateObject(name, parent);
        o.LocalPosition = local;
        var r = o.Add<MeshRenderer>();
        r.Mesh = Primitives.Box(Vector3.One);
        r.SharedMaterial = material;
        return o;
    }

    [Fact]
    public void MergeMeshesLeavesOneMeshInTheSamePlaceAndNoChildren()
    {
        using var world = TestWorlds.Make();
        var red = new Material(ShaderLibrary.Standard, "red");
        var blue = new Material(ShaderLibrary.Standard, "blue");
        var toy = Cube(world, "Toy", null, Vector3.Zero, red);
        // The toy is moved, turned and scaled so that children baked in the wrong space would end
        // up elsewhere. In the toy's own axes the hand's corner is (0.5, 0.5, 0.5) + (0, 1, 0) +
        // (1, 0, 0) = (1.5, 1.5, 0.5). The scale makes that (3, 3, 1) before the turn and the
        // shift.
        toy.Position = new Vector3(5, 1, 2);
        toy.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        toy.LocalScale = new Vector3(2, 2, 2);
        var arm = Cube(world, "Arm", toy, new Vector3(1, 0, 0), blue);
        Cube(world, "Hand", arm, new Vector3(0, 1, 0), red);
        var hidden = Cube(world, "Hidden", toy, new Vector3(0, 3, 0), blue);
        hidden.SetActive(false);
        // Where a corner of the hand was before the merge, in the world.
        Vector3 handCorner = toy.FindChild("Arm/Hand")!.TransformPoint(new Vector3(0.5f, 0.5f, 0.5f));
        // Added after the whole family is built and after the corner has been measured, because
        // the merge removes the hand that the measurement goes through.
        toy.Add<MergeMeshes>();

        world.RunFrame(0.02f);

        Assert.Equal(0, toy.ChildCount);
        Assert.Equal(new Vector3(5, 1, 2), toy.Position);
        var renderer = toy.Get<MeshRenderer>()!;
        Assert.Equal(3 * 24, renderer.Mesh!.VertexCount);          // toy, arm and hand; not the inactive one
        // One slot per source mesh, in the order toy, arm, hand. Red appears twice, so parts that
        // share a material are not joined into one slot.
        Assert.Equal(new[] { red, blue, red }, renderer.SharedMaterials);
        // The merged vertices are in the toy's local space. Taking them back through the toy's
        // transform makes them comparable with the corner measured in the world.
        var world0 = renderer.Mesh.VertexData.ToArray().Select(v => toy.TransformPoint(v)).ToArray();
        Assert.Contains(world0, v => Vector3.Distance(v, handCorner) < 1e-3f);
    }

    /// <summary>3 columns, 2 rows, spacing 2 and 5: sideways −2, 0, 2 and in depth −5 and 0, in the spawner's own axes.</summary>
    [Fact]
    public void InstantiationLaysTheCopiesOutCentredSidewaysEndingAtTheObject()
    {
        using var world = TestWorlds.Make();
        var crate = world.CreateObject("Crate");
        crate.Position = new Vector3(0, 0, -50);
        crate.Tag = "Crate";
        var spawner = world.CreateObject("Spawner");
        spawner.Position = new Vector3(10, 1, 3);
        // A quarter turn about Y takes the spawner's z axis to world x and its x axis to world −z.
        // The first copy, at local (−2, 0, −5), therefore stands at world (5, 1, 5), and a grid
        // laid out along the world axes would fail.
        spawner.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var grid = spawner.Add<Instantiation>();
        (grid.InstantiateMe, grid.Columns, grid.Rows, grid.xDistance, grid.zDistance) = (crate, 3, 2, 2f, 5f);

        world.RunFrame(0.02f);

        // Copies carry the template's tag, so the template itself has to be filtered out of the
        // search.
        var copies = world.FindAllWithTag("Crate").Where(o => o != crate).ToList();
        Assert.All(copies, c => Assert.Equal("Crate(Clone)", c.Name));
        var offsets = copies.Select(c => spawner.InverseTransformPoint(c.Position)).ToList();
        var expected = new[] { (-2f, -5f), (0f, -5f), (2f, -5f), (-2f, 0f), (0f, 0f), (2f, 0f) }.Select(o => new Vector3(o.Item1, 0, o.Item2));
        // The order counts as well as the places: columns run fastest, starting with the row
        // farthest behind the spawner. Column 0 of 3 is at (0 − 1) · 2 = −2 and row 0 of 2 at (0 −
        // 1) · 5 = −5.
        Assert.Equal(expected, offsets, Near);
        Assert.All(copies, c => Assert.True(Quaternion.Dot(c.Rotation, spawner.Rotation) > 0.9999f));
    }

    /// <summary>
    /// A zero or negative count on either axis has to give no copies and no exception. The two
    /// objects left are the crate and the spawner.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(3, 0)]
    [InlineData(-1, 2)]
    public void InstantiationWithNoRowsOrColumnsMakesNothing(int columns, int rows)
    {
        using var world = TestWorlds.Make();
        var crate = world.CreateObject("Crate");
        var grid = world.CreateObject("Spawner").Add<Instantiation>();
        (grid.InstantiateMe, grid.Columns, grid.Rows, grid.xDistance, grid.zDistance) = (crate, columns, rows, 1f, 1f);
        world.RunFrame(0.02f);
        Assert.Equal(2, world.ObjectCount);
    }

    [Fact]
    public void SwitchTextureShowsTheTexturesInTurnOnEachReleaseOverItsBox()
    {
        var pointer = new ScriptedInputDevice();
        using var world = TestWorlds.Make(input: pointer);
        var cam = world.CreateObject("Camera");
        // The camera looks at the box at the origin from five units away. The pixel used below
        // must fall on the box, so it depends on the screen size the test world reports.
        cam.Position = new Vector3(0, 0, -5);
        cam.Add<Camera>();
        var box = world.CreateObject("Box");
        box.Add<MeshRenderer>().SharedMaterial = new Material(ShaderLibrary.Standard, "box");
        box.Add(new BoxCollider());
        var textures = new[] { Texture.Solid(Color.Red, "a"), Texture.Solid(Color.Green, "b"), Texture.Solid(Color.Blue, "c") };
        box.Add<SwitchTexture>().myTextures = textures;

        var shown = new List<Texture?>();
        // Four clicks for three textures show both ends of the cycle: the first release shows
        // texture 0, not 1, and the fourth comes back to 0. Press and release get a frame each,
        // since without the frame between them the world would not see the button down.
        for (int i = 0; i < 4; i++)
        {
            pointer.SetPointer(new Vector2(640, 360), true);
            world.RunFrame(0.02f);
            pointer.SetPointer(new Vector2(640, 360), false);
            world.RunFrame(0.02f);
            shown.Add(box.Get<MeshRenderer>()!.GetSlot(0)!.MainTexture);
        }
        Assert.Equal(new Texture?[] { textures[0], textures[1], textures[2], textures[0] }, shown);
        // With three textures maxTextures reads 2, one less than the array's length.
        Assert.Equal(2, box.Get<SwitchTexture>()!.maxTextures);
    }

    [Fact]
    public void SwitchTextureWithNoTexturesChangesNothing()
    {
        using var world = TestWorlds.Make();
        var box = world.CreateObject("Box");
        var material = new Material(ShaderLibrary.Standard, "box") { MainTexture = Texture.Solid(Color.White) };
        box.Add<MeshRenderer>().SharedMaterial = material;
        var switcher = box.Add<SwitchTexture>();
        switcher.myTextures = Array.Empty<Texture?>();
        world.RunFrame(0.02f);
        // Next is called directly, without a click, so the empty array is met by the switching
        // code itself. The slot must still hold the very same material instance, not an equal
        // copy.
        switcher.Next();
        Assert.Same(material, box.Get<MeshRenderer>()!.GetSlot(0));
    }

    /// <summary>A rig of four surfaces and a stick: at zero input each surface sits halfway between its two end rotations.</summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(-1f, 1f, 0f)]
    [InlineData(0f, -0.5f, 1f)]
    [InlineData(3f, 0f, 0f)]     // beyond full input the surface stops at its end
    public void PlaneRuddersTurnEachSurfaceBetweenItsEndsByTheSteeringInput(float pitch, float yaw, float roll)
    {
        using var world = TestWorlds.Make();
        // The parts are created and wired to the rig inside the build block, before the first
        // frame runs. The steering input comes only after that frame, so the rig starts from zero
        // input.
        world.BeginBuild();
        var plane = world.CreateObject("Plane");
        plane.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f);
        SceneObject Part(string name, Quaternion local)
        {
            var o = world.CreateObject(name, plane);
            o.LocalRotation = local;
            return o;
        }
        static Quaternion X(float deg) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, deg * MathF.PI / 180f);
        static Quaternion Y(float deg) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, deg * MathF.PI / 180f);
        plane.Add<RigidBody>().Kinematic = true;
        var simulation = plane.Add<PlaneSimulation>();
        // The surfaces start at turns of their own, such as 80 degrees about Y on the elevator.
        // None of these shows up in the expected values, so the rig must replace the local
        // rotation and not add to it.
        var rig = plane.Add<PlaneRudders>();
        (rig.rudderUp, rig.rudderDown) = (Part("Up", X(30)), Part("Down", X(-30)));
        (rig.rudderRight, rig.rudderLeft) = (Part("Right", Y(30)), Part("Left", Y(-30)));
        (rig.RearRudder, rig.SideRudder) = (Part("Elevator", Y(80)), Part("Rudder", X(50)));
        (rig.RightRudder, rig.LeftRudder) = (Part("AileronR", Y(10)), Part("AileronL", Y(-10)));
        rig.Joystick = Part("Stick", Y(20));
        world.EndBuild();
        world.RunFrame(0.02f);
        simulation.SteeringInput = new Vector3(pitch, yaw, roll);

        world.RunFrame(0.02f);

        // Pitch 3 is expected to act like pitch 1, an elevator at 30 degrees. Yaw is used as given
        // because the listed cases keep it between −1 and 1.
        float p = Math.Clamp(pitch, -1f, 1f), r = Math.Clamp(roll, -1f, 1f);
        // A quaternion and its negative are the same rotation, hence the absolute value. The
        // threshold lets through an error of about half a degree.
        static void Same(Quaternion expected, SceneObject o) =>
            Assert.True(MathF.Abs(Quaternion.Dot(expected, o.LocalRotation)) > 0.99999f, $"{o.Name}: {Rotation.ToEuler(o.LocalRotation)}");
        // The end rotations are 30 degrees either way, so an input scales straight to an angle.
        // For (0, −0.5, 1) the rudder stands at −15 degrees, the right aileron at 30 and the left
        // at −30. The ailerons use the same up and down ends as the elevator, in opposite
        // directions.
        Same(X(30 * p), plane.FindChild("Elevator")!);
        Same(Y(30 * yaw), plane.FindChild("Rudder")!);
        Same(X(30 * r), plane.FindChild("AileronR")!);
        Same(X(-30 * r), plane.FindChild("AileronL")!);
        // The stick leans against the elevator's angle and over by the left aileron's.
        Same(Rotation.FromEuler(-30 * p, 0f, -30 * r), plane.FindChild("Stick")!);
    }

    /// <summary>
    /// Each flag governs its own half of the pose. With position alone the follower goes to (3, 4,
    /// 5) and keeps the identity rotation; with rotation alone it stays at (−1, −1, −1). The
    /// comparison is exact, so the values must arrive unchanged.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void CopyTransformCopiesWhatItsFlagsSay(bool position, bool rotation)
    {
        using var world = TestWorlds.Make();
        var source = world.CreateObject("Source");
        var follower = world.CreateObject("Follower");
        follower.Position = new Vector3(-1, -1, -1);
        var copy = follower.Add<Copy_Transform>();
        (copy.Position, copy.Rotation, copy.copyTransform) = (position, rotation, source);
        source.SetPlacement(new Vector3(3, 4, 5), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1f));
        world.RunFrame(0.02f);
        Assert.Equal(position ? source.Position : new Vector3(-1, -1, -1), follower.Position);
        Assert.Equal(rotation ? source.Rotation : Quaternion.Identity, follower.Rotation);
    }

    /// <summary>The followers of the utilities stage: position only, turning on top of a kept pose, and a lamp's look at (0, 0, 1).</summary>
    [Fact]
    public void FollowersCopyWhatTheySayAndNothingElse()
    {
        using var world = TestWorlds.Make();
        var leader = world.CreateObject("Leader");
        var parent = world.CreateObject("Ball").Add<ParentConstraint>();
        parent.Object.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f);
        parent.CopyThat = leader;
        var axis = world.CreateObject("Arrow").Add<Copy_Axis>();
        Quaternion pose = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
        // The pose has to be in place before the first frame, while the leader is still unturned.
        // Later the arrow must hold turn * pose, which applies the pose first and the leader's
        // turn on top; the reverse product is another rotation.
        axis.Object.Rotation = pose;
        axis.CopyMyAxis = leader;
        var lamp = world.CreateObject("Lamp");
        var look = world.CreateObject("Beam");
        look.Position = new Vector3(0, 4, 1);
        look.Add<LookUp>().MyLamp = lamp;
        world.RunFrame(0.02f);
        // The beam hangs straight down at the point below it.
        Assert.Equal(-Vector3.UnitY, look.Forward, Near);

        Quaternion turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.1f);
        leader.SetPlacement(new Vector3(2, 3, 4), turn);
        // The lamp's turn is applied on top of the look direction: straight down, turned 0.25 rad
        // about Z, becomes about (0.247, −0.969, 0).
        lamp.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.25f);
        world.RunFrame(0.02f);

        Assert.Equal(new Vector3(2, 3, 4), parent.Object.Position);
        Assert.True(Quaternion.Dot(parent.Object.Rotation, Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f)) > 0.99999f);
        Assert.True(MathF.Abs(Quaternion.Dot(axis.Object.Rotation, turn * pose)) > 0.99999f);
        Assert.Equal(Vector3.Transform(-Vector3.UnitY, lamp.Rotation), look.Forward, Near);

        // Standing on the point there is nothing to look at: the lamp's own rotation, and no failure.
        look.Position = LookUp.Point;
        world.RunFrame(0.02f);
        Assert.True(MathF.Abs(Quaternion.Dot(look.Rotation, lamp.Rotation)) > 0.99999f);
    }

    [Fact]
    public void MethodTesterRunsItsCallsInOrderWhenItsKeyGoesDownAndSaysSoWhenTheKeyIsUnknown()
    {
        var keys = new ScriptedInputDevice();
        using var world = TestWorlds.Make(input: keys);
        var calls = new List<string>();
        var tester = world.CreateObject("Tester").Add<MethodTester>();
        tester.TriggerKey = "m";
        tester.TestMethods.Add(() => calls.Add("ring"));
        tester.TestMethods.Add(() => calls.Add("count"));
        var broken = world.CreateObject("Broken").Add<MethodTester>();
        broken.TriggerKey = "no such key";

        keys.SetKey("m", true);
        world.RunFrames(3, 0.02f);      // held: runs once, on the frame it went down
        // The release needs a frame of its own, otherwise the second press would look like the key
        // still being held.
        keys.SetKey("m", false);
        world.RunFrame(0.02f);
        keys.SetKey("m", true);
        world.RunFrame(0.02f);

        Assert.Equal(new[] { "ring", "count", "ring", "count" }, calls);
        // Five frames have run by now, yet the unknown key name is reported once and not on every
        // frame.
        Assert.Single(world.Log.Lines, l => l.Text.Contains("no key named \"no such key\""));
    }

    [Fact]
    public void TheAccelerometerLogIsWrittenWhenTheAccelerationChanges()
    {
        var phone = new ScriptedInputDevice { Acceleration = new Vector3(0, -1, 0) };
        using var world = TestWorlds.Make(input: phone);
        world.CreateObject("Logger").Add<DebugAccelometer>();
        world.RunFrames(5, 0.02f);
        phone.Acceleration = new Vector3(0.25f, -0.968f, 0f);
        world.RunFrames(5, 0.02f);
        // Ten frames give two lines: the first reading is logged, then only the change. Values are
        // rounded to two decimals, −0.968 to −0.97. The whole log is compared, so any other
        // message written in this world would fail the test.
        Assert.Equal(new[] { "(0.00, -1.00, 0.00)", "(0.25, -0.97, 0.00)" }, world.Log.Lines.Select(l => l.Text));
    }
}
