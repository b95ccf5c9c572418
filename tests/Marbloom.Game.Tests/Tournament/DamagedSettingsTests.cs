/*
 * Starts the game client on settings files that were damaged before it starts, or damages one
 * while it runs, and checks what is read back, logged and left on disk. xUnit builds a new
 * instance for each test, so each gets its own temporary folder and its own score server on a free
 * loopback port. Damage before the start is done in the prepareData callback of ClientFixture,
 * which the tests rely on running before the game reads its settings. Settings is static, so it is
 * read only while a fixture is alive.
 */
using Marbloom.Engine;
using Marbloom.Engine.Storage;
using Marbloom.Game.Frame;
using Marbloom.ScoreServer;

namespace Marbloom.Game.Tests.Tournament;

/// <summary>Settings files damaged between runs, then a start against the real score server over loopback.</summary>
[Collection(BuildSettingsOverrides.NAME)]
public sealed class DamagedSettingsTests : IAsyncLifetime
{
    private const string EARLIER_ID = "0123456789abcdef0123456789abcdef";

    private readonly string _folder = Directory.CreateTempSubdirectory("marbloom-damaged-").FullName;
    private ScoreServerHost _server = null!;

    public async Task InitializeAsync() =>
        _server = await ScoreServerHost.StartAsync(new ScoreServerOptions
        {
            Urls = ["http://127.0.0.1:0"],
            DatabasePath = Path.Combine(_folder, "scores.db"),
            // These tests weigh the client's score submissions, which no verified round caps here.
            VerifiedRounds = false,
        }, CancellationToken.None);

    /// <summary>
    /// The server goes first because its database file lies in the folder, and an open file can
    /// keep the folder from being deleted.
    /// </summary>
    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>What an earlier run leaves: every setting, an identity and a best score; then the identity's file is damaged.</summary>
    private static byte[] EarlierRunWithDamagedId(string data, Func<byte[], byte[]> damage)
    {
        // The Settings calls below take no store, so a runtime over this folder has to exist
        // before them; the instance itself is not needed afterwards.
        _ = new Runtime(new RuntimeOptions { Storage = new FileKeyValueStore(data) });
        Settings.CreateFiles();
        Settings.SetPublicId(EARLIER_ID);
        // A value in another file, which has to survive the damage to the identity.
        Settings.SetBestScore(70);
        var path = Path.Combine(data, "publicid.txt");
        var damaged = damage(File.ReadAllBytes(path));
        File.WriteAllBytes(path, damaged);
        // Handed back so that the test can compare the copy kept aside byte for byte.
        return damaged;
    }

    public static TheoryData<string> Damages => ["first 100 bytes", "random bytes"];

    /// <summary>
    /// The cut needs a file of at least 100 bytes, or the range throws. The other kind draws 300
    /// bytes, repeats allowed, from all 256 values; the fixed seed gives the same bytes on each
    /// run.
    /// </summary>
    private static byte[] Damage(string kind, byte[] whole) => kind == "first 100 bytes"
        ? whole[..100]
        : new Random(5).GetItems(Enumerable.Range(0, 256).Select(b => (byte)b).ToArray(), 300);

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_identity_file_is_kept_aside_with_one_log_line_and_the_tournament_fetches_and_submits(string kind)
    {
        byte[] damaged = [];
        // The callback also carries the damaged bytes out to the local variable, since the fixture
        // decides the folder and the test does not know it beforehand.
        using var game = new ClientFixture(_server.BaseAddress.ToString(), prepareData: data => damaged = EarlierRunWithDamagedId(data, whole => Damage(kind, whole)));
        var path = Path.Combine(game.DataDirectory, "publicid.txt");
        var aside = path + FileKeyValueStore.DAMAGED_SUFFIX;

        var line = Assert.Single(game.Lines, l => l.Contains("damaged", StringComparison.Ordinal));
        Assert.Equal($"[Warning] The settings file '{path}' is damaged: it is kept as '{aside}', and its setting starts again from the default.", line);
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        // Only the identity falls back to its default; the best score of 70 comes from its own,
        // undamaged file.
        Assert.Equal(("", 70, true), (Settings.PublicId(), Settings.BestScore(), Settings.Sound()));

        game.Client.GetPlayer();
        // Loaded counts the answers taken in, so waiting for 1 here and 2 below keeps the fetch
        // and the submission apart.
        game.StepUntil(() => game.Loaded == 1);
        game.Client.SendPlayer();
        game.StepUntil(() => game.Loaded == 2);

        // The identity was empty before the fetch, so these 32 characters cannot be the earlier id
        // read back.
        var id = Settings.PublicId();
        Assert.Equal(32, id.Length);
        // The 70 was known only on the client, so finding it in the server's record shows that the
        // submission arrived.
        Assert.Equal((id, 70), (game.Client.Player!.id, game.Client.Player.allTimeScore));
    }

    [Fact]
    public void Every_damaged_file_at_once_still_lets_start_up_write_every_default()
    {
        // Each name stands for one file, and the count of log lines below is compared with the
        // length of this list, so a setting added here needs its default in the last check too.
        var names = new[] { "board", "week", "weeklyscore", "score", "publicid", "publicname", "sessions", "sound", "music", "haptic" };
        using var game = new ClientFixture(_server.BaseAddress.ToString(), prepareData: data =>
        {
            foreach (var name in names)
                File.WriteAllText(Path.Combine(data, name + ".txt"), "not a settings file");
        });

        Assert.Equal(names.Length, game.Lines.Count(l => l.Contains("is damaged", StringComparison.Ordinal)));
        Assert.All(names, name => Assert.True(File.Exists(Path.Combine(game.DataDirectory, name + ".txt.damaged"))));
        Assert.Equal(("", 0, 0, 0, "", "", 0, true, true, true),
            (Settings.Board(), Settings.Week(), Settings.WeeklyScore(), Settings.BestScore(), Settings.PublicId(), Settings.PublicName(),
             Settings.Sessions(), Settings.Sound(), Settings.Music(), Settings.Haptic()));
    }

    [Fact]
    public void A_file_damaged_while_the_game_runs_gives_the_default_on_the_next_read_and_the_next_write_lands()
    {
        using var game = new ClientFixture(_server.BaseAddress.ToString());
        Settings.SetSessions(4);
        // Written past the running game, directly to the disk: a value held in memory would still
        // give 4 at the next read, while the file gives the default 0.
        File.WriteAllBytes(Path.Combine(game.DataDirectory, "sessions.txt"), [0xFF, 0x00]);

        Assert.Equal(0, Settings.Sessions());
        Settings.SetSessions(5);
        Assert.Equal(5, Settings.Sessions());
        // One line for the whole sequence: the write of 5 replaced the bad file, so the second
        // read has nothing to report.
        Assert.Single(game.Lines, l => l.Contains("sessions.txt' is damaged", StringComparison.Ordinal));
    }
}
