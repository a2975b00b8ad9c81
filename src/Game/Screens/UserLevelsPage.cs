/*
 * Builds the page of user-made levels as a hidden child of the level select, plus the button that
 * opens it. AddTo lays out the title band, back button, icon pages, mode row, status labels and
 * managing tools, then hands the pieces to a UserLevelList component. That component does the work
 * afterwards: the icons, the managing button and the three tools all call its methods, so this
 * class keeps no state. The list is created before the controls that use it, because their
 * listeners are bound to it.
 */
using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Look;
using QiaoKuai.Game.Runs;
using static QiaoKuai.Engine.UI.UiBuilder;
using static QiaoKuai.Game.Look.GameUi;

namespace QiaoKuai.Game.Screens;

/// <summary>
/// The level select's 自制关卡 page: a button on the level select opens it over the numbered levels, with the
/// user's levels in the same pages of icons (<see cref="LevelIcons"/>), and 返回 (Esc, pad B) goes back.
/// </summary>
public static class UserLevelsPage
{
    /// <summary>
    /// These names are given to the built objects, so a lookup by object name depends on them
    /// staying the same.
    /// </summary>
    public const string PageName = "ZiZhiGuanKa";
    public const string OpenName = "ZiZhi";
    public const string ListName = "ZiZhiLieBiao";
    public const string ManageName = "ZhengLi";

    /// <summary>Adds the button and the page to the level select's page.</summary>
    public static SceneObject AddTo(SceneObject levelPage, SpriteLibrary sprites, ChangJingGuanLi switcher)
    {
        ArgumentNullException.ThrowIfNull(levelPage);
        // Parented to the level select rather than to the page, so it stays usable while the page
        // is inactive.
        var open = TextButton(OpenName, levelPage.Transform, sprites, "自制关卡", new Vector2(1f, 1f), new Vector2(-40f, -40f), new Vector2(300f, 110f), Purple);

        var page = Stretch(PageName, levelPage.Transform);
        Flat(page, Sky);
        var card = Element("Ka", page.Transform, Centre, new Vector2(0f, -30f), new Vector2(1560f, 800f));
        Panel(card, sprites, Cream);
        var band = Element("BiaoTi", card.Transform, new Vector2(0.5f, 1f), new Vector2(0f, 40f), new Vector2(760f, 130f));
        Panel(band, sprites, Purple);
        Label("Text", band.Transform, "自制关卡", 70f, Color.White).ShadowColor = TextShadow;

        var back = TextButton("FanHui", page.Transform, sprites, "返回", new Vector2(0f, 1f), new Vector2(40f, -40f), new Vector2(240f, 110f), SoftInk);
        back.OnClick.AddListener(page.Transform, t => Musice_BaoLiu.Click(t.SceneObject.World));
        back.OnClick.AddListener(page.Transform, t => t.SceneObject.SetActive(false));
        // The back button is passed twice: once as the Esc action and once as the control focused
        // first.
        var panel = Keys(page, back, back);

        var pages = LevelIcons.Pages(ListName, card.Transform, sprites, new Vector2(0f, 10f), panel);
        var list = pages.SceneObject.AddComponent<UserLevelList>();
        list.Pages = pages;
        list.Geng = switcher;
        list.Back = back;
        pages.OnPress.AddListener(list, (l, index) => l.Play(index));
        var icon = pages.Items[0]!.GetComponent<Button>()!;
        icon.OnClick.AddListener(icon, b => Musice_BaoLiu.Click(b.World));
        RunScreens.ModeRow(card.Transform, sprites, new Vector2(-470f, -295f), () => list.ShuaXin());
        // The empty notice has a fixed text, so the list gets just its object to show or hide; the
        // skipped line starts blank, so the list gets the label itself.
        list.Empty = Label("KongBai", card.Transform, UserLevelList.EmptyText, 44f, SoftInk, Centre, new Vector2(0f, 10f), new Vector2(1300f, 200f)).SceneObject;
        list.Skipped = Label("TiaoGuo", card.Transform, "", 30f, SoftInk, Centre, new Vector2(0f, -360f), new Vector2(1500f, 50f));
        list.Skipped.SceneObject.SetActive(false);

        // Looking after the levels: 整理 at the top right, and under the card the chosen level's line and its tools.
        list.ManageButton = TextButton(ManageName, page.Transform, sprites, "整理", new Vector2(1f, 1f), new Vector2(-40f, -40f), new Vector2(240f, 110f), Grey);
        list.ManageButton.OnClick.AddListener(list, l => l.ToggleManage());
        list.Detail = Label("XiangQing", page.Transform, "", 36f, Ink, new Vector2(0.5f, 0f), new Vector2(-330f, 22f), new Vector2(900f, 70f), TextAnchor.MiddleLeft);
        list.Detail.BestFit = true;
        list.Detail.MinFontSize = 24f;
        // Centred at 450 and 660 wide, the tools span 120 to 780; the detail line spans -780 to
        // 120, so the two meet without overlapping and together match the card's 1560 width.
        var tools = Element("GongJu", page.Transform, new Vector2(0.5f, 0f), new Vector2(450f, 12f), new Vector2(660f, 90f));
        list.Tools = tools;
        (string Name, string Caption, Color Colour, Action<UserLevelList> Click)[] actions =
        [
            ("GaiMing", "改名", Purple, l => l.RenameChosen()),
            ("FuZhi", "复制一份", Blue, l => l.DuplicateChosen()),
            ("ShanChu", "删除", Red, l => l.DeleteChosen()),
        ];
        for (var k = 0; k < actions.Length; k++)
        {
            var (name, caption, colour, click) = actions[k];
            // The offsets come out as -220, 0 and 220; at 200 wide the buttons leave gaps of 20
            // and fit in the 660 row. A fourth entry would land at 440, outside it.
            TextButton(name, tools.Transform, sprites, caption, Centre, new Vector2(-220f + (k * 220f), 0f), new Vector2(200f, 84f), colour).OnClick.AddListener(list, click);
        }

        tools.SetActive(false);
        list.Asker = NameDialog.Build("MingZiMianBan", page.Transform, sprites);

        open.OnClick.AddListener(page.Transform, t => Musice_BaoLiu.Click(t.SceneObject.World));
        open.OnClick.AddListener(page.Transform, t => t.SceneObject.SetActive(true));
        // Hidden once everything is built; the open button's listener turns it on.
        page.SetActive(false);
        return page;
    }
}
