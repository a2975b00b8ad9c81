/*
 * Checks how the mechanics turn their settings into the string arrays of a level file with GetZhi
 * and read them back with SetZhi. The first string is the class index, and each class needs a
 * minimum number of strings; a moving block may add pairs of speed and point after its first
 * seven. Strings that are too few, malformed or out of range raise FormatException, except a
 * teleporter colour. The components sit on objects that are not spawned, so no world or tick is
 * involved.
 */
using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Game.Level;
using QiaoKuai.Game.Mechanics;

namespace QiaoKuai.Game.Tests.Mechanics;

public class StateStringTests
{
    /// <summary>
    /// The strings are compared exactly, so each row is already in the form GetZhi writes: plain
    /// numbers in full, vectors with one decimal, colours as eight hex digits. The longer block row
    /// has 7 + 2 × 2 = 11 strings, that is, two waypoints.
    /// </summary>
    public static TheoryData<string, string[]> RoundTrips => new()
    {
        { nameof(KaiGuanKongZhiID), ["0", "0", "3"] },
        { nameof(KaiGuanKongZhiID), ["0", "1", "-2"] },
        { nameof(KaiGuanShiJian), ["2", "3", "True"] },
        { nameof(KaiGuanShiJian), ["2", "0", "False"] },
        { nameof(WuTiYIDongXiaoGuo), ["1", "1", "1", "0", "False", "True", "(0.0, 0.0, 0.0)"] },
        { nameof(WuTiYIDongXiaoGuo), ["1", "2.5", "0.75", "2", "True", "False", "(2.0, 0.5, 2.0)", "2", "(0.0, 2.0, 0.0)", "0.25", "(4.0, 2.0, -1.5)"] },
        { nameof(ChuanSongClass), ["4", "FF0000FF", "3"] },
        { nameof(ChuanSongClass), ["4", "33D9FF80", "12"] },
        { nameof(BaoShi), ["5", "1"] },
        { nameof(BaoShi), ["5", "3"] },
    };

    private static ISerialisableBehaviour Attach(string className, out SceneObject holder)
    {
        holder = new SceneObject(className);
        return (ISerialisableBehaviour)holder.AddComponent(Class_Piass.FindBehaviourType(className)!);
    }

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void SetZhiThenGetZhi_GivesTheSameStrings_WithTheClassIndexFirst(string className, string[] state)
    {
        var behaviour = Attach(className, out _);
        behaviour.SetZhi(state);
        Assert.Equal(state, behaviour.GetZhi());
        Assert.Equal(Class_Piass.ShiFouShiLei(className).ToString(System.Globalization.CultureInfo.InvariantCulture), behaviour.GetZhi()![0]);
    }

    [Fact]
    public void ChuFa_HasNoState_AndIgnoresWhatItIsGiven()
    {
        // A null from GetZhi means there is no state to write, and the "3" given to SetZhi must
        // not end up in KongZhiWuTi_int.
        var trigger = MechanicTemplates.BuildChuFa().GetComponent<ChuFa>()!;
        trigger.SetZhi(["3", "anything"]);
        Assert.Null(trigger.GetZhi());
        Assert.Equal(0, trigger.KongZhiWuTi_int);
    }

    [Fact]
    public void SetZhi_DoesNotTouchTheListsOrTheHandle()
    {
        var sw = MechanicTemplates.BuildKaiGuan();
        var marker = new SceneObject("x");
        var behaviour = sw.GetComponent<KaiGuanShiJian>()!;
        // The marker shows whether SetZhi clears or replaces the list of controlled objects, which
        // is not part of the saved strings. The handle must also stay active although the last
        // string is "False".
        behaviour.WuTi.Add(marker);
        behaviour.SetZhi(["2", "4", "False"]);
        Assert.Equal([marker], behaviour.WuTi);
        Assert.True(sw.Transform.Find(KaiGuanShiJian.HandleName)!.SceneObject.ActiveSelf);

        var controlled = MechanicTemplates.BuildKaiGuanKongZhi().GetComponent<KaiGuanKongZhiID>()!;
        controlled.WuTi.Add(marker);
        controlled.SetZhi(["0", "0", "4"]);
        Assert.Equal([marker], controlled.WuTi);
    }

