/*
 * Establishes which graphic a screen point hits when several overlap, and which ones let the
 * pointer through. Most tests build a small scene and ask HitAt for the name of the topmost hit.
 * Order is decided by canvas sorting order first, then by the order of canvases, and within a
 * canvas by the hierarchy, where children and later siblings lie on top.
 */
using QiaoKuai.Engine.UI;

namespace QiaoKuai.Engine.Tests.UI;

public class RaycastTests
{
    /// <summary>
    /// Steps the world before the raycast, so changes a test has just made to order or enabled
    /// state are taken in. Returns null when nothing is hit.
    /// </summary>
    private static string? HitAt(UiFixture ui, float x, float y)
    {
        ui.Step();
        return ui.Events.Raycast(new(x, y))?.Name;
    }

    [Fact]
    public void OverlappingSiblings_LaterSiblingIsOnTop()
    {
        using var ui = new UiFixture();
        ui.Image("A", 0, 0, 200, 200);
        ui.Image("B", 100, 100, 200, 200);

        // A covers 0 to 200 and B 100 to 300 on both axes, so only this point lies in both.
        Assert.Equal("B", HitAt(ui, 150, 150));
        Assert.Equal("A", HitAt(ui, 50, 50));
        Assert.Equal("B", HitAt(ui, 250, 250));
        Assert.Null(HitAt(ui, 350, 350));
    }

    [Fact]
    public void MovingASiblingFirst_PutsItUnderneath()
    {
        using var ui = new UiFixture();
        ui.Image("A", 0, 0, 200, 200);
        var b = ui.Image("B", 100, 100, 200, 200);

        b.Transform.SetAsFirstSibling();

        Assert.Equal("A", HitAt(ui, 150, 150));
    }

    /// <summary>
    /// The point (60, 60) lies in all three images: a later sibling of the parent covers the
    /// parent's children as well.
    /// </summary>
    [Fact]
    public void ChildOverParent_AndParentsLaterSiblingOverBoth()
    {
        using var ui = new UiFixture();
        var parent = ui.Image("Parent", 0, 0, 300, 300);
        ui.Image("Child", 0, 0, 100, 100, parent.Transform);
        ui.Image("Cover", 50, 50, 100, 100);

        Assert.Equal("Child", HitAt(ui, 20, 20));
        Assert.Equal("Cover", HitAt(ui, 60, 60));
        Assert.Equal("Parent", HitAt(ui, 200, 200));
    }

    [Fact]
    public void HigherSortingOrder_WinsOverACanvasCreatedLater()
    {
        using var ui = new UiFixture();
        // The front canvas is created first, so it can win only through its sorting order, not
        // through its age.
        var front = ui.AddCanvas("Front", sortingOrder: 5);
        var back = ui.AddCanvas("Back", sortingOrder: 0);
        ui.Image("OnFront", 0, 0, 100, 100, front.Transform);
        ui.Image("OnBack", 0, 0, 100, 100, back.Transform);

        Assert.Equal("OnFront", HitAt(ui, 50, 50));

        front.SortingOrder = -1;
        Assert.Equal("OnBack", HitAt(ui, 50, 50));
    }

    [Fact]
    public void SameSortingOrder_LaterCanvasIsOnTop()
    {
        using var ui = new UiFixture();
        ui.Image("OnFirst", 0, 0, 100, 100);
        var second = ui.AddCanvas("Second");
        ui.Image("OnSecond", 0, 0, 100, 100, second.Transform);

        Assert.Equal("OnSecond", HitAt(ui, 50, 50));
    }

    /// <summary>
    /// Four images stand side by side over one wide image, each let through for a different reason.
    /// The points at x = 50, 150, 250 and 350 test one reason each.
    /// </summary>
    [Fact]
    public void GraphicsThatCannotBeHit_LetThePointerThrough()
    {
        using var ui = new UiFixture();
        ui.Image("Bottom", 0, 0, 400, 100);
        ui.Image("NoRaycast", 0, 0, 100, 100).RaycastTarget = false;
        ui.Image("Disabled", 100, 0, 100, 100).Enabled = false;
        ui.Image("Inactive", 200, 0, 100, 100).SceneObject.SetActive(false);
        var group = ui.Image("Grouped", 300, 0, 100, 100).SceneObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;

        Assert.Equal("Bottom", HitAt(ui, 50, 50));
        Assert.Equal("Bottom", HitAt(ui, 150, 50));
        Assert.Equal("Bottom", HitAt(ui, 250, 50));
        Assert.Equal("Bottom", HitAt(ui, 350, 50));
    }

    [Fact]
    public void DisabledOrInactiveCanvas_CatchesNothing()
    {
        using var ui = new UiFixture();
        ui.Image("Box", 0, 0, 100, 100);

        ui.Canvas.Enabled = false;
        Assert.Null(HitAt(ui, 50, 50));

        // Enabled again first, so that the second null comes from the inactive object alone.
        ui.Canvas.Enabled = true;
        ui.Canvas.SceneObject.SetActive(false);
        Assert.Null(HitAt(ui, 50, 50));
    }

    [Fact]
    public void IsPointerOverUi_TellsTheCameraWhichFingersToIgnore()
    {
        using var ui = new UiFixture();
        ui.Image("Jump", 0, 0, 100, 100);
        ui.Image("Label", 500, 0, 100, 100).RaycastTarget = false;

        ui.Input.Fingers[0] = new(50, 50);
        ui.Input.Fingers[1] = new(800, 800);
        ui.Input.Fingers[2] = new(550, 50);
        ui.Step();

        Assert.True(ui.Events.IsPointerOverUi(0));
        Assert.False(ui.Events.IsPointerOverUi(1));
        Assert.False(ui.Events.IsPointerOverUi(2));
        // Finger 7 never touched the screen; asking about it gives false instead of an error.
        Assert.False(ui.Events.IsPointerOverUi(7));
    }

    [Fact]
    public void CanvasBuiltBeforeTheEventSystemWasAdded_StillCatchesTouches()
    {
        using var world = new World();
        world.Screen.Width = 1920;
        world.Screen.Height = 1080;
        var canvas = world.Spawn(new SceneObject("Canvas", new RectTransform())).AddComponent<Canvas>();
        UiFixture.Element("Early", canvas.Transform, 0, 0, 100, 100).AddComponent<Image>();

        // Added only after the canvas and its image exist, so the event system has to find them
        // without having seen them being created.
        var events = world.AddSystem(new EventSystem());
        world.Tick(1.0 / 60);

        Assert.Equal("Early", events.Raycast(new(50, 50))?.Name);
    }
}
