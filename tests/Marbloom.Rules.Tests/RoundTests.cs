using static Marbloom.Rules.Tests.BoardFixtures;
using static Marbloom.Rules.Tests.TestRules;

namespace Marbloom.Rules.Tests;

public sealed class RoundTests
{
    [Fact]
    public void A_new_round_has_a_full_board_with_a_chain_all_its_moves_and_no_score()
    {
        var round = Round.Start(Five, 2026);

        Assert.Equal(Five.Moves, round.MovesLeft);
        Assert.Equal(0, round.Score);
        Assert.False(round.IsOver);
        Assert.Equal(7, round.Grid.Columns);
        Assert.Equal(9, round.Grid.Rows);
        AssertPlayable(round);
    }

    [Fact]
    public void A_round_played_to_its_end_keeps_its_board_full_adds_each_pop_to_the_score_and_then_stops()
    {
        var round = Round.Start(Five, 8);
        var total = 0;
        var blooms = 0;
        var bursts = 0;

        while (!round.IsOver)
        {
            var movesLeft = round.MovesLeft;
            DragLongest(round);
            var result = round.Release();

            Assert.True(result.Popped);
            Assert.Equal(movesLeft - 1, round.MovesLeft);
            Assert.Equal(result.Pop.Popped.Count - (result.Pop.BloomLeft is null ? 0 : 1), result.Drops.Count);
            total += result.Pop.ScoreGained;
            blooms += result.Pop.BloomLeft is null ? 0 : 1;
            bursts += result.Pop.BurstCount;
            Assert.True(round.Chain.IsEmpty);
            AssertPlayable(round);
        }

        Assert.Equal(total, round.Score);
        Assert.True(blooms > 0, "the play-through should reach a bloom");
        Assert.True(bursts > 0, "the play-through should burst a bloom");

        DragLongest(round);
        var afterEnd = State(round);
        Assert.False(round.Release().Popped);
        Assert.Equal(afterEnd, State(round));
    }

    [Fact]
    public void A_chain_that_springs_back_uses_no_move_and_changes_nothing()
    {
        var round = Round.Start(Five, 4);
        var before = State(round);
        var start = new Cell(0, 0);
        round.Chain.Start(start);
        for (var column = 0; column <= 1 && round.Chain.Count < 2; column++)
        {
            for (var row = 0; row <= 1 && round.Chain.Count < 2; row++)
                round.Chain.TryExtend(new Cell(column, row));
        }

        var result = round.Release();

        Assert.False(result.Popped);
        Assert.Empty(result.Pop.Popped);
        Assert.Empty(result.Falls);
        Assert.Empty(result.Drops);
        Assert.True(round.Chain.IsEmpty);
        Assert.Equal(before, State(round));
    }

    [Fact]
    public void A_round_whose_pop_leaves_no_chain_is_reshuffled_without_using_a_move()
    {
        // Popping the top row's three reds drops three marbles into the stuck pattern below; some seed leaves no chain.
        for (var seed = 0; seed < 2000; seed++)
        {
            var grid = StuckBoard(Five);
            grid[0, 0] = grid[1, 0] = grid[2, 0] = MarbleOf('R');
            var round = Round.Resume(grid, seed, 0, 0, Five.Moves);
            Drag(round, "0,0 1,0 2,0");

            var result = round.Release();

            if (!result.Reshuffled)
                continue;
            Assert.Equal(Five.Moves - 1, round.MovesLeft);
            Assert.Equal(90, round.Score);
            AssertPlayable(round);
            return;
        }
        Assert.Fail("no seed left the board stuck");
    }

    [Fact]
    public void The_same_seed_and_the_same_chains_give_the_same_boards_and_score_and_another_seed_another_board()
    {
        Assert.Equal(PlayThrough(Round.Start(Five, 31)), PlayThrough(Round.Start(Five, 31)));
        Assert.NotEqual(Round.Start(Five, 31).Grid.ToString(), Round.Start(Five, 32).Grid.ToString());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(12)]
    [InlineData(24)]
    [InlineData(25)]
    public void A_round_saved_and_read_back_carries_on_exactly_as_the_unsaved_one(int movesBeforeSave)
    {
        var unsaved = Round.Start(Five, 77);
        for (var i = 0; i < movesBeforeSave; i++)
        {
            DragLongest(unsaved);
            unsaved.Release();
        }

        Assert.True(BoardText.TryRead(BoardText.Write(unsaved, ""), Five, out var resumed, out _, out var failure), failure);

        Assert.Equal(PlayThrough(unsaved), PlayThrough(resumed));
    }

