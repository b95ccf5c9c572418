using System.Globalization;
using System.Text;
using Marbloom.Game.Board;

namespace Marbloom.Desktop.Tests.Play;

/// <summary>
/// Plays a round in the host's window with real X input, as a new player would: it reads the board from the saved board
/// text, drags the longest chain it finds from marble to marble and lets go, waits for the save that the pop writes, and
/// goes on until no move is left.
/// </summary>
internal sealed class RoundBot(VirtualDisplay display, string window, GameSceneLayout layout, SavedSettings settings, Func<string> hostOutput)
{
    /// <summary>The centre of the title's Play button, clickable from frame 90.</summary>
    public static readonly (int X, int Y) PLAY_BUTTON = (270, 600);

    /// <summary>Frame 90 at 60 frames a second, and time for the scene to load before the first frame.</summary>
    private static readonly TimeSpan _titleClickable = TimeSpan.FromSeconds(1.5) + TimeSpan.FromSeconds(1.5);
    private static readonly TimeSpan _patience = TimeSpan.FromSeconds(30);

    /// <summary>A release is saved in its own frame; a drag that found the board still falling leaves it unchanged.</summary>
    private static readonly TimeSpan _popPatience = TimeSpan.FromSeconds(5);

    /// <summary>Longer than the pop, the fall and a reshuffle take, so the next touch finds the board at rest.</summary>
    private static readonly TimeSpan _settle = TimeSpan.FromSeconds(1.4);

    private const int ATTEMPTS = 3;
    private const int PLAY_CLICKS = 3;

    /// <summary>Four frames and more at 60 frames a second, so the game samples the touch on every marble of the chain.</summary>
    private const string STEP_SECONDS = "0.07";

    public sealed record Move(int Number, IReadOnlyList<Cell> Chain, string Before, string After);

    /// <summary>Clicks Play on a title first; flip it off to drag on the board at once whatever the scene holds.</summary>
    public bool ClickPlayOnTitle { get; init; } = true;

    public List<Move> Moves { get; } = [];

    /// <summary>Gets a round going and returns it as saved: through the title's Play button when the scene starts on a title.</summary>
    public Round StartRound()
    {
        if (!ClickPlayOnTitle || !layout.ShowsTitle)
            return WaitForRound();
        Thread.Sleep(_titleClickable);
        for (var click = 1; click <= PLAY_CLICKS; click++)
        {
            Tap(PLAY_BUTTON.X, PLAY_BUTTON.Y);
            if (TryWaitForRound(_popPatience) is { } round)
            {
                // The title's way out may still cover the board.
                Thread.Sleep(_settle);
                return round;
            }
        }
        throw Failure($"no round was saved after {PLAY_CLICKS} clicks on Play at {PLAY_BUTTON}; the saved board is '{settings.Board()}'");
    }

    /// <summary>Plays chains until the round is over and returns the round as last saved.</summary>
    public Round PlayToGameOver(Round round)
    {
        ArgumentNullException.ThrowIfNull(round);
        var before = BoardText.Write(round);
        while (!round.IsOver)
        {
            var number = Moves.Count + 1;
            var chain = LongestChain.Find(round.Grid);
            if (chain.Length < ChainRules.MIN_CHAIN)
                throw Failure($"move {number}: no chain of {ChainRules.MIN_CHAIN} on '{before}'");

            string? after = null;
            for (var attempt = 1; attempt <= ATTEMPTS && after is null; attempt++)
            {
                // A title that let the first click pass unseen still covers the board; another click on Play is harmless
                // once the title has gone, as a touch that drags nowhere springs back.
                if (attempt > 1 && Moves.Count == 0 && ClickPlayOnTitle && layout.ShowsTitle)
                    Tap(PLAY_BUTTON.X, PLAY_BUTTON.Y);
                Drag(chain);
                after = WaitForChange(before, _popPatience);
            }
            if (after is null)
                throw Failure($"move {number}: the chain {Describe(chain)} was dragged {ATTEMPTS} times and the board stayed '{before}'");
            if (!BoardText.TryRead(after, out var next, out var failure))
                throw Failure($"move {number}: after the chain {Describe(chain)} the saved board '{after}' does not read ({failure})");

            var least = ChainRules.Score(chain.Length, 0);
            if (next.MovesLeft != round.MovesLeft - 1 || next.Score < round.Score + least)
            {
                throw Failure($"move {number}: the chain {Describe(chain)} of {chain.Length} took the round from score {round.Score}, " +
                    $"{round.MovesLeft} moves to score {next.Score}, {next.MovesLeft} moves (expected at least {least} more points and one move less); " +
                    $"before '{before}', after '{after}'");
            }
            Moves.Add(new Move(number, chain, before, after));
            Thread.Sleep(_settle);
            round = next;
            before = after;
        }
        return round;
    }

    public static string Describe(IEnumerable<Cell> chain) => string.Join(' ', chain.Select(cell => cell.ToString()));

    private Round WaitForRound() =>
        TryWaitForRound(_patience) ?? throw Failure($"no readable round was saved within {_patience.TotalSeconds} s; the saved board is '{settings.Board()}'");

    private Round? TryWaitForRound(TimeSpan patience)
    {
        Round? round = null;
        SpinWait.SpinUntil(() => BoardText.TryRead(settings.Board(), out round, out _) || !Sleep(), patience);
        return round;
    }

    private string? WaitForChange(string before, TimeSpan patience)
    {
        string? after = null;
        SpinWait.SpinUntil(() =>
        {
            var text = settings.Board();
            if (text.Length > 0 && text != before)
                after = text;
            return after is not null || !Sleep();
        }, patience);
        return after;
    }

    /// <summary>Polls gently; returns true so it can stand in a condition.</summary>
    private static bool Sleep()
    {
        Thread.Sleep(100);
        return true;
    }

    /// <summary>
    /// One xdotool run for the whole drag, so the steps keep their pace: onto the first marble, press, through the chain
    /// marble by marble, let go. Raylib samples the button once a frame, so each state is held for a few frames.
    /// </summary>
    private void Drag(IReadOnlyList<Cell> chain)
    {
        var arguments = new List<string>();
        MoveTo(arguments, chain[0]);
        arguments.AddRange(["sleep", STEP_SECONDS, "mousedown", "1", "sleep", STEP_SECONDS]);
        for (var i = 1; i < chain.Count; i++)
        {
            MoveTo(arguments, chain[i]);
            arguments.AddRange(["sleep", STEP_SECONDS]);
        }
        arguments.AddRange(["mouseup", "1", "sleep", STEP_SECONDS]);
        display.XDoTool([.. arguments]);
    }

    private void MoveTo(List<string> arguments, Cell cell)
    {
        var (x, y) = layout[cell];
        arguments.AddRange(["mousemove", "--window", window, Number(x), Number(y)]);
    }

    private void Tap(int x, int y) =>
        display.XDoTool("mousemove", "--window", window, Number(x), Number(y), "sleep", STEP_SECONDS, "mousedown", "1", "sleep", "0.12", "mouseup", "1");

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private InvalidOperationException Failure(string what)
    {
        var text = new StringBuilder(what);
        if (Moves.Count > 0)
            text.Append("; moves played: ").AppendJoin("; ", Moves.Select(move => $"{move.Number}: {Describe(move.Chain)}"));
        text.Append("; the host said: ").Append(hostOutput());
        return new InvalidOperationException(text.ToString());
    }
}
