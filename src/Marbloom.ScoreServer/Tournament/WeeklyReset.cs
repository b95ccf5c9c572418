namespace Marbloom.ScoreServer.Tournament;

/// <summary>When the tournament week turns over: a weekday and a wall-clock time in a time zone.</summary>
public sealed record WeeklyReset(DayOfWeek Day, TimeOnly TimeOfDay, string TimeZoneId)
{
    public static WeeklyReset Default { get; } = new(DayOfWeek.Monday, TimeOnly.MinValue, "UTC");
}
