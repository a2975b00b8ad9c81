using System.Text.Json;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Screens;

namespace QiaoKuai.Game.Tests.Foundation;

/// <summary>
/// The English table: every Chinese text of the game's source that can reach the screen has its line, every
/// level's name too, the English draws with the game's font, and texts made of pieces come out whole in English.
/// </summary>
public class EnglishTableTests
{
    /// <summary>
    /// Chinese literals that need no line: the analytics' attribute and the advert's log line, which never reach the
    /// screen; the name 中文, shown only in Chinese; the list marks 、 and ；, which the table itself turns into ", "
    /// and "; " between parts it translates one by one.
    /// </summary>
    private static readonly HashSet<string> NotShown =
    [
        "计数", "弹广告", "中文", "、", "；",
    ];

    // Lines of these kinds only write to the log, or to the follow camera's diagnostic label, which the game never sets.
    private static readonly string[] NotShownCode = ["Log.Debug(", "Log.Info(", "Log.Warning(", "Log.Error(", "Say("];

    [Fact]
    public void EveryChineseTextOfTheSource_HasItsEnglish()
    {
        var keys = TextTable.English.Keys.Select(SourceTexts.Normalise).ToHashSet(StringComparer.Ordinal);
        var missing = new List<string>();
        var pieces = new List<string>();
        foreach (var text in SourceTexts.Chinese(RepositoryRoot.Combine("src", "Game")))
        {
            if (NotShown.Contains(text.Text) || NotShownCode.Any(text.Code.Contains))
            {
                continue;
            }

            // A constant that starts or ends a longer text ("签到成功！获得 ", " 钞票") is a piece too.
            var piece = text.Piece || text.Text != text.Text.Trim() || text.Text.EndsWith('：');
            if (!piece && !keys.Contains(text.Text))
            {
                missing.Add($"{Escape(text.Text)}{TextTable.Separator}");
            }
            else if (piece && !keys.Any(k => k.Contains(text.Text, StringComparison.Ordinal)))
            {
                pieces.Add($"# {text.File}:{text.Line} \"{Escape(text.Text)}\" in: {text.Code}");
            }
        }

        Assert.True(missing.Count + pieces.Count == 0,
            $"{missing.Count + pieces.Count} texts have no English in src/Game/Foundation/english.txt. Add a line \"中文 => English\" for each "
            + "(marks {0}, {1} … for the parts that change; a piece joined with + needs a line for the whole text it is part of):\n"
            + string.Join('\n', missing.Distinct()) + "\n" + string.Join('\n', pieces.Distinct()));
    }

    [Fact]
    public void EveryLevelName_HasItsEnglish()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(RepositoryRoot.Combine("data", "levels.json")));
        var missing = doc.RootElement.GetProperty("levels").EnumerateArray()
            .Select(l => l.GetProperty("name").GetString() ?? "")
            .Where(n => TextTable.HasCjk(TextTable.English.Translate(n)))
            .Select(n => n + TextTable.Separator)
            .ToList();
        Assert.True(missing.Count == 0, "level names without English in src/Game/Foundation/english.txt:\n" + string.Join('\n', missing));
    }

    [Fact]
    public void TheEnglish_IsAllInTheFont_AndHasNoChineseLeft()
    {
        var font = File.ReadAllLines(RepositoryRoot.Combine("assets", "fonts", "WenQuanYiMicroHei-subset.codepoints.txt"))
            .Select(l => Convert.ToInt32(l.Trim(), 16)).ToHashSet();
        var bad = TextTable.English.Values
            .Where(v => (TextTable.HasCjk(v) && v != LanguageRow) || v.EnumerateRunes().Any(r => r.Value >= 0x20 && !font.Contains(r.Value)))
            .ToList();
        Assert.True(bad.Count == 0, "English lines with Chinese or with characters the font lacks:\n" + string.Join('\n', bad));
    }

    // The language row names itself in both languages, so a player who reads only one of them finds it.
    private static readonly string LanguageRow = TextTable.English.Translate(AccessPage.LanguageRow);

    [Theory]
    [InlineData("开始游戏", "Start")]
    [InlineData("签到成功！获得 500 钞票", "Signed in! You got 500 cash")]
    [InlineData("用了辅助：游戏速度 60%、宽松起跳", "Assists used: Game speed 60%, Easy jumps")]
    [InlineData("第 3 项（木门）：位置或大小超出了范围。", "Entry 3 (Wooden door): its position or size is out of range.")]
    [InlineData("-0.8 秒", "-0.8 s")]
    [InlineData("第 12 关", "Level 12")]
    [InlineData("第 3 关 缺少的把手", "Level 3: Missing handle")]
    [InlineData("三星 11 秒内 · 两星 18 秒内", "3 stars under 11 s · 2 stars under 18 s")]
    [InlineData("第 4 项：地砖挡在路上（第 2 项木块），把它移开或关掉。", "Entry 4: Tile is in the way (entry 2 Wooden block); move it or switch it off.")]
    [InlineData("已保存：第 2 关（副本） · 已过关（12.0 秒）", "Saved: Level 2 (copy) · Cleared (12.0 s)")]
    [InlineData("Space", "Space")]
    [InlineData("从来没有这句话", "从来没有这句话")]
    public void Translate_FindsWholeTexts_Patterns_PiecesInsidePatterns_AndLeavesTheUnknown(string chinese, string english) =>
        Assert.Equal(english, TextTable.English.Translate(chinese));

    [Theory]
    [InlineData("a b", "no \" => \"")]
    [InlineData("a => b\na => c", "twice")]
    [InlineData("第 {0}{1} 关 => Level {0}{1}", "side by side")]
    [InlineData("第 {0} 关 => Level", "drops {0}")]
    public void Parse_RefusesABrokenLine_SayingWhich(string table, string why)
    {
        var ex = Assert.Throws<FormatException>(() => TextTable.Parse(table));
        Assert.Contains(why, ex.Message, StringComparison.Ordinal);
    }

    private static string Escape(string s) => s.Replace("\n", "\\n", StringComparison.Ordinal);
}
