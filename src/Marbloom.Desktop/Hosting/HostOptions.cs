using System.Globalization;
using Marbloom.Engine.Platform;

namespace Marbloom.Desktop.Hosting;

/// <summary>The host's command line. The option names are stable: scripts and CI call them.</summary>
public sealed record HostOptions
{
    public const string USAGE =
        "usage: Marbloom.Desktop [--scene NAME] [--frames N] [--screenshot PATH] [--data-dir DIR] " +
        "[--size WxH] [--safe-area-bottom PX] [--language CODE] [--font PATH] [--server URL | --offline] [--seed-demo N] " +
        "[--seed N] [--clock INSTANT] [--content DIR] [--record FILE | --replay FILE] [--verbose] [--help]\n" +
        "--scene NAME starts content/scenes/NAME.json; the default, " + DEFAULT_SCENE + ", is the game: its title screen, then the round.\n" +
        "--size WxH sets the window in pixels (default 540x960), each side from 200 to 8192.\n" +
        "--language CODE shows the game in that language (de, ja, zh-Hant, ...); one it has no translations for shows English.";

    /// <summary>The narrowest side a window may have: below it the board's marbles are too small to touch.</summary>
    public const int MIN_SIDE = 200;

    /// <summary>
    /// The widest side a window may have. X takes windows larger than the screen (up to 32767 pixels a side), but each
    /// frame buffer of a window 8192 pixels square already holds 256 MiB.
    /// </summary>
    public const int MAX_SIDE = 8192;

    public const string DEFAULT_SCENE = "game";

    public string Scene { get; init; } = DEFAULT_SCENE;

    /// <summary>Quit after this many frames; 0 runs until the window is closed.</summary>
    public int Frames { get; init; }

    public string? ScreenshotPath { get; init; }

    public string DataDirectory { get; init; } = DefaultDataDirectory();

    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    /// <summary>Where in the window the game is shown; its size is the game's screen.</summary>
    public PortraitStage Stage => PortraitStage.Fit(Width, Height);

    public int SafeAreaBottom { get; init; }

    /// <summary>The language to show, such as "de" or "zh-Hant"; by default the system's.</summary>
    public string? Language { get; init; }

    /// <summary>A font file to use before any system font.</summary>
    public string? FontPath { get; init; }

    /// <summary>A remote score server; without it (and without <see cref="Offline"/>) the host runs its own.</summary>
    public Uri? Server { get; init; }

    /// <summary>
    /// Made-up rivals the embedded score server adds to an empty database, so a first game on one machine has
    /// leaderboards to climb; 0 leaves it empty.
    /// </summary>
    public int SeedDemo { get; init; } = DEFAULT_DEMO_PLAYERS;

    public const int DEFAULT_DEMO_PLAYERS = 40;

    /// <summary>No score server at all: every request fails at once.</summary>
    public bool Offline { get; init; }

    /// <summary>
    /// Seeds the game's random sequence and the embedded score server's identities and demo players; with it frames are
    /// stepped by exactly 1/60 s and every web answer reaches the game in the frame after its request.
    /// </summary>
    public int? Seed { get; init; }

    /// <summary>Where the device clock starts; it then moves on with game time.</summary>
    public DateTimeOffset? Clock { get; init; }

    /// <summary>The content folder; null finds it (see <see cref="ContentLocation"/>).</summary>
    public string? ContentDirectory { get; init; }

    /// <summary>A file to write the pointer and key events to, with their frame numbers.</summary>
    public string? RecordPath { get; init; }

    /// <summary>A file of recorded events fed in place of the mouse and keyboard.</summary>
    public string? ReplayPath { get; init; }

    /// <summary>Every log line on the console too; without it the console shows warnings and errors, and the log file holds the rest.</summary>
    public bool Verbose { get; init; }
    /// <summary>Print the usage and leave, starting nothing.</summary>
    public bool Help { get; init; }

    /// <summary>
    /// Whether frames are stepped by exactly 1/60 s and web answers wait for their frame: counted runs, seeded runs,
    /// recordings and replays, whose frames must come out the same again.
    /// </summary>
    public bool SteppedExactly => Frames > 0 || IsRepeatable;

