/*
 * Checks how a RectTransform's anchors, pivot, anchored position and size delta become a
 * rectangle, both in canvas units (Rect) and in screen pixels (GetScreenRect). Tests build
 * elements under the fixture's canvas, change one input such as screen size, parent size, scale or
 * world position, and compare the results through AssertRect. At the default 1920 × 1080 one unit
 * is one pixel; a smaller screen makes the two differ. World positions are in pixels and mark the
 * pivot.
 */
using System.Numerics;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Engine.UI;

namespace QiaoKuai.Engine.Tests.UI;

public class RectLayoutTests
{
    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// Compares the four numbers one by one within the tolerance, since scaling and anchor
    /// fractions leave small rounding errors.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual, float tolerance = 1e-3f)
    {
        var ok = MathF.Abs(expected.X - actual.X) <= tolerance && MathF.Abs(expected.Y - actual.Y) <= tolerance
            && MathF.Abs(expected.Width - actual.Width) <= tolerance && MathF.Abs(expected.Height - actual.Height) <= tolerance;
        Assert.True(ok, $"expected {expected}, got {actual}");
    }

    // Anchor min, anchor max, pivot, anchored position, size delta → screen rect on a 1920×1080 canvas.
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Layouts => new()
    {
        { "centred", V(0.5f, 0.5f), V(0.5f, 0.5f), V(0.5f, 0.5f), V(0, 0), V(100, 50), new Rect(910, 515, 100, 50) },
        { "centred, moved", V(0.5f, 0.5f), V(0.5f, 0.5f), V(0.5f, 0.5f), V(30, -40), V(100, 50), new Rect(940, 475, 100, 50) },
        { "lower-left corner", V(0, 0), V(0, 0), V(0, 0), V(10, 20), V(100, 50), new Rect(10, 20, 100, 50) },
        { "upper-right corner, inset", V(1, 1), V(1, 1), V(1, 1), V(-10, -20), V(100, 50), new Rect(1810, 1010, 100, 50) },
        { "pivot top-left at the centre", V(0.5f, 0.5f), V(0.5f, 0.5f), V(0, 1), V(0, 0), V(100, 50), new Rect(960, 490, 100, 50) },
        { "stretched with margins", V(0, 0), V(1, 1), V(0.5f, 0.5f), V(0, 0), V(-40, -20), new Rect(20, 10, 1880, 1060) },
        { "stretched, shifted", V(0, 0), V(1, 1), V(0.5f, 0.5f), V(5, 5), V(0, 0), new Rect(5, 5, 1920, 1080) },
        { "bottom bar", V(0, 0), V(1, 0), V(0.5f, 0), V(0, 0), V(0, 100), new Rect(0, 0, 1920, 100) },
        { "left column, half height", V(0, 0.25f), V(0, 0.75f), V(0, 0.5f), V(50, 0), V(200, 0), new Rect(50, 270, 200, 540) },
    };

    /// <summary>
    /// Size is the anchor span plus the size delta. The pivot sits at its own fraction of that
    /// span, moved by the anchored position, and the rectangle extends around it. For "left column,
    /// half height" the anchors span y from 270 to 810, so the height is 540 + 0 and the pivot lies
    /// at y = 540, which puts the lower edge at 540 - 270 = 270. The width is 0 + 200, starting at
    /// x = 50.
    /// </summary>
    [Theory]
    [MemberData(nameof(Layouts))]
    public void ScreenRect_FollowsAnchorsPivotAndOffsets(string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 sizeDelta, Rect expected)
    {
        using var ui = new UiFixture();
        var o = new SceneObject(name, new RectTransform());
        // Attached without keeping the world pose, so the layout values set below are the only
        // thing that places the element.
        o.Transform.SetParent(ui.Canvas.Transform, keepWorld: false);
        var rt = (RectTransform)o.Transform;
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.SizeDelta = sizeDelta;
        rt.AnchoredPosition = position;

        AssertRect(expected, rt.GetScreenRect());
        AssertRect(expected, rt.Rect); // scale 1: canvas units are pixels
    }

