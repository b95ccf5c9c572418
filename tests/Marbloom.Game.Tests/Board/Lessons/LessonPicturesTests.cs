/*
 * Covers the reader of the lesson pictures, small boards with a chain and a hand on them. One test
 * holds the shipped pictures.json to the figures of the shipped rules, one reads a small picture
 * value by value, and the theory feeds damaged pictures and expects a message with the file and
 * the path inside it. Read takes the text and ReadFile a path, and both pick one picture by its
 * name.
 */
using Marbloom.Engine.Content;
using Marbloom.Game.Board.Lessons;
using Marbloom.Rules;
using Marbloom.TestSupport;

namespace Marbloom.Game.Tests.Board.Lessons;

public sealed class LessonPicturesTests
{
    private static readonly RoundRules _rules = RoundRulesReader.ReadFile(Path.Combine(RepositoryContent.Root, "rules", "round.json"), "round.json");

    private static readonly string _file = Path.Combine(RepositoryContent.Root, "rules", "pictures.json");

    /// <summary>The content's pictures show what their lines say, with the rules' own figures.</summary>
    [Fact]
    public void The_content_pictures_show_a_short_chain_a_bloom_length_chain_and_a_chain_through_a_bloom()
    {
        var chain = LessonPictures.ReadFile(_file, LessonPictures.FILE, "chain", _rules);
        var bloomLength = LessonPictures.ReadFile(_file, LessonPictures.FILE, "bloomLength", _rules);
        var bloom = LessonPictures.ReadFile(_file, LessonPictures.FILE, "bloom", _rules);

        // Equal, not at least: the pictures show the shortest chain that pops and the shortest
        // that leaves a bloom, so a change of either rule calls for a new picture.
        Assert.Equal(_rules.MinChain, chain.Chain.Count);
        Assert.Equal(_rules.BloomLength, bloomLength.Chain.Count);
        Assert.Contains(bloom.Chain, cell => bloom.Marbles[cell.Column, cell.Row].IsBloom);
        Assert.DoesNotContain(chain.Chain, cell => chain.Marbles[cell.Column, cell.Row].IsBloom);
        Assert.All(new[] { chain, bloomLength, bloom }, picture => Assert.Equal(picture.Chain[^1], picture.Hand));
    }

    [Fact]
    public void Rows_read_as_the_board_reads_them_with_blooms_and_empty_cells()
    {
        // Cells are [column, row], so [0, 1] and [1, 1] are the two Y of the second row. A chain
        // of two is accepted although a played one needs 3, and the hand left out reads as null.
        var picture = LessonPictures.Read("""{ "p": { "rows": [ "Rb.", "YYG" ], "chain": [[0, 1], [1, 1]] } }""", "pictures.json", "p", _rules);

        Assert.Equal((3, 2), (picture.Columns, picture.Rows));
        // The expected bloom comes from the rules' own letters, so the test fails if pictures and
        // rules differ on what b means.
        Assert.True(_rules.TryReadLetter('b', out var bloom));
        Assert.Equal(bloom, picture.Marbles[1, 0]);
        Assert.True(picture.Marbles[2, 0].IsEmpty);
        Assert.Equal([new Cell(0, 1), new Cell(1, 1)], picture.Chain);
        Assert.Null(picture.Hand);
    }

    /// <summary>
    /// Wraps the members of one picture under the name p, which the theory asks for.
    /// </summary>
    private static string Picture(string body) => "{ \"p\": { " + body + " } }";

    /// <summary>
    /// Chain cases break one rule and keep the others: in RYR the cells [0, 0] and [2, 0] share a
    /// colour but skip column 1, so touching fails; in RR the third cell [0, 0] touches and
    /// matches, so the repeat fails. Limits are met one past the edge: 10 rows or letters against
    /// 9, and column 2 in a picture 2 wide.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { "not json", "pictures.json: $: not JSON" },
        { "{ \"q\": {} }", "pictures.json: $: no picture \"p\"" },
        { "{ \"p\": [] }", "pictures.json: $.p: a picture is an object with its rows and chain" },
        { Picture("\"rows\": []"), "pictures.json: $.p.rows: an array of rows of letters is missing" },
        { Picture("\"rows\": [" + string.Join(',', Enumerable.Repeat("\"RY\"", 10)) + "]"), "pictures.json: $.p.rows: 10 rows, more than 9" },
        { Picture("\"rows\": [ \"RY\", 7 ]"), "pictures.json: $.p.rows[1]: a row is a string of letters" },
        { Picture("\"rows\": [ \"RYGBPRYGBP\" ]"), "pictures.json: $.p.rows[0]: 10 letters, not 1 to 9" },
        { Picture("\"rows\": [ \"RY\", \"RYG\" ]"), "pictures.json: $.p.rows[1]: 3 letters, but the first row has 2" },
        { Picture("\"rows\": [ \"RX\" ]"), "pictures.json: $.p.rows[0]: 'X' at column 1 is no marble of the rules" },
        { Picture("\"rows\": [ \"RR\" ], \"chain\": {}"), "pictures.json: $.p.chain: a chain is an array of [column, row] cells" },
        { Picture("\"rows\": [ \"RR\" ], \"chain\": [[0, \"0\"]]"), "pictures.json: $.p.chain[0]: a cell is [column, row]" },
        { Picture("\"rows\": [ \"RR\" ], \"chain\": [[0]]"), "pictures.json: $.p.chain[0]: a cell is [column, row]" },
        { Picture("\"rows\": [ \"RR\" ], \"chain\": [[0, 0], [2, 0]]"), "pictures.json: $.p.chain[1]: [2, 0] is outside the picture's 2 x 1" },
        { Picture("\"rows\": [ \"R.\" ], \"chain\": [[0, 0], [1, 0]]"), "pictures.json: $.p.chain[1]: [1, 0] is an empty cell" },
        { Picture("\"rows\": [ \"RR\" ], \"chain\": [[0, 0], [1, 0], [0, 0]]"), "pictures.json: $.p.chain[2]: [0, 0] is in the chain twice" },
        { Picture("\"rows\": [ \"RYR\" ], \"chain\": [[0, 0], [2, 0]]"), "pictures.json: $.p.chain[1]: [2, 0] does not touch [0, 0]" },
        { Picture("\"rows\": [ \"RY\" ], \"chain\": [[0, 0], [1, 0]]"), "pictures.json: $.p.chain[1]: [1, 0] is not the colour of the chain" },
        { Picture("\"rows\": [ \"RR\" ], \"hand\": [-1, 0]"), "pictures.json: $.p.hand: [-1, 0] is outside the picture's 2 x 1" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_picture_names_the_file_and_the_place(string json, string expected)
    {
        var failure = Assert.Throws<ContentException>(() => LessonPictures.Read(json, "pictures.json", "p", _rules));

        Assert.StartsWith(expected, failure.Message, StringComparison.Ordinal);
    }
}
