using QiaoKuai.Engine;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Level;
using QiaoKuai.Game.Look;

namespace QiaoKuai.Game.Screens;

/// <summary>
/// The loading overlay's face while a level is built: a bar of the groups built out of all groups, and when the
/// build fails, what went wrong and a 返回 button (focused; Esc too) back to the level select, so a level that
/// cannot be built never leaves the player on "加载中…".
/// </summary>
public class LoadingOverlay : Behaviour
{
    public const string LoadingText = "加载中…";
    public const string FailedText = "关卡加载失败，请返回选择其他关卡";

    public Image? Bar;

    public Text? Line;

    /// <summary>The way back, shown once the build has failed.</summary>
    public SceneObject? Back;

    /// <summary>The share of the level built, 0 … 1.</summary>
    public float Progress { get; private set; }

    public bool ShowsFailure { get; private set; }

    protected override void OnEnable()
    {
        Progress = 0f;
        ShowsFailure = false;
        Show();
    }

    protected override void Update()
    {
        var builder = TheWorld.FindObjectOfType<FanBianLi>();
        ShowsFailure = builder is { Failed: true };
        Progress = builder is { GroupCount: > 0 } b ? Math.Clamp((float)b.GroupsBuilt / b.GroupCount, 0f, 1f) : 0f;
        Show();
    }

    /// <summary>Leaves the failed level for the level select.</summary>
    public void FanHui()
    {
        Musice_BaoLiu.Click(World);
        SceneObject.SetActive(false);
        Time.TimeScale = 1f;
        TheWorld.FindObjectOfType<ChangJingGuanLi>()?.GuanQia(1); // the menu on its level-select page
    }

    private void Show()
    {
        if (Bar is not null)
        {
            Bar.FillAmount = Progress;
        }

        if (Line is not null)
        {
            Line.Value = ShowsFailure ? FailedText : LoadingText;
            Line.Color = ShowsFailure ? GameUi.Red : GameUi.Ink;
        }

        Back?.SetActive(ShowsFailure);
    }
}
