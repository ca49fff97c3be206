/*
 * Checks the in-place shuffle that RandomUtils offers for lists and two-dimensional arrays. A
 * scripted random source fixes each draw and records its bound, so the tests can verify the exact
 * swaps and not just that the order changed. The expected walk goes from the last index n down to
 * 1, draws k below n + 1 and swaps positions n and k. Real seeded sources are used only for
 * repeatability and for keeping the elements.
 */
using KeloCommon;

namespace KeloCommon.Tests.Utils;

public class RandomUtilsTests
{
    /// <summary>Answers draws from a script and records the bound of each.</summary>
    private sealed class ScriptedRandom(params int[] answers) : Random
    {
        private int next;
        public readonly List<int> Bounds = new();

        public override int Next(int maxValue)
        {
            Bounds.Add(maxValue);
            // One draw more than the script holds runs past the array and throws, so surplus draws
            // fail the test even without a look at Bounds.
            return answers[next++];
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void ShortListsDrawNothing(int count)
    {
        var list = Enumerable.Range(0, count).ToList();
        var random = new ScriptedRandom();
        RandomUtils.Shuffle(random, list);
        Assert.Empty(random.Bounds);
        Assert.Equal(Enumerable.Range(0, count), list);
    }

    [Fact]
    public void SwapsFromTheEndWithBoundsNDownToTwo()
    {
        var list = new List<char> { 'a', 'b', 'c', 'd' };
        // n=3: k=0 swaps a,d; n=2: k=2 leaves c; n=1: k=0 swaps d,b.
        var random = new ScriptedRandom(0, 2, 0);
        RandomUtils.Shuffle(random, list);
        Assert.Equal(new[] { 4, 3, 2 }, random.Bounds);
        Assert.Equal(new[] { 'b', 'd', 'c', 'a' }, list);
    }

    [Fact]
    public void TwoElementsDrawExactlyOnce()
    {
        var list = new[] { 1, 2 };
        var random = new ScriptedRandom(0);
        RandomUtils.Shuffle(random, list);
        Assert.Equal(new[] { 2 }, random.Bounds);
        Assert.Equal(new[] { 2, 1 }, list);
    }

    [Fact]
    public void GridShufflesCellsInRowOrder()
    {
        var grid = new[,] { { 1, 2, 3 }, { 4, 5, 6 } };
        // n=5: k=0 swaps cells 0 and 5 (1 and 6); then the rest stays in place.
        var random = new ScriptedRandom(0, 4, 3, 2, 1);
        RandomUtils.Shuffle(random, grid);
        Assert.Equal(new[] { 6, 5, 4, 3, 2 }, random.Bounds);
        // Cells are numbered row by row, so with three columns cell 5 is row 1, column 2. The
        // draws 4, 3, 2 and 1 each equal their n and swap a cell with itself.
        Assert.Equal(new[,] { { 6, 2, 3 }, { 4, 5, 1 } }, grid);
    }

    [Fact]
    public void FixedSeedRepeatsTheOrderAndKeepsTheElements()
    {
        var a = Enumerable.Range(0, 20).ToList();
        var b = Enumerable.Range(0, 20).ToList();
        RandomUtils.Shuffle(new Random(42), a);
        RandomUtils.Shuffle(new Random(42), b);
        Assert.Equal(a, b);
        Assert.NotEqual(Enumerable.Range(0, 20), a);
        // Sorting must restore 0 to 19, which shows that nothing was lost or duplicated.
        Assert.Equal(Enumerable.Range(0, 20), a.Order());
    }

    [Fact]
    public void MissingArgumentsFailBeforeAnythingChanges()
    {
        // The casts select the list or the grid overload, since a bare null would not say which
        // one is meant.
        Assert.Throws<ArgumentNullException>(() => RandomUtils.Shuffle(new Random(1), (List<int>)null!));
        Assert.Throws<ArgumentNullException>(() => RandomUtils.Shuffle(new Random(1), (int[,])null!));
        var list = new List<int> { 1, 2, 3 };
        Assert.Throws<ArgumentNullException>(() => RandomUtils.Shuffle(null!, list));
        Assert.Equal(new[] { 1, 2, 3 }, list);
        RandomUtils.Shuffle(null!, new List<int> { 1 }); // nothing to draw, so no source needed
    }
}
