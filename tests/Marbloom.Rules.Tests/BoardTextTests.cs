/*
 * Exercises BoardText, which turns a Round into one line of text and back. An mb3 text holds
 * digest, seed, ticket and moves, and is read by replaying the moves; mb2 and mb1 texts hold the
 * board itself, mb1 without a digest. The tests go round the loop of play, Write, TryRead and
 * Write again, then feed TryRead texts with one fault each and check the reason it gives. In the
 * table texts '@' must pass through WithDigest before the text is read.
 */
using static Marbloom.Rules.Tests.BoardFixtures;
using static Marbloom.Rules.Tests.TestRules;

namespace Marbloom.Rules.Tests;

public sealed class BoardTextTests
{
    /// <summary>
    /// Nine rows of seven, top row first. In the first eight the colour at (x,y) is number (x + 2y)
    /// mod 5 of RYGBP, so no two neighbours, diagonals included, are alike. The last row would go
    /// on as YGBPRYG; RRRGBPr puts a chain of three there instead, and a bloom at (6,8). Changing
    /// that row can leave the board without a chain, which TryRead refuses.
    /// </summary>
    private const string ROWS = "RYGBPRY/GBPRYGB/PRYGBPR/YGBPRYG/BPRYGBP/RYGBPRY/GBPRYGB/PRYGBPR/RRRGBPr";

    /// <summary>Stands for the digest of the five-colour rules in the tables, which cannot compute it.</summary>
    private const string DIGEST = "@";

    /// <summary>
    /// The three counts cover a round not yet begun, one under way and one with all 25 moves spent,
    /// so that IsOver is compared in both states. The empty ticket is a valid one and leaves its
    /// field empty between two semicolons.
    /// </summary>
    [Theory]
    [InlineData(0, "")]
    [InlineData(3, "tk_1.abc-DEF")]
    [InlineData(25, "")]
    public void A_played_round_is_written_as_its_moves_and_reads_back_as_the_same_round(int moves, string ticket)
    {
        // The negative seed puts a minus sign in the seed field, which has to survive the trip.
        var round = Round.Start(Five, -123);
        for (var i = 0; i < moves; i++)
        {
            DragLongest(round);
            round.Release();
        }
        var text = BoardText.Write(round, ticket);

        // The failure text doubles as the assertion's message, so a read that should have worked
        // reports why it did not.
        Assert.True(BoardText.TryRead(text, Five, out var read, out var readTicket, out var failure), failure);

        // The expected text is put together by hand from its five fields. Comparing only Write
        // with TryRead would let both change the format together unnoticed, and saved rounds would
        // stop reading.
        Assert.Equal($"mb3;{Five.Digest};-123;{ticket};{round.Moves}", text);
        Assert.Equal(State(round), State(read));
        Assert.Equal((ticket, round.Seed, round.IsOver, true), (readTicket, read.Seed, read.IsOver, read.MovesRecorded));
        Assert.Equal(text, BoardText.Write(read, ticket));
    }

    [Fact]
    public void A_resumed_mb3_round_carries_on_as_the_played_one_board_score_and_draws_alike()
    {
        var played = Round.Start(Five, 2026);
        // A finder is made for one grid, so the resumed round gets its own further down; sharing
        // this one would choose its chains from the played board.
        var finder = new LongestChain(played.Grid);
        for (var i = 0; i < 10; i++)
            ReleaseLongest(played, finder);
        Assert.True(BoardText.TryRead(BoardText.Write(played, "t"), Five, out var resumed, out _, out var failure), failure);

        var resumedFinder = new LongestChain(resumed.Grid);
        // States are compared before each release, so a difference shows at the first move where
        // it arises. The last release ends the loop, which is why the states are compared once
        // more after it.
        while (!played.IsOver)
        {
            Assert.Equal(State(played), State(resumed));
            ReleaseLongest(played, finder);
            ReleaseLongest(resumed, resumedFinder);
        }

        Assert.Equal(State(played), State(resumed));
        Assert.Equal(played.Moves, resumed.Moves);
        // The verifier is given rules, seed and moves but no score, so the score in its verdict
        // has to come out of the moves alone.
        Assert.Equal(RoundVerifier.Verify(Five, 2026, played.Moves), RoundVerdict.Verified(played.Score, Five.Moves));
    }

