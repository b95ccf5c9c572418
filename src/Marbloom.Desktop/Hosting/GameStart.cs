using Marbloom.Engine;
using Marbloom.Engine.Content;
using Marbloom.Engine.Storage;
using Marbloom.Engine.Text;
using Marbloom.Game.Frame;

namespace Marbloom.Desktop.Hosting;

/// <summary>Builds the runtime a session of the game runs in: storage, screen, fonts, then the first scene.</summary>
internal static class GameStart
{
    /// <param name="options">The host's options with the content folder and the seed settled.</param>
    /// <param name="deviceClock">The device clock the game and the embedded score server share.</param>
    /// <param name="embeddedServer">
    /// The address of the score server the host runs itself, if it does. The score server, embedded or given, is the
    /// cross-promotion host as well.
    /// </param>
    public static Runtime CreateRuntime(HostOptions options, TimeProvider deviceClock, ConsoleLogWriter console, Uri? embeddedServer)
    {
        ArgumentNullException.ThrowIfNull(options);
        ContentTypes.Register(typeof(Settings).Assembly);
        var runtime = new Runtime(new RuntimeOptions
        {
            RandomSeed = options.Seed ?? Environment.TickCount,
            DeviceClock = deviceClock,
            ContentRoot = options.ContentDirectory ?? RuntimeOptions.DefaultContentRoot,
            Storage = new FileKeyValueStore(options.DataDirectory),
            ScreenWidth = options.Width,
            ScreenHeight = options.Height,
            SafeAreaBottom = options.SafeAreaBottom,
            Offline = options.Offline,
            Language = options.Language,
        });
        console.Attach(runtime.Log);
        runtime.Log.Message($"Settings are kept in {Path.GetFullPath(options.DataDirectory)}");
        runtime.Log.Message($"Content: {runtime.Assets.Root}");
        RegisterFonts(runtime, options.FontPath);
        var server = options.Server ?? embeddedServer;
        if (server is not null)
        {
            var embedded = embeddedServer is null ? string.Empty : " (embedded)";
            BuildSettings.OverrideScoreServer(server.ToString());
            BuildSettings.OverrideXSellHost(server.ToString());
            runtime.Log.Message($"Score server: {BuildSettings.ScoreServerUrl}{embedded}");
            runtime.Log.Message($"Cross-promotion host: {BuildSettings.XSellHostUrl}{embedded}");
        }
        else
        {
            var reason = options.Offline ? "offline" : "the scene has no tournament client";
            runtime.Log.Message($"Score server: none ({reason})");
            runtime.Log.Message($"Cross-promotion host: none ({reason})");
        }

        return runtime;
    }

    private static void RegisterFonts(Runtime runtime, string? configuredPath)
    {
        var configured = configuredPath is null ? (FontSource?)null : new FontSource(Path.GetFullPath(configuredPath));
        var chain = new FontLocator().BuildFallbackChain(configured, runtime.Language.Tag);
        runtime.Log.Message(chain.Describe());
        runtime.Assets.RegisterFont(chain.CreateFont(Assets.DEFAULT_FONT, new GlyphAtlas()));
    }
}
