namespace Marbloom.ScoreServer.Ranking;

/// <summary>
/// A row's place on a board: a higher score first, then the earlier reach time, then the smaller id. Ids compare in
/// code-point order, the order SQLite's binary collation gives their UTF-8 bytes, so the index and the SQL agree.
/// </summary>
internal readonly record struct RankKey(int Score, long Reached, string Id) : IComparable<RankKey>
{
    public int CompareTo(RankKey other)
    {
        if (Score != other.Score)
            return other.Score.CompareTo(Score);
        if (Reached != other.Reached)
            return Reached.CompareTo(other.Reached);
        return CompareIds(Id, other.Id);
    }

    private static int CompareIds(string a, string b)
    {
        var common = a.AsSpan().CommonPrefixLength(b);
        if (common == a.Length || common == b.Length)
            return a.Length.CompareTo(b.Length);
        return CodePointOrder(a[common]).CompareTo(CodePointOrder(b[common]));
    }

    /// <summary>Surrogates (U+D800 to U+DFFF) start code points above every other UTF-16 unit, so they move past U+E000 to U+FFFF.</summary>
    private static int CodePointOrder(char unit) => unit < 0xD800 ? unit : unit >= 0xE000 ? unit - 0x800 : unit + 0x2000;
}
