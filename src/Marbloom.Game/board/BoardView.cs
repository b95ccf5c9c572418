using System.Globalization;
using System.Numerics;
using Marbloom.Engine.Core;
using Marbloom.Engine.Physics;
using Marbloom.Engine.Rendering;
using Marbloom.Engine.StateMachines;
using Marbloom.Engine.UI;
using Marbloom.Game.Frame;
using Marbloom.Rules;

namespace Marbloom.Game.Board;

/// <summary>
/// Plays a round on screen: one marble copy per cell, laid out to fill the screen under the header, a chain dragged with
/// the touch (the marble under it found by a ray from the camera), pops, falls and reshuffles played as tweens, and the
/// round saved after every move so that the next start resumes it.
/// </summary>
public sealed class BoardView : Component
{
    public const int MARBLE_LAYER = 8;
    public const string SPARKLE_POOL = "sparkle";
    public const string POP_SOUND = "Button";
    public const string GAME_OVER_EVENT = "GAME_OVER";
    public const string CAST_EVENT = "CAST";
    public const string DRAW_EVENT = "START";
    public const string STOP_DRAWING_EVENT = "STOP";
    public const string PLACE_EVENT = "PLACE";

    private const int SLOT_SORTING_ORDER = -2;
    private const float MARBLE_SHARE = 0.92f;
    private const float COLLIDER_SHARE = 0.4f;
    private const float POP_WAIT = 0.2f;
    private const float FALL_DURATION = 0.38f;
    private const float COLUMN_STAGGER = 0.035f;
    private const float SHUFFLE_DURATION = 0.45f;

    /// <summary>The copy made for each cell: a <see cref="MarbleView"/>, a <see cref="SpriteRenderer"/>, a <see cref="SphereCollider"/>.</summary>
    public SceneObject? MarbleTemplate;

    /// <summary>A faint slot drawn under each cell, on a layer the ray leaves out.</summary>
    public Sprite? SlotSprite;

    public Color SlotColor = Color.White;

    /// <summary>The panel behind the board, sized to it with <see cref="BackdropMargin"/> round it.</summary>
    public SpriteRenderer? Backdrop;

    public float BackdropMargin = 0.12f;

    /// <summary>World units kept free at the top of the view for the header, and at the bottom.</summary>
    public float HeaderHeight = 2f;

    public float FooterHeight = 0.6f;

    /// <summary>
    /// Draws the chain while <see cref="DRAW_EVENT"/> holds: a spline through its variable "chain" (the chained marbles,
    /// the first and the last twice so the spline runs from end to end) and a curve from its variable "last" (the last
    /// marble) through <see cref="ChainBend"/> to <see cref="ChainTouch"/>, which follow the touch.
    /// </summary>
    public StateMachine? ChainDrawer;

    public SceneObject? ChainBend;

    public SceneObject? ChainTouch;

    public TextLabel? ScoreLabel;

    public TextLabel? MovesLabel;

    public TextLabel? BestLabel;

    public Color MovesColor = Color.White;

    /// <summary>The colour of the moves left once only the last few remain.</summary>
    public Color LastMovesColor = Color.FromBytes(255, 110, 90);

    /// <summary>The "+points" label shown over the last marble of a chain that pops.</summary>
    public PointsLabel? Points;

    /// <summary>
    /// Places <see cref="Points"/> on <see cref="PLACE_EVENT"/>: turns its variable "world" (the chain's last cell) into
    /// its variable "point" on the canvas, where the label goes.
    /// </summary>
    public StateMachine? PointsPlacer;

    /// <summary>Shakes the board when a bloom bursts, while the haptic setting is on.</summary>
    public BoardShake? Shake;

    public GameOverPanel? GameOver;

    /// <summary>
    /// Walks the touch's ray on <see cref="CAST_EVENT"/>: cast from the machine's own object, which the board puts where the
    /// ray starts, along its variable "direction", it stores the nearest marble hit in "hit" (null when none).
    /// </summary>
    public StateMachine? TouchRay;

    /// <summary>The machine told <see cref="GAME_OVER_EVENT"/> once a round ends and its scores are stored, to submit them.</summary>
    public StateMachine? ScoreSender;

