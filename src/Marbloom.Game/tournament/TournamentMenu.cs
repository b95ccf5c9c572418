using System.Globalization;
using System.Numerics;
using Marbloom.Engine.Core;
using Marbloom.Engine.Input;
using Marbloom.Engine.Rendering;
using Marbloom.Engine.UI;
using Marbloom.Game.Frame;
using Markup = Marbloom.Engine.Text.RichText;

namespace Marbloom.Game.Tournament;

/// <summary>
/// The full leaderboard screen: the player's header with flag and badge, the countdown to the weekly reset, this week's
/// and last week's lists on one tab and the all-time list on the other, the player's own row under a list they are not
/// in, and the name editor. It redraws from the tournament client's record whenever one arrives; without a server it
/// shows the kept boards under the offline line, or the offline line in place of the lists when none are kept, and
/// "Loading…" only while a fetch is under way. It opens and closes with its <see cref="FadeTransition"/>; the tabs
/// switch at once, as tabs do.
/// </summary>
public sealed class TournamentMenu : Component
{
    /// <summary>Longest name, in text elements (characters as a player sees them).</summary>
    public const int MAX_NAME_LENGTH = ServerText.MAX_NAME_ELEMENTS;
    public const string TICK_TIMER = "TimeTick";

    /// <summary>The translation key of the name editor's Done button.</summary>
    public const string DONE_KEY = "Done";

    /// <summary>The translation key of the name editor's line on the keys that finish the edit.</summary>
    public const string KEY_HINT_KEY = "KeyboardHint";

    private const string CLICK_SOUND = "ButtonClick";
    private const int RANK_SEPARATOR_AFTER = 11;

    /// <summary>The child of this week's and the all-time list shown above the player's own row.</summary>
    public const string SEPARATOR = "Separator";

    /// <summary>The child of this week's and the all-time list that shows the player when the list does not.</summary>
    public const string PLAYER_ROW = "Me";

    public TextLabel NameLabel = null!;
    public Image PremiumIcon = null!;
    public Image CountryFlag = null!;
    public TextLabel ResetTimeLabel = null!;
    public RectTransform Content = null!;
    public RectTransform LastWeekBox = null!;
    public SceneObject TimeLabels = null!;
    public SceneObject AllTimeEntries = null!;
    public SceneObject ThisWeekEntries = null!;
    public SceneObject PreviousWeekEntries = null!;
    public SceneObject AllTimeLoadingLabel = null!;
    public SceneObject AllTimeOfflineLabel = null!;
    public SceneObject ThisWeekOfflineLabel = null!;
    public SceneObject ThisWeekLoadingLabel = null!;
    public SceneObject ThisWeekNoPlayersLabel = null!;
    public SceneObject PreviousWeekLoadingLabel = null!;
    public SceneObject PreviousWeekNoPlayersLabel = null!;
    public SceneObject ThisWeekTab = null!;
    public SceneObject AllTimeTab = null!;
    public SceneObject PlayerData = null!;
    public TextLabel OfflineNote = null!;
    public Button ThisWeekTabButton = null!;
    public Button AllTimeTabButton = null!;
    public SceneObject HackerMenuButton = null!;
    public SceneObject HackerMenu = null!;
    public TextLabel HackerLabel1 = null!;
    public TextLabel HackerLabel2 = null!;
    public TextLabel HackerLabel3 = null!;
    public TextLabel HackerLabel4 = null!;
    public SceneObject HackerButton1 = null!;
    public SceneObject HackerButton2 = null!;

    private KeyboardHandle? _keyboard;
    private FadeTransition _fade = null!;
    private Color _colorPrimary;
    private Color _colorSecondary;
    private Color _colorSpecial;
    private Sprite? _activeTabSprite;
    private Sprite? _inactiveTabSprite;
    private Action? _tick;

    // The countdown is written here each second, so its ticks allocate nothing: "2147483647d 23h 59m 59s " fits.
    /// <summary>The translation keys of the countdown's units (in English d, h, m and s).</summary>
    public const string DAYS_KEY = "CountdownDays";
    public const string HOURS_KEY = "CountdownHours";
    public const string MINUTES_KEY = "CountdownMinutes";
    public const string SECONDS_KEY = "CountdownSeconds";

