/*
 * Pins down how level code matches object names and turns class names into state indices. The name
 * cases feed Class_Piass.DuiBiString and the FangKuai constructor, which treat suffixes
 * differently, and the index cases feed ShiFouShiLei and FindBehaviourType. The tests share no
 * state and need no world, so each row stands alone.
 */
using QiaoKuai.Engine;
using QiaoKuai.Game.Level;

namespace QiaoKuai.Game.Tests.Level;

public class NameComparisonTests
{
    /// <summary>
    /// One suffix rule applies per name. "Cube (2)(Clone)" is cut to "Cube " and not trimmed again,
    /// while "DiBan (1) (2)" is cut at its first " (".
    /// </summary>
    [Theory]
    [InlineData("Cube(Clone)", "Cube", true)]
    [InlineData("Cube (3)", "Cube", true)]
    [InlineData("Cube", "Cube", true)]
    [InlineData("Cube", "cube", false)]
    [InlineData("Cube (2)(Clone)", "Cube", false)] // cut at its first "(", keeping the space
    [InlineData("Cube (2)(Clone)", "Cube ", true)]
    [InlineData("Cube(1)", "Cube", false)] // "(" without a space before it is no numbered suffix
    [InlineData("Cube(1)", "Cube(1)", true)]
    [InlineData("Cube", "Cube (1)", false)] // the second name is taken as it is
    [InlineData("DiBan (1) (2)", "DiBan", true)]
    [InlineData("", "", true)]
    public void DuiBiString_NormalisesOnlyTheFirstName(string name, string other, bool equal) =>
        Assert.Equal(equal, Class_Piass.DuiBiString(name, other));

    /// <summary>
    /// Unlike DuiBiString, the constructor keeps "(Clone)", so a stored name can still carry it.
    /// </summary>
    [Theory]
    [InlineData("Cube (3)", "Cube")]
    [InlineData("Cube(3)", "Cube(3)")]
    [InlineData("A (1) (2)", "A")]
    [InlineData("Cube(Clone)", "Cube(Clone)")]
    [InlineData("Brasko_Door", "Brasko_Door")]
    public void FangKuai_StoresTheNameWithoutANumberedSuffix(string name, string stored) =>
        Assert.Equal(stored, new FangKuai(default, default, default, name, true, "Untagged").Name);

    /// <summary>
    /// Namespace and assembly details are ignored, but case counts: "WuTiYiDongXiaoGuo" misses
    /// index 1 by one lower-case letter.
    /// </summary>
    [Theory]
    [InlineData("KaiGuanKongZhiID", 0)]
    [InlineData("WuTiYIDongXiaoGuo", 1)]
    [InlineData("KaiGuanShiJian", 2)]
    [InlineData("ChuFa", 3)]
    [InlineData("ChuanSongClass", 4)]
    [InlineData("KaiGuanShiJian, QiaoKuai.Game, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null", 2)]
    [InlineData("QiaoKuai.Game.ChuanSongClass", 4)]
    [InlineData("kaiguanshijian", -1)]
    [InlineData("WuTiYiDongXiaoGuo", -1)]
    [InlineData("Transform", -1)]
    [InlineData("", -1)]
    public void ShiFouShiLei_GivesTheIndexByClassName(string type, int index) =>
        Assert.Equal(index, Class_Piass.ShiFouShiLei(type));

    [Fact]
    public void ShiFouShiLei_OfAnUnlistedType_IsMinusOne()
    {
        Assert.Equal(-1, Class_Piass.ShiFouShiLei(typeof(string)));
        Assert.Equal(-1, Class_Piass.ShiFouShiLei(new SceneObject("x").Transform));
        // The cast selects the string overload, where null gives -1 instead of throwing.
        Assert.Equal(-1, Class_Piass.ShiFouShiLei((string?)null));
    }

    [Fact]
    public void FindBehaviourType_OfANameWithoutAGameBehaviour_IsNull()
    {
        Assert.Null(Class_Piass.FindBehaviourType("Transform"));
        Assert.Null(Class_Piass.FindBehaviourType("NoSuchBehaviour"));
    }
}
