/*
 * Turns the process's environment and arguments into one ScoreServerOptions, or throws
 * ArgumentException before any server exists. Read first has CheckEnvironment vet the variable
 * names, then lets Switches turn the arguments into a dictionary laid over the environment, and
 * finally converts each text to its type through Count, OnOff and Parse. SWITCHES ties the two
 * sources together: its keys are the accepted options, its values the setting names that both
 * sources share. Ranges are left to the host; here a value only has to be readable.
 */
using System.Globalization;
using Marbloom.ScoreServer.Tournament;
using Microsoft.Extensions.Configuration;

namespace Marbloom.ScoreServer;

/// <summary>
/// Reads the server's settings from MARBLOOM_SCORES_* environment variables, overridden by the command line. A setting
/// given nowhere keeps the default of <see cref="ScoreServerOptions"/>; an option that is not one of these is refused,
/// so a typo never runs the server with a default it was meant to replace.
/// </summary>
internal static class ScoreServerCommandLine
{
    public const string ENVIRONMENT_PREFIX = "MARBLOOM_SCORES_";

    public const string USAGE =
        "usage: Marbloom.ScoreServer [--urls URL;URL] [--db FILE] [--redis HOST:PORT] [--secret TEXT] [--reset-day DAY] [--reset-time HH:mm] " +
        "[--reset-zone ZONE] [--default-country CC] [--get-per-minute N] [--submissions-per-minute N] " +
        "[--new-ids-per-minute N] [--rounds-per-minute N] [--max-score N] [--seed-demo N] [--promotion-dir DIR] [--rules FILE] " +
        "[--verified-rounds on|off]" + "\n" +
        "Each option can also be set as MARBLOOM_SCORES_NAME (e.g. MARBLOOM_SCORES_SECRET); a limit of 0 turns it off.";

    /// <summary>
    /// Adding an option takes an entry here, a line in Read that consumes the value, and a mention
    /// in USAGE; nothing derives one from another. Keys match ordinally, so "--DB" is refused while
    /// "--db" is accepted.
    /// </summary>
    private static readonly Dictionary<string, string> SWITCHES = new(StringComparer.Ordinal)
    {
        ["--urls"] = "URLS",
        ["--db"] = "DB",
        ["--redis"] = "REDIS",
        ["--secret"] = "SECRET",
        ["--reset-day"] = "RESET_DAY",
        ["--reset-time"] = "RESET_TIME",
        ["--reset-zone"] = "RESET_ZONE",
        ["--default-country"] = "DEFAULT_COUNTRY",
        ["--get-per-minute"] = "GET_PER_MINUTE",
        ["--submissions-per-minute"] = "SUBMISSIONS_PER_MINUTE",
        ["--new-ids-per-minute"] = "NEW_IDS_PER_MINUTE",
        ["--max-score"] = "MAX_SCORE",
        ["--seed-demo"] = "SEED_DEMO",
        ["--promotion-dir"] = "PROMOTION_DIR",
        ["--rules"] = "RULES",
        ["--verified-rounds"] = "VERIFIED_ROUNDS",
        ["--rounds-per-minute"] = "ROUNDS_PER_MINUTE",
    };

