using System.Globalization;
using QiaoKuai.Engine;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Foundation;

namespace QiaoKuai.Game.Economy;

/// 更新钱 — a money label that reads the wallet every frame and writes it to the text on its own object.
public class GengXingQian : Behaviour
{
    private Text? _text;

    protected override void Start() => GenXing(string.Empty);

    protected override void Update() => GenXing(string.Empty);

    /// <summary>Shows the money now; the argument is not read (buttons bound with a text call it too).</summary>
    public void GenXing(string s)
    {
        _text ??= GetComponent<Text>();
        if (_text is not null)
        {
            _text.Value = JingTaiLei.GetQian().ToString(CultureInfo.InvariantCulture);
        }
    }
}
