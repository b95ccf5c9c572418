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
}
