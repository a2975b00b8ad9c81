/*
 * Builds the small scenes the rendering tests share and compares vectors with a tolerance.
 * CameraAt makes a new world with a tagged main camera, and Block adds a visible cube to a world
 * the caller already has.
 */
using System.Numerics;
using QiaoKuai.Engine.Rendering;

namespace QiaoKuai.Engine.Tests.Rendering;

internal static class RenderingFixture
{
    /// <summary>A world with a 1280×720 screen and a 60° camera at the given pose.</summary>
    public static (World World, Camera Camera) CameraAt(Vector3 position, Vector3 euler, float fov = 60f, int width = 1280, int height = 720)
    {
        // The world is handed over undisposed; the caller has to dispose it.
        var world = new World();
        world.Screen.Width = width;
        world.Screen.Height = height;
        var o = world.CreateObject("Main Camera");
        o.Tag = Camera.MainCameraTag;
        o.Transform.Position = position;
        o.Transform.EulerAngles = euler;
        var camera = o.AddComponent<Camera>();
        camera.FieldOfView = fov;
        // The frustum tests place their boxes by these clip distances, so changing them changes
        // which boxes should be visible.
        camera.NearClip = 0.3f;
        camera.FarClip = 100f;
        return (world, camera);
    }

    /// <summary>
    /// Without a material each block gets a new white one, so such blocks never share a material.
    /// </summary>
    public static SceneObject Block(World world, string name, Vector3 position, Material? material = null)
    {
        var o = world.CreateObject(name);
        o.Transform.Position = position;
        o.AddComponent<MeshFilter>().Mesh = MeshFactory.Cube();
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material ?? new Material(Color.White);
        return o;
    }

    /// <summary>
    /// Measures the straight distance between the points, not each axis. A NaN in either vector
    /// makes the comparison false and so fails.
    /// </summary>
    public static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
