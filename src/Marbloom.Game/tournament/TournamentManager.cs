using System.Globalization;
using System.Text;
using Marbloom.Engine.Core;
using Marbloom.Engine.Timing;
using Marbloom.Game.Frame;

namespace Marbloom.Game.Tournament;

/// <summary>
/// The game's link to the score server: fetches the player's record with the leaderboards (at most once per five
/// seconds), submits the stored scores and name signed with a digest, keeps the latest record, and tells the leaderboard
/// views when a fetch starts and when a record has arrived. It also keeps spare round tickets for the board and sends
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

    private const int LOGGED_ANSWER_LIMIT = 300;

    private static readonly string HASH = StringUtils.GetSpline(BuildSettings.ScoreHashScrambled);

    private DateTimeOffset _lastRefresh;
    private TicketSupply _tickets = null!;
    private RoundSubmitter _submitter = null!;
    private Routine? _fetchingTickets;
    private Routine? _sendingRounds;
    private string _rulesDigest = "";

    public static string GET_PLAYER_URL => BuildSettings.ScoreServerUrl + GET_PLAYER_PATH;

    public static string SET_PLAYER_URL => BuildSettings.ScoreServerUrl + SET_PLAYER_PATH;

    /// <summary>The latest record the server returned; null until the first accepted answer.</summary>
    public Player? Player { get; private set; }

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
        if (SubmissionQueue.Load().Count > 0)
            SendQueuedRounds();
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
    public void GetPlayer()
    {
        var now = Runtime.DeviceClock.GetLocalNow();
        if (now - _lastRefresh < REFRESH_INTERVAL)
        {
            StringUtils.PrintObjects("GetPlayer was called recently, quitting");
            return;
        }

        _lastRefresh = now;
        StartRoutine(GetPlayerCoroutine());
        PlayerLoading?.Invoke();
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
        if (request.Error is not null)
        {
            Log.Message("Connection error: " + request.Error);
            yield break;
        }

        var text = request.Text;
        if (SavePlayer(text))
            Log.Message("Received player data: " + Shorten(text));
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
        PlayerLoaded?.Invoke();
        // The server answers again: what waited for it goes now.
        if (_sendingRounds is not { IsRunning: true } && SubmissionQueue.Load().Count > 0)
            SendQueuedRounds();
        RefillTickets();
        return true;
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
