using System.Collections;
using System.Globalization;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Audio;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Runs;
using QiaoKuai.Game.Scenes;
using QiaoKuai.Game.Screens;
using QiaoKuai.Game.Services;

namespace QiaoKuai.Game.Control;

/// 游戏开始定时 — the start countdown: the characters stand still while it counts, one tick a second, then play begins.
// The wait is in game time, so a pause holds the countdown on its digit.
public class YouXiKaiShiDingShi : Behaviour
{
    /// <summary>Seconds to count.</summary>
    public int time = 3;

    /// <summary>The digits.</summary>
    public Text? text;

    /// <summary>The tick, played once per elapsed second.</summary>
    public AudioSource? audioSource;

    /// <summary>The controllers frozen while the panel is up.</summary>
    public ThirdPersonUserControl?[] thirdPersonUserControl = [];

    /// <summary>The run's clock, started as the controllers are let go.</summary>
    public RunClock? jiShi;

    /// <summary>A countdown may start: false only while one runs.</summary>
    private bool b = true;

    /// <summary>True while a countdown runs.</summary>
    public bool IsCounting => !b;

    protected override void OnEnable()
    {
        // Always "3" first, whatever time holds: the panel's opening face.
        Show("3");
        Freeze(true);
    }

    /// <summary>Starts the countdown; ignored while one runs.</summary>
    public void DinShi()
    {
        if (!b)
        {
            return;
        }

        b = false;
        StartTask(DaoJiShi(), nameof(DaoJiShi));
    }

    private IEnumerator DaoJiShi()
    {
        var state = TheWorld.FindWithTag(JingTaiLei.GlobalTag)?.GetComponent<ShuJuCuLi>();
        // The analytics count the game's own levels, not user levels or test plays.
        if (state is { GivenLevel: null })
        {
            Tongji.Instance.StartLevel(state.GuanShu);
        }

        for (var i = time; i > 0; i--)
        {
            Show(i.ToString(CultureInfo.InvariantCulture));
            yield return new WaitForSeconds(1f);
            audioSource?.Play();
        }

        Show("0");
        // Switching the panel off ends this task after this step; the release below still runs.
        SceneObject.SetActive(false);
        Freeze(false);
        jiShi?.KaiShi();
        b = true;
        TheWorld.FindWithTag(PlayerTemplate.PlayerTag)?.GetComponent<ThirdPersonUserControl>()?.TuoLuo();
    }

    private void Show(string digits)
    {
        if (text is not null)
        {
            text.Value = digits;
        }
    }

    private void Freeze(bool frozen)
    {
        foreach (var control in thirdPersonUserControl)
        {
            if (control is { IsDestroyed: false })
            {
                control.GuangBi = !frozen;
            }
        }
    }
}
