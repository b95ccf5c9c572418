using System.Globalization;

namespace Marbloom.ScoreServer.Tournament;

/// <summary>One tournament week: its number counted from the first reset of 2020 and the moment it ends, at the zone's offset.</summary>
internal readonly record struct TournamentWeek(int Number, DateTimeOffset End)
{
    /// <summary>The form the game's client parses, e.g. "2019-06-02-23-59+02:00".</summary>
    public const string END_FORMAT = "yyyy-MM-dd-HH-mmzzz";

    public string EndText => End.ToString(END_FORMAT, CultureInfo.InvariantCulture);
}
