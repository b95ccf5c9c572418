namespace Marbloom.Rules;

/// <summary>
/// One level of the path as <see cref="LevelReader"/> read and checked it: its number, the move budget, the colours in
/// play (places in the rules' colours), its goals, the board's shape (<see cref="LevelBoard"/>'s letters) and the scores
/// that earn a second and a third star. Meeting the goals earns the first; each move left then adds
/// <see cref="MovePoints"/> to the score the stars are counted by. It is played by its rules' chains, blooms and scores.
/// </summary>
public sealed class Level
{
    internal Level(
        RoundRules rules,
        int number,
        int moves,
        IReadOnlyList<int> colours,
        IReadOnlyList<LevelGoal> goals,
        IReadOnlyList<string> board,
        int twoStars,
        int threeStars,
        int movePoints)
    {
        Rules = rules;
        Number = number;
        Moves = moves;
        Colours = colours;
        Goals = goals;
        Board = board;
        TwoStars = twoStars;
        ThreeStars = threeStars;
        MovePoints = movePoints;
        var grid = NewBoard();
        Stones = grid.CountOf(CellKind.Stone);
    }

    public RoundRules Rules { get; }

    /// <summary>The level's place on the path, from 1, as its file name gives it.</summary>
    public int Number { get; }

    public int Moves { get; }

    /// <summary>The colours dealt and dropped in, as places in the rules' colours, in the rules' order.</summary>
    public IReadOnlyList<int> Colours { get; }

    public IReadOnlyList<LevelGoal> Goals { get; }

    /// <summary>The board's rows of letters, top row first.</summary>
    public IReadOnlyList<string> Board { get; }

    public int Columns => Board[0].Length;

    public int Rows => Board.Count;

    /// <summary>The stones on the board at the start.</summary>
    public int Stones { get; }

    public int TwoStars { get; }

    public int ThreeStars { get; }

    /// <summary>What each move left at a win adds to the score the stars count.</summary>
    public int MovePoints { get; }

    /// <summary>The board as its letters draw it, the dealt cells still empty.</summary>
    public BoardGrid NewBoard() => LevelBoard.Build(Rules, Board);

    /// <summary>The stars a finished round earns: none unless won, one for the goals, and one each for the two scores.</summary>
    public int StarsFor(bool won, int finalScore) =>
        !won ? 0 : 1 + (finalScore >= TwoStars ? 1 : 0) + (finalScore >= ThreeStars ? 1 : 0);
}
