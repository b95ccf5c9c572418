using System.Numerics;
using Marbloom.Engine.Content;
using Marbloom.Engine.Core;
using Marbloom.Engine.UI;
using Marbloom.Game.Frame;
using Marbloom.Rules;

namespace Marbloom.Game.Board.Lessons;

/// <summary>
/// A new player's first chain: the first Play shows the arranged <see cref="LessonBoard"/> in place of the round, a
/// <see cref="Hand"/> drags its chain over and over and the <see cref="Line"/> says what to do. Any chain that pops
/// there, or the skip button, ends the lesson for good, and the board goes back to the round it held. The lesson's board
/// is never saved, so a game killed meanwhile starts with the lesson again.
/// </summary>
public sealed class GuidedChain : Component
{
    public const string LINE_KEY = "LearnChain";

    public BoardView? Board;

    /// <summary>Shown while the lesson runs: the line and the skip button.</summary>
    public SceneObject? Panel;

    public TextLabel? Line;

    public SceneObject? Hand;

    /// <summary>How long the hand takes from one marble of the chain to the next.</summary>
    public float StepSeconds = 0.3f;

    /// <summary>How long the hand rests on the chain's first and last marbles.</summary>
    public float RestSeconds = 0.5f;

    private BoardView _board = null!;
    private Round? _lesson;
    private Round? _held;
    private IReadOnlyList<Cell> _path = [];
    private bool _popped;
    private float _start;

    /// <summary>True while the lesson's board is on show.</summary>
    public bool IsActive => _lesson is not null;

    /// <summary>Puts the lesson's board in place of the round unless the player has learned the chain; true when it did.</summary>
    public bool TryBegin()
    {
        if (IsActive)
            return true;
        if (Settings.LearnedChain())
            return false;
        var rules = GameRules.Of(Runtime);
        try
        {
            (var grid, _path) = LessonBoard.ReadFile(Runtime.Assets.Resolve(LessonBoard.FILE), LessonBoard.FILE, rules);
            _lesson = Round.Resume(grid, seed: 0, draws: 0, score: 0, movesLeft: rules.Moves);
        }
        catch (ContentException failure)
        {
            Log.Warning($"The first chain's lesson is left out: {failure.Message}");
            return false;
        }
        _held = _board.Round;
        _popped = false;
        _start = Runtime.Time.Time;
        _board.ShowRound(_lesson);
        if (Line is not null)
            Line.Text = Globals.Localizer.Translate(LINE_KEY).Replace("{0}", rules.MinChain.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
        Show(true);
        return true;
    }

    /// <summary>A chain popped on the lesson's board: learned; the round comes back once the pop has played.</summary>
    public void ChainPopped()
    {
        Settings.SetLearnedChain(true);
        _popped = true;
        Show(false);
    }

    /// <summary>The skip button: learned as well, and the round comes back at once.</summary>
    public void Skip()
    {
        if (!IsActive)
            return;
        Settings.SetLearnedChain(true);
        Finish(play: true);
    }

    /// <summary>The player left the board mid-lesson: the round comes back, and the next Play shows the lesson again.</summary>
    public void Abandon()
    {
        if (IsActive)
            Finish(play: false);
    }

    protected override void OnCreate()
    {
        _board = Board ?? throw new InvalidOperationException($"{SceneObject.Name}: the guided chain has no board.");
        _board.Lesson = this;
        Show(false);
    }

    protected override void OnUpdate()
    {
        if (_lesson is null)
            return;
        if (_popped)
        {
            if (!_board.IsAnimating)
                Finish(play: true);
            return;
        }
        // The hand steps aside while the player drags, so it never hides the marbles under the touch.
        var dragging = !_lesson.Chain.IsEmpty;
        Hand?.SetActive(!dragging);
        if (dragging || Hand is null || _path.Count == 0)
            return;
        Hand.Transform.Position = HandPosition();
    }

    private Vector3 HandPosition()
    {
        var travel = StepSeconds * (_path.Count - 1);
        var loop = travel + (2f * RestSeconds);
        var t = Math.Clamp(((Runtime.Time.Time - _start) % loop) - RestSeconds, 0f, travel) / StepSeconds;
        var step = Math.Min((int)t, _path.Count - 2);
        var from = _board.CellPosition(_path[step]);
        var to = _board.CellPosition(_path[step + 1]);
        // The fingertip is at the top of the picture: it sits on the marble with the hand below it.
        var tip = Vector3.Lerp(from, to, Math.Clamp(t - step, 0f, 1f));
        return tip + new Vector3(0.1f * _board.CellSize, -0.45f * _board.CellSize, -1f);
    }

    private void Finish(bool play)
    {
        var held = _held!;
        _lesson = null;
        _held = null;
        Show(false);
        _board.ShowRound(held);
        if (!play)
            return;
        _board.Play();
        Log.Message("The first chain's lesson is over; the round begins.");
    }

    private void Show(bool shown)
    {
        Panel?.SetActive(shown);
        Hand?.SetActive(shown);
    }
}
