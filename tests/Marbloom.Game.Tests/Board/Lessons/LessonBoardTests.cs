/*
 * Checks the reader of the lesson board from two sides: the shipped lesson.json must fit the
 * shipped rules and hold a chain that can be started, and damaged texts must fail with a message
 * naming the file and the place. Several of the damaged texts are _good with one row swapped, so
 * that the reader meets a single fault.
 */
using Marbloom.Engine.Content;
using Marbloom.Game.Board.Lessons;
using Marbloom.Rules;
using Marbloom.TestSupport;

namespace Marbloom.Game.Tests.Board.Lessons;

public sealed class LessonBoardTests
{
    /// <summary>
    /// Read from the real content, so the 9 rows, 7 columns and chain of 3 in the expected messages
    /// follow round.json and change with it.
    /// </summary>
    private static readonly RoundRules _rules = RoundRulesReader.ReadFile(Path.Combine(RepositoryContent.Root, "rules", "round.json"), "round.json");

    private static string Rows(params string[] rows) => "{ \"rows\": [" + string.Join(',', rows.Select(r => $"\"{r}\"")) + "] }";

    /// <summary>
    /// Nine rows of seven letters, with four B in row 4 at columns 2 to 5 as the chain to find.
    /// </summary>
    private static readonly string[] _good = ["RYGPRYG", "GPRYGPR", "YRPGYRP", "PGYRPGY", "RYBBBBG", "GPRYGPR", "YRPGYRP", "PGYRPGY", "RYGPRYG"];

    // No two touching marbles share a colour: column + 2 x row differs between neighbours by 1, 2 or 3, never by 5.
    private static readonly string[] _chainless = [.. Enumerable.Range(0, 9).Select(r => new string([.. Enumerable.Range(0, 7).Select(c => "RYGBP"[(c + (2 * r)) % 5])]))];

    [Fact]
    public void The_content_board_has_the_rules_size_and_a_chain_the_hand_can_show()
    {
        var (grid, chain) = LessonBoard.ReadFile(Path.Combine(RepositoryContent.Root, "rules", "lesson.json"), LessonBoard.FILE, _rules);

        Assert.Equal((_rules.Columns, _rules.Rows), (grid.Columns, grid.Rows));
        Assert.True(chain.Count >= _rules.MinChain, $"the chain has {chain.Count} marbles");
        var colour = grid[chain[0]].Color;
        Assert.All(chain, cell => Assert.Equal(colour, grid[cell].Color));
        Assert.True(new Chain(grid).Start(chain[0]));
    }

    /// <summary>
    /// The chainless board has the right size and known letters, so it passes those checks and
    /// fails at the search for a chain.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { "not json", "lesson.json: $: not JSON" },
        { "[1, 2]", "lesson.json: $.rows: an array of rows of letters is missing" },
        { "{ \"rows\": \"RYG\" }", "lesson.json: $.rows: an array of rows of letters is missing" },
        { Rows(_good[..8]), "lesson.json: $.rows: 8 rows, but the rules' board has 9" },
        { Rows([.. _good[..3], "RYBBBB", .. _good[4..]]), "lesson.json: $.rows[3]: 6 letters, but the rules' board has 7 columns" },
        { Rows([.. _good[..4], "RYBXBBG", .. _good[5..]]), "lesson.json: $.rows[4]: 'X' at column 3 is no marble of the rules" },
        { Rows([.. _good[..4], "RYB.BBG", .. _good[5..]]), "lesson.json: $.rows[4]: '.' at column 3 is no marble of the rules" },
        { "{ \"rows\": [" + string.Join(',', _good.Select((r, i) => i == 2 ? "7" : $"\"{r}\"")) + "] }", "lesson.json: $.rows[2]: a row is a string of letters" },
        { Rows(_chainless), "lesson.json: $.rows: no chain of 3 marbles of one colour to show" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_names_the_file_and_the_place(string json, string expected)
    {
        var failure = Assert.Throws<ContentException>(() => LessonBoard.Read(json, "lesson.json", _rules));

        // Compared by its start, which leaves room for further detail at the end of the message.
        Assert.StartsWith(expected, failure.Message, StringComparison.Ordinal);
    }
}
