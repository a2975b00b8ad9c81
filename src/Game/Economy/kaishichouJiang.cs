using System.Globalization;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Services;

namespace QiaoKuai.Game.Economy;

/// 开始抽奖 — the lottery wheel: a highlight runs round ten cells, fast then slow, and stops on a cell drawn before the spin; its prize is collected.
// Hooks, in order:
// 1. OnEnable, at every opening: a fresh draw (the fast moves and the winning cell) and the cells' amounts and icons.
// 2. FixedUpdate, at every physics step: one move step of a running spin. There are no physics steps while the
//    time scale is 0 (or an advert holds the game), so the wheel stands still then. While a spin runs, the spin
//    buttons and the way out are not pressable: the price is paid and the prize must be collected.
// Cell k is ShuJu[k], in the order the highlight travels; each has a face image, a child "Text" (its amount)
// and a child image "Image1" (its icon).
public sealed class kaishichouJiang : Behaviour
{
    public const string TextChild = "Text";
    public const string IconChild = "Image1";
    public const int Cells = 10;
    public const int PriceIndex = 10;
    public const int SlowStepsPerMove = 10;

    public const string NotEnoughMoney = "金钱不足";
    public const string PrizePrefix = "获取钞票";
    public const string CollectedToastPrefix = "已领取 ";

    /// <summary>Physics steps since the highlight last moved.</summary>
    private int DingShiQi;

    /// <summary>The ten cells in the order the highlight travels.</summary>
    public List<SceneObject?> ShuJu = [];

    /// <summary>The cell the next move paints; after a move one past the painted cell (1 to 10).</summary>
    private int i;

    /// <summary>Fast moves still to make.</summary>
    private int ZhuangDongShu;

    /// <summary>The winning cell, drawn before the spin.</summary>
    private int ZhongJiangHao;

    private bool KaiShi_bool;

    /// <summary>
    /// [0] the highlighted cell's face, [1] the same for cells 4 and 9, [2] every other cell's face, [3] the same
    /// for cells 4 and 9; [7] the icon of cells 2, 4 and 6.
    /// </summary>
    public Sprite?[] image_Sprite = new Sprite?[8];

    /// <summary>Physics steps per move in the fast phase.</summary>
    public int DingShiQi_int = 2;

    /// <summary>[0] to [9] the amount of each cell; [10] the price of a paid spin.</summary>
    public int[] QianShu = new int[Cells + 1];

    /// <summary>
    /// [0] the paid spin, [1] the rewarded-video spin, [2] the reward panel's collect button (its parent holds the
    /// panel's label, a child "Text"; its grandparent is the reward panel).
    /// </summary>
    public Button?[] button_Anjian = new Button?[3];

    /// <summary>Other buttons of the wheel's screen that wait while a spin runs: its close button, the weekly advert spin.</summary>
    public Button?[] DengDai = [];

    /// <summary>The cell won by the last spin.</summary>
    private int JiangLiHao;

    private bool _prizeWaiting;

    /// <summary>A spin is running.</summary>
    public bool IsSpinning => KaiShi_bool;

    /// <summary>The cell the highlight is on, or -1 before the first move.</summary>
    public int HighlightedCell => i - 1;

    /// <summary>The cell the coming spin stops on, drawn when the wheel opened or after the last collect.</summary>
    public int DrawnCell => ZhongJiangHao;

    /// <summary>Fast moves still to make.</summary>
    public int FastMovesLeft => ZhuangDongShu;

    /// <summary>A spin has ended on a prize that is not collected yet.</summary>
    public bool PrizeWaiting => _prizeWaiting;

    public int Price => Amount(PriceIndex);

    protected override void OnEnable()
    {
        ChouQu();
        SetButtons(!KaiShi_bool);
    }

    /// <summary>The winning cell for r, a whole number from 1 to 999: the cells' weights in 999.</summary>
    public static int ZhongJiangHao1(int r) => r switch
    {
        <= 150 => 0,
        <= 160 => 1,
        <= 180 => 2,
        <= 330 => 3,
        <= 480 => 4,
        <= 630 => 5,
        <= 780 => 6,
        <= 790 => 7,
        <= 940 => 8,
        _ => 9,
    };

    /// <summary>A winning cell by the cells' weights: r, a whole number from 1 to 999, mapped by <see cref="ZhongJiangHao1"/>.</summary>
    public static int DrawWinner(Random random) => ZhongJiangHao1(SuiJiShu.GetRandoms1(1, 1000, random)[0]);

    /// <summary>The fast moves of a spin: a whole number from 60 to 79.</summary>
    public static int DrawFastMoves(Random random) => SuiJiShu.GetRandoms1(60, 80, random)[0];

    /// <summary>Draws the coming spin (its fast moves and its winning cell) and writes the cells' amounts and icons.</summary>
    private void ChouQu()
    {
        var random = EconomyRandom.Of(TheWorld);
        ZhuangDongShu = DrawFastMoves(random);
        ZhongJiangHao = DrawWinner(random);
        Log.Debug(ZhuangDongShu.ToString(CultureInfo.InvariantCulture) + " #### " + ZhongJiangHao.ToString(CultureInfo.InvariantCulture));
        for (var k = 0; k < QianShu.Length; k++)
        {
            if (k != PriceIndex && Child(k, TextChild)?.GetComponent<Text>() is { } text)
            {
                text.Value = QianShu[k].ToString(CultureInfo.InvariantCulture);
            }
        }

        foreach (var k in (int[])[2, 4, 6])
        {
            if (Child(k, IconChild)?.GetComponent<Image>() is { } icon && Sprite(7) is { } star)
            {
                icon.Sprite = star;
            }

            Child(k, TextChild)?.SetActive(true);
        }
    }

