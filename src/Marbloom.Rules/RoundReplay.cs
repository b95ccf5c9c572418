using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace Marbloom.Rules;

/// <summary>
/// Plays a moves text (<see cref="RoundMoves"/>) again from the round's seed: each chain is dragged cell by cell on the
/// board as it stands then and released, and must be one the player could have popped there. The first chain that could
/// not be refuses the whole text, naming the chain (from 1) and the cell. Nothing is shared between calls, so replays
/// may run on any number of threads at once.
/// </summary>
public static class RoundReplay
{
    public static bool TryReplay(RoundRules rules, int seed, string moves, [NotNullWhen(true)] out Round? round, out string failure)
    {
        ArgumentNullException.ThrowIfNull(rules);
        ArgumentNullException.ThrowIfNull(moves);
        round = null;
        if (!RoundMoves.TryRead(moves, out var chains, out failure))
        {
            failure = "moves: " + failure;
            return false;
        }
        var played = Round.Start(rules, seed);
        for (var i = 0; i < chains.Count; i++)
        {
            failure = Play(played, chains[i]);
            if (failure.Length > 0)
            {
                failure = string.Create(CultureInfo.InvariantCulture, $"chain {i + 1}: {failure}");
                return false;
            }
        }
        round = played;
        return true;
    }

    /// <summary>Drags and releases one chain; the reason it is no legal move, or "" when it popped.</summary>
    private static string Play(Round round, Cell[] cells)
    {
        var rules = round.Rules;
        if (round.IsOver)
            return string.Create(CultureInfo.InvariantCulture, $"the round was over after {rules.Moves} moves");
        var grid = round.Grid;
        var chain = round.Chain;
        for (var i = 0; i < cells.Length; i++)
        {
            var cell = cells[i];
            var refusal = Refusal(grid, chain, cell);
            if (refusal.Length > 0)
            {
                chain.Clear();
                return refusal;
            }
            var added = i == 0 ? chain.Start(cell) : chain.TryExtend(cell) == ChainStep.Added;
            if (!added)
                throw new InvalidOperationException($"The chain refused {cell}, which the replay found legal.");
        }
        if (!ChainRules.Pops(rules, cells.Length))
        {
            chain.Clear();
            var noun = cells.Length == 1 ? "cell" : "cells";
            return string.Create(CultureInfo.InvariantCulture, $"{cells.Length} {noun}, a chain needs {rules.MinChain}");
        }
        if (!round.Release().Popped)
            throw new InvalidOperationException("A legal chain of a round not over did not pop.");
        return "";
    }

    /// <summary>Why the chain cannot take <paramref name="cell"/> next, or "" when it can; the text is made only for a refusal.</summary>
    private static string Refusal(BoardGrid grid, Chain chain, Cell cell)
    {
        if (!grid.Contains(cell))
            return $"cell {RoundMoves.Describe(cell)} is off the board";
        if (chain.IsEmpty)
            return "";
        if (chain.Contains(cell))
            return $"cell {RoundMoves.Describe(cell)} is in the chain twice";
        if (!cell.IsNeighbourOf(chain.Last))
            return $"cell {RoundMoves.Describe(cell)} is not next to {RoundMoves.Describe(chain.Last)}";
        var colour = grid[cell].Color;
        if (colour == chain.Color)
            return "";
        var colours = grid.Rules.Colours;
        return $"cell {RoundMoves.Describe(cell)} is {colours[colour].Name}, not {colours[chain.Color].Name} like the chain";
    }
}
