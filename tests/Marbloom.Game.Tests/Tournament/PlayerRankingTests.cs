/*
 * Checks how a Player numbers its leaderboard rows and how it counts the seconds to the week end.
 * The ranking tests parse rows that all carry rank 99, so a row that UpdateRanks skipped would
 * stand out. The countdown tests use a fake clock that starts at 21:58:30 UTC, 30 seconds before
 * most of the week ends they name.
 */
using System.Globalization;
using Marbloom.Engine;
using Marbloom.Game.Tournament;
using Microsoft.Extensions.Time.Testing;

namespace Marbloom.Game.Tests.Tournament;

public sealed class PlayerRankingTests
{
    private static readonly DateTimeOffset _clockStart = new(2019, 6, 2, 21, 58, 30, TimeSpan.Zero);
    private readonly FakeTimeProvider _clock = new(_clockStart);

    public PlayerRankingTests()
    {
        // A device far from UTC: the countdown must not depend on the local zone.
        _clock.SetLocalTimeZone(TimeZoneInfo.CreateCustomTimeZone("Test+05:45", new TimeSpan(5, 45, 0), "Test", "Test"));
        // SecondsToEnd takes no clock, so building the runtime is what puts the fake one within
        // its reach.
        _ = new Runtime(new RuntimeOptions { DeviceClock = _clock });
    }

    private static string Rows(string ids) =>
        "[" + string.Join(",", ids.Split(',').Select(id => $$"""{ "id": "{{id}}", "rank": 99 }""")) + "]";

    [Fact]
    public void Leader_lists_are_numbered_from_one_replacing_the_server_ranks()
    {
        var player = Player.Parse($$"""{ "thisWeekBest": {{Rows("a,b,c")}}, "previousWeekBest": {{Rows("d,e")}}, "allTimeBest": {{Rows("f")}} }""");

        player.UpdateRanks();

        Assert.Equal([1, 2, 3], player.thisWeekBest.Select(r => r.rank));
        Assert.Equal([1, 2], player.previousWeekBest.Select(r => r.rank));
        Assert.Equal([1], player.allTimeBest.Select(r => r.rank));
        Assert.Empty(player.thisWeekNeighbors);
    }

    /// <summary>
    /// The row whose id equals the player's gets the player's own rank, and case counts, so "OWN"
    /// does not match. With no match the numbers do not simply run on: for rank 5 the first row
    /// gets 4 and both later rows get 6.
    /// </summary>
    [Theory]
    [InlineData("above,own,below", 7, new[] { 6, 7, 8 })]
    [InlineData("own,below", 1, new[] { 1, 2 })]
    [InlineData("above,own", 30, new[] { 29, 30 })]
    [InlineData("above,OWN", 30, new[] { 29, 31 })]
    [InlineData("above,first,second", 5, new[] { 4, 6, 6 })]
    public void Neighbours_are_numbered_around_the_own_row(string ids, int thisWeekRank, int[] ranks)
    {
        var player = Player.Parse($$"""{ "id": "own", "thisWeekRank": {{thisWeekRank}}, "thisWeekNeighbors": {{Rows(ids)}} }""");

        player.UpdateRanks();

        Assert.Equal(ranks, player.thisWeekNeighbors.Select(r => r.rank));
    }

    /// <summary>
    /// The first three texts name the same instant, 21:59 UTC, in different offsets. Ends too far
    /// away for an int are clamped to its limits. Text in another format, including one without an
    /// offset, gives the smallest int and so reads as long over.
    /// </summary>
    [Theory]
    [InlineData("2019-06-02-23-59+02:00", 30)]
    [InlineData("2019-06-02-21-59+00:00", 30)]
    [InlineData("2019-06-02-16-59-05:00", 30)]
    [InlineData("2019-06-02-21-58+00:00", -30)]
    [InlineData("2200-01-01-00-00+00:00", int.MaxValue)]
    [InlineData("1900-01-01-00-00+00:00", int.MinValue)]
    [InlineData("", int.MinValue)]
    [InlineData("2019-06-02 23:59", int.MinValue)]
    [InlineData("2019-06-02-23-59", int.MinValue)]
    [InlineData("next sunday", int.MinValue)]
    public void SecondsToEnd_counts_to_the_week_end_and_treats_none_as_over(string weekEnd, int seconds) =>
        Assert.Equal(seconds, new Player { weekEnd = weekEnd }.SecondsToEnd());

    [Theory]
    [InlineData(30_500, 30)]
    [InlineData(31_500, 32)]
    [InlineData(30_600, 31)]
    [InlineData(-30_500, -30)]
    [InlineData(-31_500, -32)]
    public void SecondsToEnd_rounds_halves_to_even(int millisecondsLeft, int seconds)
    {
        // The week end is 90 seconds after the clock's start. Advancing 59,500 ms leaves 30.5
        // seconds, which rounds to 30, while 31.5 rounds to 32. A negative argument moves the
        // clock past the end.
        _clock.Advance(TimeSpan.FromMilliseconds(90_000 - millisecondsLeft));

        Assert.Equal(seconds, new Player { weekEnd = "2019-06-02-22-00+00:00" }.SecondsToEnd());
    }

    [Fact]
    public void SecondsToEnd_keeps_the_first_parsed_week_end()
    {
        var player = new Player { weekEnd = "2019-06-02-23-59+02:00" };
        Assert.Equal(30, player.SecondsToEnd());

        // The first call has fixed the end at 21:59 UTC, so this change has no effect. A minute
        // later the clock reads 21:59:30, hence -30.
        player.weekEnd = "2030-01-01-00-00+00:00";
        _clock.Advance(TimeSpan.FromMinutes(1));

        Assert.Equal(-30, player.SecondsToEnd());
    }

    [Fact]
    public void SecondsToEnd_reads_the_year_whatever_the_current_culture()
    {
        var previous = CultureInfo.CurrentCulture;
        // The Thai culture counts years in the Buddhist era, so a culture-bound parse would land centuries away.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("th-TH", predefinedOnly: false);
        try
        {
            Assert.Equal(30, new Player { weekEnd = "2019-06-02-23-59+02:00" }.SecondsToEnd());
        }
        finally
        {
            // Restored even when the assertion fails, so the Thai culture does not leak into tests
            // that run later on this thread.
            CultureInfo.CurrentCulture = previous;
        }
    }
}
