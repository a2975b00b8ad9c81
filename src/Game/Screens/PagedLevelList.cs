using System.Globalization;
using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.UI;

namespace QiaoKuai.Game.Screens;

/// 分页列表 — a list of level icons shown a page at a time: a grid of cells, the arrows, the page number.
// The icons are the children of this object, in order; each page lays out its own Columns × Rows cells and the
// icons of the other pages are switched off. Pages turn with the arrows (whose panel also turns them on Page Up
// and Page Down, pad LB and RB and the wheel) and as the keys walk off a page's edge onto an arrow. A list fed
// with entries (Show) makes icons from its first one as it needs them and fills each (LevelIcons.Fill); a press
// on an icon comes out of OnPress with the icon's index.
public class PagedLevelList : Behaviour
{
    public int Columns = 4;

    public int Rows = 2;

    public Vector2 CellSize = new(260f, 240f);

    public Vector2 Spacing = new(40f, 40f);

    /// <summary>The page before and the page after; hidden while there is one page.</summary>
    public Button? Previous;

    public Button? Next;

    /// <summary>"1 / 2".</summary>
    public Text? PageLabel;

    /// <summary>The icons, in order; the first is also the one new icons are made from.</summary>
    public List<SceneObject?> Items = [];

    /// <summary>A press on an open icon: its index in <see cref="Items"/>.</summary>
    public UiEvent<int> OnPress { get; } = new();

    /// <summary>A page shown (turned to, or shown again): its number from 0.</summary>
    public UiEvent<int> OnPageShown { get; } = new();

    private int _count;

    public int Page { get; private set; }

    public int PerPage => Math.Max(1, Columns) * Math.Max(1, Rows);

    /// <summary>Icons in use: the entries shown, or every item when none were given.</summary>
    public int Count => _count;

    public int PageCount => Math.Max(1, (Count + PerPage - 1) / PerPage);

    /// <summary>Pages these icons (in order); all of them count until <see cref="Show"/> says how many are used.</summary>
    public void SetItems(IEnumerable<SceneObject?> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        Items = [.. items];
        _count = Items.Count;
        ShowPage(Page);
    }

    /// <summary>
    /// Shows one icon per entry: icons missing are made from the first (named after it with their index), every
    /// one is filled from its entry, and icons beyond the entries are switched off. Keeps the page when it still
    /// exists.
    /// </summary>
    public void Show(IReadOnlyList<LevelIconEntry> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        if (entries.Count > 0 && Items.Count == 0)
        {
            Log.Error($"{nameof(PagedLevelList)} {Name}: no icon to make the others from.");
            return;
        }

        while (Items.Count < entries.Count)
        {
            var copy = Instantiate(Items[0]!, Transform);
            copy.Name = Items[0]!.Name + Items.Count.ToString(CultureInfo.InvariantCulture);
            Items.Add(copy);
        }

        for (var k = 0; k < entries.Count; k++)
        {
            if (Items[k] is { IsDestroyed: false } item)
            {
                LevelIcons.Fill(item, entries[k]);
            }
        }

        _count = entries.Count;
        ShowPage(Page);
    }

    /// <summary>Shows page p (clamped to the pages there are).</summary>
    public void ShowPage(int p)
    {
        Page = Math.Clamp(p, 0, PageCount - 1);
        var perPage = PerPage;
        var first = Page * perPage;
        for (var k = 0; k < Items.Count; k++)
        {
            if (Items[k] is not { IsDestroyed: false } item)
            {
                continue;
            }

            var shown = k >= first && k < first + perPage && k < Count;
            item.SetActive(shown);
            if (shown)
            {
                Place(item, k - first);
            }
        }

        var several = PageCount > 1;
        Previous?.SceneObject.SetActive(several);
        Next?.SceneObject.SetActive(several);
        if (Previous is not null)
        {
            Previous.Interactable = Page > 0;
        }

        if (Next is not null)
        {
            Next.Interactable = Page < PageCount - 1;
        }

        if (PageLabel is not null)
        {
            PageLabel.SceneObject.SetActive(several);
            PageLabel.Value = string.Create(CultureInfo.InvariantCulture, $"{Page + 1} / {PageCount}");
        }

        OnPageShown.Invoke(Page);
    }

    /// <summary>The page before (its arrow, Page Up, pad LB, the wheel away).</summary>
    public void PreviousPage() => Turn(-1);

    /// <summary>The page after (its arrow, Page Down, pad RB, the wheel toward you).</summary>
    public void NextPage() => Turn(1);

    /// <summary>Turns to the page that holds icon <paramref name="index"/> and gives it back (null when there is none).</summary>
    public SceneObject? ShowItem(int index)
    {
        if (index < 0 || index >= Count || index >= Items.Count)
        {
            return null;
        }

        ShowPage(index / PerPage);
        return Items[index];
    }

    /// <summary>Bound to every icon: passes the press on with the icon's index.</summary>
    public void Press(SceneObject icon)
    {
        var index = Items.IndexOf(icon);
        if (index >= 0 && index < Count)
        {
            OnPress.Invoke(index);
        }
    }

    /// <summary>The first icon of the page shown that can be pressed, or null.</summary>
    public Button? FirstOpen()
    {
        var first = Page * PerPage;
        for (var k = first; k < Math.Min(first + PerPage, Math.Min(Count, Items.Count)); k++)
        {
            if (Items[k]?.GetComponent<Button>() is { Interactable: true } button)
            {
                return button;
            }
        }

        return null;
    }

    private void Turn(int step)
    {
        var before = Page;
        var slot = -1;
        var events = TheWorld.GetSystem<EventSystem>();
        if (events?.Focused?.SceneObject is { } focused)
        {
            slot = Items.IndexOf(focused) - (Page * PerPage);
        }

        ShowPage(Page + step);
        if (Page == before)
        {
            return;
        }

        Musice_BaoLiu.Click(TheWorld);

        // The focus was on an icon of the page that went, or on an arrow that can go no further: it moves to the
        // icon in the same place on the new page, else to its first open icon. On an arrow that still turns, it stays.
        if (events is not null && (events.Focused is not { IsActiveAndEnabled: true } still || !still.IsInteractable()))
        {
            var index = (Page * PerPage) + Math.Max(0, slot);
            var same = slot >= 0 && index < Count ? Items[index]?.GetComponent<Button>() : null;
            events.Focus(same is { Interactable: true } ? same : FirstOpen() ?? (Button?)(Next is { Interactable: true } ? Next : Previous));
        }
    }

    private void Place(SceneObject item, int cell)
    {
        if (item.Transform is not RectTransform rt)
        {
            return;
        }

        var perRow = Math.Max(1, Columns);
        var column = cell % perRow;
        var row = cell / perRow;
        var step = CellSize + Spacing;
        var width = (perRow * step.X) - Spacing.X;
        var height = (Math.Max(1, Rows) * step.Y) - Spacing.Y;
        rt.AnchorMin = UiBuilder.Centre;
        rt.AnchorMax = UiBuilder.Centre;
        rt.Pivot = UiBuilder.Centre;
        rt.SizeDelta = CellSize;
        rt.AnchoredPosition = new Vector2((-width / 2f) + (CellSize.X / 2f) + (column * step.X), (height / 2f) - (CellSize.Y / 2f) - (row * step.Y));
    }
}