    /// <summary>Guards the whole round, deal, pops, blooms, refills and reshuffles: the same rules and chains end as they always have.</summary>
    [Theory]
    [InlineData(0, "291;20880;0;BGRRRBG/PBPYBYB/GRBGRYR/BPGBBPP/PRYGBRG/GRGPRGB/GRGGPPP/YYGGGbP/PPYyryP")]
    [InlineData(8, "272;14450;0;PYGRYYG/GYPGRYR/BPBGGPP/RRRRGRR/BYGYYRY/RYRYYRr/RGBYBRB/RPGPPBR/BPRRYpB")]
    [InlineData(2026, "257;13070;0;YBBRPPB/BPGPRYb/GGRGBPg/RPPBBGY/YPYRyRY/BPBRPBY/YBYGPYp/GYGRBPr/GRGYYBg")]
    public void A_round_played_by_the_longest_chain_each_move_ends_as_it_always_has(int seed, string end)
    {
        var round = Round.Start(Five, seed);
        var finder = new LongestChain(round.Grid);
        while (!round.IsOver)
            Assert.True(ReleaseLongest(round, finder) >= Five.MinChain);

        Assert.Equal(end, State(round));
    }

    [Fact]
    public void A_round_plays_to_its_end_with_six_colours_on_the_board_its_rules_give()
    {
        var round = Round.Start(Six, 12);
        var finder = new LongestChain(round.Grid);
        var seen = new HashSet<char>();

        while (!round.IsOver)
        {
            seen.UnionWith(string.Concat(round.Grid.ToRows()).Select(char.ToUpperInvariant));
            Assert.True(ReleaseLongest(round, finder) >= Six.MinChain);
            AssertPlayable(round);
        }

        Assert.Equal((6, 8), (round.Grid.Columns, round.Grid.Rows));
        Assert.Equal("BGOPRY", string.Concat(seen.Order()));
        Assert.True(round.Score >= Six.Moves * ChainRules.Score(Six, Six.MinChain, 0), $"score {round.Score}");
        Assert.True(BoardText.TryRead(BoardText.Write(round, ""), Six, out var read, out _, out var failure), failure);
        Assert.Equal(round.Grid.ToRows(), read.Grid.ToRows());
    }

    [Fact]
    public void Under_rules_that_pop_from_four_a_round_keeps_a_chain_of_four_after_every_move()
    {
        var rules = FiveRulesWith("\"minChain\": 3", "\"minChain\": 4");
        var round = Round.Start(rules, 40);
        var finder = new LongestChain(round.Grid);
        var shortest = int.MaxValue;

        while (!round.IsOver)
            shortest = Math.Min(shortest, ReleaseLongest(round, finder));

        Assert.Equal(4, rules.MinChain);
        Assert.True(shortest >= 4, $"a move found only {shortest}");
        Assert.Equal(0, round.MovesLeft);
    }

    [Fact]
    public void A_round_whose_record_would_outgrow_its_cap_drops_it_whole_and_is_saved_as_its_board()
    {
        // Two colours on the largest board make chains of dozens of marbles, far longer than a real round's.
        var rules = RoundRulesReader.Read(
            FiveWith("\"columns\": 7", "\"columns\": 12")
                .Replace("\"rows\": 9", "\"rows\": 12", StringComparison.Ordinal)
                .Replace("\"moves\": 25", "\"moves\": 100", StringComparison.Ordinal)
                .Replace("\"warnMovesLeft\": 5", "\"warnMovesLeft\": 0", StringComparison.Ordinal)
                .Replace("{ \"letter\": \"G\"", "// ", StringComparison.Ordinal)
                .Replace("{ \"letter\": \"B\"", "// ", StringComparison.Ordinal)
                .Replace("{ \"letter\": \"P\"", "// ", StringComparison.Ordinal),
            "two.json");
        var round = Round.Start(rules, 1);
        var finder = new LongestChain(round.Grid);
        var last = "";
        while (round.MovesRecorded && !round.IsOver)
        {
            last = round.Moves;
            ReleaseLongest(round, finder);
        }

        Assert.Equal(2, rules.Colours.Count);
        Assert.False(round.MovesRecorded, "the record never reached its cap");
        Assert.True(last.Length <= RoundMoves.MAX_LENGTH);
        Assert.Empty(round.Moves);
        var saved = BoardText.Write(round, "ticket");
        Assert.StartsWith("mb2;", saved, StringComparison.Ordinal);
        Assert.True(BoardText.TryRead(saved, rules, out var read, out _, out var failure), failure);
        Assert.Equal(State(round), State(read));
    }

    /// <summary>The state after each move, so two play-throughs compare board, score, moves and random state at every step.</summary>
    private static List<string> PlayThrough(Round round)
    {
        var texts = new List<string> { State(round) };
        while (!round.IsOver)
        {
            DragLongest(round);
            round.Release();
            texts.Add(State(round));
        }
        return texts;
    }

    private static void Drag(Round round, string cells)
    {
        var path = Cells(cells);
        Assert.True(round.Chain.Start(path[0]));
        foreach (var cell in path.Skip(1))
            Assert.Equal(ChainStep.Added, round.Chain.TryExtend(cell));
    }

    private static void AssertPlayable(Round round)
    {
        Assert.True(Reshuffle.HasChain(round.Grid));
        Assert.DoesNotContain('.', string.Concat(round.Grid.ToRows()));
    }
}
