using System.Globalization;
using QiaoKuai.Engine;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Screens;

namespace QiaoKuai.Game.Economy;

/// 金币事件 — a money label that refreshes when the wallet says the money changed.
// Several labels can be live at once (the title page's and a shop's). The first one to see the money-changed
// flag used to lower it at once, so the others kept the old money: every label now refreshes in Update while
// the flag is up and the flag is lowered only in LateUpdate, after all of them have looked. A label also
// refreshes whenever the stored money differs from what it shows, so money written past the flag (a shop
// that writes the key itself, a reward in a stepped task after the labels' Update) still shows by the next frame.
public class JiBiShiJian : Behaviour
{
    /// <summary>The label that shows the money.</summary>
    public Text? text;

    private int? _shown;
    private ShuJuCuLi? _state;

    protected override void Start() => Show(JingTaiLei.GetQian());

    protected override void Update()
    {
        var money = JingTaiLei.GetQian();
        if (money != _shown || MoneyFlag() is [true, ..])
        {
            Show(money);
        }
    }

    protected override void LateUpdate()
    {
        if (MoneyFlag() is [true, ..] flags)
        {
            flags[0] = false;
        }
    }

    private void Show(int money)
    {
        _shown = money;
        if (text is not null)
        {
            text.Value = money.ToString(CultureInfo.InvariantCulture);
        }
    }

    // Outside a scene with the play state (a tool's world) there is no flag; the money comparison still works.
    private bool[]? MoneyFlag()
    {
        if (_state is null or { IsDestroyed: true })
        {
            _state = TheWorld.FindWithTag(JingTaiLei.GlobalTag)?.GetComponent<ShuJuCuLi>();
        }

        return _state?.GetBool();
    }
}
