using QiaoKuai.Engine;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Level;
using QiaoKuai.Game.Look;

namespace QiaoKuai.Game.Screens;

// Looking after the levels on the page itself: 整理 makes an icon's press choose its level instead of playing it;
// the line under the card names the chosen level (or the one the keys are on) with its mark, stars and best time,
// and 改名, 复制一份 and 删除 (asked first) work on it.
public partial class UserLevelList
{
    /// <summary>The 整理 button, lit while managing.</summary>
    public Button? ManageButton;

    /// <summary>The row of 改名, 复制一份 and 删除, shown while a level is chosen.</summary>
    public SceneObject? Tools;

    /// <summary>The line that names a level with its mark, stars and best time.</summary>
    public Text? Detail;

    /// <summary>The dialog that asks for a new name and whether to delete.</summary>
    public NameDialog? Asker;

    /// <summary>An icon's press chooses its level instead of playing it.</summary>
    public bool Managing { get; private set; }

    /// <summary>The index of the chosen level, or null.</summary>
    public int? Chosen { get; private set; }

    public UserLevel? ChosenLevel => Chosen is { } k && k < _levels.Count ? _levels[k] : null;

    private int _detailShown = -2;
    private (Graphic Graphic, Engine.Rendering.Color Colour)? _painted;

    public void ToggleManage()
    {
        Managing = !Managing;
        Chosen = null;
        ShowManaging();
    }

    /// <summary>A level's line: its name, whether its author cleared it, and this player's stars and best time on it.</summary>
    public string DetailLine(int index)
    {
        if (index < 0 || index >= _levels.Count)
        {
            return "";
        }

        var name = _levels[index].Title;
        if (index >= _cleared.Count || _cleared[index] is not { Cleared: { } key })
        {
            return name + " · 未过关";
        }

        var stars = UserLevelRecords.Stars(TheWorld.Prefs, key);
        var best = UserLevelRecords.BestTime(TheWorld.Prefs, key);
        // The game's font has no star glyphs: the count in words, as the editor's open dialog says it.
        return name + " · 已过关 · " + (stars > 0 ? $"{stars} 星 · 最佳 {VictoryPanel.SecondsText(best)}" : "还没玩过");
    }

    public void RenameChosen()
    {
        if (ChosenLevel is not { } level || Asker is null)
        {
            return;
        }

        Asker.AskText("改名", $"给“{level.Title}”起个新名字", level.Title, "改名", typed =>
        {
            var table = new UserLevelTable(UserLevels.Of(TheWorld), Log);
            if (table.RenameProblem(level, typed) is { } problem)
            {
                return problem;
            }

            try
            {
                var renamed = table.Rename(level, typed, Runs.BestRuns.Of(TheWorld));
                ShuaXin();
                Chosen = IndexOf(renamed);
                ShowManaging();
                return null;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
            {
                Log.Warning($"{nameof(UserLevelList)}: {level.Title} could not be renamed: {ex.Message}");
                return "改名失败：" + ex.Message;
            }
        });
    }

    public void DuplicateChosen()
    {
        if (ChosenLevel is not { } level)
        {
            return;
        }

        try
        {
            var copy = new UserLevelTable(UserLevels.Of(TheWorld), Log).Duplicate(level);
            ShuaXin();
            Chosen = IndexOf(copy);
            ShowManaging();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warning($"{nameof(UserLevelList)}: {level.Title} could not be copied: {ex.Message}");
            Say("复制失败：" + ex.Message);
        }
    }

    public void DeleteChosen()
    {
        if (ChosenLevel is not { } level || Asker is null)
        {
            return;
        }

        Asker.Ask("删除关卡", $"删除“{level.Title}”？它的解法和记录也会删掉，不能撤销。", "删除", () =>
        {
            try
            {
                new UserLevelTable(UserLevels.Of(TheWorld), Log).Delete(level, Runs.BestRuns.Of(TheWorld));
                Chosen = null;
                ShuaXin();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
            {
                Log.Warning($"{nameof(UserLevelList)}: {level.Title} could not be deleted: {ex.Message}");
                Say("删除失败：" + ex.Message);
            }
        });
    }

    protected override void Update()
    {
        // Without a chosen level the line follows the icon the keys or the pad are on.
        var shown = Chosen ?? (TheWorld.GetSystem<EventSystem>()?.Focused?.SceneObject is { } focused && Pages is not null ? Pages.Items.IndexOf(focused) : -1);
        if (shown != _detailShown && Detail is not null)
        {
            _detailShown = shown;
            Detail.Value = shown >= 0 ? DetailLine(shown) : Managing ? "点一个关卡选中它" : "";
        }
    }

    private bool Choose(int index)
    {
        if (!Managing)
        {
            return false;
        }

        Chosen = index;
        ShowManaging();
        return true;
    }

    private int? IndexOf(UserLevel level)
    {
        var k = _levels.ToList().IndexOf(level);
        return k >= 0 ? k : null;
    }

    private void Say(string message)
    {
        _detailShown = -2;
        if (Detail is not null)
        {
            Detail.Value = message;
        }
    }

    private void ShowManaging()
    {
        if (Chosen is { } k && k >= _levels.Count)
        {
            Chosen = null;
        }

        Tools?.SetActive(Managing && Chosen is not null);
        if (ManageButton?.TargetGraphic is { } face)
        {
            face.Color = Managing ? GameUi.Orange : GameUi.Grey;
        }

        // The chosen level's icon takes the colour of a choice; the one chosen before gets its own back.
        if (_painted is { Graphic: { IsDestroyed: false } was, Colour: var colour })
        {
            was.Color = colour;
            _painted = null;
        }

        if (Managing && Chosen is { } chosen && Pages?.Items.ElementAtOrDefault(chosen)?.GetComponent<Button>()?.TargetGraphic is { } icon)
        {
            _painted = (icon, icon.Color);
            icon.Color = GameUi.Purple;
        }

        _detailShown = -2;
    }
}
