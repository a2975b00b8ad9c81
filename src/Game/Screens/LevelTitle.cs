using QiaoKuai.Engine;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Level;

namespace QiaoKuai.Game.Screens;

/// 关卡标题 — shows the number and name of the level being played on its text ("第 3 关 缺少的把手"), or a user level's title.
public class LevelTitle : Behaviour
{
    public Text? text;

    protected override void Start()
    {
        if (text is not null && TheWorld.FindWithTag(JingTaiLei.GlobalTag)?.GetComponent<ShuJuCuLi>() is { } state)
        {
            text.Value = state.GivenLevel is { } given ? given.Title : VictoryPanel.LevelLine(LevelCatalogue.For(TheWorld).Get(state.GuanShu));
        }
    }
}
