using System.Globalization;
using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Animation;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Control;
using QiaoKuai.Game.Figures;

namespace QiaoKuai.Game.Economy;

/// 滚动项 — one character's card on the character page: when centred it turns the showcase camera to its
/// character, who waves.
// A card is a selectable, so the keys' and the pad's focus can stand on it: the arrows move the focus to the
// card beside it and the page snaps there; Enter on a card is a tap.
public class FScrollItem : Selectable, IFScrollItem
{
    /// <summary>A release at most this far from the press, in pixels, is a tap.</summary>
    public const float TapDistance = 2f;

    public const string WaveState = Figure.WaveState;

    public FScrollPage? scrollPage;

    public int ItemID;

    /// <summary>Where the last press on the item began.</summary>
    public Vector2 lastPointer;

    /// <summary>The camera that shows the chosen character.</summary>
    public CameraRenWuXuaZhe? cameraRenWuXuaZhe;

    /// <summary>The five characters' animators, by item id.</summary>
    public Animator?[] animators = [];

    private bool _wasFocused;

    public void OnScrollInit(FScrollPage page, int ItemID)
    {
        scrollPage = page;
        this.ItemID = ItemID;
    }

    public void OnScrollClick()
    {
    }

    public void OnScrollPitch()
    {
        Log.Debug(ItemID.ToString(CultureInfo.InvariantCulture));
        if (cameraRenWuXuaZhe is not null)
        {
            cameraRenWuXuaZhe.ID = ItemID + 1;
        }

        if (ItemID is >= 0 and <= 4 && ItemID < animators.Length && animators[ItemID] is { } animator)
        {
            animator.Play(WaveState);
        }
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        base.OnPointerDown(eventData);
        if (!FScrollPage.IsDragFinger(eventData))
        {
            return;
        }

        scrollPage?.Grab(eventData);
        lastPointer = eventData.Position;
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        base.OnPointerUp(eventData);
        if (eventData.IsFromKey)
        {
            // Enter or pad A on the focused card.
            Tapped();
            return;
        }

        if (!FScrollPage.IsDragFinger(eventData))
        {
            return;
        }

        scrollPage?.Let(eventData);
        if (Vector2.Distance(eventData.Position, lastPointer) <= TapDistance)
        {
            Tapped();
        }
    }

    protected override void Update()
    {
        // The keys or the pad moved the focus onto this card: the page brings it to the centre.
        var focused = IsFocused;
        if (focused && !_wasFocused && scrollPage is { isScroll: false } page && page.TargetItemID != ItemID)
        {
            page.SnapTo(ItemID);
        }

        _wasFocused = focused;
    }

    private void Tapped()
    {
        OnScrollClick();
        scrollPage?.MoveToItemID(ItemID);
    }
}