    [Fact]
    public void Block_SetZhiWithSevenStrings_KeepsTheTemplatesWaypoints()
    {
        var block = new SceneObject("b").AddComponent<WuTiYIDongXiaoGuo>();
        var waypoints = new[] { new YiDongBianLiang(2f, new Vector3(1f, 2f, 3f)) };
        block.yiDongBianLiangs = waypoints;
        block.SetZhi(["1", "3", "2", "1", "True", "True", "(0.0, 0.0, 0.0)"]);
        // Seven strings hold no waypoint pair, so the very same array must remain; replacing it
        // with an empty one would wipe the route that came with the template.
        Assert.Same(waypoints, block.yiDongBianLiangs);
        Assert.Equal(3f, block.SuDu);
        Assert.True(block.YiDongShiJian_bool);
    }

    [Fact]
    public void Block_SetZhiWithPairs_GivesThoseWaypointsInFileOrder_AndIgnoresALastUnpairedString()
    {
        var block = new SceneObject("b").AddComponent<WuTiYIDongXiaoGuo>();
        // Twelve strings leave five after the first seven: two pairs and a lone "9", which is
        // dropped without an error.
        block.SetZhi(["1", "1", "1", "0", "False", "True", "(0.0, 0.0, 0.0)", "2", "(0.0, 2.0, 0.0)", "0.5", "(4.0, 2.0, 0.0)", "9"]);
        Assert.Equal(2, block.yiDongBianLiangs.Length);
        Assert.Equal((2f, new Vector3(0f, 2f, 0f)), (block.yiDongBianLiangs[0].runSpeed, block.yiDongBianLiangs[0].zongDianZuoBiao));
        Assert.Equal((0.5f, new Vector3(4f, 2f, 0f)), (block.yiDongBianLiangs[1].runSpeed, block.yiDongBianLiangs[1].zongDianZuoBiao));
    }

    [Fact]
    public void Block_GetZhi_WritesSpeedsInFull_ButVectorsWithOneDecimal()
    {
        var block = new SceneObject("b").AddComponent<WuTiYIDongXiaoGuo>();
        block.yiDongBianLiangs = [new YiDongBianLiang(0.25f, new Vector3(0.25f, 0f, 0f))];
        var s = block.GetZhi()!;
        Assert.Equal("0.25", s[7]);
        // Half a tenth rounds up here, so 0.25 is written as 0.3. A waypoint with finer
        // coordinates therefore moves slightly when it is saved and loaded, while its speed does
        // not.
        Assert.Equal("(0.3, 0.0, 0.0)", s[8]);
    }

    /// <summary>
    /// In order: six strings instead of seven, a speed that is no number, a flag that is no
    /// boolean, and a vector with two components. The strings are joined with '|' and split again
    /// in the test.
    /// </summary>
    [Theory]
    [InlineData("1|1|1|0|False|True")]
    [InlineData("1|fast|1|0|False|True|(0.0, 0.0, 0.0)")]
    [InlineData("1|1|1|0|maybe|True|(0.0, 0.0, 0.0)")]
    [InlineData("1|1|1|0|False|True|(0.0, 0.0)")]
    public void Block_SetZhiWithTooFewOrBadStrings_Fails(string state)
    {
        var block = new SceneObject("b").AddComponent<WuTiYIDongXiaoGuo>();
        Assert.Throws<FormatException>(() => block.SetZhi(state.Split('|')));
    }

    [Theory]
    [InlineData("0")]
    [InlineData("31")]
    [InlineData("-1")]
    [InlineData("one")]
    public void Gem_SetZhiWithANumberOutsideItsRange_Fails_AndKeepsItsNumber(string number)
    {
        var gem = new SceneObject("g").AddComponent<BaoShi>();
        gem.bianHao = 2;
        // Gem numbers start at 1, and 31 is already too high. The number has to be checked before
        // it is stored, so that a failed SetZhi leaves the old 2 in place.
        Assert.Throws<FormatException>(() => gem.SetZhi(["5", number]));
        Assert.Equal(2, gem.bianHao);
    }

    /// <summary>
    /// The last value is the minimum count for the class, index string included: 7 for a block,
    /// even without waypoints. The empty array makes sure that the length is checked before the
    /// first string is read.
    /// </summary>
    public static TheoryData<string, string[], int> ShortStates => new()
    {
        { nameof(KaiGuanShiJian), ["2"], 3 },
        { nameof(KaiGuanShiJian), ["2", "1"], 3 },
        { nameof(KaiGuanKongZhiID), ["0", "0"], 3 },
        { nameof(ChuanSongClass), ["4", "FF0000FF"], 3 },
        { nameof(ChuanSongClass), [], 3 },
        { nameof(WuTiYIDongXiaoGuo), ["1"], 7 },
        { nameof(BaoShi), ["5"], 2 },
    };

