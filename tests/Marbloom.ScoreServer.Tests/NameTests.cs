using Marbloom.ScoreServer.Identity;

namespace Marbloom.ScoreServer.Tests;

public sealed class NameTests
{
    [Theory]
    [InlineData("x'; DROP TABLE players;--", "x'; DROP TABLE playe")]
    [InlineData("Robert\"); --", "Robert\"); --")]
    [InlineData("A&B=C#D+E F%20", "A&B=C#D+E F%20")]
    [InlineData("Zoë Łódź 東京 Ñandú", "Zoë Łódź 東京 Ñandú")]
    [InlineData("<color=red>Bob</color>", "color=redBob/color")]
    [InlineData("  Ann\u0000\n\tie\u202E  ", "Annie")]
    // Twenty-one thumbs with a skin tone, two surrogate pairs each: the cut keeps twenty whole ones.
    [InlineData("👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽", "👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽")]
    [InlineData(" <> \u0007 ", "Before")]
    [InlineData("", "Before")]
    // Zero-width characters, direction marks, the byte-order mark and other format characters go; nothing left keeps the old name.
    [InlineData("\u200B\u200C\u200D\u2060\uFEFF\u200E\u200F\u061C\u2066\u2069\u00AD", "Before")]
    [InlineData("A\u200Bn\u200En\u2067\u00AD", "Ann")]
    // At most two combining marks on a base character; marks on nothing are dropped, and accents typed as marks are composed.
    [InlineData("a\u0300\u0301\u0302\u0303\u0304", "à\u0301\u0302")]
    [InlineData("\u0301\u0302Bo\u0308b", "Böb")]
    [InlineData("Ann \u0301\u0301", "Ann")]
    // The cut counts text elements: twenty-one flags of two regional indicators each keep twenty whole ones.
    [InlineData("🇩🇪🇩🇪🇩🇪🇩🇪🇩🇪🇩🇪🇩🇪🇩🇪🇩🇪🇩🇪🇩🇪🇩🇪🇩🇪🇩🇪🇩🇪🇩🇪🇩🇪🇩🇪🇩🇪🇩🇪🇩🇪", "🇩🇪🇩🇪🇩🇪🇩🇪🇩🇪🇩🇪🇩🇪🇩🇪🇩🇪🇩🇪🇩🇪🇩🇪🇩🇪🇩🇪🇩🇪🇩🇪🇩🇪🇩🇪🇩🇪🇩🇪")]
    [InlineData("Ze\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301", "Zééééééééééééééééééé")]
    public async Task Names_are_stored_as_cleaned_text(string submitted, string stored)
    {
        await using var server = await TestScoreServer.StartAsync();
        var id = await server.AddPlayerAsync("Before", weekly: 10, best: 10);

        var answer = await server.SetPlayerAsync(id, weekly: 20, best: 20, name: submitted);
        var looked = await server.GetPlayerAsync(id);

        Assert.Equal(stored, answer.Name);
        Assert.Equal(stored, looked.Name);
        Assert.Equal(stored, Assert.Single(looked.ThisWeekBest).Name);
    }

    [Fact]
    public async Task A_letter_under_a_pile_of_combining_marks_keeps_two_and_the_name_stays_short()
    {
        await using var server = await TestScoreServer.StartAsync();
        var id = await server.AddPlayerAsync("Before", weekly: 10, best: 10);

        var answer = await server.SetPlayerAsync(id, weekly: 10, best: 10, name: "a" + new string('\u0301', 1300) + "bc");

        Assert.Equal("á\u0301\u0301bc", answer.Name);
    }

    [Fact]
    public void A_single_text_element_without_a_length_of_its_own_is_bounded_in_units()
    {
        var jamo = new string('\u1100', 500) + "\u1161";

        Assert.Equal("Kim", PublicName.Clean("Kim" + jamo));
    }
}
