/*
 * Starts the host for three frames and checks what it does with the rules file. A good file must
 * be logged with the digest that RoundRulesReader computes here from the same file; a bad one must
 * end the process with exit code 4 and an error naming the file and the JSON path. The bad file is
 * made in a copy of the content folder passed by --content, so the repository's own content stays
 * unchanged.
 */
using Marbloom.Desktop.Hosting;
using Marbloom.Game.Board;
using Marbloom.Rules;

namespace Marbloom.Desktop.Tests;

/// <summary>The host reads the round's rules at start, from the content folder it runs.</summary>
public sealed class RulesStartTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("marbloom-rules-start-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_start_of_the_game_logs_the_rules_it_plays_by()
    {
        var content = RepositoryContent();
        // Computed and not written down as a constant, so the test still holds when round.json is
        // edited.
        var digest = RoundRulesReader.ReadFile(Path.Combine(content, GameRules.FILE), GameRules.FILE).Digest;

        var run = HostProcess.Run("--frames", "3", "--offline", "--data-dir", Path.Combine(_folder, "data"));

        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.Contains($"Rules: round.json {digest}\n", run.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void A_bad_rules_file_stops_the_start_naming_the_file_and_the_path()
    {
        var content = Path.Combine(_folder, "content");
        CopyFolder(RepositoryContent(), content);
        var rules = Path.Combine(content, GameRules.FILE);
        // Puts a minus before the number, so 20 would become -20. The file is still valid JSON,
        // and what fails is the range check from 1 to 100. The expected message stops at "got -",
        // so it does not depend on the number.
        File.WriteAllText(rules, File.ReadAllText(rules).Replace("\"moves\": ", "\"moves\": -", StringComparison.Ordinal));

        var run = HostProcess.Run("--content", content, "--frames", "3", "--offline", "--data-dir", Path.Combine(_folder, "data"));

        Assert.Equal(4, run.ExitCode);
        Assert.StartsWith("The rules could not be loaded: rules/round.json: $.moves: expected a whole number from 1 to 100, got -", run.Errors, StringComparison.Ordinal);
    }

    private static string RepositoryContent() => ContentLocation.Find(AppContext.BaseDirectory);

    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            // Keeping the relative path rebuilds the subfolders, which are created as files need
            // them. Copy does not overwrite, so the target must not hold these files yet.
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
