using System.Text;
using Marbloom.Rules;

namespace Marbloom.Desktop.Tests.Play;

/// <summary>
/// Plays a round in the host's window with real X input, as a new player would: it reads the board from the saved board
/// text, drags the longest chain it finds from marble to marble and lets go, waits for the save that the pop writes, and
/// goes on until no move is left. Each step waits until the host has recorded it (<see cref="RecordedInput"/>), and
/// the next drag waits for the frame the board is at rest again, so a slow or busy host gets the same round.
/// </summary>
internal sealed class RoundBot(VirtualDisplay display, string window, GameSceneLayout layout, SavedSettings settings, RecordedInput pointer, Func<string> hostOutput)
{
    /// <summary>The centre of the title's Play button.</summary>
    public static readonly (int X, int Y) PLAY_BUTTON = (270, 600);

    /// <summary>The first frame the title's Play button takes a click in.</summary>
    public const long PLAY_CLICKABLE_FRAME = 90;

    /// <summary>
    /// Frames after a release before the next touch: more than the pop, the fall and a reshuffle take (77 frames), so the
    /// board takes the touch again; also the title's way out after Play.
    /// </summary>
    public const long SETTLE_FRAMES = 90;

    private const int ATTEMPTS = 3;

    private static readonly TimeSpan _patience = TimeSpan.FromSeconds(30);

    /// <summary>A release is saved in the frame the host records it; this is only for a slow disk.</summary>
    private static readonly TimeSpan _savePatience = TimeSpan.FromSeconds(5);

    /// <summary>The ticket of the round as last saved, so the bot writes the save text the host would.</summary>
    private string _ticket = "";

    private long _readyFrame;
    private readonly XPointer _mouse = new(display, window, pointer);

    public sealed record Move(int Number, IReadOnlyList<Cell> Chain, string Before, string After);

    /// <summary>Clicks Play on a title first; flip it off to drag on the board at once whatever the scene holds.</summary>
    public bool ClickPlayOnTitle { get; init; } = true;

    public List<Move> Moves { get; } = [];

    /// <summary>Gets a round going and returns it as saved: through the title's Play button when the scene starts on a title.</summary>
    public Round StartRound()
    {
        if (ClickPlayOnTitle && layout.ShowsTitle)
        {
            _readyFrame = PLAY_CLICKABLE_FRAME;
            ClickPlay();
        }
        return WaitForRound();
    }

    /// <summary>Plays chains until the round is over and returns the round as last saved.</summary>
    public Round PlayToGameOver(Round round)
    {
        ArgumentNullException.ThrowIfNull(round);
        while (!round.IsOver)
            round = PlayMove(round);
        return round;
    }

    /// <summary>Drags the longest chain, waits for the save of the move and returns the round as saved after it.</summary>
    public Round PlayMove(Round round)
    {
        ArgumentNullException.ThrowIfNull(round);
        var number = Moves.Count + 1;
        var before = BoardText.Write(round, _ticket);
        var chain = LongestChain.Find(round.Grid);
        string? after = null;
        for (var attempt = 1; attempt <= ATTEMPTS && after is null; attempt++)
        {
            // A title whose Play took no click still covers the board; another click is harmless once it has gone,
            // as a touch that drags nowhere springs back. Play may start a round of its own, so the board is read again.
            if (attempt > 1 && Moves.Count == 0 && ClickPlayOnTitle && layout.ShowsTitle)
            {
                ClickPlay();
                round = WaitForRound();
                before = BoardText.Write(round, _ticket);
                chain = LongestChain.Find(round.Grid);
            }
            if (chain.Length < layout.Rules.MinChain)
                throw Failure($"move {number}: no chain of {layout.Rules.MinChain} on '{before}'");
            Drag(chain);
            after = WaitForChange(before, _savePatience);
        }
        if (after is null)
            throw Failure($"move {number}: the chain {Describe(chain)} was dragged {ATTEMPTS} times and the board stayed '{before}'");
        if (!BoardText.TryRead(after, layout.Rules, out var next, out _ticket, out var failure))
            throw Failure($"move {number}: after the chain {Describe(chain)} the saved board '{after}' does not read ({failure})");

        var least = ChainRules.Score(layout.Rules, chain.Length, 0);
        if (next.MovesLeft != round.MovesLeft - 1 || next.Score < round.Score + least)
        {
            throw Failure($"move {number}: the chain {Describe(chain)} of {chain.Length} took the round from score {round.Score}, " +
                $"{round.MovesLeft} moves to score {next.Score}, {next.MovesLeft} moves (expected at least {least} more points and one move less); " +
                $"before '{before}', after '{after}'");
        }
        Moves.Add(new Move(number, chain, before, after));
        return next;
    }

