using System.Numerics;
using Marbloom.Engine.Core;
using Marbloom.Engine.Rendering;
using Marbloom.Game.Board.Lessons;
using Marbloom.Rules;

namespace Marbloom.Game.Board;

/// <summary>
/// Plays a round on screen by the touch, over the board's components on its object: <see cref="BoardLayout"/> places
/// the cells, <see cref="MarbleViews"/> shows a marble on each, <see cref="ChainDrag"/> turns the touch into chain steps,
/// <see cref="ChainRelease"/> lets the chain go and plays and counts what follows, <see cref="RoundSave"/> keeps the round
/// between runs, <see cref="BoardHeader"/> shows its figures and <see cref="RoundEnd"/> ends it. This component holds the
/// round, says when the touch reaches the board and lets the lessons take it first.
/// </summary>
public sealed class BoardView : Component
{
    private BoardLayout _layout = null!;
    private MarbleViews _views = null!;
    private ChainDrag _drag = null!;
    private ChainRelease _release = null!;
    private RoundSave _save = null!;
    private BoardHeader _header = null!;
    private RoundEnd _end = null!;
    private PopPoints _pops = null!;
    private Camera? _camera;
    private bool _playing;

    public Round Round { get; private set; } = null!;

    /// <summary>True while a release is still playing; a chain may start meanwhile on marbles that have landed.</summary>
    public bool IsAnimating => _release.IsPlaying;

    public float CellSize => _layout.CellSize;

    /// <summary>The first chain's lesson, which hooks itself in; Play lets it take the board first.</summary>
    internal GuidedChain? Lesson { get; set; }

    /// <summary>The tips, which hook themselves in; a touch that dismisses one starts no chain.</summary>
    internal LessonTips? Tips { get; set; }

    /// <summary>
    /// True between <see cref="Play"/> and <see cref="Leave"/>: only then does the touch reach the board, so screens shown
    /// over it (the title, settings, the leaderboard) take their taps alone.
    /// </summary>
    public bool IsPlaying => _playing;

    /// <summary>Where a cell's marble rests; rows above the board (negative) are where new marbles start.</summary>
    public Vector3 CellPosition(Cell cell) => _layout.CellPosition(cell);

    public MarbleView ViewAt(Cell cell) => _views.ViewAt(cell);

    /// <summary>Drags a chain through <paramref name="cells"/> in order, as a touch would, and lets go.</summary>
    public ReleaseResult PlayChain(IReadOnlyList<Cell> cells)
    {
        ArgumentNullException.ThrowIfNull(cells);
        _drag.DragThrough(Round.Chain, cells);
        return Release();
    }

    /// <summary>Throws the saved round away and starts a new one, from a spare ticket or the runtime's random sequence.</summary>
    public void NewRound() => ShowRound(_save.StartNew());

    /// <summary>Shows <paramref name="round"/> on the board as it stands; the lesson swaps its board in and out with it.</summary>
    public void ShowRound(Round round)
    {
        SetRound(round);
        ShowBoard();
        _end.Hide();
    }

    /// <summary>
    /// Takes touches again: the round in progress goes on, and a round that is over, or an untouched practice round while a
    /// ticket is at hand, makes way for a new one.
    /// </summary>
    public void Play()
    {
        _playing = true;
        if (Lesson?.TryBegin() == true)
            return;
        if (Round.IsOver || _save.CouldCountInstead(Round))
            NewRound();
    }

    /// <summary>
    /// Stops taking touches, dropping a chain being dragged and hiding the points of the last pop; the round stays as saved. A game-over panel still due is not
    /// shown over the screen that takes the board's place: its scores are stored already, and play makes a new round.
    /// </summary>
    public void Leave()
    {
        _playing = false;
        Lesson?.Abandon();
        _drag.Cancel(Round?.Chain);
        _pops.Clear();
        _end.Hide();
    }

    /// <summary>
    /// Stops taking touches while the pause panel shows: a chain being dragged is dropped, as a touch that never let go.
    /// Everything else stays as it is, the game-over panel too, and the round stays as saved.
    /// </summary>
    public void Pause()
    {
        _playing = false;
        _drag.Cancel(Round?.Chain);
    }

    /// <summary>Takes touches again after <see cref="Pause"/>, the round going on where it was.</summary>
    public void Resume() => _playing = true;

    protected override void OnCreate()
    {
        _layout = SceneObject.GetRequiredComponent<BoardLayout>();
        _views = SceneObject.GetRequiredComponent<MarbleViews>();
        _drag = SceneObject.GetRequiredComponent<ChainDrag>();
        _release = SceneObject.GetRequiredComponent<ChainRelease>();
        _save = SceneObject.GetRequiredComponent<RoundSave>();
        _header = SceneObject.GetRequiredComponent<BoardHeader>();
        _end = SceneObject.GetRequiredComponent<RoundEnd>();
        _pops = SceneObject.GetRequiredComponent<PopPoints>();
    }

    protected override void OnStart()
    {
        _camera = Camera.Main(Runtime);
        SetRound(_save.Load());
        _layout.Fit(Round.Grid, _camera);
        if (!_views.Build(Round.Grid, _layout))
            return;
        ShowBoard();
        // A round saved as over is replaced when play begins, so its panel is not shown again.
        _end.Hide();
    }

    protected override void OnUpdate()
    {
        var pointer = Runtime.Pointer;
        if (Round is null || _camera is null)
            return;
        _end.ShowPanelOnceSettled(Round.Score, settled: !IsAnimating);
        if (!_playing)
            return;
        if (pointer.WentDown && !Round.IsOver && Tips?.TryDismiss() == true)
            return;
        if (_drag.Follow(Round, pointer, _camera))
            Release();
        _drag.Show(Round, pointer.Position, _camera);
    }

    private void SetRound(Round round)
    {
        Round = round;
        _release.Prepare(round);
    }

    /// <summary>Puts a marble view on every cell as the round's board stands, with no animation.</summary>
    private void ShowBoard()
    {
        _drag.Cancel(Round.Chain);
        _views.ShowBoard(Round.Grid);
        _release.Stop();
        _header.Show(Round);
    }

    private ReleaseResult Release()
    {
        var result = _release.Release(Round);
        _drag.LetGo();
        // The lesson's board is never counted or saved: its pop only ends the lesson.
        if (result.Popped && Lesson?.IsActive == true)
            Lesson.ChainPopped();
        else if (result.Popped)
            _release.Count(Round, result);
        return result;
    }
}
