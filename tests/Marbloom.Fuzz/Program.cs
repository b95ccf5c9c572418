using Marbloom.Fuzz;
using SharpFuzz;

// The readers of outside files and answers under a fuzzer.
//
//   Marbloom.Fuzz TARGET            reads one input from stdin; under afl-fuzz, SharpFuzz's fork server runs it again
//                                   and again in a child process that survives stack overflows and hangs
//   Marbloom.Fuzz TARGET FILE...    runs each file once and prints how it went
//
// An input either reads or is refused with the reader's own error; anything else escapes as a crash.
if (args.Length == 0 || !FuzzTargets.Names.Contains(args[0]))
{
    Console.Error.WriteLine($"usage: Marbloom.Fuzz TARGET [FILE...]; TARGET is one of {string.Join(", ", FuzzTargets.Names)}");
    return 2;
}

if (args.Length == 1)
{
    // Instrumented code must not run before the fork server has set up the coverage map, so the target is made inside.
    FuzzTarget? fuzzed = null;
    Fuzzer.OutOfProcess.Run(stream =>
    {
        fuzzed ??= FuzzTargets.Create(args[0])!;
        using var bytes = new MemoryStream();
        stream.CopyTo(bytes);
        fuzzed.Run(bytes.ToArray());
    });
    return 0;
}

var target = FuzzTargets.Create(args[0])!;
try
{
    var failed = 0;
    foreach (var file in args[1..])
    {
        try
        {
            Console.WriteLine($"{file}: {(target.Run(File.ReadAllBytes(file)) ? "read" : "refused")}");
        }
        catch (Exception failure) when (failure is not OutOfMemoryException)
        {
            failed++;
            Console.WriteLine($"{file}: FAILED {failure}");
        }
    }

    return failed == 0 ? 0 : 1;
}
finally
{
    (target as IDisposable)?.Dispose();
}
