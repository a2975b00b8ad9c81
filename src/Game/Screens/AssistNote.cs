using QiaoKuai.Engine;
using QiaoKuai.Engine.UI;

namespace QiaoKuai.Game.Screens;

/// <summary>
/// The victory card's line naming the assists the run used ("用了辅助：游戏速度 60%、宽松起跳"): the stars and
/// times are reckoned as always, and the card says openly what helped. Empty when none was used.
/// </summary>
public class AssistNote : Behaviour
{
    public const string Prefix = "用了辅助：";

    public Text? Line;

    protected override void OnEnable()
    {
        if (Line is not { IsDestroyed: false } line)
        {
            return;
        }

        var used = AccessSettings.Describe(AccessSettings.Of(TheWorld).Used);
        line.Value = used.Length == 0 ? "" : Prefix + used;
        line.SceneObject.SetActive(used.Length > 0);
    }
}
