using System.Globalization;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Input;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Look;
using QiaoKuai.Game.Screens;
using static QiaoKuai.Engine.UI.UiBuilder;

namespace QiaoKuai.Game.Tests.Screens;

/// <summary>A page of levels of its own (a list of made levels, say), fed entries: icons made as needed, filled, paged and pressed.</summary>
public class PagedLevelListTests
{
    private static LevelIconEntry Made(int k, bool open = true) =>
        new((k + 1).ToString(CultureInfo.InvariantCulture), "我的关卡" + (k + 1).ToString(CultureInfo.InvariantCulture), open, Completed: false, Stars: 0, ShowsStars: false);

    /// <summary>A screen over the menu with one paged list, the panel in front.</summary>
    private static (PagedLevelList Pages, List<int> Pressed) Screen(ScreensWorld fx)
    {
        var canvas = CanvasRoot("WoDeGuanKa", 50);
        var page = Stretch("Ye", canvas.Transform);
        var panel = GameUi.Keys(page, null);
        var pages = LevelIcons.Pages("LieBiao", page.Transform, GameUi.Sprites(fx.World), System.Numerics.Vector2.Zero, panel);
        var pressed = new List<int>();
        pages.OnPress.AddListener(pressed.Add);
        fx.World.Spawn(canvas);
        fx.Tick();
        return (pages, pressed);
    }

    [Fact]
    public void Entries_MakeTheIconsTheyNeed_FillThem_AndPageThem()
    {
        using var fx = new ScreensWorld();
        var (pages, pressed) = Screen(fx);

        pages.Show([.. Enumerable.Range(0, 11).Select(k => Made(k, open: k != 9))]);
        fx.Tick();

        Assert.Equal(11, pages.Items.Count);
        Assert.Equal(11, pages.SceneObject.Transform.ChildCount);
        Assert.Equal(("icon", "icon1", "icon10"), (pages.Items[0]!.Name, pages.Items[1]!.Name, pages.Items[10]!.Name));
        Assert.Equal(8, pages.Items.Count(i => i!.ActiveSelf));
        Assert.Equal("我的关卡11", pages.Items[10]!.Transform.Find(LevelIcons.NameChild)!.SceneObject.GetComponent<Text>()!.Value);
        Assert.False(pages.Items[0]!.Transform.Find(LevelIcons.StarsChild)!.SceneObject.ActiveSelf);
        Assert.True(pages.Items[9]!.Transform.Find(LevelIcons.LockChild)!.SceneObject.ActiveSelf);

        // Page Down turns the list; a press on an open icon gives its index, a locked one gives nothing.
        fx.Press(KeyCode.PageDown);
        Assert.Equal(1, pages.Page);
        Assert.Equal([8, 10], pages.Items.Select((i, k) => (i, k)).Where(x => x.i!.ActiveSelf && x.k != 9).Select(x => x.k));
        pages.Items[10]!.GetComponent<Button>()!.Press();
        pages.Items[9]!.GetComponent<Button>()!.Press();
        Assert.Equal([10], pressed);

        // Fewer entries later: the extra icons go, and one page needs no arrows.
        pages.Show([.. Enumerable.Range(0, 5).Select(k => Made(k))]);
        fx.Tick();
        Assert.Equal(0, pages.Page);
        Assert.Equal(5, pages.Items.Count(i => i!.ActiveSelf));
        Assert.False(pages.Next!.SceneObject.ActiveSelf);
        pages.Items[7]!.GetComponent<Button>()!.Press();
        Assert.Equal([10], pressed);
    }
}