    private const int MAX_UNIT_LENGTH = 8;

    // Four parts of a number of up to 10 digits, a unit and a space.
    private readonly char[] _resetTime = new char[4 * (10 + MAX_UNIT_LENGTH + 1)];

    private static TournamentManager Manager => Globals.TournamentManager;

    protected override void OnCreate()
    {
        _colorPrimary = LeaderboardLook.RowText;
        _colorSecondary = LeaderboardLook.NameHint;
        _colorSpecial = LeaderboardLook.PlayerRowText;
        _activeTabSprite = TabImage(ThisWeekTabButton).Sprite;
        _inactiveTabSprite = TabImage(AllTimeTabButton).Sprite;
        _tick = TimeTick;
        _fade = SceneObject.GetRequiredComponent<FadeTransition>();

        Globals.TournamentMenu = this;
        Manager.PlayerLoaded += Refresh;
        Manager.PlayerLoading += Refresh;
        Manager.Unreachable += Refresh;

        var extraTall = HardwareUtils.ExtraTallScreen();
        if (extraTall)
        {
            var allTimeLayout = AllTimeEntries.GetRequiredComponent<VerticalLayout>();
            allTimeLayout.Spacing = LeaderboardLook.TALL_ROW_SPACING;
            allTimeLayout.SetPadding(0, 0, LeaderboardLook.TALL_ALL_TIME_PADDING_TOP, 0);
            ThisWeekEntries.GetRequiredComponent<VerticalLayout>().Spacing = LeaderboardLook.TALL_ROW_SPACING;
            LastWeekBox.LocalPosition = LeaderboardLook.TallLastWeekBoxPosition;
            ThisWeekEntries.Transform.LocalPosition = LeaderboardLook.TallThisWeekListPosition;
            TimeLabels.Transform.LocalPosition = LeaderboardLook.TallCountdownPosition;
        }

        Transform.LocalPosition = Vector3.Zero;
        SceneObject.SetActive(false);
        if (extraTall)
            Content.LocalPosition = LeaderboardLook.TallContentPosition;
        Refresh();
        HackerMenu.SetActive(false);
        HackerMenuButton.SetActive(Runtime.Application.IsDevelopmentBuild);
    }

    protected override void OnEnable()
    {
        ShowThisWeekTab();
        ScheduleTick();
    }

    protected override void OnDisable() => UnscheduleTick();

    protected override void OnDestroy() => Destroy();

    /// <summary>
    /// Polls the open name editor: cuts the text to the longest name and saves it when the player is done. The cut is made
    /// again at done, because text typed in the frame that finished the keyboard was never cut while it was visible.
    /// </summary>
    protected override void OnUpdate()
    {
        if (_keyboard is null)
            return;
        if (_keyboard.Status == KeyboardStatus.Visible)
            CutKeyboardText(_keyboard);
        if (_keyboard.Status == KeyboardStatus.Done)
        {
            Settings.SetPublicName(ServerText.CutName(_keyboard.Text));
            Manager.SendPlayerWithCountry();
            _keyboard = null;
        }
    }

    /// <summary>True while the menu shows and is not on its way out.</summary>
    public bool IsOpen => _fade.IsShowing;

    /// <summary>Fades the menu in, from where it stands when it was on its way out.</summary>
    public void Open() => _fade.Show();

    /// <summary>Fades the menu out; its buttons take no tap meanwhile, and the name editor closes at once.</summary>
    public void CloseMenu()
    {
        _fade.Hide();
        CloseKeyboard();
        PlayClick();
    }

    public void EditName()
    {
        var player = Manager.Player;
        if (player is null)
            return;
        Runtime.Keyboard.DoneLabel = Globals.Localizer.Translate(DONE_KEY);
        Runtime.Keyboard.KeyHint = Globals.Localizer.Translate(KEY_HINT_KEY);
        _keyboard = Runtime.Keyboard.Open(player.name, KeyboardKind.Default, autocorrection: false, multiline: false, secure: false);
        _keyboard.MaxLength = MAX_NAME_LENGTH;
        PlayClick();
    }

    public void UpdateFlag() => Manager.SendPlayerWithCountry();

