using System.Text.Json;
using Marbloom.Engine;
using Marbloom.Engine.Content;
using Marbloom.Engine.Core;
using Marbloom.Engine.Diagnostics;
using Marbloom.Engine.Platform;
using Marbloom.Engine.Storage;
using Marbloom.Engine.Text;
using Marbloom.Engine.UI;
using Marbloom.Game.Frame;
using Marbloom.Game.Tournament;
using Marbloom.TestSupport;
using Microsoft.Extensions.Time.Testing;

namespace Marbloom.Game.Tests.Tournament;

/// <summary>
/// The game's tournament scene from the real content folder, offline, with records handed to the client as if the
/// server had answered them; or pointed at a server, on a data folder an earlier fixture may have left.
/// </summary>
public sealed class TournamentSceneFixture : IDisposable
{
    public const string MENU = "MenuCanvas/Menu";
    public const string CONTENT = MENU + "/Content";
    public const string THIS_WEEK = CONTENT + "/ThisWeekTab/ThisWeekEntries";
    public const string ALL_TIME = CONTENT + "/AllTimeTab/AllTimeEntries";
    public const string LAST_WEEK = CONTENT + "/ThisWeekTab/LastWeekBox/PreviousWeekEntries";
    public const string WIDGET = "Canvas/Widget";

    private readonly string _data;
    private readonly bool _ownsData;
    private readonly bool _overridesServer;

    /// <param name="serverAddress">The score server to use; offline without one.</param>
    /// <param name="dataDirectory">A data folder to start on and leave behind; a new one, deleted at the end, without one.</param>
    public TournamentSceneFixture(bool developmentBuild = false, int screenHeight = 960, IUrlOpener? urlOpener = null, string language = "en",
        string? serverAddress = null, string? dataDirectory = null, DateTimeOffset? clock = null)
    {
        _ownsData = dataDirectory is null;
        _data = dataDirectory ?? Directory.CreateTempSubdirectory("marbloom-menu-").FullName;
        _overridesServer = serverAddress is not null;
        if (serverAddress is not null)
            BuildSettings.OverrideScoreServer(serverAddress);
        Clock = new FakeTimeProvider(clock ?? new DateTimeOffset(2026, 12, 23, 12, 0, 0, TimeSpan.Zero));
        Runtime = new Runtime(new RuntimeOptions
        {
            Storage = new FileKeyValueStore(_data),
            DeviceClock = Clock,
            ContentRoot = RepositoryContent.Root,
            Offline = serverAddress is null,
            Language = language,
            IsDevelopmentBuild = developmentBuild,
            ScreenHeight = screenHeight,
            RandomSeed = 3,
            UrlOpener = urlOpener,
        });
        Runtime.Log.MessageLogged += (text, _, kind) => Lines.Add(kind == LogKind.Message ? text : $"[{kind}] {text}");
        var chain = new FontLocator().BuildFallbackChain(null, language);
        Runtime.Assets.RegisterFont(chain.CreateFont(Assets.DEFAULT_FONT, new GlyphAtlas()));
        new SceneLoader(Runtime).Load("tournament");
        Runtime.Loop.Step();
        // The widget's first fetch ends a frame or more later; a record handed over after it is not undone by it.
        StepUntil(() => !Client.IsFetching);
    }

    public FakeTimeProvider Clock { get; }

    public Runtime Runtime { get; }

    public List<string> Lines { get; } = [];

    public TournamentManager Client => Globals.TournamentManager;

    public TournamentMenu Menu => Globals.TournamentMenu;

    public SceneObject Find(string path)
    {
        // Splits at the first slash: "Canvas/Widget/Me" looks for the root "Canvas", then for
        // "Widget/Me" below it. The path therefore needs at least one slash, and a missing
        // descendant throws with the full path.
        var slash = path.IndexOf('/', StringComparison.Ordinal);
        var root = Runtime.Scenes.ActiveScene.RootTransforms.First(t => t.SceneObject.Name == path[..slash]);
        return root.Find(path[(slash + 1)..])?.SceneObject ?? throw new KeyNotFoundException(path);
    }

    public void StepUntil(Func<bool> done, int maxFrames = 3000) => WebFrames.StepUntil(Runtime, done, "answer", Lines, maxFrames);

    public TournamentEntry Row(string container, string row) => Find(container + "/" + row).GetRequiredComponent<TournamentEntry>();

    public string Text(string path) => Find(path).GetRequiredComponent<TextLabel>().Text;

    /// <summary>Hands the client an answer as the server would send it.</summary>
    public void Answer(object record) => Assert.True(Client.SavePlayer(JsonSerializer.Serialize(record)), string.Join(" | ", Lines));

    public static object Entry(string id, string name, int score, string country = "de", bool premium = false) =>
        new { id, name, score, country, premium, rank = 0 };

    /// <summary>
    /// Scores fall by ten from the first player on: Leaders(3) gives id1 with 4990, id2 with 4980
    /// and id3 with 4970.
    /// </summary>
    public static object[] Leaders(int count, int topScore = 5000) =>
        [.. Enumerable.Range(1, count).Select(i => Entry("id" + i, "Player " + i, topScore - (i * 10)))];

    public void Dispose()
    {
        Runtime.Web.Dispose();
        if (_overridesServer)
            BuildSettings.OverrideScoreServer(null);
        if (_ownsData)
            Directory.Delete(_data, recursive: true);
    }
}
