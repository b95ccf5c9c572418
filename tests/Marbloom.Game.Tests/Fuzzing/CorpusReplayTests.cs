/*
 * Replays the stored fuzzing inputs as one test case per target and file. KeptInputs lists the
 * pairs, and the theory creates a harness for each, passes it the file's bytes and judges the
 * outcome by the prefix of the file name. A last test makes sure that no target is left without a
 * seed.
 */
using Marbloom.Fuzz;

namespace Marbloom.Game.Tests.Fuzzing;

/// <summary>Every kept fuzzing input goes through its harness again on every run, so a fixed fault stays fixed.</summary>
public sealed class CorpusReplayTests
{
    public static TheoryData<string, string> KeptInputs()
    {
        var inputs = new TheoryData<string, string>();
        foreach (var target in FuzzTargets.Names)
        {
            foreach (var file in FuzzCorpus.Files(target))
                inputs.Add(target, file);
        }

        return inputs;
    }

    [Theory]
    [MemberData(nameof(KeptInputs))]
    public void A_kept_input_reads_or_is_refused_with_the_readers_own_error(string target, string file)
    {
        var harness = FuzzTargets.Create(target)!;
        try
        {
            var read = false;
            // Run reports a refusal by returning false, so an exception that gets out of it is a
            // failure for any input.
            var failure = Record.Exception(() => read = harness.Run(File.ReadAllBytes(Path.Combine(FuzzCorpus.Folder(target), file))));

            Assert.Null(failure);
            // A file with neither prefix may be read or refused; it just has to run without an
            // exception.
            if (file.StartsWith(FuzzCorpus.SEED_PREFIX, StringComparison.Ordinal))
                Assert.True(read, $"the seed {file} was refused");
            if (file.StartsWith(FuzzCorpus.REFUSED_PREFIX, StringComparison.Ordinal))
                Assert.False(read, $"{file} was read");
        }
        finally
        {
            (harness as IDisposable)?.Dispose();
        }
    }

    [Fact]
    public void Every_target_keeps_a_real_seed() =>
        Assert.All(FuzzTargets.Names, target => Assert.Contains(FuzzCorpus.Files(target), file => file.StartsWith(FuzzCorpus.SEED_PREFIX, StringComparison.Ordinal)));
}
