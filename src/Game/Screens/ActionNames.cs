/*
 * Turns action ids and key codes into the Chinese words the screens show. Both methods are
 * stateless lookups that pass through what they don't recognise. Key rewrites the text from
 * InputBindings.Describe with two case-sensitive replacements: "Pad A" becomes "手柄 A", while the
 * small p in "D-pad" keeps the first replacement off it and leaves it for the second.
 */
using QiaoKuai.Engine.Input;

namespace QiaoKuai.Game.Screens;

/// <summary>The player's actions and gamepad buttons as the screens name them.</summary>
public static class ActionNames
{
    /// <summary>
    /// An action with no arm here comes back as its own id, so a newly added one still gets a
    /// label, but an untranslated one until it is listed.
    /// </summary>
    public static string Of(string action) => action switch
    {
        InputActions.MoveForward => "前进",
        InputActions.MoveBack => "后退",
        InputActions.MoveLeft => "左移",
        InputActions.MoveRight => "右移",
        InputActions.Walk => "慢走",
        InputActions.Jump => "跳",
        InputActions.Crouch => "蹲",
        InputActions.Use => "用",
        InputActions.Pause => "暂停",
        InputActions.TurnLeft => "视角左转",
        InputActions.TurnRight => "视角右转",
        InputActions.ZoomIn => "拉近",
        InputActions.ZoomOut => "拉远",
        InputActions.EditorPlace => "放置",
        InputActions.EditorGrab => "搬动",
        InputActions.EditorRotate => "旋转",
        InputActions.EditorRaise => "升高",
        InputActions.EditorLower => "降低",
        InputActions.EditorScaleUp => "放大",
        InputActions.EditorScaleDown => "缩小",
        InputActions.EditorDuplicate => "复制",
        InputActions.EditorDelete => "删除",
        InputActions.EditorUndo => "撤销",
        InputActions.EditorRedo => "重做",
        InputActions.EditorNext => "下一个",
        InputActions.EditorFrame => "对准",
        InputActions.EditorTestPlay => "试玩",
        InputActions.EditorSave => "保存",
        InputActions.EditorCheck => "检查",
        InputActions.EditorPalette => "模型库",
        InputActions.EditorInspector => "属性",
        _ => action,
    };

    /// <summary>A pad button in the game's words ("手柄 A"), any other key as the bindings write it.</summary>
    public static string Key(KeyCode key) => InputBindings.Describe(key).Replace("Pad ", "手柄 ", StringComparison.Ordinal).Replace("D-pad", "手柄十字键", StringComparison.Ordinal);
}
