using System.Globalization;
using QiaoKuai.Engine;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Screens;

namespace QiaoKuai.Game.Economy;

/// 购买 — the skin shop: eight outfit cards; a card not owned opens the purchase window, an owned one is put on.
// Each card has three children found by name: the price tag (its "Image" and price "Text"), the use face and the
// in-use marker (each an "Image"). The purchase window holds, under "Image1" then its panel, the price label
// ("Image1", then "Text") and the advert-unlock button ("ImageGuangGao3"). The shop keeps its own owned and
// in-use lists, which the skin changer GenHuan reads, and flushes the store each time it refreshes.
public class GouMai : Behaviour
{
    public const string PriceTagName = "JiaGe";
    public const string UseFaceName = "ShiYong";
    public const string InUseName = "ShiYongZhong";
    public const string ImageName = "Image";
    public const string TextName = "Text";
    public const string WindowImageName = "Image1";
    public const string WindowPanelName = "MianBan";
    public const string WindowPriceName = "Image1";
    public const string AdvertButtonName = "ImageGuangGao3";

    /// <summary>Texts on scene objects with this tag show the money at every refresh.</summary>
    public const string MoneyTag = "Qian";

    public const string ShortText = "金钱不足！";

    /// <summary>The cards an advert cannot unlock: the last two.</summary>
    public const int FirstCardWithoutAdvert = 6;

    /// <summary>The eight cards.</summary>
    public SceneObject?[] Che = [];

    /// <summary>The purchase window, hidden until a card that is not owned is pressed.</summary>
    public SceneObject? TanChang;

    public Engine.Rendering.Sprite?[] image_Sprite = [];

    /// <summary>Price of each card.</summary>
    public int[] JiaGe = [];

    /// <summary>The outfit names, shown in the purchase window's <see cref="MingZi"/>.</summary>
    public string[] Names = [];

    public Text? MingZi;

    /// <summary>The figures that wear the outfits on screen: the window tries its outfit on them.</summary>
    public SceneObject? ZhanShi;

    [SerializeField]
    private int OnGouMai_int;

    private readonly ShopList _owned = new(SavedKeys.SkinOwned, SavedKeys.EightItemDefault, nameof(GouMai));
    private readonly ShopList _inUse = new(SavedKeys.SkinInUse, SavedKeys.EightItemDefault, nameof(GouMai));

    /// <summary>The card whose purchase window is open (0 once a buy has closed it).</summary>
    public int OpenCard => OnGouMai_int;

    private int Count => Math.Max(Che.Length, JiaGe.Length);

    protected override void OnEnable()
    {
        TanChang?.SetActive(false);
        ChuShiHua();
    }

    /// <summary>Reads both lists and the money afresh and shows them on the cards.</summary>
    public void ChuShiHua()
    {
        TheWorld.Prefs.Save();
        var owned = _owned.Read(TheWorld, Count);
        var inUse = _inUse.ReadInUse(TheWorld, Count);
        for (var k = 0; k < Che.Length; k++)
        {
            if (Che[k] is not { } card)
            {
                continue;
            }

            var tag = card.Transform.Find(PriceTagName);
            Show(tag?.Find(ImageName), !owned[k]);
            Show(tag?.Find(TextName), !owned[k]);
            Show(card.Transform.Find(UseFaceName)?.Find(ImageName), owned[k] && !inUse[k]);
            Show(card.Transform.Find(InUseName)?.Find(ImageName), owned[k] && inUse[k]);
        }

        for (var k = 0; k < JiaGe.Length && k < Che.Length; k++)
        {
            if (Che[k]?.Transform.Find(PriceTagName)?.Find(TextName)?.SceneObject.GetComponent<Text>() is { } price)
            {
                price.Value = JiaGe[k].ToString(CultureInfo.InvariantCulture);
            }
        }

        var money = JingTaiLei.ReadCount(TheWorld, SavedKeys.Money, 0, int.MaxValue).ToString(CultureInfo.InvariantCulture);
        foreach (var o in TheWorld.FindAllWithTag(MoneyTag))
        {
            if (o.GetComponent<Text>() is { } text)
            {
                text.Value = money;
            }
        }

        Dress();
    }

