using System.Text;
using Marbloom.Game.Board;
using Marbloom.Rules;
using Marbloom.TestSupport;

namespace Marbloom.Fuzz;

/// <summary>
/// A moves text, as a submitted round's, replayed from seed 1 under the shipped rules. A text that replays must be the
/// very text the round records, verify as the replay scored, and save and resume as the same round; a refusal must be
/// one the replay documents.
/// </summary>
public sealed class MovesTarget : FuzzTarget
{
    private const int SEED = 1;

    private static readonly string[] _refusals = ["moves: ", "chain "];

    private readonly RoundRules _rules = RoundRulesReader.ReadFile(Path.Combine(RepositoryContent.Root, GameRules.FILE), GameRules.FILE);

    public override string Name => "moves";

    protected override void Read(byte[] input)
    {
        var moves = Encoding.UTF8.GetString(input);
        var verdict = RoundVerifier.Verify(_rules, SEED, moves);
        if (!RoundReplay.TryReplay(_rules, SEED, moves, out var round, out var failure))
        {
            if (verdict.Refusal != failure)
                throw new FuzzFinding($"The verifier refused with '{verdict.Refusal}', the replay with '{failure}'.");
            throw new MovesRefusal(failure);
        }
        if (round.Moves != moves)
            throw new FuzzFinding($"The replay recorded '{round.Moves}' for the moves '{moves}'.");
        if (verdict.IsVerified != round.IsOver || (verdict.IsVerified && verdict.Score != round.Score))
            throw new FuzzFinding($"The verifier said {verdict} of a replay that ended on score {round.Score}, {round.MovesLeft} moves left.");
        var saved = BoardText.Write(round, "");
        if (!BoardText.TryRead(saved, _rules, out var resumed, out _, out failure) || resumed.Score != round.Score || resumed.Grid.ToString() != round.Grid.ToString())
            throw new FuzzFinding($"The replayed round does not resume from its save ({failure}): {saved}");
    }

    protected override bool IsRefusal(Exception failure) =>
        failure is MovesRefusal && _refusals.Any(refusal => failure.Message.StartsWith(refusal, StringComparison.Ordinal));
}
