using System.Globalization;

namespace QiaoKuai.Game.Foundation;

/// <summary>存档键 — every preference key the game keeps between runs, with the defaults its readers pass.</summary>
public static class SavedKeys
{
    /// <summary>int: the wallet, money the player holds. Default 0.</summary>
    public const string Money = "JinQian_int";

    /// <summary>string, flag list: entry k is "true" when item k is owned.</summary>
    public const string Owned = "JiaoShe";

    /// <summary>string, flag list: the one "true" entry is the item in use.</summary>
    public const string InUse = "JiaoShe_ShiYong";

    /// <summary>string, flag list: entry k is "true" when outfit k of the skin shop is owned. Default: outfit 0 only.</summary>
    public const string SkinOwned = "PiFu";

    /// <summary>string, flag list: the one "true" entry is the outfit the player wears. Default: outfit 0.</summary>
    public const string SkinInUse = "PiFu_ShiYong";

    /// <summary>int: number of the highest level finished. Default 0.</summary>
    public const string HighestLevel = "DiJIGuuanKa";

    /// <summary>string, bool text: "True" for the on-screen joystick, "False" for tilt.</summary>
    public const string ControlScheme = "GravityRocker";

    /// <summary>float: device acceleration x taken as neutral tilt. Default 0.</summary>
    public const string TiltHorizontal = "horizontalFengShu";

    /// <summary>float: device acceleration y taken as neutral tilt. Default 0.</summary>
    public const string TiltVertical = "verticalFengShu";

    /// <summary>string: up to 10 scores, decimal integers joined by ",", largest first. Default empty.</summary>
    public const string Scores = "FengShu";

    /// <summary>string, date-time: the last free-money reward.</summary>
    public const string FreeMoneyDate = "FaQiang_ShiJian1";

    /// <summary>int: free-money rewards taken on that day. Default 0.</summary>
    public const string FreeMoneyCount = "MoShiJieSuo1";

    /// <summary>string, date-time: the lottery's last advert spin.</summary>
    public const string LotteryAdDate = "ChouJiang_ShiJiang";

    /// <summary>int: advert spins of the lottery in the current Monday-based week. Default 0.</summary>
    public const string LotteryAdCount = "ChouJiang_GuangGao";

    /// <summary>int: days signed in the current cycle, counted from 0 for the first. Default -1.</summary>
    public const string SignNum = "SignNum";

    /// <summary>string, date-time: the last sign-in.</summary>
    public const string SignData = "SignData";

    // Each level's own record, under a key per level: the prefix followed by the level number ("GuanKa_XingXing_3").

    /// <summary>float, per level: the best time in seconds, game time from the end of the countdown to the goal. Absent until a timed finish.</summary>
    public const string BestTimePrefix = "GuanKa_ZuiJia_";

    /// <summary>int 1 … 3, per level: the most stars a finish of the level has earned. Absent until its first finish, which it marks.</summary>
    public const string StarsPrefix = "GuanKa_XingXing_";

    /// <summary>
    /// int, per level: the gems found, bit k for the level's gem k (by number). Absent until a finish that carried a
    /// gem, so a save from before gems reads as none found.
    /// </summary>
    public const string GemsPrefix = "GuanKa_BaoShi_";

    /// <summary>The best-time key of level n.</summary>
    public static string BestTime(int level) => BestTimePrefix + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>The stars key of level n.</summary>
    public static string Stars(int level) => StarsPrefix + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>The gems key of level n.</summary>
    public static string Gems(int level) => GemsPrefix + level.ToString(CultureInfo.InvariantCulture);

    // A user level's own record, apart from the shipped levels' progress: the prefix followed by the fingerprint of
    // the level file its author cleared (a changed level is a new level, with no record yet).

    /// <summary>float, per cleared user level: the best time in seconds. Absent until a timed finish.</summary>
    public const string UserBestTimePrefix = "ZiZhi_ZuiJia_";

    /// <summary>int 1 … 3, per cleared user level: the most stars a finish has earned. Absent until its first finish.</summary>
    public const string UserStarsPrefix = "ZiZhi_XingXing_";

    /// <summary>int, per cleared user level: the gems found, as for a shipped level.</summary>
    public const string UserGemsPrefix = "ZiZhi_BaoShi_";

    public static string UserBestTime(string fingerprint) => UserBestTimePrefix + fingerprint;

    public static string UserStars(string fingerprint) => UserStarsPrefix + fingerprint;

    public static string UserGems(string fingerprint) => UserGemsPrefix + fingerprint;

    // The player's desktop settings (PlayerSettings); a value out of its range reads as the nearest in range.

    /// <summary>float 0 … 1: the master volume. Default 1.</summary>
    public const string MasterVolume = "Settings.MasterVolume";

    /// <summary>float 0 … 1: the music's volume under the master. Default 1.</summary>
    public const string MusicVolume = "Settings.MusicVolume";

    /// <summary>float 0 … 1: the effects' volume under the master. Default 1.</summary>
    public const string EffectsVolume = "Settings.EffectsVolume";

