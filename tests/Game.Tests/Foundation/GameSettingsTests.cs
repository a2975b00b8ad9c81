/*
 * Checks how the game's settings are parsed from JSON and how one world is given its own. The
 * parsing tests start from one valid document and swap a fragment of it by text replacement before
 * calling GameSettings.Parse, so a failure can be pinned on that one member. Others look at the
 * shipped settings, whose keys must agree with data/settings.json in the repository, and at Use
 * and Current, where the answer depends on which world is current.
 */
using QiaoKuai.Engine;
using QiaoKuai.Game.Foundation;

namespace QiaoKuai.Game.Tests.Foundation;

public class GameSettingsTests
{
    /// <summary>
    /// The tests below search this text for exact fragments, spacing included. Replace returns its
    /// input unchanged when it finds nothing, so rewording a member here would leave them parsing a
    /// valid document.
    /// </summary>
    private const string Valid = """
        {
          "levelKey": "AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA",
          "textKey": "BBBBBBBBBBBBBBBBBBBBBBBBBBBBBBBB",
          "adAppId": "ca-app-pub-1111111111111111~1111111111",
          "adBannerUnitId": "ca-app-pub-1111111111111111/0000000001",
          "adInterstitialUnitId": "ca-app-pub-1111111111111111/0000000002",
          "adRewardedVideoUnitId": "ca-app-pub-1111111111111111/0000000003",
          "analyticsAppKey": "abcdefabcdefabcdefabcdef",
          "adPolicyNumber": 3
        }
        """;

    [Fact]
    public void Shipped_ComesFromTheSettingsFile_WithTwoDifferent32CharacterKeys()
    {
        var shipped = GameSettings.Shipped;
        var file = GameSettings.Load(RepositoryRoot.Combine("data", "settings.json"));

        Assert.Equal(32, shipped.LevelKey.Length);
        Assert.Equal(32, shipped.TextKey.Length);
        Assert.NotEqual(shipped.LevelKey, shipped.TextKey);
        Assert.Equal(file.LevelKey, shipped.LevelKey);
        Assert.Equal(file.TextKey, shipped.TextKey);
        Assert.InRange(shipped.AdPolicyNumber, 0, 4);
        Assert.False(shipped.UnlockAllLevels); // players earn their levels; testers turn it on
    }

    [Theory]
    [InlineData("", false)]
    [InlineData(",\n  \"unlockAllLevels\": true", true)]
    [InlineData(",\n  \"unlockAllLevels\": false", false)]
    public void UnlockAllLevels_IsOffUnlessTheFileTurnsItOn(string member, bool expected)
    {
        // The new member goes in after the last one, so each non-empty case brings its own leading
        // comma. The empty case leaves the document as it is and shows the default.
        var json = Valid.Replace("\"adPolicyNumber\": 3", "\"adPolicyNumber\": 3" + member, StringComparison.Ordinal);

        Assert.Equal(expected, GameSettings.Parse(json).UnlockAllLevels);
    }

    [Fact]
    public void ToString_LeavesTheKeysOut()
    {
        var text = GameSettings.Shipped.ToString();

        Assert.DoesNotContain(GameSettings.Shipped.LevelKey, text, StringComparison.Ordinal);
        Assert.DoesNotContain(GameSettings.Shipped.TextKey, text, StringComparison.Ordinal);
        Assert.Contains(GameSettings.Shipped.AdAppId, text, StringComparison.Ordinal);
    }

    /// <summary>
    /// The second case swaps the last letter for 键: the key still counts 32 characters, but takes
    /// 34 bytes in UTF-8.
    /// </summary>
    [Theory]
    [InlineData("\"levelKey\": \"AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA\"", "\"levelKey\": \"TOO-SHORT\"", "levelKey", "TOO-SHORT")]
    [InlineData("\"textKey\": \"BBBBBBBBBBBBBBBBBBBBBBBBBBBBBBBB\"", "\"textKey\": \"BBBBBBBBBBBBBBBBBBBBBBBBBBBBBBB键\"", "textKey", "BBBBBBB键")]
    [InlineData("\"textKey\": \"BBBBBBBBBBBBBBBBBBBBBBBBBBBBBBBB\"", "\"textKey\": 12", "textKey", "12")]
    [InlineData("\"adPolicyNumber\": 3", "\"adPolicyNumber\": 9", "adPolicyNumber", "9")]
    [InlineData("\"adPolicyNumber\": 3", "\"adPolicyNumber\": 3, \"unlockAllLevels\": \"yes\"", "unlockAllLevels", "yes")]
    public void Parse_OfABadSetting_NamesTheSettingButNotItsValue(string good, string bad, string setting, string value)
    {
        var error = Assert.Throws<InvalidDataException>(() => GameSettings.Parse(Valid.Replace(good, bad, StringComparison.Ordinal)));

        Assert.Contains(setting, error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain(value, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Parse_WithoutASetting_NamesTheMissingOne()
    {
        // The trailing comma goes too, so the text stays well-formed JSON and the error is about
        // the missing member, not the syntax.
        var json = Valid.Replace("\"analyticsAppKey\": \"abcdefabcdefabcdefabcdef\",", "", StringComparison.Ordinal);

        var error = Assert.Throws<InvalidDataException>(() => GameSettings.Parse(json));

        Assert.Contains("analyticsAppKey", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Use_GivesOneWorldItsOwnSettings()
    {
        var own = GameSettings.Parse(Valid);
        using var world = new World();
        using var other = new World();
        GameSettings.Use(world, own);

        using (world.MakeCurrent())
        {
            Assert.Same(own, GameSettings.Current);
        }

        // This world was given nothing of its own, so it falls back to the shared shipped
        // instance.
        using (other.MakeCurrent())
        {
            Assert.Same(GameSettings.Shipped, GameSettings.Current);
        }
    }
}