    /// <summary>A card pressed: an owned card is put on, one not owned opens the purchase window.</summary>
    public void OnKa(int i)
    {
        var owned = _owned.Read(TheWorld, Count);
        if (i >= 0 && i < owned.Length && owned[i])
        {
            OnAnNiu(i);
        }
        else
        {
            OnGouMai(i);
        }
    }

    /// <summary>Puts card i on: it alone is in use. Offered only for owned cards.</summary>
    public void OnAnNiu(int i)
    {
        if (i < 0)
        {
            return;
        }

        _inUse.Write(TheWorld, ShopList.Chosen(_inUse.ReadInUse(TheWorld, Count), i));
        ChuShiHua();
    }

    /// <summary>Card i pressed: when it is not owned, the purchase window opens with its price.</summary>
    public void OnGouMai(int i)
    {
        var owned = _owned.Read(TheWorld, Count);
        if (i < 0 || i >= Count || owned[i] || TanChang is null)
        {
            return;
        }

        TanChang.SetActive(true);
        OnGouMai_int = i;
        var panel = TanChang.Transform.Find(WindowImageName)?.Find(WindowPanelName);
        if (panel?.Find(WindowPriceName)?.Find(TextName)?.SceneObject.GetComponent<Text>() is { } price)
        {
            price.Value = Price(i).ToString(CultureInfo.InvariantCulture);
        }

        panel?.Find(AdvertButtonName)?.SceneObject.SetActive(i < FirstCardWithoutAdvert);
        if (MingZi is not null && i < Names.Length)
        {
            MingZi.Value = Names[i];
        }

        TryOn(i);
    }

    /// <summary>The purchase window's buy button; short of money the window stays open.</summary>
    public void OnGouMaiChangKou()
    {
        var money = JingTaiLei.ReadCount(TheWorld, SavedKeys.Money, 0, int.MaxValue);
        var price = Price(OnGouMai_int);
        Log.Debug(money.ToString(CultureInfo.InvariantCulture) + "1111" + price.ToString(CultureInfo.InvariantCulture));
        if (money < price)
        {
            SuiJiShu.MakeToast(ShortText);
            return;
        }

        TheWorld.Prefs.SetInt(SavedKeys.Money, money - price);
        Grant();
    }

    /// <summary>The card of the open window becomes owned without payment (a watched advert).</summary>
    public void OnGouMaiGuangGao() => Grant();

    /// <summary>The purchase window's close button: nothing is bought, the figures wear what they wore.</summary>
    public void GuanBi()
    {
        TanChang?.SetActive(false);
        Dress();
    }

    private void Grant()
    {
        var owned = _owned.Read(TheWorld, Count);
        if (OnGouMai_int >= 0 && OnGouMai_int < owned.Length)
        {
            owned[OnGouMai_int] = true;
            _owned.Write(TheWorld, owned);
        }

        ChuShiHua();
        OnGouMai_int = 0;
        TanChang?.SetActive(false);
    }

    private int Price(int k) => k >= 0 && k < JiaGe.Length ? JiaGe[k] : 0;

    private void Dress()
    {
        foreach (var skin in ZhanShi?.GetComponentsInChildren<GenHuan>(includeInactive: true) ?? [])
        {
            if (skin.IsActiveAndEnabled)
            {
                skin.ShuaXiang();
            }
        }
    }

    private void TryOn(int k)
    {
        foreach (var skin in ZhanShi?.GetComponentsInChildren<GenHuan>() ?? [])
        {
            skin.ShiChuan(k);
        }
    }

    private static void Show(Transform? child, bool shown) => child?.SceneObject.SetActive(shown);
}
