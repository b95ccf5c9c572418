namespace Marbloom.Rules;

/// <summary>
/// One round under its rules: a board, its chain being dragged, the score and the moves left, and the round's own
/// random sequence, so the same rules, the same seed and the same chains always give the same boards and score. Each
/// chain that pops uses one move; a chain that springs back and a reshuffle use none. The round is over when no move is
/// left.
/// </summary>
public sealed class Round
{
    private readonly RoundRandom _random;
    private readonly ChainRules _rules;
    private readonly Gravity _gravity;
    private readonly Reshuffle _reshuffle;
    private readonly ReleaseResult _result;

    private Round(BoardGrid grid, RoundRandom random, int score, int movesLeft)
    {
        Grid = grid;
        _random = random;
        Score = score;
        MovesLeft = movesLeft;
        Chain = new Chain(grid);
        _result = new ReleaseResult(grid.Count);
        _rules = new ChainRules(grid);
        _gravity = new Gravity(grid, random);
        _reshuffle = new Reshuffle(grid, random);
    }

    /// <summary>A fresh round: the board filled from <paramref name="seed"/>'s sequence and reshuffled if it has no chain.</summary>
    public static Round Start(RoundRules rules, int seed)
    {
        ArgumentNullException.ThrowIfNull(rules);
        var round = new Round(new BoardGrid(rules), new RoundRandom(seed), 0, rules.Moves);
        var result = round._result;
        round._gravity.Apply(result.FallList, result.DropList);
        round._reshuffle.Apply(result.ShuffleList);
        result.Clear();
        return round;
    }

    /// <summary>A round carried on from a saved state under the grid's rules; the board must already be full.</summary>
    public static Round Resume(BoardGrid grid, int seed, long draws, int score, int movesLeft)
    {
        ArgumentNullException.ThrowIfNull(grid);
        return new(grid, RoundRandom.Resume(seed, draws), score, movesLeft);
    }

    public BoardGrid Grid { get; }

    public RoundRules Rules => Grid.Rules;

    /// <summary>The chain being dragged; start and extend it as the touch moves, then <see cref="Release"/>.</summary>
    public Chain Chain { get; }

    public int Score { get; private set; }

    public int MovesLeft { get; private set; }

    public bool IsOver => MovesLeft <= 0;

    public int Seed => _random.Seed;

    /// <summary>How many numbers the round's sequence has drawn since its seed.</summary>
    public long Draws => _random.Draws;

    /// <summary>
    /// Ends the drag: pops the chain if it is long enough and the round is not over, lets the board fall and refill,
    /// reshuffles it when no chain is left, and clears the chain. The result is reused by the next release.
    /// </summary>
    public ReleaseResult Release()
    {
        _result.Clear();
        if (!IsOver && _rules.TryPop(Chain, _result.Pop))
        {
            _result.Popped = true;
            Score += _result.Pop.ScoreGained;
            MovesLeft--;
            _gravity.Apply(_result.FallList, _result.DropList);
            _reshuffle.Apply(_result.ShuffleList);
        }
        Chain.Clear();
        return _result;
    }
}
