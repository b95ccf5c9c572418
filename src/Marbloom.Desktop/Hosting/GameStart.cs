using Marbloom.Engine;
using Marbloom.Engine.Content;
using Marbloom.Engine.Storage;
using Marbloom.Engine.Text;
using Marbloom.Game.Frame;

namespace Marbloom.Desktop.Hosting;

/// <summary>
/// Builds the runtime a session of the game runs in: storage and screen at once; the font files and the embedded score
/// server are looked for on worker threads while the window opens, and <see cref="Complete"/> hands them to the runtime
/// before the first scene loads.
/// </summary>
internal sealed class GameStart
{
    private readonly HostOptions _options;
    private readonly Task<FontChain> _fonts;
    private readonly ScoreServerLaunch? _embeddedServer;

    private GameStart(Runtime runtime, HostOptions options, Task<FontChain> fonts, ScoreServerLaunch? embeddedServer)
    {
        Runtime = runtime;
        _options = options;
        _fonts = fonts;
        _embeddedServer = embeddedServer;
    }

    public Runtime Runtime { get; }

    /// <param name="options">The host's options with the content folder and the seed settled.</param>
    /// <param name="deviceClock">The device clock the game and the embedded score server share.</param>
    /// <param name="embeddedServer">
    /// The score server the host runs itself, if it does, still starting. The score server, embedded or given, is the
    /// cross-promotion host as well.
    /// </param>
    public static GameStart Begin(HostOptions options, TimeProvider deviceClock, HostLog log, ScoreServerLaunch? embeddedServer)
    {
        ArgumentNullException.ThrowIfNull(options);
        ContentTypes.Register(typeof(Settings).Assembly);
        var runtime = new Runtime(new RuntimeOptions
        {
            RandomSeed = options.Seed ?? Environment.TickCount,
            DeviceClock = deviceClock,
            ContentRoot = options.ContentDirectory ?? RuntimeOptions.DefaultContentRoot,
            Storage = new FileKeyValueStore(options.DataDirectory),
            ScreenWidth = options.Stage.Width,
            ScreenHeight = options.Stage.Height,
            SafeAreaBottom = options.SafeAreaBottom,
            Offline = options.Offline,
            Language = options.Language,
        });
        log.Attach(runtime.Log);
        runtime.Log.Message($"Settings are kept in {Path.GetFullPath(options.DataDirectory)}");
        runtime.Log.Message($"Content: {runtime.Assets.Root}");
        var configured = options.FontPath is null ? (FontSource?)null : new FontSource(Path.GetFullPath(options.FontPath));
        var language = runtime.Language.Tag;
        // fontconfig is asked once for each script, a process each time, and the files it names are read whole.
        var fonts = Task.Run(() => new FontLocator().BuildFallbackChain(configured, language));
        return new GameStart(runtime, options, fonts, embeddedServer);
    }

    /// <summary>
    /// Registers the fonts and points the game at its score server, waiting for what is not ready yet. An embedded
    /// server that could not start leaves the game offline.
    /// </summary>
    public void Complete()
    {
        var chain = _fonts.GetAwaiter().GetResult();
        Runtime.Log.Message(chain.Describe());
        Runtime.Assets.RegisterFont(chain.CreateFont(Assets.DEFAULT_FONT, new GlyphAtlas()));

        var embedded = _embeddedServer?.Wait();
        var offline = _options.Offline || (_embeddedServer is not null && embedded is null);
        if (offline)
            Runtime.Web.Offline = true;
        var server = offline ? null : _options.Server ?? embedded?.BaseAddress;
        if (server is not null)
        {
            var mark = embedded is null ? string.Empty : " (embedded)";
            BuildSettings.OverrideScoreServer(server.ToString());
            BuildSettings.OverrideXSellHost(server.ToString());
            Runtime.Log.Message($"Score server: {BuildSettings.ScoreServerUrl}{mark}");
            Runtime.Log.Message($"Cross-promotion host: {BuildSettings.XSellHostUrl}{mark}");
        }
        else
        {
            var reason = offline ? "offline" : "the scene has no tournament client";
            Runtime.Log.Message($"Score server: none ({reason})");
            Runtime.Log.Message($"Cross-promotion host: none ({reason})");
        }
    }
}
