using System.Globalization;
using Marbloom.Engine.Core;
using Marbloom.Engine.UI;
using Marbloom.Game.Frame;

namespace Marbloom.Game.Board;

/// <summary>
/// The game-over panel's line with this week's rank: emptied when a round's score goes out, then filled from each record
/// the score server sends back after that. With no answer (offline, or a failed request) it stays empty.
/// </summary>
public sealed class RoundRankLabel : Component
{
    /// <summary>The translation key of the line; its "{0}" stands for the rank.</summary>
    public string Key = "RankThisWeek";

    private TextLabel _label = null!;
    private bool _listening;
    private bool _expecting;

    /// <summary>Empties the line until the next record arrives; called as the round's score is sent.</summary>
    public void ExpectRank()
    {
        _label.Text = string.Empty;
        _expecting = true;
        if (!_listening && Globals.TournamentManager is { } manager)
        {
            manager.PlayerLoaded += ShowRank;
            _listening = true;
        }
    }

    protected override void OnCreate()
    {
        _label = SceneObject.GetRequiredComponent<TextLabel>();
        _label.Text = string.Empty;
    }

    protected override void OnDestroy()
    {
        if (_listening && Globals.TournamentManager is { } manager)
            manager.PlayerLoaded -= ShowRank;
        _listening = false;
    }

    private void ShowRank()
    {
        if (!_expecting || Globals.TournamentManager.Player is not { } player)
            return;
        // A record that ranks the player nowhere (a rank of 0) leaves the line as it was.
        if (player.thisWeekRank <= 0)
            return;
        var rank = player.thisWeekRank.ToString(CultureInfo.InvariantCulture);
        _label.Text = Globals.Localizer.Translate(Key).Replace("{0}", rank, StringComparison.Ordinal);
    }
}