    /// <summary>The chain as it stood when released, since the round clears its chain on release.</summary>
    private readonly List<Cell> _released = [];
    private RoundRules _rules = null!;
    private IReadOnlyList<Sprite> _marbleSprites = [];
    private MarbleView?[] _views = [];
    private MarbleView?[] _next = [];
    private readonly Stack<MarbleView> _spare = new();
    private readonly List<MarbleView> _fading = [];
    private float _cellSize;
    private Vector3 _origin;
    private float _busyUntil;
    private Camera? _camera;
    private bool _newBest;
    private bool _panelDue;
    private List<SceneObject>? _chainObjects;
    private Variable<SceneObject>? _chainLast;
    private bool _drawing;
    private Variable<Vector3>? _rayDirection;
    private Variable<SceneObject>? _rayHit;
    private Variable<bool>? _rayReset;
    private Variable<Vector3>? _pointsWorld;
    private Variable<Vector3>? _pointsCanvas;
    private bool _playing;

    public Round Round { get; private set; } = null!;

    /// <summary>True while a release is still playing; the touch starts no chain until it is done.</summary>
    public bool IsAnimating => Runtime.Time.Time < _busyUntil;

    public float CellSize => _cellSize;

    /// <summary>
    /// True between <see cref="Play"/> and <see cref="Leave"/>: only then does the touch reach the board, so screens shown
    /// over it (the title, settings, the leaderboard) take their taps alone.
    /// </summary>
    public bool IsPlaying => _playing;

    /// <summary>Where a cell's marble rests; rows above the board (negative) are where new marbles start.</summary>
    public Vector3 CellPosition(Cell cell) =>
        _origin + new Vector3(cell.Column * _cellSize, -cell.Row * _cellSize, 0f);

    public MarbleView ViewAt(Cell cell) => _views[Round.Grid.IndexOf(cell)]!;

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

    /// <summary>Throws the saved round away and starts a new one from the runtime's random sequence.</summary>
    public void NewRound()
    {
        StartRound();
        ShowBoard();
        _panelDue = false;
        GameOver?.Hide();
    }

    /// <summary>Takes touches again: the round in progress goes on, and a round that is over makes way for a new one.</summary>
    public void Play()
    {
        if (Round.IsOver)
            NewRound();
        _playing = true;
    }

    /// <summary>
    /// Stops taking touches, dropping a chain being dragged; the round stays as saved. A game-over panel still due is not
    /// shown over the screen that takes the board's place: its scores are stored already, and play makes a new round.
    /// </summary>
    public void Leave()
    {
        _playing = false;
        _panelDue = false;
        EndDragVisuals();
        GameOver?.Hide();
    }

    protected override void OnStart()
    {
        _rules = GameRules.Of(Runtime);
        _marbleSprites = GameRules.MarbleSprites(Runtime);
        _released.Capacity = _rules.Cells;
        _camera = Camera.Main(Runtime);
        if (ChainDrawer is not null)
        {
            _chainObjects = ChainDrawer.Variables.Get<List<SceneObject>>("chain").Value;
            _chainLast = ChainDrawer.Variables.Get<SceneObject>("last");
        }
        if (TouchRay is not null)
        {
            _rayDirection = TouchRay.Variables.Get<Vector3>("direction");
            _rayHit = TouchRay.Variables.Get<SceneObject>("hit");
            _rayReset = TouchRay.Variables.Get<bool>("reset");
        }
        if (PointsPlacer is not null)
        {
            _pointsWorld = PointsPlacer.Variables.Get<Vector3>("world");
            _pointsCanvas = PointsPlacer.Variables.Get<Vector3>("point");
        }
        Layout();
        // A resumed round is stored already; only a new one needs writing.
        if (Resume() is { } resumed)
            Round = resumed;
        else
            StartRound();
        var grid = Round.Grid;
        _views = new MarbleView?[grid.Count];
        _next = new MarbleView?[grid.Count];
        MakeSlots(grid);
        if (MarbleTemplate is null)
        {
            Log.Error($"{nameof(BoardView)} on '{SceneObject.Name}' has no {nameof(MarbleTemplate)}.");
            return;
        }
        for (var i = 0; i < grid.Count * 2; i++)
        {
            var copy = Runtime.Instantiate(MarbleTemplate, Transform);
            copy.Layer = MARBLE_LAYER;
            copy.SetActive(false);
            var view = copy.GetRequiredComponent<MarbleView>();
            if (copy.TryGetComponent<SphereCollider>(out var collider))
                collider.Radius = _cellSize * COLLIDER_SHARE;
            _spare.Push(view);
        }
        ShowBoard();
        // A round saved as over is replaced when play begins, so its panel is not shown again.
        GameOver?.Hide();
    }