    [Fact]
    public void A_round_resumed_from_a_board_is_written_as_a_board_without_its_ticket()
    {
        // The fields after the digest are seed 7, 12 draws, score 40 and 25 moves left, then the
        // rows.
        var text = WithDigest("mb2;@;7;12;40;25;" + ROWS);
        Assert.True(BoardText.TryRead(text, Five, out var round, out var ticket, out var failure), failure);

        Assert.Equal("", ticket);
        Assert.False(round.MovesRecorded);
        // A round read from a board has no record of the moves before it, so Write cannot give an
        // mb3 text and falls back to mb2. That form has no ticket field, and the ticket passed in
        // is dropped without an error.
        Assert.Equal(text, BoardText.Write(round, "ticket"));
    }

    /// <summary>
    /// A null reason marks a text that must read. The others are compared by how they begin, so a
    /// row may stop early, as the one for 'ti/ck' does. The field count comes from the semicolons:
    /// "mb3;@;7;t;;" splits into six, the last two empty.
    /// </summary>
    [Theory]
    [InlineData("mb3;@;7;;0203", "the moves do not replay (chain 1: 2 cells, a chain needs 3)")]
    [InlineData("mb3;@;7;;00-", "the moves do not replay (moves: chain 2 is empty)")]
    [InlineData("mb3;@;7;;", null)]
    [InlineData("mb3;@;7;t;;", "6 fields instead of 5")]
    [InlineData("mb3;@;7", "3 fields instead of 5")]
    [InlineData("mb3;0123456789ab;7;;", "it was played under other rules ('0123456789ab', these are '@')")]
    [InlineData("mb3;@;07;;", "seed '07' is not a whole number")]
    [InlineData("mb3;@;7;tick et;", "ticket 'tick et' is not 256 or fewer of A-Z, a-z, 0-9, '_', '.' and '-'")]
    [InlineData("mb3;@;7;ti/ck;", "ticket 'ti/ck' is not 256")]
    public void A_third_version_text_reads_only_when_every_part_does(string text, string? reason)
    {
        var read = BoardText.TryRead(WithDigest(text), Five, out var round, out _, out var failure);

        Assert.Equal(reason is null, read);
        Assert.Equal(reason is null, round is not null);
        Assert.StartsWith(reason is null ? "" : WithDigest(reason), failure, StringComparison.Ordinal);
    }

    /// <summary>
    /// A semicolon inside a ticket would split into a field of its own and make the text
    /// unreadable, so Write throws rather than save it. The length limit is tested on both sides:
    /// one character over throws, the exact maximum is written and reads back.
    /// </summary>
    [Fact]
    public void A_ticket_is_written_only_when_it_is_one()
    {
        var round = Round.Start(Five, 1);

        Assert.Throws<ArgumentException>(() => BoardText.Write(round, "a;b"));
        Assert.Throws<ArgumentException>(() => BoardText.Write(round, new string('t', BoardText.MAX_TICKET_LENGTH + 1)));
        var longest = new string('t', BoardText.MAX_TICKET_LENGTH);
        Assert.True(BoardText.TryRead(BoardText.Write(round, longest), Five, out _, out var ticket, out var failure), failure);
        Assert.Equal(longest, ticket);
    }

    /// <summary>
    /// Each version is read at both ends of its ranges: the lowest int as seed, 1000000 draws, a
    /// score of 100000000, and 25 or 0 moves left. With 0 left the round must come back as over.
    /// </summary>
    [Theory]
    [InlineData("mb2;@;7;0;0;25;" + ROWS, 25, 0)]
    [InlineData("mb2;@;-2147483648;1000000;100000000;0;" + ROWS, 0, 100000000)]
    [InlineData("mb1;7;0;0;25;" + ROWS, 25, 0)]
    [InlineData("mb1;-2147483648;1000000;100000000;0;" + ROWS, 0, 100000000)]
    public void A_text_at_the_edges_of_its_ranges_reads(string text, int movesLeft, int score)
    {
        Assert.True(BoardText.TryRead(WithDigest(text), Five, out var round, out var ticket, out var failure), failure);
        Assert.Equal("", ticket);
        Assert.False(round.MovesRecorded);
        Assert.Equal(movesLeft, round.MovesLeft);
        Assert.Equal(score, round.Score);
        Assert.Equal(movesLeft == 0, round.IsOver);
        // The last letter of the last row is lower case, so it has to come back as a bloom and not
        // as a plain red marble.
        Assert.Equal(MarbleOf('r'), round.Grid[6, 8]);
    }

