namespace Marbloom.Rules;

/// <summary>
/// The rules a round is played by, as <see cref="RoundRulesReader"/> read and checked them: the board's size, the
/// marble colours in board order, when a chain pops and blooms and what it scores, the moves of a round, and two
/// thresholds the game shows (the last moves' warning, the hint's wait). Only the reader makes them, so every instance
/// is one whose round can be played and saved.
/// </summary>
public sealed class RoundRules
{
    /// <summary>The most a round may score under any rules, so a saved score is bounded and a resumed round cannot overflow.</summary>
    public const int MAX_ROUND_SCORE = 100_000_000;

    private const char EMPTY_LETTER = '.';

    internal RoundRules(
        int columns,
        int rows,
        IReadOnlyList<MarbleColour> colours,
        int minChain,
        int chainPoints,
        int bloomLength,
        int bloomNeighbourPoints,
        int bloomChainMultiplier,
        int moves,
        int warnMovesLeft,
        double hintSeconds)
    {
        Columns = columns;
        Rows = rows;
        Colours = colours;
        MinChain = minChain;
        ChainPoints = chainPoints;
        BloomLength = bloomLength;
        BloomNeighbourPoints = bloomNeighbourPoints;
        BloomChainMultiplier = bloomChainMultiplier;
        Moves = moves;
        WarnMovesLeft = warnMovesLeft;
        HintSeconds = hintSeconds;
        Digest = RulesDigest.Of(this);
    }

    public int Columns { get; }

    public int Rows { get; }

    /// <summary>The marble colours in board order; a new marble's colour is drawn from 0 up to their count.</summary>
    public IReadOnlyList<MarbleColour> Colours { get; }

    /// <summary>The shortest chain that pops.</summary>
    public int MinChain { get; }

    /// <summary>A popped chain of n scores ChainPoints x n x n.</summary>
    public int ChainPoints { get; }

    /// <summary>The shortest chain that leaves a bloom in its last cell.</summary>
    public int BloomLength { get; }

    /// <summary>What each marble a bloom's burst pops scores.</summary>
    public int BloomNeighbourPoints { get; }

    /// <summary>A chain holding one or more blooms scores its chain points (ChainPoints x n x n) this many times; 1 when the file names none.</summary>
    public int BloomChainMultiplier { get; }

    public int Moves { get; }

    /// <summary>From this many moves left, the game shows the moves in their warning colour.</summary>
    public int WarnMovesLeft { get; }

    /// <summary>Seconds the board rests untouched before the game points out the longest chain.</summary>
    public double HintSeconds { get; }

    /// <summary>
    /// Names the rules a round is played by (see <see cref="RulesDigest"/>): a saved round carries it, so a round is only
    /// carried on under the rules it was played by.
    /// </summary>
    public string Digest { get; }

    public int Cells => Columns * Rows;

    /// <summary>The marble's letter in saved boards: its colour's letter, lower case for a bloom, '.' for an empty cell.</summary>
    public char LetterOf(Marble marble)
    {
        if (marble.IsEmpty)
            return EMPTY_LETTER;
        var letter = Colours[marble.Color].Letter;
        return marble.IsBloom ? char.ToLowerInvariant(letter) : letter;
    }

    /// <summary>The marble a letter stands for, as <see cref="LetterOf"/> writes it; false for a letter of no colour.</summary>
    public bool TryReadLetter(char letter, out Marble marble)
    {
        marble = Marble.Empty;
        if (letter == EMPTY_LETTER)
            return true;
        for (var i = 0; i < Colours.Count; i++)
        {
            var plain = Colours[i].Letter;
            if (letter == plain || letter == char.ToLowerInvariant(plain))
            {
                marble = new Marble(i, isBloom: letter != plain);
                return true;
            }
        }
        return false;
    }
}
