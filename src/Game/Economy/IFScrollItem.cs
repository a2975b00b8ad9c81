namespace QiaoKuai.Game.Economy;

/// 滚动项 — what an item behaviour of a paged scroll view hears from its page.
public interface IFScrollItem
{
    /// <summary>The page has adopted the item under this id.</summary>
    void OnScrollInit(FScrollPage page, int ItemID);

    /// <summary>The item was tapped.</summary>
    void OnScrollClick();

    /// <summary>The item has become the centred one.</summary>
    void OnScrollPitch();
}
