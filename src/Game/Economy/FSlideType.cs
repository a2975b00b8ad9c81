namespace QiaoKuai.Game.Economy;

/// 滑动方向 — the direction a paged scroll view lines its items up in.
public enum FSlideType
{
    Horizontal = 0,
    Vertical = 1,
}
