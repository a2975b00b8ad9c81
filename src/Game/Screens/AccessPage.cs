using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Look;
using static QiaoKuai.Engine.UI.UiBuilder;
using static QiaoKuai.Game.Look.GameUi;

namespace QiaoKuai.Game.Screens;

/// <summary>
/// The 辅助 page of the settings: on the left what the player sees (the marks beside colours, the colour-vision
/// palette, the calm effects, the sound captions, the text size), on the right the assists for the platforming (game speed, the longer grace for
/// jumps, crouch and walk as toggles). Every button steps its setting at a press.
/// </summary>
public static class AccessPage
{
    public const string Name = "FuZhu";

    /// <summary>The language row names itself in both languages, so a player who reads only one of them finds it.</summary>
    public const string LanguageRow = "语言 / Language";

    private static readonly Vector2 RowLabel = new(300f, 80f);

    /// <summary>Fills the settings screen's empty page and returns it.</summary>
    public static SceneObject Fill(SceneObject page, SpriteLibrary sprites)
    {
        ArgumentNullException.ThrowIfNull(page);
        Row(page, sprites, "形状标记", -1, 240f, AccessSetting.Marks);
        Row(page, sprites, "色觉配色", -1, 140f, AccessSetting.Palette);
        Row(page, sprites, "柔和效果", -1, 40f, AccessSetting.Calm);
        Row(page, sprites, "声音字幕", -1, -60f, AccessSetting.Captions);
        Row(page, sprites, "文字大小", -1, -160f, AccessSetting.TextSize);
        Row(page, sprites, "游戏速度", 1, 240f, AccessSetting.GameSpeed);
        Row(page, sprites, "宽松起跳", 1, 140f, AccessSetting.Forgiving);
        Row(page, sprites, "蹲下切换", 1, 40f, AccessSetting.ToggleCrouch);
        Row(page, sprites, "慢走切换", 1, -60f, AccessSetting.ToggleWalk);
        Row(page, sprites, "语言", 1, -160f, AccessSetting.Language, LanguageRow);
        Note(page, "ShuoMing", "传送门每对一个图形，开关和它控制的桥标着同一个数字；配色让颜色对色弱也分得开", -232f);
        Note(page, "ShuoMing2", "柔和效果：传送时画面只轻轻变淡，到终点时镜头不再移动", -268f);
        Note(page, "ShuoMing3", "宽松起跳：离开边缘后和落地前更久也能起跳；用过的辅助写在过关卡片上", -304f);
        return page;
    }

    /// <summary>A setting's name and its button, in the left (-1) or the right (1) column.</summary>
    private static void Row(SceneObject page, SpriteLibrary sprites, string name, int column, float y, AccessSetting setting, string? label = null)
    {
        var x = column < 0 ? -370f : 340f;
        Label("MingZi" + name, page.Transform, label ?? name, 42f, Ink, Centre, new Vector2(x - 160f, y), RowLabel, TextAnchor.MiddleRight);
        var button = TextButton("KaiGuan" + name, page.Transform, sprites, AccessSwitch.OnText, Centre, new Vector2(x + 150f, y), new Vector2(240f, 84f), Blue);
        button.SceneObject.AddComponent<AccessSwitch>().Setting = setting;
    }

    // The notes keep clear of the focus ring around the bottom row's buttons.
    private static void Note(SceneObject page, string name, string text, float y) =>
        Label(name, page.Transform, text, 28f, SoftInk, Centre, new Vector2(0f, y), new Vector2(1400f, 40f));
}
