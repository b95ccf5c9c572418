using Marbloom.Engine.Core;
using Marbloom.Game.Frame;
using Marbloom.Rules;

namespace Marbloom.Game.Board;

/// <summary>
/// Keeps the round in the settings, so that the next start resumes it: the board goes back after every move, and a
/// saved board that does not read makes way for a new round, with a log line saying why.
/// </summary>
public sealed class RoundSave : Component
{
    /// <summary>The round saved last, or a new one, stored at once, when there is none or it does not read.</summary>
    public Round Load() => Resume() ?? StartNew();

    /// <summary>A new round from the runtime's random sequence, stored in place of the saved one.</summary>
    public Round StartNew()
    {
        var round = Round.Start(GameRules.Of(Runtime), Runtime.Random.Range(0, int.MaxValue));
        Save(round);
        return round;
    }

    public void Save(Round round) => Settings.SetBoard(BoardText.Write(round, ""));

    private Round? Resume()
    {
        var text = Settings.Board();
        if (string.IsNullOrEmpty(text))
            return null;
        if (BoardText.TryRead(text, GameRules.Of(Runtime), out var round, out _, out var failure))
            return round;
        Log.Warning($"The saved board does not read ({failure}); a new round starts.");
        return null;
    }
}
