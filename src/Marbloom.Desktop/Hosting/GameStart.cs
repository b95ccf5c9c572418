using Marbloom.Engine;
using Marbloom.Engine.Content;
using Marbloom.Engine.Storage;
using Marbloom.Engine.Text;
using Marbloom.Game.Frame;

namespace Marbloom.Desktop.Hosting;

/// <summary>Builds the runtime a session of the game runs in: storage, screen, fonts, then the first scene.</summary>
internal static class GameStart
{
    public static Runtime CreateRuntime(HostOptions options, ConsoleLogWriter console)
    {
        var runtime = new Runtime(new RuntimeOptions
        {
            Storage = new FileKeyValueStore(options.DataDirectory),
            ScreenWidth = options.Width,
            ScreenHeight = options.Height,
            SafeAreaBottom = options.SafeAreaBottom,
            Offline = options.Offline,
        });
        console.Attach(runtime.Log);
        runtime.Log.Message($"Settings are kept in {Path.GetFullPath(options.DataDirectory)}");
        RegisterFonts(runtime, options.FontPath);
        if (options.Server is not null)
        {
            BuildSettings.OverrideScoreServer(options.Server.ToString());
            runtime.Log.Message($"Score server: {BuildSettings.ScoreServerUrl}");
        }
        else if (options.Offline)
        {
            runtime.Log.Message("Score server: none (offline)");
        }

        return runtime;
    }

    private static void RegisterFonts(Runtime runtime, string? configuredPath)
    {
        var configured = configuredPath is null ? (FontSource?)null : new FontSource(Path.GetFullPath(configuredPath));
        var chain = new FontLocator().BuildFallbackChain(configured);
        runtime.Log.Message(chain.Describe());
        runtime.Assets.RegisterFont(chain.CreateFont(Assets.DEFAULT_FONT, new GlyphAtlas()));
    }
}
