/*
 * Checks cropping, cutting, logging and random picking on two-dimensional arrays and lists. The
 * cropping tests build sparse grids with Grid, take the range of their filled cells and cut it
 * out, so the range found by one helper feeds the next. The logging and random tests pass no
 * runtime to the helpers. They rely on the runtime field, built before each test, whose log and
 * random generator the static helpers then use.
 */
using Marbloom.Engine;
using Marbloom.Engine.Diagnostics;
using Marbloom.Engine.Randomness;
using Marbloom.Game.Frame;

namespace Marbloom.Game.Tests.Frame;

public sealed class ArrayUtilsTests
{
    private const int SEED = 1234;
    /// <summary>
    /// The fixed seed lets a test build a second GameRandom with the same seed and predict what the
    /// helpers draw from this runtime.
    /// </summary>
    private readonly Runtime _runtime = new(new RuntimeOptions { RandomSeed = SEED });

    /// <summary>A grid whose filled cells, given as flat (x, y) pairs, each hold a distinct object named "x,y".</summary>
    private static string?[,] Grid(int rows, int columns, params int[] filled)
    {
        var grid = new string?[rows, columns];
        // Steps by two because each cell takes two entries: 1, 2, 2, 0 fills row 1 column 2 and
        // row 2 column 0. An odd count would run past the end of the array.
        for (var k = 0; k < filled.Length; k += 2)
            grid[filled[k], filled[k + 1]] = $"{filled[k]},{filled[k + 1]}";
        return grid;
    }

    /// <summary>
    /// Without filled cells the range comes out inverted: in a 3 by 4 grid the minimum is the last
    /// cell (2, 3) and the maximum (0, 0).
    /// </summary>
    [Theory]
    [InlineData(3, 4, new[] { 1, 2 }, 1, 2, 1, 2)]
    [InlineData(3, 4, new int[0], 2, 3, 0, 0)]
    [InlineData(2, 2, new[] { 0, 0, 1, 1 }, 0, 0, 1, 1)]
    [InlineData(3, 4, new[] { 2, 0, 0, 3 }, 0, 0, 2, 3)]
    [InlineData(3, 4, new[] { 1, 1, 1, 3, 2, 2 }, 1, 1, 2, 3)]
    public void GetCroppedDimensions_gives_the_smallest_range_of_filled_cells(int rows, int columns, int[] filled, int minX, int minY, int maxX, int maxY)
    {
        var range = ArrayUtils.GetCroppedDimensions(Grid(rows, columns, filled));

        Assert.Equal(new ArrayRange(minX, minY, maxX, maxY), range);
        // Width and Height are plain differences of inclusive bounds, so the range (0, 0) to (1,
        // 1) has width 1 although it spans two rows.
        Assert.Equal((maxX - minX, maxY - minY), (range.Width, range.Height));
    }

    [Fact]
    public void SubArray_copies_the_cells_of_the_range_sharing_their_objects()
    {
        var grid = Grid(3, 4, 0, 1, 1, 2, 2, 2, 2, 3);

        var single = ArrayUtils.SubArray(grid, ArrayUtils.GetCroppedDimensions(Grid(3, 4, 1, 2)));
        var block = ArrayUtils.SubArray(grid, new ArrayRange(1, 1, 2, 3));

        Assert.Equal((1, 1), (single.GetLength(0), single.GetLength(1)));
        Assert.Same(grid[1, 2], single[0, 0]);
        Assert.Equal((2, 3), (block.GetLength(0), block.GetLength(1)));
        // Cast walks the block row by row: columns 1 to 3 of row 1, then the same columns of row
        // 2. Unfilled cells are copied as null.
        Assert.Equal(new[] { null, "1,2", null, null, "2,2", "2,3" }, block.Cast<string?>());
        Assert.Same(grid[2, 3], block[1, 2]);
    }

    [Theory]
    [InlineData(-1, 0, 0, 0)]
    [InlineData(0, -1, 0, 0)]
    [InlineData(0, 0, 3, 0)]
    [InlineData(0, 0, 0, 4)]
    [InlineData(2, 3, 3, 4)]
    public void SubArray_of_a_range_reaching_outside_the_grid_throws(int minX, int minY, int maxX, int maxY) =>
        Assert.Throws<IndexOutOfRangeException>(() => ArrayUtils.SubArray(Grid(3, 4), new ArrayRange(minX, minY, maxX, maxY)));

    [Fact]
    public void SubArray_of_the_inverted_crop_of_an_empty_grid_has_no_cells()
    {
        var grid = Grid(3, 4);

        // The crop is (2, 3, 0, 0), so even the inclusive lengths, -1 and -2, are negative. The
        // cut must turn them into zero, since an array cannot have a negative length.
        var cut = ArrayUtils.SubArray(grid, ArrayUtils.GetCroppedDimensions(grid));

        Assert.Equal((0, 0), (cut.GetLength(0), cut.GetLength(1)));
    }

    [Fact]
    public void PrintArray_logs_each_cell_its_blank_and_each_row_end_as_separate_messages()
    {
        var messages = new List<(string Text, LogKind Kind)>();
        _runtime.Log.MessageLogged += (text, _, kind) => messages.Add((text, kind));

        ArrayUtils.PrintArray(new object?[,] { { "a", null } });
        Assert.Equal(["a", " ", "null", " ", "\n"], messages.Select(m => m.Text));
        Assert.All(messages, m => Assert.Equal(LogKind.Message, m.Kind));

        messages.Clear();
        ArrayUtils.PrintArray(new object?[,] { { 1, 2 }, { 3, null } });
        Assert.Equal(["1", " ", "2", " ", "\n", "3", " ", "null", " ", "\n"], messages.Select(m => m.Text));
    }

    [Fact]
    public void RandomElement_of_an_empty_collection_is_the_default_and_draws_nothing()
    {
        Assert.Null(ArrayUtils.RandomElement(Array.Empty<string>()));
        Assert.Null(ArrayUtils.RandomElement(new List<string>()));
        Assert.Equal(0, ArrayUtils.RandomElement(new List<int>()));

        // Matches the first number of a fresh generator, which proves that the calls above took
        // nothing from the sequence.
        Assert.Equal(new GameRandom(SEED).NextUInt(), _runtime.Random.NextUInt());
    }

    [Fact]
    public void RandomElement_draws_the_index_from_the_engine_random_range()
    {
        string[] array = ["a", "b", "c", "d", "e"];
        var list = array.ToList();
        // Follows the runtime's generator draw for draw, so the array and list calls below must
        // keep the same order on both sides.
        var twin = new GameRandom(SEED);

        for (var i = 0; i < 50; i++)
        {
            Assert.Equal(array[twin.Range(0, array.Length)], ArrayUtils.RandomElement(array));
            Assert.Equal(list[twin.Range(0, list.Count)], ArrayUtils.RandomElement(list));
        }

        Assert.Equal("only", ArrayUtils.RandomElement(new[] { "only" }));
        Assert.Equal("only", ArrayUtils.RandomElement(new List<string> { "only" }));
    }

    [Fact]
    public void RandomElement_reaches_every_element()
    {
        int[] values = [10, 20, 30, 40];

        var drawn = Enumerable.Range(0, 200).Select(_ => ArrayUtils.RandomElement(values)).ToHashSet();

        Assert.Equal(values.ToHashSet(), drawn);
    }
}
