/*
 * Checks list helpers for index tests, comparison, shuffling, extremes and joining. Comparing
 * without order and joining to text are called on EngineUtils, the others on ListUtil.
 */
using ostrum;
using Xunit;

namespace tests;

public sealed class ListUtilTests
{
    /// <summary>
    /// The list has three elements, so 2 is the last valid index and 3, its length, is already
    /// outside.
    /// </summary>
    [Theory]
    [InlineData(-1, false)]
    [InlineData(0, true)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void ValidIndexIsInsideTheList(int index, bool valid) =>
        Assert.Equal(valid, ListUtil.IsValidIndex(index, new[] { 1, 2, 3 }));

    [Theory]
    [InlineData(new[] { 1, 2 }, new[] { 1, 2 }, true)]
    [InlineData(new[] { 1, 2 }, new[] { 2, 1 }, false)]
    [InlineData(new[] { 1, 2 }, new[] { 1, 2, 3 }, false)]
    [InlineData(new int[0], new int[0], true)]
    public void ListEqualComparesInOrder(int[] a, int[] b, bool equal) =>
        Assert.Equal(equal, ListUtil.ListEqual(a, b));

    /// <summary>
    /// Lengths must match, so {1, 2} and {1, 2, 3} differ. Repeats are not counted: {1, 2} against
    /// {1, 1} is expected to be true.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2 }, new[] { 2, 1 }, true)]
    [InlineData(new[] { 1, 2 }, new[] { 1, 2, 3 }, false)]
    [InlineData(new[] { 1, 1 }, new[] { 1, 1 }, true)]
    [InlineData(new[] { 1, 2 }, new[] { 1, 1 }, true)]
    [InlineData(new[] { 1, 2 }, new[] { 1, 3 }, false)]
    public void SameElementsIgnoresOrderAndMultiplicity(int[] a, int[] b, bool same) =>
        Assert.Equal(same, EngineUtils.IsListHaveSameElements(a, b));

    [Fact]
    public void ShuffleKeepsTheSameElements()
    {
        var list = Enumerable.Range(0, 50).ToList();
        ListUtil.Shuffle(list);
        // Sorting the shuffled list makes the check independent of the random order; a lost or
        // doubled element would still show.
        Assert.Equal(Enumerable.Range(0, 50), list.Order());
        // An empty list must pass without an exception.
        ListUtil.Shuffle(new List<int>());
    }

    /// <summary>
    /// An empty list gives 0 for both values instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3, -2, 9, 0 }, -2, 9)]
    [InlineData(new[] { 4 }, 4, 4)]
    [InlineData(new int[0], 0, 0)]
    public void MinAndMax(int[] list, int min, int max)
    {
        ListUtil.GetMinAndMax(list, out var lo, out var hi);
        Assert.Equal((min, max), (lo, hi));
    }

    [Fact]
    public void ListToStringJoinsTexts() =>
        Assert.Equal("1, x, 2.5", EngineUtils.ListToString(new object[] { 1, "x", 2.5 }, ", "));
}