    /// <summary>
    /// Numbers are accepted in one spelling only: '+7', '-0', ' 7' and '03' are refused though they
    /// could be parsed. Thus two different texts cannot stand for the same number, which the
    /// one-character test below depends on. 2147483648 is one more than an int holds.
    /// </summary>
    [Theory]
    [InlineData(null, "no saved board")]
    [InlineData("", "no saved board")]
    [InlineData("mb0;7;0;0;25;" + ROWS, "version 'mb0' is not mb3, mb2 or mb1")]
    [InlineData("MB2;@;7;0;0;25;" + ROWS, "version 'MB2' is not mb3, mb2 or mb1")]
    [InlineData("row 1: RYG", "version 'row 1: RYG' is not mb3, mb2 or mb1")]
    [InlineData("mb2;@;7;0;0;" + ROWS, "6 fields instead of 7")]
    [InlineData("mb2;@;7;0;0;25;" + ROWS + ";", "8 fields instead of 7")]
    [InlineData("mb2;7;0;0;25;" + ROWS, "6 fields instead of 7")]
    [InlineData("mb1;@;7;0;0;25;" + ROWS, "7 fields instead of 6")]
    [InlineData("mb2;0123456789ab;7;0;0;25;" + ROWS, "it was played under other rules ('0123456789ab', these are '@')")]
    [InlineData("mb2;;7;0;0;25;" + ROWS, "it was played under other rules ('', these are '@')")]
    [InlineData("mb2;@;seven;0;0;25;" + ROWS, "seed 'seven' is not a whole number")]
    [InlineData("mb2;@;2147483648;0;0;25;" + ROWS, "seed '2147483648' is not a whole number")]
    [InlineData("mb2;@; 7;0;0;25;" + ROWS, "seed ' 7' is not a whole number")]
    [InlineData("mb2;@;+7;0;0;25;" + ROWS, "seed '+7' is not a whole number")]
    [InlineData("mb2;@;-0;0;0;25;" + ROWS, "seed '-0' is not a whole number")]
    [InlineData("mb2;@;7;03;0;25;" + ROWS, "draws '03' is not a count")]
    [InlineData("mb2;@;7;-1;0;25;" + ROWS, "draws '-1' is not a count from 0 to 1000000")]
    [InlineData("mb2;@;7;1000001;0;25;" + ROWS, "draws '1000001' is not a count")]
    [InlineData("mb2;@;7;0;-5;25;" + ROWS, "score '-5' is not a count")]
    [InlineData("mb2;@;7;0;1.5;25;" + ROWS, "score '1.5' is not a count")]
    [InlineData("mb2;@;7;0;0;-1;" + ROWS, "moves left '-1' is not a count from 0 to 25")]
    [InlineData("mb2;@;7;0;0;26;" + ROWS, "moves left '26' is not a count")]
    [InlineData("mb2;@;7;0;0;;" + ROWS, "moves left '' is not a count")]
    [InlineData("mb1;7;0;0;26;" + ROWS, "moves left '26' is not a count from 0 to 25")]
    [InlineData("mb2;@;7;0;0;25;RYGBPRY/GBPRYGB/PRYGBPR/YGBPRYG/BPRYGBP/RYGBPRY/GBPRYGB/RRRGBPr", "the board has 8 rows instead of 9")]
    [InlineData("mb2;@;7;0;0;25;" + ROWS + "/RYGBPRY", "the board has 10 rows instead of 9")]
    [InlineData("mb2;@;7;0;0;25;RYGBPRY/GBPRYGB/PRYGBPR/YGBPRY/BPRYGBP/RYGBPRY/GBPRYGB/PRYGBPR/RRRGBPr", "row 3 has 6 marbles instead of 7")]
    [InlineData("mb2;@;7;0;0;25;RYGBPRY/GBPRYGB/PRYGBPR/YGBPRYGB/BPRYGBP/RYGBPRY/GBPRYGB/PRYGBPR/RRRGBPr", "row 3 has 8 marbles instead of 7")]
    [InlineData("mb2;@;7;0;0;25;RYGBPRY/GBPRYGB/PRXGBPR/YGBPRYG/BPRYGBP/RYGBPRY/GBPRYGB/PRYGBPR/RRRGBPr", "'X' at (2,2) is not a marble")]
    [InlineData("mb2;@;7;0;0;25;RYGBPRY/GBPRYGB/PRYGBPR/YGBPRYG/BPRYGBP/RYGBPRY/GBPRYGB/PRYGBPR/RRRGBP\u00e9", "'\u00e9' at (6,8) is not a marble")]
    [InlineData("mb2;@;7;0;0;25;RYGBPRY/GBPRYGB/PRYGBPR/YGB.RYG/BPRYGBP/RYGBPRY/GBPRYGB/PRYGBPR/RRRGBPr", "the cell at (3,3) is empty")]
    [InlineData("mb2;@;7;0;0;25;RYGBPRY/GBPRYGB/PRYGBPR/YGBPRYG/BPRYGBP/RYGBPRY/GBPRYGB/PRYGBPR/YGBPRYG", "no chain can be made on the board")]
    public void A_text_that_does_not_read_gives_its_reason_and_no_round(string? text, string reason)
    {
        // Null goes straight to TryRead, as WithDigest would throw on it.
        Assert.False(BoardText.TryRead(text is null ? null : WithDigest(text), Five, out var round, out _, out var failure));

        Assert.Null(round);
        Assert.StartsWith(WithDigest(reason), failure, StringComparison.Ordinal);
    }

