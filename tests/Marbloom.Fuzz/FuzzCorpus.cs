using Marbloom.TestSupport;

namespace Marbloom.Fuzz;

/// <summary>
/// The kept inputs of each target, tests/corpus/TARGET/: the seeds the fuzzer starts from and the inputs it found. A file
/// named "seed-*" is a real file or answer and must read; one named "refused-*" must be refused; any other must only not
/// fail unexpectedly.
/// </summary>
public static class FuzzCorpus
{
    public const string SEED_PREFIX = "seed-";
    public const string REFUSED_PREFIX = "refused-";

    public static string Folder(string target) =>
        Path.Combine(Path.GetDirectoryName(RepositoryContent.Root)!, "tests", "corpus", target);

    /// <summary>The names of the target's kept inputs, in order.</summary>
    public static IReadOnlyList<string> Files(string target) =>
        [.. Directory.EnumerateFiles(Folder(target)).Select(Path.GetFileName).OfType<string>().Order(StringComparer.Ordinal)];
}
