using System.Globalization;
using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Look;
using static QiaoKuai.Engine.UI.UiBuilder;
using static QiaoKuai.Game.Look.GameUi;

namespace QiaoKuai.Game.Screens;

/// <summary>
/// Pages of level icons, for the level select and any other list of levels: <see cref="Pages"/> builds the paged
/// list (<see cref="PagedLevelList"/>) with its arrows and page number and one icon to make the others from;
/// <see cref="Icon"/> builds one icon (number, name, lock, completed mark, three stars) and <see cref="Fill"/>
/// shows an entry on it. A page of levels of its own is fed a list of <see cref="LevelIconEntry"/> and listens
/// to the list's OnPress.
/// </summary>
public static class LevelIcons
{
    public const string NumberChild = GuanKaShuJu.TextChild;
    public const string NameChild = "MingZi";
    public const string ThumbnailChild = "SuoLue";
    public const string LockChild = GuanKaShuJu.LockChild;
    public const string DoneChild = "WanCheng";
    public const string StarsChild = "XingXing";
    public const string GemsChild = "BaoShi";
    public const string PreviousName = "ShangYiYe";
    public const string NextName = "XiaYiYe";
    public const string PageLabelName = "YeMa";

    public static readonly Vector2 CellSize = new(260f, 240f);

    public static readonly Color OpenFace = Orange;
    public static readonly Color DoneFace = Green;
    public static readonly Color LockedFace = Grey;
    public static readonly Color LitStar = Yellow;
    public static readonly Color DarkStar = new(0.15f, 0.2f, 0.25f, 0.28f);
    public static readonly Color LitGem = new(1f, 0.3f, 0.66f);
    public static readonly Color DarkGem = new(0.15f, 0.2f, 0.25f, 0.28f);

    /// <summary>
    /// A paged list named <paramref name="name"/> in the middle of <paramref name="parent"/> with four columns of two
    /// rows, its arrows at either side and its page number below, and its first icon (named "icon"). When a panel
    /// is given, its page buttons are the arrows, so Page Up and Page Down, the shoulders and the wheel turn the pages.
    /// </summary>
    public static PagedLevelList Pages(string name, Transform parent, SpriteLibrary sprites, Vector2 position, UiPanel? panel = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        const int columns = 4;
        const int rows = 2;
        var spacing = new Vector2(40f, 40f);
        var width = (columns * (CellSize.X + spacing.X)) - spacing.X;
        var height = (rows * (CellSize.Y + spacing.Y)) - spacing.Y;
        var list = Element(name, parent, Centre, position, new Vector2(width, height));
        var pages = list.AddComponent<PagedLevelList>();
        pages.Columns = columns;
        pages.Rows = rows;
        pages.CellSize = CellSize;
        pages.Spacing = spacing;
        var icon = Icon("icon", list.Transform, sprites);
        icon.GetComponent<Button>()!.OnClick.AddListener(icon.GetComponent<Button>()!, b => b.SceneObject.Transform.Parent?.SceneObject.GetComponent<PagedLevelList>()?.Press(b.SceneObject));
        pages.Items = [icon];

        var side = (width / 2f) + 95f;
        pages.Previous = IconButton(PreviousName, parent, sprites, "arrow_left", Centre, position + new Vector2(-side, 0f), 120f, DeepSky);
        pages.Next = IconButton(NextName, parent, sprites, "arrow_right", Centre, position + new Vector2(side, 0f), 120f, DeepSky);
        pages.Previous.OnClick.AddListener(pages, p => p.PreviousPage());
        pages.Next.OnClick.AddListener(pages, p => p.NextPage());
        pages.PageLabel = Label(PageLabelName, parent, "1 / 1", 40f, SoftInk, Centre, position + new Vector2(0f, -(height / 2f) - 45f), new Vector2(300f, 60f));
        if (panel is not null)
        {
            panel.PreviousPage = pages.Previous;
            panel.NextPage = pages.Next;
        }

        return pages;
    }

