using System.Globalization;
using QiaoKuai.Engine;
using QiaoKuai.Engine.UI;

namespace QiaoKuai.Game;

/// 关卡标题 — shows the number of the level being played on its text (a user level's title instead).
public class GuanKaBiaoTi : Behaviour
{
    public Text? text;

    protected override void Start()
    {
        if (text is not null && TheWorld.FindWithTag(JingTaiLei.GlobalTag)?.GetComponent<ShuJuCuLi>() is { } state)
        {
            text.Value = state.GivenLevel is { } given ? given.Title : "第 " + state.GuanShu.ToString(CultureInfo.InvariantCulture) + " 关";
        }
    }
}
