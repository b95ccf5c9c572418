using System.Globalization;
using System.Text;
using Marbloom.Engine.Core;
using Marbloom.Engine.Timing;
using Marbloom.Game.Frame;

namespace Marbloom.Game.Tournament;

/// <summary>
/// The game's link to the score server: fetches the player's record with the leaderboards (at most once per five
/// seconds), submits the stored scores and name signed with a digest, keeps the latest record (also in the settings, for
/// runs without a server), and tells the leaderboard views when a fetch starts, when a record has arrived and when the
/// server could not be reached. When the server does not answer it asks again after 5 s, then twice as long each time
/// up to 5 min, by the device clock, and sends the scores that did not go once it answers. It also keeps spare round tickets for the board and sends
/// the queued finished rounds, always before the scores, so the server has counted a round before it weighs the claim.
/// </summary>
public sealed class TournamentManager : Component
{
    public const int GAME_ID = 4;
    public const string GET_PLAYER_PATH = "/scores/GetPlayer.php";
    public const string SET_PLAYER_PATH = "/scores/SetPlayer.php";
    public const string PREMIUM = "True";

    /// <summary>Fetches closer together than this are held back.</summary>
    public static readonly TimeSpan REFRESH_INTERVAL = TimeSpan.FromSeconds(5.0);

    /// <summary>After the app regains focus, the game waits this long before asking for a fresh record.</summary>
    public const float FOCUS_REFRESH_DELAY = 0.5f;

    /// <summary>The first wait before asking again a server that did not answer: the same as the refresh rule's.</summary>
    public static readonly TimeSpan FIRST_RETRY_DELAY = REFRESH_INTERVAL;

    public static readonly TimeSpan MAX_RETRY_DELAY = TimeSpan.FromMinutes(5);

    private const int LOGGED_ANSWER_LIMIT = 300;

    private static readonly string HASH = StringUtils.GetSpline(BuildSettings.ScoreHashScrambled);

    private DateTimeOffset _lastRefresh;
    private TicketSupply _tickets = null!;
    private RoundSubmitter _submitter = null!;
    private Routine? _fetchingTickets;
    private Routine? _sendingRounds;
    private string _rulesDigest = "";
    private int _fetchesInFlight;
    private TimeSpan _retryDelay = FIRST_RETRY_DELAY;
    private DateTimeOffset? _retryAt;
    private bool _scoresUnsent;
    private Player? _savedBoards;

    public static string GET_PLAYER_URL => BuildSettings.ScoreServerUrl + GET_PLAYER_PATH;

    public static string SET_PLAYER_URL => BuildSettings.ScoreServerUrl + SET_PLAYER_PATH;

    /// <summary>The latest record the server returned; null until the first accepted answer.</summary>
    public Player? Player { get; private set; }

    /// <summary>The boards to show: the latest record of this run, else the one kept from an earlier run; null when neither.</summary>
    public Player? Boards => Player ?? _savedBoards;

    /// <summary>When the server sent <see cref="Boards"/>.</summary>
    public DateTimeOffset BoardsReceivedAt { get; private set; }

    /// <summary>True while a fetch of the record is under way.</summary>
    public bool IsFetching => _fetchesInFlight > 0;

    /// <summary>True from a request the server did not answer until the next record arrives.</summary>
    public bool IsOffline { get; private set; }

    /// <summary>When the next fetch after a failure is due; null when none is.</summary>
    public DateTimeOffset? RetryAt => _retryAt;

    public event ServerUnreachable? Unreachable;

    public event PlayerLoadedFromServer? PlayerLoaded;

    public event PlayerLoadingInProgress? PlayerLoading;

    /// <summary>Raised when the server has counted or refused a round sent from the queue.</summary>
    public event RoundSubmissionAnswered? RoundAnswered;

    protected override void OnCreate()
    {
        Globals.TournamentManager = this;
        _tickets = new TicketSupply(Runtime);
        _submitter = new RoundSubmitter(Runtime);
        _lastRefresh = Runtime.DeviceClock.GetLocalNow() - TimeSpan.FromSeconds(100);
        Runtime.Application.FocusChanged += OnFocusChanged;
    }

    protected override void OnStart()
    {
        if (SavedBoards.TryLoad(out var saved, out var receivedAt) && Player is null)
        {
            _savedBoards = saved;
            BoardsReceivedAt = receivedAt;
        }

        if (SubmissionQueue.Load().Count > 0)
            SendQueuedRounds();
    }

