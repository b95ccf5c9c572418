namespace Marbloom.Rules;

/// <summary>
/// Players of whole rounds, for rivals that play real rounds and for tests: each deals the round from its seed, pops a
/// chain of its own way each move until none is left, and returns the round's moves (<see cref="RoundMoves"/>), which
/// <see cref="RoundVerifier"/> knows the score of. Their ways differ in strength, so their scores spread: the longest
/// chain each move scores far above the first or a short random one.
/// </summary>
public static class RoundBots
{
    /// <summary>The longest chain on the board each move (<see cref="LongestChain"/>).</summary>
    public static string PlayLongest(RoundRules rules, int seed)
    {
        var round = Round.Start(rules, seed);
        var finder = new LongestChain(round.Grid);
        return Play(round, finder.Find);
    }

    /// <summary>
    /// A player who chases blooms and looks one move ahead: the longest chain through a bloom in place of the longest
    /// chain when, with the longest chain after each, it comes out ahead.
    /// </summary>
    public static string PlayBloomSeeking(RoundRules rules, int seed)
    {
        var round = Round.Start(rules, seed);
        var finder = new LongestChain(round.Grid);
        var throughBloom = new List<Cell>(round.Grid.Count);
        return Play(round, chain =>
        {
            finder.Find(chain);
            if (finder.Find(throughBloom, throughBloom: true) >= rules.MinChain && !throughBloom.SequenceEqual(chain)
                && Outlook(round, throughBloom) > Outlook(round, chain))
            {
                chain.Clear();
                chain.AddRange(throughBloom);
            }
            return chain.Count;
        });
    }

    /// <summary>What <paramref name="chain"/> and then the longest chain after it score, played on a copy of the round.</summary>
    private static int Outlook(Round round, List<Cell> chain)
    {
        var grid = new BoardGrid(round.Rules);
        grid.CopyFrom(round.Grid);
        var copy = Round.Resume(grid, round.Seed, round.Draws, round.Score, round.MovesLeft);
        Pops(copy, chain);
        if (!copy.IsOver)
        {
            var next = new List<Cell>(grid.Count);
            if (new LongestChain(grid).Find(next) >= round.Rules.MinChain)
                Pops(copy, next);
        }
        return copy.Score - round.Score;
    }

    /// <summary>Drags <paramref name="chain"/> on the round and lets go; true when it popped.</summary>
    private static bool Pops(Round round, List<Cell> chain)
    {
        round.Chain.Start(chain[0]);
        for (var i = 1; i < chain.Count; i++)
            round.Chain.TryExtend(chain[i]);
        return round.Release().Popped;
    }

    /// <summary>The first chain of the shortest length that pops, its start cells tried column by column, top to bottom.</summary>
    public static string PlayFirst(RoundRules rules, int seed)
    {
        var round = Round.Start(rules, seed);
        var finder = new ShortChain(round.Grid, random: null);
        return Play(round, chain => finder.Find(chain, rules.MinChain));
    }

    /// <summary>A random chain each move, of the shortest length that pops or up to two marbles longer, drawn from <paramref name="botSeed"/>'s own sequence.</summary>
    public static string PlayShort(RoundRules rules, int seed, int botSeed)
    {
        var round = Round.Start(rules, seed);
        var random = new RoundRandom(botSeed);
        var finder = new ShortChain(round.Grid, random);
        return Play(round, chain => finder.Find(chain, rules.MinChain + random.Next(ShortChain.LONGEST_EXTRA + 1)));
    }

    /// <summary>Pops the chain <paramref name="find"/> fills each move until the round is over.</summary>
    /// <exception cref="InvalidOperationException">The board has no chain left (only tiny boards get so stuck), or the record outgrew its cap.</exception>
    private static string Play(Round round, Func<List<Cell>, int> find)
    {
        var chain = new List<Cell>(round.Grid.Count);
        while (!round.IsOver)
        {
            find(chain);
            if (chain.Count < round.Rules.MinChain)
                throw new InvalidOperationException($"No chain is left on the board {round.Grid} with {round.MovesLeft} moves to play.");
            if (!Pops(round, chain))
                throw new InvalidOperationException($"The chain {RoundMoves.Write([chain])} did not pop on {round.Grid}.");
        }
        if (!round.MovesRecorded)
            throw new InvalidOperationException($"The round's moves outgrew the {RoundMoves.MAX_LENGTH} characters of a record.");
        return round.Moves;
    }
}
