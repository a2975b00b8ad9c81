using QiaoKuai.Engine;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Look;
using QiaoKuai.Game.Screens;

namespace QiaoKuai.Game.Runs;

/// 跑法选择 — the row under a page of level icons: 闯关 plays a level, 计时赛 races a finished level against its
/// best run, 回放 plays a level's best run back. The icons a way cannot start show locked while it is chosen.
public class RunModeRow : Behaviour
{
    public static readonly string[] Names = ["闯关", "计时赛", "回放"];

    public static readonly Color Chosen = GameUi.DeepSky;
    public static readonly Color NotChosen = GameUi.Grey;

    /// <summary>The buttons, in the order of <see cref="RunMode"/>.</summary>
    public Button?[] AnNiu = [];

    /// <summary>Called after a change, to show the icons again.</summary>
    public Action? ShuaXin;

    protected override void OnEnable() => Show();

    /// <summary>Chooses way i (0 闯关, 1 计时赛, 2 回放).</summary>
    public void XuanZe(int i)
    {
        Musice_BaoLiu.Click(TheWorld);
        if (i < 0 || i >= Names.Length)
        {
            return;
        }

        RunModeChoice.Of(TheWorld).MoShi = (RunMode)i;
        Show();
        ShuaXin?.Invoke();
    }

    /// <summary>Whether a level can be started the way chosen: a time trial needs a finish, a replay a best run.</summary>
    public static bool CanStart(World world, string? key, bool finished)
    {
        ArgumentNullException.ThrowIfNull(world);
        return RunModeChoice.Of(world).MoShi switch
        {
            RunMode.TimeTrial => finished,
            RunMode.Replay => key is not null && BestRuns.Of(world).Get(key) is not null,
            _ => true,
        };
    }

    private void Show()
    {
        var mode = (int)RunModeChoice.Of(TheWorld).MoShi;
        for (var k = 0; k < AnNiu.Length; k++)
        {
            if (AnNiu[k]?.TargetGraphic is Image face)
            {
                face.Color = k == mode ? Chosen : NotChosen;
            }
        }
    }
}
