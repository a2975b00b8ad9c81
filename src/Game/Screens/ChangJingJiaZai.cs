using System.Collections;
using QiaoKuai.Engine;
using QiaoKuai.Engine.UI;

namespace QiaoKuai.Game.Screens;

/// 场景加载 — the scene loader: loads a scene in the background and lets it in once its bar is full.
// The bar eases toward the load's progress, slowly at first and faster the longer the screen has been up;
// the load waits for the bar, so the new scene shows only after the bar has visibly filled.
public class ChangJingJiaZai : Behaviour
{
    /// <summary>Above this fill the bar counts as full and the loaded scene may come in.</summary>
    public const float FullFill = 0.99f;

    /// <summary>While activation is held back the load's progress stops here, which means fully loaded.</summary>
    public const float LoadedProgress = 0.9f;

    public Image? progressBar;

    /// <summary>The fill the bar moves toward, 0 to 1.</summary>
    public float target;

    private SceneLoadOperation? op;

    /// <summary>Game time run with a bar set; it sets how fast the bar catches up and is never reset.</summary>
    private float dtimer;

    /// <summary>The load in progress, or null.</summary>
    public SceneLoadOperation? Operation => op;

    protected override void Awake()
    {
        if (progressBar is not null)
        {
            progressBar.FillAmount = 0f;
        }
    }

    /// <summary>Starts loading the scene of build index i behind the bar.</summary>
    public void TiaoZhuang(int i)
    {
        Log.Debug("开始LoadScene");
        op = TheWorld.Scenes.LoadAsync(i);
        op.AllowSceneActivation = false;
        if (progressBar is not null)
        {
            progressBar.FillAmount = 0f;
        }

        // The platform's background-priority setting has no counterpart here: the load is stepped per frame.
        StartTask(processLoading(), nameof(processLoading));
    }

    private IEnumerator processLoading()
    {
        while (true)
        {
            target = op?.Progress ?? 0f;
            if (target >= LoadedProgress)
            {
                target = 1f;
                yield break;
            }

            yield return null;
        }
    }

    protected override void Update()
    {
        if (progressBar is null)
        {
            return;
        }

        var t = Math.Clamp(dtimer * 0.01f, 0f, 1f);
        var fill = progressBar.FillAmount;
        fill += (target - fill) * t;
        progressBar.FillAmount = fill;
        dtimer += Time.DeltaTime;
        if (fill > FullFill)
        {
            progressBar.FillAmount = 1f;
            if (op is not null)
            {
                op.AllowSceneActivation = true;
            }
        }
    }
}
