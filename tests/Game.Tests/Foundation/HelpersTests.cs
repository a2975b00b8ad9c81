/*
 * Exercises the helpers for shuffled number ranges, camera visibility and turning a camera toward
 * a target. The first two exist in both JingTaiLei and SuiJiShu, so those tests take the class
 * name as a string and run the same expectations against either. The camera tests build a small
 * world, tick it once to give the frame a length, and then compare angles or rotations after the
 * call.
 */
using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Game.Foundation;

namespace QiaoKuai.Game.Tests.Foundation;

public class HelpersTests
{
    public static TheoryData<string> Copies => ["JingTaiLei", "SuiJiShu"];

    /// <summary>
    /// Any name other than SuiJiShu ends up at JingTaiLei, so a further entry in Copies needs its
    /// own branch here.
    /// </summary>
    private static List<int> Draw(string copy, int min, int max) =>
        copy == "SuiJiShu" ? SuiJiShu.GetRandoms1(min, max) : JingTaiLei.GetRandoms1(min, max);

    [Theory]
    [MemberData(nameof(Copies))]
    public void GetRandoms1_GivesEveryValueOfTheRangeOnce(string copy)
    {
        foreach (var (min, max) in new[] { (60, 80), (1, 1000), (-3, 2), (0, 1) })
        {
            var values = Draw(copy, min, max);

            // The range includes min and leaves out max: (60, 80) must give the 20 values 60 to
            // 79. Sorting removes the random order, and a repeated or missing value then breaks
            // the match.
            Assert.Equal(Enumerable.Range(min, max - min), values.Order());
        }
    }

    [Theory]
    [MemberData(nameof(Copies))]
    public void GetRandoms1_WithMaxNotAboveMin_IsEmpty(string copy)
    {
        Assert.Empty(Draw(copy, 5, 5));
        Assert.Empty(Draw(copy, 7, 3));
        // Here max - min wraps around to 1 in int arithmetic, so a size worked out before
        // comparing the two bounds would promise one value instead of none.
        Assert.Empty(Draw(copy, int.MaxValue, int.MinValue));
    }

    [Fact]
    public void GetRandoms1_AtTheTopOfTheIntRange_DoesNotOverflow()
    {
        Assert.Equal([int.MaxValue - 2, int.MaxValue - 1], JingTaiLei.GetRandoms1(int.MaxValue - 2, int.MaxValue).Order());
    }

    [Theory]
    [MemberData(nameof(Copies))]
    public void GetRandoms1_CanGiveEveryOrder(string copy)
    {
        // Six orders of three values; missing one in 3,000 fair draws has odds far below 1e-200.
        var seen = new HashSet<string>();
        for (var i = 0; i < 3000 && seen.Count < 6; i++)
        {
            seen.Add(string.Join(",", Draw(copy, 0, 3)));
        }

        Assert.Equal(6, seen.Count);
    }

