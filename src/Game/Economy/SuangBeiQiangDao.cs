using QiaoKuai.Engine;
using QiaoKuai.Game.Services;

namespace QiaoKuai.Game.Economy;

/// 双倍签到 — the doubled sign-in button: after a watched rewarded video, today's slot pays twice its amount.
public sealed class SuangBeiQiangDao : Behaviour
{
    /// <summary>The scene object carrying the calendar.</summary>
    public SceneObject? QiangDao;

    /// <summary>Asks the ad service for a rewarded video; without one loaded nothing happens.</summary>
    public void GuangGao() => TuoZhan.Instance.ShowRewardVideo(AnZuoHuiDiao);

    /// <summary>
    /// The video's reward, run on the game's thread: today's sign-in, doubled. A reward that finds today already
    /// signed (a second one for the same video) pays nothing and leaves no doubling behind for another day.
    /// </summary>
    public void AnZuoHuiDiao()
    {
        if (QiangDao?.GetComponent<QianDaoShiJian>() is not { } calendar)
        {
            Log.Error($"{nameof(SuangBeiQiangDao)}: no sign-in calendar is set up; the doubled sign-in pays nothing.");
            return;
        }

        if (!calendar.CanSignToday)
        {
            Log.Warning($"{nameof(SuangBeiQiangDao)}: today is already signed; the video's reward pays nothing.");
            return;
        }

        calendar.ShuangBei_bool = true;
        calendar.OnSignClick();
    }
}
