/*
 * Checks a comparer that orders runs of digits by their value and other characters by their code,
 * so that 9 comes before 10 and a2b before a10b. It takes plain objects and compares their text,
 * which lets an ArrayList of scores be sorted with it.
 */
using QiaoKuai.Game.Foundation;

namespace QiaoKuai.Game.Tests.Foundation;

public class PaiXuTests
{
    [Theory]
    [InlineData("10", "9", 1)]
    [InlineData("9", "10", -1)]
    [InlineData("a2b", "a10b", -1)]
    [InlineData("abc", "abd", -1)]
    [InlineData("ab", "abc", -1)]
    [InlineData("abc", "abc", 0)]
    [InlineData("a01", "a1", 1)] // equal numbers: the longer text sorts after
    [InlineData("007", "7", 1)]
    [InlineData("B", "a", -1)] // capitals have smaller codes; case is not folded
    [InlineData("", "", 0)]
    [InlineData("", "1", -1)]
    [InlineData("x9y", "x9z", -1)]
    [InlineData("12a", "12", 1)]
    [InlineData("99999999999", "100000000000", -1)] // runs beyond an int still order by value
    public void Compare_OrdersNaturally(string x, string y, int expected)
    {
        var comparer = new PaiXu();

        Assert.Equal(expected, comparer.Compare(x, y));
        // Swapping the arguments must flip the sign, or a sort could depend on the order of its
        // input.
        Assert.Equal(-expected, comparer.Compare(y, x));
    }

    [Fact]
    public void Compare_TakesAnyValueByItsText()
    {
        Assert.Equal(1, new PaiXu().Compare(10, "9"));
    }

    [Theory]
    [InlineData(null, "a")]
    [InlineData("a", null)]
    [InlineData(null, null)]
    public void Compare_WithMissingArgument_Fails(string? x, string? y)
    {
        // Throws accepts the exact type alone, so an ArgumentNullException would fail here
        // although it derives from ArgumentException.
        var error = Assert.Throws<ArgumentException>(() => new PaiXu().Compare(x, y));
        Assert.Equal("Parameters can't be null", error.Message);
    }

    [Fact]
    public void ScoreList_SortedThenReversed_PutsTheLargestFirst()
    {
        var scores = new System.Collections.ArrayList { "9", "120", "35", "1000", "35", "8" };

        // The comparer sorts upward, to 8, 9, 35, 35, 120, 1000; reversing then puts the best
        // score first.
        scores.Sort(new PaiXu());
        scores.Reverse();

        Assert.Equal(["1000", "120", "35", "35", "9", "8"], scores.Cast<string>());
    }
}
