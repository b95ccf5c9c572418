namespace Marbloom.Rules;

/// <summary>
/// One level played from a seed: its board with the dealt cells drawn from the level's colours, the moves left, and each
/// goal's progress (marbles popped per colour, blooms made, the score, stones broken). The round is won the moment every
/// goal is met, and fails when the moves run out first or the board is left with no chain. Drag on <see cref="Chain"/>
/// and <see cref="Release"/> as in a tournament round; the same level, seed and chains always play the same.
/// </summary>
public sealed class LevelRound : IPlayedRound
{
    private readonly Round _round;
    private readonly GoalProgress[] _progress;
    private readonly int[] _collected;

    private LevelRound(Level level, Round round, GoalProgress[] progress, int[] collected, int blooms, int stonesLeft, LevelState state)
    {
        Level = level;
        _round = round;
        _progress = progress;
        _collected = collected;
        Blooms = blooms;
        StonesLeft = stonesLeft;
        State = state;
    }

    public static LevelRound Start(Level level, int seed)
    {
        ArgumentNullException.ThrowIfNull(level);
        var round = Round.StartOn(level.NewBoard(), seed, level.Moves, level.Colours);
        var progress = level.Goals.Select(goal => new GoalProgress(goal, 0)).ToArray();
        var started = new LevelRound(level, round, progress, new int[level.Rules.Colours.Count], 0, level.Stones, LevelState.Playing);
        started.Settle();
        return started;
    }

    public Level Level { get; }

    public BoardGrid Grid => _round.Grid;

    /// <summary>The chain being dragged; start and extend it as the touch moves, then <see cref="Release"/>.</summary>
    public Chain Chain => _round.Chain;

    public int Seed => _round.Seed;

    public int Score => _round.Score;

    public int MovesLeft => _round.MovesLeft;

    public int Blooms { get; private set; }

    public int StonesLeft { get; private set; }

    public LevelState State { get; private set; }

    public bool IsOver => State != LevelState.Playing;

    /// <summary>Each goal of the level with its amount so far, in the level's order; updated in place by every release.</summary>
    public IReadOnlyList<GoalProgress> Goals => _progress;

    /// <summary>The marbles of a colour (its place in the rules' colours) popped so far.</summary>
    public int Collected(int colour) => _collected[colour];

    /// <summary>What the moves left add to the score at a win; 0 until the level is won.</summary>
    public int MoveBonus => State == LevelState.Won ? MovesLeft * Level.MovePoints : 0;

    /// <summary>The score the stars are counted by: the score and, once won, the moves left's bonus.</summary>
    public int FinalScore => Score + MoveBonus;

    /// <summary>0 while playing or failed; 1 to 3 once won (see <see cref="Level.StarsFor"/>).</summary>
    public int Stars => Level.StarsFor(State == LevelState.Won, FinalScore);

    /// <summary>What releasing the chain as it stands would score; 0 once the level is over.</summary>
    public int ChainScore => IsOver ? 0 : _round.ChainScore;

    /// <summary>The chains popped so far, as a <see cref="RoundMoves"/> text.</summary>
    public string Moves => _round.Moves;

    /// <summary>
    /// Ends the drag as <see cref="Round.Release"/> does, then counts the pop towards the goals and ends the level when
    /// they are all met or no move is left. Once the level is over the chain springs back.
    /// </summary>
    public ReleaseResult Release()
    {
        var result = _round.Release(mayPop: !IsOver);
        if (!result.Popped)
            return result;
        var pop = result.Pop;
        for (var i = 0; i < pop.Popped.Count; i++)
            _collected[pop.Popped[i].Marble.Color]++;
        if (pop.BloomLeft is not null)
            Blooms++;
        for (var i = 0; i < pop.Stones.Count; i++)
        {
            if (pop.Stones[i].Broken)
                StonesLeft--;
        }
        Settle();
        return result;
    }

    /// <summary>The same round on its own board and sequence, to try a move on without touching this one.</summary>
    public LevelRound Copy() =>
        new(Level, _round.Copy(), (GoalProgress[])_progress.Clone(), (int[])_collected.Clone(), Blooms, StonesLeft, State);

    private void Settle()
    {
        var met = true;
        for (var i = 0; i < _progress.Length; i++)
        {
            var goal = _progress[i].Goal;
            _progress[i] = new GoalProgress(goal, AmountOf(goal));
            met &= _progress[i].IsMet;
        }
        if (met)
            State = LevelState.Won;
        else if (_round.IsOver || !Reshuffle.HasChain(Grid))
            State = LevelState.Failed;
    }

    private int AmountOf(LevelGoal goal) => goal.Kind switch
    {
        LevelGoalKind.Collect => _collected[goal.Colour],
        LevelGoalKind.Blooms => Blooms,
        LevelGoalKind.Score => Score,
        _ => Level.Stones - StonesLeft,
    };
}
