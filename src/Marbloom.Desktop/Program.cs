using System.Globalization;
using Marbloom.Desktop.Hosting;
using Marbloom.Desktop.Input;
using Marbloom.Engine;
using Marbloom.Engine.Content;
using Marbloom.Engine.Timing;
using Marbloom.Game.Board;

namespace Marbloom.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        StartupJitProfile.Start();
        HostOptions options;
        InputScript? replay = null;
        try
        {
            options = HostOptions.Parse(args);
            if (options.Help)
            {
                Console.WriteLine(HostOptions.USAGE);
                return 0;
            }
            if (options.ReplayPath is not null)
                replay = InputScript.Load(options.ReplayPath);
        }
        catch (ArgumentException failure)
        {
            Console.Error.WriteLine(failure.Message);
            Console.Error.WriteLine(HostOptions.USAGE);
            return 2;
        }
        catch (InputScriptException failure)
        {
            Console.Error.WriteLine("The replay cannot be used: " + failure.Message);
            return 2;
        }

        options = Settle(options, replay);
        using var log = new HostLog(options.DataDirectory, options.Verbose);
        // Listened for before anything starts, so a signal during start-up also ends in an orderly exit.
        using var signals = StopSignals.Listen();
        var contentRoot = options.ContentDirectory!;
        if (!SceneCatalog.Exists(contentRoot, options.Scene))
        {
            log.Failure($"The scene could not be loaded: {SceneLoader.ScenePath(options.Scene)}: the file cannot be read (there is no such scene in {contentRoot}).");
            log.Failure("The scenes are: " + string.Join(", ", SceneCatalog.Names(contentRoot)));
            return 4;
        }

        InputScriptWriter? recording;
        try
        {
            recording = options.RecordPath is null ? null : new InputScriptWriter(options.RecordPath, options.Seed, options.Clock);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            log.Failure($"The recording cannot be written to {options.RecordPath}: {failure.Message}");
            return 2;
        }

        using var recorded = recording;

        // A clock that follows game time makes the countdowns of a repeatable run come out the same.
        var gameTimeClock = options.Clock is { } start ? new GameTimeClock(start) : null;
        var deviceClock = gameTimeClock ?? TimeProvider.System;
        var wantsEmbeddedServer = options.Server is null && !options.Offline && SceneCatalog.HoldsTournamentClient(contentRoot, options.Scene);
        using var server = wantsEmbeddedServer
            ? ScoreServerLaunch.Begin(log, options.DataDirectory, contentRoot, options.SeedDemo, options.Seed, deviceClock)
            : null;
        var game = GameStart.Begin(options, deviceClock, log, server);
        var runtime = game.Runtime;
        try
        {
            // Read before the window opens: a board has no round to play without its rules.
            if (SceneCatalog.HoldsBoard(contentRoot, options.Scene))
                GameRules.Load(runtime);
        }
        catch (ContentException failure)
        {
            log.Failure("The rules could not be loaded: " + failure.Message);
            return 4;
        }

        runtime.Application.UrlOpener = new XdgUrlOpener();
        IInputSource input = replay is not null ? new ReplayInput(replay) : new WindowInput(runtime, options.Stage);
        if (recording is not null)
            input = new RecordingInput(input, recording);
        LogRepeatability(runtime, options);
        var host = new DesktopHost(runtime, options, log, input, gameTimeClock, signals);
        try
        {
            return host.Run(() =>
            {
                game.Complete();
                new SceneLoader(runtime).Load(options.Scene);
            });
        }
        catch (ContentException failure)
        {
            log.Failure("The scene could not be loaded: " + failure.Message);
            return 4;
        }
    }

    private static void LogRepeatability(Runtime runtime, HostOptions options)
    {
        if (options.Seed is { } seed)
            runtime.Log.Message(string.Create(CultureInfo.InvariantCulture, $"Seed: {seed}"));
        if (options.Clock is { } clock)
            runtime.Log.Message(string.Create(CultureInfo.InvariantCulture, $"Device clock: from {clock:yyyy-MM-dd'T'HH:mm:ss'Z'}, following game time"));
        if (options.RecordPath is { } record)
            runtime.Log.Message("Recording input to " + Path.GetFullPath(record));
        if (options.ReplayPath is { } replay)
            runtime.Log.Message("Replaying input from " + Path.GetFullPath(replay) + "; the window's mouse and keyboard are ignored");
    }

    /// <summary>
    /// Settles what the command line left open: the content folder, and for a run that must repeat the seed and clock.
    /// A replay takes those it was recorded with; a recording picks them and writes them down; and every such run has a
    /// device clock that follows game time (from now, to the second, when no instant is given), so the game's waits on
    /// the clock come out the same.
    /// </summary>
    private static HostOptions Settle(HostOptions options, InputScript? replay)
    {
        // The command line wins: with seed 5 given and seed 7 in the replay, the run uses 5.
        var seed = options.Seed ?? replay?.Seed;
        var clock = options.Clock ?? replay?.Clock;
        // Only a recording picks a seed; a replay without one leaves it null.
        if (options.RecordPath is not null)
            seed ??= Environment.TickCount;
        // Going through whole Unix seconds drops the fraction, so 12:00:00.9 becomes 12:00:00.
        if (options.IsRepeatable)
            clock ??= DateTimeOffset.FromUnixTimeSeconds(DateTimeOffset.UtcNow.ToUnixTimeSeconds());

        return options with
        {
            ContentDirectory = Path.GetFullPath(options.ContentDirectory ?? ContentLocation.Find(AppContext.BaseDirectory)),
            Seed = seed,
            Clock = clock,
        };
    }
}
