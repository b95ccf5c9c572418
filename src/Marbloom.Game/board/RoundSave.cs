using Marbloom.Engine.Core;
using Marbloom.Game.Frame;
using Marbloom.Game.Tournament;
using Marbloom.Rules;

namespace Marbloom.Game.Board;

/// <summary>
/// Keeps the round in the settings, so that the next start resumes it with its ticket: the board goes back after every
/// move, and a saved board that does not read makes way for a new round, with a log line saying why. A new round is
/// dealt from a spare ticket when one is usable, so the score server can count it; without one it is a practice round.
/// </summary>
public sealed class RoundSave : Component
{
    /// <summary>The ticket the round held was dealt from; empty for a practice round.</summary>
    public string Ticket { get; private set; } = "";

    /// <summary>The round saved last, or a new one, stored at once, when there is none or it does not read.</summary>
    public Round Load() => Resume() ?? StartNew();

    /// <summary>A new round from a spare ticket, or else from the runtime's random sequence, stored in place of the saved one.</summary>
    public Round StartNew()
    {
        var rules = GameRules.Of(Runtime);
        // Taken out before the round is saved: a crash in between costs a ticket, and never deals one twice.
        var ticket = SpareTickets.Take(Runtime.DeviceClock.GetUtcNow(), rules.Digest, Settings.PublicId());
        var round = Round.Start(rules, ticket?.Seed ?? Runtime.Random.Range(0, int.MaxValue));
        Ticket = ticket?.Ticket ?? "";
        Save(round);
        if (ticket is null)
        {
            Log.Message("A practice round starts: no round ticket is at hand.");
        }
        else
        {
            Log.Message($"A round of week {ticket.Week} starts from its ticket.");
            Globals.TournamentManager.RefillTickets();
        }
        return round;
    }

    /// <summary>
    /// True when <paramref name="round"/> is a practice round no move has been played in while a spare ticket is at hand
    /// (it arrived after the round was dealt), so a round that counts can take its place without loss.
    /// </summary>
    public bool CouldCountInstead(Round round)
    {
        ArgumentNullException.ThrowIfNull(round);
        return Ticket.Length == 0 && round.MovesLeft == round.Rules.Moves
            && SpareTickets.UsableCount(Runtime.DeviceClock.GetUtcNow(), round.Rules.Digest, Settings.PublicId()) > 0;
    }

    public void Save(Round round) => Settings.SetBoard(BoardText.Write(round, Ticket));

    protected override void OnStart() => Globals.TournamentManager.KeepSpareTickets(GameRules.Of(Runtime).Digest);

    private Round? Resume()
    {
        var text = Settings.Board();
        if (string.IsNullOrEmpty(text))
            return null;
        if (BoardText.TryRead(text, GameRules.Of(Runtime), out var round, out var ticket, out var failure))
        {
            Ticket = ticket;
            return round;
        }
        Log.Warning($"The saved board does not read ({failure}); a new round starts.");
        return null;
    }
}
