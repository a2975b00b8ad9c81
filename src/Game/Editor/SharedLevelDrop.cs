using QiaoKuai.Engine;
using QiaoKuai.Game.Editor;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Level;
using QiaoKuai.Game.Screens;

namespace QiaoKuai.Game.Editor;

/// <summary>
/// A shared level file dropped on the window is imported into the user's levels, on any screen: a toast says what
/// came of it, and the user levels page and the editor's open dialog list it at once. It sits on the global object.
/// </summary>
public sealed class SharedLevelDrop : Behaviour
{
    protected override void Update()
    {
        foreach (var path in TheWorld.Input.DroppedFiles)
        {
            Import(TheWorld, path, out var message);
            SuiJiShu.MakeToast(message);
            if (TheWorld.FindObjectOfType<UserLevelList>() is { } list)
            {
                list.ShuaXin();
            }

            if (TheWorld.FindObjectOfType<LevelEditor>() is { } editor)
            {
                editor.SharedImported(message);
            }
        }
    }

    /// <summary>Takes a shared file into the user's levels, or refuses it whole; the message says which, in the game's words.</summary>
    public static UserLevel? Import(World world, string path, out string message)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(path);
        try
        {
            var shared = SharedLevel.Load(path);
            var level = shared.ImportInto(world, UserLevels.Of(world));
            message = "已导入：" + level.Title + (shared.Cleared ? "（已过关）" : "（作者还没过关）");
            world.Log.Info($"{nameof(SharedLevelDrop)}: {path} imported as {level.FileName}.");
            return level;
        }
        catch (SharedLevelException ex)
        {
            message = "不能导入 " + Path.GetFileName(path) + "：" + ex.Message;
            world.Log.Warning($"{nameof(SharedLevelDrop)}: {path} refused: {ex.Message}");
            return null;
        }
    }
}
