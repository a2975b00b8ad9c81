/*
 * Pins down the canvas scale factor, the canvas size that follows from it (screen pixels divided
 * by the scale) and the placement of root and nested canvases. Tests that depend on the screen set
 * its size before the Canvas is added, through World.Screen or the UiFixture arguments. The
 * expected scales rest on a reference resolution of 1920 × 1080, which the canvas without a world
 * reports directly.
 */
using System.Numerics;
using QiaoKuai.Engine.UI;

namespace QiaoKuai.Engine.Tests.UI;

public class CanvasScaleTests
{
    /// <summary>
    /// The expected scale is (width / 1920)^(1 − match) × (height / 1080)^match. For 1280 × 1080
    /// with match 0.25 that is 0.6667^0.75 × 1^0.25 ≈ 0.7378, where a linear blend would give 0.75.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 0.5f, 1f)]
    [InlineData(960, 540, 0.5f, 0.5f)]
    [InlineData(3840, 2160, 0.5f, 2f)]
    [InlineData(1280, 720, 0.5f, 0.6667f)]
    [InlineData(2400, 1080, 0.5f, 1.1180f)] // wide phone: sqrt(1.25), the log-space middle of 1.25 and 1
    [InlineData(1080, 1920, 0.5f, 1f)]      // portrait: the width and height ratios cancel
    [InlineData(1280, 1080, 0f, 0.6667f)]   // match width
    [InlineData(1280, 1080, 1f, 1f)]        // match height
    [InlineData(1280, 1080, 0.25f, 0.7378f)]
    public void ScaleFactor_BlendsWidthAndHeightRatiosInLogSpace(int width, int height, float match, float expected)
    {
        using var world = new World();
        world.Screen.Width = width;
        world.Screen.Height = height;
        var canvas = world.Spawn(new SceneObject("Canvas", new RectTransform())).AddComponent<Canvas>();
        canvas.MatchWidthOrHeight = match;

        Assert.Equal(expected, canvas.ScaleFactor, 3);
        // Compared to whole units, because expected is itself rounded: 1280 / 0.6667 gives 1919.9
        // rather than 1920.
        Assert.Equal(width / expected, canvas.Size.X, 0);
        Assert.Equal(height / expected, canvas.Size.Y, 0);
    }

    [Fact]
    public void ConstantPixelSize_IgnoresTheScreen()
    {
        using var world = new World();
        world.Screen.Width = 800;
        world.Screen.Height = 600;
        var canvas = world.Spawn(new SceneObject("Canvas", new RectTransform())).AddComponent<Canvas>();
        canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        // The size is then 800 / 2 by 600 / 2, with no part played by the reference resolution.
        canvas.ConstantScaleFactor = 2f;

        Assert.Equal(2f, canvas.ScaleFactor);
        Assert.Equal(new Vector2(400, 300), canvas.Size);
    }

    [Fact]
    public void CanvasOutsideAnyWorld_UsesTheReferenceResolution()
    {
        // The object is never spawned, so there is no screen to measure and the canvas falls back
        // to its reference size at scale 1.
        var canvas = new SceneObject("Template", new RectTransform()).AddComponent<Canvas>();

        Assert.Equal(1f, canvas.ScaleFactor);
        Assert.Equal(new Vector2(1920, 1080), canvas.Size);
    }

    [Fact]
    public void CanvasUnderMovedParent_StillCoversTheScreen()
    {
        using var world = new World();
        world.Screen.Width = 960;
        world.Screen.Height = 540;
        var holder = world.CreateObject("Global");
        // A root canvas that inherited this offset and doubled scale would be shifted and too
        // large, so both have to be cancelled out.
        holder.Transform.Position = new Vector3(5, 6, 7);
        holder.Transform.LocalScale = new Vector3(2, 2, 2);
        var canvasObject = new SceneObject("Canvas", new RectTransform());
        canvasObject.Transform.SetParent(holder.Transform, keepWorld: false);
        var canvas = canvasObject.AddComponent<Canvas>();
        // No frame is stepped in this test, so the layout is asked for before the rectangle is
        // read.
        canvas.UpdateLayout();

        var rect = canvas.RectTransform.GetScreenRect();
        Assert.Equal(0f, rect.X, 3);
        Assert.Equal(0f, rect.Y, 3);
        Assert.Equal(960f, rect.Width, 3);
        Assert.Equal(540f, rect.Height, 3);
    }

    [Fact]
    public void CanvasMovedUnderAnotherCanvas_LaysOutAsAPlainElement()
    {
        using var ui = new UiFixture(960, 540); // outer scale 0.5
        var inner = ui.World.Spawn(new SceneObject("Popup", new RectTransform()));
        var popup = inner.AddComponent<Canvas>();
        var rt = popup.RectTransform;

        // Spawned on its own, the popup only becomes a nested canvas through this call. Size and
        // position are set afterwards, and its local scale must end at one, or the outer 0.5 would
        // be multiplied by a second factor.
        rt.SetParent(ui.Canvas.Transform, keepWorld: false);
        rt.SizeDelta = new Vector2(400, 200);
        rt.AnchoredPosition = Vector2.Zero;

        Assert.False(popup.IsRootCanvas);
        var rect = rt.GetScreenRect();
        Assert.Equal(380f, rect.X, 3);  // (960 − 400 × 0.5) / 2
        // The same sum vertically: (540 − 200 × 0.5) / 2.
        Assert.Equal(220f, rect.Y, 3);
        Assert.Equal(200f, rect.Width, 3);
        Assert.Equal(Vector3.One, rt.LocalScale);
    }

    [Fact]
    public void AddingCanvasToPlainObject_SaysARectTransformIsNeeded()
    {
        var o = new SceneObject("Plain");

        var ex = Assert.Throws<InvalidOperationException>(() => o.AddComponent<Canvas>());
        Assert.Contains("RectTransform", ex.Message, StringComparison.Ordinal);
    }
}