    [Fact]
    public void ChildOfOffCentrePivotParent_AnchorsToTheParentsRectangle()
    {
        using var ui = new UiFixture();
        var panel = (RectTransform)UiFixture.Element("Panel", ui.Canvas.Transform, 0, 0, 400, 200).Transform;
        panel.AnchorMin = panel.AnchorMax = V(0.5f, 0.5f);
        panel.AnchoredPosition = V(100, 100); // pivot (0, 0): lower-left corner at the centre + (100, 100)
        var child = (RectTransform)new SceneObject("Corner", new RectTransform()).Transform;
        child.SetParent(panel, keepWorld: false);
        child.AnchorMin = child.AnchorMax = child.Pivot = V(1, 1);
        child.SizeDelta = V(50, 50);

        // The canvas centre is (960, 540), so the panel starts at (1060, 640) and its upper-right
        // corner is (1460, 840). The child hangs from that corner and reaches 50 back on both
        // axes, to (1410, 790).
        AssertRect(new Rect(1060, 640, 400, 200), panel.GetScreenRect());
        AssertRect(new Rect(1410, 790, 50, 50), child.GetScreenRect());
        Assert.Equal(new Vector3(1460, 840, 0), child.Position); // world position is the pivot, in pixels
    }

    [Fact]
    public void HalfSizeScreen_HalvesPixelsButKeepsCanvasUnits()
    {
        using var ui = new UiFixture(960, 540);
        var rt = (RectTransform)UiFixture.Element("Box", ui.Canvas.Transform, 100, 200, 300, 100).Transform;

        AssertRect(new Rect(50, 100, 150, 50), rt.GetScreenRect());
        AssertRect(new Rect(100, 200, 300, 100), rt.Rect);
        // Contains takes screen pixels: the box covers x from 50 to 200 and y from 100 to 150
        // there.
        Assert.True(rt.Contains(V(60, 110)));
        Assert.False(rt.Contains(V(110, 210))); // inside in canvas units, outside in pixels
    }

    [Fact]
    public void ScreenResize_KeepsCornerAnchoredElementAtItsInset()
    {
        using var ui = new UiFixture();
        var rt = (RectTransform)new SceneObject("Pause", new RectTransform()).Transform;
        rt.SetParent(ui.Canvas.Transform, keepWorld: false);
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = V(1, 1);
        rt.SizeDelta = V(100, 100);
        rt.AnchoredPosition = V(-20, -20);
        // Lays the element out at the old size first, so the next step has to react to a real
        // change.
        ui.Step();

        ui.World.Screen.Width = 2400;
        ui.Step();

        // Read from the canvas instead of being written as a number, so the test holds the inset
        // of 20 units and not the rule by which the canvas picks its scale.
        var scale = ui.Canvas.ScaleFactor;
        var r = rt.GetScreenRect();
        Assert.Equal(2400 - (20 * scale), r.XMax, 2);
        Assert.Equal(1080 - (20 * scale), r.YMax, 2);
        Assert.Equal(V(-20, -20), rt.AnchoredPosition);
    }

    /// <summary>
    /// Setting a world position must be turned into an offset from the anchor, or the next layout
    /// would undo it. The anchor is at the canvas centre, so (1000, 600) - (960, 540) gives (40,
    /// 60).
    /// </summary>
    [Fact]
    public void WorldPositionSetByGameCode_IsReadBackAsAnchoredPositionAndSurvivesResize()
    {
        using var ui = new UiFixture();
        var knob = (RectTransform)new SceneObject("Knob", new RectTransform()).Transform;
        knob.SetParent(ui.Canvas.Transform, keepWorld: false);
        knob.SizeDelta = V(80, 80);

        knob.Position = new Vector3(1000, 600, 0); // a joystick knob following a finger, in pixels
        Assert.Equal(V(40, 60), knob.AnchoredPosition);
        AssertRect(new Rect(960, 560, 80, 80), knob.GetScreenRect());

        ui.World.Screen.Width = 960;
        ui.World.Screen.Height = 540;
        ui.Step();
        Assert.Equal(V(40, 60), knob.AnchoredPosition);
        // At half scale the offset is (20, 30) px from the new centre (480, 270), so the 40 px
        // knob is centred on (500, 300).
        AssertRect(new Rect(480, 280, 40, 40), knob.GetScreenRect());
    }

