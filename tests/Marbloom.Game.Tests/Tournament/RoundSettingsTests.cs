/*
 * Checks how stored round tickets and queued round submissions survive being read back from
 * settings. Each test writes raw text through the static Settings, one entry per line with fields
 * split by spaces, then goes through SpareTickets or SubmissionQueue and looks at three things:
 * the entries returned, the warnings logged and the text left in the settings. The constructor
 * must run first, because it builds the Runtime over a temporary directory and hooks its log. Time
 * is passed in as an argument, so nothing depends on the day the tests run.
 */
using Marbloom.Engine;
using Marbloom.Engine.Diagnostics;
using Marbloom.Engine.Storage;
using Marbloom.Game.Frame;
using Marbloom.Game.Tournament;

namespace Marbloom.Game.Tests.Tournament;

/// <summary>The spare tickets and the queue of rounds to send, read back from real settings files an earlier run (or damage) left.</summary>
public sealed class RoundSettingsTests : IDisposable
{
    private const string ID = "0123456789abcdef0123456789abcdef";
    private const string RULES = "753af85d86f7";
    /// <summary>
    /// The six fields in order are id, ticket, seed, week, rules and expiry. The ticket text
    /// deliberately mixes a dot, a hyphen and an underscore, the three punctuation marks a ticket
    /// may hold.
    /// </summary>
    private const string GOOD_TICKET = ID + " t1.good-ticket_A 42 365 " + RULES + " 2027-01-11-00-00+00:00";
    private const string MOVES = "102030-445464";

    /// <summary>
    /// Falls between the two expiry times used below, 4 January and 11 January, so one ticket has
    /// lapsed and the others are still open.
    /// </summary>
    private static readonly DateTimeOffset Now = new(2027, 1, 6, 12, 0, 0, TimeSpan.Zero);

    private readonly string _directory = Directory.CreateTempSubdirectory("marbloom-round-settings-").FullName;
    private readonly List<(string Text, LogKind Kind)> _log = [];

    public RoundSettingsTests()
    {
        // Settings takes no runtime as an argument, so the Runtime with its file store is built
        // before CreateFiles is called. The log is hooked in between, so lines logged from then on
        // are caught.
        var runtime = new Runtime(new RuntimeOptions { Storage = new FileKeyValueStore(_directory) });
        runtime.Log.MessageLogged += (text, _, kind) => _log.Add((text, kind));
        Settings.CreateFiles();
    }

    public void Dispose() => Directory.Delete(_directory, recursive: true);

    /// <summary>
    /// Every row breaks one field and pairs it with the exact reason expected in the log. Two rows
    /// sit at limits: 99999999999 is numeric but above 2147483647, the largest 32-bit integer, and
    /// 257 characters is one more than a ticket may have.
    /// </summary>
    public static TheoryData<string, string> DamagedTickets => new()
    {
        { ID + " t2 42 365 " + RULES, "expected 6 fields, found 5" },
        { ID + " t2 forty-two 365 " + RULES + " 2027-01-11-00-00+00:00", "seed: expected a 32-bit integer" },
        { ID + " t2 99999999999 365 " + RULES + " 2027-01-11-00-00+00:00", "seed: expected a 32-bit integer" },
        { ID + " t2 42 -1 " + RULES + " 2027-01-11-00-00+00:00", "week: expected a week number" },
        { ID + " ti/../x 42 365 " + RULES + " 2027-01-11-00-00+00:00", "ticket: expected 1 to 256 of A-Z a-z 0-9 _ . -" },
        { ID + " " + new string('t', 257) + " 42 365 " + RULES + " 2027-01-11-00-00+00:00", "ticket: expected 1 to 256 of A-Z a-z 0-9 _ . -" },
        { "not/an/id t2 42 365 " + RULES + " 2027-01-11-00-00+00:00", "id: expected 1 to 64 ASCII letters and digits" },
        { ID + " t2 42 365 " + RULES + " next-monday", "expires: expected the form yyyy-MM-dd-HH-mmzzz" },
        { ID + " t2 42 365 rules;drop " + "2027-01-11-00-00+00:00", "rules: expected 1 to 64 ASCII letters and digits" },
    };

    [Theory]
    [MemberData(nameof(DamagedTickets))]
    public void A_damaged_ticket_is_dropped_with_a_log_line_naming_what_is_wrong_and_the_others_are_kept(string damaged, string failure)
    {
        Settings.SetSpareTickets(damaged + "\n" + GOOD_TICKET);

        var ticket = Assert.Single(SpareTickets.Load());

        Assert.Equal(("t1.good-ticket_A", 42, 365), (ticket.Ticket, ticket.Seed, ticket.Week));
        var line = Assert.Single(_log, l => l.Kind == LogKind.Warning).Text;
        Assert.StartsWith($"The saved round ticket on line 1 is dropped ({failure}): ", line, StringComparison.Ordinal);
        // Load writes the surviving entries back to the settings. That is why the second Load
        // below finds nothing damaged and the warning count stays at one.
        Assert.Equal(GOOD_TICKET, Settings.SpareTickets());
        SpareTickets.Load();
        Assert.Single(_log, l => l.Kind == LogKind.Warning);
    }

