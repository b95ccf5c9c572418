using System.Globalization;
using Marbloom.Engine;
using Marbloom.Game.Frame;

namespace Marbloom.Game.Tournament;

/// <summary>
/// The last record the server sent, kept in the settings with the moment it came, so the boards can still be shown
/// while the server cannot be reached. Written as the Unix seconds of that moment, a line break, then the answer as
/// it came. An answer above <see cref="MAX_LENGTH"/> is not kept; a damaged entry is dropped with one log line.
/// </summary>
internal static class SavedBoards
{
    /// <summary>Four full lists of the longest rows fit well within this many characters.</summary>
    public const int MAX_LENGTH = 128 * 1024;

    public static void Save(string answer, DateTimeOffset receivedAt)
    {
        if (answer.Length > MAX_LENGTH)
        {
            Runtime.Current.Log.Warning($"The player record of {answer.Length} characters is too long to keep for offline use (at most {MAX_LENGTH}).");
            return;
        }

        Settings.SetLastBoards(receivedAt.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture) + "\n" + answer);
    }

    /// <summary>The kept record, numbered, with when it came; false when none is kept or the kept one was damaged.</summary>
    public static bool TryLoad(out Player player, out DateTimeOffset receivedAt)
    {
        player = null!;
        receivedAt = default;
        var text = Settings.LastBoards();
        if (text.Length == 0)
            return false;
        if (Read(text, out player, out receivedAt, out var failure))
            return true;
        Runtime.Current.Log.Warning($"The saved leaderboards are dropped ({failure}).");
        Settings.SetLastBoards("");
        return false;
    }

    private static bool Read(string text, out Player player, out DateTimeOffset receivedAt, out string failure)
    {
        player = null!;
        receivedAt = default;
        if (text.Length > MAX_LENGTH + 32)
        {
            failure = $"{text.Length} characters, more than are kept";
            return false;
        }

        var newline = text.IndexOf('\n');

        if (newline < 0 || !long.TryParse(text.AsSpan(0, newline), NumberStyles.None, CultureInfo.InvariantCulture, out var seconds)
            || seconds > DateTimeOffset.MaxValue.ToUnixTimeSeconds())
        {
            failure = "no time of receipt on its first line";
            return false;
        }

        try
        {
            player = Player.Parse(text[(newline + 1)..]);
        }
        catch (PlayerFormatException damaged)
        {
            failure = damaged.Message;
            return false;
        }

        if (!ServerText.IsValidId(player.id))
        {
            failure = "the record names no usable player";
            return false;
        }

        player.UpdateRanks();
        receivedAt = DateTimeOffset.FromUnixTimeSeconds(seconds);
        failure = "";
        return true;
    }
}
