using System.Globalization;
using Marbloom.Engine;
using Marbloom.Game.Frame;

namespace Marbloom.Game.Tournament;

/// <summary>The translated line the leaderboard views show while the score server cannot be reached.</summary>
public static class OfflineNotice
{
    /// <summary>The line over kept boards; "{0}" is when they came.</summary>
    public const string BOARDS_KEY = "OfflineBoards";

    /// <summary>The line in place of boards when none were ever received.</summary>
    public const string NO_BOARDS_KEY = "OfflineNoBoards";

    /// <summary>
    /// The line over boards received at <paramref name="receivedAt"/>: the time as HH:mm on the device's clock, with the
    /// date before it when that was another day. Written once when the views change, never per frame.
    /// </summary>
    public static string ForBoards(DateTimeOffset receivedAt)
    {
        var clock = Runtime.Current.DeviceClock;
        var zone = clock.LocalTimeZone;
        var received = TimeZoneInfo.ConvertTime(receivedAt, zone);
        var today = TimeZoneInfo.ConvertTime(clock.GetUtcNow(), zone);
        var format = received.Date == today.Date ? "HH:mm" : "yyyy-MM-dd HH:mm";
        return Globals.Localizer.Translate(BOARDS_KEY).Replace("{0}", received.ToString(format, CultureInfo.InvariantCulture), StringComparison.Ordinal);
    }
}
