using QiaoKuai.Engine;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Mechanics;
using QiaoKuai.Game.Runs;
using QiaoKuai.Game.Services;

namespace QiaoKuai.Game.Screens;

/// UI控制器 — the play screen controller: the numbered play panels, the level's tutorial picture and the god view.
// Panels: 0 diagnostics, 1 and 2 play, 3 and 4 opened by buttons, 5 the result holder ("BJ_Victory",
// "BJ_GameOver"), 6 the god-view panel, 7 the tutorial with its child "Image_BG".
public class UI_KongZhiQi : Behaviour, IPlayScreenPanels
{
    public const int ResultsPanel = 5;
    public const int GodViewPanel = 6;
    public const int TutorialPanel = 7;
    public const string TutorialImage = "Image_BG";

    public SceneObject?[] UI = new SceneObject?[8];

    private ShuJuCuLi? shuJuCuLi;

    /// <summary>Shows the diagnostic panel 0.</summary>
    public bool CheShi_text;

    /// <summary>The panels' active states saved on entering god view.</summary>
    private bool[] Bools = [];

    /// <summary>0: the play camera; 1: the god-view camera.</summary>
    public Camera?[] cameras = new Camera?[2];

    /// <summary>Tutorial pictures by level number − 1.</summary>
    public SceneObject?[] BangZhu_TuPian = [];

    /// <summary>The levels that show a tutorial, as level number − 1.</summary>
    public int[] guanKa = [];

    protected override void Awake()
    {
        Panel(0)?.SetActive(CheShi_text);
        Panel(1)?.SetActive(true);
        Panel(2)?.SetActive(true);
        Panel(5)?.SetActive(true);
        Panel(3)?.SetActive(false);
        Panel(4)?.SetActive(false);
        Panel(GodViewPanel)?.SetActive(false);
        Panel(TutorialPanel)?.SetActive(false);
        UseCamera(godView: false);
        Bools = new bool[UI.Length];
        shuJuCuLi = FindState();
        JiaoXue();
    }

    /// <inheritdoc />
    /// <summary>Shows the tutorial picture of levels listed in guanKa.</summary>
    internal void JiaoXue()
    {
        if (shuJuCuLi is null)
        {
            shuJuCuLi = FindState();
            return;
        }

        // A time trial and a replay go straight to the run.
        if (RunModeChoice.In(TheWorld) != RunMode.Play)
        {
            return;
        }

        var n = shuJuCuLi.GuanShu - 1;
        foreach (var level in guanKa)
        {
            if (level != n)
            {
                continue;
            }

            if (n < 0 || n >= BangZhu_TuPian.Length || BangZhu_TuPian[n] is not { } picture
                || Panel(TutorialPanel)?.Transform.Find(TutorialImage) is not { } holder)
            {
                Log.Warning($"{nameof(UI_KongZhiQi)}: level {n + 1} lists a tutorial but it is not set up.");
                return;
            }

            Instantiate(picture, holder);
            Panel(TutorialPanel)!.SetActive(true);
            return;
        }
    }

    /// <summary>True while god view is up.</summary>
    public bool InGodView => Panel(GodViewPanel) is { ActiveSelf: true };

    // A death or the goal while god view is up (the level plays on under it) leaves god view, so the result's
    // card shows at once rather than behind the hidden panels.
    protected override void Update()
    {
        if (InGodView && Panel(ResultsPanel) is { } results && results.Transform.Children.Any(c => c.SceneObject.ActiveSelf))
        {
            ShangDiMOShi_ShiJiang(false);
        }
    }

    /// <summary>Asks for a rewarded advert; god view opens when the player has earned it.</summary>
    public void GuangGao_ShangDi() => TuoZhan.Instance.ShowRewardVideo(JiHuo_ShangDi);

    internal void JiHuo_ShangDi() => ShangDiMOShi_ShiJiang(true);

    /// <summary>True enters god view, keeping which panels were up; false leaves it and brings exactly those back.</summary>
    public void ShangDiMOShi_ShiJiang(bool b)
    {
        if (b)
        {
            for (var i = 0; i < UI.Length; i++)
            {
                if (i < Bools.Length)
                {
                    Bools[i] = UI[i] is { ActiveSelf: true };
                }

                UI[i]?.SetActive(false);
            }

            Panel(GodViewPanel)?.SetActive(true);
            UseCamera(godView: true);
            return;
        }

        for (var i = 0; i < Bools.Length && i < UI.Length; i++)
        {
            UI[i]?.SetActive(Bools[i]);
        }

        Panel(GodViewPanel)?.SetActive(false);
        UseCamera(godView: false);
    }

    private void UseCamera(bool godView)
    {
        var shown = godView ? Camera(1) : Camera(0);
        var hidden = godView ? Camera(0) : Camera(1);
        if (shown is not null)
        {
            shown.Enabled = true;
        }

        if (hidden is not null)
        {
            hidden.Enabled = false;
        }

        shown?.SceneObject.SetActive(true);
        hidden?.SceneObject.SetActive(false);
    }

    private Camera? Camera(int index) => index < cameras.Length ? cameras[index] : null;

    /// <summary>Play-screen panel index, or null when there is none.</summary>
    public SceneObject? Panel(int index) => index >= 0 && index < UI.Length ? UI[index] : null;

    private ShuJuCuLi? FindState() => TheWorld.FindWithTag(JingTaiLei.GlobalTag)?.GetComponent<ShuJuCuLi>();
}
