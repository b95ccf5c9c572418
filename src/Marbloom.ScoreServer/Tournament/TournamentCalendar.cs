namespace Marbloom.ScoreServer.Tournament;

/// <summary>
/// Numbers the tournament weeks. Resets fall on the configured weekday and wall-clock time of the zone, so a week across
/// a daylight-saving change is an hour shorter or longer; week 0 starts at the first reset on or after 2020-01-06.
/// </summary>
internal sealed class TournamentCalendar
{
    private static readonly DateOnly EPOCH_SEARCH_START = new(2020, 1, 6);

    private readonly WeeklyReset _reset;
    private readonly TimeZoneInfo _zone;
    private readonly DateOnly _epochDate;

    public TournamentCalendar(WeeklyReset reset)
    {
        _reset = reset;
        _zone = FindZone(reset.TimeZoneId);
        _epochDate = EPOCH_SEARCH_START.AddDays(DaysFromTo(EPOCH_SEARCH_START.DayOfWeek, reset.Day));
    }

    public TournamentWeek WeekAt(DateTimeOffset now)
    {
        var localToday = DateOnly.FromDateTime(TimeZoneInfo.ConvertTime(now, _zone).DateTime);
        var startDate = localToday.AddDays(-DaysFromTo(_reset.Day, localToday.DayOfWeek));
        if (ResetAt(startDate) > now)
            startDate = startDate.AddDays(-7);
        // Both dates fall on the reset weekday, so the difference is a whole number of weeks.
        var number = (startDate.DayNumber - _epochDate.DayNumber) / 7;
        return new TournamentWeek(number, TimeZoneInfo.ConvertTime(ResetAt(startDate.AddDays(7)), _zone));
    }

    /// <summary>Week <paramref name="number"/>, with the moment it ends; for a week other than the current one, such as a ticket's.</summary>
    public TournamentWeek Week(int number) =>
        new(number, TimeZoneInfo.ConvertTime(ResetAt(_epochDate.AddDays(7 * (number + 1))), _zone));

    /// <summary>The moment week <paramref name="number"/> starts.</summary>
    public DateTimeOffset StartOf(int number) => ResetAt(_epochDate.AddDays(7 * number));

    /// <summary>The reset moment on a local date; a time skipped by a clock change falls at the end of the gap, a repeated one at its first pass.</summary>
    private DateTimeOffset ResetAt(DateOnly date)
    {
        var local = date.ToDateTime(_reset.TimeOfDay, DateTimeKind.Unspecified);
        while (_zone.IsInvalidTime(local))
            local = local.AddMinutes(1);
        var offset = _zone.IsAmbiguousTime(local) ? _zone.GetAmbiguousTimeOffsets(local).Max() : _zone.GetUtcOffset(local);
        return new DateTimeOffset(local, offset);
    }

    /// <summary>Days forward from one weekday to the next <paramref name="to"/>, 0 to 6.</summary>
    private static int DaysFromTo(DayOfWeek from, DayOfWeek to) => ((int)to - (int)from + 7) % 7;

    private static TimeZoneInfo FindZone(string id)
    {
        try
        {
            return TimeZoneInfo.FindSystemTimeZoneById(id);
        }
        catch (Exception failure) when (failure is TimeZoneNotFoundException or InvalidTimeZoneException)
        {
            throw new ArgumentException($"Unknown time zone for the weekly reset: \"{id}\".", nameof(id), failure);
        }
    }
}
