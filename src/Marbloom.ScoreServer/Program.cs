/*
 * Reads the options, runs the host until it stops and turns the outcome into an exit code: 0 for
 * help or a normal stop, 2 for rejected arguments, 1 for a failure while running.
 */
using Marbloom.ScoreServer.Storage;

namespace Marbloom.ScoreServer;

/// <summary>Runs the score server from the command line until Ctrl+C or SIGTERM.</summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        // Matches only when help is the sole argument.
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

        try
        {
            await ScoreServerHost.RunAsync(options);
            return 0;
        }
        catch (Exception failure) when (failure is ScoreDatabaseException or ArgumentException or IOException)
        {
            // Exceptions outside the filter are not caught and end the process.
            await Console.Error.WriteLineAsync(failure.Message);
            return 1;
        }
    }
}
