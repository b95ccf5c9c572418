using Marbloom.Engine;
using Marbloom.Engine.Storage;

namespace Marbloom.Game.Frame;

/// <summary>
/// The game's settings kept on the device, one typed entry per key, read from and written to the
/// runtime's storage at every call: nothing is cached. A settings file that is not in the storage format is moved aside
/// with one log line and its setting goes on from the default; any other storage error reaches the caller as it is.
/// </summary>
public static class Settings
{
    // The secret suffix of every key; initialisers run in order, so it is complete before the first key.
    private static readonly string CHECKSUM = StringUtils.GetSpline(BuildSettings.StorageKeyScrambled);

    private static readonly string BOARD = "board.txt?tag=board" + CHECKSUM;
    private static readonly string WEEK = "week.txt?tag=week" + CHECKSUM;
    private static readonly string WEEKLY_SCORE = "weeklyscore.txt?tag=weeklyscore" + CHECKSUM;
    private static readonly string BEST_SCORE = "score.txt?tag=score" + CHECKSUM;
    private static readonly string PUBLIC_ID = "publicid.txt?tag=publicid" + CHECKSUM;
    private static readonly string PUBLIC_NAME = "publicname.txt?tag=publicname" + CHECKSUM;
    private static readonly string SESSIONS = "sessions.txt?tag=sessions" + CHECKSUM;
    private static readonly string SOUND = "sound.txt?tag=sound" + CHECKSUM;
    private static readonly string MUSIC = "music.txt?tag=music" + CHECKSUM;
    private static readonly string HAPTIC = "haptic.txt?tag=haptic" + CHECKSUM;
    private static readonly string SPARE_TICKETS = "tickets.txt?tag=tickets" + CHECKSUM;
    private static readonly string ROUND_SUBMISSIONS = "submissions.txt?tag=submissions" + CHECKSUM;
    private static readonly string LAST_BOARDS = "lastboards.txt?tag=lastboards" + CHECKSUM;
    private static readonly string LEARNED_CHAIN = "learnedchain.txt?tag=learnedchain" + CHECKSUM;
    private static readonly string LEARNED_BLOOM_LENGTH = "learnedbloomlength.txt?tag=learnedbloomlength" + CHECKSUM;
    private static readonly string LEARNED_BLOOM = "learnedbloom.txt?tag=learnedbloom" + CHECKSUM;
    private static readonly string LEVEL_STARS = "levelstars.txt?tag=levelstars" + CHECKSUM;

    private static IKeyValueStore Storage => Runtime.Current.Storage;

    /// <summary>Writes the default of every setting that has no entry yet; entries that exist are left untouched.</summary>
    public static void CreateFiles()
    {
        if (!Exists(BOARD))
            SetBoard("");
        if (!Exists(WEEK))
            SetWeek(0);
        if (!Exists(WEEKLY_SCORE))
            SetWeeklyScore(0);
        if (!Exists(BEST_SCORE))
            SetBestScore(0);
        if (!Exists(PUBLIC_ID))
            SetPublicId("");
        if (!Exists(PUBLIC_NAME))
            SetPublicName("");
        if (!Exists(SESSIONS))
            SetSessions(0);
        if (!Exists(SOUND))
            SetSound(true);
        if (!Exists(MUSIC))
            SetMusic(true);
        if (!Exists(HAPTIC))
            SetHaptic(true);
        if (!Exists(SPARE_TICKETS))
            SetSpareTickets("");
        if (!Exists(ROUND_SUBMISSIONS))
            SetRoundSubmissions("");
        if (!Exists(LAST_BOARDS))
            SetLastBoards("");
        if (!Exists(LEARNED_CHAIN))
            SetLearnedChain(false);
        if (!Exists(LEARNED_BLOOM_LENGTH))
            SetLearnedBloomLength(false);
        if (!Exists(LEARNED_BLOOM))
            SetLearnedBloom(false);
        if (!Exists(LEVEL_STARS))
            SetLevelStars("");
    }

    public static string Board() => Load(BOARD, "");

    public static void SetBoard(string board) => Save(BOARD, board);

    public static int Week() => Load(WEEK, 0);

    public static void SetWeek(int week) => Save(WEEK, week);

    public static int WeeklyScore() => Load(WEEKLY_SCORE, 0);

    public static void SetWeeklyScore(int score) => Save(WEEKLY_SCORE, score);

    public static int BestScore() => Load(BEST_SCORE, 0);

    public static void SetBestScore(int score) => Save(BEST_SCORE, score);

    public static string PublicId() => Load(PUBLIC_ID, "");

    public static void SetPublicId(string playerId) => Save(PUBLIC_ID, playerId);

    public static string PublicName() => Load(PUBLIC_NAME, "");

    public static void SetPublicName(string playerName) => Save(PUBLIC_NAME, playerName);

