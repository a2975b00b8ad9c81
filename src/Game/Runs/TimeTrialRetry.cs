using QiaoKuai.Engine;
using QiaoKuai.Engine.Input;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Screens;

namespace QiaoKuai.Game.Runs;

/// 计时赛 — the time trial's instant retry: R or pad Y starts the level again at once, in play and on the result
/// panels; the retry button shows in the corner only in a time trial.
public class TimeTrialRetry : Behaviour
{
    public const KeyCode RetryKey = KeyCode.R;
    public const KeyCode RetryPadButton = InputActions.PadY;

    /// <summary>The corner's retry button.</summary>
    public Button? ChongLai;

    /// <summary>The result panels, whose retry buttons take the same keys in a time trial.</summary>
    public SceneObject? JieGuo;

    public SIWangZhanTing? AnNiu;

    /// <summary>This copy is a time trial.</summary>
    public bool Active { get; private set; }

    protected override void Start()
    {
        Active = RunModeChoice.In(TheWorld) == RunMode.TimeTrial;
        ChongLai?.SceneObject.SetActive(Active);
        if (!Active || JieGuo is null)
        {
            return;
        }

        foreach (var retry in JieGuo.GetComponentsInChildren<Button>(includeInactive: true).Where(b => b.Name == RetryName))
        {
            retry.Key = RetryKey;
            retry.AltKey = RetryPadButton;
        }
    }

    /// <summary>The name the result panels give their retry buttons.</summary>
    public const string RetryName = "ChongLai";

    /// <summary>Starts the level again (the corner's button).</summary>
    public void Retry() => AnNiu?.FanHui(2);
}
