using System.Diagnostics;

namespace Marbloom.Desktop.Tests;

/// <summary>
/// Runs the real host program in a child process, on a virtual display of its own, with --verbose so that the output
/// holds every log line; <see cref="RunQuiet"/> runs it as a player would, the console showing warnings and errors only.
/// </summary>
internal static class HostProcess
{
    private static readonly TimeSpan _timeout = TimeSpan.FromMinutes(2);

    public sealed record Result(int ExitCode, string Output, string Errors);

    public static Result Run(params string[] arguments) => Run(_timeout, arguments);

    public static Result Run(TimeSpan timeout, params string[] arguments) => Run(timeout, new Dictionary<string, string>(), arguments);

    public static Result Run(IReadOnlyDictionary<string, string> environment, params string[] arguments) => Run(_timeout, environment, arguments);

    public static Result Run(TimeSpan timeout, IReadOnlyDictionary<string, string> environment, params string[] arguments) =>
        RunAs(timeout, environment, ["--verbose", .. arguments]);

    public static Result RunQuiet(params string[] arguments) => RunAs(_timeout, new Dictionary<string, string>(), arguments);

    private static Result RunAs(TimeSpan timeout, IReadOnlyDictionary<string, string> environment, string[] arguments)
    {
        var host = Path.Combine(AppContext.BaseDirectory, "Marbloom.Desktop.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };

        // A display of the run's own rather than xvfb-run's, whose clean-up can fail and replace the host's exit code, or
        // a desktop's, where the windows of runs side by side could cover each other's pixels.
        using var display = VirtualDisplay.Start();
        start.Environment["DISPLAY"] = display.Name;
        foreach (var (name, value) in environment)
            start.Environment[name] = value;
        start.ArgumentList.Add(host);
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);

        using var process = Process.Start(start) ?? throw new InvalidOperationException("The host could not be started.");
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The host did not finish within {timeout}: {string.Join(' ', arguments)}");
        }

        return new Result(process.ExitCode, output.GetAwaiter().GetResult(), errors.GetAwaiter().GetResult());
    }
}
