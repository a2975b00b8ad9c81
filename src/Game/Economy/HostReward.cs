using QiaoKuai.Engine;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Services;

namespace QiaoKuai.Game.Economy;

/// 宿主奖励 — what the host-advert reward buttons share: the advert asked of the host, and its answer taken once, on the game's thread.
// The host answers each reward advert with AnZuoHuiDiao (the player clicked it: grant) or AnZuoHuiDiaoOV (the
// player did not: refuse). An answer is taken only against an advert this behaviour asked for, so one advert
// pays at most once however often it is answered. An answer that arrives on another thread is handed to the
// main-thread queue and taken at its next drain, at the next frame.
public abstract class HostReward : Behaviour
{
    private QieHuanXianCheng? _queue;

    // Adverts asked for and not answered yet; read and written on the game's thread only.
    private int _unanswered;

    /// <summary>The local date and time of the latest opening.</summary>
    protected DateTime Today { get; private set; }

    /// <summary>The date of the last reward of a limited reward, as read at the latest opening.</summary>
    protected DateTime LastReward { get; private set; }

    /// <summary>The advert policy shows the reward buttons (policies 2, 3 and 4).</summary>
    public bool PolicyAllows => GuangGao_QuanJu.Find(TheWorld)?.AnJianGuangGao() ?? false;

    protected override void Awake() => _queue = QieHuanXianCheng.Instance;

    /// <summary>The host's grant: the player clicked the advert.</summary>
    public void AnZuoHuiDiao() => Answer(granted: true);

    /// <summary>The host's refusal: the player closed the advert without clicking it.</summary>
    public void AnZuoHuiDiaoOV() => Answer(granted: false);

    /// <summary>The reward itself, once per clicked advert.</summary>
    protected abstract void JiangLi();

    /// <summary>The refusal's message.</summary>
    protected abstract void JuJue();

    /// <summary>
    /// Asks the host for reward advert kind, then has it show prompt. A host call that fails ends the click
    /// there and leaves nothing waiting for an answer.
    /// </summary>
    protected void AskHost(int kind, string? prompt) => AskHost(() => new GuangGaoTool().JiHuoGuangGao(true, kind), prompt);

    /// <summary>The same with another host call that shows a reward advert (the host's video, "VideoAd").</summary>
    protected void AskHost(Action hostCall, string? prompt)
    {
        ArgumentNullException.ThrowIfNull(hostCall);
        _unanswered++;
        try
        {
            hostCall();
        }
        catch
        {
            _unanswered--;
            throw;
        }

        if (prompt is not null)
        {
            new GuangGaoTool().TuShi(prompt);
        }
    }

    /// <summary>
    /// For a reward limited to so many a day or a week, at every opening: the clock and the last reward's date
    /// are read, and a new day or week (samePeriod false) starts the count again, unless the clock reads a day
    /// before the last reward (set back), when the count stands.
    /// </summary>
    protected void OpenPeriod(string countKey, string dateKey, Func<DateTime, DateTime, bool> samePeriod)
    {
        Today = LocalClock.Now(TheWorld);
        LastReward = JingTaiLei.ReadDateTime(dateKey);
        if (!samePeriod(Today, LastReward) && !LocalClock.IsSetBack(Today, LastReward))
        {
            TheWorld.Prefs.DeleteKey(countKey);
        }
    }

    /// <summary>Counts one more reward of the period; the later of today and the last date is kept, so a clock set back cannot start the count again.</summary>
    protected int RecordReward(string countKey, string dateKey)
    {
        var count = JingTaiLei.ReadCount(TheWorld, countKey, 0, int.MaxValue - 1) + 1;
        TheWorld.Prefs.SetInt(countKey, count);
        JingTaiLei.WriteDateTime(dateKey, LocalClock.IsSetBack(Today, LastReward) ? LastReward : Today);
        return count;
    }

    /// <summary>The line under a limited reward's button: no adverts, how many are left, or used up.</summary>
    protected static string LeftLine(bool policy, int left, string prefix, string suffix, string usedUp) =>
        !policy ? MianFeiJinBi.NoAdvertsLine
        : left > 0 ? prefix + left.ToString(System.Globalization.CultureInfo.InvariantCulture) + suffix
        : usedUp;

    private void Answer(bool granted)
    {
        if (World is { } world && !ReferenceEquals(World.CurrentOrNull, world))
        {
            if (_queue is null)
            {
                // Never woken, so it never asked: there is nothing to answer.
                return;
            }

            _queue.Add(() => Take(granted));
            return;
        }

        Take(granted);
    }

    private void Take(bool granted)
    {
        if (IsDestroyed)
        {
            return;
        }

        if (_unanswered <= 0)
        {
            Log.Warning($"{GetType().Name}: the host answered an advert that was not asked for; nothing is granted.");
            return;
        }

        _unanswered--;
        if (granted)
        {
            JiangLi();
        }
        else
        {
            JuJue();
        }
    }
}
