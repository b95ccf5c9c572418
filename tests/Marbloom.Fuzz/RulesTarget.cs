using System.Text;
using Marbloom.Rules;

namespace Marbloom.Fuzz;

/// <summary>
/// A rules file's bytes, read as content's "rules/round.json". Rules that read must give a round that starts and whose
/// save reads back as the same round; a refusal must name the file.
/// </summary>
public sealed class RulesTarget : FuzzTarget
{
    private const string FILE = "rules/round.json";

    public override string Name => "rules";

    protected override void Read(byte[] input)
    {
        var rules = RoundRulesReader.Read(Encoding.UTF8.GetString(input), FILE);
        var saved = BoardText.Write(Round.Start(rules, 1), "");
        if (!BoardText.TryRead(saved, rules, out var round, out _, out var failure) || BoardText.Write(round, "") != saved)
            throw new FuzzFinding($"A new round of the rules {rules.Digest} does not read back ({failure}): {saved}");
    }

    protected override bool IsRefusal(Exception failure) =>
        failure is RoundRulesException && failure.Message.StartsWith(FILE + ": ", StringComparison.Ordinal);
}
