/*
 * Checks that the version in the build props is a plain three-part number which GameInfo.Version
 * repeats exactly, and that the title page shows it legibly. The page check runs at three screen
 * sizes: it finds the badge by name, then tests its text, its place inside the screen, its height
 * in pixels and what is drawn over it. DrawOrder, IsUnder and Overlaps serve that last step by
 * answering which graphic comes later, which belongs to the badge and which shares its area.
 */
using System.Text.RegularExpressions;
using System.Xml.Linq;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Scenes;

namespace QiaoKuai.Game.Tests.Screens;

/// <summary>The version a player names in a bug report: one number, shown where it can be read.</summary>
public class VersionBadgeTests
{
    [Fact]
    public void TheVersion_IsTheOneNumberOfTheBuildProps_WithNothingAppended()
    {
        var props = XDocument.Load(RepositoryRoot.Combine("Directory.Build.props"));
        // Assert.Single fails on a missing element as well as on a second one, so two competing
        // versions cannot pass.
        var version = Assert.Single(props.Descendants("Version")).Value;

        Assert.Matches(new Regex(@"^\d+\.\d+\.\d+$"), version);
        Assert.Equal(version, GameInfo.Version);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    public void TheTitlePage_ShowsTheVersion_OnScreen_ReadablySized_AndCoveredByNothing(int width, int height)
    {
        using var fx = new ScreensWorld();
        fx.World.Screen.Width = width;
        fx.World.Screen.Height = height;
        fx.Tick(2);

        var badge = ScreensWorld.Find(fx.TitlePage, MainScene.VersionBadgeName);
        var text = badge.GetComponentInChildren<Text>()!;
        Assert.True(text.SceneObject.ActiveInHierarchy);
        Assert.Equal("v" + GameInfo.Version, text.Value);

        var rect = ((RectTransform)badge.Transform).GetScreenRect();
        Assert.True(rect.X >= 0 && rect.Y >= 0 && rect.X + rect.Width <= width && rect.Y + rect.Height <= height, $"the badge at {rect} is off the {width}×{height} screen");
        // Font size is in canvas units, so the canvas scale turns it into pixels: size 36 at a
        // scale of 2/3 gives exactly the 24 px allowed.
        var pixels = text.FontSize * ((RectTransform)text.Transform).RootCanvas!.ScaleFactor;
        Assert.True(pixels >= 24f, $"the version is drawn {pixels} px high at {width}×{height}");

        // Nothing that draws after the badge (later in its canvas, or on a canvas above) lies over it.
        var canvas = ((RectTransform)badge.Transform).RootCanvas!;
        // Within the badge's own canvas the later index wins. On another canvas an equal sorting
        // order already counts as lying over the badge.
        var order = DrawOrder(canvas.Transform);
        var over = fx.World.FindObjectsOfType<Graphic>()
            .Where(g => g.IsActiveAndEnabled && g.Transform is RectTransform { RootCanvas: not null })
            .Where(g => !IsUnder(g.Transform, badge.Transform))
            .Where(g => Overlaps(((RectTransform)g.Transform).GetScreenRect(), rect))
            .Where(g => ((RectTransform)g.Transform).RootCanvas is { } other && (ReferenceEquals(other, canvas)
                ? order.IndexOf(g.Transform) > order.IndexOf(badge.Transform)
                : other.SortingOrder >= canvas.SortingOrder))
            .Select(g => g.SceneObject.Name)
            .ToList();
        Assert.Empty(over);
    }

    private static List<Transform> DrawOrder(Transform root)
    {
        // Parent first, then each child's whole subtree: a root A with children B (holding C) and
        // D gives A, B, C, D.
        var order = new List<Transform> { root };
        foreach (var child in root.Children)
        {
            order.AddRange(DrawOrder(child));
        }

        return order;
    }

    private static bool IsUnder(Transform t, Transform root)
    {
        // The walk starts at t itself, so the badge counts as under itself and is not reported as
        // its own cover.
        for (Transform? at = t; at is not null; at = at.Parent)
        {
            if (ReferenceEquals(at, root))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Strict comparisons let rectangles touch: one ending at x = 10 and one starting at x = 10 do
    /// not overlap.
    /// </summary>
    private static bool Overlaps(Rect a, Rect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