    /// <summary>int 1 or 0: the music switch is off. Default 0.</summary>
    public const string MusicMuted = "Settings.MusicMuted";

    /// <summary>int 1 or 0: the click-sound switch is off. Default 0.</summary>
    public const string EffectsMuted = "Settings.EffectsMuted";

    /// <summary>int 1 or 0: full screen. Default 0.</summary>
    public const string Fullscreen = "Settings.Fullscreen";

    /// <summary>int 1 or 0: multisampling. Default 1.</summary>
    public const string Msaa = "Settings.Msaa";

    /// <summary>string Off, On or High: shadow quality. Default On.</summary>
    public const string Shadows = "Settings.Shadows";

    /// <summary>float 0.25 … 2: the camera's turn speed. Default 1.</summary>
    public const string CameraTurnSpeed = "Settings.CameraTurnSpeed";

    /// <summary>int 1 or 0: the camera's sideways turn is inverted. Default 0.</summary>
    public const string CameraInvertX = "Settings.CameraInvertX";

    /// <summary>int 1 or 0: the camera's up-and-down turn is inverted. Default 0.</summary>
    public const string CameraInvertY = "Settings.CameraInvertY";

    /// <summary>int 1 or 0: the ghost of the level's best run runs beside the player. Default 1.</summary>
    public const string Ghosts = "Settings.Ghosts";
    /// <summary>int 1 or 0: play uses the follow camera (跟随) rather than the orbit camera (环绕). Default 0.</summary>
    public const string CameraFollow = "Settings.CameraFollow";

    /// <summary>string: the keyboard keys of every action, "Jump=Space;MoveForward=W UpArrow;…". Default: every action's own keys.</summary>
    public const string KeyBindings = "Settings.KeyBindings";

    /// <summary>int 1 or 0: the shapes and numerals beside the meaning-carrying colours. Default 1.</summary>
    public const string AccessMarks = "Settings.AccessMarks";

    /// <summary>string Normal, Protan, Deutan or Tritan: the colour-vision palette of the level. Default Normal.</summary>
    public const string AccessPalette = "Settings.AccessPalette";

    /// <summary>int 1 or 0: fewer flashes and less motion. Default 0.</summary>
    public const string AccessCalm = "Settings.AccessCalm";

    /// <summary>int 100, 80 or 60: the game's speed in per cent. Default 100.</summary>
    public const string AccessGameSpeed = "Settings.AccessGameSpeed";

    /// <summary>int 1 or 0: the longer grace for jumps. Default 0.</summary>
    public const string AccessForgiving = "Settings.AccessForgiving";

    /// <summary>int 1 or 0: crouch is a toggle. Default 0.</summary>
    public const string AccessToggleCrouch = "Settings.AccessToggleCrouch";

    /// <summary>int 1 or 0: walk is a toggle. Default 0.</summary>
    public const string AccessToggleWalk = "Settings.AccessToggleWalk";

    /// <summary>int 1 or 0: captions for the sounds of play. Default 0.</summary>
    public const string AccessCaptions = "Settings.AccessCaptions";

    /// <summary>int 100, 125 or 150: the text size in per cent. Default 100.</summary>
    public const string AccessTextSize = "Settings.AccessTextSize";

    /// <summary>string Chinese or English: the language the game's texts are shown in. Default Chinese.</summary>
    public const string Language = "Settings.Language";

    /// <summary>Default of "SignNum": no day signed yet.</summary>
    public const int SignNumDefault = -1;

    /// <summary>Default owned and in-use list of the character shop and the character picker: item 0 only.</summary>
    public const string FiveItemDefault = "true,false,false,false,false";

    /// <summary>Default owned and in-use list of the skin shop and the skin changer: outfit 0 only.</summary>
    public const string EightItemDefault = "true,false,false,false,false,false,false,false";

    /// <summary>The prefixes of the per-level keys above.</summary>
    public static IReadOnlyList<string> Prefixes { get; } = [BestTimePrefix, StarsPrefix, UserBestTimePrefix, UserStarsPrefix, GemsPrefix, UserGemsPrefix];

    /// <summary>Every fixed key above (the per-level ones are <see cref="Prefixes"/>), for tools that list or clear the saved state.</summary>
    public static IReadOnlyList<string> All { get; } =
    [
        Money, Owned, InUse, SkinOwned, SkinInUse, HighestLevel, ControlScheme, TiltHorizontal, TiltVertical, Scores,
        FreeMoneyDate, FreeMoneyCount, LotteryAdDate, LotteryAdCount, SignNum, SignData,
        MasterVolume, MusicVolume, EffectsVolume, MusicMuted, EffectsMuted, Fullscreen, Msaa, Shadows,
        CameraTurnSpeed, CameraInvertX, CameraInvertY, CameraFollow, Ghosts, KeyBindings, AccessMarks, AccessPalette, AccessCalm,
        AccessGameSpeed, AccessForgiving, AccessToggleCrouch, AccessToggleWalk, AccessCaptions, AccessTextSize,
        Language,
    ];
}
