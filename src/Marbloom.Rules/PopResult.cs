namespace Marbloom.Rules;

/// <summary>What one pop did; filled again by each pop, so its lists are reused.</summary>
public sealed class PopResult
{
    private readonly List<PoppedMarble> _popped;
    private readonly List<StoneHit> _stones;

    /// <summary>Room for <paramref name="cells"/> popped marbles and hit stones, a whole board, made once.</summary>
    public PopResult(int cells)
    {
        _popped = new List<PoppedMarble>(cells);
        _stones = new List<StoneHit>(cells);
    }

    /// <summary>The chain's marbles in drag order, then those the chain's blooms burst.</summary>
    public IReadOnlyList<PoppedMarble> Popped => _popped;

    public int ChainLength { get; private set; }

    /// <summary>The stones the pop cracked or broke, each once, in board order; always empty on a board without stones.</summary>
    public IReadOnlyList<StoneHit> Stones => _stones;

    /// <summary>Marbles popped by bursting blooms that were not in the chain themselves.</summary>
    public int BurstCount => _popped.Count - ChainLength;

    /// <summary>True when a bloom was in the chain itself, so it burst round it.</summary>
    public bool BloomBurst
    {
        get
        {
            for (var i = 0; i < ChainLength; i++)
            {
                if (_popped[i].Marble.IsBloom)
                    return true;
            }
            return false;
        }
    }

    /// <summary>The new bloom left in the chain's last cell, or null when the chain was too short for one.</summary>
    public Marble? BloomLeft { get; private set; }

    /// <summary>The chain's last cell, where <see cref="BloomLeft"/> stands when there is one.</summary>
    public Cell BloomCell { get; private set; }

    public int ScoreGained { get; private set; }

    internal void Clear()
    {
        _popped.Clear();
        _stones.Clear();
        ChainLength = 0;
        BloomLeft = null;
        BloomCell = default;
        ScoreGained = 0;
    }

    internal void Add(PoppedMarble popped) => _popped.Add(popped);

    internal void Add(StoneHit stone) => _stones.Add(stone);

    internal void Finish(int chainLength, Marble? bloomLeft, Cell bloomCell, int scoreGained)
    {
        ChainLength = chainLength;
        BloomLeft = bloomLeft;
        BloomCell = bloomCell;
        ScoreGained = scoreGained;
    }
}
