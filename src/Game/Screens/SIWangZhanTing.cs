using QiaoKuai.Engine;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Services;

namespace QiaoKuai.Game.Screens;

/// 死亡暂停 — the pause and result buttons of a running level: pause, resume, retry, next level, back, and the control scheme.
// Geng is the root of this play-template copy: its parent holds the play holder, its grandparent the screen switcher.
public class SIWangZhanTing : Behaviour
{
    /// <summary>The scheme button's caption in the joystick scheme and in the tilt scheme: it names the scheme in use.</summary>
    public const string JoystickLabel = "摇杆";
    public const string TiltLabel = "重力";

    public const int NextLevelButton = 0;
    public const int TiltControl = 1;
    public const int JoystickControl = 2;
    public const int SchemeLabel = 3;

    public SceneObject? Geng;

    private ShuJuCuLi? shuJuCuLi;

    /// <summary>0: next-level button; 1: shown in tilt mode; 2: shown in joystick mode; 3: the scheme label.</summary>
    public SceneObject?[] KongJian = new SceneObject?[4];

    protected override void Start()
    {
        shuJuCuLi = TheWorld.FindWithTag(JingTaiLei.GlobalTag)?.GetComponent<ShuJuCuLi>();
        if (shuJuCuLi is null)
        {
            Log.Error($"{nameof(SIWangZhanTing)}: no play state.");
            return;
        }

        // A user level or a test play has no next level.
        if (shuJuCuLi.GuanShu >= shuJuCuLi.GuanShu_Zong || shuJuCuLi.GivenLevel is not null)
        {
            Control(NextLevelButton)?.SetActive(false);
        }

        ChaoZhuoQieHuan_ChuShiHua();
    }

    /// <summary>Loads the control scheme ("GravityRocker", defaulting to the play state's) and shows it.</summary>
    public void ChaoZhuoQieHuan_ChuShiHua()
    {
        if (State() is not { } state)
        {
            return;
        }

        var stored = TheWorld.Prefs.GetString(SavedKeys.ControlScheme, BoolText(state.JiHuo_YaoGan));
        if (bool.TryParse(stored, out var joystick))
        {
            state.JiHuo_YaoGan = joystick;
        }
        else
        {
            Log.Warning($"{nameof(SIWangZhanTing)}: control scheme \"{stored}\" is not True or False; kept {BoolText(state.JiHuo_YaoGan)}.");
        }

        ShowScheme(state.JiHuo_YaoGan);
    }

    /// <summary>Switches between joystick and tilt and stores the choice.</summary>
    public void ChaoZhuoQieHuan()
    {
        Click();
        if (State() is not { } state)
        {
            return;
        }

        TheWorld.Prefs.SetString(SavedKeys.ControlScheme, BoolText(!state.JiHuo_YaoGan));
        ShowScheme(!state.JiHuo_YaoGan);
        state.JiHuo_YaoGan = !state.JiHuo_YaoGan;
    }

    /// <summary>0 pauses, 1 resumes (at the player's game speed).</summary>
    public void ZhanTing(int i)
    {
        Time.TimeScale = i * AccessSettings.Of(TheWorld).PlaySpeed;
        Click();
    }

    /// <summary>2 retries the level; 0 and 1 go back to the menu on its first or second page.</summary>
    public void FanHui(int i)
    {
        Click();
        var holder = Geng?.Transform.Parent;
        if (i == 2)
        {
            holder?.SceneObject.GetComponent<ChangJingCSh>()?.ShuaXin();
        }
        else
        {
            holder?.Parent?.SceneObject.GetComponent<ChangJingGuanLi>()?.GuanQia(i);
        }

        ZhanTing(1);
    }

    /// <summary>Next level: reports the finish, saves a new record, raises the level number and rebuilds.</summary>
    public void XiaYiGuan()
    {
        Click();
        if (State() is not { } state)
        {
            return;
        }

        var prefs = TheWorld.Prefs;
        var highest = prefs.GetInt(SavedKeys.HighestLevel, 0);
        Tongji.Instance.FinishLevel(state.GuanShu);
        if (highest < state.GuanShu)
        {
            prefs.SetInt(SavedKeys.HighestLevel, state.GuanShu);
            prefs.Save();
        }

        state.GuanShu++;
        Geng?.Transform.Parent?.SceneObject.GetComponent<ChangJingCSh>()?.ShuaXin();
    }

    private ShuJuCuLi? State() =>
        shuJuCuLi ??= TheWorld.FindWithTag(JingTaiLei.GlobalTag)?.GetComponent<ShuJuCuLi>();

    // The label names the scheme in use, in the game's language (a desktop player reads it as a state, not as
    // the English word of the other scheme).
    private void ShowScheme(bool joystick)
    {
        Control(joystick ? TiltControl : JoystickControl)?.SetActive(false);
        Control(joystick ? JoystickControl : TiltControl)?.SetActive(true);
        if (Control(SchemeLabel)?.GetComponent<Text>() is { } label)
        {
            label.Value = joystick ? JoystickLabel : TiltLabel;
        }
    }

    private SceneObject? Control(int index) => index < KongJian.Length ? KongJian[index] : null;

    private void Click() => TheWorld.FindWithTag(JingTaiLei.GlobalTag)?.GetComponent<Musice_BaoLiu>()?.AnJian_Play();

    private static string BoolText(bool b) => b ? "True" : "False";
}
