using System.Globalization;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Services;

namespace QiaoKuai.Game.Economy;

/// 签到时间 — the weekly sign-in calendar: seven slots signed one a day in order, each paying its amount; a new week starts on Monday.
// Hooks, in order:
// 1. OnEnable, at every opening: the clock and the week are read afresh (the menu keeps this panel for the whole
//    run, so a set-up done once would go stale); a new week clears the calendar; marks, the next slot, the
//    buttons and the status line are drawn from what was read.
// 2. Update: the plain sign-in is pressable while today is open, the doubled one while a rewarded video is
//    loaded too.
// A clock set back before the last sign-in's day opens nothing: the calendar waits for the clock to catch up,
// so no day is paid twice.
public sealed class QianDaoShiJian : Behaviour
{
    public const string SignNumPrefs = SavedKeys.SignNum;
    public const string SignDataPrefs = SavedKeys.SignData;
    public const string TextChild = "Text";
    public const int Days = 7;

    public const string OpenLine = "今天还没签到，签到就能领取今天的钞票";
    public const string SignedLine = "今天已经签到，明天再来吧";
    public const string SetBackLine = "系统时间早于上次签到，暂时不能签到";
    public const string SignedToastPrefix = "签到成功！获得 ";
    public const string ToastSuffix = " 钞票";

    /// <summary>The signed mark of each slot, shown only for the slots signed this week. Its parent carries the slot's face and a child "Text" with the slot's amount.</summary>
    public Image?[] image = new Image?[Days];

    /// <summary>[0] the face of the next slot when it is one of the first six; [1] when it is the seventh; [2] the face of every other slot.</summary>
    public Sprite?[] image_Sprite = [];

    /// <summary>[0] the plain sign-in, [1] the doubled one.</summary>
    public Button?[] QianDaoAnJian = [];

    /// <summary>The amount each slot pays.</summary>
    public int[] QianShu = [100, 150, 200, 250, 300, 400, 800];

    /// <summary>The next payout is doubled.</summary>
    public bool ShuangBei_bool;

    /// <summary>The local date and time the panel was opened at.</summary>
    public DateTime dateTime;

    /// <summary>The line under the calendar that says whether today can be signed.</summary>
    public Text? ZhuangTai;

    private int signNum = SavedKeys.SignNumDefault;
    private DateTime today;
    private DateTime signData;

    /// <summary>Today can be signed: it is not signed yet and the clock is not before the last sign-in's day.</summary>
    public bool CanSignToday => !JingTaiLei.IsOneDay(signData, today) && !LocalClock.IsSetBack(today, signData);

    /// <summary>Slots signed this week.</summary>
    public int SignedSlots => Math.Clamp(signNum + 1, 0, Days);

    protected override void OnEnable() => DaKai();

    /// <summary>Reads the week from the store and the clock and draws it.</summary>
    public void DaKai()
    {
        for (var k = 0; k < Days; k++)
        {
            if (AmountText(k) is { } text)
            {
                text.Value = Amount(k).ToString(CultureInfo.InvariantCulture);
            }
        }

        dateTime = LocalClock.Now(TheWorld);
        today = dateTime;
        // A doubling left from an earlier opening must not double a later day's plain sign-in.
        ShuangBei_bool = false;
        ReadWeek();
        var sameWeek = NeedClean();
        Log.Debug("44444");
        Log.Debug(sameWeek.ToString());
        if (!sameWeek && !LocalClock.IsSetBack(today, signData))
        {
            TheWorld.Prefs.DeleteKey(SignNumPrefs);
            TheWorld.Prefs.DeleteKey(SignDataPrefs);
            ReadWeek();
        }

        ShuaXin();
        Log.Debug(TheWorld.Prefs.GetString(SignDataPrefs, ""));
        Log.Debug(JingTaiLei.DateTimeText(today));
        RefreshButtons();
    }

    /// <summary>The Mondays of today and of the last sign-in are the same day. A true result means nothing has to be cleared.</summary>
    public bool NeedClean() => JingTaiLei.IsSameWeek(today, signData);

    /// <summary>The plain sign-in; also the end of the doubled one. Ignored when today cannot be signed.</summary>
    public void OnSignClick()
    {
        if (!CanSignToday)
        {
            return;
        }

        Log.Debug("11111");
        signNum += 1;
        signData = today;
        JingTaiLei.WriteDateTime(SignDataPrefs, today);
        TheWorld.Prefs.SetInt(SignNumPrefs, signNum);
        ShuaXin();
        UserGift();
        RefreshButtons();
    }

    private void ReadWeek()
    {
        // A damaged count reads as the nearest the calendar has: none signed, or the whole week.
        signNum = Math.Clamp(TheWorld.Prefs.GetInt(SignNumPrefs, SavedKeys.SignNumDefault), SavedKeys.SignNumDefault, Days - 1);
        signData = JingTaiLei.ReadDateTime(SignDataPrefs);
    }

    /// <summary>Pays the slot just signed; past the seventh slot nothing is paid.</summary>
    private void UserGift()
    {
        if (signNum is >= 0 and < Days)
        {
            FaQianLuoJi(Amount(signNum));
        }
    }

    private void FaQianLuoJi(int amount)
    {
        if (ShuangBei_bool)
        {
            ShuangBei_bool = false;
            amount *= 2;
        }

        Payout.Add(amount);
        SuiJiShu.MakeToast(SignedToastPrefix + amount.ToString(CultureInfo.InvariantCulture) + ToastSuffix);
    }

    /// <summary>Marks for the slots signed this week, the distinct face on the next slot when today is open, the plain face on the rest.</summary>
    private void ShuaXin()
    {
        var next = CanSignToday ? signNum + 1 : -1;
        for (var k = 0; k < Days; k++)
        {
            if (Mark(k) is not { } mark)
            {
                continue;
            }

            mark.SceneObject.SetActive(k <= signNum);
            if (mark.Transform.Parent?.SceneObject.GetComponent<Image>() is { } face)
            {
                var sprite = k == next ? Face(k == Days - 1 ? 1 : 0) : Face(2);
                if (sprite is not null)
                {
                    face.Sprite = sprite;
                }
            }
        }

        if (ZhuangTai is not null)
        {
            ZhuangTai.Value = LocalClock.IsSetBack(today, signData) ? SetBackLine : CanSignToday ? OpenLine : SignedLine;
        }
    }

    protected override void Update() => RefreshButtons();

    private void RefreshButtons()
    {
        var open = CanSignToday;
        SetInteractable(0, open);
        SetInteractable(1, open && TuoZhan.Instance.rewardBasedVideo_bool);
    }

    private void SetInteractable(int index, bool on)
    {
        if (index < QianDaoAnJian.Length && QianDaoAnJian[index] is { } button && button.Interactable != on)
        {
            button.Interactable = on;
        }
    }

    private int Amount(int k) => k < QianShu.Length ? QianShu[k] : 0;

    private Image? Mark(int k) => k < image.Length ? image[k] : null;

    private Sprite? Face(int k) => k < image_Sprite.Length ? image_Sprite[k] : null;

    private Text? AmountText(int k) =>
        Mark(k)?.Transform.Parent?.Find(TextChild)?.SceneObject.GetComponent<Text>();
}
