/*
 * Exercises mesh renderers through small scenes built in a fresh World for each test. The bounds
 * tests set up transforms and compare the world-space box with one worked out by hand. The copy
 * tests configure an object, pass it to World.Instantiate and read the same components back from
 * the copy, separating what must be shared by reference (meshes, materials) from what must be the
 * copy's own (the material list). The Material test covers the other way of splitting: reading
 * Material detaches one renderer from an asset that another still uses.
 */
using System.Numerics;
using QiaoKuai.Engine.Rendering;

namespace QiaoKuai.Engine.Tests.Rendering;

public class RendererTests
{
    [Fact]
    public void Bounds_OfARotatedScaledRenderer_EnclosesTheTurnedBox()
    {
        using var world = new World();
        var parent = world.CreateObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var block = RenderingFixture.Block(world, "block", Vector3.Zero);
        // With keepWorld off, the parent contributes nothing but its offset of 10 along x. The
        // local values set next then place the block at (10, 2, 0).
        block.Transform.SetParent(parent.Transform, keepWorld: false);
        block.Transform.LocalPosition = new Vector3(0, 2, 0);
        block.Transform.LocalScale = new Vector3(2, 1, 1);
        block.Transform.LocalEulerAngles = new Vector3(0, 45, 0);

        var bounds = block.GetComponent<MeshRenderer>()!.Bounds;

        // A 2 × 1 footprint turned 45°: each side reaches (2 + 1) / 2 × cos 45°.
        var reach = 1.5f * MathF.Sqrt(0.5f);
        RenderingFixture.AssertNear(new Vector3(10, 2, 0), bounds.Center);
        // Turning about y leaves heights alone, so the y extent stays at half of 1, while x and z
        // both grow to about 1.06.
        RenderingFixture.AssertNear(new Vector3(reach, 0.5f, reach), bounds.Extents);
    }

    [Fact]
    public void Bounds_WithoutAMesh_IsAPointAtTheObject()
    {
        using var world = new World();
        var o = world.CreateObject("empty");
        o.Transform.Position = new Vector3(1, 2, 3);
        // No MeshFilter is added, so there is no geometry to enclose, and the box shrinks to zero
        // size at the object's world position.
        var bounds = o.AddComponent<MeshRenderer>().Bounds;
        Assert.Equal(new Vector3(1, 2, 3), bounds.Center);
        Assert.Equal(Vector3.Zero, bounds.Size);
    }

    [Fact]
    public void Instantiate_SharesTheMaterialsButGivesTheCopyItsOwnList()
    {
        using var world = new World();
        var red = new Material(Color.Red) { Name = "red" };
        var blue = new Material(Color.Blue) { Name = "blue" };
        var original = RenderingFixture.Block(world, "block", Vector3.Zero);
        var renderer = original.GetComponent<MeshRenderer>()!;
        renderer.Materials = [red, blue];
        renderer.CastShadow = false;

        var copy = world.Instantiate(original).GetComponent<MeshRenderer>()!;

        Assert.NotSame(renderer.Materials, copy.Materials);
        Assert.Same(red, copy.Materials[0]);
        Assert.Same(blue, copy.Materials[1]);
        Assert.False(copy.CastShadow);
        Assert.Same(original.GetComponent<MeshFilter>()!.Mesh, copy.SceneObject.GetComponent<MeshFilter>()!.Mesh);

        // Growing the copy's list to three must leave the original's at two. This catches a list
        // that is shared behind two different wrappers.
        copy.Materials.Add(red);
        Assert.Equal(2, renderer.Materials.Count);
    }

    [Fact]
    public void Material_MakesAnInstanceOnceSoOthersKeepTheSharedOne()
    {
        using var world = new World();
        var shared = new Material(Color.White) { Name = "white" };
        var a = RenderingFixture.Block(world, "a", Vector3.Zero, shared).GetComponent<MeshRenderer>()!;
        var b = RenderingFixture.Block(world, "b", Vector3.One, shared).GetComponent<MeshRenderer>()!;

        // Reading Material gives renderer a its own instance and puts it in the shared slot, which
        // is why a.SharedMaterial is red below while b still holds the white one.
        a.Material!.Color = Color.Red;

        // A second read must return the instance already made. A new one per read would lose
        // earlier edits such as the red colour.
        Assert.Same(a.Material, a.Material);
        Assert.Equal(Color.Red, a.SharedMaterial!.Color);
        Assert.Equal(Color.White, b.SharedMaterial!.Color);
        Assert.Same(shared, b.SharedMaterial);
    }

    [Fact]
    public void Instantiate_CopiesCameraLightAndShadowSettings()
    {
        using var world = new World();
        var original = world.CreateObject("rig");
        var camera = original.AddComponent<Camera>();
        camera.FieldOfView = 42f;
        camera.FarClip = 55f;
        camera.ClearColor = Color.Red;
        camera.BackgroundIsSky = false;
        camera.Enabled = false;
        var light = original.AddComponent<Light>();
        light.Intensity = 0.3f;
        light.Color = Color.Blue;
        var shadow = original.AddComponent<BlobShadow>();
        shadow.Radius = 1.25f;
        shadow.Offset = new Vector3(0, 0.5f, 0);
        var filter = original.AddComponent<MeshFilter>();
        filter.Mesh = MeshFactory.Sphere();
        var renderer = original.AddComponent<MeshRenderer>();
        renderer.TwoSidedShadow = true;
        renderer.ShadowWhenTransparent = true;

        var copy = world.Instantiate(original);

        var c = copy.GetComponent<Camera>()!;
        // The floats are compared exactly, without a tolerance, because a copied setting goes
        // through no arithmetic. Enabled is included, so a disabled camera must stay disabled in
        // its copy.
        Assert.Equal((42f, 55f, Color.Red, false, false), (c.FieldOfView, c.FarClip, c.ClearColor, c.BackgroundIsSky, c.Enabled));
        var l = copy.GetComponent<Light>()!;
        Assert.Equal((0.3f, Color.Blue), (l.Intensity, l.Color));
        var s = copy.GetComponent<BlobShadow>()!;
        Assert.Equal((1.25f, new Vector3(0, 0.5f, 0)), (s.Radius, s.Offset));
        Assert.Same(filter.Mesh, copy.GetComponent<MeshFilter>()!.Mesh);
        var r = copy.GetComponent<MeshRenderer>()!;
        Assert.Equal((true, true), (r.TwoSidedShadow, r.ShadowWhenTransparent));
    }
}