    /// <summary>One icon: a button with the number large, the name under it, three stars, a lock and a completed mark.</summary>
    public static SceneObject Icon(string name, Transform? parent, SpriteLibrary sprites)
    {
        ArgumentNullException.ThrowIfNull(sprites);
        var icon = Element(name, parent, Centre, Vector2.Zero, CellSize);
        var face = Panel(icon, sprites, OpenFace);
        face.Sprite = sprites.Get("button");
        var button = icon.AddComponent<Button>();
        button.TargetGraphic = face;
        button.DisabledColor = new Color(1f, 1f, 1f, 0.6f);
        Label(NumberChild, icon.Transform, "1", 84f, Color.White, Centre, new Vector2(0f, 44f), new Vector2(220f, 100f)).ShadowColor = TextShadow;
        var picture = Element(ThumbnailChild, icon.Transform, Centre, new Vector2(0f, 40f), new Vector2(192f, 108f));
        AddImage(picture, Color.White).RaycastTarget = false;
        picture.SetActive(false);
        Label(NameChild, icon.Transform, "", 34f, Color.White, Centre, new Vector2(0f, -22f), new Vector2(240f, 46f)).ShadowColor = TextShadow;

        var stars = Element(StarsChild, icon.Transform, Centre, new Vector2(0f, -80f), new Vector2(180f, 50f));
        for (var k = 0; k < LevelProgress.MaxStars; k++)
        {
            var star = Element(k.ToString(CultureInfo.InvariantCulture), stars.Transform, Centre, new Vector2((k - 1) * 56f, 0f), new Vector2(48f, 48f));
            AddImage(star, DarkStar, sprites.Get("star")).RaycastTarget = false;
        }

        // The level's gems, small in the top left corner: lit for each one found.
        var gems = Element(GemsChild, icon.Transform, new Vector2(0f, 1f), new Vector2(10f, -8f), new Vector2(96f, 32f), new Vector2(0f, 1f));
        for (var k = 0; k < GemProgress.PerLevel; k++)
        {
            var gem = Element(k.ToString(CultureInfo.InvariantCulture), gems.Transform, new Vector2(0f, 0.5f), new Vector2(k * 32f, 0f), new Vector2(30f, 30f), new Vector2(0f, 0.5f));
            AddImage(gem, DarkGem, sprites.Get("gem")).RaycastTarget = false;
        }

        gems.SetActive(false);

        var done = Element(DoneChild, icon.Transform, new Vector2(1f, 1f), new Vector2(-10f, -10f), new Vector2(60f, 60f));
        AddImage(done, Color.White, sprites.Get("circle")).RaycastTarget = false;
        var tick = Element("Gou", done.Transform, Centre, Vector2.Zero, new Vector2(44f, 44f));
        AddImage(tick, DoneFace, sprites.Get("check")).RaycastTarget = false;
        done.SetActive(false);

        var lockIcon = Element(LockChild, icon.Transform, Centre, new Vector2(0f, -80f), new Vector2(58f, 58f));
        AddImage(lockIcon, Color.White, sprites.Get("lock")).RaycastTarget = false;
        lockIcon.SetActive(false);
        return icon;
    }

    /// <summary>Shows an entry on an icon made by <see cref="Icon"/>: texts, lock, mark, stars, and whether it can be pressed.</summary>
    public static void Fill(SceneObject icon, LevelIconEntry entry)
    {
        ArgumentNullException.ThrowIfNull(icon);
        ArgumentNullException.ThrowIfNull(entry);
        SetText(icon, NumberChild, entry.Number);
        SetText(icon, NameChild, entry.Name);
        // A level with a picture shows it where the number goes.
        Child(icon, NumberChild)?.SetActive(entry.Thumbnail is null);
        if (Child(icon, ThumbnailChild) is { } picture)
        {
            picture.SetActive(entry.Thumbnail is not null);
            if (picture.GetComponent<Image>() is { } image)
            {
                image.Sprite = entry.Thumbnail;
            }
        }

        if (icon.GetComponent<Button>() is { } button)
        {
            button.Interactable = entry.Open;
            if (button.TargetGraphic is Image face)
            {
                face.Color = !entry.Open ? LockedFace : entry.Completed ? DoneFace : OpenFace;
            }
        }

        Child(icon, LockChild)?.SetActive(!entry.Open);
        Child(icon, DoneChild)?.SetActive(entry.Open && entry.Completed);
        if (Child(icon, StarsChild) is { } stars)
        {
            // A locked icon shows its lock where the stars go.
            stars.SetActive(entry.Open && entry.ShowsStars);
            for (var k = 0; k < stars.Transform.ChildCount; k++)
            {
                if (stars.Transform.GetChild(k).SceneObject.GetComponent<Image>() is { } star)
                {
                    star.Color = k < entry.Stars ? LitStar : DarkStar;
                }
            }
        }

        if (Child(icon, GemsChild) is { } gems)
        {
            gems.SetActive(entry.Open && entry.Gems > 0);
            for (var k = 0; k < gems.Transform.ChildCount; k++)
            {
                var pip = gems.Transform.GetChild(k).SceneObject;
                pip.SetActive(k < entry.Gems);
                if (pip.GetComponent<Image>() is { } gem)
                {
                    gem.Color = k < entry.GemsFound ? LitGem : DarkGem;
                }
            }
        }
    }

    private static SceneObject? Child(SceneObject icon, string name) => icon.Transform.Find(name)?.SceneObject;

    private static void SetText(SceneObject icon, string child, string value)
    {
        if (Child(icon, child)?.GetComponent<Text>() is { } text)
        {
            text.Value = value;
        }
    }
}
