using System.Globalization;
using Microsoft.Extensions.Configuration;

namespace Marbloom.ScoreServer;

/// <summary>
/// Reads the server's settings from MARBLOOM_SCORES_* environment variables, overridden by the command line:
/// --urls (";"-separated), --db, --secret, --reset-day, --reset-time (HH:mm), --reset-zone, --default-country,
/// --submissions-per-minute, --seed-demo, --promotion-dir. A setting given nowhere keeps the default of <see cref="ScoreServerOptions"/>.
/// </summary>
internal static class ScoreServerCommandLine
{
    public const string ENVIRONMENT_PREFIX = "MARBLOOM_SCORES_";

    private static readonly Dictionary<string, string> SWITCHES = new()
    {
        ["--urls"] = "URLS",
        ["--db"] = "DB",
        ["--secret"] = "SECRET",
        ["--reset-day"] = "RESET_DAY",
        ["--reset-time"] = "RESET_TIME",
        ["--reset-zone"] = "RESET_ZONE",
        ["--default-country"] = "DEFAULT_COUNTRY",
        ["--submissions-per-minute"] = "SUBMISSIONS_PER_MINUTE",
        ["--seed-demo"] = "SEED_DEMO",
        ["--promotion-dir"] = "PROMOTION_DIR",
    };

    /// <exception cref="ArgumentException">A setting has a value that cannot be read.</exception>
    public static ScoreServerOptions Read(string[] args, Action<string> log)
    {
        var settings = new ConfigurationBuilder()
            .AddEnvironmentVariables(ENVIRONMENT_PREFIX)
            .AddCommandLine(args, SWITCHES)
            .Build();
        var defaults = new ScoreServerOptions();
        var reset = defaults.WeeklyReset;
        return new ScoreServerOptions
        {
            Urls = settings["URLS"]?.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries) ?? defaults.Urls,
            DatabasePath = settings["DB"] ?? defaults.DatabasePath,
            Secret = settings["SECRET"] ?? defaults.Secret,
            WeeklyReset = new WeeklyReset(
                settings["RESET_DAY"] is { } day ? Parse<DayOfWeek>(day, "reset day", text => Enum.Parse<DayOfWeek>(text, ignoreCase: true)) : reset.Day,
                settings["RESET_TIME"] is { } time ? Parse(time, "reset time", text => TimeOnly.ParseExact(text, "HH:mm", CultureInfo.InvariantCulture)) : reset.TimeOfDay,
                settings["RESET_ZONE"] ?? reset.TimeZoneId),
            DefaultCountry = settings["DEFAULT_COUNTRY"] ?? defaults.DefaultCountry,
            SubmissionsPerMinute = settings["SUBMISSIONS_PER_MINUTE"] is { } limit
                ? Parse(limit, "submissions per minute", text => int.Parse(text, NumberStyles.None, CultureInfo.InvariantCulture))
                : defaults.SubmissionsPerMinute,
            SeedDemoPlayers = settings["SEED_DEMO"] is { } demo
                ? Parse(demo, "number of demo players", text => int.Parse(text, NumberStyles.None, CultureInfo.InvariantCulture))
                : defaults.SeedDemoPlayers,
            PromotionDirectory = settings["PROMOTION_DIR"] ?? defaults.PromotionDirectory,
            Log = log,
        };
    }

    private static T Parse<T>(string text, string setting, Func<string, T> parse)
    {
        try
        {
            return parse(text);
        }
        catch (Exception failure) when (failure is FormatException or ArgumentException or OverflowException)
        {
            throw new ArgumentException($"The {setting} \"{text}\" cannot be read.", failure);
        }
    }
}