    /// <summary>
    /// A box counts by its extent, not its center. At x = 13 with width 2 it spans 12 to 14 and
    /// stays outside even at its far face, z = 11, where the edge is at 11.29. With width 8 it
    /// starts at x = 9 and reaches in. Along z, a center of 100.5 spans 99.5 to 101.5 across the
    /// far plane at 100, while 103 starts at 102.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, bool> Boxes => new()
    {
        // Camera at the origin looking along +z, 60 degrees high on a 16:9 screen: the right edge is
        // at x = 10.26 ten units ahead.
        { "JingTaiLei", new Vector3(0f, 0f, 10f), Vector3.One, true },
        { "SuiJiShu", new Vector3(10.5f, 0f, 10f), new Vector3(2f), true }, // straddles the right edge
        { "JingTaiLei", new Vector3(10.5f, 0f, 10f), new Vector3(2f), true },
        { "SuiJiShu", new Vector3(13f, 0f, 10f), new Vector3(2f), false },
        { "JingTaiLei", new Vector3(0f, 0f, -5f), new Vector3(2f), false }, // behind the camera
        { "SuiJiShu", new Vector3(0f, 0f, 100.5f), new Vector3(2f), true }, // straddles the far plane
        { "JingTaiLei", new Vector3(0f, 0f, 103f), new Vector3(2f), false },
        { "SuiJiShu", new Vector3(13f, 0f, 10f), new Vector3(8f, 1f, 1f), true }, // a long block reaching in
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void IsVisibleFrom_CountsABoxTouchingTheViewAsVisible(string copy, Vector3 center, Vector3 size, bool visible)
    {
        using var world = new World();
        // The screen size gives the 16:9 shape that the positions in Boxes were worked out for.
        // They also depend on the field of view and clip distances set below, so change them
        // together.
        world.Screen.Width = 1280;
        world.Screen.Height = 720;
        var eye = world.CreateObject("Main Camera");
        var camera = eye.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.NearClip = 0.3f;
        camera.FarClip = 100f;
        var block = world.CreateObject("Block");
        block.Transform.Position = center;
        block.Transform.LocalScale = size;
        block.AddComponent<MeshFilter>().Mesh = MeshFactory.Cube();
        var renderer = block.AddComponent<MeshRenderer>();

        var result = copy == "SuiJiShu" ? SuiJiShu.IsVisibleFrom(renderer, camera) : JingTaiLei.IsVisibleFrom(renderer, camera);

        Assert.Equal(visible, result);
    }

    [Fact]
    public void CameraRotateToLookAt_FarOff_TurnsByAngleTimesFrameTimeTimesSpeed()
    {
        using var world = new World();
        using var _ = world.MakeCurrent();
        var (eye, target) = Pair(world, new Vector3(10f, 0f, 0f));
        // The tick sets the frame time to 0.05 s, which scales the turn.
        world.Tick(0.05);

        JingTaiLei.CameraRotateToLookAt(eye, target, 2f, isRotated: true);

        // 90 degrees × 0.05 s × 2 = 9 degrees toward the target, about the up axis.
        Assert.Equal(9f, Mathf.Angle(Vector3.UnitZ, eye.Forward), 3);
        // The angle between two directions has no sign, so 9 degrees alone would also fit a turn
        // the wrong way. The 81 degrees left to the target rule that out.
        Assert.Equal(81f, Mathf.Angle(eye.Forward, target.Position - eye.Position), 3);
        Assert.True(eye.Forward.X > 0f);
        Assert.True(world.Log.Contains("90"));
    }

    [Fact]
    public void CameraRotateToLookAt_RepeatedFrames_SettleOnTheTarget()
    {
        using var world = new World();
        using var _ = world.MakeCurrent();
        var (eye, target) = Pair(world, new Vector3(-4f, 0f, 3f));
        world.Tick(0.05);

        // Every call reuses the one tick's 0.05 s, so each closes 0.05 × 5 = a quarter of the
        // remaining angle. From about 53.13 degrees, some 30 calls bring it under a hundredth of a
        // degree; 400 leave ample room.
        for (var i = 0; i < 400; i++)
        {
            JingTaiLei.CameraRotateToLookAt(eye, target, 5f, isRotated: false);
        }

        Assert.True(Mathf.Angle(eye.Forward, target.Position - eye.Position) < 0.01f);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void CameraRotateToLookAt_WithinAHundredthOfADegree_SnapsOnlyWhenNotYetRotated(bool isRotated, bool turns)
    {
        using var world = new World();
        using var _ = world.MakeCurrent();
        var off = 0.005f * Mathf.Deg2Rad;
        var (eye, target) = Pair(world, new Vector3(MathF.Sin(off), 0f, MathF.Cos(off)) * 1000f);
        world.Tick(0.05);
        var before = eye.Rotation;

        JingTaiLei.CameraRotateToLookAt(eye, target, 2f, isRotated);

        if (turns)
        {
            Assert.NotEqual(before, eye.Rotation);
            // For unit vectors the length of the cross product is the sine of the angle between
            // them. It still resolves tiny angles whose cosine rounds to 1 in a float: the
            // starting offset of 0.005 degrees gives about 8.7e-5, far above this limit.
            Assert.True(Vector3.Cross(eye.Forward, Vector3.Normalize(target.Position - eye.Position)).Length() < 2e-7f);
        }
        else
        {
            Assert.Equal(before, eye.Rotation);
        }
    }

    /// <summary>
    /// The eye keeps its default pose, at the origin looking along +z, and the expected angles are
    /// measured from there.
    /// </summary>
    private static (Transform Eye, Transform Target) Pair(World world, Vector3 targetPosition)
    {
        var eye = world.CreateObject("Eye").Transform;
        var target = world.CreateObject("Target").Transform;
        target.Position = targetPosition;
        return (eye, target);
    }
}
