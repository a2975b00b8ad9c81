using QiaoKuai.Engine;
using QiaoKuai.Engine.UI;

namespace QiaoKuai.Game;

/// 关卡标题 — shows the number and name of the level being played on its text ("第 3 关 缺少的把手"), or a user level's title.
public class GuanKaBiaoTi : Behaviour
{
    public Text? text;

    protected override void Start()
    {
        if (text is not null && TheWorld.FindWithTag(JingTaiLei.GlobalTag)?.GetComponent<ShuJuCuLi>() is { } state)
        {
            text.Value = state.GivenLevel is { } given ? given.Title : GuoGuanKa.LevelLine(GuanKaXinXi.For(TheWorld).Get(state.GuanShu));
        }
    }
}