    [Fact]
    public void ParentResized_MovesAndStretchesChildren()
    {
        using var ui = new UiFixture();
        var panel = (RectTransform)UiFixture.Element("Panel", ui.Canvas.Transform, 0, 0, 400, 200).Transform;
        var fill = (RectTransform)new SceneObject("Fill", new RectTransform()).Transform;
        fill.SetParent(panel, keepWorld: false);
        fill.Stretch();
        // A negative delta on stretched anchors is a margin: 20 in total, so 10 at each side
        // around the centred pivot.
        fill.SizeDelta = V(-20, -20);

        panel.SizeDelta = V(600, 300);

        // No step runs after the panel grows, so reading the rectangle must already take the new
        // parent size into account.
        AssertRect(new Rect(10, 10, 580, 280), fill.GetScreenRect());
    }

    [Fact]
    public void ScaledParent_ScalesChildrenAroundItsPivot()
    {
        using var ui = new UiFixture();
        var panel = (RectTransform)new SceneObject("Popup", new RectTransform()).Transform;
        panel.SetParent(ui.Canvas.Transform, keepWorld: false);
        panel.SizeDelta = V(400, 200);
        var child = (RectTransform)UiFixture.Element("Child", panel, 0, 0, 100, 100).Transform;

        panel.LocalScale = new Vector3(0.5f, 0.5f, 1f);

        // The pivot stays at (960, 540) while the panel shrinks to 200 × 100 around it. The child
        // keeps to the panel's lower-left corner and is halved with it.
        AssertRect(new Rect(860, 490, 200, 100), panel.GetScreenRect());
        AssertRect(new Rect(860, 490, 50, 50), child.GetScreenRect());
    }

    /// <summary>
    /// The template is laid out without a canvas, so its copy must take over the anchors and work
    /// out its place from the new parent. The copied root ends at (210, 110), where the corner
    /// element has its pivot.
    /// </summary>
    [Fact]
    public void InstantiatedTemplate_LaysOutInsideItsNewParentWithCopiedAnchors()
    {
        using var ui = new UiFixture();
        var template = new SceneObject("Dialog", new RectTransform());
        var root = (RectTransform)template.Transform;
        root.AnchorMin = root.AnchorMax = root.Pivot = V(0, 0);
        root.SizeDelta = V(200, 100);
        root.AnchoredPosition = V(10, 10);
        var corner = new SceneObject("Close", new RectTransform());
        corner.Transform.SetParent(root, keepWorld: false);
        var c = (RectTransform)corner.Transform;
        c.AnchorMin = c.AnchorMax = c.Pivot = V(1, 1);
        c.SizeDelta = V(20, 20);

        var copy = ui.World.Instantiate(template, ui.Canvas.Transform);

        var copyRoot = (RectTransform)copy.Transform;
        var copyCorner = (RectTransform)copy.Transform.GetChild(0);
        Assert.Equal(V(1, 1), copyCorner.Pivot);
        AssertRect(new Rect(10, 10, 200, 100), copyRoot.GetScreenRect());
        AssertRect(new Rect(190, 90, 20, 20), copyCorner.GetScreenRect());
        Assert.Equal(new Vector3(210, 110, 0), copyCorner.Position); // read the plain way, right after spawning
    }

    [Fact]
    public void OffsetsSetDirectly_MatchTheEdgesTheyName()
    {
        using var ui = new UiFixture();
        var rt = (RectTransform)new SceneObject("Band", new RectTransform()).Transform;
        rt.SetParent(ui.Canvas.Transform, keepWorld: false);
        rt.SetAnchors(V(0, 0), V(1, 1));

        // Each offset moves only its own edges, so setting the upper one must leave the lower-left
        // corner alone: the width is 1920 - 10 - 30 = 1880 and the height 1080 - 20 - 40 = 1020.
        rt.OffsetMin = V(10, 20);
        rt.OffsetMax = V(-30, -40);

        AssertRect(new Rect(10, 20, 1880, 1020), rt.GetScreenRect());
    }
}
