/*
 * Checks the text form of a round's chains: two base-36 digits for each cell, column then row,
 * with '-' between chains. TryRead undoes Write, and reports a fault through its failure text
 * instead of throwing. The form is judged here, not whether cells touch or repeat.
 */
namespace Marbloom.Rules.Tests;

public sealed class RoundMovesTests
{
    [Fact]
    public void Chains_are_written_cell_by_cell_in_base_36_and_read_back()
    {
        // Column 10 is written a, 11 b and 35 z, the last single digit, which is why column 36
        // makes Write throw.
        Cell[][] chains = [[new(1, 0), new(2, 0), new(3, 0)], [new(4, 4), new(5, 4), new(6, 4)], [new(10, 11), new(35, 0)]];

        var text = RoundMoves.Write(chains);

        Assert.Equal("102030-445464-abz0", text);
        Assert.True(RoundMoves.TryRead(text, out var read, out var failure), failure);
        Assert.Equal(chains, read);
        Assert.True(RoundMoves.TryRead("", out read, out failure), failure);
        Assert.Empty(read);
        Assert.Throws<ArgumentException>(() => RoundMoves.Write([[new Cell(36, 0)]]));
        Assert.Throws<ArgumentException>(() => RoundMoves.Write([[]]));
    }

    /// <summary>
    /// Characters and chains are counted from 1, and the first empty chain is the one reported: "-"
    /// holds two but names chain 1.
    /// </summary>
    [Theory]
    [InlineData(null, "there is no text")]
    [InlineData("1020A0", "character 5 is 'A', not a digit 0-9 or a-z or '-'")]
    [InlineData("102030;", "character 7 is ';', not a digit")]
    [InlineData("10 20", "character 3 is ' ', not a digit")]
    [InlineData("1020\n30", "character 5 is U+000A, not a digit")]
    [InlineData("10\u00e930", "character 3 is U+00E9, not a digit")]
    [InlineData("10203", "chain 1 has 5 characters, not two for each cell")]
    [InlineData("102030-4454640", "chain 2 has 7 characters, not two for each cell")]
    [InlineData("-102030", "chain 1 is empty")]
    [InlineData("102030-", "chain 2 is empty")]
    [InlineData("102030--445464", "chain 2 is empty")]
    [InlineData("-", "chain 1 is empty")]
    public void A_text_that_is_not_moves_is_refused_with_what_is_wrong(string? text, string reason)
    {
        Assert.False(RoundMoves.TryRead(text, out var chains, out var failure));

        Assert.Null(chains);
        Assert.StartsWith(reason, failure, StringComparison.Ordinal);
    }

    [Fact]
    public void A_text_longer_than_the_cap_is_refused_before_it_is_read()
    {
        // Adding two characters below keeps the length even, so the length is the one fault left
        // to report.
        var longest = new string('0', RoundMoves.MAX_LENGTH);

        Assert.True(RoundMoves.TryRead(longest, out _, out var failure), failure);
        Assert.False(RoundMoves.TryRead(longest + "00", out _, out failure));
        Assert.Equal($"the text is {RoundMoves.MAX_LENGTH + 2} characters long, more than {RoundMoves.MAX_LENGTH}", failure);
    }
}
