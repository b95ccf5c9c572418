using System.Numerics;
using Marbloom.Engine.Core;
using Marbloom.Engine.Rendering;
using Marbloom.Game.Board.Lessons;
using Marbloom.Game.Frame;
using Marbloom.Rules;

namespace Marbloom.Game.Board;

/// <summary>
/// Plays a round on screen by the touch, over the board's components on its object: <see cref="BoardLayout"/> places
/// the cells, <see cref="MarbleViews"/> shows a marble on each, <see cref="TouchPicker"/> finds the one under the touch,
/// <see cref="ChainLines"/> draws the chain being dragged, <see cref="ReleaseAnimation"/> plays each release,
/// <see cref="RoundSave"/> keeps the round between runs, <see cref="BoardHeader"/> shows its figures and
/// <see cref="RoundEnd"/> ends it. This component holds the round and turns touches into chain steps, shows the chain's
/// length and worth in the <see cref="Bubble"/> by the touch, and has the <see cref="Praise"/> banner cheer a long chain.
/// </summary>
public sealed class BoardView : Component
{
    public const string REFUSE_SOUND = "Refuse";

    public DragBubble? Bubble;

    public PraiseBanner? Praise;

    /// <summary>The chain as it stood when released, since the round clears its chain on release.</summary>
    private readonly List<Cell> _released = [];
    private BoardLayout _layout = null!;
    private MarbleViews _views = null!;
    private TouchPicker _picker = null!;
    private ChainLines _lines = null!;
    private ReleaseAnimation _animation = null!;
    private RoundSave _save = null!;
    private BoardHeader _header = null!;
    private RoundEnd _end = null!;
    private PopPoints _pops = null!;
    private Camera? _camera;
    private bool _playing;

    /// <summary>The cell the touch was last turned down on, so a touch resting there is turned down once.</summary>
    private Cell? _refused;

    public Round Round { get; private set; } = null!;

    /// <summary>True while a release is still playing; a chain may start meanwhile on marbles that have landed.</summary>
    public bool IsAnimating => _animation.IsPlaying;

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
        EndDragVisuals();
        if (cells.Count > 0 && Begin(cells[0]))
        {
            for (var i = 1; i < cells.Count; i++)
                Extend(cells[i]);
        }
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
        EndDragVisuals();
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
        EndDragVisuals();
    }

    /// <summary>Takes touches again after <see cref="Pause"/>, the round going on where it was.</summary>
    public void Resume() => _playing = true;

    protected override void OnCreate()
    {
        _layout = SceneObject.GetRequiredComponent<BoardLayout>();
        _views = SceneObject.GetRequiredComponent<MarbleViews>();
        _picker = SceneObject.GetRequiredComponent<TouchPicker>();
        _lines = SceneObject.GetRequiredComponent<ChainLines>();
        _animation = SceneObject.GetRequiredComponent<ReleaseAnimation>();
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
        var chain = Round?.Chain;
        if (chain is null || _camera is null)
            return;
        _end.ShowPanelOnceSettled(Round!.Score, settled: !IsAnimating);
        if (!_playing)
            return;
        // A release still playing holds back only the marbles on their way: those that have landed take the touch.
        if (pointer.WentDown && !Round.IsOver)
        {
            if (Tips?.TryDismiss() == true)
                return;
            if (TryLandedCellUnder(pointer.Position, out var cell))
                Begin(cell);
        }
        else if (pointer.IsDown && !chain.IsEmpty)
        {
            if (TryLandedCellUnder(pointer.Position, out var cell))
                Extend(cell);
            else
                _refused = null;
        }
        else if (pointer.WentUp && !chain.IsEmpty)
        {
            Release();
        }
        _lines.Draw(Round.Chain.Cells, _views, _camera, pointer.Position);
        ShowBubble(pointer.Position);
    }

    private void ShowBubble(Vector2 pointer)
    {
        if (Bubble is null)
            return;
        var chain = Round.Chain;
        if (chain.IsEmpty)
            Bubble.Hide();
        else
            Bubble.Show(chain.Count, Round.ChainScore, chain.Count >= Round.Rules.BloomLength, pointer);
    }

    private void SetRound(Round round)
    {
        Round = round;
        _released.EnsureCapacity(round.Grid.Count);
    }

    /// <summary>Puts a marble view on every cell as the round's board stands, with no animation.</summary>
    private void ShowBoard()
    {
        EndDragVisuals();
        _views.ShowBoard(Round.Grid);
        _animation.Stop();
        Praise?.Hide();
        _header.Show(Round);
    }

    private bool TryLandedCellUnder(Vector2 pointer, out Cell cell)
    {
        cell = default;
        return _picker.MarbleUnder(pointer, _camera!) is { } marble && _views.TryCellOf(marble, out cell) && ViewAt(cell).HasLanded;
    }

    private bool Begin(Cell cell)
    {
        if (!Round.Chain.Start(cell))
            return false;
        ViewAt(cell).SetHighlighted(true);
        return true;
    }

    private void Extend(Cell cell)
    {
        var chain = Round.Chain;
        var last = chain.Last;
        switch (chain.TryExtend(cell))
        {
            case ChainStep.Added:
                ViewAt(cell).SetHighlighted(true);
                break;
            case ChainStep.SteppedBack:
                ViewAt(last).SetHighlighted(false);
                break;
            case ChainStep.Refused:
                // The chain's own marbles under the touch are no attempt; a new cell is turned down once while touched.
                if (!chain.Contains(cell) && _refused != cell)
                {
                    _refused = cell;
                    ViewAt(cell).Wiggle();
                    Globals.SoundManager?.Play(REFUSE_SOUND);
                }
                return;
        }
        _refused = null;
    }

    private ReleaseResult Release()
    {
        var chain = Round.Chain.Cells;
        _released.Clear();
        for (var i = 0; i < chain.Count; i++)
            _released.Add(chain[i]);
        var result = Round.Release();
        _refused = null;
        if (result.Popped)
        {
            _animation.Play(result, Round.Grid);
        }
        else
        {
            _animation.SpringBack(_released);
            Globals.SoundManager?.Play(REFUSE_SOUND);
        }
        _lines.Stop();
        Bubble?.Hide();
        // The lesson's board is never counted or saved: its pop only ends the lesson.
        if (result.Popped && Lesson?.IsActive == true)
        {
            Lesson.ChainPopped();
        }
        else if (result.Popped)
        {
            _header.CountUp(Round);
            Praise?.Praise(result.Pop.ChainLength);
            // The round goes into the queue of rounds to send before it is saved as over: a crash in between resumes it
            // one move short, and ending it again queues it again in its own place.
            if (Round.IsOver)
                _end.End(Round, _save.Ticket);
            _save.Save(Round);
        }
        return result;
    }

    private void EndDragVisuals()
    {
        if (Round?.Chain.Cells is { } chain)
        {
            for (var i = 0; i < chain.Count; i++)
                ViewAt(chain[i]).SetHighlighted(false);
        }
        _lines.Stop();
        Bubble?.Hide();
        Round?.Chain.Clear();
    }
}