    public void ShowThisWeekTab()
    {
        AllTimeTab.SetActive(false);
        ThisWeekTab.SetActive(true);
        TabImage(AllTimeTabButton).Sprite = _inactiveTabSprite;
        TabImage(ThisWeekTabButton).Sprite = _activeTabSprite;
        PlayClick();
    }

    public void ShowAllTimeTab()
    {
        AllTimeTab.SetActive(true);
        ThisWeekTab.SetActive(false);
        TabImage(AllTimeTabButton).Sprite = _activeTabSprite;
        TabImage(ThisWeekTabButton).Sprite = _inactiveTabSprite;
        PlayClick();
    }

    public void ShowHackerMenu()
    {
        if (Runtime.Application.IsDevelopmentBuild)
            HackerMenu.SetActive(true);
    }

    public void CloseHackerMenu() => HackerMenu.SetActive(false);

    public void MarkTopWeeklyHacker()
    {
        if (Manager.Player is { thisWeekBest.Count: > 0 } player)
            StartRoutine(Manager.MarkHacker(player.thisWeekBest[0].id, true));
    }

    public void MarkTopAllTimeHacker()
    {
        if (Manager.Player is { allTimeBest.Count: > 0 } player)
            StartRoutine(Manager.MarkHacker(player.allTimeBest[0].id, true));
    }

    public void MarkMeHacker()
    {
        if (Manager.Player is { } player)
            StartRoutine(Manager.MarkHacker(player.id, true));
    }

    public void MarkMeNotHacker()
    {
        if (Manager.Player is { } player)
            StartRoutine(Manager.MarkHacker(player.id, false));
    }

    /// <summary>Shows what the client has: this run's record, else kept boards while offline, else the offline or loading line.</summary>
    private void Refresh()
    {
        var manager = Manager;
        var boards = manager.Player ?? (manager.IsOffline ? manager.Boards : null);
        OfflineNote.SceneObject.SetActive(boards is not null && manager.IsOffline);
        if (boards is null)
        {
            SetLabelsWaiting(manager.IsFetching, manager.IsOffline);
            return;
        }

        if (manager.IsOffline)
            OfflineNote.Text = OfflineNotice.ForBoards(manager.BoardsReceivedAt);
        UpdateLabels(boards);
    }

    /// <summary>No boards to show: "Loading…" while a fetch is under way, else the offline line when the server did not answer.</summary>
    private void SetLabelsWaiting(bool loading, bool offline)
    {
        var offlineShown = offline && !loading;
        NameLabel.Text = string.Empty;
        TimeLabels.SetActive(false);
        AllTimeEntries.SetActive(false);
        ThisWeekEntries.SetActive(false);
        PreviousWeekEntries.SetActive(false);
        ThisWeekNoPlayersLabel.SetActive(false);
        PreviousWeekNoPlayersLabel.SetActive(false);
        PlayerData.SetActive(false);
        AllTimeLoadingLabel.SetActive(loading);
        ThisWeekLoadingLabel.SetActive(loading);
        PreviousWeekLoadingLabel.SetActive(loading);
        AllTimeOfflineLabel.SetActive(offlineShown);
        ThisWeekOfflineLabel.SetActive(offlineShown);
    }

    private void UpdateLabels(Player p)
    {
        TimeLabels.SetActive(true);
        AllTimeEntries.SetActive(true);
        ThisWeekEntries.SetActive(true);
        PreviousWeekEntries.SetActive(true);
        PlayerData.SetActive(true);
        AllTimeLoadingLabel.SetActive(false);
        ThisWeekLoadingLabel.SetActive(false);
        PreviousWeekLoadingLabel.SetActive(false);
        AllTimeOfflineLabel.SetActive(false);
        ThisWeekOfflineLabel.SetActive(false);

        NameLabel.Text = HeaderText(p.name);
        FlagSprites.Show(CountryFlag, Runtime.Assets, p.country);
        PremiumIcon.SceneObject.SetActive(p.premium);

        FillEntries(ThisWeekEntries, p.thisWeekBest, true, p.thisWeekScore, p.thisWeekRank, p);
        FillEntries(PreviousWeekEntries, p.previousWeekBest, false, 0, 0, p);
        FillEntries(AllTimeEntries, p.allTimeBest, true, p.allTimeScore, p.allTimeRank, p);

        // Each placeholder follows its own list, both ways, so an answer that fills a list clears its "no players".
        ThisWeekNoPlayersLabel.SetActive(p.thisWeekBest.Count == 0);
        PreviousWeekNoPlayersLabel.SetActive(p.previousWeekBest.Count == 0);

        if (p.thisWeekBest.Count > 0)
            HackerLabel1.Text = "Top week is hacker:\n" + p.thisWeekBest[0].name;
        HackerButton1.SetActive(p.thisWeekBest.Count > 0);
        if (p.allTimeBest.Count > 0)
            HackerLabel2.Text = "Top all time is hacker:\n" + p.allTimeBest[0].name;
        HackerButton2.SetActive(p.allTimeBest.Count > 0);
        HackerLabel3.Text = "I am hacker";
        HackerLabel4.Text = "I am not hacker";
    }

