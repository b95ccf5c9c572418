using System.Globalization;
using System.Text.RegularExpressions;
using Marbloom.Desktop.Input;

namespace Marbloom.Desktop.Tests.Play;

/// <summary>
/// A recording of a whole round, as the round test writes it: the host's "marbloom-input 1" file with comment lines
/// under its header that say how it was made and what the round scored, so a replay can be held to that score.
/// </summary>
internal static partial class RecordedRound
{
    /// <summary>Frames a replay runs past the last input: the last pop, the fall and the submission of the scores.</summary>
    public const int FRAMES_AFTER_LAST_INPUT = 240;

    public static void Describe(string path, int score, string player)
    {
        var lines = File.ReadAllLines(path).ToList();
        if (lines.Count == 0 || lines[0] != InputScript.HEADER)
            throw new InvalidDataException($"{path} is not a recording: its first line is not \"{InputScript.HEADER}\"");
        lines.InsertRange(1, [
            "# A whole round of the game scene, 540x960, --language en, played to game over with real X input (xdotool) by",
            "# RoundByXInputTests, the longest chain each move; re-record with: bash tools/record_round.sh tests/Marbloom.Desktop.Tests/Replays/round.txt",
            string.Create(CultureInfo.InvariantCulture, $"# round score {score} for {player}"),
        ]);
        File.WriteAllLines(path, lines);
    }

    /// <summary>The score the round made when it was recorded.</summary>
    public static int Score(string path)
    {
        var match = ScoreLine().Match(File.ReadAllText(path));
        if (!match.Success)
            throw new InvalidDataException($"{path} has no line \"# round score N for NAME\"");
        return int.Parse(match.Groups["score"].Value, CultureInfo.InvariantCulture);
    }

    /// <summary>A replay runs until the last input and the round's end have played.</summary>
    public static long Frames(InputScript script) => (script.Events.Count == 0 ? 0 : script.Events[^1].Frame) + FRAMES_AFTER_LAST_INPUT;

    [GeneratedRegex(@"^# round score (?<score>\d+) for ", RegexOptions.Multiline)]
    private static partial Regex ScoreLine();
}