    protected override void OnUpdate()
    {
        var pointer = Runtime.Pointer;
        var chain = Round?.Chain;
        if (chain is null || _camera is null)
            return;
        if (_panelDue && !IsAnimating)
        {
            _panelDue = false;
            GameOver?.Show(Round!.Score, Settings.BestScore(), _newBest);
        }
        if (!_playing)
            return;
        if (pointer.WentDown && !IsAnimating && !Round!.IsOver)
        {
            if (TryCellUnder(pointer.Position, out var cell))
                Begin(cell);
        }
        else if (pointer.IsDown && !chain.IsEmpty)
        {
            if (TryCellUnder(pointer.Position, out var cell))
                Extend(cell);
        }
        else if (pointer.WentUp && !chain.IsEmpty)
        {
            Release();
        }
        DrawChain(pointer.Position);
    }

    private Round? Resume()
    {
        var text = Settings.Board();
        if (string.IsNullOrEmpty(text))
            return null;
        if (BoardText.TryRead(text, _rules, out var round, out var failure))
            return round;
        Log.Warning($"The saved board does not read ({failure}); a new round starts.");
        return null;
    }

    private void Save() => Settings.SetBoard(BoardText.Write(Round));

    private void StartRound()
    {
        Round = Round.Start(_rules, Runtime.Random.Range(0, int.MaxValue));
        Save();
    }

    private void Layout()
    {
        var halfHeight = _camera?.OrthographicSize ?? 5f;
        var screen = Runtime.Screen;
        var halfWidth = halfHeight * screen.Width / Math.Max(1, screen.Height);
        var center = _camera?.Transform.Position ?? Vector3.Zero;
        var usableHeight = (halfHeight * 2f) - HeaderHeight - FooterHeight;
        _cellSize = MathF.Min(halfWidth * 2f * 0.93f / _rules.Columns, usableHeight / _rules.Rows);
        var middleY = center.Y + ((FooterHeight - HeaderHeight) / 2f);
        _origin = new Vector3(
            center.X - ((_rules.Columns - 1) * _cellSize / 2f),
            middleY + ((_rules.Rows - 1) * _cellSize / 2f),
            0f);
        if (Backdrop is not null)
        {
            var width = (_rules.Columns * _cellSize) + (BackdropMargin * 2f);
            var height = (_rules.Rows * _cellSize) + (BackdropMargin * 2f);
            Backdrop.Size = new Vector2(width, height);
            Backdrop.Transform.Position = new Vector3(center.X, middleY, Backdrop.Transform.Position.Z);
        }
    }

    private void MakeSlots(BoardGrid grid)
    {
        if (SlotSprite is null)
            return;
        for (var i = 0; i < grid.Count; i++)
        {
            var slot = SceneObject.Scene.CreateObject("Slot", Transform);
            slot.Transform.Position = CellPosition(grid.CellAt(i)) + new Vector3(0f, 0f, 0.1f);
            var renderer = slot.AddComponent<SpriteRenderer>();
            renderer.Sprite = SlotSprite;
            renderer.Color = SlotColor;
            renderer.Size = new Vector2(_cellSize * 0.94f, _cellSize * 0.94f);
            renderer.SortingOrder = SLOT_SORTING_ORDER;
        }
    }

    /// <summary>Puts a marble view on every cell as the round's board stands, with no animation.</summary>
    private void ShowBoard()
    {
        EndDragVisuals();
        ReturnFading();
        var grid = Round.Grid;
        for (var i = 0; i < _views.Length; i++)
        {
            if (_views[i] is { } old)
                Park(old);
            _views[i] = null;
            var marble = grid[grid.CellAt(i)];
            if (!marble.IsEmpty)
                _views[i] = Take(marble, CellPosition(grid.CellAt(i)));
        }
        _busyUntil = 0f;
        ShowHeader();
    }

