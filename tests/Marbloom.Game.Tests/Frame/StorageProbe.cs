using System.Diagnostics;
using System.Text;

namespace Marbloom.Game.Tests.Frame;

/// <summary>Runs tests/Marbloom.StorageProbe, a second process that uses the real Settings on a data folder.</summary>
internal static class StorageProbe
{
    private static readonly string _dll = Locate();

    /// <summary>Runs the commands to the end and returns what the probe printed, one line each.</summary>
    public static string[] Run(string dataDir, params string[] commands)
    {
        using var probe = Start(dataDir, commands);
        var output = probe.StandardOutput.ReadToEnd();
        var errors = probe.StandardError.ReadToEnd();
        probe.WaitForExit();
        Assert.True(probe.ExitCode == 0, $"The storage probe failed ({probe.ExitCode}): {errors}");
        return output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    /// <summary>The "NAME=VALUE" lines of a run that ends in "dump", as a dictionary.</summary>
    public static Dictionary<string, string> Dump(string dataDir, params string[] commands)
        => Run(dataDir, [.. commands, "dump"]).Select(line => line.Split('=', 2)).ToDictionary(pair => pair[0], pair => pair[1]);

    public static Process Start(string dataDir, params string[] commands)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            StandardOutputEncoding = Encoding.UTF8,
            UseShellExecute = false,
        };
        foreach (var argument in (string[])["exec", _dll, "--data-dir", dataDir, .. commands])
            start.ArgumentList.Add(argument);
        return Process.Start(start) ?? throw new InvalidOperationException("The storage probe did not start.");
    }

    // The probe is built by the project reference but not copied here; it sits in its own output folder
    // of the same configuration: tests/Marbloom.StorageProbe/bin/<configuration>/<framework>/.
    private static string Locate()
    {
        var output = new DirectoryInfo(Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory));
        var tests = output.Parent?.Parent?.Parent?.Parent
            ?? throw new InvalidOperationException($"The test output folder '{output}' is not inside tests/.");
        var dll = Path.Combine(tests.FullName, "Marbloom.StorageProbe", "bin", output.Parent!.Name, output.Name, "Marbloom.StorageProbe.dll");
        return File.Exists(dll) ? dll : throw new FileNotFoundException("The storage probe has not been built.", dll);
    }
}
