using System.Runtime.InteropServices;
using Marbloom.ScoreServer.Storage;

namespace Marbloom.ScoreServer;

/// <summary>Runs the score server from the command line until Ctrl+C or SIGTERM.</summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        if (args is ["--help"] or ["-h"])
        {
            Console.WriteLine(ScoreServerCommandLine.USAGE);
            return 0;
        }

        ScoreServerOptions options;
        try
        {
            options = ScoreServerCommandLine.Read(args, Console.WriteLine);
        }
        catch (ArgumentException failure)
        {
            await Console.Error.WriteLineAsync(failure.Message);
            return 2;
        }

        using var stop = new CancellationTokenSource();
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        try
        {
            await using var host = await ScoreServerHost.StartAsync(options, stop.Token);
            await Task.Delay(Timeout.Infinite, stop.Token).ContinueWith(_ => { }, TaskScheduler.Default);
            Console.WriteLine("Score server stopping");
            return 0;
        }
        catch (Exception failure) when (failure is ScoreDatabaseException or ArgumentException or IOException)
        {
            await Console.Error.WriteLineAsync(failure.Message);
            return 1;
        }

        void Stop(PosixSignalContext context)
        {
            context.Cancel = true;
            stop.Cancel();
        }
    }
}