    [Fact]
    public void A_first_version_save_reads_as_a_round_of_the_current_rules_only_where_its_board_fits_them()
    {
        // An mb1 text names no rules, so only its values can tell whether it fits. The 25 moves
        // left are within the range of Five, and the round is then written as mb2 with the digest
        // of Five; under Six the limit is 20 and the same text is refused.
        var first = "mb1;7;12;40;25;" + ROWS;

        Assert.True(BoardText.TryRead(first, Five, out var round, out _, out var failure), failure);
        Assert.Same(Five, round.Rules);
        Assert.Equal($"mb2;{Five.Digest};7;12;40;25;{ROWS}", BoardText.Write(round, ""));

        Assert.False(BoardText.TryRead(first, Six, out _, out _, out failure));
        Assert.Equal("moves left '25' is not a count from 0 to 20", failure);
    }

    [Fact]
    public void A_round_saved_under_other_rules_is_refused_by_these_and_read_by_its_own()
    {
        var six = BoardText.Write(Round.Start(Six, 3), "");

        Assert.False(BoardText.TryRead(six, Five, out _, out _, out var failure));
        Assert.Equal($"it was played under other rules ('{Six.Digest}', these are '{Five.Digest}')", failure);
        Assert.True(BoardText.TryRead(six, Six, out var round, out _, out failure), failure);
        Assert.Equal(six, BoardText.Write(round, ""));
    }

    [Fact]
    public void A_text_longer_than_the_cap_is_refused_before_it_is_split()
    {
        // The padding is all semicolons, so splitting first would end in a complaint about the
        // number of fields. Getting the length message instead shows that the cap is checked
        // before that.
        var text = WithDigest("mb2;@;7;0;0;25;" + ROWS) + new string(';', BoardText.MAX_LENGTH);

        Assert.False(BoardText.TryRead(text, Five, out _, out _, out var failure));

        Assert.Equal($"the text is {text.Length} characters long, more than {BoardText.MAX_LENGTH}", failure);
    }

    [Fact]
    public void A_quoted_piece_of_a_damaged_text_is_kept_short()
    {
        // Twelve characters are quoted, then three dots. A piece of exactly twelve, like the
        // digest 0123456789ab in the tables above, is quoted whole.
        Assert.False(BoardText.TryRead(WithDigest("mb2;@;" + new string('9', 100) + ";0;0;25;" + ROWS), Five, out _, out _, out var failure));
        Assert.Equal("seed '999999999999...' is not a whole number", failure);

        Assert.False(BoardText.TryRead("mb2;" + new string('f', 100) + ";7;0;0;25;" + ROWS, Five, out _, out _, out failure));
        Assert.Equal($"it was played under other rules ('ffffffffffff...', these are '{Five.Digest}')", failure);
    }

    [Fact]
    public void Every_one_character_change_of_a_saved_round_reads_whole_or_fails_with_a_reason()
    {
        var round = Round.Start(Five, 5);
        for (var i = 0; i < 2; i++)
        {
            DragLongest(round);
            round.Release();
        }
        var text = BoardText.Write(round, "t-1");
        // Eight replacements are tried at each position: separators, characters with a meaning in
        // some field, and ones that fit few places. Where the replacement equals the character
        // already there, the text is undamaged and must read.
        foreach (var replacement in ";/.-0rX ")
        {
            for (var i = 0; i < text.Length; i++)
            {
                var damaged = string.Concat(text.AsSpan(0, i), replacement.ToString(), text.AsSpan(i + 1));
                if (BoardText.TryRead(damaged, Five, out var read, out var ticket, out var failure))
                {
                    // Some changes give another valid text, such as ticket "r-1" for "t-1".
                    // Writing the result must then give the changed text exactly, so nothing in it
                    // was skipped or silently corrected.
                    Assert.Equal(damaged, BoardText.Write(read, ticket));
                    Assert.Empty(failure);
                }
                else
                {
                    Assert.Null(read);
                    Assert.NotEmpty(failure);
                }
            }
        }
    }

    /// <summary>
    /// Replaces each '@' in the text, so a table text cannot use that character for anything else.
    /// </summary>
    private static string WithDigest(string text) => text.Replace(DIGEST, Five.Digest, StringComparison.Ordinal);
}