    /// <summary>
    /// The name in the primary colour, then the translated change-name hint in the secondary one. The name is escaped so
    /// markup in it shows as text, and every space becomes a no-break space so the header never wraps inside it.
    /// </summary>
    private string HeaderText(string name)
    {
        var primary = _colorPrimary.ToHex6();
        var secondary = _colorSecondary.ToHex6();
        var hint = Globals.Localizer.Translate("ChangeNick");
        var text = $"<color=#{primary}>{Markup.Escape(name)}</color><color=#{secondary}> {hint}</color>";
        return text.Replace(' ', '\u00A0');
    }

    /// <summary>
    /// Fills a list's rows: the regular rows are its children with a <see cref="TournamentEntry"/>, in display order,
    /// but the player's own row; the separator and the player's row are found by name, and the last regular row is the
    /// reference whose label sizes the player's row copies.
    /// </summary>
    private void FillEntries(SceneObject entryParent, List<RankEntry> dataEntries, bool addMeAfterList, int playerScore, int playerRank, Player player)
    {
        var parent = entryParent.Transform;
        parent.HideAllChildren();
        var playerRow = addMeAfterList ? Child(parent, PLAYER_ROW).GetRequiredComponent<TournamentEntry>() : null;
        TournamentEntry? reference = null;
        var filled = 0;
        var playerListed = false;
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var row = parent.GetChild(i).SceneObject.GetComponent<TournamentEntry>();
            if (row is null || row == playerRow)
                continue;
            reference = row;
            if (filled == dataEntries.Count)
                continue;
            var isMe = dataEntries[filled].id == player.id;
            playerListed |= isMe;
            FillEntry(row, dataEntries[filled++], isMe);
        }

        if (playerRow is null)
            return;
        var separator = Child(parent, SEPARATOR);
        reference = reference ?? throw new InvalidOperationException($"{entryParent.Name} has no rows besides \"{PLAYER_ROW}\"");
        // The reference's authored sizes, since its own score may have widened its score column in this fill.
        var referenceRank = reference.AuthoredRankSize;
        playerRow.RankLabel.RectTransform.SizeDelta = referenceRank;
        playerRow.NameLabel.RectTransform.SizeDelta = reference.AuthoredNameSize;

        if (playerScore < 1 || playerListed)
        {
            separator.SetActive(false);
            playerRow.SceneObject.SetActive(false);
            return;
        }

        separator.SetActive(playerRank > RANK_SEPARATOR_AFTER);
        var me = new RankEntry { id = player.id, name = player.name, premium = player.premium, country = player.country, score = playerScore, rank = playerRank };
        FillEntry(playerRow, me, true);