    private bool Begin(Cell cell)
    {
        var chain = Round.Chain;
        if (!chain.Start(cell))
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
                break;
        }
    }

    private ReleaseResult Release()
    {
        var chain = Round.Chain.Cells;
        _released.Clear();
        for (var i = 0; i < chain.Count; i++)
            _released.Add(chain[i]);
        var result = Round.Release();
        if (result.Popped)
            PlayRelease(result);
        else
            SpringBack();
        StopDrawing();
        if (result.Popped)
        {
            Save();
            if (Round.IsOver)
                EndRound();
        }
        ShowHeader();
        return result;
    }

    /// <summary>
    /// Raises the week's and the all-time best to the round's score and has the scores submitted; the panel follows once
    /// the last pop has played.
    /// </summary>
    private void EndRound()
    {
        var score = Round.Score;
        var best = Settings.BestScore();
        Settings.SetWeeklyScore(Math.Max(Settings.WeeklyScore(), score));
        Settings.SetBestScore(Math.Max(best, score));
        _newBest = score > best;
        _panelDue = true;
        ScoreSender?.SendEvent(GAME_OVER_EVENT);
    }

    private void SpringBack()
    {
        for (var i = 0; i < _released.Count; i++)
            ViewAt(_released[i]).SpringBack();
    }

    private void PlayRelease(ReleaseResult result)
    {
        ReturnFading();
        var grid = Round.Grid;
        Array.Copy(_views, _next, _views.Length);

        var popped = result.Pop.Popped;
        for (var i = 0; i < popped.Count; i++)
        {
            var index = grid.IndexOf(popped[i].Cell);
            if (_views[index] is not { } view)
                continue;
            view.SceneObject.Layer = 0;
            view.PopOut();
            Sparkle(view.Transform.Position);
            _fading.Add(view);
            _views[index] = null;
            _next[index] = null;
        }
        if (popped.Count > 0)
            ShowPoints(result.Pop.ScoreGained, CellPosition(result.Pop.BloomCell));
        if (result.Pop.BloomBurst && Settings.Haptic())
            Shake?.Play();
        Globals.SoundManager?.Play(POP_SOUND);

        var falls = result.Falls;
        // Every cell a marble leaves is cleared before any marble lands, as one may land where another left.
        for (var i = 0; i < falls.Count; i++)
            _next[grid.IndexOf(falls[i].From)] = null;
        for (var i = 0; i < falls.Count; i++)
        {
            var move = falls[i];
            if (_views[grid.IndexOf(move.From)] is not { } view)
                continue;
            _next[grid.IndexOf(move.To)] = view;
            view.FallTo(CellPosition(move.To), POP_WAIT + (move.To.Column * COLUMN_STAGGER), FALL_DURATION);
        }

        var drops = result.Drops;
        for (var i = 0; i < drops.Count; i++)
        {
            var move = drops[i];
            var view = Take(move.Marble, CellPosition(move.From));
            _next[grid.IndexOf(move.To)] = view;
            view.FallTo(CellPosition(move.To), POP_WAIT + (move.To.Column * COLUMN_STAGGER), FALL_DURATION, dropping: true);
        }
        (_views, _next) = (_next, _views);
        var settled = POP_WAIT + (_rules.Columns * COLUMN_STAGGER) + FALL_DURATION;

        if (result.Reshuffled)
        {
            Array.Copy(_views, _next, _views.Length);
            var shuffle = result.Shuffle;
            for (var i = 0; i < shuffle.Count; i++)
            {
                var move = shuffle[i];
                if (_views[grid.IndexOf(move.From)] is not { } view)
                    continue;
                _next[grid.IndexOf(move.To)] = view;
                view.FallTo(CellPosition(move.To), settled, SHUFFLE_DURATION);
            }
            (_views, _next) = (_next, _views);
            settled += SHUFFLE_DURATION;
        }
        FillGaps(grid);
        _busyUntil = Runtime.Time.Time + settled;
    }

    /// <summary>Makes every view show its cell's marble, as a bloom left by the chain changes one in place.</summary>
    private void FillGaps(BoardGrid grid)
    {
        for (var i = 0; i < _views.Length; i++)
        {
            var cell = grid.CellAt(i);
            var marble = grid[cell];
            var view = _views[i];
            if (marble.IsEmpty)
            {
                if (view is not null)
                    Park(view);
                _views[i] = null;
            }
            else if (view is null)
            {
                _views[i] = Take(marble, CellPosition(cell));
            }
            else if (view.Marble != marble)
            {
                view.Show(marble, SpriteOf(marble), _cellSize * MARBLE_SHARE);
            }
        }
    }

    private MarbleView Take(Marble marble, Vector3 position)
    {
        var view = _spare.Count > 0 ? _spare.Pop() : Runtime.Instantiate(MarbleTemplate!, Transform).GetRequiredComponent<MarbleView>();
        view.SceneObject.Layer = MARBLE_LAYER;
        view.SceneObject.SetActive(true);
        view.Place(position);
        view.Show(marble, SpriteOf(marble), _cellSize * MARBLE_SHARE);
        return view;
    }

    private void Park(MarbleView view)
    {
        view.Place(view.Transform.Position);
        view.SceneObject.SetActive(false);
        _spare.Push(view);
    }

    private void ReturnFading()
    {
        for (var i = 0; i < _fading.Count; i++)
            Park(_fading[i]);
        _fading.Clear();
    }

    private Sprite? SpriteOf(Marble marble) => _marbleSprites[marble.Color];

    private void Sparkle(Vector3 position)
    {
        var pools = Globals.PoolManager;
        if (pools is null)
            return;
        pools.Spawn(SPARKLE_POOL, null).Transform.Position = position + new Vector3(0f, 0f, -0.5f);
    }

    private void ShowPoints(int points, Vector3 world)
    {
        if (Points is null || PointsPlacer is null || _pointsWorld is null)
            return;
        _pointsWorld.Value = world;
        PointsPlacer.SendEvent(PLACE_EVENT);
        Points.Show(points, _pointsCanvas!.Value);
    }

    private void ShowHeader()
    {
        var inv = CultureInfo.InvariantCulture;
        if (ScoreLabel is not null)
            ScoreLabel.Text = Round.Score.ToString(inv);
        if (MovesLabel is not null)
        {
            MovesLabel.Text = Round.MovesLeft.ToString(inv);
            MovesLabel.Color = Round.MovesLeft <= _rules.WarnMovesLeft ? LastMovesColor : MovesColor;
        }
        if (BestLabel is not null)
            BestLabel.Text = Math.Max(Settings.BestScore(), Round.Score).ToString(inv);
    }

    private void EndDragVisuals()
    {
        if (Round?.Chain.Cells is { } chain)
        {
            for (var i = 0; i < chain.Count; i++)
                ViewAt(chain[i]).SetHighlighted(false);
        }

        StopDrawing();
        Round?.Chain.Clear();
    }

    private bool TryCellUnder(Vector2 pointer, out Cell cell)
    {
        cell = default;
        if (TouchRay is null || _rayHit is null)
            return false;
        var screenPoint = new Vector3(pointer.X, Runtime.Screen.Height - pointer.Y, 0f);
        var ray = _camera!.ScreenPointToRay(screenPoint);
        TouchRay.Transform.Position = ray.Origin;
        _rayDirection!.Value = ray.Direction;
        // Each touch sample is a new ray, so the walk starts over at its nearest hit.
        _rayReset!.Value = true;
        _rayHit.Value = null!;
        TouchRay.SendEvent(CAST_EVENT);
        var hit = _rayHit.Value;
        if (hit is null)
            return false;
        for (var i = 0; i < _views.Length; i++)
        {
            if (_views[i] is { } view && view.SceneObject == hit)
            {
                cell = Round.Grid.CellAt(i);
                return true;
            }
        }
        return false;
    }

    /// <summary>Feeds the chain drawer: the chained marbles when the chain changed, and where the touch is every frame.</summary>
    private void DrawChain(Vector2 pointer)
    {
        var chain = Round.Chain.Cells;
        var count = chain.Count;
        if (count == 0 || ChainDrawer is null || _chainObjects is null)
            return;
        if (_chainObjects.Count != count + 2 || _chainObjects[^1] != ViewAt(chain[^1]).SceneObject)
        {
            _chainObjects.Clear();
            _chainObjects.Add(ViewAt(chain[0]).SceneObject);
            for (var i = 0; i < count; i++)
                _chainObjects.Add(ViewAt(chain[i]).SceneObject);
            _chainObjects.Add(ViewAt(chain[^1]).SceneObject);
            _chainLast!.Value = _chainObjects[^1];
        }
        var last = _chainObjects[^1].Transform.Position;
        var touch = _camera!.ScreenToWorldPoint(new Vector3(pointer.X, Runtime.Screen.Height - pointer.Y, 10f));
        touch.Z = last.Z;
        if (ChainTouch is not null)
            ChainTouch.Transform.Position = touch;
        if (ChainBend is not null)
            ChainBend.Transform.Position = Vector3.Lerp(last, touch, 0.5f);
        if (!_drawing)
        {
            _drawing = true;
            ChainDrawer.SendEvent(DRAW_EVENT);
        }
    }

    private void StopDrawing()
    {
        _chainObjects?.Clear();
        if (!_drawing)
            return;
        _drawing = false;
        ChainDrawer?.SendEvent(STOP_DRAWING_EVENT);
    }
}
