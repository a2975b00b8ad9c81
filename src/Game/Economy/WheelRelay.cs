using QiaoKuai.Engine;
using QiaoKuai.Engine.UI;

namespace QiaoKuai.Game.Economy;

/// <summary>Hands the mouse wheel turned anywhere over a screen to its paged scroll view.</summary>
public class WheelRelay : Behaviour, IScrollHandler
{
    public FScrollPage? Page;

    public void OnScroll(PointerEventData eventData) => Page?.OnScroll(eventData);
}