        var excess = StringUtils.TextSize(playerRow.RankLabel) - referenceRank.X;
        if (excess > 0)
        {
            playerRow.RankLabel.RectTransform.SizeDelta += new Vector2(excess, 0);
            playerRow.NameLabel.RectTransform.SizeDelta -= new Vector2(excess, 0);
            playerRow.NameLabel.Text = player.name;
            StringUtils.TrimText(playerRow.NameLabel, true);
        }
    }

    private static SceneObject Child(Transform parent, string name) =>
        parent.Find(name)?.SceneObject ?? throw new InvalidOperationException($"{parent.SceneObject.Name} has no child \"{name}\"");

    private void FillEntry(TournamentEntry sceneEntry, RankEntry dataEntry, bool isMe)
    {
        var color = isMe ? _colorSpecial : _colorPrimary;
        sceneEntry.RankLabel.Text = dataEntry.rank.ToString(CultureInfo.InvariantCulture) + ".";
        sceneEntry.PremiumIcon.Enabled = dataEntry.premium;
        sceneEntry.ScoreLabel.Text = dataEntry.score.ToString(CultureInfo.InvariantCulture);
        sceneEntry.FitScore(sceneEntry.AuthoredNameSize);
        sceneEntry.NameLabel.Text = dataEntry.name;
        StringUtils.TrimText(sceneEntry.NameLabel, true);
        sceneEntry.SetColor(color);
        sceneEntry.SceneObject.SetActive(true);
        FlagSprites.Show(sceneEntry.CountryFlag, Runtime.Assets, dataEntry.country);
    }

    /// <summary>
    /// Ticks at once, then every second. The first tick is a call rather than a timer due now: the menu may open from a
    /// tap, after this frame's timers have run, and the frame would then be drawn with an empty countdown.
    /// </summary>
    private void ScheduleTick()
    {
        TimeTick();
        StartRepeating(TICK_TIMER, 1f, 1f, _tick!);
    }

    private void UnscheduleTick() => StopRepeating(TICK_TIMER);

    private void TimeTick()
    {
        var p = Manager.Boards;
        if (p is null)
            return;
        var s = p.SecondsToEnd();
        var t = Math.Max(0, s);
        var days = t / 86400;
        var hours = t / 3600 % 24;
        var minutes = t / 60 % 60;
        var seconds = t % 60;
        // "{days}d {hours:D2}h {minutes:D2}m {seconds:D2}s " with the units of the player's language, part by part with
        // the numbers' own formatting: written as one interpolation, the numbers were seen to be boxed once the runtime
        // had optimised the call.
        var text = _resetTime.AsSpan();
        var localizer = Globals.Localizer;
        var length = TimePart(text, days, default, localizer.Translate(DAYS_KEY));
        length += TimePart(text[length..], hours, "D2", localizer.Translate(HOURS_KEY));
        length += TimePart(text[length..], minutes, "D2", localizer.Translate(MINUTES_KEY));
        length += TimePart(text[length..], seconds, "D2", localizer.Translate(SECONDS_KEY));
        ResetTimeLabel.SetText(text[..length]);
        // Offline, the client's back-off decides when to ask again.
        if (s <= 0 && !Manager.IsOffline)
            Manager.GetPlayer();
    }

    /// <summary>
    /// Writes the number, its unit and a space at the start of <paramref name="text"/>; returns how many characters. A
    /// unit longer than <see cref="MAX_UNIT_LENGTH"/> is cut, so no translation can overrun the countdown's buffer.
    /// </summary>
    private static int TimePart(Span<char> text, int value, ReadOnlySpan<char> format, ReadOnlySpan<char> unit)
    {
        value.TryFormat(text, out var written, format, CultureInfo.InvariantCulture);
        unit = unit[..Math.Min(unit.Length, MAX_UNIT_LENGTH)];
        unit.CopyTo(text[written..]);
        written += unit.Length;
        text[written] = ' ';
        return written + 1;
    }

    private static void CutKeyboardText(KeyboardHandle keyboard)
    {
        var text = keyboard.Text;
        var cut = ServerText.CutName(text);
        if (!ReferenceEquals(cut, text))
            keyboard.Text = cut;
    }

    private void CloseKeyboard()
    {
        if (_keyboard is null)
            return;
        _keyboard.Close();
        _keyboard = null;
    }

    /// <summary>Detaches the menu from the client's notifications.</summary>
    private void Destroy()
    {
        Manager.PlayerLoaded -= Refresh;
        Manager.PlayerLoading -= Refresh;
        Manager.Unreachable -= Refresh;
    }

    private static void PlayClick() => Globals.SoundManager.Play(CLICK_SOUND);

    private static Image TabImage(Button button) => button.SceneObject.GetRequiredComponent<Image>();
}
