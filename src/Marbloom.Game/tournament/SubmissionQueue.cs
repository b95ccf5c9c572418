using System.Diagnostics.CodeAnalysis;
using Marbloom.Engine;
using Marbloom.Game.Frame;

namespace Marbloom.Game.Tournament;

/// <summary>
/// The finished rounds still to be sent, kept in the settings before the first try, so that a crash, a closed app or a
/// server that is down loses none: each stays until the server has counted or refused it.
/// </summary>
public static class SubmissionQueue
{
    /// <summary>Rounds kept at most; past it the oldest goes, with a log line.</summary>
    public const int MAX_COUNT = 16;

    private const string WHAT = "round submission";

    public static IReadOnlyList<RoundSubmission> Load()
    {
        var queued = SettingEntries.Read<RoundSubmission>(Settings.RoundSubmissions(), WHAT, MAX_COUNT, 3, ReadEntry, out var dropped);
        if (dropped)
            Store(queued);
        return queued;
    }

    /// <summary>Queues <paramref name="submission"/> last, in place of one with the same ticket (a round ended again after a crash).</summary>
    public static void Add(RoundSubmission submission)
    {
        ArgumentNullException.ThrowIfNull(submission);
        var queued = Load().Where(kept => kept.Ticket != submission.Ticket).ToList();
        while (queued.Count >= MAX_COUNT)
        {
            Runtime.Current.Log.Warning($"More than {MAX_COUNT} rounds wait to be sent: the oldest (ticket {queued[0].Ticket}) is dropped.");
            queued.RemoveAt(0);
        }

        queued.Add(submission);
        Store(queued);
    }

    public static void Remove(string ticket)
    {
        var queued = Load();
        var kept = queued.Where(entry => entry.Ticket != ticket).ToList();
        if (kept.Count != queued.Count)
            Store(kept);
    }

    private static void Store(IEnumerable<RoundSubmission> queued) =>
        Settings.SetRoundSubmissions(SettingEntries.Write(queued, static entry => string.Join(' ', entry.Id, entry.Ticket, entry.Moves)));

    private static bool ReadEntry(string[] fields, [NotNullWhen(true)] out RoundSubmission? submission, out string failure) =>
        RoundSubmission.TryCreate(fields[0], fields[1], fields[2], out submission, out failure);
}
