/*
 * Tests how PointLightSet chooses lights in two stages. Gather reduces a world's lights to a
 * frame's samples, given view planes, a camera position and a strength, and Pick then selects up
 * to four of those samples for one box. Pick reads what the latest Gather left, so Gather must run
 * first. Lamp and Gathered build the common cases, while tests that need a real view take a camera
 * from RenderingFixture.
 */
using System.Numerics;
using QiaoKuai.Engine.Rendering;
using Plane = QiaoKuai.Engine.Rendering.Plane;

namespace QiaoKuai.Engine.Tests.Rendering;

public class PointLightSetTests
{
    /// <summary>
    /// White is used so that a sample's colour comes down to intensity times strength.
    /// </summary>
    private static Light Lamp(World world, Vector3 position, float range = 5f, float intensity = 1f)
    {
        var o = world.CreateObject("lamp");
        o.Transform.Position = position;
        var light = o.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Range = range;
        light.Intensity = intensity;
        light.Color = Color.White;
        return light;
    }

    /// <summary>
    /// The default view has no planes and so rejects no light, and the camera position is the
    /// origin. Inactive lights are included in the search to leave their rejection to Gather.
    /// </summary>
    private static PointLightSet Gathered(World world, float strength = 1f, ReadOnlySpan<Plane> view = default)
    {
        var set = new PointLightSet();
        set.Gather(world.FindObjectsOfType<Light>(includeInactive: true), view, Vector3.Zero, strength);
        return set;
    }

    [Fact]
    public void Pick_TakesTheNearestThatReachTheBounds_NearestFirst_AtMostFour()
    {
        using var world = new World();
        // Distances from the unit box at the origin (its faces at ±0.5): 2.5, 1.5, 0.5, 4.5, 3.5, and one at 1.5
        // whose range stops short of the box.
        Lamp(world, new Vector3(3f, 0f, 0f));
        Lamp(world, new Vector3(0f, 2f, 0f));
        Lamp(world, new Vector3(0f, 0f, -1f));
        Lamp(world, new Vector3(-5f, 0f, 0f));
        Lamp(world, new Vector3(0f, 0f, 4f));
        Lamp(world, new Vector3(0f, -2f, 0f), range: 1.4f);
        var set = Gathered(world);
        // All six are gathered, including the lamp whose range falls short: reach depends on the
        // box, so it is judged in Pick.
        Assert.Equal(6, set.Count);

        var pick = set.Pick(new Bounds(Vector3.Zero, Vector3.One));

        // Five lamps reach the box, and the one at distance 4.5 is dropped as the farthest
        // although its range is 5.
        Assert.Equal(4, pick.Count);
        // A pick holds indices into Samples, not lights, so it has meaning only together with the
        // set that made it.
        var positions = Enumerable.Range(0, pick.Count).Select(i => set.Samples[pick[i]].Position).ToArray();
        Assert.Equal([new Vector3(0f, 0f, -1f), new Vector3(0f, 2f, 0f), new Vector3(3f, 0f, 0f), new Vector3(0f, 0f, 4f)], positions);
    }

    [Fact]
    public void Pick_WithNoLightInReach_PicksNone_AndEqualPicksAreEqual()
    {
        using var world = new World();
        Lamp(world, new Vector3(0f, 0f, 20f));
        var set = Gathered(world);

        Assert.Equal(LightPick.None, set.Pick(new Bounds(Vector3.Zero, Vector3.One)));
        Assert.Equal(0, LightPick.None.Count);
        // Moving the box by 0.5 in x leaves the lamp 1.5 from its nearest face, so two separately
        // made picks hold the same light and must compare equal by value.
        Assert.Equal(set.Pick(new Bounds(new Vector3(0f, 0f, 18f), Vector3.One)), set.Pick(new Bounds(new Vector3(0.5f, 0f, 18f), Vector3.One)));
    }

    public enum Dark
    {
        Disabled,
        Inactive,
        Destroyed,
        NoIntensity,
        NoRange,
        Black,
        Directional,
        WorldStrengthZero,
        OutOfView,
    }

