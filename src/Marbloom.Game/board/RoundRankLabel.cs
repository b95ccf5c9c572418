using System.Globalization;
using Marbloom.Game.Frame;
using Marbloom.Game.Tournament;

namespace Marbloom.Game.Board;

/// <summary>
/// The game-over panel's line with this week's rank: emptied when a round's score goes out, then filled from each record
/// the score server sends back after that. With no answer (offline, or a failed request) it stays empty.
/// </summary>
public sealed class RoundRankLabel : ServerAnswerLabel
{
    /// <summary>The translation key of the line; its "{0}" stands for the rank.</summary>
    public string Key = "RankThisWeek";

    private bool _expecting;

    /// <summary>Empties the line until the next record arrives; called as the round's score is sent.</summary>
    public void ExpectRank()
    {
        Label.Text = string.Empty;
        _expecting = true;
        Listen();
    }

    protected override void Subscribe(TournamentManager manager) => manager.PlayerLoaded += ShowRank;

    protected override void Unsubscribe(TournamentManager manager) => manager.PlayerLoaded -= ShowRank;

    private void ShowRank()
    {
        if (!_expecting || Globals.TournamentManager.Player is not { } player)
            return;
        // A record that ranks the player nowhere (a rank of 0) leaves the line as it was.
        if (player.thisWeekRank <= 0)
            return;
        var rank = player.thisWeekRank.ToString(CultureInfo.InvariantCulture);
        Label.Text = Globals.Localizer.Translate(Key).Replace("{0}", rank, StringComparison.Ordinal);
    }
}
