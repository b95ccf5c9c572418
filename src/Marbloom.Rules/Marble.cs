namespace Marbloom.Rules;

/// <summary>
/// What a cell holds: nothing, or a marble of one colour that may be a bloom. The colour is a place in the rules'
/// <see cref="RoundRules.Colours"/>, which also give its letter. A bloom keeps its colour and joins chains of that
/// colour only.
/// </summary>
public readonly record struct Marble
{
    /// <summary>The most colours a marble can name; the rules allow fewer.</summary>
    public const int MAX_COLOURS = byte.MaxValue;

    public static readonly Marble Empty;

    private readonly byte _colorPlusOne;

    public Marble(int color, bool isBloom = false)
    {
        if (color is < 0 or >= MAX_COLOURS)
            throw new ArgumentOutOfRangeException(nameof(color), color, "Not a marble colour.");
        _colorPlusOne = (byte)(color + 1);
        IsBloom = isBloom;
    }

    public bool IsEmpty => _colorPlusOne == 0;

    /// <summary>The marble's colour; meaningless for an empty cell, so check <see cref="IsEmpty"/> first.</summary>
    public int Color => _colorPlusOne - 1;

    public bool IsBloom { get; }
}