    /// <summary>Seeded runs, recordings and replays: web answers reach the game at a fixed frame.</summary>
    public bool IsRepeatable => Seed is not null || RecordPath is not null || ReplayPath is not null;

    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var options = new HostOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            string Value() => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{name} needs a value.");
            options = name switch
            {
                "--scene" => options with { Scene = Value() },
                "--frames" => options with { Frames = PositiveInt(name, Value()) },
                "--screenshot" => options with { ScreenshotPath = Value() },
                "--data-dir" => options with { DataDirectory = Value() },
                "--size" => WithSize(options, Value()),
                "--safe-area-bottom" => options with { SafeAreaBottom = NonNegativeInt(name, Value()) },
                "--font" => options with { FontPath = Value() },
                "--language" => options with { Language = LanguageCode(Value()) },
                "--server" => options with { Server = WebAddress(Value()) },
                "--offline" => options with { Offline = true },
                "--seed-demo" => options with { SeedDemo = NonNegativeInt(name, Value()) },
                "--seed" => options with { Seed = AnyInt(name, Value()) },
                "--clock" => options with { Clock = Instant(name, Value()) },
                "--content" => options with { ContentDirectory = Value() },
                "--record" => options with { RecordPath = Value() },
                "--replay" => options with { ReplayPath = Value() },
                "--verbose" => options with { Verbose = true },
                "--help" or "-h" => options with { Help = true },
                _ => throw new ArgumentException($"Unknown option '{name}'."),
            };
        }

        if (options.SeedDemo != DEFAULT_DEMO_PLAYERS && (options.Server is not null || options.Offline))
            throw new ArgumentException("--seed-demo fills the embedded score server, which --server and --offline replace.");
        if (options.Server is not null && options.Offline)
            throw new ArgumentException("--server and --offline exclude each other.");
        if (options.RecordPath is not null && options.ReplayPath is not null)
            throw new ArgumentException("--record and --replay exclude each other.");
        if (options.SafeAreaBottom >= options.Height)
            throw new ArgumentException($"--safe-area-bottom {options.SafeAreaBottom} does not fit a screen {options.Height} pixels high.");
        return options;
    }

    /// <summary>Where the game keeps its settings when no --data-dir is given: the user's data folder.</summary>
    public static string DefaultDataDirectory() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Marbloom");

    private static HostOptions WithSize(HostOptions options, string value)
    {
        var parts = value.Split('x', 'X');
        if (parts.Length != 2 || !parts.All(IsDigits))
            throw new ArgumentException($"--size takes WIDTHxHEIGHT, not '{value}'.");
        var (width, height) = (Side(parts[0]), Side(parts[1]));
        if (width is < MIN_SIDE or > MAX_SIDE || height is < MIN_SIDE or > MAX_SIDE)
            throw new ArgumentException($"--size {value} is out of range: each side takes {MIN_SIDE} to {MAX_SIDE} pixels.");
        return options with { Width = width, Height = height };
    }

    private static bool IsDigits(string text) => text.Length > 0 && text.All(char.IsAsciiDigit);

    /// <summary>A side of digits only; one too long for an int is out of range all the same.</summary>
    private static int Side(string digits) =>
        int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var side) ? side : int.MaxValue;

    private static string LanguageCode(string value) =>
        SystemLanguage.TryParse(value, out _)
            ? value
            : throw new ArgumentException($"--language takes a language code such as de, pt-BR or zh-Hant, not '{value}'.");

    private static Uri WebAddress(string value) =>
        Uri.TryCreate(value, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            ? uri
            : throw new ArgumentException($"--server takes an http or https address, not '{value}'.");

    private static int PositiveInt(string name, string value) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var number) && number > 0
            ? number
            : throw new ArgumentException($"{name} takes a whole number above zero, not '{value}'.");

    private static int AnyInt(string name, string value) =>
        int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number)
            ? number
            : throw new ArgumentException($"{name} takes a whole number, not '{value}'.");

    private static readonly string[] _instantFormats =
    [
        "yyyy-MM-dd'T'HH:mm:ssK", "yyyy-MM-dd'T'HH:mm:ss.FFFFFFFK", "yyyy-MM-dd'T'HH:mmK", "yyyy-MM-dd",
    ];

    /// <summary>An ISO 8601 date and time; one without an offset is UTC.</summary>
    public static DateTimeOffset Instant(string name, string value) =>
        DateTimeOffset.TryParseExact(value, _instantFormats, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var instant)
            ? instant.ToUniversalTime()
            : throw new ArgumentException($"{name} takes an ISO 8601 date and time such as 2026-12-24T12:00:00Z, not '{value}'.");

    private static int NonNegativeInt(string name, string value) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var number)
            ? number
            : throw new ArgumentException($"{name} takes a whole number of zero or more, not '{value}'.");
}