    protected override void FixedUpdate()
    {
        if (KaiShi_bool)
        {
            XuanZhgaung(DingShiQi_int);
            SetButtons(false);
        }
        else
        {
            SetButtons(true);
        }
    }

    /// <summary>One physics step of a spin: a move every n steps while fast moves are left, then one every ten until the winning cell is painted.</summary>
    private void XuanZhgaung(int n)
    {
        if (ZhuangDongShu > 0)
        {
            if (DingShiQi >= n)
            {
                Move();
                ZhuangDongShu -= 1;
            }

            DingShiQi += 1;
            return;
        }

        if (i - 1 == ZhongJiangHao)
        {
            KaiShi_bool = false;
            JiangLiHao = ZhongJiangHao;
            FaFangJiangLi();
            Log.Debug(ZhuangDongShu.ToString(CultureInfo.InvariantCulture) + " #### " + ZhongJiangHao.ToString(CultureInfo.InvariantCulture));
            return;
        }

        if (DingShiQi > SlowStepsPerMove - 1)
        {
            Move();
            Log.Debug(ZhuangDongShu.ToString(CultureInfo.InvariantCulture) + " #### " + ZhongJiangHao.ToString(CultureInfo.InvariantCulture));
        }

        DingShiQi += 1;
    }

    private void Move()
    {
        Log.Debug(i.ToString(CultureInfo.InvariantCulture));
        if (i > Cells - 1)
        {
            i = 0;
        }

        Paint(i);
        i += 1;
        DingShiQi = 0;
    }

    private void Paint(int highlighted)
    {
        for (var k = 0; k < ShuJu.Count; k++)
        {
            if (ShuJu[k]?.GetComponent<Image>() is not { } face)
            {
                continue;
            }

            var special = k is 4 or 9;
            var sprite = k == highlighted ? Sprite(special ? 1 : 0) : Sprite(special ? 3 : 2);
            if (sprite is not null)
            {
                face.Sprite = sprite;
            }
        }
    }

    /// <summary>Shows the reward panel with the prize of the winning cell.</summary>
    private void FaFangJiangLi()
    {
        _prizeWaiting = true;
        if (RewardPanel() is not { } panel)
        {
            Log.Error($"{nameof(kaishichouJiang)}: the collect button has no reward panel around it.");
            return;
        }

        panel.SetActive(true);
        if (button_Anjian[2]!.Transform.Parent!.Find(TextChild)?.SceneObject.GetComponent<Text>() is { } label)
        {
            label.Value = PrizePrefix + Amount(ZhongJiangHao).ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Collect: the prize goes into the wallet, the next spin is drawn, the reward panel and the wheel close.</summary>
    public void JiangLi()
    {
        if (!_prizeWaiting)
        {
            return;
        }

        _prizeWaiting = false;
        var prize = Amount(JiangLiHao);
        Payout.Add(prize);
        SuiJiShu.MakeToast(CollectedToastPrefix + prize.ToString(CultureInfo.InvariantCulture) + QianDaoShiJian.ToastSuffix);
        ChouQu();
        // The panel lives inside the wheel: left open it would greet the next opening with this prize.
        RewardPanel()?.SetActive(false);
        SceneObject.SetActive(false);
    }

    /// <summary>Closes the wheel; not while a spin runs or a prize waits.</summary>
    public void GuangBi()
    {
        if (KaiShi_bool || _prizeWaiting)
        {
            return;
        }

        SceneObject.SetActive(false);
    }

    /// <summary>The paid spin: the price is taken as the spin starts; the prize comes only with the collect.</summary>
    public void KaiSiXuanZuan()
    {
        if (KaiShi_bool || _prizeWaiting)
        {
            return;
        }

        var money = JingTaiLei.GetQian();
        if (money < Price)
        {
            SuiJiShu.MakeToast(NotEnoughMoney);
            return;
        }

        JingTaiLei.SetQian(money - Price);
        KaiShi_bool = true;
    }

    /// <summary>The rewarded-video spin: the free spin comes once the video has paid its reward.</summary>
    public void GuangGao() => TuoZhan.Instance.ShowRewardVideo(KaiSiXuanZuanGG);

    /// <summary>A free spin.</summary>
    public void KaiSiXuanZuanGG() => KaiShi_bool = true;

    private void SetButtons(bool on)
    {
        Interactable(button_Anjian.Length > 0 ? button_Anjian[0] : null, on);
        Interactable(button_Anjian.Length > 1 ? button_Anjian[1] : null, on && TuoZhan.Instance.rewardBasedVideo_bool);
        foreach (var b in DengDai)
        {
            Interactable(b, on);
        }
    }

    private static void Interactable(Button? button, bool on)
    {
        if (button is not null && button.Interactable != on)
        {
            button.Interactable = on;
        }
    }

    private SceneObject? RewardPanel() => button_Anjian.Length > 2 ? button_Anjian[2]?.Transform.Parent?.Parent?.SceneObject : null;

    private SceneObject? Child(int cell, string name) =>
        cell < ShuJu.Count ? ShuJu[cell]?.Transform.Find(name)?.SceneObject : null;

    private int Amount(int k) => k >= 0 && k < QianShu.Length ? QianShu[k] : 0;

    private Sprite? Sprite(int k) => k < image_Sprite.Length ? image_Sprite[k] : null;
}
