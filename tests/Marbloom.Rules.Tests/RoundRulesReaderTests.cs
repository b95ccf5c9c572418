/*
 * Checks how RoundRulesReader turns JSON text or a file into RoundRules, and the message it gives
 * when it refuses. Cases with a single fault swap one piece of the five-colour fixture's text
 * through FiveWith, and the message must name the file and the JSON path. Read takes text already
 * in memory, while ReadFile opens a file, so the size cap, the byte order mark and a missing file
 * are tested through it in a temporary folder.
 */
using System.Text;
using static Marbloom.Rules.Tests.TestRules;

namespace Marbloom.Rules.Tests;

public sealed class RoundRulesReaderTests : IDisposable
{
    /// <summary>
    /// The keys in the order the unknown-key message lists them; a new rules key has to be added
    /// here at the same place. The fixture leaves out bloomChainMultiplier, which is optional.
    /// </summary>
    private const string KEYS = "columns, rows, colours, minChain, chainPoints, bloomLength, bloomNeighbourPoints, moves, warnMovesLeft, hintSeconds, bloomChainMultiplier";

    /// <summary>
    /// xUnit builds a new instance for each test case, so each gets a folder of its own and Dispose
    /// removes it with whatever was written.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("marbloom-rules-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_rules_file_reads_into_its_rules_with_the_colours_in_board_order()
    {
        var rules = Five;

        Assert.Equal((7, 9, 63), (rules.Columns, rules.Rows, rules.Cells));
        // The order matters because a marble stores its colour as an index into this list: 2 is
        // green here, 3 blue.
        Assert.Equal("RYGBP", string.Concat(rules.Colours.Select(colour => colour.Letter)));
        Assert.Equal(new MarbleColour('B', "blue", "sprites/blue.png"), rules.Colours[3]);
        Assert.Equal((3, 10, 7, 10), (rules.MinChain, rules.ChainPoints, rules.BloomLength, rules.BloomNeighbourPoints));
        Assert.Equal((25, 5, 5.0), (rules.Moves, rules.WarnMovesLeft, rules.HintSeconds));
        // An empty cell is written '.', a marble as its colour's letter and a bloom as the same
        // letter in lower case.
        Assert.Equal(['.', 'G', 'g'], new[] { Marble.Empty, new Marble(2), new Marble(2, isBloom: true) }.Select(rules.LetterOf));
        // O is a colour of Six but not of Five, so whether the letter reads depends on the rules
        // asked.
        Assert.False(rules.TryReadLetter('O', out _));
        Assert.True(Six.TryReadLetter('o', out var bloom));
        Assert.Equal(new Marble(5, isBloom: true), bloom);
    }

