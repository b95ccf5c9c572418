using Marbloom.Rules;
using Marbloom.ScoreServer.Countries;
using Marbloom.ScoreServer.Tournament;

namespace Marbloom.ScoreServer;

/// <summary>How one score server instance listens, where it keeps its scores and how it runs the weekly tournament.</summary>
public sealed record ScoreServerOptions
{
    /// <summary>
    /// The digest secret the game's client signs submissions with when its build sets no other. This is the one place
    /// the server's default lives; a deployment passes its own through <see cref="Secret"/> ("--secret" or
    /// MARBLOOM_SCORES_SECRET). It is never logged or sent, and a server that keeps it only listens on loopback, since
    /// anyone can read it out of the game.
    /// </summary>
    public const string DEFAULT_SECRET = "MarbloomSecret-4";

    /// <summary>Addresses to bind; "http://127.0.0.1:0" takes a free port, read back from <see cref="ScoreServerHost.BaseAddress"/>.</summary>
    public IReadOnlyList<string> Urls { get; init; } = ["http://127.0.0.1:5080"];

    /// <summary>The SQLite file; created with its schema when missing.</summary>
    public string DatabasePath { get; init; } = "scores.db";

    /// <summary>
    /// "HOST:PORT" of a Redis that keeps the players and boards in place of <see cref="DatabasePath"/>, so several
    /// instances behind a load balancer serve one tournament; null keeps them in the SQLite file.
    /// </summary>
    public string? Redis { get; init; }

    public string Secret { get; init; } = DEFAULT_SECRET;

    public WeeklyReset WeeklyReset { get; init; } = WeeklyReset.Default;

    /// <summary>Lower-case two-letter country for loopback addresses and for addresses the resolver cannot place.</summary>
    public string DefaultCountry { get; init; } = "us";

    /// <summary>Places other addresses; without one every player gets <see cref="DefaultCountry"/>.</summary>
    public ICountryResolver? CountryResolver { get; init; }

    /// <summary>Looks at the leaderboards accepted from one client address in any minute; the rest are answered 429. 0 turns the limit off.</summary>
    public int GetPerMinute { get; init; } = 120;

    /// <summary>Submissions accepted from one client address in any minute; the rest are answered 429. 0 turns the limit off.</summary>
    public int SubmissionsPerMinute { get; init; } = 60;

    /// <summary>New identities handed to one client address in any minute; the rest are answered 429. 0 turns the limit off.</summary>
    public int NewIdsPerMinute { get; init; } = 10;

    /// <summary>The highest plausible score; a submission with any score above it is refused with 403 and logged.</summary>
    public int MaxScore { get; init; } = 1_000_000;

    /// <summary>
    /// The folder served under "/xsell2/marbloom/": the cross-promotion configuration "xsell.json" and the icons it links
    /// to. A missing folder answers every such request with 404.
    /// </summary>
    public string PromotionDirectory { get; init; } = Path.Combine(AppContext.BaseDirectory, "content", "promotion");

    /// <summary>The rules round tickets are issued for and rounds are replayed by; null reads <see cref="RulesPath"/> at start.</summary>
    public RoundRules? Rules { get; init; }

    /// <summary>The rules file read when <see cref="Rules"/> is null: by default the copy beside the program.</summary>
    public string RulesPath { get; init; } = Path.Combine(AppContext.BaseDirectory, "content", "rules", "round.json");

    /// <summary>
    /// Whether the weekly score and best a SetPlayer stores are capped at the identity's verified bests, the scores of
    /// the rounds it played on tickets and the server replayed. Off, SetPlayer stores the scores it is sent.
    /// </summary>
    public bool VerifiedRounds { get; init; } = true;

    /// <summary>Round tickets handed to one identity, and to one client address, in any minute; the rest are answered 429. 0 turns the limit off.</summary>
    public int RoundsPerMinute { get; init; } = 30;

    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>
    /// Made-up rivals added to an empty database at start, so a fresh game has leaderboards to show; they play verified
    /// rounds of their own, by bots of several strengths (see <see cref="Rounds.DemoRivals"/>).
    /// </summary>
    public int SeedDemoPlayers { get; init; }

    /// <summary>
    /// Seeds the identities, the key that tags them, default names and demo players, so a host's runs repeat; null (the
    /// default, and always for a shared server) draws identities and the key from the system's cryptographic random
    /// source, so they cannot be guessed or forged.
    /// </summary>
    public int? Seed { get; init; }

    /// <summary>Receives the server's own messages and the framework's warnings and errors; null keeps it quiet.</summary>
    public Action<string>? Log { get; init; }
}