    public static int Sessions() => Load(SESSIONS, 0);

    public static void SetSessions(int sessions) => Save(SESSIONS, sessions);

    public static bool Sound() => Load(SOUND, true);

    public static void SetSound(bool sound) => Save(SOUND, sound);

    public static bool Music() => Load(MUSIC, true);

    public static void SetMusic(bool music) => Save(MUSIC, music);

    public static bool Haptic() => Load(HAPTIC, true);

    public static void SetHaptic(bool haptic) => Save(HAPTIC, haptic);

    /// <summary>The round tickets kept for rounds to come, as <see cref="Tournament.SpareTickets"/> writes them.</summary>
    public static string SpareTickets() => Load(SPARE_TICKETS, "");

    public static void SetSpareTickets(string tickets) => Save(SPARE_TICKETS, tickets);

    /// <summary>The finished rounds still to be sent, as <see cref="Tournament.SubmissionQueue"/> writes them.</summary>
    public static string RoundSubmissions() => Load(ROUND_SUBMISSIONS, "");

    public static void SetRoundSubmissions(string submissions) => Save(ROUND_SUBMISSIONS, submissions);

    /// <summary>The last record the server sent, with when it came, as <see cref="Tournament.SavedBoards"/> writes it.</summary>
    public static string LastBoards() => Load(LAST_BOARDS, "");

    public static void SetLastBoards(string boards) => Save(LAST_BOARDS, boards);

    /// <summary>True once the guided first chain was played or skipped.</summary>
    public static bool LearnedChain() => Load(LEARNED_CHAIN, false);

    public static void SetLearnedChain(bool learned) => Save(LEARNED_CHAIN, learned);

    /// <summary>True once the tip on a chain of bloom length was shown.</summary>
    public static bool LearnedBloomLength() => Load(LEARNED_BLOOM_LENGTH, false);

    public static void SetLearnedBloomLength(bool learned) => Save(LEARNED_BLOOM_LENGTH, learned);

    /// <summary>True once the tip on a bloom on the board was shown.</summary>
    public static bool LearnedBloom() => Load(LEARNED_BLOOM, false);

    public static void SetLearnedBloom(bool learned) => Save(LEARNED_BLOOM, learned);

    /// <summary>The stars won on each level of the path, one digit a level (see <c>LevelProgress</c>).</summary>
    public static string LevelStars() => Load(LEVEL_STARS, "");

    public static void SetLevelStars(string stars) => Save(LEVEL_STARS, stars);

    /// <summary>Marks every lesson and tip as seen or not, so a run about something else goes straight to the round.</summary>
    public static void SetLearnedAll(bool learned)
    {
        SetLearnedChain(learned);
        SetLearnedBloomLength(learned);
        SetLearnedBloom(learned);
    }

    // A settings file that is not in the store's format (cut short, overwritten with other bytes) would otherwise fail
    // every start at the same place. Each setting has a file of its own, so moving the file aside loses only that
    // setting, which goes on from its default; the old file stays beside for a person to look at.

    private static bool Exists(string key)
    {
        try
        {
            return Storage.Exists(key);
        }
        catch (StorageFormatException)
        {
            MoveAside(key);
            return Storage.Exists(key);
        }
    }

    private static string Load(string key, string fallback) =>
        Load(key, fallback, static (store, k) => store.LoadString(k), static (store, k, v) => store.Save(k, v));

    private static int Load(string key, int fallback) =>
        Load(key, fallback, static (store, k) => store.LoadInt(k), static (store, k, v) => store.Save(k, v));

    private static bool Load(string key, bool fallback) =>
        Load(key, fallback, static (store, k) => store.LoadBool(k), static (store, k, v) => store.Save(k, v));

    private static void Save(string key, string value) => Save(key, value, static (store, k, v) => store.Save(k, v));

    private static void Save(string key, int value) => Save(key, value, static (store, k, v) => store.Save(k, v));

    private static void Save(string key, bool value) => Save(key, value, static (store, k, v) => store.Save(k, v));

    private static T Load<T>(string key, T fallback, Func<IKeyValueStore, string, T> load, Action<IKeyValueStore, string, T> save)
    {
        try
        {
            return load(Storage, key);
        }
        catch (StorageFormatException)
        {
            MoveAside(key);
            save(Storage, key, fallback);
            return fallback;
        }
    }

    private static void Save<T>(string key, T value, Action<IKeyValueStore, string, T> save)
    {
        try
        {
            save(Storage, key, value);
        }
        catch (StorageFormatException)
        {
            MoveAside(key);
            save(Storage, key, value);
        }
    }

    private static void MoveAside(string key)
    {
        if (Storage.MoveAsideIfDamaged(key) is { } moved)
            Runtime.Current.Log.Warning($"The settings file '{moved.Path}' is damaged: it is kept as '{moved.AsidePath}', and its setting starts again from the default.");
    }
}
