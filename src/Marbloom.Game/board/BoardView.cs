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
/// round, says when the touch reaches the board and lets the lessons take it first. A level (<see cref="Levels.LevelPlay"/>)
/// is played on the same board in the tournament round's place, which stays as saved.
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
    private BoardFeatures _features = null!;
    private Camera? _camera;
    private bool _playing;

    /// <summary>The tournament round, saved between runs; on the board unless a level plays.</summary>
    public Round Round { get; private set; } = null!;

    /// <summary>The round the board plays: the tournament <see cref="Round"/>, or a level's.</summary>
    public IPlayedRound Played { get; private set; } = null!;

    /// <summary>True while a release is still playing; a chain may start meanwhile on marbles that have landed.</summary>
    public bool IsAnimating => _release.IsPlaying;

    public float CellSize => _layout.CellSize;

    /// <summary>The first chain's lesson, which hooks itself in; Play lets it take the board first.</summary>
    internal GuidedChain? Lesson { get; set; }

    /// <summary>The tips, which hook themselves in; a touch that dismisses one starts no chain.</summary>
    internal LessonTips? Tips { get; set; }

    /// <summary>The levels' player, which hooks itself in; a pop of its round is its to count.</summary>
    internal Levels.LevelPlay? Level { get; set; }

    private bool PlaysLevel => !ReferenceEquals(Played, Round);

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
        _drag.DragThrough(Played.Chain, cells);
        return Release();
    }

    /// <summary>Throws the saved round away and starts a new one, from a spare ticket or the runtime's random sequence.</summary>
    public void NewRound() => ShowRound(_save.StartNew());

    /// <summary>Shows <paramref name="round"/> on the board as it stands; the lesson swaps its board in and out with it.</summary>
    public void ShowRound(Round round)
    {
        Round = round;
        Show(round);
        _end.Hide();
    }

    /// <summary>Shows a level's round on the board in the tournament round's place, laid out for its board.</summary>
    public void ShowLevel(LevelRound level)
    {
        ArgumentNullException.ThrowIfNull(level);
        _end.Hide();
        Show(level);
    }

    /// <summary>
    /// Takes touches again: the round in progress goes on, and a round that is over, or an untouched practice round while a
    /// ticket is at hand, makes way for a new one.
    /// </summary>
    public void Play()
    {
        _playing = true;
        if (Level?.IsPlaying == true)
            return;
        if (PlaysLevel)
            ShowRound(Round);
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
        _drag.Cancel(Played?.Chain);
        Level?.Leave();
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
        _drag.Cancel(Played?.Chain);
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
        _features = SceneObject.GetRequiredComponent<BoardFeatures>();
    }

    protected override void OnStart()
    {
        _camera = Camera.Main(Runtime);
        Round = _save.Load();
        Played = Round;
        _release.Prepare(Round);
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
        if (Played is null || _camera is null)
            return;
        _end.ShowPanelOnceSettled(Round.Score, settled: !IsAnimating);
        if (!_playing)
            return;
        if (pointer.WentDown && !Played.IsOver && Tips?.TryDismiss() == true)
            return;
        if (_drag.Follow(Played, pointer, _camera))
            Release();
        _drag.Show(Played, pointer.Position, _camera);
    }

    /// <summary>Puts <paramref name="played"/> on the board, fitting the board to it when its shape differs from the last.</summary>
    private void Show(IPlayedRound played)
    {
        _drag.Cancel(Played?.Chain);
        var before = Played?.Grid;
        Played = played;
        _release.Prepare(played);
        var grid = played.Grid;
        if (before is null || before.Columns != grid.Columns || before.Rows != grid.Rows || before.HasFeatures || grid.HasFeatures)
        {
            _views.Clear();
            _layout.Fit(grid, _camera);
            _views.Build(grid, _layout);
        }
        ShowBoard();
    }

    /// <summary>Puts a marble view on every cell as the round's board stands, with no animation.</summary>
    private void ShowBoard()
    {
        _drag.Cancel(Played.Chain);
        _views.ShowBoard(Played.Grid);
        _features.Show(Played.Grid);
        _release.Stop();
        if (PlaysLevel)
            Level?.ShowHeader();
        else
            _header.Show(Round);
    }

    private ReleaseResult Release()
    {
        var result = _release.Release(Played);
        _drag.LetGo();
        if (result.Popped)
            _features.Hit(Played.Grid, result.Pop);
        if (PlaysLevel)
        {
            if (result.Popped)
                Level?.Counted(result);
            return result;
        }
        // The lesson's board is never counted or saved: its pop only ends the lesson.
        if (result.Popped && Lesson?.IsActive == true)
            Lesson.ChainPopped();
        else if (result.Popped)
            _release.Count(Round, result);
        return result;
    }
}
