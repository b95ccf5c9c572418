namespace Marbloom.Rules;

/// <summary>
/// One round under its rules: a board, its chain being dragged, the score and the moves left, and the round's own
/// random sequence, so the same rules, the same seed and the same chains always give the same boards and score. Each
/// chain that pops uses one move; a chain that springs back and a reshuffle use none. The round is over when no move is
/// left. A round started from its seed records the chains it popped (<see cref="Moves"/>), so another machine can
/// replay it (<see cref="RoundReplay"/>) and know its score.
/// </summary>
public sealed class Round : IPlayedRound
{
    private readonly RoundRandom _random;
    private readonly ChainRules _rules;
    private readonly Gravity _gravity;
    private readonly Reshuffle _reshuffle;
    private readonly ReleaseResult _result;

    /// <summary>The moves text so far, made once at the start; null when the round holds no whole record.</summary>
    private char[]? _moves;
    private int _movesLength;

    /// <summary>The colours new marbles are drawn from (a level's colours in play); null for all of the rules' colours.</summary>
    private readonly IReadOnlyList<int>? _palette;

    private Round(BoardGrid grid, RoundRandom random, int score, int movesLeft, bool recorded, IReadOnlyList<int>? palette = null)
    {
        Grid = grid;
        _random = random;
        Score = score;
        MovesLeft = movesLeft;
        Chain = new Chain(grid);
        _result = new ReleaseResult(grid.Count);
        _rules = new ChainRules(grid);
        _palette = palette;
        _gravity = new Gravity(grid, random, palette);
        _reshuffle = new Reshuffle(grid, random);
        if (recorded)
            _moves = new char[RecordLength(movesLeft, grid.Count)];
    }

    /// <summary>A fresh round: the board filled from <paramref name="seed"/>'s sequence and reshuffled if it has no chain.</summary>
    public static Round Start(RoundRules rules, int seed)
    {
        ArgumentNullException.ThrowIfNull(rules);
        var round = new Round(new BoardGrid(rules), new RoundRandom(seed), 0, rules.Moves, recorded: true);
        var result = round._result;
        round._gravity.Apply(result.FallList, result.DropList);
        round._reshuffle.Apply(result.ShuffleList);
        result.Clear();
        return round;
    }

    /// <summary>
    /// A level's round on <paramref name="grid"/>, its fixed marbles in place: the empty open cells dealt where they are
    /// from <paramref name="palette"/> by <paramref name="seed"/>'s sequence, then reshuffled if the board has no chain.
    /// </summary>
    internal static Round StartOn(BoardGrid grid, int seed, int moves, IReadOnlyList<int> palette)
    {
        var round = new Round(grid, new RoundRandom(seed), 0, moves, recorded: true, palette);
        var result = round._result;
        round._gravity.Deal(result.DropList);
        round._reshuffle.Apply(result.ShuffleList);
        result.Clear();
        return round;
    }

    /// <summary>The same round on its own board and sequence, its record included, for a player that looks ahead.</summary>
    internal Round Copy()
    {
        var copy = new Round(Grid.Copy(), _random.Copy(), Score, MovesLeft, recorded: false, _palette);
        if (_moves is not null)
        {
            copy._moves = (char[])_moves.Clone();
            copy._movesLength = _movesLength;
        }
        return copy;
    }

    /// <summary>
    /// A round carried on from a saved state under the grid's rules; the board must already be full. Its moves before
    /// the save are unknown, so it records none (<see cref="MovesRecorded"/> is false).
    /// </summary>
    public static Round Resume(BoardGrid grid, int seed, long draws, int score, int movesLeft)
    {
        ArgumentNullException.ThrowIfNull(grid);
        return new(grid, RoundRandom.Resume(seed, draws), score, movesLeft, recorded: false);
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
    /// True when the round holds every chain it popped since its start: false for a round resumed from a saved board, and
    /// for one whose chains outgrew <see cref="RoundMoves.MAX_LENGTH"/> (far beyond any real round).
    /// </summary>
    public bool MovesRecorded => _moves is not null;

    /// <summary>The chains popped so far as a <see cref="RoundMoves"/> text; empty when <see cref="MovesRecorded"/> is false.</summary>
    public string Moves => _moves is null ? "" : new string(_moves, 0, _movesLength);

    /// <summary>What releasing the chain as it stands would score, bursts included; 0 when it would not pop.</summary>
    public int ChainScore => IsOver ? 0 : _rules.ScoreIfPopped(Chain);

    /// <summary>
    /// Ends the drag: pops the chain if it is long enough and the round is not over, lets the board fall and refill,
    /// reshuffles it when no chain is left, and clears the chain. The result is reused by the next release.
    /// </summary>
    public ReleaseResult Release() => Release(mayPop: true);

    /// <summary>As <see cref="Release()"/>; when <paramref name="mayPop"/> is false (a level won already) the chain springs back.</summary>
    internal ReleaseResult Release(bool mayPop)
    {
        _result.Clear();
        if (mayPop && !IsOver && _rules.TryPop(Chain, _result.Pop))
        {
            _result.Popped = true;
            Score += _result.Pop.ScoreGained;
            MovesLeft--;
            Record();
            _gravity.Apply(_result.FallList, _result.DropList);
            _reshuffle.Apply(_result.ShuffleList);
        }
        Chain.Clear();
        return _result;
    }

    /// <summary>Adds the popped chain to the moves; a record that would outgrow its cap is dropped whole, never cut.</summary>
    private void Record()
    {
        if (_moves is not null && !RoundMoves.TryAppend(Chain.Cells, _moves, ref _movesLength))
            _moves = null;
    }

    /// <summary>Room for every move popping the whole board, up to the cap, so recording never grows the buffer.</summary>
    private static int RecordLength(int moves, int cells) =>
        (int)Math.Min(RoundMoves.MAX_LENGTH, (long)moves * ((cells * RoundMoves.CELL_LENGTH) + 1));
}