    [Fact]
    public void Only_a_usable_ticket_is_taken_and_those_that_never_will_be_go_with_it()
    {
        // One ticket expired two days before Now, one was issued for other rules, and one fits on
        // every count.
        Settings.SetSpareTickets(string.Join('\n',
            ID + " expired 1 364 " + RULES + " 2027-01-04-00-00+00:00",
            ID + " other-rules 2 365 0000aaaa0000 2027-01-11-00-00+00:00",
            ID + " usable 3 365 " + RULES + " 2027-01-11-00-00+00:00"));
        Assert.Equal(1, SpareTickets.UsableCount(Now, RULES, ID));

        var taken = SpareTickets.Take(Now, RULES, ID);

        Assert.Equal(("usable", 3), (taken?.Ticket, taken?.Seed));
        // Take removes the ticket it returns and also the expired one and the one for other rules,
        // so a single call empties the store.
        Assert.Empty(SpareTickets.Load());
        Assert.Null(SpareTickets.Take(Now, RULES, ID));

        // The first ticket belongs to another id. The second expires at exactly the moment asked
        // about below, which shows that a ticket is no longer usable at its expiry time.
        Settings.SetSpareTickets(string.Join('\n',
            "fedcba9876543210fedcba9876543210 someone-elses 4 365 " + RULES + " 2027-01-11-00-00+00:00",
            ID + " until-monday 5 365 " + RULES + " 2027-01-11-00-00+00:00"));
        Assert.Null(SpareTickets.Take(new DateTimeOffset(2027, 1, 11, 0, 0, 0, TimeSpan.Zero), RULES, ID));
        Assert.Empty(SpareTickets.Load());
        // Dropping an intact ticket that can't be used is routine and logs no warning, unlike
        // dropping a damaged one.
        Assert.DoesNotContain(_log, l => l.Kind == LogKind.Warning);
    }

    [Fact]
    public void More_than_three_tickets_are_never_kept()
    {
        Settings.SetSpareTickets(string.Join('\n', Enumerable.Range(1, 5).Select(i => $"{ID} t{i} {i} 365 {RULES} 2027-01-11-00-00+00:00")));

        Assert.Equal(["t1", "t2", "t3"], SpareTickets.Load().Select(t => t.Ticket));
        // Tickets t4 and t5 are over the limit and get a log line each. The first three in stored
        // order stay.
        Assert.Equal(2, _log.Count(l => l.Text.Contains("(more than 3 are kept)", StringComparison.Ordinal)));
        // With three tickets stored, Add returns false. The one offered here is itself already in
        // the store.
        Assert.False(SpareTickets.Add(SpareTickets.Load()[0], Now, RULES));
    }

    [Fact]
    public void A_damaged_queued_round_is_dropped_with_a_log_line_and_the_rounds_after_it_are_still_sent()
    {
        Settings.SetRoundSubmissions(string.Join('\n',
            $"{ID} first {MOVES}",
            $"{ID} second 10203X",
            $"{ID} third {new string('1', 7_170)}",
            $"{ID} fourth",
            $"{ID} fifth {MOVES}"));

        Assert.Equal(["first", "fifth"], SubmissionQueue.Load().Select(s => s.Ticket));
        Assert.Equal(3, _log.Count(l => l.Kind == LogKind.Warning && l.Text.StartsWith("The saved round submission on line ", StringComparison.Ordinal)));
        Assert.Contains(_log, l => l.Text.StartsWith("The saved round submission on line 4 is dropped (expected 3 fields, found 2)", StringComparison.Ordinal));
        // The queue is rewritten as well, with the two intact rounds in their old order and no
        // trailing line break.
        Assert.Equal($"{ID} first {MOVES}\n{ID} fifth {MOVES}", Settings.RoundSubmissions());
    }

    [Fact]
    public void The_queue_keeps_the_newest_rounds_and_a_round_ended_again_takes_its_own_place()
    {
        // Two rounds too many push out the two oldest, round0 and round1. Adding round5 again then
        // replaces its earlier entry and moves it to the end, so the order starts 2, 3, 4, 6 and
        // the count stays at the limit.
        for (var i = 0; i < SubmissionQueue.MAX_COUNT + 2; i++)
            SubmissionQueue.Add(Submission("round" + i));
        SubmissionQueue.Add(Submission("round5"));

        var queued = SubmissionQueue.Load().Select(s => s.Ticket).ToList();
        Assert.Equal(SubmissionQueue.MAX_COUNT, queued.Count);
        Assert.Equal(["round2", "round3", "round4", "round6"], queued.Take(4));
        Assert.Equal("round5", queued[^1]);
        // Still two lines, because the repeated round5 took no extra place and so pushed nothing
        // out.
        Assert.Equal(2, _log.Count(l => l.Text.StartsWith($"More than {SubmissionQueue.MAX_COUNT} rounds wait to be sent", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Builds the entry through TryCreate, so test data must pass the same checks as real data. A
    /// refusal throws with its reason instead of handing a null to the test.
    /// </summary>
    private static RoundSubmission Submission(string ticket) =>
        RoundSubmission.TryCreate(ID, ticket, MOVES, out var submission, out var failure) ? submission : throw new InvalidOperationException(failure);
}
