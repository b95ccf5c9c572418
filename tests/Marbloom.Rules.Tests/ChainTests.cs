/*
 * Checks the drag that builds a chain: Start takes the first cell, and TryExtend answers each
 * further touch with added, stepped back or refused. A touch is added when it is a neighbour of
 * the last cell, diagonals included, has the same colour and is not in the chain yet. Touching the
 * cell before the last takes the last one off, and a refused touch changes nothing.
 */
using static Marbloom.Rules.Tests.TestRules;
using static Marbloom.Rules.Tests.BoardFixtures;

namespace Marbloom.Rules.Tests;

public sealed class ChainTests
{
    // 'r' at (2,2) is a red bloom.
    private static readonly string[] _board =
    [
        "RRGY",
        "GRBY",
        "RBrB",
    ];

    /// <summary>Steps: '+' added, '<' stepped back, 'x' refused.</summary>
    [Theory]
    [InlineData("0,0 1,0 1,1", "++", "0,0 1,0 1,1")]
    [InlineData("0,0 1,1 0,2", "++", "0,0 1,1 0,2")]
    [InlineData("1,2 2,1 3,2", "++", "1,2 2,1 3,2")]
    [InlineData("0,0 0,1", "x", "0,0")]
    [InlineData("0,0 0,2", "x", "0,0")]
    [InlineData("0,0 0,0", "x", "0,0")]
    [InlineData("0,0 1,0 1,1 0,0", "++x", "0,0 1,0 1,1")]
    [InlineData("0,0 1,0 0,0", "+<", "0,0")]
    [InlineData("0,0 1,0 1,1 1,0 0,0", "++<<", "0,0")]
    [InlineData("0,0 1,0 0,0 1,1 2,2", "+<++", "0,0 1,1 2,2")]
    [InlineData("1,1 2,2", "+", "1,1 2,2")]
    [InlineData("1,2 2,1 2,2", "+x", "1,2 2,1")]
    [InlineData("3,2 2,2", "x", "3,2")]
    [InlineData("2,2 1,1 1,0 0,0", "+++", "2,2 1,1 1,0 0,0")]
    [InlineData("3,0 3,1 4,1", "+x", "3,0 3,1")]
    public void A_drag_adds_like_neighbours_steps_back_and_refuses_the_rest(string path, string steps, string cells)
    {
        // Only the cell just before the last steps back: after 0,0 1,0 1,1 a touch on 0,0 is two
        // back and refused, while 1,0 and then 0,0 undo one cell each. A bloom joins by its
        // colour, so the one at (2,2) extends reds and refuses blues.
        var chain = new Chain(BoardGrid.FromRows(Five, _board));
        var touches = Cells(path);

        Assert.True(chain.Start(touches[0]));
        // The first touch goes to Start, so a path of n cells gives n - 1 signs.
        var seen = string.Concat(touches.Skip(1).Select(cell => chain.TryExtend(cell) switch
        {
            ChainStep.Added => '+',
            ChainStep.SteppedBack => '<',
            _ => 'x',
        }));

        Assert.Equal(steps, seen);
        Assert.Equal(cells, Text(chain.Cells));
        Assert.All(Cells(cells), cell => Assert.True(chain.Contains(cell)));
    }

    [Fact]
    public void A_cell_taken_off_by_a_back_step_can_join_again()
    {
        var chain = new Chain(BoardGrid.FromRows(Five, _board));
        chain.Start(new Cell(0, 0));
        chain.TryExtend(new Cell(1, 0));
        chain.TryExtend(new Cell(0, 0));

        Assert.False(chain.Contains(new Cell(1, 0)));
        Assert.Equal(ChainStep.Added, chain.TryExtend(new Cell(1, 0)));
    }

    [Fact]
    public void A_chain_starts_only_on_a_marble_and_a_new_start_forgets_the_old_chain()
    {
        // The cell at (1,0) is empty and (5,5) lies off the board. Neither may start a chain, and
        // without a start TryExtend refuses even a marble.
        var chain = new Chain(BoardGrid.FromRows(Five, "R.", "RR"));

        Assert.False(chain.Start(new Cell(1, 0)));
        Assert.False(chain.Start(new Cell(5, 5)));
        Assert.True(chain.IsEmpty);
        Assert.Equal(ChainStep.Refused, chain.TryExtend(new Cell(0, 0)));

        chain.Start(new Cell(0, 0));
        chain.TryExtend(new Cell(0, 1));
        Assert.True(chain.Start(new Cell(1, 1)));
        Assert.Equal("1,1", Text(chain.Cells));
        Assert.False(chain.Contains(new Cell(0, 0)));
        Assert.Equal(ChainStep.Refused, chain.TryExtend(new Cell(1, 0)));
    }
}
