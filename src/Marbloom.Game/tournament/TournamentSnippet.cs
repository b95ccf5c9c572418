using System.Globalization;
using System.Numerics;
using Marbloom.Engine.Core;
using Marbloom.Engine.Rendering;
using Marbloom.Engine.UI;
using Marbloom.Game.Frame;

namespace Marbloom.Game.Tournament;

/// <summary>
/// The compact leaderboard widget: the player between the players ranked just above and below this week, or a loading
/// or not-ranked text; a tap opens the full menu. It asks for a fresh record each time it is shown. Without a server it
/// shows the kept boards with the offline line in place of the tap hint, or the offline line alone when none are kept;
/// "Loading…" only while a fetch is under way and nothing else can be shown.
/// </summary>
public sealed class TournamentSnippet : Component
{
    public SceneObject LoadingLabel = null!;
    public SceneObject NotRankedLabel = null!;
    public SceneObject ClickToSeeMoreLabel = null!;
    public SceneObject OfflineLabel = null!;
    public TextLabel OfflineNote = null!;
    public TournamentEntry BeforeMeEntry = null!;
    public TournamentEntry MeEntry = null!;
    public TournamentEntry AfterMeEntry = null!;

    private Color _colorPrimary;
    private Color _colorSpecial;
    private Vector2 _defaultRankSize;
    private Vector2 _defaultNameSize;

    private static TournamentManager Manager => Globals.TournamentManager;

    protected override void OnCreate()
    {
        _defaultRankSize = BeforeMeEntry.RankLabel.RectTransform.SizeDelta;
        _defaultNameSize = BeforeMeEntry.NameLabel.RectTransform.SizeDelta;
        _colorPrimary = LeaderboardLook.RowText;
        _colorSpecial = LeaderboardLook.PlayerRowText;
        Refresh();
        Manager.PlayerLoaded += Refresh;
        Manager.PlayerLoading += Refresh;
        Manager.Unreachable += Refresh;
    }

    protected override void OnEnable()
    {
        Manager.GetPlayer();
        Refresh();
    }

    protected override void OnDestroy()
    {
        Manager.PlayerLoaded -= Refresh;
        Manager.PlayerLoading -= Refresh;
        Manager.Unreachable -= Refresh;
    }

    public void ShowFullTournamentMenu() => Globals.TournamentMenu.Open();

    /// <summary>Shows what the client has: this run's record, else kept boards while offline, else the offline or loading line.</summary>
    private void Refresh()
    {
        var manager = Manager;
        var boards = manager.Player ?? (manager.IsOffline ? manager.Boards : null);
        if (boards is not null)
        {
            FillEntries(boards);
            OfflineNote.SceneObject.SetActive(manager.IsOffline);
            if (manager.IsOffline)
            {
                OfflineNote.Text = OfflineNotice.ForBoards(manager.BoardsReceivedAt);
                ClickToSeeMoreLabel.SetActive(false);
            }

            return;
        }

        BeforeMeEntry.SceneObject.SetActive(false);
        MeEntry.SceneObject.SetActive(false);
        AfterMeEntry.SceneObject.SetActive(false);
        NotRankedLabel.SetActive(false);
        ClickToSeeMoreLabel.SetActive(false);
        OfflineNote.SceneObject.SetActive(false);
        OfflineLabel.SetActive(manager.IsOffline && !manager.IsFetching);
        LoadingLabel.SetActive(manager.IsFetching);
    }

    private void FillEntries(Player player)
    {
        var neighbours = player.thisWeekNeighbors;
        var i = neighbours.FindIndex(entry => entry.id == player.id);
        if (i < 0)
        {
            BeforeMeEntry.SceneObject.SetActive(false);
            MeEntry.SceneObject.SetActive(false);
            AfterMeEntry.SceneObject.SetActive(false);
            LoadingLabel.SetActive(false);
            OfflineLabel.SetActive(false);
            NotRankedLabel.SetActive(true);
            ClickToSeeMoreLabel.SetActive(false);
            return;
        }

        var before = i > 0 ? neighbours[i - 1] : null;
        var after = i < neighbours.Count - 1 ? neighbours[i + 1] : null;
        var savedId = Settings.PublicId();
        var widest = 0;
        widest = Math.Max(widest, Show(BeforeMeEntry, before, savedId));
        widest = Math.Max(widest, Show(MeEntry, neighbours[i], savedId));
        widest = Math.Max(widest, Show(AfterMeEntry, after, savedId));

        var extra = widest - _defaultRankSize.X + LeaderboardLook.RANK_PADDING;
        foreach (var row in (ReadOnlySpan<TournamentEntry>)[BeforeMeEntry, MeEntry, AfterMeEntry])
        {
            row.FitScore(_defaultNameSize - new Vector2(extra, 0));
            row.RankLabel.RectTransform.SizeDelta = _defaultRankSize + new Vector2(extra, 0);
            StringUtils.TrimText(row.NameLabel, true);
        }

        ClickToSeeMoreLabel.SetActive(true);
        LoadingLabel.SetActive(false);
        OfflineLabel.SetActive(false);
        NotRankedLabel.SetActive(false);
    }

    /// <summary>Fills a row, or hides it without an entry; returns the width of its rank text (0 when hidden).</summary>
    private int Show(TournamentEntry row, RankEntry? entry, string savedId)
    {
        if (entry is null)
        {
            row.SceneObject.SetActive(false);
            return 0;
        }

        row.SceneObject.SetActive(true);
        row.RankLabel.Text = entry.rank.ToString(CultureInfo.InvariantCulture) + ".";
        row.NameLabel.Text = entry.name;
        row.ScoreLabel.Text = entry.score.ToString(CultureInfo.InvariantCulture);
        row.PremiumIcon.Enabled = entry.premium;
        // Highlighting compares with the saved public id, whereas FillEntries finds the middle row
        // by the loaded player's id.
        row.SetColor(entry.id == savedId ? _colorSpecial : _colorPrimary);
        FlagSprites.Show(row.CountryFlag, Runtime.Assets, entry.country);
        return StringUtils.TextSize(row.RankLabel);
    }
}