    [Theory]
    [InlineData(Dark.Disabled)]
    [InlineData(Dark.Inactive)]
    [InlineData(Dark.Destroyed)]
    [InlineData(Dark.NoIntensity)]
    [InlineData(Dark.NoRange)]
    [InlineData(Dark.Black)]
    [InlineData(Dark.Directional)]
    [InlineData(Dark.WorldStrengthZero)]
    [InlineData(Dark.OutOfView)]
    public void Gather_ALampThatShouldNotShine_LightsNothing(Dark why)
    {
        var (world, camera) = RenderingFixture.CameraAt(Vector3.Zero, Vector3.Zero);
        using var _ = world;
        // At z -30 with a range of 5 the lamp's light ends at -25, well behind the camera.
        var lamp = Lamp(world, why == Dark.OutOfView ? new Vector3(0f, 0f, -30f) : new Vector3(0f, 0f, 10f));
        // OutOfView and WorldStrengthZero have no case here because they act through the lamp's
        // position and the strength argument.
        switch (why)
        {
            case Dark.Disabled: lamp.Enabled = false; break;
            case Dark.Inactive: lamp.SceneObject.SetActive(false); break;
            case Dark.Destroyed: world.Destroy(lamp.SceneObject); world.Tick(0.016); break;
            case Dark.NoIntensity: lamp.Intensity = 0f; break;
            case Dark.NoRange: lamp.Range = 0f; break;
            case Dark.Black: lamp.Color = Color.Black; break;
            case Dark.Directional: lamp.Type = LightType.Directional; break;
        }

        var set = new PointLightSet();
        // The destroyed lamp is passed in directly, so that Gather itself has to turn it away.
        var all = why == Dark.Destroyed ? [lamp] : world.FindObjectsOfType<Light>(includeInactive: true);
        set.Gather(all, camera.CalculateFrustumPlanes(), Vector3.Zero, why == Dark.WorldStrengthZero ? 0f : 1f);

        Assert.Equal(0, set.Count);
        Assert.Equal(LightPick.None, set.Pick(new Bounds(new Vector3(0f, 0f, 10f), Vector3.One)));

        // The same lamp shining, seen: it is gathered, and lights what is under it.
        var (bright, brightCamera) = RenderingFixture.CameraAt(Vector3.Zero, Vector3.Zero);
        using var __ = bright;
        Lamp(bright, new Vector3(0f, 0f, 10f));
        // Reusing the same set shows that a new Gather replaces the earlier, empty result. It also
        // proves that this position and box do give light when nothing is wrong with the lamp.
        set.Gather(bright.FindObjectsOfType<Light>(), brightCamera.CalculateFrustumPlanes(), Vector3.Zero, 1f);
        Assert.Equal(1, set.Pick(new Bounds(new Vector3(0f, 0f, 10f), Vector3.One)).Count);
    }

    [Fact]
    public void Gather_LightJustBehindTheCamera_StillLightsWhatIsInView()
    {
        var (world, camera) = RenderingFixture.CameraAt(Vector3.Zero, Vector3.Zero);
        using var _ = world;
        // The lamp lies outside the view, but its range carries from z -2 to z 3, and the box
        // below begins at z 1.
        Lamp(world, new Vector3(0f, 0f, -2f), range: 5f);

        var set = new PointLightSet();
        set.Gather(world.FindObjectsOfType<Light>(), camera.CalculateFrustumPlanes(), Vector3.Zero, 1f);

        Assert.Equal(1, set.Count);
        Assert.Equal(1, set.Pick(new Bounds(new Vector3(0f, 0f, 1.5f), Vector3.One)).Count);
    }

    [Fact]
    public void Gather_MoreLightsThanAFrameHolds_KeepsTheNearestToTheCamera_ColourTimesIntensityTimesStrength()
    {
        using var world = new World();
        // Lamps are made farthest first, so simply keeping the first ones found would fail. The
        // three farthest must go.
        for (var i = PointLightSet.PerFrame + 3; i > 0; i--)
        {
            Lamp(world, new Vector3(i * 2f, 0f, 0f), intensity: i);
        }

        var set = Gathered(world, strength: 0.5f);

        Assert.Equal(PointLightSet.PerFrame, set.Count);
        for (var i = 0; i < set.Count; i++)
        {
            Assert.Equal(new Vector3((i + 1) * 2f, 0f, 0f), set.Samples[i].Position);
            // The third sample, for example, stands at x 6 with intensity 3, and a strength of 0.5
            // makes each channel 1.5. Values above 1 are not clamped.
            Assert.Equal(new Vector3((i + 1) * 0.5f), set.Samples[i].Colour);
        }
    }
}
