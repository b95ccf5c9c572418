using Marbloom.Engine;
using Marbloom.Engine.Storage;

namespace Marbloom.Game.Frame;

/// <summary>
/// The game's settings kept on the device, one typed entry per key, read from and written to the
/// runtime's storage at every call: nothing is cached, and storage errors reach the caller as they are.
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

    private static IKeyValueStore Storage => Runtime.Current.Storage;

    /// <summary>Writes the default of every setting that has no entry yet; entries that exist are left untouched.</summary>
    public static void CreateFiles()
    {
        if (!Storage.Exists(BOARD))
            SetBoard("");
        if (!Storage.Exists(WEEK))
            SetWeek(0);
        if (!Storage.Exists(WEEKLY_SCORE))
            SetWeeklyScore(0);
        if (!Storage.Exists(BEST_SCORE))
            SetBestScore(0);
        if (!Storage.Exists(PUBLIC_ID))
            SetPublicId("");
        if (!Storage.Exists(PUBLIC_NAME))
            SetPublicName("");
        if (!Storage.Exists(SESSIONS))
            SetSessions(0);
        if (!Storage.Exists(SOUND))
            SetSound(true);
        if (!Storage.Exists(MUSIC))
            SetMusic(true);
        if (!Storage.Exists(HAPTIC))
            SetHaptic(true);
    }

    public static string Board() => Storage.LoadString(BOARD);

    public static void SetBoard(string board) => Storage.Save(BOARD, board);

    public static int Week() => Storage.LoadInt(WEEK);

    public static void SetWeek(int week) => Storage.Save(WEEK, week);

    public static int WeeklyScore() => Storage.LoadInt(WEEKLY_SCORE);

    public static void SetWeeklyScore(int score) => Storage.Save(WEEKLY_SCORE, score);

    public static int BestScore() => Storage.LoadInt(BEST_SCORE);

    public static void SetBestScore(int score) => Storage.Save(BEST_SCORE, score);

    public static string PublicId() => Storage.LoadString(PUBLIC_ID);

    public static void SetPublicId(string playerId) => Storage.Save(PUBLIC_ID, playerId);

    public static string PublicName() => Storage.LoadString(PUBLIC_NAME);

    public static void SetPublicName(string playerName) => Storage.Save(PUBLIC_NAME, playerName);

    public static int Sessions() => Storage.LoadInt(SESSIONS);

    public static void SetSessions(int sessions) => Storage.Save(SESSIONS, sessions);

    public static bool Sound() => Storage.LoadBool(SOUND);

    public static void SetSound(bool sound) => Storage.Save(SOUND, sound);

    public static bool Music() => Storage.LoadBool(MUSIC);

    public static void SetMusic(bool music) => Storage.Save(MUSIC, music);

    public static bool Haptic() => Storage.LoadBool(HAPTIC);

    public static void SetHaptic(bool haptic) => Storage.Save(HAPTIC, haptic);
}
