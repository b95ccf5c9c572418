using System.Text.Json;
using System.Text.RegularExpressions;

namespace Marbloom.Desktop.Tests;

/// <summary>
/// Reads text fields from a record as the game logs it: the log keeps only the start of an answer, so the line is no
/// whole JSON, but the record's leading fields (id, name, country, week end) are in it.
/// </summary>
internal static partial class LoggedRecord
{
    public static string Text(string logged, string field)
    {
        foreach (Match match in TextField().Matches(logged))
        {
            if (match.Groups["key"].Value == field)
                return JsonSerializer.Deserialize<string>("\"" + match.Groups["value"].Value + "\"")!;
        }

        throw new KeyNotFoundException($"no text field \"{field}\" in the logged record {logged}");
    }

    [GeneratedRegex("""
        "(?<key>[A-Za-z0-9]+)":"(?<value>(?:[^"\\]|\\.)*)"
        """)]
    private static partial Regex TextField();
}
