/*
 * Checks how LevelReader turns a JSON level file into a Level, and that it refuses a faulty one
 * with a LevelException naming the file and the place in it. Most tests start from PLAIN, a small
 * valid level, read as it is or with one piece replaced. Tests of file names, gaps and sizes write
 * their files to a temporary folder, while the game's own levels come from GameLevels.
 */
namespace Marbloom.Rules.Tests;

public sealed class LevelReaderTests : IDisposable
{
    /// <summary>
    /// The comment line and the comma after the last value are deliberate: strict JSON allows
    /// neither, and the reader must accept both. The fault table finds its pieces by exact text, so
    /// a change of spacing here breaks its rows.
    /// </summary>
    private const string PLAIN = """
        // a small level
        {
          "moves": 12,
          "colours": "RYG",
          "goals": [{ "kind": "collect", "colour": "R", "count": 10 }, { "kind": "stones" }],
          "board": ["....", ".@#.", "r..Y"],
          "stars": [1000, 2000],
          "movePoints": 50,
        }
        """;

    /// <summary>
    /// xUnit makes a new instance for each test case, so each has its own empty folder, and Dispose
    /// removes it with its files.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("marbloom-levels-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_level_file_reads_into_its_level_and_its_board_into_holes_stones_and_fixed_marbles()
    {
        var level = GameLevels.Read(PLAIN);

        Assert.Equal((1, 12, 4, 3, 50), (level.Number, level.Moves, level.Columns, level.Rows, level.MovePoints));
        // Colours are indexes into the rules' RYGBP, so "RYG" becomes 0, 1, 2.
        Assert.Equal([0, 1, 2], level.Colours);
        // The stones goal gives no count in the file; its 1 is the number of '@' on the board. A
        // goal without a colour holds -1.
        Assert.Equal([new LevelGoal(LevelGoalKind.Collect, 10, 0), new LevelGoal(LevelGoalKind.Stones, 1, -1)], level.Goals);
        Assert.Equal((1000, 2000, 1), (level.TwoStars, level.ThreeStars, level.Stones));
        var grid = level.NewBoard();
        Assert.Equal([CellKind.Stone, CellKind.Hole, CellKind.Pinned, CellKind.Open], new[] { grid.KindOf(new Cell(1, 1)), grid.KindOf(new Cell(2, 1)), grid.KindOf(new Cell(0, 2)), grid.KindOf(new Cell(3, 2)) });
        // In a level file lower case means pinned, not a bloom, so the 'r' comes back as a plain
        // 'R'. Only the marbles fixed by the file are there yet; stones and holes print as '.'
        // just like empty cells.
        Assert.Equal(["....", "....", "R..Y"], grid.ToRows());
        // A lost round gets no stars whatever its score. A won one gets at least one, and reaching
        // a threshold exactly is enough: 1999 gives two stars and 2000 three.
        Assert.Equal([0, 1, 2, 2, 3], new[] { (false, 9999), (true, 999), (true, 1000), (true, 1999), (true, 2000) }.Select(end => level.StarsFor(end.Item1, end.Item2)));
    }

    [Fact]
    public void The_games_levels_read_in_order_and_a_gap_or_a_misnamed_file_is_refused()
    {
        Assert.Equal(Enumerable.Range(1, GameLevels.All.Count), GameLevels.All.Select(level => level.Number));
        Assert.True(GameLevels.All.Count >= 3);

        File.WriteAllText(Path.Combine(_folder, "001.json"), PLAIN);
        File.WriteAllText(Path.Combine(_folder, "003.json"), PLAIN);
        // The folder holds only 001 and 003 at this point. The files added below are read singly
        // with ReadFile, so the gap does not get in their way.
        Assert.Equal("levels/003.json: level 002 is missing before it", Assert.Throws<LevelException>(() => LevelReader.ReadFolder(_folder, GameLevels.Rules)).Message);
        File.WriteAllText(Path.Combine(_folder, "one.json"), PLAIN);
        Assert.StartsWith("levels/one.json: a level file is named by its number", Assert.Throws<LevelException>(() => LevelReader.ReadFile(Path.Combine(_folder, "one.json"), GameLevels.Rules)).Message, StringComparison.Ordinal);
        // The padding is only spaces, which JSON permits, so the size alone can be the cause of
        // the refusal.
        File.WriteAllText(Path.Combine(_folder, "004.json"), PLAIN + new string(' ', LevelReader.MAX_FILE_BYTES));
        Assert.Equal("levels/004.json: the file is larger than 8192 bytes", Assert.Throws<LevelException>(() => LevelReader.ReadFile(Path.Combine(_folder, "004.json"), GameLevels.Rules)).Message);
    }

