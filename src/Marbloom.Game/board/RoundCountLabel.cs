using Marbloom.Game.Frame;
using Marbloom.Game.Tournament;

namespace Marbloom.Game.Board;

/// <summary>
/// The game-over panel's line on whether the round counts: a practice round (dealt without a ticket) says so at once;
/// a ticketed round's line stays empty unless the score server refuses it, and then gives the reason in the player's
/// language when the server names a kind the game knows, else as the server wrote it. A round the server counts shows
/// its rank on the line above.
/// </summary>
public sealed class RoundCountLabel : ServerAnswerLabel
{
    /// <summary>The translation key of a practice round's line.</summary>
    public string PracticeKey = "PracticeRound";

    /// <summary>The translation key of a refused round's line; its "{0}" stands for the server's reason.</summary>
    public string RefusedKey = "NotCounted";

    private string _ticket = "";

    /// <summary>Sets the line for a round that ended with <paramref name="ticket"/> (empty for a practice round).</summary>
    public void Expect(string ticket)
    {
        ArgumentNullException.ThrowIfNull(ticket);
        _ticket = ticket;
        Label.Text = ticket.Length == 0 ? Globals.Localizer.Translate(PracticeKey) : string.Empty;
        if (ticket.Length > 0)
            Listen();
    }

    protected override void Subscribe(TournamentManager manager) => manager.RoundAnswered += ShowAnswer;

    protected override void Unsubscribe(TournamentManager manager) => manager.RoundAnswered -= ShowAnswer;

    private void ShowAnswer(SubmissionAnswer answer)
    {
        if (answer.Counted || _ticket.Length == 0 || answer.Ticket != _ticket)
            return;
        var reason = answer.RefusalCode.Length > 0 ? Globals.Localizer.Translate(RoundRefusalCodes.KEY_PREFIX + answer.RefusalCode) : answer.Refusal;
        Label.Text = Globals.Localizer.Translate(RefusedKey).Replace("{0}", reason, StringComparison.Ordinal);
    }
}
