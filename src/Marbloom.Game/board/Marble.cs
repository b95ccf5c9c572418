namespace Marbloom.Game.Board;

/// <summary>
/// What a cell holds: nothing, or a marble of one colour that may be a bloom. A bloom keeps its colour and joins chains
/// of that colour only. Written as one letter: R, Y, G, B, P for the colours, lower case for a bloom, '.' for empty.
/// </summary>
public readonly record struct Marble
{
    public const int COLOR_COUNT = 5;

    private const string LETTERS = "RYGBP";
    private const string BLOOM_LETTERS = "rygbp";
    private const char EMPTY_LETTER = '.';

    public static readonly Marble Empty;

    private readonly byte _colorPlusOne;

    public Marble(MarbleColor color, bool isBloom = false)
    {
        if ((int)color >= COLOR_COUNT)
            throw new ArgumentOutOfRangeException(nameof(color), color, "Not a marble colour.");
        _colorPlusOne = (byte)((int)color + 1);
        IsBloom = isBloom;
    }

    public bool IsEmpty => _colorPlusOne == 0;

    /// <summary>The marble's colour; meaningless for an empty cell, so check <see cref="IsEmpty"/> first.</summary>
    public MarbleColor Color => (MarbleColor)(_colorPlusOne - 1);

    public bool IsBloom { get; }

    public char ToLetter()
    {
        if (IsEmpty)
            return EMPTY_LETTER;
        return (IsBloom ? BLOOM_LETTERS : LETTERS)[(int)Color];
    }

    public static bool TryFromLetter(char letter, out Marble marble)
    {
        marble = Empty;
        if (letter == EMPTY_LETTER)
            return true;
        var plain = LETTERS.IndexOf(letter, StringComparison.Ordinal);
        if (plain >= 0)
        {
            marble = new Marble((MarbleColor)plain);
            return true;
        }
        var bloom = BLOOM_LETTERS.IndexOf(letter, StringComparison.Ordinal);
        if (bloom < 0)
            return false;
        marble = new Marble((MarbleColor)bloom, isBloom: true);
        return true;
    }

    public override string ToString() => ToLetter().ToString();
}