    [Theory]
    [MemberData(nameof(ShortStates))]
    public void SetZhi_WithTooFewStrings_SaysHowManyTheClassNeeds_NotAnIndexOutOfRange(string className, string[] state, int needed)
    {
        var behaviour = Attach(className, out _);

        var error = Assert.Throws<FormatException>(() => behaviour.SetZhi(state));

        // The whole message is fixed, for example "BaoShi needs at least 2 state strings; 1
        // given."
        Assert.Equal($"{className} needs at least {needed} state strings; {state.Length} given.", error.Message);
    }

    /// <summary>
    /// .NET parses "NaN" and "Infinity" as floats, and turns "1e39", above the float maximum of
    /// about 3.4e38, into infinity without an error. Parsing alone would let these values through
    /// to the block's motion, so each number needs its own finite check, including those inside
    /// vectors and waypoint pairs.
    /// </summary>
    public static TheoryData<string, string[]> NonFiniteStates => new()
    {
        { "rate NaN", ["1", "NaN", "1", "0", "False", "True", "(0.0, 0.0, 0.0)"] },
        { "rate overflows", ["1", "1e39", "1", "0", "False", "True", "(0.0, 0.0, 0.0)"] },
        { "size Infinity", ["1", "1", "Infinity", "0", "False", "True", "(0.0, 0.0, 0.0)"] },
        { "cube size NaN", ["1", "1", "1", "0", "False", "True", "(NaN, 1.0, 1.0)"] },
        { "waypoint speed NaN", ["1", "1", "1", "0", "False", "True", "(0.0, 0.0, 0.0)", "NaN", "(0.0, 1.0, 0.0)"] },
        { "waypoint overflows", ["1", "1", "1", "0", "False", "True", "(0.0, 0.0, 0.0)", "2", "(1e39, 1.0, 0.0)"] },
        { "waypoint -Infinity", ["1", "1", "1", "0", "False", "True", "(0.0, 0.0, 0.0)", "2", "(0.0, -Infinity, 0.0)"] },
    };

    [Theory]
    [MemberData(nameof(NonFiniteStates))]
    public void Block_SetZhiWithANonFiniteNumber_Fails_NamingTheValue(string what, string[] state)
    {
        var block = new SceneObject("b").AddComponent<WuTiYIDongXiaoGuo>();

        var error = Assert.Throws<FormatException>(() => block.SetZhi(state));

        // Uses Assert.True with a message so that a failure names the case by its label.
        Assert.True(error.Message.Contains("is not a finite number", StringComparison.Ordinal), $"{what}: {error.Message}");
    }

    [Fact]
    public void Teleporter_OpaqueRed_WritesFF0000FF_AndReadsBackTheSameColour()
    {
        var teleporter = new SceneObject("t").AddComponent<ChuanSongClass>();
        teleporter.color = new Color(1f, 0f, 0f, 1f);
        var s = teleporter.GetZhi()!;
        // The order is red, green, blue, alpha, with 1 written as FF and 0 as 00.
        Assert.Equal("FF0000FF", s[1]);

        var back = new SceneObject("u").AddComponent<ChuanSongClass>();
        back.SetZhi(s);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), back.color);
    }

    /// <summary>
    /// Six digits leave out the alpha, which then becomes 1. Text that is no colour raises no
    /// error: the teleporter keeps the 0.2, 0.4, 0.6 set beforehand, and the pair number after it
    /// is still read.
    /// </summary>
    [Theory]
    [InlineData("00FF00", 0f, 1f, 0f, 1f)]
    [InlineData("not-a-colour", 0.2f, 0.4f, 0.6f, 1f)]
    public void Teleporter_SetZhi_ReadsSixDigitColours_AndKeepsItsColourForTextThatDoesNotParse(string text, float r, float g, float b, float a)
    {
        var teleporter = new SceneObject("t").AddComponent<ChuanSongClass>();
        teleporter.color = new Color(0.2f, 0.4f, 0.6f, 1f);
        teleporter.SetZhi(["4", text, "7"]);
        Assert.Equal(new Color(r, g, b, a), teleporter.color);
        Assert.Equal(7, teleporter.id);
    }
}