    /// <summary>
    /// Drags the longest chain once the board is at rest and keeps the touch down on its last marble: a chain that
    /// would pop if let go, held mid-drag.
    /// </summary>
    public IReadOnlyList<Cell> HoldChain(Round round)
    {
        ArgumentNullException.ThrowIfNull(round);
        var chain = LongestChain.Find(round.Grid);
        if (chain.Length < layout.Rules.MinChain)
            throw Failure($"no chain of {layout.Rules.MinChain} to hold on '{BoardText.Write(round, _ticket)}'");
        var (x, y) = layout[chain[0]];
        AwaitReadyFrame(x, y);
        _mouse.Press(true);
        foreach (var cell in chain[1..])
        {
            (x, y) = layout[cell];
            _mouse.MoveTo(x, y, down: true);
        }
        return chain;
    }

    /// <summary>Drags <paramref name="chain"/> once the board is at rest and lets go, for a board the saved round is not on (the lesson's).</summary>
    public void DragChain(IReadOnlyList<Cell> chain) => Drag(chain);

    /// <summary>The round as saved now, once one reads.</summary>
    public Round SavedRound() => WaitForRound();

    public static string Describe(IEnumerable<Cell> chain) => string.Join(' ', chain.Select(cell => cell.ToString()));

    private Round WaitForRound()
    {
        Round? round = null;
        SpinWait.SpinUntil(() => BoardText.TryRead(settings.Board(), layout.Rules, out round, out _ticket, out _) || !Sleep(), _patience);
        return round ?? throw Failure($"no readable round was saved within {_patience.TotalSeconds} s; the saved board is '{settings.Board()}'");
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
        Thread.Sleep(50);
        return true;
    }

    /// <summary>Onto the first marble once the board is at rest, press, through the chain marble by marble, let go.</summary>
    private void Drag(IReadOnlyList<Cell> chain)
    {
        var (x, y) = layout[chain[0]];
        AwaitReadyFrame(x, y);
        _mouse.Press(true);
        for (var i = 1; i < chain.Count; i++)
        {
            (x, y) = layout[chain[i]];
            _mouse.MoveTo(x, y, down: true);
        }
        _readyFrame = _mouse.Press(false) + SETTLE_FRAMES;
    }

    /// <summary>Clicks Play once it takes clicks, and rests until the title has gone and any round it started is saved.</summary>
    private void ClickPlay()
    {
        AwaitReadyFrame(PLAY_BUTTON.X, PLAY_BUTTON.Y);
        _mouse.Press(true);
        _readyFrame = _mouse.Press(false) + SETTLE_FRAMES;
        AwaitReadyFrame(PLAY_BUTTON.X, PLAY_BUTTON.Y);
    }

    private void AwaitReadyFrame(int x, int y) => _mouse.AwaitFrame(_readyFrame, x, y);

    private InvalidOperationException Failure(string what)
    {
        var text = new StringBuilder(what);
        if (Moves.Count > 0)
            text.Append("; moves played: ").AppendJoin("; ", Moves.Select(move => $"{move.Number}: {Describe(move.Chain)}"));
        text.Append("; the host said: ").Append(hostOutput());
        return new InvalidOperationException(text.ToString());
    }
}
