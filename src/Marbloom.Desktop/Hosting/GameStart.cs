using Marbloom.Engine;
using Marbloom.Engine.Content;
using Marbloom.Engine.Storage;
using Marbloom.Engine.Text;
using Marbloom.Game.Frame;

namespace Marbloom.Desktop.Hosting;

/// <summary>Builds the runtime a session of the game runs in: storage, screen, fonts, then the first scene.</summary>
internal static class GameStart
{
    /// <param name="embeddedServer">
    /// The address of the score server the host runs itself, if it does. The score server, embedded or given, is the
    /// cross-promotion host as well.
    /// </param>
    public static Runtime CreateRuntime(HostOptions options, ConsoleLogWriter console, Uri? embeddedServer)
    {
        ContentTypes.Register(typeof(Settings).Assembly);
        var runtime = new Runtime(new RuntimeOptions
        {
            Storage = new FileKeyValueStore(options.DataDirectory),
            ScreenWidth = options.Width,
            ScreenHeight = options.Height,
            SafeAreaBottom = options.SafeAreaBottom,
            Offline = options.Offline,
            Language = options.Language,
        });
        console.Attach(runtime.Log);
        runtime.Log.Message($"Settings are kept in {Path.GetFullPath(options.DataDirectory)}");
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
        else if (options.Offline)
        {
            runtime.Log.Message("Score server: none (offline)");
            runtime.Log.Message("Cross-promotion host: none (offline)");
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
