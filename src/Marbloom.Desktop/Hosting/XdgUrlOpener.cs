using System.ComponentModel;
using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using Marbloom.Engine.Platform;

namespace Marbloom.Desktop.Hosting;

/// <summary>
/// Opens addresses with the desktop's default browser through xdg-open. The address is passed as one argument, never
/// through a shell, so no character in it can become part of a command.
/// </summary>
internal sealed class XdgUrlOpener : IUrlOpener
{
    public const string PROGRAM = "xdg-open";

    public bool TryOpen(Uri address, [NotNullWhen(false)] out string? failure)
    {
        ArgumentNullException.ThrowIfNull(address);
        var start = new ProcessStartInfo(PROGRAM) { UseShellExecute = false };
        start.ArgumentList.Add(address.AbsoluteUri);
        try
        {
            using var process = Process.Start(start);
            failure = process is null ? $"{PROGRAM} did not start" : null;
        }
        catch (Win32Exception notStarted)
        {
            failure = $"{PROGRAM} cannot be started ({notStarted.Message})";
        }

        return failure is null;
    }
}