    protected override void OnUpdate()
    {
        if (_retryAt is not { } due || Runtime.DeviceClock.GetUtcNow() < due)
            return;
        _retryAt = null;
        if (!StartFetch())
            _retryAt = _lastRefresh + REFRESH_INTERVAL;
    }

    protected override void OnDestroy() => Runtime.Application.FocusChanged -= OnFocusChanged;

    /// <summary>
    /// Keeps spare tickets for rounds of the rules <paramref name="rulesDigest"/> from now on: fetched as soon as the
    /// player has an identity, and again after each record and each ticket taken.
    /// </summary>
    public void KeepSpareTickets(string rulesDigest)
    {
        ArgumentNullException.ThrowIfNull(rulesDigest);
        _rulesDigest = rulesDigest;
        RefillTickets();
    }

    /// <summary>Fetches tickets up to the spare count, unless a fetch is under way or no board has asked for them.</summary>
    public void RefillTickets()
    {
        if (_rulesDigest.Length == 0 || _fetchingTickets is { IsRunning: true } || !ServerText.IsValidId(Settings.PublicId()))
            return;
        _fetchingTickets = StartRoutine(_tickets.Refill(_rulesDigest));
    }

    /// <summary>The pass over the queued rounds under way, or a new one.</summary>
    public Routine SendQueuedRounds()
    {
        if (_sendingRounds is not { IsRunning: true })
            _sendingRounds = StartRoutine(_submitter.SendQueued(answer => RoundAnswered?.Invoke(answer)));
        return _sendingRounds;
    }

    /// <summary>Starts a fetch unless one started less than five seconds ago.</summary>
    public void GetPlayer() => StartFetch();

    private bool StartFetch()
    {
        var now = Runtime.DeviceClock.GetLocalNow();
        if (now - _lastRefresh < REFRESH_INTERVAL)
        {
            StringUtils.PrintObjects("GetPlayer was called recently, quitting");
            return false;
        }

        _lastRefresh = now;
        _fetchesInFlight++;
        StartRoutine(GetPlayerCoroutine());
        PlayerLoading?.Invoke();
        return true;
    }

    public void SendPlayer() => StartRoutine(SendPlayerCoroutine(false));

    public void SendPlayerWithCountry() => StartRoutine(SendPlayerCoroutine(true));

    /// <summary>Marking cheaters is not offered by this server: the routine ends at once and changes nothing.</summary>
    public IEnumerator<Wait> MarkHacker(string playerId, bool hacker)
    {
        yield break;
    }

    private IEnumerator<Wait> GetPlayerCoroutine()
    {
        var id = Settings.PublicId();
        var url = GET_PLAYER_URL + UrlParam("game", GAME_ID.ToString(CultureInfo.InvariantCulture), first: true);
        if (id.Length > 0)
            url += UrlParam("id", id, first: false);
        Log.Message("Getting player: " + url);
        var request = Runtime.Web.Get(url, followRedirects: false);
        yield return Wait.For(request.Completion);
        _fetchesInFlight--;
        if (request.Error is not null)
        {
            Log.Message("Connection error: " + request.Error);
            OnUnreachable();
            yield break;
        }

        var text = request.Text;
        if (SavePlayer(text))
            Log.Message("Received player data: " + Shorten(text));
        else
            OnUnreachable();
    }

    private IEnumerator<Wait> SendPlayerCoroutine(bool updateCountry)
    {
        if (_sendingRounds is { IsRunning: true } || SubmissionQueue.Load().Count > 0)
            yield return Wait.For(SendQueuedRounds());
        // The signed address goes to the score server alone: a redirect would hand it to whoever the answer names.
        var request = Runtime.Web.Get(ComposeSendUrl(updateCountry), followRedirects: false);
        yield return Wait.For(request.Completion);
        var text = request.Error is null ? request.Text : string.Empty;
        if (text.Length == 0)
        {
            Log.Message("Connection error.");
            _scoresUnsent = true;
            OnUnreachable();
            yield break;
        }

        if (SavePlayer(text))
            Log.Message("Player data sent to server: " + Shorten(text));
    }

