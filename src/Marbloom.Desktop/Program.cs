using Marbloom.Desktop.Hosting;
using Marbloom.Engine;
using Marbloom.Engine.Content;

namespace Marbloom.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        HostOptions options;
        try
        {
            options = HostOptions.Parse(args);
        }
        catch (ArgumentException failure)
        {
            Console.Error.WriteLine(failure.Message);
            Console.Error.WriteLine(HostOptions.USAGE);
            return 2;
        }

        var console = new ConsoleLogWriter();
        using var server = options.Server is null && !options.Offline
            ? EmbeddedScoreServer.Start(options.DataDirectory, RuntimeOptions.DefaultContentRoot, options.SeedDemo)
            : null;
        var runtime = GameStart.CreateRuntime(options, console, server?.BaseAddress);
        runtime.Application.UrlOpener = new XdgUrlOpener();
        var host = new DesktopHost(runtime, options, console);
        try
        {
            return host.Run(() => new SceneLoader(runtime).Load(options.Scene));
        }
        catch (ContentException failure)
        {
            Console.Error.WriteLine("The scene could not be loaded: " + failure.Message);
            return 4;
        }
    }
}
