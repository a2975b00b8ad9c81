/*
 * Drives the camera with scripted touches and box walls, then checks its distance from the pivot
 * and where it stands. Each pinch test plays its whole script before the first tick, so the times
 * in the script decide how many ticks it needs. A frame counts towards a pinch when both fingers
 * move in it, and the first such frame of a fresh pinch only records the gap.
 */
using System.Globalization;
using System.Numerics;
using QiaoKuai.Game.Control;

namespace QiaoKuai.Game.Tests.Control;

public class ZhuCameraZoomAndWallTests
{
    private const float Cy = 500f;

    // Two fingers on open screen about x = 640, gap pixels apart.
    private static string Fingers(string verb, float time, float gap) => string.Create(
        CultureInfo.InvariantCulture,
        $"{time} touch {verb} 0 {640f - (gap / 2f)} {Cy}\n{time} touch {verb} 1 {640f + (gap / 2f)} {Cy}\n");

    private static string Lift(float time, params int[] fingers) =>
        string.Concat(fingers.Select(f => string.Create(CultureInfo.InvariantCulture, $"{time} touch up {f}\n")));

    /// <summary>
    /// Puts the camera level with the pivot and straight behind it, so the offset's length is the
    /// distance itself.
    /// </summary>
    private static CameraRig AtDistance(float distance) => new(ZhuCamera.PivotLift + new Vector3(0f, 0f, -distance));

    /// <summary>
    /// The last two cases meet the limits: 17.9 + 0.5 would be 18.4 and stops at 18; 2.3 - 1 would
    /// be 1.3 and stops at 2.
    /// </summary>
    [Theory]
    [InlineData(10f, 50f, 10.5f)]
    [InlineData(10f, -50f, 9.5f)]
    [InlineData(17.9f, 50f, 18f)]
    [InlineData(2.3f, -100f, 2f)]
    public void Pinch_MovesACentiUnitPerPixel_WithinTwoAndEighteen(float start, float spread, float expected)
    {
        using var rig = AtDistance(start);
        // Down at 300, first moved frame at 302 only records, then the spread.
        rig.Fx.Play(Fingers("down", 0f, 300f) + Fingers("move", 0.05f, 302f) + Fingers("move", 0.1f, 302f + spread));

        rig.Fx.Tick(10);

        Assert.Equal(expected, rig.Camera.JiaoSheJuLi, 3);
        rig.Fx.Tick(1);
        Assert.Equal(expected, rig.Offset.Length(), 3);
    }

    [Fact]
    public void PinchWhereTheFingersNeverMoveInTheSameFrame_ChangesNothing()
    {
        using var rig = AtDistance(8f);
        // The gap grows from 300 to 500 pixels, but one finger moves at a time, so no frame
        // counts.
        rig.Fx.Play(
            "0 touch down 0 500 500\n0 touch down 1 800 500\n" +
            "0.05 touch move 0 450 500\n0.1 touch move 1 850 500\n0.15 touch move 0 400 500\n0.2 touch move 1 900 500");

        rig.Fx.Tick(20);

        Assert.Equal(8f, rig.Offset.Length(), 3);
    }

    [Fact]
    public void NewPinch_AfterLiftingBothFingers_StartsFresh()
    {
        using var rig = AtDistance(8f);
        rig.Fx.Play(
            Fingers("down", 0f, 200f) + Fingers("move", 0.05f, 201f) + Fingers("move", 0.1f, 301f) + Lift(0.2f, 0, 1) +
            // Wide apart this time: the first moved frame must not jump from the old 301.
            Fingers("down", 0.4f, 700f) + Fingers("move", 0.45f, 701f) + Fingers("move", 0.7f, 751f));

        // Stops between the moves at 0.45 and 0.7, when 100 pixels have counted: 8 + 1 = 9. A jump
        // from 301 to 701 would give 13.
        rig.Fx.Tick(36);
        Assert.Equal(9f, rig.Offset.Length(), 3);

        rig.Fx.Tick(12);
        Assert.Equal(9.5f, rig.Offset.Length(), 3);
    }

    [Fact]
    public void PinchResumed_AfterLiftingOneFinger_MovesByTheWholeDifference()
    {
        using var rig = AtDistance(8f);
        rig.Fx.Play(
            Fingers("down", 0f, 200f) + Fingers("move", 0.05f, 201f) + Fingers("move", 0.1f, 301f) + Lift(0.2f, 1) +
            "0.4 touch down 1 840 500\n" +
            // 401 apart in the first frame both move again: 100 pixels more than the remembered 301.
            Fingers("move", 0.5f, 401f));

        rig.Fx.Tick(40);

        // One unit for 201 to 301 and one for 301 to 401; the finger landing 350.5 pixels from the
        // other does not replace the remembered gap.
        Assert.Equal(10f, rig.Offset.Length(), 3);
    }

    [Theory]
    [InlineData(null, false, true)]
    [InlineData(ZhuCamera.NoBlockTag, false, false)]
    [InlineData(null, true, false)]
    public void WallBetweenPivotAndCamera_PullsTheCameraInFront_UnlessItIsSceneryOrATrigger(string? tag, bool trigger, bool pulled)
    {
        using var rig = new CameraRig();
        var free = rig.Camera.Transform.Position;
        rig.Fx.Box("Wall", new Vector3(0f, 2f, -3f), new Vector3(10f, 4f, 0.5f), tag, trigger);

        rig.Fx.Tick(2);

        var at = rig.Camera.Transform.Position;
        if (pulled)
        {
            // On the wall's near face, on the line from the pivot to where the camera would be.
            Assert.Equal(-2.75f, at.Z, 3);
            // The line climbs 3 over a run of 6 from the pivot's height of 0.5, so 2.75 back it is
            // at 1.875.
            Assert.Equal(0.5f + (3f * 2.75f / 6f), at.Y, 3);
        }
        else
        {
            Assert.True(Vector3.Distance(free, at) < 1e-4f, $"camera at {at}");
        }

        // The wall shifts the camera's position but not its stored offset.
        Assert.Equal(new Vector3(0f, 3f, -6f), rig.Camera.WeiZhiPianYi);
    }

    [Fact]
    public void WallRemoved_CameraReturnsToItsFullOffsetNextFrame()
    {
        using var rig = new CameraRig();
        var wall = rig.Fx.Box("Wall", new Vector3(0f, 2f, -3f), new Vector3(10f, 4f, 0.5f));
        rig.Fx.Tick(2);
        // Shows that the wall did pull the camera in; without this the last check could pass with
        // no return at all.
        Assert.True(rig.Camera.Transform.Position.Z > -3f);

        rig.Fx.World.Destroy(wall);
        rig.Fx.Tick(2);

        Assert.True(Vector3.Distance(new Vector3(0f, 3.5f, -6f), rig.Camera.Transform.Position) < 1e-4f);
    }
}
