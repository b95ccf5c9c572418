using System.Globalization;

namespace Marbloom.Desktop.Hosting;

/// <summary>The host's command line. The option names are stable: scripts and CI call them.</summary>
public sealed record HostOptions
{
    public const string USAGE =
        "usage: Marbloom.Desktop [--scene NAME] [--frames N] [--screenshot PATH] [--data-dir DIR] " +
        "[--size WxH] [--safe-area-bottom PX] [--language CODE] [--font PATH] [--server URL | --offline] [--seed-demo N]";

    public string Scene { get; init; } = "tournament";

    /// <summary>Quit after this many frames; 0 runs until the window is closed.</summary>
    public int Frames { get; init; }

    public string? ScreenshotPath { get; init; }

    public string DataDirectory { get; init; } = DefaultDataDirectory();

    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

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
                "--language" => options with { Language = Value() },
                "--server" => options with { Server = WebAddress(Value()) },
                "--offline" => options with { Offline = true },
                "--seed-demo" => options with { SeedDemo = NonNegativeInt(name, Value()) },
                _ => throw new ArgumentException($"Unknown option '{name}'."),
            };
        }

        if (options.SeedDemo != DEFAULT_DEMO_PLAYERS && (options.Server is not null || options.Offline))
            throw new ArgumentException("--seed-demo fills the embedded score server, which --server and --offline replace.");
        if (options.Server is not null && options.Offline)
            throw new ArgumentException("--server and --offline exclude each other.");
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
        if (parts.Length != 2)
            throw new ArgumentException($"--size takes WIDTHxHEIGHT, not '{value}'.");
        return options with { Width = PositiveInt("--size", parts[0]), Height = PositiveInt("--size", parts[1]) };
    }

    private static Uri WebAddress(string value) =>
        Uri.TryCreate(value, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            ? uri
            : throw new ArgumentException($"--server takes an http or https address, not '{value}'.");

    private static int PositiveInt(string name, string value) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var number) && number > 0
            ? number
            : throw new ArgumentException($"{name} takes a whole number above zero, not '{value}'.");

    private static int NonNegativeInt(string name, string value) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var number)
            ? number
            : throw new ArgumentException($"{name} takes a whole number of zero or more, not '{value}'.");
}
