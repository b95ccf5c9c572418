/*
 * Checks when a tournament week ends and how weeks are numbered. The first test drives a score
 * server over either store, moving its clock across a reset and reading the same player on both
 * sides. The second gives TournamentCalendar a zone, a reset and an instant, and compares week
 * number and end text without a server.
 */
using Marbloom.ScoreServer.Tournament;

namespace Marbloom.ScoreServer.Tests;

public sealed class WeeklyResetTests
{
    /// <summary>
    /// A Monday at midnight UTC; the test reads two seconds before it and one second after.
    /// </summary>
    private static readonly DateTimeOffset WEEK_END = new(2024, 3, 18, 0, 0, 0, TimeSpan.Zero);

    [Theory]
    [StoreData(Store.Sqlite)]
    [StoreData(Store.Redis)]
    public async Task The_week_turns_over_at_the_reset_and_last_week_becomes_the_previous_board(Store store)
    {
        await using var server = await TestScoreServer.StartAsync(store);
        // The clock moves before the player is added, so the 300 points fall in the week about to
        // end.
        server.Clock.SetUtcNow(WEEK_END.AddSeconds(-2));
        var id = await server.AddPlayerAsync("Ann", weekly: 300, best: 300);

        var before = await server.GetPlayerAsync(id);
        server.Clock.SetUtcNow(WEEK_END.AddSeconds(1));
        var after = await server.GetPlayerAsync(id);

        Assert.Equal("2024-03-18-00-00+00:00", before.WeekEnd);
        Assert.Equal((1, 300), (before.ThisWeekRank, before.ThisWeekScore));
        Assert.Equal(before.Week + 1, after.Week);
        Assert.Equal("2024-03-25-00-00+00:00", after.WeekEnd);
        // Rank 0 means no place on the new week's board, while the all-time score and rank below
        // survive the reset.
        Assert.Equal((0, 0), (after.ThisWeekRank, after.ThisWeekScore));
        Assert.Empty(after.ThisWeekBest);
        Assert.Empty(after.ThisWeekNeighbors);
        Assert.Equal(["Ann"], after.PreviousWeekBest.Select(row => row.Name));
        Assert.Equal((300, 1), (after.AllTimeScore, after.AllTimeRank));
    }

    /// <summary>
    /// An instant equal to the reset already belongs to the new week: 22:29:59Z gives 250,
    /// 22:30:00Z gives 251. Counting back from the rows, week 0 starts on 6 January 2020 for Monday
    /// resets, 10 January for the Friday one and 12 January for the Sunday one.
    /// </summary>
    [Theory]
    [InlineData("UTC", DayOfWeek.Monday, "00:00", "2020-01-06T00:00:00Z", 0, "2020-01-13-00-00+00:00")]
    [InlineData("UTC", DayOfWeek.Monday, "00:00", "2020-01-05T23:59:59Z", -1, "2020-01-06-00-00+00:00")]
    [InlineData("Europe/Berlin", DayOfWeek.Sunday, "23:59", "2019-06-01T12:00:00Z", -33, "2019-06-02-23-59+02:00")]
    [InlineData("Europe/Berlin", DayOfWeek.Sunday, "23:59", "2019-06-02T21:59:00Z", -32, "2019-06-09-23-59+02:00")]
    // The week that spans the change to summer time ends at the summer offset.
    [InlineData("Europe/Berlin", DayOfWeek.Monday, "00:00", "2024-03-27T12:00:00Z", 220, "2024-04-01-00-00+02:00")]
    [InlineData("America/New_York", DayOfWeek.Friday, "18:30", "2024-11-01T22:29:59Z", 250, "2024-11-01-18-30-04:00")]
    [InlineData("America/New_York", DayOfWeek.Friday, "18:30", "2024-11-01T22:30:00Z", 251, "2024-11-08-18-30-05:00")]
    public void Weeks_count_from_the_first_reset_of_2020_in_the_zone(string zone, DayOfWeek day, string time, string now, int week, string weekEnd)
    {
        var calendar = new TournamentCalendar(new WeeklyReset(day, TimeOnly.Parse(time, System.Globalization.CultureInfo.InvariantCulture), zone));

        var current = calendar.WeekAt(DateTimeOffset.Parse(now, System.Globalization.CultureInfo.InvariantCulture));

        Assert.Equal((week, weekEnd), (current.Number, current.EndText));
    }
}
