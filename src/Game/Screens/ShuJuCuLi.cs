using QiaoKuai.Engine;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Level;

namespace QiaoKuai.Game.Screens;

/// <summary>数据处理 — the play state on the global object.</summary>
public class ShuJuCuLi : Behaviour, IEventFlags
{
    /// <summary>Shown once at the start when the preference file may not be written (read-only, or kept from harm).</summary>
    public const string ProgressNotSavedToast = "存档无法写入，本次进度只保存在内存中";

    /// <summary>Event flags; element 0 is the money-changed flag that the wallet raises and the money displays lower.</summary>
    [SerializeField]
    internal bool[] ShiJian = [false];

    /// <summary>Number of the level being played, from 1.</summary>
    public int GuanShu = 1;

    /// <summary>
    /// A level file to play instead of level <see cref="GuanShu"/> (a user level, the editor's test play); null for
    /// the numbered levels. Whoever starts a numbered level clears it.
    /// </summary>
    public LevelFileRef? GivenLevel;

    /// <summary>Total number of levels; a scene setting.</summary>
    public int GuanShu_Zong = 1;

    /// <summary>The loading overlay shown while a level is built; which object it is, the scene decides.</summary>
    [SerializeField]
    internal SceneObject? GuoDu;

    /// <summary>Control scheme: true for the on-screen joystick, false for tilt.</summary>
    public bool JiHuo_YaoGan;

    /// <summary>False while the level builder works, true once the level exists.</summary>
    public bool ChushiHua_bool;

    // The highest finished level is the player's own: a start leaves it as it was (a new player has level 1
    // open), and only a finish raises it. Testers open every level with the unlockAllLevels setting.
    protected override void Awake()
    {
        // The store has said why in the log; the player hears it once, as the game starts.
        if (TheWorld.Prefs.SaveRefusedReason is not null)
        {
            SuiJiShu.MakeToast(ProgressNotSavedToast);
        }
    }

    // A save that fails later (the folder lost its rights, the disk is full) is told once a run, whichever
    // screen is up; the store keeps the values in memory and tries again, and says in the log when it got through.
    protected override void Update()
    {
        if (TheWorld.Prefs.SaveFailure is not null && TheWorld.Services.GetOrAdd(() => new SaveFailureNotice()) is { Told: false } notice)
        {
            notice.Told = true;
            SuiJiShu.MakeToast(ProgressNotSavedToast);
        }
    }

    /// <summary>Whether this run has told the player that saving fails.</summary>
    private sealed class SaveFailureNotice
    {
        public bool Told { get; set; }
    }

    /// <summary>The event-flag array itself, not a copy.</summary>
    public bool[] GetBool() => ShiJian;

    /// <summary>Flips the loading overlay on or off.</summary>
    public void JiaZaiJieMian()
    {
        if (GuoDu is null)
        {
            Log.Error($"{nameof(ShuJuCuLi)}.{nameof(JiaZaiJieMian)}: no loading overlay is set up.");
            return;
        }

        GuoDu.SetActive(!GuoDu.ActiveSelf);
    }
}
