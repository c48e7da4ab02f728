/*
 * Checks what World.Copy carries over from an object and its children, and what it leaves behind.
 * Scene builds a small hierarchy whose Authored components refer to objects inside it, to each
 * other and to an object outside it, so that the tests can tell which references are moved to the
 * copy. Further tests copy physics, rendering and interface components and then use the copies, to
 * show that they work on their own.
 */
using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Interface;
using Dogfight.Platform.Physics;
using Dogfight.Platform.Rendering;

namespace Dogfight.Tests.Platform;

/// <summary>A component the way game code writes them: authored public fields and run-time private ones.</summary>
internal sealed class Authored : Component, IAtCreation
{
    public int Count;
    public string Label = "";
    public SceneObject? Target;
    public Authored? Partner;
    public List<int> Numbers = new();
    public SceneObject[] Marks = Array.Empty<SceneObject>();
    public float Scale { get; set; } = 1f;
    /// <summary>
    /// Has a private setter and must not be carried over: the copy's own AtCreation would then
    /// raise it to 2, where the test expects 1.
    /// </summary>
    public int Creations { get; private set; }
    /// <summary>
    /// Records what Count held when the hook ran; -1 means that it has not run.
    /// </summary>
    public int CountAtCreation = -1;
    /// <summary>
    /// Private state, which a copy must not take over; Touch sets it to 99 so that a copied value
    /// would be noticed.
    /// </summary>
    private int _runState;

    public int RunState => _runState;
    public void Touch() => _runState = 99;

    public void AtCreation()
    {
        CountAtCreation = Count;
        Creations++;
    }
}

public class ObjectCopyTests
{
    /// <summary>
    /// Returns a Crate with an Arm, which has an inactive Hand, and a separate Outside object. The
    /// caller owns the world and has to dispose it.
    /// </summary>
    private static (World World, SceneObject Root, SceneObject Arm, SceneObject Outside) Scene()
    {
        var world = TestWorlds.Make();
        var outside = world.CreateObject("Outside");
        var root = world.CreateObject("Crate");
        root.Tag = "Prop";
        root.Layer = 3;
        root.Position = new Vector3(1, 2, 3);
        root.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        root.LocalScale = new Vector3(2, 2, 2);
        var arm = world.CreateObject("Arm", root);
        arm.LocalPosition = new Vector3(0, 1, 0);
        var hand = world.CreateObject("Hand", arm);
        hand.SetActive(false);
        var a = root.Add<Authored>();
        var b = arm.Add<Authored>();
        a.Count = 7;
        a.Label = "crate";
        a.Target = arm;
        // The two components refer to each other, so copying must cope with a cycle as well as
        // with a reference to something created later.
        a.Partner = b;
        a.Numbers.Add(4);
        // One element lies inside the copied hierarchy and one outside, so the array has to be
        // translated element by element.
        a.Marks = new[] { hand, outside };
        a.Scale = 3f;
        a.Touch();
        b.Target = outside;
        b.Partner = a;
        return (world, root, arm, outside);
    }

    [Fact]
    public void ACopyHasTheHierarchyAuthoredStateAndInnerReferencesOfItsOwn()
    {
        var (world, root, arm, outside) = Scene();
        using var _ = world;
        world.RunFrame(0.02f);

        var copy = world.Copy(root)!;

        Assert.Equal("Crate(Clone)", copy.Name);
        Assert.Equal(("Prop", 3), (copy.Tag, copy.Layer));
        Assert.Equal(root.Position, copy.Position);
        Assert.Equal(root.LocalScale, copy.LocalScale);
        // The root alone gets the (Clone) suffix; children are still found under their plain
        // names.
        var copyArm = copy.FindChild("Arm")!;
        var copyHand = copyArm.FindChild("Hand")!;
        Assert.NotSame(arm, copyArm);
        Assert.False(copyHand.ActiveSelf);
        Assert.Equal(arm.Position, copyArm.Position);

        var a = copy.Get<Authored>()!;
        var b = copyArm.Get<Authored>()!;
        Assert.Equal((7, "crate", 3f), (a.Count, a.Label, a.Scale));
        // A reference into the copied hierarchy points at the matching part of the copy, while a
        // reference to Outside keeps its target.
        Assert.Same(copyArm, a.Target);
        Assert.Same(b, a.Partner);
        Assert.Same(a, b.Partner);
        Assert.Same(outside, b.Target);
        Assert.Equal(new[] { copyHand, outside }, a.Marks);
        Assert.Equal(new[] { 4 }, a.Numbers);
        // The list must be the copy's own: after adding 5 to it, the original still holds only the
        // 4.
        a.Numbers.Add(5);
        Assert.Single(root.Get<Authored>()!.Numbers);

        // Run-time state starts fresh, and the creation hook saw the copied values.
        Assert.Equal(0, a.RunState);
        Assert.Equal((1, 7), (a.Creations, a.CountAtCreation));
        Assert.Equal(1, root.Get<Authored>()!.Creations);
    }