    /// <summary>
    /// Places in the path count from 0 but columns from 1, so 'B' at column 4 of $.board[1] is the
    /// last letter of the second row. Some limits depend on other values: the second star score
    /// must exceed the first, hence "from 2001" after 2000. The board with too few cells has one
    /// stone and two open cells, and the stone does not count.
    /// </summary>
    [Theory]
    [InlineData("\"movePoints\": 50,", "\"movePoints\": 50, \"speed\": 1,", "$.speed: unknown key; expected one of moves, colours, goals, board, stars, movePoints")]
    [InlineData("\"moves\": 12,", "", "$: the key \"moves\" is missing")]
    [InlineData("\"moves\": 12", "\"moves\": 100", "$.moves: expected a whole number from 1 to 99, got 100")]
    [InlineData("\"RYG\"", "\"RYQ\"", "$.colours: 'Q' is none of the rules' colours RYGBP")]
    [InlineData("\"RYG\"", "\"RYR\"", "$.colours: 'R' is given twice")]
    [InlineData("\"RYG\"", "\"R\"", "$.colours: a level needs 2 colours or more in play")]
    [InlineData("\"RYG\"", "\"RYGBPR\"", "$.colours: expected a text of 1 to 5 characters, got one of 6")]
    [InlineData("\"colour\": \"R\"", "\"colour\": \"B\"", "$.goals[0].colour: 'B' is none of the colours in play")]
    [InlineData("\"count\": 10", "\"count\": 0", "$.goals[0].count: expected a whole number from 1 to 999, got 0")]
    [InlineData("{ \"kind\": \"stones\" }", "{ \"kind\": \"stars\" }", "$.goals[1].kind: expected one of collect, blooms, score, stones, got the text \"stars\"")]
    [InlineData("{ \"kind\": \"stones\" }", "{ \"kind\": \"score\", \"count\": 5 }", "$.goals[1].count: unknown key; expected one of kind, points")]
    [InlineData("{ \"kind\": \"stones\" }", "{ \"kind\": \"collect\", \"colour\": \"R\", \"count\": 3 }", "$.goals[1]: the goal is given twice")]
    [InlineData("{ \"kind\": \"stones\" }", "{ \"kind\": \"stones\" }, { \"kind\": \"blooms\", \"count\": 1 }, { \"kind\": \"score\", \"points\": 9 }", "$.goals: expected 1 to 3 goals, got 4")]
    [InlineData("[{ \"kind\": \"collect\", \"colour\": \"R\", \"count\": 10 }, { \"kind\": \"stones\" }]", "[]", "$.goals: expected 1 to 3 goals, got 0")]
    [InlineData("\".@#.\"", "\".##.\"", "$.goals[1]: the board has no stone ('@') to break")]
    [InlineData("\".@#.\"", "\".@#\"", "$.board[1]: the row has 3 letters, not the 4 of the first row")]
    [InlineData("\".@#.\"", "\".@#B\"", "$.board[1]: 'B' at column 4 is of a colour not in play")]
    [InlineData("\".@#.\"", "\".@#x\"", "$.board[1]: 'x' at column 4 is no cell: expected '.', '#', '@' or a colour in play, upper case or pinned in lower case")]
    [InlineData("[\"....\", \".@#.\", \"r..Y\"]", "[\"....\", \".@#.\"]", "$.board: expected 3 to 11 rows, got 2")]
    [InlineData("[\"....\", \".@#.\", \"r..Y\"]", "[\"....\", \".@#.\", \"r..Y..\"]", "$.board[2]: the row has 6 letters, not the 4 of the first row")]
    [InlineData("[\"....\", \".@#.\", \"r..Y\"]", "[\"##########\", \".@#.\", \"r..Y\"]", "$.board[0]: expected a text of 1 to 9 characters, got one of 10")]
    [InlineData("[\"....\", \".@#.\", \"r..Y\"]", "[\"####\", \"#@##\", \"#..#\"]", "$.board: the board has 2 cells for marbles, fewer than a chain of 3")]
    [InlineData("[1000, 2000]", "[2000, 2000]", "$.stars[1]: expected a whole number from 2001 to 100000000, got 2000")]
    [InlineData("[1000, 2000]", "[1000]", "$.stars: expected 2 to 2 scores, got 1")]
    [InlineData("\"movePoints\": 50", "\"movePoints\": -1", "$.movePoints: expected a whole number from 0 to 10000, got -1")]
    public void A_level_file_with_a_fault_is_refused_naming_the_file_and_the_path(string piece, string replacement, string problem)
    {
        // Replace returns the text unchanged when the piece is not found. Without this check, a
        // row that no longer matches PLAIN would fail with a misleading message about a missing
        // exception.
        Assert.Contains(piece, PLAIN, StringComparison.Ordinal);

        var failure = Assert.Throws<LevelException>(() => GameLevels.Read(PLAIN.Replace(piece, replacement, StringComparison.Ordinal)));

        Assert.Equal("levels/test.json: " + problem, failure.Message);
    }

    [Fact]
    public void A_level_file_that_is_no_json_is_refused_with_its_line()
    {
        var failure = Assert.Throws<LevelException>(() => GameLevels.Read("{\n \"moves\": }"));

        // The stray brace is on the second line of the text. The comparison stops after the line
        // number and leaves the rest of the parser's message open.
        Assert.StartsWith("levels/test.json: not valid JSON (line 2:", failure.Message, StringComparison.Ordinal);
    }
}
