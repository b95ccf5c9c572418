/*
 * Measures how many managed bytes HostLog allocates on the logging thread once a warm-up loop has
 * run, for plain and escaped lines, and expects none.
 */
using Marbloom.Desktop.Hosting;
using Marbloom.Engine.Diagnostics;

namespace Marbloom.Desktop.Tests.Hosting;

[Collection(AllocationMeasurements.NAME)]
public sealed class HostLogAllocationTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("marbloom-log-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_logged_line_allocates_nothing_once_the_buffers_have_grown()
    {
        using var console = new StringWriter();
        // Not verbose, so messages stay out of the StringWriter, whose own growth would count as
        // allocation.
        using var log = new HostLog(_folder, verbose: false, console, console);
        var engine = new Log();
        log.Attach(engine);
        const string message = "Showing Xsell app: Marble Run";
        const string outside = "Received player data: {\"id\":\"abc\"}\n\u001b[2J";
        for (var i = 0; i < 100; i++)
        {
            engine.Message(message);
            engine.Message(outside);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            engine.Message(message);
            engine.Message(outside);
            log.Server(message);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 100 × 2 warm-up lines plus 1,000 × 3 measured ones; the newline inside the second
        // message has to be escaped, or the count would be higher.
        Assert.Equal(3200, File.ReadAllLines(Path.Combine(_folder, HostLog.FILE_NAME)).Length);
    }
}
