using System.Diagnostics;
using System.Text.RegularExpressions;
using Marbloom.Engine;
using Marbloom.Engine.Storage;
using Marbloom.Game.Frame;

namespace Marbloom.Desktop.Tests;

/// <summary>
/// The real host running in a window on a virtual display, its output gathered line by line so a test can wait for
/// what the host says and quote it when something goes wrong. Disposing stops it.
/// </summary>
internal sealed class WindowedHost : IDisposable
{
    private readonly List<string> _output = [];

    private WindowedHost(Process process) => Process = process;

    public Process Process { get; }

    /// <summary>Starts the host built beside the tests with <paramref name="arguments"/> and --verbose, so every log line is in its output, on <paramref name="display"/>.</summary>
    public static WindowedHost Start(VirtualDisplay display, params string[] arguments)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.Environment["DISPLAY"] = display.Name;
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Marbloom.Desktop.dll"));
        start.ArgumentList.Add("--verbose");
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);
        var host = new WindowedHost(Process.Start(start)!);
        host.Process.OutputDataReceived += (_, line) => host.Add(line.Data);
        host.Process.ErrorDataReceived += (_, line) => host.Add(line.Data);
        host.Process.BeginOutputReadLine();
        host.Process.BeginErrorReadLine();
        return host;
    }

    /// <summary>
    /// Marks the lessons and tips seen in the data folder <paramref name="data"/>, for a test about something other than
    /// a new player's first round, so Play goes straight to the round; returns the folder.
    /// </summary>
    public static string Learned(string data)
    {
        Directory.CreateDirectory(data);
        // On a flow of its own, so the runtime started here does not become the test's current one (a SavedSettings reader's).
        Task.Run(() =>
        {
            _ = new Runtime(new RuntimeOptions { Storage = new FileKeyValueStore(data), Offline = true });
            Settings.SetLearnedAll(true);
        }).GetAwaiter().GetResult();
        return data;
    }

    /// <summary>The first line the host printed that matches <paramref name="pattern"/>, waiting up to <paramref name="patience"/>.</summary>
    public string WaitForLine(Regex pattern, TimeSpan patience)
    {
        string? found = null;
        SpinWait.SpinUntil(() =>
        {
            lock (_output)
                found = _output.Find(pattern.IsMatch);
            return found is not null;
        }, patience);
        return found ?? throw new TimeoutException($"no line like {pattern}; the host said: {Output()}");
    }

    /// <summary>Every line the host has printed so far that matches <paramref name="pattern"/>.</summary>
    public IReadOnlyList<string> Lines(Regex pattern)
    {
        lock (_output)
            return _output.FindAll(pattern.IsMatch);
    }

    /// <summary>The last lines the host printed, joined for a failure message.</summary>
    public string Output(int lines = 40)
    {
        lock (_output)
            return string.Join(" | ", _output.TakeLast(lines));
    }

    public void Dispose()
    {
        // Waited for, so its window is gone before a next host on the same display is looked for by its title.
        if (!Process.HasExited)
        {
            Process.Kill(entireProcessTree: true);
            Process.WaitForExit();
        }
        Process.Dispose();
    }

    private void Add(string? line)
    {
        if (line is null)
            return;
        lock (_output)
            _output.Add(line);
    }
}
