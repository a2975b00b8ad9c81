using System.Globalization;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Control;
using QiaoKuai.Game.Foundation;

namespace QiaoKuai.Game.Economy;

/// 商城 — the character shop: one action button buys the character on show, or puts it in use.
// Every frame it reads both lists and the showcase camera's figure, so the button always matches what is on
// show; the markers are refreshed when the screen opens and after each buy or use.
public class ShangCheng : Behaviour
{
    /// <summary>The sprite of the use face; the action button uses when it shows it and buys otherwise.</summary>
    public const string UseFaceName = "qiandao50";

    public const string UseText = "使用";
    public const string ShortText = "金钱不足";
    public const string OwnedText = "已拥有";
    public const string InUseText = "使用中";

    /// <summary>0 not-owned marker, 1 in-use marker, 2 the button's buy face, 3 its use face ("qiandao50").</summary>
    public Sprite?[] sprites = new Sprite?[4];

    /// <summary>0 … 4 one marker per character, 5 the action button's image.</summary>
    public Image?[] images = new Image?[6];

    /// <summary>Price of each character, by showcase figure − 1.</summary>
    public int[] JiaGe = [];

    public CameraRenWuXuaZhe? cameraRenWuXuaZhe;

    /// <summary>The action button's label.</summary>
    public Text? text;

    /// <summary>Shown on the buy face beside the price.</summary>
    public SceneObject? coin;

    /// <summary>Shown in the action button's place while the character on show is in use.</summary>
    public SceneObject? inUseLine;

    /// <summary>One line per character card: its price, or that it is owned or in use.</summary>
    public Text?[] cardLines = [];

    private readonly ShopList _owned = new(SavedKeys.Owned, SavedKeys.FiveItemDefault, nameof(ShangCheng));
    private readonly ShopList _inUse = new(SavedKeys.InUse, SavedKeys.FiveItemDefault, nameof(ShangCheng));

    internal string str = "";
    internal List<string> JiaoSheSuo = [];
    internal string str1 = "";
    internal List<string> JiaoSheSuo1 = [];

    private int Count => Math.Max(JiaGe.Length, 1);

    protected override void OnEnable() => GenXingUI();

    protected override void Update()
    {
        var owned = ReadOwned();
        var inUse = ReadInUse();
        var k = Viewed;
        if (k < 0 || k >= owned.Length)
        {
            return;
        }

        var button = images.Length > 5 ? images[5] : null;
        if (k < inUse.Length && inUse[k])
        {
            button?.SceneObject.SetActive(false);

            inUseLine?.SetActive(true);
            return;
        }

        inUseLine?.SetActive(false);
        if (button is null)
        {
            return;
        }

        button.SceneObject.SetActive(true);
        if (owned[k])
        {
            button.Sprite = Face(3);
            SetLabel(UseText, withCoin: false);
        }
        else
        {
            button.Sprite = Face(2);
            SetLabel(Price(k).ToString(CultureInfo.InvariantCulture), withCoin: true);
        }
    }

    /// <summary>The figure on show, 0-based; −1 when none is.</summary>
    public int Viewed => (cameraRenWuXuaZhe?.ID ?? 0) - 1;

    /// <summary>The action button: use when it shows the use face, buy otherwise.</summary>
    public void ShiYongGouMai()
    {
        if (Viewed < 0)
        {
            return;
        }

        if (images.Length > 5 && images[5]?.Sprite?.Name == UseFaceName)
        {
            ShiYongJiaoShe();
        }
        else
        {
            GouMai();
        }
    }

    /// <summary>Puts the character on show in use, when it is owned; refreshes either way.</summary>
    public void ShiYongJiaoShe()
    {
        var k = Viewed;
        var owned = ReadOwned();
        if (k >= 0 && k < owned.Length && owned[k])
        {
            _inUse.Write(TheWorld, ShopList.Chosen(ReadInUse(), k));
        }

        GenXingUI();
    }

    /// <summary>Buys the character on show when the wallet holds its price; buying does not put it in use.</summary>
    public void GouMai()
    {
        var k = Viewed;
        if (k < 0)
        {
            return;
        }

        var price = Price(k);
        if (JingTaiLei.GetQian() < price)
        {
            SuiJiShu.MakeToast(ShortText);
            GenXingUI();
            return;
        }

        JingTaiLei.SetQian(JingTaiLei.GetQian() - price);
        var owned = ReadOwned();
        owned[k] = true;
        _owned.Write(TheWorld, owned);
        Log.Debug(TheWorld.Prefs.GetString(SavedKeys.Owned));
        if (images.Length > 5 && images[5] is { } button)
        {
            button.Sprite = Face(3);
        }

        SetLabel(UseText, withCoin: false);
        GenXingUI();
    }

    /// <summary>The markers: not owned shows the not-owned face, in use the in-use face, owned and not in use none.</summary>
    public void GenXingUI()
    {
        var owned = ReadOwned();
        var inUse = ReadInUse();
        var markers = Math.Min(5, images.Length);
        for (var k = 0; k < markers; k++)
        {
            if (images[k] is not { } marker)
            {
                continue;
            }

            var isOwned = k < owned.Length && owned[k];
            var isInUse = k < inUse.Length && inUse[k];
            marker.SceneObject.SetActive(!isOwned || isInUse);
            marker.Sprite = isInUse ? Face(1) : Face(0);
        }

        for (var k = 0; k < cardLines.Length; k++)
        {
            if (cardLines[k] is { } line)
            {
                line.Value = k < inUse.Length && inUse[k] ? InUseText
                    : k < owned.Length && owned[k] ? OwnedText
                    : Price(k).ToString(CultureInfo.InvariantCulture);
            }
        }
    }

    private bool[] ReadOwned()
    {
        var flags = _owned.Read(TheWorld, Count);
        str = TheWorld.Prefs.GetString(SavedKeys.Owned, SavedKeys.FiveItemDefault);
        JiaoSheSuo = [.. str.Split(',')];
        return flags;
    }

    private bool[] ReadInUse()
    {
        var flags = _inUse.ReadInUse(TheWorld, Count);
        str1 = TheWorld.Prefs.GetString(SavedKeys.InUse, SavedKeys.FiveItemDefault);
        JiaoSheSuo1 = [.. str1.Split(',')];
        return flags;
    }

    private int Price(int k) => k >= 0 && k < JiaGe.Length ? JiaGe[k] : 0;

    private Sprite? Face(int index) => index < sprites.Length ? sprites[index] : null;

    private void SetLabel(string value, bool withCoin)
    {
        if (text is not null)
        {
            text.Value = value;
        }

        coin?.SetActive(withCoin);
    }
}