    /// <summary>
    /// Some bounds follow other values in the fixture: minChain and bloomLength stop at its 7 x 9 =
    /// 63 cells, and warnMovesLeft at its 25 moves. Numbers are quoted as the file writes them,
    /// such as 1e40. In the last case chainPoints is within its own range, but the total is 25 x
    /// (63 x 63 x 10000 + 63 x 10) = 992265750, which is over the cap for a round.
    /// </summary>
    [Theory]
    [InlineData("\"hintSeconds\": 5", "\"hintSeconds\": 5, \"speed\": 2", "$.speed: unknown key; expected one of " + KEYS)]
    [InlineData("\"moves\": 25,", "\"moves\": 25, \"moves\": 24,", "$.moves: the key is given twice")]
    [InlineData("\"warnMovesLeft\": 5,", "", "$: the key \"warnMovesLeft\" is missing")]
    [InlineData("\"moves\": 25", "\"moves\": \"25\"", "$.moves: expected a whole number from 1 to 100, got the text \"25\"")]
    [InlineData("\"moves\": 25", "\"moves\": 0", "$.moves: expected a whole number from 1 to 100, got 0")]
    [InlineData("\"chainPoints\": 10", "\"chainPoints\": 10.5", "$.chainPoints: expected a whole number from 1 to 10000, got 10.5")]
    [InlineData("\"chainPoints\": 10", "\"chainPoints\": 1e40", "$.chainPoints: expected a whole number from 1 to 10000, got 1e40")]
    [InlineData("\"columns\": 7", "\"columns\": 13", "$.columns: expected a whole number from 2 to 12, got 13")]
    [InlineData("\"rows\": 9", "\"rows\": null", "$.rows: expected a whole number from 2 to 12, got null")]
    [InlineData("\"minChain\": 3", "\"minChain\": 64", "$.minChain: expected a whole number from 2 to 63, got 64")]
    [InlineData("\"bloomLength\": 7", "\"bloomLength\": 2", "$.bloomLength: expected a whole number from 3 to 63, got 2")]
    [InlineData("\"bloomNeighbourPoints\": 10", "\"bloomNeighbourPoints\": -1", "$.bloomNeighbourPoints: expected a whole number from 0 to 10000, got -1")]
    [InlineData("\"hintSeconds\": 5", "\"hintSeconds\": 5, \"bloomChainMultiplier\": 0", "$.bloomChainMultiplier: expected a whole number from 1 to 10, got 0")]
    [InlineData("\"warnMovesLeft\": 5", "\"warnMovesLeft\": 26", "$.warnMovesLeft: expected a whole number from 0 to 25, got 26")]
    [InlineData("\"hintSeconds\": 5", "\"hintSeconds\": 0", "$.hintSeconds: expected a number of seconds above 0 and at most 600, got 0")]
    [InlineData("\"hintSeconds\": 5", "\"hintSeconds\": true", "$.hintSeconds: expected a number of seconds above 0 and at most 600, got true")]
    [InlineData("\"letter\": \"P\"", "\"letter\": \"R\"", "$.colours[4].letter: \"R\" is the letter of $.colours[0] already")]
    [InlineData("\"name\": \"purple\"", "\"name\": \"red\"", "$.colours[4].name: \"red\" is the name of $.colours[0] already")]
    [InlineData("\"letter\": \"Y\"", "\"letter\": \"y\"", "$.colours[1].letter: expected one upper-case letter from A to Z, got the text \"y\"")]
    [InlineData("\"letter\": \"Y\"", "\"letter\": \"YY\"", "$.colours[1].letter: expected one upper-case letter from A to Z, got the text \"YY\"")]
    [InlineData("\"letter\": \"Y\"", "\"letter\": \".\"", "$.colours[1].letter: expected one upper-case letter from A to Z, got the text \".\"")]
    [InlineData("\"letter\": \"Y\"", "\"letter\": 89", "$.colours[1].letter: expected one upper-case letter from A to Z, got the number 89")]
    [InlineData("\"sprite\": \"sprites/blue.png\"", "\"sprite\": \"sprites/blue.png\", \"size\": 2", "$.colours[3].size: unknown key; expected one of letter, name, sprite")]
    [InlineData(", \"sprite\": \"sprites/green.png\"", "", "$.colours[2]: the key \"sprite\" is missing")]
    [InlineData("\"name\": \"green\"", "\"name\": \"\"", "$.colours[2].name: expected a text of 1 to 32 characters, got one of 0")]
    [InlineData("{ \"letter\": \"R\", \"name\": \"red\", \"sprite\": \"sprites/red.png\" }", "\"red\"", "$.colours[0]: expected an object of colour, got the text \"red\"")]
    [InlineData("\"chainPoints\": 10", "\"chainPoints\": 10000", "$: a round could score up to 992265750, more than the 100000000 a round may hold; lower moves, chainPoints, bloomChainMultiplier or bloomNeighbourPoints")]
    public void A_rules_file_with_a_fault_is_refused_naming_the_file_and_the_path(string piece, string replacement, string problem)
    {
        // Read is given the text itself, so the path serves as the label that opens the message.
        var failure = Assert.Throws<RoundRulesException>(() => RoundRulesReader.Read(FiveWith(piece, replacement), "rules/round.json"));

        Assert.Equal("rules/round.json: " + problem, failure.Message);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(27)]
    public void A_list_of_no_colours_or_of_more_than_there_are_letters_is_refused(int count)
    {
        // With 27 colours the letter wraps round to A again, so this also shows that the count is
        // reported ahead of a duplicate letter.
        var colours = string.Join(", ", Enumerable.Range(0, count).Select(i => $"{{ \"letter\": \"{(char)('A' + (i % 26))}\", \"name\": \"c{i}\", \"sprite\": \"s.png\" }}"));
        var text = File.ReadAllText(FixturePath("five.json"));
        var start = text.IndexOf("\"colours\"", StringComparison.Ordinal);
        var end = text.IndexOf(']', start);
        // The text from the key up to the first ']' after it is replaced and that bracket is kept,
        // which works while no colour entry contains a ']'.
        var edited = string.Concat(text.AsSpan(0, start), $"\"colours\": [{colours}", text.AsSpan(end));

        var failure = Assert.Throws<RoundRulesException>(() => RoundRulesReader.Read(edited, "five.json"));

        Assert.Equal($"five.json: $.colours: expected 1 to 26 colours, got {count}", failure.Message);
    }

    [Theory]
    [InlineData("[1, 2]", "five.json: $: expected an object of rules, got a list")]
    [InlineData("{ \"columns\": 7,, }", "five.json: not valid JSON (line 1: ")]
    [InlineData("", "five.json: not valid JSON (line 1: ")]
    public void Text_that_is_no_object_of_rules_is_refused(string text, string message)
    {
        var failure = Assert.Throws<RoundRulesException>(() => RoundRulesReader.Read(text, "five.json"));

        // Just the start is compared, so the test does not depend on the position and detail that
        // follow.
        Assert.StartsWith(message, failure.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_larger_than_the_cap_is_refused_before_it_is_parsed_and_a_missing_one_says_so()
    {
        var path = Path.Combine(_folder, "round.json");
        // The padding is white space between JSON tokens, so the text stays valid and its size
        // alone can refuse it.
        var padding = new string(' ', RoundRulesReader.MAX_FILE_BYTES);
        File.WriteAllText(path, FiveWith("\"moves\": 25", "\"moves\": 25" + padding), new UTF8Encoding(false));

        var large = Assert.Throws<RoundRulesException>(() => RoundRulesReader.ReadFile(path, "rules/round.json"));
        // The label in the second argument, not the temporary path, has to open the message.
        var missing = Assert.Throws<RoundRulesException>(() => RoundRulesReader.ReadFile(Path.Combine(_folder, "none.json"), "rules/none.json"));

        Assert.Equal("rules/round.json: the file is larger than 65536 bytes", large.Message);
        Assert.StartsWith("rules/none.json: the file cannot be read (", missing.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_with_a_byte_order_mark_reads()
    {
        var path = Path.Combine(_folder, "round.json");
        // FiveWith swaps the piece for itself, so the text is the fixture unchanged;
        // UTF8Encoding(true) makes WriteAllText put the mark in front.
        File.WriteAllText(path, FiveWith("\"moves\": 25", "\"moves\": 25"), new UTF8Encoding(true));

        Assert.Equal(Five.Digest, RoundRulesReader.ReadFile(path, "round.json").Digest);
    }
}
