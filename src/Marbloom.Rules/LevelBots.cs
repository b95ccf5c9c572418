namespace Marbloom.Rules;

/// <summary>
/// The players of <see cref="RoundBots"/> on a level: each starts the level from its seed and pops a chain of its own
/// way each move until the level is won or failed, and returns the finished round. The goal-seeking one is the
/// strongest: it tries a few chains on copies of the round and keeps the one that takes the goals furthest.
/// </summary>
public static class LevelBots
{
    /// <summary>What meeting a whole goal is worth against a point of score, so goals come first and score breaks ties.</summary>
    private const double GOAL_WEIGHT = 1_000_000;

    /// <summary>The longest chain on the board each move.</summary>
    public static LevelRound PlayLongest(Level level, int seed)
    {
        var round = LevelRound.Start(level, seed);
        var finder = new LongestChain(round.Grid);
        return Play(round, finder.Find);
    }

    /// <summary>The first chain of the shortest length that pops, start cells column by column, top to bottom.</summary>
    public static LevelRound PlayFirst(Level level, int seed)
    {
        var round = LevelRound.Start(level, seed);
        var finder = new ShortChain(round.Grid, random: null);
        return Play(round, chain => finder.Find(chain, level.Rules.MinChain));
    }

    /// <summary>A random chain each move, of the shortest length that pops or up to two longer, from <paramref name="botSeed"/>'s sequence.</summary>
    public static LevelRound PlayShort(Level level, int seed, int botSeed)
    {
        var round = LevelRound.Start(level, seed);
        var random = new RoundRandom(botSeed);
        var finder = new ShortChain(round.Grid, random);
        return Play(round, chain => finder.Find(chain, level.Rules.MinChain + random.Next(ShortChain.LONGEST_EXTRA + 1)));
    }

    /// <summary>The longest chain through a bloom when it scores more than the longest chain, played one move ahead on a copy.</summary>
    public static LevelRound PlayBloomSeeking(Level level, int seed)
    {
        var round = LevelRound.Start(level, seed);
        var finder = new LongestChain(round.Grid);
        var throughBloom = new List<Cell>(round.Grid.Count);
        return Play(round, chain =>
        {
            finder.Find(chain);
            if (finder.Find(throughBloom, throughBloom: true) >= level.Rules.MinChain && !throughBloom.SequenceEqual(chain)
                && Tried(round, throughBloom).Score > Tried(round, chain).Score)
            {
                chain.Clear();
                chain.AddRange(throughBloom);
            }
            return chain.Count;
        });
    }

    /// <summary>
    /// Of the longest chain, the longest through a bloom and the longest of each colour in play, the one whose pop, and the
    /// longest chain after it, take the goals furthest (a win first, then the share of each goal met, then the score),
    /// each tried on a copy of the round.
    /// </summary>
    public static LevelRound PlayGoalSeeking(Level level, int seed)
    {
        var round = LevelRound.Start(level, seed);
        var finder = new LongestChain(round.Grid);
        var candidate = new List<Cell>(round.Grid.Count);
        return Play(round, chain =>
        {
            chain.Clear();
            var best = double.MinValue;
            for (var i = -2; i < level.Colours.Count; i++)
            {
                var length = i == -2 ? finder.Find(candidate, throughBloom: true) : finder.Find(candidate, throughBloom: false, i < 0 ? -1 : level.Colours[i]);
                if (length < level.Rules.MinChain)
                    continue;
                var worth = Worth(ThenLongest(Tried(round, candidate)));
                if (worth > best)
                {
                    best = worth;
                    chain.Clear();
                    chain.AddRange(candidate);
                }
            }
            return chain.Count;
        });
    }

    private static double Worth(LevelRound round)
    {
        if (round.State == LevelState.Won)
            return GOAL_WEIGHT * (round.Level.Goals.Count + 1) + round.FinalScore;
        var worth = (double)round.Score;
        foreach (var progress in round.Goals)
            worth += GOAL_WEIGHT * Math.Min(progress.Amount, progress.Goal.Target) / progress.Goal.Target;
        return worth;
    }

    /// <summary>The round after its longest chain popped, when it is still being played.</summary>
    private static LevelRound ThenLongest(LevelRound round)
    {
        var next = new List<Cell>(round.Grid.Count);
        if (!round.IsOver && new LongestChain(round.Grid).Find(next) >= round.Level.Rules.MinChain)
            Pops(round, next);
        return round;
    }

    /// <summary>The round after <paramref name="chain"/> popped on a copy of it.</summary>
    private static LevelRound Tried(LevelRound round, List<Cell> chain)
    {
        var copy = round.Copy();
        Pops(copy, chain);
        return copy;
    }

    private static bool Pops(LevelRound round, List<Cell> chain)
    {
        round.Chain.Start(chain[0]);
        for (var i = 1; i < chain.Count; i++)
            round.Chain.TryExtend(chain[i]);
        return round.Release().Popped;
    }

    /// <summary>Pops the chain <paramref name="find"/> fills each move until the level is over.</summary>
    /// <exception cref="InvalidOperationException">A chain the finder gave did not pop.</exception>
    private static LevelRound Play(LevelRound round, Func<List<Cell>, int> find)
    {
        var chain = new List<Cell>(round.Grid.Count);
        while (!round.IsOver)
        {
            find(chain);
            if (chain.Count < round.Level.Rules.MinChain || !Pops(round, chain))
                throw new InvalidOperationException($"The chain {RoundMoves.Write([chain])} did not pop on {round.Grid}.");
        }
        return round;
    }
}