    [Fact]
    public void ACopyGoesWhereItIsAskedAndAnObjectGoneCannotBeCopied()
    {
        var (world, root, arm, _) = Scene();
        using var __ = world;
        var at = world.Copy(root, new Vector3(10, 0, 0), Quaternion.Identity)!;
        Assert.Equal(new Vector3(10, 0, 0), at.Position);
        Assert.Equal(Quaternion.Identity, at.Rotation);
        Assert.Null(at.Parent);

        // With a parent given, the local position is kept and the world position follows from the
        // new parent.
        var under = world.Copy(arm, at)!;
        Assert.Same(at, under.Parent);
        Assert.Equal(arm.LocalPosition, under.LocalPosition);
        Assert.Equal("Arm(Clone)", under.Name);

        root.Destroy();
        world.RunFrame(0.02f);
        var log = world.Log;
        // The variable still refers to the destroyed object, so Copy has to notice this itself; it
        // returns null and logs one error containing the name instead of throwing.
        Assert.Null(world.Copy(root));
        Assert.Single(log.Lines, l => l.Level == Dogfight.Platform.Diagnostics.LogLevel.Error && l.Text.Contains("Crate"));
    }

    [Fact]
    public void EngineComponentsAreCopiedWorkingAndOwnMaterialsStayApart()
    {
        using var world = TestWorlds.Make();
        var ground = world.CreateObject("Ground");
        // A box 1 high centred at -0.5 has its top at 0, the height that the resting checks use.
        ground.Position = new Vector3(0, -0.5f, 0);
        ground.Add(new BoxCollider { Size = new Vector3(100, 1, 100) });
        var shared = new Material(ShaderLibrary.Standard, "shared");
        var stone = world.CreateObject("Stone");
        stone.Position = new Vector3(0, 3, 0);
        var renderer = stone.Add<MeshRenderer>();
        renderer.Mesh = Primitives.Box(Vector3.One);
        renderer.SharedMaterial = shared;
        renderer.SetSharedMaterial(1, new Material(ShaderLibrary.Standard, "second"));
        // Asking for the own material gives this renderer a private one in slot 1, so the red
        // stays off the material set there. Slot 0 keeps the shared one.
        renderer.GetOwnMaterial(1)!.Color = Color.Red;
        // The centre is raised by half the height, which puts the bottom at the object's position;
        // a stone at rest therefore has Y = 0.
        stone.Add(new BoxCollider { Size = new Vector3(1, 1, 1), Center = new Vector3(0, 0.5f, 0) });
        // Only vertical movement is free, so the stones cannot tip or drift, and the copy must
        // still be at X = 5 after landing.
        stone.Add(new RigidBody { Mass = 4f, LinearDamping = 0.5f, FreeAxes = BodyAxes.MoveY });
        stone.Add<TextLabel>().Text = "stone";

        var copy = world.Copy(stone, new Vector3(5, 3, 0), Quaternion.Identity)!;
        var r = copy.Get<MeshRenderer>()!;
        Assert.Same(renderer.Mesh, r.Mesh);
        Assert.Same(shared, r.SharedMaterial);
        // An own material is duplicated with the object, so colouring the copy blue must leave the
        // original red.
        Assert.NotSame(renderer.GetSlot(1), r.GetSlot(1));
        r.GetOwnMaterial(1)!.Color = Color.Blue;
        Assert.Equal(Color.Red, renderer.GetSlot(1)!.Color);
        Assert.Equal("stone", copy.Get<TextLabel>()!.Text);
        var body = copy.Get<RigidBody>()!;
        Assert.Equal((4f, 0.5f, BodyAxes.MoveY), (body.Mass, body.LinearDamping, body.FreeAxes));
        var box = copy.Get<BoxCollider>()!;
        Assert.Equal((new Vector3(1, 1, 1), new Vector3(0, 0.5f, 0)), (box.Size, box.Center));

        // Both fall and come to rest on the ground, each on its own.
        world.RunFrames(150, 0.02f);
        // 150 frames of 0.02 s make 3 s, while a fall of 3 m takes about 0.8 s, which leaves time
        // to settle.
        Assert.Equal(0f, stone.Position.Y, 0.05f);
        Assert.Equal(0f, copy.Position.Y, 0.05f);
        Assert.Equal(5f, copy.Position.X, 1e-3f);
    }

    [Fact]
    public void ACopiedToggleShowsItsOwnCheckmarkAndJoinsTheOriginalsGroup()
    {
        using var world = TestWorlds.Make();
        var canvas = world.CreateObject("Canvas");
        canvas.Add<UiCanvas>();
        var group = world.CreateObject("Group", canvas).Add<UiToggleGroup>();
        var chip = world.CreateObject("Chip", canvas);
        chip.Add<UiRect>().Place(new Vector2(0.5f, 0.5f), new Vector2(40, 20), new Vector2(120, 50));
        var face = chip.Add<UiImage>();
        var mark = world.CreateObject("Mark", chip).Add<UiImage>();
        var toggle = chip.Add<UiToggle>();
        toggle.TargetGraphic = face;
        toggle.Checkmark = mark;
        toggle.Group = group;
        toggle.IsOn = true;
        chip.Add<UiText>().Text = "on";

        var copy = world.Copy(chip, canvas)!;
        var t = copy.Get<UiToggle>()!;
        Assert.Same(copy.Get<UiImage>(), t.TargetGraphic);
        Assert.Same(copy.FindChild("Mark")!.Get<UiImage>(), t.Checkmark);
        // The group is not below the chip, so it counts as an outside reference and both toggles
        // end up in the same group.
        Assert.Same(group, t.Group);
        Assert.Equal("on", copy.Get<UiText>()!.Text);
        Assert.Equal(new Vector2(40, 20), copy.Get<UiRect>()!.AnchoredPosition);
        // The copy must not end up with a second UiRect next to the one whose position was just
        // checked.
        Assert.Single(copy.Components, c => c is UiRect);

        // The group keeps one on: the copy came on, so the original went off.
        Assert.True(t.IsOn);
        Assert.False(toggle.IsOn);
    }
}
