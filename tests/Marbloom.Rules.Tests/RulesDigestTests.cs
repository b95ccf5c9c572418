using static Marbloom.Rules.Tests.TestRules;

namespace Marbloom.Rules.Tests;

public sealed class RulesDigestTests
{
    /// <summary>Guards the digest's own form: saved rounds and the score server's tickets name rules by it.</summary>
    [Fact]
    public void The_digest_is_the_first_twelve_hex_digits_of_the_sha256_of_the_canonical_text()
    {
        Assert.Equal(
            "marbloom-rules 1\ncolumns 7\nrows 9\ncolours RYGBP\nminChain 3\nchainPoints 10\nbloomLength 7\nbloomNeighbourPoints 10\nmoves 25\n",
            RulesDigest.CanonicalText(Five));
        Assert.Equal("753af85d86f7", Five.Digest);
    }

    /// <summary>Rules from before the bloom multiplier keep their saves and tickets; writing its default changes nothing.</summary>
    [Fact]
    public void A_bloom_chain_multiplier_of_one_is_the_rules_without_it()
    {
        var named = FiveRulesWith("\"hintSeconds\": 5", "\"hintSeconds\": 5, \"bloomChainMultiplier\": 1");

        Assert.Equal((1, Five.Digest), (named.BloomChainMultiplier, named.Digest));
        Assert.Equal(1, Five.BloomChainMultiplier);
    }

    [Fact]
    public void Layout_key_order_names_sprites_and_the_shown_thresholds_leave_the_digest_alone()
    {
        const string reordered = """
            {"moves":25,"hintSeconds":9.5,"warnMovesLeft":2,"bloomNeighbourPoints":10,"bloomLength":7,"chainPoints":10,"minChain":3,
             "colours":[{"sprite":"a.png","name":"rot","letter":"R"},{"letter":"Y","name":"gelb","sprite":"b.png"},
                        {"letter":"G","name":"grün","sprite":"c.png"},{"letter":"B","name":"blau","sprite":"d.png"},
                        {"letter":"P","name":"lila","sprite":"e.png"}],"rows":9,"columns":7}
            """;

        Assert.Equal(Five.Digest, RoundRulesReader.Read(reordered, "reordered.json").Digest);
    }

    [Theory]
    [InlineData("\"columns\": 7", "\"columns\": 8")]
    [InlineData("\"rows\": 9", "\"rows\": 8")]
    [InlineData("\"letter\": \"P\"", "\"letter\": \"Q\"")]
    [InlineData("{ \"letter\": \"R\", \"name\": \"red\", \"sprite\": \"sprites/red.png\" },", "")]
    [InlineData("\"minChain\": 3", "\"minChain\": 4")]
    [InlineData("\"chainPoints\": 10", "\"chainPoints\": 11")]
    [InlineData("\"bloomLength\": 7", "\"bloomLength\": 8")]
    [InlineData("\"bloomNeighbourPoints\": 10", "\"bloomNeighbourPoints\": 0")]
    [InlineData("\"moves\": 25", "\"moves\": 24")]
    [InlineData("\"hintSeconds\": 5", "\"hintSeconds\": 5, \"bloomChainMultiplier\": 2")]
    public void Every_rule_that_decides_a_round_changes_the_digest(string piece, string replacement) =>
        Assert.NotEqual(Five.Digest, FiveRulesWith(piece, replacement).Digest);

    [Fact]
    public void The_order_of_the_colours_changes_the_digest()
    {
        var swapped = FiveWith("\"letter\": \"R\"", "\"letter\": \"X\"")
            .Replace("\"letter\": \"Y\"", "\"letter\": \"R\"", StringComparison.Ordinal)
            .Replace("\"letter\": \"X\"", "\"letter\": \"Y\"", StringComparison.Ordinal);

        Assert.NotEqual(Five.Digest, RoundRulesReader.Read(swapped, "swapped.json").Digest);
    }
}
