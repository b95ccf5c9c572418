using System.Diagnostics;

namespace Marbloom.Desktop.Tests;

/// <summary>An Xvfb display of the test's own, so the test can aim real X input (xdotool) at the game's window.</summary>
internal sealed class VirtualDisplay : IDisposable
{
    private readonly Process _server;

    private VirtualDisplay(Process server, string name)
    {
        _server = server;
        Name = name;
    }

    public string Name { get; }

    public static VirtualDisplay Start()
    {
        for (var number = 70 + Random.Shared.Next(200); number < 400; number++)
        {
            if (File.Exists($"/tmp/.X{number}-lock"))
                continue;
            var start = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true };
            foreach (var argument in new[] { $":{number}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" })
                start.ArgumentList.Add(argument);
            var server = Process.Start(start)!;
            _ = server.StandardError.ReadToEndAsync();
            if (SpinWait.SpinUntil(() => File.Exists($"/tmp/.X11-unix/X{number}") || server.HasExited, TimeSpan.FromSeconds(10)) && !server.HasExited)
                return new VirtualDisplay(server, $":{number}");
        }

        throw new InvalidOperationException("No free X display number for Xvfb.");
    }

    /// <summary>Runs xdotool on this display and returns what it printed.</summary>
    public string XDoTool(params string[] arguments)
    {
        var start = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.Environment["DISPLAY"] = Name;
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);
        using var tool = Process.Start(start)!;
        var output = tool.StandardOutput.ReadToEnd();
        tool.WaitForExit(30_000);
        return output.Trim();
    }

    public void Dispose()
    {
        if (!_server.HasExited)
            _server.Kill();
        _server.WaitForExit(5000);
        _server.Dispose();
    }
}
