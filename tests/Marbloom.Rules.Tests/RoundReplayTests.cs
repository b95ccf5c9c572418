/*
 * Checks that a moves text replays to the round that produced it and that a wrong text is refused
 * with a reason. RoundReplay.TryReplay deals the board from rules and seed and plays the chains in
 * order, accepting a round that stops early; RoundVerifier.Verify also demands that the moves are
 * used up and returns the score or refusal as a RoundVerdict. Many expected messages depend on the
 * board dealt for SEED, so a change to the dealing breaks them.
 */
using static Marbloom.Rules.Tests.BoardFixtures;
using static Marbloom.Rules.Tests.TestRules;

namespace Marbloom.Rules.Tests;

public sealed class RoundReplayTests
{
    // The five-colour round of seed 7 is dealt as (row 0 on top):
    //   PGBGBYY / YBRGBBY / GRYGRGB / GYGYBRY / GYPYGYY / RYBYYBR / GYRRRGY / GGBBGBG / YYYGGRB
    private const int SEED = 7;

    /// <summary>The three reds of row 6; popping them leaves columns 0 and 1 as they were.</summary>
    private const string RED_ROW = "263646";

    [Fact]
    public void A_round_popped_by_hand_replays_to_the_same_board_score_and_record()
    {
        var played = Round.Start(Five, SEED);
        var finder = new LongestChain(played.Grid);
        for (var i = 0; i < 5; i++)
            ReleaseLongest(played, finder);
        // An abandoned drag and a release too short to pop must leave no trace in Moves, which
        // still has to hold five chains.
        DragLongest(played);
        played.Chain.TryExtend(played.Chain.Last);
        Assert.False(Drag(played, "00 10").Release().Popped);

        Assert.True(RoundReplay.TryReplay(Five, SEED, played.Moves, out var replayed, out var failure), failure);

        Assert.Equal(5, played.Moves.Split('-').Length);
        Assert.Equal(State(played), State(replayed));
        Assert.Equal(played.Moves, replayed.Moves);
        Assert.True(replayed.MovesRecorded);
        Assert.True(replayed.Chain.IsEmpty);
    }

    /// <summary>
    /// Cells are column then row. The 020304 case takes the greens at rows 2 to 4 of column 0, and
    /// 020313 fails because 1,3 is yellow. A repeated cell is reported before a short chain, as
    /// 5050 shows. Faults in the text itself start with "moves:", those against the board with the
    /// chain's number.
    /// </summary>
    [Theory]
    [InlineData(RED_ROW + "-020304", null)]
    [InlineData("506063", "chain 1: cell 6,3 is not next to 6,0")]
    [InlineData("505161", "chain 1: cell 5,1 is blue, not yellow like the chain")]
    [InlineData("50606150", "chain 1: cell 5,0 is in the chain twice")]
    [InlineData("506050", "chain 1: cell 5,0 is in the chain twice")]
    [InlineData("5050", "chain 1: cell 5,0 is in the chain twice")]
    [InlineData("5060", "chain 1: 2 cells, a chain needs 3")]
    [InlineData("50", "chain 1: 1 cell, a chain needs 3")]
    [InlineData("c0", "chain 1: cell c,0 is off the board")]
    [InlineData("506070", "chain 1: cell 7,0 is off the board")]
    [InlineData("0607z9", "chain 1: cell z,9 is off the board")]
    [InlineData(RED_ROW + "-0203", "chain 2: 2 cells, a chain needs 3")]
    [InlineData(RED_ROW + "-020313", "chain 2: cell 1,3 is yellow, not green like the chain")]
    [InlineData(RED_ROW + "-", "moves: chain 2 is empty")]
    [InlineData(RED_ROW + "-0A", "moves: character 9 is 'A', not a digit 0-9 or a-z or '-'")]
    [InlineData("26364", "moves: chain 1 has 5 characters, not two for each cell")]
    public void A_chain_the_board_does_not_allow_refuses_the_replay_naming_the_chain_and_cell(string moves, string? refusal)
    {
        var replayed = RoundReplay.TryReplay(Five, SEED, moves, out var round, out var failure);

        // A null refusal marks the accepted case, where failure is an empty text and the round is
        // handed out.
        Assert.Equal(refusal ?? "", failure);
        Assert.Equal(refusal is null, replayed);
        Assert.Equal(refusal is null, round is not null);
    }

    [Theory]
    [InlineData("", "the round is not complete: 25 of 25 moves left")]
    [InlineData(RED_ROW, "the round is not complete: 24 of 25 moves left")]
    [InlineData("5060", "chain 1: 2 cells, a chain needs 3")]
    public void A_round_short_of_its_moves_or_with_an_illegal_chain_is_not_verified(string moves, string refusal) =>
        Assert.Equal(RoundVerdict.Refused(refusal), RoundVerifier.Verify(Five, SEED, moves));

    [Fact]
    public void A_move_after_the_last_refuses_the_round_and_the_complete_one_verifies_to_its_score()
    {
        var moves = RoundBots.PlayLongest(Five, SEED);

        var verdict = RoundVerifier.Verify(Five, SEED, moves);

        Assert.True(verdict.IsVerified, verdict.Refusal);
        Assert.Equal(Five.Moves, verdict.Moves);
        // The extra chain is refused for its place, 26 after 25 moves; a trailing '-' is instead a
        // fault in the text.
        Assert.Equal(RoundVerdict.Refused("chain 26: the round was over after 25 moves"), RoundVerifier.Verify(Five, SEED, moves + "-" + RED_ROW));
        Assert.Equal(RoundVerdict.Refused("moves: chain 26 is empty"), RoundVerifier.Verify(Five, SEED, moves + "-"));
        // The moves fit the seed and rules they were played under, so another seed or colour set
        // must refuse them.
        Assert.False(RoundVerifier.Verify(Five, SEED + 1, moves).IsVerified);
        Assert.False(RoundVerifier.Verify(Six, SEED, moves).IsVerified);
    }

    [Fact]
    public void Replays_on_many_threads_at_once_agree_with_one_alone()
    {
        var rounds = Enumerable.Range(0, 16).Select(seed => (Seed: seed, Moves: RoundBots.PlayShort(Five, seed, seed))).ToArray();
        var alone = rounds.Select(round => RoundVerifier.Verify(Five, round.Seed, round.Moves)).ToArray();

        var together = new RoundVerdict[rounds.Length];
        // 128 runs share 16 slots, so each round is verified eight times, and equal verdicts make
        // the order of writes irrelevant.
        Parallel.For(0, rounds.Length * 8, i => together[i % rounds.Length] = RoundVerifier.Verify(Five, rounds[i % rounds.Length].Seed, rounds[i % rounds.Length].Moves));

        Assert.Equal(alone, together);
        Assert.All(alone, verdict => Assert.True(verdict.IsVerified, verdict.Refusal));
    }

    /// <summary>Drags the cells, written as in a moves text, onto the round's chain.</summary>
    private static Round Drag(Round round, string cells)
    {
        // Spaces are there for the reader and are removed first, so "00 10" means cells 0,0 and
        // 1,0. Just the first chain is dragged, and releasing it is left to the caller.
        Assert.True(RoundMoves.TryRead(cells.Replace(" ", "", StringComparison.Ordinal), out var chains, out var failure), failure);
        round.Chain.Start(chains[0][0]);
        foreach (var cell in chains[0].Skip(1))
            round.Chain.TryExtend(cell);
        return round;
    }
}