    /// <exception cref="ArgumentException">An option is unknown or lacks its value, or a setting cannot be read; the message ends with the usage.</exception>
    public static ScoreServerOptions Read(string[] args, Action<string> log)
    {
        // Runs before the sources are merged, so a misspelt variable stops the start even when the
        // command line sets the intended option.
        CheckEnvironment();
        // The source added last wins: with MARBLOOM_SCORES_DB=a.db and "--db b.db", settings["DB"]
        // is "b.db". The environment source strips the prefix, which is why both sources meet
        // under the same short keys.
        var settings = new ConfigurationBuilder()
            .AddEnvironmentVariables(ENVIRONMENT_PREFIX)
            .AddInMemoryCollection(Switches(args))
            .Build();
        // A fresh instance supplies the fallbacks, so a default is changed in ScoreServerOptions
        // alone.
        var defaults = new ScoreServerOptions();
        var reset = defaults.WeeklyReset;
        // Only a missing setting falls back, since ?? tests for null; an empty text counts as
        // given. Redis differs: empty becomes null, so "--redis=" on the command line cancels a
        // Redis named in the environment and returns to the SQLite file. The day is read in any
        // letter case, while the time needs both hour digits: "09:30" is read, "9:30" is refused.
        return new ScoreServerOptions
        {
            Urls = settings["URLS"]?.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries) ?? defaults.Urls,
            DatabasePath = settings["DB"] ?? defaults.DatabasePath,
            Redis = settings["REDIS"] is { Length: > 0 } redis ? redis : null,
            Secret = settings["SECRET"] ?? defaults.Secret,
            WeeklyReset = new WeeklyReset(
                settings["RESET_DAY"] is { } day ? Parse<DayOfWeek>(day, "reset day", text => Enum.Parse<DayOfWeek>(text, ignoreCase: true)) : reset.Day,
                settings["RESET_TIME"] is { } time ? Parse(time, "reset time", text => TimeOnly.ParseExact(text, "HH:mm", CultureInfo.InvariantCulture)) : reset.TimeOfDay,
                settings["RESET_ZONE"] ?? reset.TimeZoneId),
            DefaultCountry = settings["DEFAULT_COUNTRY"] ?? defaults.DefaultCountry,
            GetPerMinute = Count(settings["GET_PER_MINUTE"], "GetPlayer limit per minute", defaults.GetPerMinute),
            SubmissionsPerMinute = Count(settings["SUBMISSIONS_PER_MINUTE"], "submissions per minute", defaults.SubmissionsPerMinute),
            NewIdsPerMinute = Count(settings["NEW_IDS_PER_MINUTE"], "new identities per minute", defaults.NewIdsPerMinute),
            MaxScore = Count(settings["MAX_SCORE"], "highest plausible score", defaults.MaxScore),
            SeedDemoPlayers = Count(settings["SEED_DEMO"], "number of demo players", defaults.SeedDemoPlayers),
            PromotionDirectory = settings["PROMOTION_DIR"] ?? defaults.PromotionDirectory,
            RulesPath = settings["RULES"] ?? defaults.RulesPath,
            VerifiedRounds = settings["VERIFIED_ROUNDS"] is { } verified ? OnOff(verified, "verified rounds setting") : defaults.VerifiedRounds,
            RoundsPerMinute = Count(settings["ROUNDS_PER_MINUTE"], "round tickets per minute", defaults.RoundsPerMinute),
            Log = log,
        };
    }

    /// <summary>"--name value" and "--name=value" pairs, keyed by the setting's name.</summary>
    private static Dictionary<string, string?> Switches(string[] args)
    {
        // A repeated option overwrites its earlier value, so the last one given counts.
        var values = new Dictionary<string, string?>(StringComparer.Ordinal);
        for (var i = 0; i < args.Length; i++)
        {
            var option = args[i];
            string? value = null;
            // Splits at the first equals sign only, so "--secret=a=b" gives the value "a=b". An
            // argument that starts with the sign is left whole and fails the lookup below.
            if (option.IndexOf('=', StringComparison.Ordinal) is var equals and > 0)
            {
                value = option[(equals + 1)..];
                option = option[..equals];
            }

            if (!SWITCHES.TryGetValue(option, out var key))
                throw new ArgumentException($"Unknown option \"{args[i]}\".\n{USAGE}");
            if (value is null)
            {
                if (i + 1 >= args.Length)
                    throw new ArgumentException($"The option {option} needs a value.\n{USAGE}");
                // Steps past the value so the loop does not take it for an option. The argument is
                // taken as it stands, even if it starts with dashes.
                value = args[++i];
            }

            values[key] = value;
        }

        return values;
    }

    /// <summary>A MARBLOOM_SCORES_ variable that names no setting is a typo as surely as an unknown option is.</summary>
    private static void CheckEnvironment()
    {
        foreach (var name in Environment.GetEnvironmentVariables().Keys.OfType<string>())
        {
            // Upper-casing the remainder matches configuration keys, which ignore case:
            // "marbloom_scores_db" passes as DB, whereas MARBLOOM_SCORES_MAXSCORE leaves
            // "MAXSCORE", which is no value in SWITCHES, and is refused.
            if (name.StartsWith(ENVIRONMENT_PREFIX, StringComparison.OrdinalIgnoreCase)
                && !SWITCHES.ContainsValue(name[ENVIRONMENT_PREFIX.Length..].ToUpperInvariant()))
                throw new ArgumentException($"Unknown setting in the environment: {name}.\n{USAGE}");
        }
    }

    /// <summary>
    /// NumberStyles.None admits digits alone, so "-5", "1,000" and an empty text are refused, as is
    /// "3000000000", which overflows an int. Zero passes here, because for the limits it means off.
    /// </summary>
    private static int Count(string? text, string setting, int fallback) =>
        text is null ? fallback : Parse(text, setting, value => int.Parse(value, NumberStyles.None, CultureInfo.InvariantCulture));

    /// <summary>
    /// Matches exactly; "On" or "true" throws rather than being guessed at.
    /// </summary>
    private static bool OnOff(string text, string setting) => text switch
    {
        "on" => true,
        "off" => false,
        _ => throw new ArgumentException($"The {setting} \"{text}\" is neither on nor off."),
    };

    /// <summary>
    /// Gives the parsers' differing failures one exception type that names the setting, keeping the
    /// cause as inner exception. Other exception types pass through unchanged.
    /// </summary>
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