    /// <summary>The submission address with the stored scores, identity and name, signed with the digest.</summary>
    public string ComposeSendUrl(bool updateCountry)
    {
        var weeklyScore = Settings.WeeklyScore().ToString(CultureInfo.InvariantCulture);
        var bestScore = Settings.BestScore().ToString(CultureInfo.InvariantCulture);
        var id = Settings.PublicId();
        var name = Settings.PublicName();
        var game = GAME_ID.ToString(CultureInfo.InvariantCulture);
        var digest = StringUtils.Md5Sum(id + bestScore + weeklyScore + game + PREMIUM + HASH);

        var url = new StringBuilder(SET_PLAYER_URL)
            .Append(UrlParam("id", id, first: true))
            .Append(UrlParam("game", game, first: false))
            .Append(UrlParam("weeklyscore", weeklyScore, first: false))
            .Append(UrlParam("premium", PREMIUM, first: false))
            .Append(UrlParam("score1", bestScore, first: false))
            .Append(UrlParam("score2", "0", first: false))
            .Append(UrlParam("score3", "0", first: false))
            .Append(UrlParam("score4", "0", first: false))
            .Append(UrlParam("name", name, first: false));
        if (updateCountry)
            url.Append(UrlParam("updatecountry", "true", first: false));
        url.Append(UrlParam("hash", digest, first: false));
        var address = url.ToString();
        Log.Message(address);
        return address;
    }

    /// <summary>"?key=value" or "&amp;key=value", the value percent-encoded as a URI component.</summary>
    public static string UrlParam(string key, string value, bool first) => (first ? "?" : "&") + key + "=" + Uri.EscapeDataString(value);

    /// <summary>
    /// Reads and stores an answer; false, with nothing stored, when it is not a record. A record must name its player
    /// with a usable identity: any other JSON object (an error text, say) would otherwise wipe the stored one.
    /// </summary>
    public bool SavePlayer(string playerJsonString)
    {
        Player player;
        try
        {
            player = Player.Parse(playerJsonString);
        }
        catch (PlayerFormatException rejected)
        {
            Log.Warning($"Rejected player data ({rejected.Message}): {Shorten(playerJsonString)}");
            return false;
        }

        if (!ServerText.IsValidId(player.id))
        {
            Log.Warning($"Rejected player data (id: expected 1 to {ServerText.MAX_ID_LENGTH} ASCII letters and digits): {Shorten(playerJsonString)}");
            return false;
        }

        if (Settings.Week() != player.week)
        {
            Settings.SetWeeklyScore(0);
            Settings.SetWeek(player.week);
        }

        Settings.SetPublicId(player.id);
        Settings.SetPublicName(player.name);
        Player = player;
        player.UpdateRanks();
        BoardsReceivedAt = Runtime.DeviceClock.GetUtcNow();
        SavedBoards.Save(playerJsonString, BoardsReceivedAt);
        IsOffline = false;
        _retryAt = null;
        _retryDelay = FIRST_RETRY_DELAY;
        PlayerLoaded?.Invoke();
        if (_scoresUnsent)
        {
            _scoresUnsent = false;
            SendPlayer();
        }

        // The server answers again: what waited for it goes now.
        if (_sendingRounds is not { IsRunning: true } && SubmissionQueue.Load().Count > 0)
            SendQueuedRounds();
        RefillTickets();
        return true;
    }

    /// <summary>
    /// Marks the game offline and sets when to ask again, each wait twice the last up to the cap; with web requests
    /// switched off for the run there is no one to ask.
    /// </summary>
    private void OnUnreachable()
    {
        IsOffline = true;
        if (Runtime.Web.Offline)
        {
            Unreachable?.Invoke();
            return;
        }

        _retryAt = Runtime.DeviceClock.GetUtcNow() + _retryDelay;
        Log.Message($"The score server did not answer; asking again in {_retryDelay.TotalSeconds:0} s.");
        _retryDelay = _retryDelay * 2 < MAX_RETRY_DELAY ? _retryDelay * 2 : MAX_RETRY_DELAY;
        Unreachable?.Invoke();
    }

    private void OnFocusChanged(bool hasFocus)
    {
        if (hasFocus && IsActiveAndEnabled)
            StartRoutine(RefreshAfterFocus());
    }

    private IEnumerator<Wait> RefreshAfterFocus()
    {
        yield return Wait.ForSeconds(FOCUS_REFRESH_DELAY);
        GetPlayer();
    }

    private static string Shorten(string text) => text.Length <= LOGGED_ANSWER_LIMIT ? text : ServerText.CutUnits(text, LOGGED_ANSWER_LIMIT) + "…";
}
